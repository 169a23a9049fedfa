using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

/// <summary>The catch as the player meets it: the enemy at arm's length, its panel, its ad, and the clock behind it.</summary>
public class CatchTests
{
    // The player looks north along the room, at whatever stands at the far end.
    private const string ChaserRoom = """
         #####
         #.E.#
         #...#
         #...#
         #...#
         #...#
         #.P.#
         #...#
         #####
        """;

    private const string AttackerRoom = """
         #####
         #.Z.#
         #...#
         #...#
         #.P.#
         #...#
         #####
        """;

    private static LevelRun Room(char enemy, double interstitialFill = 0) => enemy == 'E'
        ? HouseRun.Of(ChaserRoom, "chaser_speed = 1.5", interstitialFill)
        : HouseRun.Of(AttackerRoom, "walk_speed = 1", interstitialFill);

    private static SceneObject Enemy(LevelRun run, char enemy) => run.Panel(enemy == 'E' ? "Chaser" : "Attacker");

    private static Vector3 Eye(LevelRun run) => run.Panel("Main Camera").Placement.Position;

    private static float AcrossTheFloor(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>How near the eye comes to anything drawn of the figure (every box, ball and cylinder of it, at its pose now), and which.</summary>
    private static (float Distance, string Part) NearestPart(SceneObject enemy, Vector3 eye)
    {
        var parts = new List<MeshRenderer>();
        enemy.GetComponentsInChildren(parts);
        float nearest = float.PositiveInfinity;
        string which = "";
        foreach (var part in parts)
        {
            var p = part.Object.Placement;
            var local = p.InverseTransformPoint(eye);
            // The unit shapes: a box 1 on a side, a ball 1 across, a cylinder 1 across and 2 tall.
            Vector3 closest = part.Shape switch
            {
                MeshShape.Sphere => local.Length() > 0.5f ? Vector3.Normalize(local) * 0.5f : local,
                MeshShape.Cylinder => Cylinder(local),
                _ => Vector3.Clamp(local, new Vector3(-0.5f), new Vector3(0.5f)),
            };
            float d = Vector3.Distance(p.TransformPoint(closest), eye);
            if (d >= nearest) continue;
            nearest = d;
            which = part.Object.Parent?.Name + "/" + part.Object.Name;
        }
        return (nearest, which);

        static Vector3 Cylinder(Vector3 l)
        {
            var round = new Vector2(l.X, l.Z);
            if (round.Length() > 0.5f) round = Vector2.Normalize(round) * 0.5f;
            return new Vector3(round.X, Math.Clamp(l.Y, -1f, 1f), round.Y);
        }
    }

    /// <summary>Nothing of a figure comes nearer the eye than this: the camera sees it, it never stands in it.</summary>
    private const float OutsideTheCamera = 0.3f;

    [Theory]
    [InlineData('E', false)]
    [InlineData('E', true)]
    [InlineData('Z', false)]
    [InlineData('Z', true)]
    public void No_enemy_comes_nearer_than_its_reach_while_it_attacks_even_when_the_player_walks_into_it(char enemy, bool walkIn)
    {
        using var run = Room(enemy);
        run.Start();
        var figure = Enemy(run, enemy);
        var hold = figure.GetComponent<ArmsLength>()!;
        var animation = figure.GetComponent<Engine.Animation.AnimationPlayer>()!;
        float reach = enemy == 'E' ? HouseBuilder.ChaserReach : HouseBuilder.AttackerReach;
        Assert.Equal(reach, hold.reach);

        float nearestFeet = float.PositiveInfinity, nearestPart = float.PositiveInfinity;
        int attacking = 0, walkedIn = 0;
        bool walking = false;
        string worst = "";
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            // Once it stands at arm's length the player walks on at it for two seconds.
            if (walkIn && !walking && walkedIn == 0 && hold.Holding)
            {
                run.Host.Hold("Forward");
                walking = true;
            }
            if (walking && ++walkedIn == 120)
            {
                run.Host.Release("Forward");
                walking = false;
            }
            run.Host.Step();
            var eye = Eye(run);
            if (!animation.IsPlaying(EnemyFigure.AttackClip)) continue;
            attacking++;
            nearestFeet = MathF.Min(nearestFeet, AcrossTheFloor(figure.Placement.Position, eye));
            var (near, part) = NearestPart(figure, eye);
            if (near >= nearestPart) continue;
            nearestPart = near;
            worst = $"its {part}, {animation.ClipTime(EnemyFigure.AttackClip):0.00} s into the attack";
        }

        Assert.True(attacking > 60, $"it attacked in only {attacking} frames");
        if (walkIn) Assert.True(walkedIn >= 120, "the player never walked into it");
        // It came right up to the player (not held off somewhere else), and no nearer.
        Assert.InRange(nearestFeet, reach - 0.05f, reach + 0.15f);
        Assert.True(nearestPart >= OutsideTheCamera, $"{worst}, came {nearestPart:0.00} m from the eye");
        // ... near enough that its attack tells: the chaser caught the player, the attacker's blows landed.
        if (enemy == 'E') Assert.True(run.Shown(GameplayScene.CaughtPanelName));
        else Assert.True(run.Host.Get<FirstPersonPlayer>().hitPoints < 100f);
    }

