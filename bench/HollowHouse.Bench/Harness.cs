using System.Diagnostics;
using HollowHouse.Engine;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using Raylib_cs;

namespace HollowHouse.Bench;

internal static class Harness
{
    /// <summary>
    /// Opens the window-drawn benches' 1280 × 720 window with no frame cap; without a display it says so in one line
    /// naming <paramref name="bench"/> and returns false.
    /// </summary>
    public static bool OpenWindow(string bench, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, title);
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine($"{bench}: no window could be opened (run it under a display or xvfb-run).");
            return false;
        }
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Best of several timed rounds, in nanoseconds per operation.</summary>
    public static double NanosPerOp(int operationsPerRound, Action round, int rounds = 15)
    {
        round(); round(); // warm up and let tiered compilation settle
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            round();
            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / operationsPerRound;
            best = Math.Min(best, ns);
        }
        return best;
    }

    /// <summary>
    /// Runs <paramref name="round"/> again and again for a while, with a pause in the middle, so that the runtime has
    /// moved the hot methods to their fully optimised code before anything is timed (it waits for calls to settle).
    /// </summary>
    public static void WarmUp(Action round, double seconds = 1.5)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds / 2) round();
            Thread.Sleep(200);
        }
    }

    /// <summary>The value at a fraction of sorted samples (0.5 the median, 0.99 the 99th percentile).</summary>
    public static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A world with an in-memory store, one scene built by <paramref name="build"/>, loaded.</summary>
    public static World World(SceneBuilder build)
    {
        var log = new GameLog();
        var world = new World(new SceneList().Add("Bench", build), StoredPreferences.InMemory(log), log);
        world.Loop.LoadSceneNow(0);
        return world;
    }

    public static void Report(string what, double value, string unit, string? goal = null) =>
        Console.WriteLine($"{what,-58} {value,12:F2} {unit}{(goal == null ? "" : "   goal: " + goal)}");
}
