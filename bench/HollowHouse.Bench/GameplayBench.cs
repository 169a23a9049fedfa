using System.Diagnostics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Bench;

/// <summary>
/// The gameplay scene in play, headless: every step of a frame (physics, the controls, the kit, the level controller's
/// countdown, the interface passes), no drawing. Times each frame and counts the bytes each one allocates.
/// </summary>
internal static class GameplayBench
{
    private const int Samples = 6000;

    public static void Run() => Run(StandInLevel.Fill, "stand-in level");

    public static void Run(LevelFiller filler, string level)
    {
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), filler);
        using var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex },
            w => w.Preferences.SetInt("Level", 1));
        host.Step();
        var manager = host.Get<GameManager>();
        manager.ObjectiveDialog();
        host.Hold("Forward");

        // Kept well away from the offer: the countdown ticks all along.
        void Round()
        {
            manager.time = 260f;
            for (int i = 0; i < 500; i++) host.Step();
        }
        Harness.WarmUp(Round);

        manager.time = 260f;
        var times = new double[Samples];
        var bytes = new long[Samples];
        var changed = new bool[Samples];
        for (int i = 0; i < Samples; i++)
        {
            if (i % 1000 == 0) manager.time = 260f;
            string before = manager.TimerTxt!.Text;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            changed[i] = !ReferenceEquals(before, manager.TimerTxt.Text);
        }
        Array.Sort(times);
        Harness.Report($"gameplay frame ({level}), median", Harness.Percentile(times, 0.5), "µs", "<= 2000 µs");
        Harness.Report($"gameplay frame ({level}), p99", Harness.Percentile(times, 0.99), "µs", "<= 2000 µs");

        long still = 0, ticks = 0;
        int stillFrames = 0, tickFrames = 0;
        for (int i = 0; i < Samples; i++)
        {
            if (changed[i]) { ticks += bytes[i]; tickFrames++; }
            else { still += bytes[i]; stillFrames++; }
        }
        Harness.Report("bytes per gameplay frame, time text unchanged", stillFrames > 0 ? still / (double)stillFrames : 0, "B", "0");
        Harness.Report("bytes per gameplay frame, time text rebuilt (once a second)", tickFrames > 0 ? ticks / (double)tickFrames : 0, "B");
        host.Release("Forward");
    }
}
