/*
 * Plays level 1 in a headless host through touches and a route bot, takes the recording out of the
 * world's recorder, then has ReplayCheck replay it against a freshly made game definition. The
 * first host is disposed before the replay starts, so only the recording passes from one half to
 * the other. Harness receives the frame count, the size, both times and the replay speed.
 */
using System.Diagnostics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game;
using HollowHouse.Game.House;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;

namespace HollowHouse.Bench;

/// <summary>
/// A problem report's recording: the route bot's level 1 from the launch, taken out and written, then replayed
/// headless with its checkpoints checked, as <c>--replay REPORT --verify</c> does.
/// </summary>
internal static class ReplayBench
{
    public static void Run()
    {
        PlayRecording rec;
        var take = new Stopwatch();
        int bytes;
        using (var host = new HeadlessHost(HollowHouseGame.Define(GameScenes.Create()), null, w => w.Preferences.SetInt("consetGDPR", 1)))
        {
            SceneObject Find(string name) => host.Find(name) ?? throw new InvalidOperationException(name);
            // Every step of the way as input: what a replay is given is only what the recording holds.
            void Click(string name)
            {
                // The touch lands on the widget's centre: X 200 and width 80 give 240.
                var r = Find(name).GetComponent<Widget>()!.ScreenRect();
                host.Touch(0, r.X + r.Width / 2f, r.Y + r.Height / 2f).Step();
                // Press and release fall in separate steps, so the game sees the finger down for
                // one step before it lifts.
                host.Lift(0).Step();
            }
            host.Step();
            Click(MainMenuScene.PlayName);
            Click(MainMenuScene.LevelButtonName(1));
            host.Step(2);
            Click(GameplayScene.StartButton);
            var bot = new RouteBot(host, FloorPlan.ForLevel(1), Find(FirstPersonRig.PlayerName), Find("Level 1").Placement.Position);
            bot.Play(() => host.Find(GameplayScene.CompletePanelName) != null, () => host.Find(GameplayScene.CaughtPanelName) != null);
            // Started only after the bot has finished, so the figure covers Take and ToBytes and
            // none of the play.
            take.Start();
            rec = host.World.Recorder!.Take(out string problem) ?? throw new InvalidOperationException(problem);
            bytes = rec.ToBytes().Length;
            take.Stop();
        }
        var timer = Stopwatch.StartNew();
        var outcome = ReplayCheck.Verify(HollowHouseGame.Define(GameScenes.Create()), rec);
        timer.Stop();
        double seconds = 0;
        // Played time is the sum of the recorded frame lengths: 1200 frames of 1/60 s make 20 s,
        // and a replay lasting 0.5 s then reports 40 x.
        foreach (var f in rec.Frames) seconds += f.Seconds;
        Harness.Report($"route bot's level 1: frames recorded ({(outcome.Met ? "all checkpoints met" : "PARTED: " + outcome.Line)})", rec.Frames.Count, "frames");
        Harness.Report("its recording.bin", bytes / 1024.0, "KiB");
        Harness.Report("taking it out of the rings and writing it", take.Elapsed.TotalMilliseconds, "ms");
        Harness.Report("--verify's headless replay of it", timer.Elapsed.TotalMilliseconds, "ms");
        Harness.Report("played seconds per second of replay", seconds / timer.Elapsed.TotalSeconds, "x");
    }
}