    [Fact]
    public void At_arms_length_the_chaser_faces_the_player()
    {
        using var run = Room('E');
        run.Start();
        var chaser = Enemy(run, 'E');
        run.Host.StepUntil(() => chaser.GetComponent<ArmsLength>()!.Holding, 600, "the chaser stands at arm's length");
        // The player steps aside: it turns after them.
        run.Host.Hold("Right").Step(20);
        run.Host.Release("Right");
        run.Host.Step(60);
        var toPlayer = Eye(run) - chaser.Placement.Position;
        var facing = chaser.Placement.Forward;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(toPlayer.X, toPlayer.Z)), Vector2.Normalize(new Vector2(facing.X, facing.Z))), -1f, 1f));
        Assert.True(angle < 0.1f, $"it looks {angle * 180f / MathF.PI:0} degrees away from the player");
    }

    [Theory]
    [InlineData('E')]
    [InlineData('Z')]
    public void After_the_completion_no_enemy_fails_the_level_or_asks_for_an_ad_and_next_still_stores_the_unlock(char enemy)
    {
        using var run = Room(enemy);
        run.Start();
        var figure = Enemy(run, enemy);
        run.Host.Step(30);
        run.Complete();
        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
        Assert.True(run.Manager.LevelCompleted);
        var ads = LevelRun.AdCalls();
        var mark = run.Mark();

        // The enemies stand; the player walks up to one and into its reach, and stays there.
        var stood = figure.Placement.Position;
        run.Host.Hold("Forward").Step(60 * 4);
        run.Host.Release("Forward");
        run.Host.Step(60 * 4);
        Assert.True(AcrossTheFloor(figure.Placement.Position, stood) < 0.2f, "the enemy walked on after the completion");
        Assert.True(AcrossTheFloor(figure.Placement.Position, Eye(run)) < figure.GetComponent<ArmsLength>()!.reach + 0.1f, "the player never came up to it");
        if (enemy == 'E') Assert.Contains("Player Collide", mark.Texts);
        Assert.False(run.Shown(GameplayScene.CaughtPanelName));
        Assert.Equal(100f, run.Host.Get<FirstPersonPlayer>().hitPoints);
        Assert.Equal(ads, LevelRun.AdCalls());
        Assert.True(run.Shown(GameplayScene.CompletePanelName));

        run.Press(GameplayScene.NextButton);
        Assert.Equal(1, run.Prefs.GetInt("level1"));
        Assert.Equal("true", run.Prefs.GetString("Next"));
        Assert.Equal(0, run.World.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void A_catch_with_time_left_lets_the_countdown_run_on_and_open_the_offer()
    {
        using var run = Room('E');
        run.Start();
        var ads = LevelRun.AdCalls();
        run.Host.StepUntil(() => run.Shown(GameplayScene.CaughtPanelName), 600, "the catch");
        Assert.Equal(ads.Menu + 1, LevelRun.AdCalls().Menu);
        Assert.False(run.Manager.LevelCompleted);

        string caughtAt = run.TimeText;
        run.Host.StepSeconds(1.1f);
        Assert.NotEqual(caughtAt, run.TimeText);
        run.Manager.time = 2f;
        var mark = run.Mark();
        run.RunOutOfTime();
        Assert.Single(mark.Texts, "GameFail");
        Assert.Equal("true", run.Prefs.GetString("Timer"));
        Assert.True(run.Shown(GameplayScene.CaughtPanelName));
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
    }

    [Fact]
    public void The_objective_panel_stops_the_clock_only()
    {
        using var run = Room('E');
        run.Start();
        run.Host.Step(30);
        run.Press(GameplayScene.ObjectiveButton);
        Assert.True(run.Shown(GameplayScene.ObjectivePanelName));
        var chaser = Enemy(run, 'E');
        string shown = run.TimeText;
        var at = chaser.Placement.Position;
        run.Host.StepSeconds(1.5f);
        Assert.Equal(shown, run.TimeText);
        Assert.True(AcrossTheFloor(chaser.Placement.Position, at) > 1f, "the chaser stood still behind the objective");
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Start();
        run.Host.StepSeconds(1.1f);
        Assert.NotEqual(shown, run.TimeText);
    }

    /// <summary>
    /// Whichever enemy put the caught panel up, the countdown runs on behind it by the game's own time. The chaser's
    /// catch also brings its interstitial, and while an ad is on screen the whole game waits (as a phone does behind
    /// one), the clock with it; closed, it runs on as after the attacker's knock-down, which asks for no ad.
    /// </summary>
    [Theory]
    [InlineData('E')]
    [InlineData('Z')]
    public void Behind_the_caught_panel_the_clock_runs_on_by_the_games_time_whichever_enemy_put_it_up(char enemy)
    {
        using var run = Room(enemy, interstitialFill: 1);
        run.Start();
        var screen = run.Services.AdScreen;
        int adsBefore = screen.AdsOnScreenSinceLaunch;
        run.Host.StepUntil(() => run.Shown(GameplayScene.CaughtPanelName), 60 * 12, "the caught panel");
        var manager = run.Manager;
        float left = manager.time;
        double at = run.World.Time.TimeAsDouble;
        string shown = run.TimeText;

        for (int frame = 0; frame < 60 * 5; frame++)
        {
            if (screen.IsShown && screen.CanClose) screen.Close(finished: true);
            run.Host.Step();
        }

        Assert.Equal(enemy == 'E' ? 1 : 0, screen.AdsOnScreenSinceLaunch - adsBefore);
        double played = run.World.Time.TimeAsDouble - at;
        Assert.True(played > 2.0, $"only {played:0.00} s of play went by");
        Assert.Equal(played, left - manager.time, 0.05);
        Assert.NotEqual(shown, run.TimeText);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.True(run.Shown(GameplayScene.CaughtPanelName));
    }
}
