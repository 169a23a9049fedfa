using System.Diagnostics;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// Process start to the first drawn frame of the main menu, against a bare Raylib-cs program that opens a window of
/// the same size and draws one frame (<c>dotnet X.dll</c>): the game as built (JIT), and the published build when
/// HOLLOW_HOUSE_PUBLISHED names its folder. Three rounds, each alternating the programs, the load average beside each
/// round's medians. Run it under a display, pinned to cores of its own:
/// <c>HOLLOW_HOUSE_PUBLISHED=dist/hollow-house-0.1.0-linux-x64 taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- startup</c>.
/// </summary>
internal static class StartupBench
{
    public const string BareOption = "--bare-first-frame", BareWindowOption = "--bare-window";
    private const string FirstFrameLine = "First frame drawn";
    private const int Rounds = 3, RunsPerRound = 5;

    public static void Run()
    {
        var programs = new List<(string Name, string Program, Func<string, string[]> Arguments)>
        {
            ("bare Raylib-cs window", Launches.Bench(), _ => [BareOption]),
        };
        var builds = new List<(string Name, string Program)> { ("as built (JIT)", Launches.BuiltGame()) };
        if (Launches.PublishedGame() is { } published) builds.Add(("published", published));
        foreach (var (name, program) in builds)
        {
            // A first launch opens on the brightness screen; a returning player's on the main menu's levels.
            programs.Add(($"ours, {name}, first launch", program, d => ["--offline", "--frames", "1", "--data-dir", d]));
            programs.Add(($"ours, {name}, returning", program, d =>
            {
                SoakBench.Prepare(d);
                return ["--offline", "--frames", "1", "--data-dir", d];
            }));
        }
        var all = programs.Select(_ => new List<double>()).ToArray();
        var data = Directory.CreateTempSubdirectory("hollow-house-startup-").FullName;
        int fresh = 0;
        try
        {
            // One of each first, untimed: the disk cache and the shader cache count for nobody.
            foreach (var p in programs) Time(p.Program, p.Arguments($"{data}/warm"));
            for (int round = 1; round <= Rounds; round++)
            {
                string load = Launches.Load();
                var these = programs.Select(_ => new List<double>()).ToArray();
                for (int i = 0; i < RunsPerRound; i++)
                    for (int k = 0; k < programs.Count; k++)
                    {
                        // A fresh data folder each time.
                        double ms = Time(programs[k].Program, programs[k].Arguments($"{data}/{fresh++}"));
                        if (!double.IsNaN(ms)) these[k].Add(ms);
                    }
                if (these.Any(t => t.Count == 0))
                {
                    Console.WriteLine("startup: a program drew no frame (run it under a display or xvfb-run).");
                    return;
                }
                double bare = Launches.Median(these[0]);
                var line = new System.Text.StringBuilder($"  round {round} (load {load}):");
                for (int k = 0; k < programs.Count; k++)
                {
                    double m = Launches.Median(these[k]);
                    line.Append($"\n    {programs[k].Name} {m:0} ms" + (k == 0 ? "" : $" ({m / bare:0.00} x)"));
                    all[k].AddRange(these[k]);
                }
                Console.WriteLine(line);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        double b = Launches.Median(all[0]);
        Harness.Report("bare Raylib-cs: start to first frame (median)", b, "ms");
        for (int k = 1; k < programs.Count; k++)
        {
            double o = Launches.Median(all[k]);
            Harness.Report($"{programs[k].Name}: start to first menu frame (median)", o, "ms", "<= 1000 ms");
            Harness.Report($"{programs[k].Name} / bare", o / b, "x", "<= 1.15 x");
        }
        Console.WriteLine($"  {Rounds} rounds of {RunsPerRound} runs each, alternated; 1280x720, offline, fresh data folder; load: {Launches.Load()}");
    }

    /// <summary>The bare program: a window of the game's size, one frame, gone.</summary>
    public static int RunBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Console.Error.WriteLine(FirstFrameLine);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The bare program kept open, drawing at 60 fps for <paramref name="seconds"/>: the memory bench's baseline.</summary>
    public static int RunBareWindow(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawText("bare", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from starting the process to its first-frame line; NaN if it never says so.</summary>
    private static double Time(string program, string[] arguments)
    {
        var start = Launches.StartOf(program, arguments);
        double at = double.NaN;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
            if (double.IsNaN(at) && line.Contains(FirstFrameLine, StringComparison.Ordinal)) at = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        return at;
    }

    /// <summary>The game's executable as this bench's configuration built it.</summary>
    internal static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "HollowHouse.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The solution folder is not above " + AppContext.BaseDirectory);
        return Path.Combine(root.FullName, "src", "HollowHouse.Desktop", "bin", configuration, framework, "hollow-house.dll");
    }
}
