/*
 * Checks two kinds of enemy: chasers, which run at the player in small built houses, and a slow
 * attacker, which is tried alone on a bare strip. The chaser tests step until a panel, flag or log
 * line appears and then compare counts of ad requests and log lines with those taken beforehand.
 * The attacker tests get their world from AttackerWorld, which sets the player's distance and
 * gives the attacker a single one-second strike clip, so ranges and times can be worked out
 * exactly.
 */
using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class EnemyTests
{
    /// <summary>
    /// The four free rows below the player leave room to back away after the first catch.
    /// </summary>
    private const string LongRoom = """
         #####
         #.E.#
         #...#
         #...#
         #...#
         #...#
         #.P.#
         #...#
         #...#
         #...#
         #...#
         #####
        """;

    [Fact]
    public void Caught_twice_the_panel_shows_twice_and_one_ad_is_asked_for()
    {
        // The header given here replaces the default one whole.
        using var run = HouseRun.Of(LongRoom, "chaser_speed = 1.5");
        run.Start();
        var caught = run.Panel(GameplayScene.CaughtPanelName);
        // The ad counts are static and may already hold calls from elsewhere, so only the
        // difference from this reading is compared.
        var ads = LevelRun.AdCalls();
        var mark = run.Mark();
        run.Host.StepUntil(() => caught.ActiveSelf, 600, "the first catch");
        Assert.Equal(ads.Menu + 1, LevelRun.AdCalls().Menu);

        // The catch stops nothing: the player backs off, out of its reach, and stands again.
        caught.SetActive(false);
        // Moving off for a second and a half ends the contact, so the next catch is a new
        // collision and not the old one going on.
        run.Host.Hold("Back").Step(90);
        run.Host.Release("Back");
        Assert.False(caught.ActiveSelf);
        run.Host.StepUntil(() => caught.ActiveSelf, 600, "the second catch");
        Assert.Equal(2, mark.Texts.Count(t => t == "Player Collide"));
        // The second catch is logged and shown but adds no request, as isAd is already set on this
        // chaser.
        Assert.Equal(ads.Menu + 1, LevelRun.AdCalls().Menu);
        Assert.True(run.Host.Get<EnemyAI>().isAd);
        Assert.False(run.Shown(GameplayScene.FailPanelName));
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Two_chasers_each_ask_for_their_own_ad()
    {
        using var run = HouseRun.Of("""
             #######
             #E...E#
             #.....#
             #.....#
             #..P..#
             #######
            """);
        run.Start();
        var ads = LevelRun.AdCalls();
        var chasers = run.World.FindComponents<EnemyAI>();
        Assert.Equal(2, chasers.Count);
        run.Host.StepUntil(() => chasers[0].isAd && chasers[1].isAd, 600, "both have caught the player");
        // A further second near the player would show up any repeated request; the total must stay
        // at one for each chaser.
        run.Host.Step(60);
        Assert.Equal(ads.Menu + 2, LevelRun.AdCalls().Menu);
    }

    [Fact]
    public void A_chaser_running_into_two_doors_plays_its_own_door_open_twice()
    {
        using var run = HouseRun.Of("""
             ###
             #E#
             #.#
             #O#
             #.#
             #.#
             #O#
             #.#
             #.#
             #P#
             ###
            """);
        run.Start();
        var first = run.Panel("Door 2,3");
        var second = run.Panel("Door 2,6");
        var chaser = run.Host.Get<EnemyAI>();
        // The chaser holds one door in Opendoor, here the first. Meeting the second door plays the
        // clip on this one again, which is why the second neither animates nor turns.
        Assert.Same(first, chaser.Opendoor);
        var closed = second.Placement.Rotation;
        var mark = run.Mark();
        run.Host.StepUntil(() => mark.Texts.Count(t => t == "Varno Door") == 2, 600, "both doors met");
        Assert.True(first.GetComponent<AnimationPlayer>()!.IsPlaying(EnemyAI.OpenClip));
        Assert.False(second.GetComponent<AnimationPlayer>()!.IsPlaying());
        Assert.Equal(closed, second.Placement.Rotation);
    }

    /// <summary>A bare world for the slow attacker: a long walkable strip, the player's object and the attacker.</summary>
    private static HeadlessHost AttackerWorld(float playerAway, bool withPlayer = true)
    {
        var scenes = new SceneList().Add("Strip", world =>
        {
            var grid = new bool[120, 3];
            for (int x = 0; x < 120; x++) for (int z = 0; z < 3; z++) grid[x, z] = true;
            // At 10 units a cell, the 120 cells run from x = -10 to 1190, so players at 499, 501
            // and 900 all stand on the mesh.
            world.System<NavigationWorld>().Mesh = NavigationMesh.FromGrid(grid, new Vector3(-10f, 0f, -15f), 10f, 0.3f);
            if (withPlayer) world.CreateObject(Person_AI.PlayerName).Placement.Position = new Vector3(playerAway, 0f, 0f);
            // The attacker is left at the origin, so playerAway is also its distance from the
            // player.
            var attacker = world.CreateObject("Attacker");
            attacker.AddComponent<NavigationAgent>();
            var animation = EnemyFigure.Build(attacker, EnemyKind.Attacker);
            var attack = new AnimationClip("Strike", 1f);
            animation.AddClip(attack);
            attacker.AddComponent<Person_AI>(p =>
            {
                p.walkSpeed = 2f;
                p.walkAnim = EnemyFigure.Walk(EnemyKind.Attacker);
                // With one clip in the list, whichever attack is picked is the strike, and its
                // length is known.
                p.attackAnims = [attack];
            });
        });
        return new HeadlessHost(scenes);
    }

    /// <summary>
    /// One unit either side of the limit; a distance of exactly 500 is not covered.
    /// </summary>
    [Theory]
    [InlineData(499f, true)]
    [InlineData(501f, false)]
    public void The_slow_attacker_attacks_within_500(float away, bool attacks)
    {
        using var host = AttackerWorld(away);
        host.Step(2);
        var person = host.Get<Person_AI>();
        var agent = host.Get<NavigationAgent>();
        var animation = person.GetComponent<AnimationPlayer>()!;
        Assert.Equal(attacks, person.attackPlayer);
        Assert.Equal(attacks ? 0.5f : 2f, agent.Speed);
        Assert.Equal(attacks ? 0.5f : 2f, person.walkSpeed);
        Assert.Equal(attacks, animation.IsPlaying("Strike"));
        // The player is the destination in both cases; range changes only the speed and the
        // animation.
        Assert.Equal(new Vector3(away, 0f, 0f).X, agent.Destination.X, 0.01f);

        // Once begun, the attack never turns back into the walk, however far the player goes.
        if (!attacks) return;
        host.Find(Person_AI.PlayerName)!.Placement.Position = new Vector3(900f, 0f, 0f);
        // Two seconds, longer than one attack lasts, so a return to walking would have had time to
        // happen.
        host.Step(120);
        Assert.Equal(0.5f, agent.Speed);
        // Both clips may play together, but the walk may not play without the strike.
        Assert.False(animation.IsPlaying(EnemyFigure.WalkClip) && !animation.IsPlaying("Strike"));
    }

    [Fact]
    public void Each_attack_clears_the_flag_its_clip_length_and_0_15_s_after_it_began()
    {
        using var host = AttackerWorld(10f);
        // The attacker is not yet enabled before the first step, so the search has to include
        // hidden objects.
        var person = host.Get<Person_AI>(includeHidden: true);
        host.Step(); // first enabling and the first attack
        double began = host.World.Time.TimeAsDouble;
        int frames = 1;
        // The cap ends the loop if the flag never clears; the time check below then fails instead
        // of the test hanging.
        while (person.attackPlayer && frames < 200)
        {
            host.Step();
            frames++;
        }
        double cleared = host.World.Time.TimeAsDouble - began;
        // One second of clip plus 0.15 s, with a little over one frame of tolerance.
        Assert.Equal(1.15, cleared, 0.02);
        Assert.False(person.RunAnim);

        // The next frame within range sets it again, and from then on an attack ends in every frame.
        host.Step();
        Assert.False(person.attackPlayer);
        // A new attack begins in each frame and lasts 1.15 s, so about 1.15 x 60 = 69 overlap.
        Assert.InRange(person.AttacksUnderWay, 60, 75);
    }

    [Fact]
    public void Without_a_player_the_slow_attacker_stands_still()
    {
        using var host = AttackerWorld(0f, withPlayer: false);
        host.Step(60);
        var person = host.Get<Person_AI>();
        Assert.Null(person.destination);
        Assert.False(person.attackPlayer);
        Assert.Equal(Vector3.Zero, person.Placement.Position);
        Assert.Contains(host.Log.RecentTexts(), t => t.Contains("no \"FPS Player\""));
    }
}
