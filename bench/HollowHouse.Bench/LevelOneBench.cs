/*
 * Two measurements share one pattern: build a fresh game, read the thread's allocation counter and
 * a timestamp around a single frame, then sort that frame into a tally by whether the countdown
 * text was replaced. The warm-up plays the level first, so code compiled on first use weighs less
 * on the figures. The steady walk then holds one key and keeps only quiet frames, with targets on
 * its time and bytes, while the full playthrough keeps every frame and reports its bytes without a
 * target. Medians and percentiles are taken from sorted copies once the loops end.
 */
using System.Diagnostics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;

namespace HollowHouse.Bench;

/// <summary>
/// Level 1 of the house played by the route bot, headless: the chaser walking after the player, the countdown
/// ticking, doors, keys and lamps at work. Times each frame and counts the bytes each one allocates (the bot's
/// touches included).
/// </summary>
internal static class LevelOneBench
{
    /// <summary>
    /// One game at level 1, ready to measure. The constructor's order matters: the first step comes
    /// before the manager is looked up, and the objective panel is closed and another frame stepped
    /// before the bot is built. The enemies are left active, unlike in LevelFrames.StartLevel,
    /// because the chaser's work is part of what is timed.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RouteBot Bot;
        public readonly GameManager Manager;
        public readonly NavigationAgent Chaser;
        public readonly SceneObject Complete;

        public Play()
        {
            var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), HouseBuilder.Filler);
            Host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex }, w => w.Preferences.SetInt("Level", 1));
            Host.Step();
            Manager = Host.Get<GameManager>();
            Manager.ObjectiveDialog();
            Host.Step();
            Bot = new RouteBot(Host, FloorPlan.ForLevel(1), Host.Find("FPS Player")!, Host.Find("Level 1")!.Placement.Position);
            Chaser = Host.Find("Chaser")!.GetComponent<NavigationAgent>()!;
            Complete = Manager.Complete!;
        }

        /// <summary>
        /// The other fields were all obtained from or built on this host, so none should be used
        /// after disposal.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    public static void Run()
    {
        Harness.WarmUp(() =>
        {
            // Each warm-up call plays a new game, stopping at completion or after 5000 frames, so
            // a run that never finishes cannot hang the bench.
            using var warm = new Play();
            for (int i = 0; i < 5000 && !warm.Complete.ActiveSelf; i++) warm.Bot.Frame();
        }, seconds: 4);
        Walking();
        Played();
    }

    /// <summary>The player walks down the first hall with the chaser after them: the steady state, nothing happening.</summary>
    private static void Walking()
    {
        // Each round can give at most 700 - 200 = 500 samples, so 8 rounds give at most 4000.
        const int Rounds = 8, Frames = 700, Settle = 200;
        var times = new List<double>(Rounds * Frames);
        long bytes = 0;
        int counted = 0, allocating = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using var run = new Play();
            // Input comes from this held key alone; the bot is built but never advanced here, so
            // its own allocations stay out of these figures.
            run.Host.Hold("Forward");
            for (int i = 0; i < Frames; i++)
            {
                // Kept to compare by reference afterwards: a different string object means the
                // countdown text was rebuilt during the frame.
                string before = run.Manager.TimerTxt!.Text;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                run.Host.Step();
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // Read after the elapsed time is taken, so the counter's cost is not timed. It
                // counts this thread's allocations only.
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                // Past its first steps out of the closet (the door, its log line), while the time text stands.
                if (i < Settle || !ReferenceEquals(before, run.Manager.TimerTxt.Text) || run.Chaser.Velocity.LengthSquared() < 0.01f) continue;
                times.Add(us);
                bytes += b;
                counted++;
                if (b > 0) allocating++;
            }
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Harness.Report($"level 1 frame, chaser walking after the player, median", Harness.Percentile(sorted, 0.5), "µs", "<= 2000 µs");
        Harness.Report("level 1 frame, chaser walking after the player, p99", Harness.Percentile(sorted, 0.99), "µs", "<= 2000 µs");
        // With no counted frame this reports 0 instead of dividing by zero.
        Harness.Report($"bytes per level 1 frame, chaser walking, countdown ticking", counted > 0 ? bytes / (double)counted : 0, "B", "0");
        Harness.Report($"  frames that allocated, of {counted}", allocating, "frames", "0");
    }

    /// <summary>The whole level as the route bot plays it, its events included (the key, the door, log lines, turning drags).</summary>
    private static void Played()
    {
        using var run = new Play();
        var times = new List<double>(6000);
        long walkingBytes = 0, tickBytes = 0;
        int walkingFrames = 0, tickFrames = 0, allocatingFrames = 0;
        long largest = 0;
        // Every frame adds one time, so the list's length also serves as the frame cap if the
        // level is never completed.
        while (!run.Complete.ActiveSelf && times.Count < 20000)
        {
            string before = run.Manager.TimerTxt!.Text;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run.Bot.Frame();
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            times.Add(us);
            // Rebuild frames keep their time in the list but skip the tallies below, so the
            // largest frame and the allocating count cover only the others.
            if (!ReferenceEquals(before, run.Manager.TimerTxt.Text)) { tickBytes += bytes; tickFrames++; continue; }
            walkingBytes += bytes;
            walkingFrames++;
            if (bytes > 0) allocatingFrames++;
            largest = Math.Max(largest, bytes);
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Harness.Report($"level 1 frame, route bot playing it through ({sorted.Length} frames), median", Harness.Percentile(sorted, 0.5), "µs", "<= 2000 µs");
        Harness.Report("level 1 frame, route bot playing it through, p99", Harness.Percentile(sorted, 0.99), "µs", "<= 2000 µs");
        // Dropping the largest frame keeps one event from dominating the mean: 10,000 B over 101
        // frames with a largest of 4,000 B gives 6,000 / 100 = 60 B.
        Harness.Report($"bytes per frame, the bot's run, the largest frame left out", walkingFrames > 1 ? (walkingBytes - largest) / (double)(walkingFrames - 1) : 0, "B");
        Harness.Report("  the largest frame", largest, "B");
        // The sort is ascending, so the last entry is the slowest frame, text rebuilds included.
        Harness.Report("  the longest frame", sorted[^1], "µs");
        Harness.Report($"  frames that allocated, of {walkingFrames}", allocatingFrames, "frames");
        Harness.Report("bytes per frame, time text rebuilt (once a second)", tickFrames > 0 ? tickBytes / (double)tickFrames : 0, "B");
    }
}
