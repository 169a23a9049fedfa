/*
 * Checks how the player loses hit points in small houses drawn as text maps, one with nails in the
 * way and one with the slow attacker beside the player. Each test starts the run, steps until the
 * first hurt and then steps by time to pin down both the damage and the pause between hurts.
 */
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

public class WoundTests
{
    [Fact]
    public void Standing_on_the_nails_hurts_every_second_until_the_player_falls()
    {
        using var run = HouseRun.Of("""
             ###
             #.#
             #^#
             #P#
             ###
            """);
        run.Start();
        var player = run.Host.Get<FirstPersonPlayer>();
        var walker = run.Host.Get<FirstPersonWalker>();
        run.Host.Hold("Forward").StepUntil(() => player.hitPoints < 100f, 120, "the first step on the nails");
        Assert.Equal(85f, player.hitPoints);
        run.Host.Release("Forward");
        // Standing still goes on hurting: a little over one second costs another 15, from 85 to
        // 70.
        run.Host.StepSeconds(1.05f);
        Assert.Equal(70f, player.hitPoints);
        Assert.False(run.Shown(GameplayScene.CaughtPanelName));

        // At 0 the player falls: no more walking or looking, the caught panel, the countdown still running.
        run.Host.StepUntil(() => player.hitPoints <= 0f, 60 * 10, "the fall");
        run.Host.Step();
        // Hurts of 15 leave 10 after the sixth, so the seventh has to stop at 0 and not at -5.
        Assert.Equal(0f, player.hitPoints);
        Assert.True(run.Host.Get<PlayerWounds>().IsDown);
        Assert.True(run.Shown(GameplayScene.CaughtPanelName));
        Assert.False(walker.Enabled);
        Assert.False(run.Host.Get<FirstPersonLook>().Enabled);
        string time = run.TimeText;
        run.Host.StepSeconds(1.1f);
        Assert.NotEqual(time, run.TimeText);
    }

    [Fact]
    public void The_slow_attackers_blows_land_on_a_player_within_its_reach()
    {
        using var run = HouseRun.Of("""
             ###
             #Z#
             #P#
             ###
            """);
        run.Start();
        var player = run.Host.Get<FirstPersonPlayer>();
        run.Host.StepUntil(() => player.hitPoints < 100f, 120, "the first blow");
        Assert.Equal(80f, player.hitPoints);
        run.Host.StepSeconds(1.1f);
        Assert.Equal(80f, player.hitPoints);    // one blow per attack
        // The next blow falls between 1.1 and 1.2 seconds after the first was seen, and takes
        // another 20.
        run.Host.StepSeconds(0.1f);
        Assert.Equal(60f, player.hitPoints);
    }
}
