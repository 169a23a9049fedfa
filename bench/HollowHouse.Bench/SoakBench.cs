/*
 * Soaks the real game process: button positions are worked out headlessly, a data folder is
 * prepared, the game is launched on it, and xdotool plays it while figures are sampled each
 * minute. Run samples on its own thread, Play sends input on a background thread, and the
 * process's output events fill a LogWatch that both read. The restart counter is the other state
 * they share. Places and Prepare must come before the launch, since the clicks rely on the
 * positions and the game reads the prepared folder. On the way out the game is stopped, the rows
 * are written if a path was given, and the temporary folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Bench;

/// <summary>
/// Level 1 played in the real window for a chosen time through real input (xdotool): started from the level screen,
/// walked, caught, restarted from the caught panel, again and again. Each minute it records the game's resident set,
/// its live heap after a full collection (asked for with SIGUSR1, read from its log), its threads and its open
/// descriptors. Run it under a display: <c>scripts/soak.sh MINUTES</c>. Not a test: it prints figures.
/// </summary>
internal static class SoakBench
{
    /// <summary>
    /// Both the headless layout's size and the height used to flip Y in Centre; the clicks land
    /// only if the real window has this size too.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    private const string CaughtLine = "Player Collide";
    // What the game logs when SIGUSR1 asks for its live heap.
    private const string HeapLine = "Memory: live heap after a full collection";

    public static void Run() => Run(30);

    /// <summary>
    /// Samples are taken at minute 0 and at each whole minute up to the limit, so 30 gives 31 rows
    /// and 2.5 gives rows 0, 1 and 2. The rows reach a file only when csv is given.
    /// </summary>
    public static void Run(double minutes, string? csv = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("soak: no display (run it through scripts/soak.sh, which starts Xvfb).");
            return;
        }
        var places = Places();
        string folder = Directory.CreateTempSubdirectory("hollow-house-soak-").FullName;
        string data = Path.Combine(folder, "data");
        Prepare(data);

        var start = Launches.StartOf(Launches.Game(), "--offline", "--data-dir", data);
        using var game = Process.Start(start)!;
        var lines = new LogWatch();
        // Runs on a thread of the runtime's, hence the locking in LogWatch. A null Data marks the
        // end of the stream.
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        // Standard output is read and dropped so that its pipe can't fill up and block the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();

        var rows = new List<string> { "minute,resident_mib,live_heap_mib,threads,descriptors,restarts" };
        Console.WriteLine("minute  resident MiB  live heap MiB  threads  descriptors  restarts");
        int restarts = 0;
        var stop = new CancellationTokenSource();
        try
        {
            string window = FindWindow() ?? throw new InvalidOperationException("The game's window did not appear.");
            Thread.Sleep(1500);
            var player = new Thread(() => Play(window, places, lines, ref restarts, stop.Token)) { IsBackground = true };
            player.Start();
            var clock = Stopwatch.StartNew();
            for (int minute = 0; minute <= minutes && !game.HasExited; minute++)
            {
                while (clock.Elapsed.TotalMinutes < minute && !game.HasExited) Thread.Sleep(200);
                // The wait above also ends when the game exits, and then there is no process left
                // to signal or to look up in /proc.
                if (game.HasExited) break;
                string row = Sample(game.Id, minute, lines, Volatile.Read(ref restarts));
                rows.Add(row);
                var f = row.Split(',');
                Console.WriteLine($"{f[0],6}  {f[1],12}  {f[2],13}  {f[3],7}  {f[4],11}  {f[5],8}");
            }
            stop.Cancel();
            // Play checks the token only between its sleeps and clicks, so it gets time to finish
            // the current one. The wait is bounded so that a stuck xdotool can't hold up the
            // shutdown.
            player.Join(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // Repeated for the path where an exception skipped the cancel above; cancelling twice
            // does no harm.
            stop.Cancel();
            if (!game.HasExited)
            {
                // 15 is SIGTERM, which lets the game close by itself; it is killed outright only
                // if it is still running after 20 seconds.
                kill(game.Id, 15);
                if (!game.WaitForExit(20_000)) game.Kill();
            }
            // Without a timeout this also waits for the redirected output to be handled to its
            // end, so the error count below includes the last lines.
            game.WaitForExit();
            if (csv != null) File.WriteAllLines(csv, rows);
            var errors = lines.Matching("error: ");
            Console.WriteLine($"  exit code {game.ExitCode}, {restarts} restarts, {errors.Count} error lines{(errors.Count > 0 ? ": " + errors[0] : "")}");
            // A folder that can't be deleted is left behind rather than hiding the run's result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    internal sealed record Spots((int X, int Y) Level1, (int X, int Y) Start, (int X, int Y) CaughtRestart, (int X, int Y) Pause, (int X, int Y) PauseRestart);

    /// <summary>Where the buttons are drawn (window pixels, top origin), read from the scenes themselves.</summary>
    internal static Spots Places()
    {
        using var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { ScreenSize = Screen, Reachability = NetworkReachability.NotReachable },
            w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        var level1 = Centre(host, MainMenuScene.LevelButtonName(1));
        // The level's buttons exist only once its scene has loaded, so the level is opened and
        // stepped before they are looked up. The level button's place was taken before leaving the
        // menu.
        host.Get<MenuManager>().LevelsClick(1);
        host.Step(3);
        return new Spots(level1, Centre(host, GameplayScene.StartButton), Centre(host, GameplayScene.RestartButtonOf(GameplayScene.CaughtPanelName)),
            Centre(host, GameplayScene.PauseButtonName), Centre(host, GameplayScene.RestartButtonOf(GameplayScene.PausePanelName)));
    }

    private static (int X, int Y) Centre(HeadlessHost host, string name)
    {
        var button = host.World.Objects.First(o => o.Name == name && !o.IsRemoved).GetComponent<ButtonWidget>()!;
        var r = button.ScreenRect();
        // ScreenRect measures Y from the bottom and xdotool from the top. With a height of 720, a
        // button at Y 100 that is 40 high has its centre at 720 - 100 - 20 = 600.
        return ((int)(r.X + r.Width / 2), (int)(Screen.Y - r.Y - r.Height / 2));
    }

    /// <summary>As a player who has been here before: the consent given, the menu opening on its levels, no brightness screen, no captured pointer.</summary>
    internal static void Prepare(string data)
    {
        using var log = new GameLog();
        using (var stored = StoredPreferences.Open(data, log))
        {
            stored.SetInt("consetGDPR", 1);
            stored.SetString("Next", "true");
        }
        // The player's settings are a second store in a subfolder of the same data folder, apart
        // from the preferences above.
        using var settings = StoredPreferences.Open(Path.Combine(data, PlayerSettings.FolderName), log);
        settings.SetInt("mouseLook", 0);
        settings.SetInt("brightnessCalibrated", 1);
    }

    /// <summary>The player: level 1 from the level screen, then start, walk and look about until caught, restart, over and over.</summary>
    private static void Play(string window, Spots at, LogWatch lines, ref int restarts, CancellationToken stop)
    {
        // A fixed seed gives the same sequence of keys, drags and pauses on each run, though the
        // game's timing can still differ.
        var random = new Random(1);
        Click(window, at.Level1);
        Thread.Sleep(1500);
        while (!stop.IsCancellationRequested)
        {
            Click(window, at.Start);
            Thread.Sleep(500);
            // The count only grows, so the catches of earlier rounds are noted here and just a
            // higher number means this round's.
            int seen = lines.Count(CaughtLine);
            var until = Stopwatch.StartNew();
            bool caught = false;
            // A round with no catch ends after about 90 seconds and is restarted from the pause
            // menu instead.
            while (!stop.IsCancellationRequested && until.Elapsed.TotalSeconds < 90)
            {
                // A few steps and a look about, then a pause: the chaser comes.
                string key = random.Next(4) switch { 0 => "w", 1 => "a", 2 => "d", _ => "s" };
                Xdo($"keydown {key}");
                Thread.Sleep(300 + random.Next(700));
                Xdo($"keyup {key}");
                Drag(window, random.Next(-240, 240));
                Thread.Sleep(400 + random.Next(1200));
                if (lines.Count(CaughtLine) > seen) { caught = true; break; }
            }
            // A stop leaves before the restart is clicked or counted.
            if (stop.IsCancellationRequested) return;
            Thread.Sleep(1200);
            if (caught) Click(window, at.CaughtRestart);
            else
            {
                Click(window, at.Pause);
                Thread.Sleep(800);
                Click(window, at.PauseRestart);
            }
            Interlocked.Increment(ref restarts);
            Thread.Sleep(1500);
        }
    }

    private static void Drag(string window, int dx)
    {
        // Drags start on the side that leaves room for them: 200 runs from 750 to 950 in 10 moves,
        // -240 from 1050 to 810 in 12. The minimum of one step still makes a move when the
        // distance is under 20 pixels.
        int x = dx < 0 ? 1050 : 750, y = 380, steps = Math.Max(1, Math.Abs(dx) / 20);
        Xdo($"mousemove --window {window} {x} {y}");
        Xdo("mousedown 1");
        for (int i = 1; i <= steps; i++)
        {
            // Multiplying before dividing keeps the rounding from adding up, and the last move
            // lands exactly on x + dx.
            Xdo($"mousemove --window {window} {x + dx * i / steps} {y}");
            Thread.Sleep(20);
        }
        Xdo("mouseup 1");
    }

    internal static void Click(string window, (int X, int Y) at)
    {
        // The pauses separate move, press and release, so that the game has frames in which to
        // notice each of them.
        Xdo($"mousemove --window {window} {at.X} {at.Y}");
        Thread.Sleep(150);
        Xdo("mousedown 1");
        Thread.Sleep(120);
        Xdo("mouseup 1");
        Thread.Sleep(300);
    }

    internal static string? FindWindow()
    {
        // Tries 300 times with 100 ms between, at least 30 seconds in all, then returns null. If
        // several windows match, the first one listed is used.
        for (int i = 0; i < 300; i++)
        {
            string found = Xdo("search", "--name", "^Hollow House( |$)").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (found.Length > 0) return found.Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Splits at each space, so an argument that itself contains a space must go through the other
    /// overload, as the title pattern in FindWindow does.
    /// </summary>
    internal static string Xdo(string arguments) => Xdo(arguments.Split(' '));

    private static string Xdo(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>One minute's figures: asks the game for its live heap, then reads the rest from /proc.</summary>
    private static string Sample(int pid, int minute, LogWatch lines, int restarts)
    {
        // Counted before the signal, so that the answer can be told from those of earlier minutes.
        int before = lines.Count(HeapLine);
        kill(pid, 10);
        string heap = "";
        // Waits up to about 10 seconds for the answer; after that the column shows "?" and the
        // other figures are still taken.
        for (int i = 0; i < 100 && heap.Length == 0; i++)
        {
            Thread.Sleep(100);
            var found = lines.Matching(HeapLine);
            if (found.Count > before)
            {
                string last = found[^1];
                // Keeps the digits after the last colon, as the line has an earlier one after
                // "Memory". A tail of " 52,428,800 bytes" gives 52428800, shown as 50.00.
                string digits = new(last[(last.LastIndexOf(':') + 1)..].Where(char.IsDigit).ToArray());
                if (long.TryParse(digits, out long bytes)) heap = Mib(bytes);
            }
        }
        long rssKib = 0;
        int threads = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            // The kernel gives this in kB: "VmRSS: 204800 kB" yields 204800, which times 1024
            // comes to 200.00 MiB.
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rssKib = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
        }
        int descriptors = Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
        // The order must match the CSV header and the fields Run splits out again. The invariant
        // culture keeps decimal commas from adding columns.
        return string.Join(',', minute.ToString(CultureInfo.InvariantCulture), Mib(rssKib * 1024), heap.Length > 0 ? heap : "?",
            threads.ToString(CultureInfo.InvariantCulture), descriptors.ToString(CultureInfo.InvariantCulture), restarts.ToString(CultureInfo.InvariantCulture));
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The game's log lines as they come (its standard error), counted and searched by their text.</summary>
    private sealed class LogWatch
    {
        /// <summary>
        /// Also the lock for both collections, because lines are added on one thread while others
        /// count and search.
        /// </summary>
        private readonly List<string> kept = new();
        /// <summary>
        /// Catches are only counted, so their lines don't pile up over a long run.
        /// </summary>
        private readonly Dictionary<string, int> counts = new();

        public void Add(string line)
        {
            lock (kept)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal) || line.StartsWith(HeapLine, StringComparison.Ordinal))
                    kept.Add(line);
                if (line.Contains(CaughtLine, StringComparison.Ordinal)) counts[CaughtLine] = counts.GetValueOrDefault(CaughtLine) + 1;
            }
        }

        public int Count(string text)
        {
            lock (kept)
            {
                // Catches are matched anywhere in a line and come from the counter. Other texts
                // are sought at the start of the kept lines, so only error and heap lines can be
                // found.
                if (text == CaughtLine) return counts.GetValueOrDefault(CaughtLine);
                return kept.Count(l => l.StartsWith(text, StringComparison.Ordinal));
            }
        }

        public List<string> Matching(string start)
        {
            // ToList makes the copy inside the lock, so callers can index the result while new
            // lines arrive.
            lock (kept) return kept.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
