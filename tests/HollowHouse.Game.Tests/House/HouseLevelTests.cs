/*
 * Plays level one from start to end in a headless run. A RouteBot made from the level's floor plan
 * walks the player through key, door and goal, while other tests let the player stand still or
 * look at the camera and lighting. Each test starts its own LevelRun before it looks up objects or
 * makes a bot, then steps the host until a panel or state appears. Panels shown, the countdown and
 * the state of scene objects tell the outcome.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Game.House;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Level;
using Xunit.Abstractions;

namespace HollowHouse.Game.Tests.House;

public class HouseLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// The bot plans with the cells of the level 1 plan and is also given the position of the
    /// level's object in the scene. It looks up the player, so the run must have started.
    /// </summary>
    private static RouteBot Bot(LevelRun run) =>
        new(run.Host, FloorPlan.ForLevel(1), run.Player(), run.Panel("Level 1").Placement.Position);

    [Fact]
    public void The_route_bot_finishes_level_one_within_its_countdown()
    {
        using var run = HouseRun.LevelOne();
        run.Start();
        var bot = Bot(run);
        Assert.Equal(["key A", "door A", "goal"], bot.Legs.Select(l => l.Purpose));

        // The first condition ends the play as finished, the second as failed, so being caught
        // stops the bot at once.
        var result = bot.Play(() => run.Shown(GameplayScene.CompletePanelName), () => run.Shown(GameplayScene.CaughtPanelName));
        output.WriteLine($"Level 1: the route bot used {result.SecondsUsed:0.0} s of 260 ({result.Frames} frames), {result.Reason}.");

        Assert.True(result.Finished, $"the bot did not finish: {result.Reason} after {result.SecondsUsed:0.0} s");
        // Finishing in under a quarter of the countdown, 260 / 4 = 65 s, fails as well as running
        // over it.
        Assert.InRange(result.SecondsUsed, 260f / 4f, 260f);
        Assert.False(run.Shown(GameplayScene.CaughtPanelName));
        Assert.NotEqual("00 : 00 ", run.TimeText);
        var door = run.Panel("Door 9,2");
        // An opened door no longer blocks the way, and the key that was picked up now hangs on the
        // player.
        Assert.False(door.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(door.GetComponent<DoorSwing>()!.HasSwung);
        Assert.Same(run.Player(), run.Panel("Key A").Parent);
    }

    [Fact]
    public void Beyond_the_fog_the_camera_sees_the_fogs_own_colour_so_what_the_fog_hides_is_not_drawn()
    {
        using var run = HouseRun.LevelOne();
        run.Start();
        var world = run.Host.World;
        var lighting = world.System<RenderSet>().Lighting!;
        // Something wholly hidden by fog has the fog's colour, so leaving it out makes no visible
        // difference only while the background matches.
        Assert.Equal(lighting.FogColour, Camera.MainOf(world)!.Background);
    }

    [Fact]
    public void Standing_still_the_chaser_comes_out_of_its_closet_and_catches_the_player()
    {
        using var run = HouseRun.LevelOne();
        run.Start();
        // Read before the catch, because the check below compares the difference and not the
        // absolute count.
        var ads = LevelRun.AdCalls();
        var mark = run.Mark();
        var chaser = run.Panel("Chaser");
        var steps = chaser.GetComponent<SoundSource>()!;
        var listener = Camera.MainOf(run.World)!.Placement;
        Assert.Equal(1f, steps.SpatialBlend);

        // Its steps are heard coming: placed where it walks, louder as it nears.
        run.Host.StepUntil(() => steps.IsPlaying, 120, "the first steps");
        // Works out the gain anew at each call from where the chaser and the camera are now. The
        // first value, taken as the steps begin, is what the later one is compared with.
        float Gain() => SpatialSound.For(listener.Position, listener.Right, chaser.Placement.Position, steps.SpatialBlend, steps.MinDistance, steps.MaxDistance).Gain;
        float far = Gain();
        // Each wait has a limit of 60 * 30 = 1800 steps, so a chaser that never arrives fails the
        // test instead of hanging it.
        run.Host.StepUntil(() => Vector3.Distance(chaser.Placement.Position, listener.Position) < 3f, 60 * 30, "it comes near");
        Assert.True(steps.IsPlaying);
        Assert.True(Gain() > far, $"louder near: {Gain()} against {far}");

        run.Host.StepUntil(() => run.Shown(GameplayScene.CaughtPanelName), 60 * 30, "the catch");
        output.WriteLine($"Caught after {run.World.Time.TimeSinceSceneLoad:0.0} s of the scene, standing still.");
        Assert.Contains("Varno Door", mark.Texts); // out through its door
        Assert.Equal(ads.Menu + 1, LevelRun.AdCalls().Menu);

        // The countdown goes on behind the enemy's panel.
        string before = run.TimeText;
        // The clock text must change while the caught panel is up, yet the fail panel must not
        // open over it.
        run.Host.StepSeconds(1.5f);
        Assert.NotEqual(before, run.TimeText);
        Assert.False(run.Shown(GameplayScene.FailPanelName));
    }

    [Fact]
    public void A_watched_video_gives_fifty_seconds_and_the_bot_then_finishes()
    {
        using var run = HouseRun.LevelOne(enselFill: 1);
        run.Start();
        var bot = Bot(run);
        var key = run.Panel("Key A");
        var player = run.Player();
        bool Caught() => run.Shown(GameplayScene.CaughtPanelName);
        // The play is split into parts by its finishing condition; this one ends as soon as the
        // key is attached to the player. Being caught fails any of them.
        Assert.True(bot.Play(() => key.Parent == player, Caught).Finished, "the key is taken");

        // The clock is set to run out on the way to the door.
        run.Manager.time = 2f;
        // With two seconds left the bot cannot reach the goal, so the part ends when the offer of
        // a video opens.
        Assert.True(bot.Play(() => run.Shown(GameplayScene.RewardedPanelName), Caught).Finished, "the offer opens");
        run.Press(GameplayScene.WatchButton);
        // Checked before another frame is stepped, so the value is exactly 50.
        Assert.Equal(50f, run.Manager.time);
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));
        while (run.Services.AdScreen.IsShown) run.Services.AdScreen.Close(finished: true);
        // Time must run at normal speed again once the ad screens are closed, or the bot could not
        // go on.
        Assert.Equal(1f, run.World.Time.TimeScale);

        // The same bot carries on from where the player stands, with the key already taken.
        var result = bot.Play(() => run.Shown(GameplayScene.CompletePanelName), Caught);
        output.WriteLine($"After the video: {result.SecondsUsed:0.0} s of the 50 to finish.");
        Assert.True(result.Finished, result.Reason);
        Assert.InRange(result.SecondsUsed, 0f, 50f);
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));
    }
}
