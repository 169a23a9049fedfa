using System.Diagnostics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Bench;

/// <summary>
/// The gameplay scene in play, headless: every step of a frame (physics, the controls, the kit, the level's own
/// components, the level controller's countdown, the interface passes), no drawing. Each round restarts the level,
/// starts play and times its next frames one by one, counting the bytes each allocates.
/// </summary>
internal static class GameplayBench
{
    private const int FramesPerRound = 1000, Rounds = 6;

    public static void Run()
    {
        Run(HouseBuilder.Filler, "level 1, the chaser walking up");
        Run(StandInLevel.Fill, "stand-in rooms");
    }

    private static void Run(LevelFiller filler, string level)
    {
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), filler);
        using var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex },
            w => w.Preferences.SetInt("Level", 1));
        host.Step();

        var times = new double[FramesPerRound * Rounds];
        var bytes = new long[times.Length];
        var changed = new bool[times.Length];
        int at = 0;

        // A fresh run each round, so the chaser walks from its start again and the countdown never runs out.
        void Round(bool measure)
        {
            host.Get<GameManager>().Restart();
            host.Step(); // the load
            var manager = host.Get<GameManager>();
            manager.ObjectiveDialog();
            host.Step(3);
            for (int i = 0; i < FramesPerRound; i++)
            {
                string before = manager.TimerTxt!.Text;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (!measure) continue;
                times[at] = us;
                bytes[at] = b;
                changed[at] = !ReferenceEquals(before, manager.TimerTxt.Text);
                at++;
            }
        }
        Harness.WarmUp(() => Round(false), seconds: 3);
        for (int r = 0; r < Rounds; r++) Round(true);

        long total = 0, ticks = 0;
        int tickFrames = 0, otherAllocating = 0;
        for (int i = 0; i < times.Length; i++)
        {
            total += bytes[i];
            if (changed[i]) { ticks += bytes[i]; tickFrames++; }
            else if (bytes[i] > 0) otherAllocating++;
        }
        Array.Sort(times);
        Harness.Report($"gameplay frame, {level}: median", Harness.Percentile(times, 0.5), "µs", "<= 2000 µs");
        Harness.Report($"gameplay frame, {level}: p99", Harness.Percentile(times, 0.99), "µs", "<= 2000 µs");
        Harness.Report($"bytes per frame, {level}: mean of {times.Length} frames", total / (double)times.Length, "B", "0");
        Harness.Report($"  the time text's rebuild, once a second", tickFrames > 0 ? ticks / (double)tickFrames : 0, "B");
        Harness.Report($"  other frames that allocated (one-off events)", otherAllocating, "frames");
    }
}
