/*
 * Plays the level-selection flow on levels built by `HouseLevels.Build` and checks the built
 * level, its opening flight, its goal and catch, and one whole run by a bot. Tests start through
 * HouseLevel, which returns once the loading screen has gone; the flight may then still be running
 * and the objective dialog not yet open, so tests that need live play skip the flight first and
 * then call Play. Level indexes start at 0 here and in LevelTemplates, but FloorPlan.ForLevel
 * counts from 1, hence the `index + 1`.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using static HollowHouse.Game.Scenes.SpawnedLevelScene;

namespace HollowHouse.Game.Tests.Menus;

public class HouseLevelTests
{
    /// <summary>
    /// Stores the index as the unlocked value before the menu is built, because Press fails on a
    /// button that is not shown. The caller owns the returned game and must dispose it.
    /// </summary>
    private static FlowGame HouseLevel(int index, string? folder = null)
    {
        var g = new FlowGame(folder, HouseLevels.Build, w => w.Preferences.SetInt(StoredKeys.TotalLevelsUnlocked.Name, index));
        g.WaitForMenu();
        g.Mmsh.showLevelSelection();
        g.Press(SelectionMenuScene.LevelButtonName(index));
        g.WaitForLevel();
        return g;
    }

    [Fact]
    public void Level_0_is_the_house_built_from_its_plan_with_its_flight_and_the_enemy_asleep_until_the_countdown_shows()
    {
        using var g = HouseLevel(0);
        Assert.NotNull(g.Gsh.spawnedLevel!.FindChild("House"));
        Assert.True(g.Shown(LevelTemplates.FlightName));
        var chaser = g.World.FindComponent<EnemyAI>()!;
        Assert.False(chaser.Enabled);
        Assert.False(chaser.GetComponent<NavigationAgent>()!.Enabled);

        // The skip button is not up as soon as the level has loaded, so the test waits for it
        // before pressing.
        g.Host.StepUntil(() => g.Shown(SkipName), 600, "skip shown");
        g.Press(SkipName);
        g.Play();
        g.Host.Step(2);
        Assert.True(chaser.Enabled);
        Assert.True(chaser.GetComponent<NavigationAgent>()!.Enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_template_is_its_house_level_with_its_objective_time_hidden_countdown_and_goal(int index)
    {
        using var g = HouseLevel(index);
        var model = g.Gsh.currentLevelModel!;
        var (objective, time, cutScene) = LevelTemplates.Settings[index];
        Assert.Equal("Level " + (index + 1), g.Gsh.spawnedLevel!.Name);
        // The settings hold a cut-scene number, the model only a flag: anything above 0 must read
        // as true.
        Assert.Equal((objective, time, cutScene > 0f), (model.primaryObjective, model.timeAloted, model.containsCutScene));
        Assert.Equal(time, model.timerScript!.time);
        Assert.False(model.timerScript.Object.ActiveSelf);
        Assert.NotNull(g.World.FindComponent<levelComplete>());
        Assert.NotNull(g.Gsh.spawnedLevel.FindChild("House"));
        Assert.DoesNotContain(g.Host.Log.Recent, l => l.IsError);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_house_flight_keeps_to_the_rooms_and_ends_looking_at_the_goal(int index)
    {
        using var g = HouseLevel(index);
        var plan = FloorPlan.ForLevel(index + 1);
        var flight = g.Object(LevelTemplates.FlightName);
        var goal = g.World.FindComponent<levelComplete>()!.Object.Placement.Position;
        int frames = 0;
        // The cap of 1200 steps keeps a flight that never ends from hanging the test.
        while (g.Shown(LevelTemplates.FlightName) && frames++ < 60 * 20)
        {
            var (c, r) = plan.CellAt(flight.Placement.Position);
            Assert.True(plan.IsOpen(c, r), $"The flight is in cell '{plan[c, r]}' at {flight.Placement.Position}.");
            // Read before the step, since the step may hide the flight and the check below needs
            // the last pose that was shown.
            var last = flight.Placement;
            g.Host.Step();
            if (!g.Shown(LevelTemplates.FlightName))
            {
                // Height is dropped so that only the heading counts; a dot product above 0.9
                // allows about 25 degrees off the goal.
                static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
                Assert.True(Vector3.Dot(Flat(goal - last.Position), Flat(last.Forward)) > 0.9f, "The flight does not end looking at the goal.");
            }
        }
        Assert.True(g.Shown(ObjectiveName));
    }

    [Theory]
    [InlineData(HouseLevels.CompleteRelayName, CompleteName)]
    [InlineData(HouseLevels.CaughtRelayName, FailedName)]
    public void The_house_goal_and_the_catch_report_to_the_flow_controller(string relay, string screen)
    {
        using var g = HouseLevel(0);
        g.Gsh.returnLevelModelHandler()!.skipCutSceneHandler();
        g.Play();
        // Switching the relay object on is itself the report, so neither the walk to the goal nor
        // a chase has to be played.
        g.Object(relay).SetActive(true);
        g.Host.StepSeconds(GameplayScript_Handler.ResultDelay + 0.1f);
        Assert.True(g.Shown(screen));
        Assert.True(g.Gsh.ResultReported);
    }

    [Fact]
    public void The_route_bot_plays_level_0_of_the_house_to_its_goal_and_the_coins_count_up()
    {
        using var g = HouseLevel(0);
        g.Gsh.returnLevelModelHandler()!.skipCutSceneHandler();
        g.Play();
        var plan = FloorPlan.ForLevel(1);
        var bot = new RouteBot(g.Host, plan, g.Object(FirstPersonRig.PlayerName), Vector3.Zero);
        // ResultReported turns true for a catch as well as for the goal, so the complete screen is
        // checked separately below.
        var result = bot.Play(() => g.Gsh.ResultReported, () => g.Shown(FailedName), 60 * 200);
        Assert.True(result.Finished, result.Reason);
        // The drop of the time scale below 1 marks the end of the count-up; read earlier, the coin
        // text could still be on its way to the total.
        g.Host.StepUntil(() => g.World.Time.TimeScale < 1f, 900, "count-up ended");
        Assert.True(g.Shown(CompleteName));
        Assert.Equal((500 + SelectionMenuScene.RewardPerLevel[0]).ToString(), g.Text(CoinTextName));
    }
}
