using HollowHouse.Game.House;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Level;
using Xunit.Abstractions;

namespace HollowHouse.Game.Tests.House;

/// <summary>Every level of the house played through the gameplay scene as the game builds it.</summary>
public class HouseLevelsTests(ITestOutputHelper output)
{
    public static float Countdown(int level) => level <= 2 ? 260f : level <= 4 ? 180f : 240f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_route_bot_finishes_the_level_within_its_countdown_and_the_completion_panel_shows(int level)
    {
        using var run = new LevelRun(level, filler: HouseBuilder.Filler);
        run.Start();
        var bot = new RouteBot(run.Host, FloorPlan.ForLevel(level), run.Player(), run.Panel("Level " + level).Placement.Position);
        float countdown = Countdown(level);
        var result = bot.Play(() => run.Shown(GameplayScene.CompletePanelName), () => run.Shown(GameplayScene.CaughtPanelName),
            maxFrames: (int)(countdown * 60) + 60);
        output.WriteLine($"Level {level}: the route bot used {result.SecondsUsed:0.0} s of {countdown:0} ({result.SecondsUsed / countdown:P0}), {result.Reason}.");
        Assert.True(result.Finished, $"level {level}: {result.Reason} after {result.SecondsUsed:0.0} s, leg {bot.Leg} of {bot.Legs.Count}");
        Assert.InRange(result.SecondsUsed, countdown / 4f, countdown);
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
        Assert.False(run.Shown(GameplayScene.CaughtPanelName));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Standing_still_the_player_is_caught_or_the_offer_lapses_into_failure(int level)
    {
        using var run = new LevelRun(level, filler: HouseBuilder.Filler);
        run.Start();
        bool Caught() => run.Shown(GameplayScene.CaughtPanelName);
        bool Failed() => run.Shown(GameplayScene.FailPanelName);
        int frames = run.Host.StepUntil(() => Caught() || Failed(), (int)((Countdown(level) + 10f) * 60), "a catch or the failure");
        output.WriteLine($"Level {level}: standing still, {(Caught() ? "caught" : "the offer lapsed")} after {frames / 60f:0.0} s.");
        Assert.False(run.Shown(GameplayScene.CompletePanelName));
    }
}
