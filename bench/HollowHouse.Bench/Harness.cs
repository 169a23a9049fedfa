using System.Diagnostics;
using HollowHouse.Engine;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Bench;

internal static class Harness
{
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

    /// <summary>A world with an in-memory store, one scene built by <paramref name="build"/>, loaded.</summary>
    public static World World(SceneBuilder build)
    {
        var log = new GameLog();
        var world = new World(new SceneList().Add("Bench", build), StoredPreferences.InMemory(log), log);
        world.LoadSceneNow(0);
        return world;
    }

    public static void Report(string what, double value, string unit, string? goal = null) =>
        Console.WriteLine($"{what,-58} {value,12:F2} {unit}{(goal == null ? "" : "   goal: " + goal)}");
}
