using System.Diagnostics;

namespace HollowHouse.Bench;

/// <summary>
/// How long a quit holds the player: the game runs on its main menu with a real sound device (a private PulseAudio
/// server with a null sink), is sent TERM as a logout or a closed window would end it, and the bench times TERM to
/// the process's exit and the end of its last frame (its "Quitting" line) to the exit. Closing raylib's device there
/// waits until about two seconds after it opened, so each program quits soon after its first frame and, in turn,
/// after a few seconds. The game as built and the
/// published build (HOLLOW_HOUSE_PUBLISHED), alternated, three rounds, the load average beside each. Run it under a
/// display: <c>taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- quit</c>.
/// </summary>
internal static class QuitBench
{
    private const int Rounds = 3, RunsPerRound = 3;
    private static readonly double[] Waits = [0.3, 3];
    private const string FirstFrameLine = "First frame drawn", QuitLine = "Quitting after", SilentLine = "runs silently";

    public static void Run()
    {
        using var sound = PrivateSoundServer.TryStart(out string why);
        if (sound == null)
        {
            Console.WriteLine($"quit: {why}; without a sound server the device's close costs nothing and the figure means little.");
            return;
        }
        var builds = new List<(string Name, string Program)> { ("as built (JIT)", Launches.BuiltGame()) };
        if (Launches.PublishedGame() is { } published) builds.Add(("published", published));
        var programs = new List<(string Name, string Program, double Wait)>();
        foreach (var (name, program) in builds)
            foreach (double wait in Waits) programs.Add(($"ours, {name}, quit {wait:0.#} s in", program, wait));
        var term = programs.Select(_ => new List<double>()).ToArray();
        var last = programs.Select(_ => new List<double>()).ToArray();
        string data = Directory.CreateTempSubdirectory("hollow-house-quit-").FullName;
        int fresh = 0;
        try
        {
            for (int round = 1; round <= Rounds; round++)
            {
                string load = Launches.Load();
                var line = new System.Text.StringBuilder($"  round {round} (load {load}):");
                for (int k = 0; k < programs.Count; k++)
                {
                    var t = new List<double>();
                    var l = new List<double>();
                    for (int i = 0; i < RunsPerRound; i++)
                    {
                        var (toExit, fromLast, silent) = Quit(programs[k].Program, programs[k].Wait, Path.Combine(data, (fresh++).ToString(System.Globalization.CultureInfo.InvariantCulture)), sound.Address);
                        if (silent)
                        {
                            Console.WriteLine($"quit: {programs[k].Name} opened no sound device, so its quit is not the one measured here.");
                            return;
                        }
                        if (!double.IsNaN(toExit)) t.Add(toExit);
                        if (!double.IsNaN(fromLast)) l.Add(fromLast);
                    }
                    term[k].AddRange(t);
                    last[k].AddRange(l);
                    line.Append($"\n    {programs[k].Name}: TERM to exit {Launches.Median(t):0} ms, last frame to exit {Launches.Median(l):0} ms " +
                        $"({(t.Count > 0 ? t.Min() : double.NaN):0}–{(t.Count > 0 ? t.Max() : double.NaN):0})");
                }
                Console.WriteLine(line);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        for (int k = 0; k < programs.Count; k++)
        {
            Harness.Report($"{programs[k].Name}: TERM to exit (median)", Launches.Median(term[k]), "ms");
            Harness.Report($"{programs[k].Name}: end of last frame to exit (median)", Launches.Median(last[k]), "ms", "<= 150 ms");
        }
        Console.WriteLine($"  {Rounds} rounds of {RunsPerRound} quits each; PulseAudio null sink; load: {Launches.Load()}");
    }

    /// <summary>One launch to the menu and its quit: TERM to exit and "Quitting" line to exit in ms (NaN when not seen).</summary>
    private static (double TermToExit, double LastFrameToExit, bool Silent) Quit(string program, double wait, string data, string pulse)
    {
        // As a player who has been here: the menu opens on its levels with its music, no brightness screen.
        SoakBench.Prepare(data);
        var start = Launches.StartOf(program, "--offline", "--frames", "1000000", "--data-dir", data);
        start.Environment["PULSE_SERVER"] = pulse;
        var clock = Stopwatch.StartNew();
        double first = double.NaN, quitting = double.NaN;
        bool silent = false;
        using var firstFrame = new ManualResetEventSlim();
        using var p = new Process { StartInfo = start };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            double now = clock.Elapsed.TotalMilliseconds;
            if (e.Data.Contains(SilentLine, StringComparison.Ordinal)) silent = true;
            if (double.IsNaN(quitting) && e.Data.Contains(QuitLine, StringComparison.Ordinal)) quitting = now;
            if (double.IsNaN(first) && e.Data.Contains(FirstFrameLine, StringComparison.Ordinal))
            {
                first = now;
                firstFrame.Set();
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!firstFrame.Wait(30_000))
        {
            Launches.Terminate(p);
            return (double.NaN, double.NaN, silent);
        }
        // The menu's music playing: the sound device is open and busy, as at any quit.
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        double sent = clock.Elapsed.TotalMilliseconds;
        Launches.kill(p.Id, 15);
        if (!p.WaitForExit(20_000)) p.Kill();
        double exited = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit(); // the output's last lines
        return (exited - sent, double.IsNaN(quitting) ? double.NaN : exited - quitting, silent);
    }
}
