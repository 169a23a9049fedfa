/*
 * Plays whole levels frame by frame and judges them by the panel that ends up shown: completion,
 * caught or failure. Each test builds its own run and starts it, and only then looks up the
 * player, the enemy and the level's panel. After that a RouteBot plays the player, or the player
 * is left standing while frames are stepped. Positions are taken relative to the "Level N" panel,
 * since a FloorPlan measures storeys and cells from its own origin. The last test replaces the
 * built levels with a small grid from Climb, turned four ways.
 */
using HollowHouse.Game.House;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Level;
using Xunit.Abstractions;

namespace HollowHouse.Game.Tests.House;

/// <summary>Every level of the house played through the gameplay scene as the game builds it.</summary>
public class HouseLevelsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds allowed: 260 for levels 1 and 2, 180 for 3 and 4, 240 from 5 up. The tests derive
    /// their frame caps and the bot's permitted time from these literals, so retiming a level means
    /// changing them too.
    /// </summary>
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
        // The cap below is the countdown at 60 frames a second plus one second more: level 3 gets
        // 180 * 60 + 60 = 10860 frames, so the bot can use up the whole countdown before the cap
        // ends the run.
        float countdown = Countdown(level);
        var result = bot.Play(() => run.Shown(GameplayScene.CompletePanelName), () => run.Shown(GameplayScene.CaughtPanelName),
            maxFrames: (int)(countdown * 60) + 60);
        output.WriteLine($"Level {level}: the route bot used {result.SecondsUsed:0.0} s of {countdown:0} ({result.SecondsUsed / countdown:P0}), {result.Reason}.");
        Assert.True(result.Finished, $"level {level}: {result.Reason} after {result.SecondsUsed:0.0} s, leg {bot.Leg} of {bot.Legs.Count}");
        // Finishing too fast fails as well as too slow: for level 1 the bot has to need between 65
        // and 130 s, which pins how much slack the countdown leaves.
        Assert.InRange(result.SecondsUsed, countdown / 4f, countdown / 2f);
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
        // Ten seconds past the countdown leave the lapse time to show its panel: (260 + 10) * 60 =
        // 16200 frames for level 1. Whichever panel comes first ends the stepping, and either
        // outcome is accepted.
        int frames = run.Host.StepUntil(() => Caught() || Failed(), (int)((Countdown(level) + 10f) * 60), "a catch or the failure");
        output.WriteLine($"Level {level}: standing still, {(Caught() ? "caught" : "the offer lapsed")} after {frames / 60f:0.0} s.");
        Assert.False(run.Shown(GameplayScene.CompletePanelName));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Standing_still_the_player_is_caught_by_the_enemy_that_comes_to_their_storey_by_the_stairs(int level)
    {
        using var run = new LevelRun(level, filler: HouseBuilder.Filler);
        run.Start();
        var plan = FloorPlan.ForLevel(level);
        var origin = run.Panel("Level " + level).Placement.Position;
        var enemy = run.World.FindComponent<Engine.Navigation.NavigationAgent>()!.Object;
        var player = run.Player();
        // The player's placement is 1.6 m above the floor they stand on, so that is taken off
        // before asking for the storey. The enemy's placement goes in as it is.
        int playerStorey = plan.StoreyAt(player.Placement.Position - origin - new System.Numerics.Vector3(0f, 1.6f, 0f));
        int startStorey = plan.StoreyAt(enemy.Placement.Position - origin);
        // Without this a catch would say nothing about the stairs, as the enemy could have been on
        // the player's storey from the start.
        Assert.NotEqual(playerStorey, startStorey);
        float low = float.MaxValue, high = float.MinValue;
        int frames = run.Host.StepUntil(() =>
        {
            // Height is sampled on every frame, because the place of the catch alone would not
            // show how far the enemy climbed or descended.
            float y = enemy.Placement.Position.Y - origin.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            return run.Shown(GameplayScene.CaughtPanelName);
        }, (int)(Countdown(level) * 60), "the catch");
        var at = enemy.Placement.Position - origin;
        output.WriteLine($"Level {level}: caught after {frames / 60f:0.0} s by the enemy from '{plan.Storeys[startStorey].StoreyName}', now at {at}.");
        Assert.Equal(playerStorey, plan.StoreyAt(at));
        // It came by the flight: from its floor at least halfway to the other.
        float gap = MathF.Abs(plan.Storeys[startStorey].Height - plan.Storeys[playerStorey].Height);
        // For storeys 2.8 m apart the enemy's height must have ranged over at least 1.4 m.
        Assert.True(high - low >= gap * 0.5f, $"heights {low}..{high}");
    }

    [Fact]
    public void Up_the_stairs_the_players_steps_sound_as_steps_on_the_stairs()
    {
        using var run = new LevelRun(3, filler: HouseBuilder.Filler);
        run.Start();
        var steps = run.Player().GetComponent<PlayerFootsteps>()!;
        // The stop condition wants the first leg finished and more than 8 carpet steps, so the
        // flight lies behind the player when the stair steps are counted.
        var bot = new RouteBot(run.Host, FloorPlan.ForLevel(3), run.Player(), run.Panel("Level 3").Placement.Position);
        // The first leg climbs from the hall to the landing: a flight of 4 m, some five strides.
        bot.Play(() => bot.Leg > 0 && steps.CarpetSteps > 8, () => run.Shown(GameplayScene.CaughtPanelName), maxFrames: 60 * 60);
        output.WriteLine($"Steps: {steps.StairSteps} on the stairs, {steps.CarpetSteps} on carpet, {steps.WoodSteps} on wood.");
        Assert.InRange(steps.StairSteps, 3, 8);
        Assert.True(steps.CarpetSteps > 0);
    }

    /// <summary>A corridor climbing a flight of four cells to the goal upstairs, rising the way the arrow says.</summary>
    private static string Climb(char arrow)
    {
        // Both storeys are drawn for a rise to the right. The four '>' and the four '_' share
        // columns 5 to 8, so the opening upstairs lies right over the flight.
        string[] below = ["###############", "#P:::>>>>:::::#", "###############"];
        string[] above = ["###############", "#~~~~____~~~~G#", "###############"];
        // Mirroring turns the rise to the left and moves the flight to columns 6 to 9. Transposing
        // makes it run down the rows, 5 to 8, and mirroring before transposing makes it run up
        // them, 6 to 9. Both storeys take the same turn and so stay aligned.
        string[] Turn(string[] rows) => arrow switch
        {
            '<' => Array.ConvertAll(rows, r => new string(r.Reverse().ToArray())),
            'v' => Transpose(rows),
            'n' => Transpose(Array.ConvertAll(rows, r => new string(r.Reverse().ToArray()))),
            _ => rows,
        };
        static string[] Transpose(string[] rows)
        {
            // Three rows of 15 become 15 rows of 3. The first row sets the count, so the rows must
            // be equally long.
            var t = new string[rows[0].Length];
            for (int c = 0; c < t.Length; c++) t[c] = new string(Array.ConvertAll(rows, r => r[c]));
            return t;
        }
        string Rows(string[] rows) => string.Join('\n', Turn(rows)).Replace('>', arrow);
        return "storey = ground, 0\n" + Rows(below) + "\n\nstorey = up, 2.8\n" + Rows(above);
    }

    [Theory]
    [InlineData('>')]
    [InlineData('<')]
    [InlineData('v')]
    [InlineData('n')]
    public void A_flight_rising_any_way_is_climbed_to_the_goal_upstairs_and_walked_down_by_the_chaser(char arrow)
    {
        string grid = Climb(arrow);
        // Parsed from the same grid text that HouseRun gets, so the bot's route and the level it
        // walks agree.
        var plan = FloorPlan.Parse("climb", "name = climb\n\n" + grid);
        var flight = Assert.Single(plan.AllFlights());
        Assert.Equal(4, flight.Length);
        using var run = HouseRun.Of(grid, "name = climb");
        run.Start();
        var origin = run.Panel("Level 1").Placement.Position;
        var bot = new RouteBot(run.Host, plan, run.Player(), origin);
        var result = bot.Play(() => run.Shown(GameplayScene.CompletePanelName), maxFrames: 60 * 40);
        Assert.True(result.Finished, $"'{arrow}': {result.Reason} at {run.Player().Placement.Position - origin}");
        // The player must end 4.2 to 4.8 m above the origin, which is 1.4 to 2 m over the upper
        // floor at 2.8 m.
        Assert.InRange(run.Player().Placement.Position.Y - origin.Y, 2.8f + 1.4f, 2.8f + 2f);
        // The enemies' ways: from the landing down to the foot, by the flight.
        var ways = HouseNavigation.LayersOf(plan, origin, (s, c, r) => HouseNavigation.IsFloor(s[c, r]));
        var corners = new List<System.Numerics.Vector3>();
        var onLayer = new List<int>();
        var (lc, lr) = flight.Landing;
        var (fc, fr) = flight.Foot;
        Assert.Equal(Engine.Navigation.PathStatus.Complete,
            ways.FindPath(origin + flight.Upper!.CellCentre(lc, lr), origin + flight.Lower.CellCentre(fc, fr), corners, onLayer));
        // Contains compares vectors exactly, so both ends of the flight must be corners of the
        // path themselves, not merely lie close to it.
        Assert.Contains(origin + flight.Top, corners);
        Assert.Contains(origin + flight.Bottom, corners);
    }
}
