using System.Diagnostics;
using HollowHouse.Engine;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Bench;

/// <summary>
/// Frame times with a preference stored in every frame, on a disk whose sync takes 50 ms (the file's flush is made to
/// sleep), beside the same frames storing nothing, and beside frames that wait for each write as the store did when it
/// wrote on the frame's thread. Frames are paced at 60 a second so the writer meets them as it would in the game;
/// only the frame's own work is timed.
/// </summary>
internal static class PreferenceWriteBench
{
    private const int Frames = 300;
    private const int SyncMilliseconds = 50;
    private const int Components = 200;

    private sealed class Counter : Component
    {
        public bool Stores;
        private int frame;

        protected override void Step()
        {
            frame++;
            if (Stores) Preferences.SetInt("Counter", frame);
        }
    }

    public static void Run()
    {
        var none = Measure(stores: false, waitForEachWrite: false);
        var background = Measure(stores: true, waitForEachWrite: false);
        var onFrame = Measure(stores: true, waitForEachWrite: true);
        Print("no writes", none, null);
        Print("a write every frame, writer thread", background, none);
        Print("a write every frame, waited for on the frame", onFrame, none);
        Harness.Report("writer thread: p99 against no writes", background.P99 / none.P99, "x", "unchanged within the noise; no frame waits for a sync");
    }

    private readonly record struct Times(double Median, double P99, double Max, int Written);

    private static void Print(string what, Times t, Times? against)
    {
        Harness.Report(what + ": median", t.Median, "µs");
        Harness.Report(what + ": p99", t.P99, "µs");
        Harness.Report(what + ": longest", t.Max, "µs");
        if (against != null) Harness.Report(what + ": files written", t.Written, $"of {Frames} frames");
    }

    private static Times Measure(bool stores, bool waitForEachWrite)
    {
        string folder = Directory.CreateTempSubdirectory("hollow-house-bench-").FullName;
        try
        {
            var log = new GameLog();
            var prefs = StoredPreferences.Open(folder, log);
            var file = prefs.File!;
            file.BeforeStep = step =>
            {
                if (step == WriteStep.FlushTemp) Thread.Sleep(SyncMilliseconds);
            };
            var world = new World(new SceneList().Add("Bench", w =>
            {
                for (int i = 0; i < Components; i++) w.CreateObject("C" + i).AddComponent<Counter>().Stores = stores && i == 0;
            }), prefs, log);
            world.Loop.LoadSceneNow(0);
            prefs.WaitForWrites();
            for (int f = 0; f < 60; f++) world.Loop.RunFrame(1f / 60f);
            prefs.WaitForWrites();
            int before = file.WriteCount;

            var samples = new double[Frames];
            long pace = Stopwatch.GetTimestamp();
            long period = Stopwatch.Frequency / 60;
            for (int f = 0; f < Frames; f++)
            {
                long start = Stopwatch.GetTimestamp();
                world.Loop.RunFrame(1f / 60f);
                if (waitForEachWrite) prefs.WaitForWrites();
                samples[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                pace += period;
                while (Stopwatch.GetTimestamp() < pace) Thread.Sleep(1);
            }
            world.Quit();
            int written = file.WriteCount - before;
            prefs.Dispose();
            Array.Sort(samples);
            return new Times(Harness.Percentile(samples, 0.5), Harness.Percentile(samples, 0.99), samples[^1], written);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
