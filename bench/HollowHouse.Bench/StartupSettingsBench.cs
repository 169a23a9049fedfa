/*
 * Times whole runs of child processes, from start to exit, for a list of variants that differ in
 * arguments, environment or build. Run builds the list, warms up the first two, then runs each
 * variant once per round and reports medians, with the bare window program as the yardstick. The
 * variants share one temporary data folder, deleted at the end even after a failure.
 */
using System.Diagnostics;

namespace HollowHouse.Bench;

/// <summary>
/// Process start to the end of the game's first frame (<c>--frames 1</c>: it quits after drawing it) under a few runtime
/// settings and as published builds, beside the bare Raylib-cs program of <see cref="StartupBench"/> and the window
/// check's child alone, alternated, in one run. Needs a display (xvfb-run).
/// </summary>
internal static class StartupSettingsBench
{
    private const int Rounds = 7;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: no display (run it under xvfb-run).");
            return;
        }
        string dir = AppContext.BaseDirectory;
        // Both programs are expected beside the bench's own assembly.
        string bench = Path.Combine(dir, "HollowHouse.Bench.dll"), game = Path.Combine(dir, "hollow-house.dll");
        string data = Directory.CreateTempSubdirectory("hollow-house-startup-").FullName;
        try
        {
            // The first two positions have a meaning: entry 0 is the baseline for the ratios and
            // entry 1 the one held to the target. New variants belong after them.
            var variants = new List<(string Name, string[] Args, (string, string)[] Env)>
            {
                ("bare Raylib-cs: window, one frame", [bench, StartupBench.BareOption], []),
                ("the game: --frames 1", [game, "--frames", "1", "--data-dir", data], []),
                ("the window check's child alone", [game, "--probe-window"], []),
                ("the game, TieredPGO off", [game, "--frames", "1", "--data-dir", data], [("DOTNET_TieredPGO", "0")]),
                ("the game, ReadyToRun code of the framework unused", [game, "--frames", "1", "--data-dir", data], [("DOTNET_ReadyToRun", "0")]),
                ("the game, tiered compilation off", [game, "--frames", "1", "--data-dir", data], [("DOTNET_TieredCompilation", "0")]),
            };
            // Published builds to compare (HOLLOW_HOUSE_PUBLISHED_BUILDS=name=folder;name=folder), e.g. with and without ReadyToRun.
            foreach (var entry in (Environment.GetEnvironmentVariable("HOLLOW_HOUSE_PUBLISHED_BUILDS") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = entry.IndexOf('=');
                // Skips entries without an equals sign or without a name. Only the first sign
                // splits, so "r2r=/tmp/a=b" names r2r with the folder /tmp/a=b.
                if (eq <= 0) continue;
                variants.Add(($"published '{entry[..eq]}'", [Path.Combine(entry[(eq + 1)..], "hollow-house.dll"), "--frames", "1", "--data-dir", data], []));
            }
            var samples = new List<double>[variants.Count];
            for (int v = 0; v < variants.Count; v++) samples[v] = new List<double>();
            Time(variants[0].Args, variants[0].Env); // the first start of anything reads the disk
            // Warms up the game's own files and the shared data folder as well; both warm-up times
            // are dropped.
            Time(variants[1].Args, variants[1].Env);
            // Rounds are the outer loop, so a slow spell of the machine is spread over the
            // variants instead of falling on one.
            for (int round = 0; round < Rounds; round++)
                for (int v = 0; v < variants.Count; v++)
                    samples[v].Add(Time(variants[v].Args, variants[v].Env));
            double bare = Median(samples[0]);
            for (int v = 0; v < variants.Count; v++)
            {
                double m = Median(samples[v]);
                // A bare median of 200 ms and a variant's of 300 print as 1.50 x. The baseline
                // needs no ratio, and entry 1 shows its own beside the target.
                string name = v <= 1 ? variants[v].Name : $"{variants[v].Name} ({m / bare:0.00} x bare)";
                Harness.Report($"{name}, median of {Rounds}", m, "ms", v == 1 ? $"<= 1.5 x bare ({m / bare:0.00} x)" : null);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the samples in the order they were taken.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Harness.Percentile(sorted, 0.5);
    }

    /// <summary>
    /// The time includes the runtime's start and the process's shutdown, so a variant has to quit
    /// by itself or this never returns.
    /// </summary>
    private static double Time(string[] args, (string, string)[] env)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Set for this child only, on top of the environment it inherits.
        foreach (var (k, v) in env) start.Environment[k] = v;
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(start)!;
        // Both pipes are drained while waiting, otherwise a child that writes a lot could block on
        // a full pipe and never exit.
        p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            // Result waits for the rest of the error text; the last line that isn't blank is
            // printed beside the arguments, without the assembly's path.
            string last = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            Console.WriteLine($"  ({string.Join(' ', args.Skip(1))} exited {p.ExitCode}: {last})");
        }
        return ms;
    }
}
