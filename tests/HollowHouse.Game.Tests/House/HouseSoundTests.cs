/*
 * Plays levels in a headless host and checks what the sound components report: clip, playing
 * state, occlusion, playback position, and counts of steps or ticks. Each test builds and disposes
 * its own run, some by level number and some from a drawn grid. It then steps the host by frames
 * or seconds, reads the sources on the canvas, the caught panel, the chaser or the player, and
 * compares them before and after. Walks are driven by a RouteBot or by held buttons, while catches
 * come from leaving the player standing still.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Game.House;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Level;

namespace HollowHouse.Game.Tests.House;

/// <summary>What the house plays around the player: the ambient loop, the steps by floor, the catch sting, the last seconds' tick.</summary>
public class HouseSoundTests
{
    [Fact]
    public void Every_level_plays_its_own_ambient_loop_on_the_canvas()
    {
        // Shared by all six runs: Add returns false for a name already in the set, so two levels
        // with the same loop fail at the later one.
        var heard = new HashSet<string>();
        for (int level = 1; level <= 6; level++)
        {
            using var run = new LevelRun(level, filler: HouseBuilder.Filler);
            var ambient = run.Panel("Canvas").GetComponent<SoundSource>()!;
            Assert.True(ambient.IsPlaying && ambient.Loop && ambient.SpatialBlend == 0f, $"level {level}");
            // A plan that names no ambient falls back to "house". The check is by reference, so
            // HouseSounds must hand out the same clip object each time it is asked for a name.
            Assert.Same(HouseSounds.Ambient(FloorPlan.ForLevel(level).Ambient ?? "house"), ambient.Clip);
            Assert.True(heard.Add(ambient.Clip!.Name), $"level {level} repeats {ambient.Clip.Name}");
        }
    }

    [Fact]
    public void In_level_1_the_chaser_is_heard_muffled_from_its_closet_and_clear_once_it_is_in_sight()
    {
        using var run = new LevelRun(1, 0, filler: HouseBuilder.Filler);
        run.Start();
        var chaser = run.Host.Find("Chaser")!.GetComponent<SoundSource>()!;
        // A first of -1 means that no step has been heard yet, so the first sounding frame sets
        // it, even if its occlusion is 0.
        float first = -1f, most = 0f, last = 0f;
        for (int i = 0; i < 60 * 8 && !run.Shown(GameplayScene.CaughtPanelName); i++)
        {
            run.Host.Step();
            // Silent frames are left out, so the three figures describe only steps that could be
            // heard.
            if (!chaser.IsSounding) continue;
            if (first < 0f) first = chaser.Occlusion;
            most = MathF.Max(most, chaser.Occlusion);
            last = chaser.Occlusion;
        }
        Assert.True(run.Shown(GameplayScene.CaughtPanelName), "The still player was not caught");
        string heard = $"first step {first:0.00}, most {most:0.00}, last before the catch {last:0.00}";
        // This also fails if the chaser never sounded, since first is then still -1 and most still
        // 0.
        Assert.True(first > 0.5f && most > 0.5f, "The chaser's first steps, in its closet, are not muffled: " + heard);
        Assert.True(last < 0.1f, "The chaser at the player's side is still muffled: " + heard);
    }

    [Fact]
    public void The_players_steps_sound_of_the_floor_underfoot()
    {
        // A corridor of boards, then tiles, then carpet, with the way out at its end.
        using var run = HouseRun.Of("""
            ##############
            #P::::,,,,~~~G#
            ##############
            """, "name = steps\nfacing = 90");
        run.Start();
        var steps = run.Player().GetComponent<PlayerFootsteps>()!;
        // The bot plans its route on its own parse of the floor, so this copy of the grid must be
        // kept the same as the one the run is built from.
        var bot = new RouteBot(run.Host, FloorPlan.Parse("steps", "name = steps\n\n##############\n#P::::,,,,~~~G#\n##############"),
            run.Player(), run.Panel("Level 1").Placement.Position);
        var walked = new List<FloorKind>();
        var result = bot.Play(() =>
        {
            var under = steps.FloorUnderfoot();
            // Only changes are recorded: wood, wood, tile, tile, carpet becomes three entries.
            // Crossing back to an earlier floor would add a fourth and fail the comparison below.
            if (walked.Count == 0 || walked[^1] != under) walked.Add(under);
            return run.Shown(GameplayScene.CompletePanelName);
        }, maxFrames: 60 * 20);
        Assert.True(result.Finished, result.Reason);
        Assert.Equal([FloorKind.Wood, FloorKind.Tile, FloorKind.Carpet], walked);
        // The carpet is three cells long against four for the boards and the tiles, and its lower
        // bound is one step less.
        Assert.True(steps.WoodSteps >= 3 && steps.TileSteps >= 3 && steps.CarpetSteps >= 2,
            $"steps: wood {steps.WoodSteps}, tile {steps.TileSteps}, carpet {steps.CarpetSteps}");

        // Standing (once the walk has come to rest), no more steps.
        run.Host.StepSeconds(0.5f);
        // Taken after the half second of rest, so that a last step of the walk is not counted
        // against the standing player.
        int before = steps.WoodSteps + steps.TileSteps + steps.CarpetSteps;
        run.Host.StepSeconds(2f);
        Assert.Equal(before, steps.WoodSteps + steps.TileSteps + steps.CarpetSteps);
    }

    [Fact]
    public void Up_a_flight_the_steps_sound_of_the_stairs_then_of_the_floor_of_the_storey_above()
    {
        // Boards below, the stairs, carpet above over the boards: the floor heard is the one the feet are on.
        const string grid = """
            storey = ground, 0
            ################
            #P:::>>>>::::::#
            ################

            storey = up, 2.8
            ################
            #~~~~____~~~~~G#
            ################
            """;
        using var run = HouseRun.Of(grid, "name = climb\nfacing = 90");
        run.Start();
        var steps = run.Player().GetComponent<PlayerFootsteps>()!;
        // The same grid constant goes to the run and to the bot, so both storeys agree in the two
        // plans.
        var bot = new RouteBot(run.Host, FloorPlan.Parse("climb", "name = climb\nfacing = 90\n\n" + grid), run.Player(), run.Panel("Level 1").Placement.Position);
        var heard = new List<string>();
        var result = bot.Play(() =>
        {
            // The stairs are asked about first, because the floor kinds have no entry for them in
            // this list: a flight would otherwise be recorded as some floor.
            string under = steps.OnStairs() ? "stairs" : steps.FloorUnderfoot().ToString();
            if (heard.Count == 0 || heard[^1] != under) heard.Add(under);
            return run.Shown(GameplayScene.CompletePanelName);
        }, maxFrames: 60 * 30);
        Assert.True(result.Finished, result.Reason);
        // Just past the flight the ground storey has boards and the upper one carpet, so reading
        // the wrong storey would give Wood in place of Carpet.
        Assert.Equal(["Wood", "stairs", "Carpet"], heard);
        Assert.True(steps.WoodSteps >= 2 && steps.StairSteps >= 3 && steps.CarpetSteps >= 2,
            $"steps: wood {steps.WoodSteps}, stairs {steps.StairSteps}, carpet {steps.CarpetSteps}");
    }

    [Fact]
    public void The_clock_ticks_once_a_second_through_the_last_ten_seconds_only()
    {
        using var run = new LevelRun(3, filler: HouseBuilder.Filler);
        var tick = run.Panel("Canvas").GetComponent<CountdownTick>()!;
        run.Start();
        run.Host.StepSeconds(2f);
        Assert.Equal(0, tick.Ticks);

        // Moves the clock close to the last ten seconds instead of playing the level down to them.
        run.Manager.time_2 = 12.5f;
        run.Host.StepSeconds(2f); // 12.5 → 10.5: still above ten
        Assert.Equal(0, tick.Ticks);
        run.Host.StepSeconds(5f); // through 10, 9, 8, 7, 6
        Assert.Equal(5, tick.Ticks);
        // From 5.5 the clock passes 5, 4, 3, 2 and 1, which brings the count from five to ten. A
        // tick at zero as well would make eleven.
        run.RunOutOfTime();
        Assert.Equal(10, tick.Ticks);
        // The offer is open: the countdown stands and the clock is still.
        run.Host.StepSeconds(2f);
        Assert.Equal(10, tick.Ticks);
    }

    [Fact]
    public void Standing_still_on_level_four_the_chaser_catches_the_player_and_the_sting_plays()
    {
        using var run = new LevelRun(4, filler: HouseBuilder.Filler);
        run.Start();
        var sting = run.Panel(GameplayScene.CaughtPanelName).GetComponent<SoundSource>()!;
        // The source must be silent beforehand, or its playing after the catch would prove
        // nothing.
        Assert.False(sting.IsPlaying);
        run.Host.StepUntil(() => run.Shown(GameplayScene.CaughtPanelName), 60 * 60, "the catch");
        Assert.True(sting.IsPlaying);
        Assert.Same(HouseSounds.CatchSting, sting.Clip);
    }

    [Fact]
    public void The_chasers_steps_fall_silent_while_the_game_is_paused_and_come_back_on_resume()
    {
        using var run = HouseRun.LevelOne();
        run.Start();
        var chaser = run.Host.Get<EnemyFootsteps>();
        // The pattern is false while steps is null, so this waits both for the source to exist and
        // for it to play.
        run.Host.StepUntil(() => chaser.steps is { IsPlaying: true }, 60 * 5, "the chaser walking");
        var steps = chaser.steps!;
        run.Press(GameplayScene.PauseButtonName);
        run.Host.StepSeconds(1f);
        // Shows that the pause took hold, so the silence checked next belongs to it.
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.False(steps.IsPlaying);
        run.Press(GameplayScene.ResumeButton);
        run.Host.StepSeconds(0.2f);
        Assert.True(steps.IsPlaying);
    }

    /// <summary>
    /// The chaser starts four rows from the player in a bare room, so it reaches a player who
    /// stands still within the 600 frames both sting tests allow.
    /// </summary>
    private const string LongRoom = """
         #####
         #.E.#
         #...#
         #...#
         #...#
         #.P.#
         #...#
         #####
        """;

    [Fact]
    public void The_sting_sounds_at_the_catch_through_the_interstitial_while_every_other_sound_is_held()
    {
        // A fill of 1 makes the catch bring up its interstitial, which the pause checks below
        // depend on.
        using var run = HouseRun.Of(LongRoom, "chaser_speed = 1.5", interstitialFill: 1);
        run.Start();
        var caught = run.Panel(GameplayScene.CaughtPanelName);
        var sting = caught.GetComponent<SoundSource>()!;
        var ambient = run.Panel("Canvas").GetComponent<SoundSource>()!;
        run.Host.StepUntil(() => caught.ActiveSelf, 600, "the catch");
        Assert.True(run.World.IsPausedByOverlay, "the catch asked for no interstitial, or none filled");
        Assert.True(sting.IsPlaying && sting.IgnoreListenerPause);
        // Both positions are read at the same frame, so the advance of the sting can be set
        // against the standstill of the ambient loop.
        float stingAt = sting.PlaybackTime, ambientAt = ambient.PlaybackTime;

        run.Host.StepSeconds(0.5f);
        Assert.True(run.World.IsPausedByOverlay);
        // Half a second of stepping must move the sting by half a second, give or take 0.05, while
        // the ambient loop must not move at all.
        Assert.InRange(sting.PlaybackTime - stingAt, 0.45f, 0.55f);
        Assert.Equal(ambientAt, ambient.PlaybackTime);
        // Played out under the ad, it is not heard again when the ad closes.
        run.Host.StepSeconds(HouseSounds.CatchSting.Length);
        Assert.False(sting.IsPlaying);
        Assert.Equal(1, caught.GetComponent<CatchSting>()!.Plays);
    }

    [Fact]
    public void With_the_sound_turned_off_the_sting_keeps_silent_too()
    {
        using var run = HouseRun.Of(LongRoom, "chaser_speed = 1.5", interstitialFill: 1);
        // The preference and the listener's pause are both set before the start, so the level
        // begins with the sound already off.
        run.Prefs.SetInt("SOUNDs", 0);
        AudioListenerState.Of(run.World).Paused = true;
        run.Start();
        var caught = run.Panel(GameplayScene.CaughtPanelName);
        var sting = caught.GetComponent<SoundSource>()!;
        run.Host.StepUntil(() => caught.ActiveSelf, 600, "the catch");
        // Silence is judged by the playback position, which must be the same half a second later.
        float at = sting.PlaybackTime;
        run.Host.StepSeconds(0.5f);
        Assert.False(sting.IgnoreListenerPause);
        Assert.Equal(at, sting.PlaybackTime);
    }

    [Fact]
    public void No_two_steps_in_a_row_are_the_same_and_every_variant_is_heard()
    {
        using var run = HouseRun.Of("""
            ##########
            #P.......#
            #........#
            ##########
            """, "name = walk\nfacing = 90");
        run.Start();
        var voices = run.World.System<AudioSystem>().Voices;
        var heard = new List<SoundClip>();
        var steps = run.Player().GetComponent<PlayerFootsteps>()!;
        run.Host.Hold("Forward");
        for (int f = 0; f < 60 * 6 && heard.Count < 8; f++)
        {
            // Stepping a single frame between the two readings ties each rise in the count to one
            // frame, whose newest voice, the last in the list, is taken as the step.
            int before = steps.WoodSteps;
            run.Host.Step();
            if (steps.WoodSteps == before) continue;
            heard.Add(voices[^1].Clip);
            // Walked to the end: turn back.
            if (f % 120 == 119) run.Host.Release("Forward").Hold("Back");
        }
        run.Host.Release("Forward").Release("Back");
        // With fewer than two steps the loop below would compare nothing and pass.
        Assert.True(heard.Count >= 6, $"only {heard.Count} steps");
        for (int i = 1; i < heard.Count; i++) Assert.NotSame(heard[i - 1], heard[i]);
        // Two clips taking turns would pass the check on neighbours, so at least three different
        // ones are asked for.
        Assert.True(heard.Distinct().Count() >= 3, string.Join(", ", heard.Select(c => c.Name)));
        // Guards the reading of the last voice: any other sound picked up there would have a
        // different name.
        Assert.All(heard, c => Assert.StartsWith("step-wood-", c.Name));
    }
}
