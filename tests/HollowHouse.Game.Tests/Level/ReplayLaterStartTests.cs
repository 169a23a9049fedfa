using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Menus;
using Xunit.Abstractions;
using static HollowHouse.Game.Scenes.MainMenuScene;

namespace HollowHouse.Game.Tests.Level;

/// <summary>
/// A session longer than the recording's rings: the report starts at the earliest scene load they still hold whole,
/// and the replay from there still meets every checkpoint (the objects kept across loads are made afresh).
/// </summary>
public class ReplayLaterStartTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(5, 0)]                            // caught, HOME, straight back in: the menu's load is the start
    [InlineData(100, GameplayScene.BuildIndex)]   // a while on the menu first: only the level's load is left whole
    public void A_report_after_the_rings_rolled_on_replays_from_the_later_scene_load(int menuFrames, int startScene)
    {
        var game = HollowHouseGame.Define(GameScenes.Game(MenuGame.QuietAds()));
        using var host = new HeadlessHost(game, new HeadlessOptions { RecordingFrames = 600 }, w => w.Preferences.SetInt("consetGDPR", 1));
        SceneObject Find(string name)
        {
            foreach (var o in host.World.Objects)
                if (!o.IsRemoved && o.Name == name && o.ActiveInHierarchy) return o;
            throw new InvalidOperationException($"No object '{name}' is shown.");
        }
        void Click(string name)
        {
            var r = Find(name).GetComponent<Engine.Interface.Widget>()!.ScreenRect();
            host.Touch(0, r.X + r.Width / 2f, r.Y + r.Height / 2f).Step();
            host.Lift(0).Step();
        }
        host.Step();
        Click(PlayName);
        Click(LevelButtonName(1));
        host.Step(2);
        Click(GameplayScene.StartButton);
        // Standing still until the enemy comes: then home, and in again.
        host.StepUntil(() => host.World.FindByName(GameplayScene.CaughtPanelName) != null, 3000, "caught");
        host.Step(60);
        Click(GameplayScene.HomeButtonOf(GameplayScene.CaughtPanelName));
        host.Step(menuFrames);
        Click(PlayName);
        Click(LevelButtonName(1));
        host.Step(2);
        Click(GameplayScene.StartButton);
        var bot = new RouteBot(host, FloorPlan.ForLevel(1), Find("FPS Player"), Find("Level 1").Placement.Position);
        bot.Play(() => false, null, 500);

        var rec = host.World.Recorder!.Take(out string problem);
        Assert.True(rec != null, problem);
        output.WriteLine($"start at frame {rec.Start.Frame}, scene {rec.Start.BuildIndex}, {rec.Frames.Count} frames");
        Assert.False(rec.Start.FromLaunch);
        Assert.Equal(startScene, rec.Start.BuildIndex);
        var outcome = ReplayCheck.Verify(HollowHouseGame.Define(GameScenes.Game(MenuGame.QuietAds())), rec);
        output.WriteLine(outcome.Line);
        Assert.True(outcome.Met, outcome.Line);
        Assert.True(outcome.CheckpointsMet >= 15);
    }
}
