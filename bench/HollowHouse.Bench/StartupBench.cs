using System.Diagnostics;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// Process start to the first drawn frame of the main menu, against a bare Raylib-cs program that opens a window of
/// the same size and draws one frame; both started the same way (<c>dotnet X.dll</c>), alternated, medians kept. Run
/// it under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- startup</c>.
/// </summary>
internal static class StartupBench
{
    public const string BareOption = "--bare-first-frame";
    private const string FirstFrameLine = "First frame drawn";
    private const int Rounds = 7;

    public static void Run()
    {
        string bench = typeof(StartupBench).Assembly.Location;
        string game = GameDll();
        var bare = new double[Rounds];
        var ours = new double[Rounds];
        var data = Directory.CreateTempSubdirectory("hollow-house-startup-").FullName;
        try
        {
            // One of each first, untimed: the disk cache and the shader cache count for nobody.
            Time(bench, BareOption);
            Time(game, $"--offline --frames 1 --data-dir {data}/warm");
            for (int i = 0; i < Rounds; i++)
            {
                bare[i] = Time(bench, BareOption);
                // A fresh data folder each time: a first launch, with the consent question.
                ours[i] = Time(game, $"--offline --frames 1 --data-dir {data}/{i}");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        if (Array.Exists(ours, double.IsNaN) || Array.Exists(bare, double.IsNaN))
        {
            Console.WriteLine("startup: a run drew no frame (run it under a display or xvfb-run).");
            return;
        }
        Array.Sort(bare);
        Array.Sort(ours);
        double b = Harness.Percentile(bare, 0.5), o = Harness.Percentile(ours, 0.5);
        Harness.Report("bare Raylib-cs: start to first frame (median)", b, "ms");
        Harness.Report("ours: start to first menu frame (median)", o, "ms", "<= 1000 ms");
        Harness.Report("ours / bare", o / b, "x", "<= 1.5 x");
        Console.WriteLine($"  {Rounds} runs each, alternated; ours {ours[0]:0}–{ours[^1]:0} ms, bare {bare[0]:0}–{bare[^1]:0} ms; 1280x720, offline, fresh data folder");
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

    /// <summary>Milliseconds from starting the process to its first-frame line; NaN if it never says so.</summary>
    private static double Time(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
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
