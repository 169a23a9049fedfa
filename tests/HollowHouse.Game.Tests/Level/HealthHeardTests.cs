/*
 * Checks the heartbeat that grows louder and faster as the player's health falls, and the sound of
 * relief on healing. The first tests call the level and interval functions directly; the last
 * plays a small room, sets the hit points by hand and uses Listen to count beats and find the
 * loudest.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Game.House;
using HollowHouse.Game.Level.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

/// <summary>The player's health heard: the heartbeat rising as it falls, relief when it rises.</summary>
public class HealthHeardTests
{
    /// <summary>
    /// The narrow bounds near the ends rule out a straight ramp: at 0.69 it would give 0.025 and at
    /// 0.31 0.975, both outside their ranges.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, 0f)]
    [InlineData(0.75f, 0f, 0f)]
    [InlineData(0.7f, 0f, 0f)]     // quiet from here up
    [InlineData(0.69f, 0f, 0.01f)] // just below: only just
    [InlineData(0.5f, 0.45f, 0.55f)]
    [InlineData(0.31f, 0.99f, 1f)]
    [InlineData(0.3f, 1f, 1f)]     // clear from here down
    [InlineData(0.05f, 1f, 1f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_beat_is_silent_above_seventy_percent_and_at_its_loudest_below_thirty(float health, float least, float most)
    {
        float level = HealthHeard.LevelFor(health);
        Assert.InRange(level, least, most);
    }

    [Fact]
    public void The_beat_rises_steadily_and_quickens_as_health_falls()
    {
        float last = 0f;
        for (float h = 1f; h >= 0f; h -= 0.01f)
        {
            float level = HealthHeard.LevelFor(h);
            // Equal levels pass, since the beat is flat above 0.7 and below 0.3.
            Assert.True(level >= last, $"at {h:0.00} the beat is quieter than above it");
            last = level;
        }
        // The interval is shortest at 1, so the argument fits the scale of LevelFor's result,
        // where 1 is loudest, and not a share of health.
        Assert.True(HealthHeard.IntervalFor(1f) < HealthHeard.IntervalFor(0.5f) && HealthHeard.IntervalFor(0.5f) < HealthHeard.IntervalFor(0f));
    }

    /// <summary>
    /// Steps the run at 60 frames a second and returns the beats heard in that time only, with the
    /// loudest one's volume.
    /// </summary>
    private static (int Beats, float Loudest) Listen(LevelRun run, HealthHeard heart, float seconds)
    {
        var voices = run.World.System<AudioSystem>().Voices;
        int beats = heart.Beats;
        float loudest = 0f;
        for (int f = 0; f < seconds * 60; f++)
        {
            int before = heart.Beats;
            run.Host.Step();
            if (heart.Beats == before) continue;
            // A beat has just been counted, so the newest voice must be the heartbeat; another
            // sound started after it in the same frame would fail the check.
            var v = voices[^1];
            Assert.Same(StepSounds.Heartbeat, v.Clip);
            loudest = MathF.Max(loudest, v.VolumeScale * v.Source.Volume);
        }
        return (heart.Beats - beats, loudest);
    }

    [Fact]
    public void In_a_level_a_hurt_player_hears_the_heart_louder_and_quicker_and_a_heal_is_heard()
    {
        using var run = HouseRun.Of("""
             #####
             #.P.#
             #...#
             #####
            """);
        run.Start();
        var player = run.Host.Get<FirstPersonPlayer>();
        var heart = run.Host.Get<HealthHeard>();

        Assert.Equal(0, Listen(run, heart, 3f).Beats);
        player.hitPoints = 55f;
        var hurt = Listen(run, heart, 5f);
        player.hitPoints = 20f;
        var worse = Listen(run, heart, 5f);
        Assert.True(hurt.Beats >= 4 && worse.Beats > hurt.Beats, $"beats in 5 s: {hurt.Beats} at 55 %, {worse.Beats} at 20 %");
        Assert.True(worse.Loudest > hurt.Loudest, $"loudest beat: {hurt.Loudest:0.00} at 55 %, {worse.Loudest:0.00} at 20 %");

        // From 20 this reaches 80, above the 70 % where the beat falls silent, so the last check
        // expects none.
        player.HealPlayer(60f);
        run.Host.Step();
        Assert.Equal(1, heart.Reliefs);
        Assert.Contains(run.World.System<AudioSystem>().Voices, v => v.Clip == StepSounds.Healed);
        Assert.Equal(0, Listen(run, heart, 2f).Beats);
    }
}
