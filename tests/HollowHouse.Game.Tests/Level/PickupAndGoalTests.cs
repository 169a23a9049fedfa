/*
 * Checks what the player can use or touch in a level: the medicine box, the sounds played at a
 * point, and the goal. Most tests build a tiny house from a text map through HouseRun and drive it
 * with touch, mouse or keys, stepping frame by frame; the sound test uses the plain LevelRun.
 * Results are read from the player's hit points, the objects left in the world, the log and the
 * stored "Comp" flag.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

public class PickupAndGoalTests
{
    /// <summary>
    /// Only two cells are open, so the player starts facing the box and within reach of it, and no
    /// test has to walk there.
    /// </summary>
    private const string MedicineRoom = """
         ###
         #H#
         #P#
         ###
        """;

    /// <summary>Presses the use (reload) button with a finger, as the player does.</summary>
    private static void Use(LevelRun run)
    {
        // The button's place is a fraction of the screen, so it is scaled to pixels before the
        // touch.
        var at = GameplayTouchLayout.ReloadAt;
        run.Host.Touch(3, at.X * run.World.ScreenWidth, at.Y * run.World.ScreenHeight).Step(2);
        run.Host.Lift(3).Step();
    }

    [Theory]
    [InlineData(100f, true, 100f, false)]   // full: only the full sound, the box stays
    [InlineData(90f, true, 100f, true)]     // healed by 25, never above 100, with its sound
    [InlineData(90f, false, 100f, true)]    // no pickup sound: healed and gone, silently
    public void Using_a_medicine_box(float hitPoints, bool withSound, float healedTo, bool used)
    {
        using var run = HouseRun.Of(MedicineRoom);
        run.Start();
        run.Host.Step(30); // the camera settles at the eyes
        var player = run.Host.Get<FirstPersonPlayer>();
        player.hitPoints = hitPoints;
        var box = run.Panel("Medicine Box");
        var pickup = box.GetComponent<HealthPickup>()!;
        // Must come before the use, which picks the sound to play.
        if (!withSound) pickup.pickupSound = null;
        var mark = run.Mark();

        Use(run);

        Assert.Equal(healedTo, player.hitPoints);
        Assert.Equal(used, box.IsRemoved);
        Assert.Equal(used && withSound, mark.Texts.Contains("item Picked"));
        var sounds = run.All(PlayAudioAtPos.TempAudioName);
        // A box that is not used answers with the full-health sound; a used one plays its own
        // sound, or nothing if it has none.
        var expected = !used ? HouseSounds.FullHealth : withSound ? HouseSounds.HealthPickup : null;
        if (expected == null) Assert.Empty(sounds);
        else
        {
            // There is exactly one sound, although Use holds the button for two frames.
            var source = Assert.Single(sounds).GetComponent<SoundSource>()!;
            Assert.Same(expected, source.Clip);
            Assert.Equal((0.75f, 1f, 1f), (source.Volume, source.SpatialBlend, source.Pitch));
            Assert.Equal(box.Placement.Position, source.Placement.Position);
        }
    }

    [Fact]
    public void The_camera_is_at_the_eyes_from_the_first_frame_of_play_so_use_reaches_a_box_at_once()
    {
        using var run = HouseRun.Of(MedicineRoom);
        var player = run.Player();
        var camera = run.Panel("Main Camera");
        run.Start();
        for (int frame = 0; frame < 5; frame++)
        {
            // Checked before the step, so frame 0 is the state right after the start press, with
            // no frame for the camera to settle.
            Assert.True(Vector3.Distance(player.Placement.Position, camera.Placement.Position) < 0.1f,
                $"frame {frame}: the camera at {camera.Placement.Position}, the eyes at {player.Placement.Position}");
            run.Host.Step();
        }

        // A second house is needed because the first has already run five frames. Here the use
        // follows the start directly, and 50 + 25 gives 75.
        var fresh = HouseRun.Of(MedicineRoom);
        using (fresh)
        {
            fresh.Start();
            fresh.Host.Get<FirstPersonPlayer>().hitPoints = 50f;
            Use(fresh);
            Assert.Equal(75f, fresh.Host.Get<FirstPersonPlayer>().hitPoints);
        }
    }

    private static void TurnHalfway(LevelRun run)
    {
        // 180° of mouse at 0.04° a pixel, over ten frames.
        for (int i = 0; i < 10; i++) run.Host.MoveLook(450f, 0f).Step();
        // Two frames without mouse movement, before the caller relies on where the player looks.
        run.Host.Step(2);
    }

    /// <summary>
    /// The texts also steer the test: the default branch looks for "holding" and "again" in them,
    /// so rewording a case can change what it does.
    /// </summary>
    [Theory]
    [InlineData("use (E)", true)]
    [InlineData("click on the box", true)]
    [InlineData("click on the wall", false)]
    [InlineData("click on the wall, turn to the box holding it", false)]
    [InlineData("click on the wall, turn to the box, click again", true)]
    public void The_box_is_used_with_use_or_a_click_while_the_mark_is_on_it(string how, bool healed)
    {
        using var run = HouseRun.Of(MedicineRoom);
        run.Start();
        run.Host.Step(30);
        var player = run.Host.Get<FirstPersonPlayer>();
        player.hitPoints = 50f;
        // Leaves the button held; the caller has to release it before another call can count as a
        // new click.
        void Click(int frames) => run.Host.Hold(GameBindings.AimClick).Step(frames);
        switch (how)
        {
            case "use (E)": run.Host.Tap("Use").Step(3); break;
            case "click on the box": Click(3); break;
            default:
                TurnHalfway(run);
                // Makes sure the mark is off the box, otherwise the click on the wall would prove
                // nothing.
                Assert.Null(player.useTarget);
                Click(3);
                // The click begun on the wall is still held when the mark reaches the box, and
                // that must not use it.
                if (how.Contains("holding")) TurnHalfway(run);
                else if (how.Contains("again"))
                {
                    // Ends the first click, so that the one after the turn is a fresh press and
                    // does use the box.
                    run.Host.Release(GameBindings.AimClick).Step();
                    TurnHalfway(run);
                    Click(3);
                }
                break;
        }
        run.Host.Release(GameBindings.AimClick).Step(2);
        Assert.Equal(healed ? 75f : 50f, player.hitPoints);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]   // heard at half speed, so cut off halfway
    public void A_sound_at_a_point_lives_as_long_as_its_clip_at_any_pitch(float pitch)
    {
        using var run = new LevelRun(1);
        run.Start();
        var clip = ClipMaker.Tone("test tone", 440f, 2.5f);
        // The clip lasts 2.5 s, or 150 frames. The object must still be there after 149 frames and
        // gone after 151, whatever the pitch.
        var source = PlayAudioAtPos.instance!.PlayClipAt(clip, new System.Numerics.Vector3(1f, 2f, 3f), 0.5f, 1f, pitch);
        var temp = source.Object;
        Assert.Equal(PlayAudioAtPos.TempAudioName, temp.Name);
        Assert.True(source.IsPlaying);

        run.Host.Step(149); // 2.483 s
        Assert.False(temp.IsRemoved);
        Assert.True(source.IsPlaying);
        // Pitch scales how much of the clip is heard: at 0.5 about 1.24 s have played by now, near
        // the expected 1.25. The tolerance covers the frame still to come.
        Assert.Equal(2.5f * pitch, source.PlaybackTime, 0.05f);
        run.Host.Step(2);
        Assert.True(temp.IsRemoved);
    }

    [Fact]
    public void The_goal_touched_twice_stores_the_completion_twice_and_the_controller_handles_it_once()
    {
        using var run = HouseRun.Of("""
             ###
             #G#
             #.#
             #P#
             ###
            """);
        run.Start();
        var ads = LevelRun.AdCalls();
        run.Host.Hold("Forward").StepUntil(() => run.Shown(GameplayScene.CompletePanelName), 180, "the first touch");
        // One more frame, so that the controller has surely dealt with the flag before it is read.
        run.Host.Step();
        Assert.Equal("false", run.Prefs.GetString("Comp"));       // handled and reset by the controller
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);

        // Walks back out of the goal first, because the flag is stored on entering it and not
        // while standing inside.
        run.Host.Release("Forward").Hold("Back").Step(40);
        run.Host.Release("Back").Hold("Forward").StepUntil(() => run.Prefs.GetString("Comp") == "true", 180, "the second touch");
        // Gives the controller five frames in which it could handle the second completion. The
        // flag staying "true" and the unchanged ad count show that it does not.
        run.Host.Step(5);
        Assert.Equal("true", run.Prefs.GetString("Comp"));        // stored again, not handled again
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
    }
}
