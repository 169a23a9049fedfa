/*
 * Checks the on-screen stick JoystickCircle by placing fingers on a 1280 by 720 screen and reading
 * its outputs after a step. In these scenes the pad rests at (192, 180) with a radius of 128
 * pixels. A finger set with Touch stays down until Lift, and the stick sees it in the next Step.
 * Tests use a dynamic stick, whose origin jumps to the finger, or one from FixedStick, whose
 * origin stays put and whose thumb can be followed through its pixel inset.
 */
using System.Numerics;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Controls.Support;
using static HollowHouse.Game.Tests.Controls.ControlsScene;

namespace HollowHouse.Game.Tests.Controls;

public class JoystickCircleTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Pad and thumb are kept visible, so that tests can read the thumb's movement. The curve can
    /// be chosen; Linear makes the strength equal to distance divided by radius.
    /// </summary>
    private static JoystickCircle FixedStick(HollowHouse.Engine.World w, OutputForceType type = OutputForceType.Linear) =>
        Stick(w, s =>
        {
            s.isDynamicLocation = false;
            s.isThumbAreaAlwaysVisible = true;
            s.isThumbFingerAlwaysVisible = true;
            s.forceOutputType = type;
        });

    [Fact]
    public void A_dynamic_stick_moves_its_origin_to_the_finger_and_gives_nothing_in_that_frame_then_straight_up_at_rest()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w));
        host.Step();
        Assert.Equal(new Vector2(192, 180), s.Origin);
        Assert.Equal(128f, s.RadiusPixels);

        // The first frame of a hold goes into moving the origin, so both outputs are still zero.
        host.Touch(0, 300, 400).Step();
        Assert.Equal(0, s.lastFingerId);
        Assert.Equal(new Vector2(300, 400), s.Origin);
        Assert.Equal(Vector2.Zero, s.outputXY);
        Assert.Equal(0f, s.outputForce);
        Assert.True(host.Log.Contains("Showing"));

        host.Step();
        // The finger is exactly on the origin and has no direction of its own. The stick then
        // reports straight up with a force of 0, so the direction should be read together with the
        // force.
        Assert.Equal(new Vector2(0, 1), s.outputXY);
        Assert.Equal(0f, s.outputAngleRad);
        Assert.Equal(0f, s.outputForce);

        host.Touch(0, 364, 400).Step();
        Assert.Equal(0.5f, s.outputForce, Tolerance);
        // 64 of 128 pixels give a strength of 0.5. The angle is measured from straight up towards
        // the right, so a finger to the right gives a quarter turn.
        Assert.Equal(MathF.PI / 2f, s.outputAngleRad, Tolerance);
        Assert.Equal(1f, s.outputXY.X, Tolerance);
    }

    [Fact]
    public void A_dynamic_stick_hides_pad_and_thumb_at_set_up_and_never_shows_them_again()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w));
        host.Touch(0, 300, 400).Step(3);
        Assert.Equal(0f, s.thumbComponents[0].Colour.A);
        Assert.Equal(0f, s.thumbComponents[1].Colour.A);
        // The position is stored as a share of the screen: 300 of 1280 is about 0.234 and 400 of
        // 720 about 0.556. The thumb has its own depth of 0.1, against 0 for the pad.
        Assert.Equal(new Vector3(300 / W, 400 / H, 0f), s.thumbComponents[0].Placement.LocalPosition);
        Assert.Equal(0.1f, s.thumbComponents[1].Placement.LocalPosition.Z);
    }

    /// <summary>
    /// The two ends agree for the three curves; the middle tells them apart. Cubic gives 0.25 at
    /// one half, which is the square, and Exponential gives (e^0.5 - 1) / (e - 1), about 0.3775.
    /// </summary>
    [Theory]
    [InlineData(OutputForceType.Linear, 0f, 0f)]
    [InlineData(OutputForceType.Linear, 0.5f, 0.5f)]
    [InlineData(OutputForceType.Linear, 1f, 1f)]
    [InlineData(OutputForceType.Cubic, 0f, 0f)]
    [InlineData(OutputForceType.Cubic, 0.5f, 0.25f)]
    [InlineData(OutputForceType.Cubic, 1f, 1f)]
    [InlineData(OutputForceType.Exponential, 0f, 0f)]
    [InlineData(OutputForceType.Exponential, 0.5f, 0.3775407f)]
    [InlineData(OutputForceType.Exponential, 1f, 1f)]
    public void Strength_follows_the_curve_inside_the_radius_and_the_thumb_follows_the_finger(OutputForceType type, float fraction, float strength)
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = FixedStick(w, type));
        float d = 128f * fraction;
        host.Touch(0, 192, 180 + d).Step();
        // A fixed origin gives outputs from the first frame of the hold.
        Assert.Equal(strength, s.outputForce, 1e-5f);
        // Holds for the fraction 0 as well: a finger on the centre reports straight up.
        Assert.Equal(new Vector2(0, 1), s.outputXY);
        Assert.Equal(0f, s.thumbComponents[1].PixelInset.X);
        Assert.Equal(d, s.thumbComponents[1].PixelInset.Y, Tolerance);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(0f, -170f)]
    [InlineData(-150f, 150f)]
    public void Beyond_the_radius_the_strength_is_one_and_the_thumb_stays_on_the_circle(float dx, float dy)
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w, x =>
        {
            x.isDynamicLocation = false;
            x.isThumbAreaAlwaysVisible = true;
            x.isThumbFingerAlwaysVisible = true;
            // The region is widened to the whole screen, so each of these positions is accepted
            // and the result depends on distance alone.
            x.areaAvailableRatio = new AreaRect(0, 0, 1, 1);
        }));
        host.Touch(0, 192 + dx, 180 + dy).Step();
        Assert.Equal(1f, s.outputForce);
        var inset = s.thumbComponents[1].PixelInset;
        // Direction comes from the finger, length from the radius: for (-150, 150) the finger is
        // 212 pixels away and the thumb stays at about (-90.5, 90.5).
        Assert.Equal(128f, new Vector2(inset.X, inset.Y).Length(), 1e-3f);
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Assert.Equal(dir.X, s.outputXY.X, 1e-5f);
        Assert.Equal(dir.Y, s.outputXY.Y, 1e-5f);
        Assert.Equal(MathF.Atan2(dx, dy), s.outputAngleRad, 1e-6f);
    }

    [Fact]
    public void An_unknown_curve_logs_and_keeps_the_strength_but_still_turns()
    {
        JoystickCircle s = null!;
        // 7 matches no curve. The strength keeps the value it had, here the initial 0, while
        // direction is worked out separately and still points right.
        using var host = Host(w => s = FixedStick(w, (OutputForceType)7));
        host.Touch(0, 192 + 64, 180).Step();
        Assert.Equal(0f, s.outputForce);
        Assert.Equal(1f, s.outputXY.X, 1e-6f);
        Assert.True(host.Log.Contains("Error - Unknown output force Type 7"));
    }

    [Theory]
    [InlineData(640f, 360f, true)]   // on the region's right edge
    [InlineData(0f, 0f, true)]       // on its corner
    [InlineData(641f, 360f, false)]
    [InlineData(1000f, 100f, false)]
    public void The_region_is_the_left_half_with_its_edges(float x, float y, bool takes)
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w));
        host.Touch(3, x, y).Step();
        // Finger number 3 shows that the stick stores the finger's id and not its place in the
        // touch list; -1 means that no finger holds it.
        Assert.Equal(takes ? 3 : -1, s.lastFingerId);
    }

    [Fact]
    public void Touching_only_outside_resets_every_frame_and_makes_the_linked_stick_active_each_time()
    {
        JoystickCircle s = null!, other = null!;
        using var host = Host(w =>
        {
            other = Stick(w, name: "Other");
            s = Stick(w, x => x.otherJoystickToControl = other);
        });
        host.Touch(0, 1000, 300);
        for (int i = 0; i < 3; i++)
        {
            // Cleared before each step, so a stick that switched its partner on just once would
            // fail in the second round.
            other.isActive = false;
            host.Step();
            Assert.True(other.isActive);
            Assert.Equal(-1, s.lastFingerId);
            Assert.Equal(Vector2.Zero, s.outputXY);
        }
    }

    [Fact]
    public void A_second_finger_is_ignored_and_a_later_finger_takes_over_once_the_holder_leaves()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = FixedStick(w));
        host.Touch(0, 192, 250).Step();
        // The second finger points right, so if it had any influence the output would no longer be
        // straight up.
        host.Touch(1, 192 + 100, 180).Step();
        Assert.Equal(0, s.lastFingerId);
        Assert.Equal(new Vector2(0, 1), s.outputXY);

        // Finger 0 slides out of the region; finger 1, later in the touch list, takes the stick in the same frame.
        host.Touch(0, 900, 250).Step();
        Assert.Equal(1, s.lastFingerId);
        Assert.Equal(1f, s.outputXY.X, 1e-6f);
    }

    [Fact]
    public void The_offset_is_taken_off_the_position_but_not_off_the_region_test()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w, x => x.touchOffsetRatio = new Vector2(0.1f, 0.05f)));
        host.Touch(0, 600, 300).Step();
        Assert.Equal(0, s.lastFingerId);
        // The offset is a share of the screen: 0.1 of 1280 is 128 pixels and 0.05 of 720 is 36, so
        // the origin lands at (472, 264).
        Assert.Equal(new Vector2(600 - 128, 300 - 36), s.Origin);
    }

    [Fact]
    public void After_the_lift_the_thumb_glides_back_to_the_centre_over_the_return_time()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = FixedStick(w));
        host.Touch(0, 192 + 60, 180).Step();
        Assert.Equal(60f, s.thumbComponents[1].PixelInset.X);

        host.Lift(0).Step(); // the ended touch is still reported: still held
        Assert.Equal(0, s.lastFingerId);
        host.Step();         // nothing reported: reset, the glide's first step
        Assert.Equal(-1, s.lastFingerId);
        Assert.Equal(0f, s.outputForce);
        // The glide takes 0.2 s, which is 12 frames, so the first step covers a twelfth of the
        // way: 60 becomes 55.
        Assert.Equal(60f - 60f * (1f / 60f) / 0.2f, s.thumbComponents[1].PixelInset.X, 1e-4f);

        host.Step(5);
        float half = s.thumbComponents[1].PixelInset.X;
        // Six of the twelve frames have passed, so the thumb should be about half way, near 30.
        Assert.InRange(half, 20f, 40f);
        // This makes 14 frames in all, two more than needed, and the thumb must then rest exactly
        // on the centre.
        host.Step(8);
        Assert.Equal(0f, s.thumbComponents[1].PixelInset.X);
        Assert.Equal(0f, s.thumbComponents[1].PixelInset.Y);
    }

    [Fact]
    public void A_finger_held_outside_the_stick_leaves_no_glide_behind_once_the_thumb_is_home()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = FixedStick(w));
        host.Touch(0, 192 + 60, 180).Step();
        host.Lift(0).Step(2);
        // 20 frames outlast the 12-frame glide, so the thumb is home before the second finger
        // arrives.
        host.Step(20);
        Assert.Equal(0f, s.thumbComponents[1].PixelInset.X);

        // The look finger, far from the stick's area: the stick resets in every frame of the hold.
        host.Touch(1, 1200, 300).Step(10);
        // The ten frames before this take in anything allocated just once when the touch begins.
        // From here a single allocation on this thread during the 60 frames fails the test, which
        // matters because the stick resets in each of them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(-1, s.lastFingerId);
        Assert.Equal(0f, s.outputForce);
    }

    [Fact]
    public void Under_time_scale_zero_the_glide_stands_still()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = FixedStick(w));
        host.Touch(0, 192 + 60, 180).Step();
        host.World.Time.TimeScale = 0f;
        host.Lift(0).Step(2);
        host.Step(30);
        // The reset itself has happened, but the glide moves by game time, so 60 pixels remain
        // after more than 30 frames. Later 15 frames, or 0.25 s, are enough to finish it.
        Assert.Equal(60f, s.thumbComponents[1].PixelInset.X);
        host.World.Time.TimeScale = 1f;
        host.Step(15);
        Assert.Equal(0f, s.thumbComponents[1].PixelInset.X);
    }

    [Fact]
    public void Switched_off_while_held_it_resets_once_then_ignores_touches()
    {
        JoystickCircle s = null!, other = null!;
        using var host = Host(w =>
        {
            other = Stick(w, name: "Other");
            s = FixedStick(w);
            s.otherJoystickToControl = other;
        });
        host.Touch(0, 192 + 60, 180).Step();
        // The finger is still down when the stick goes off. The next frame must let go of it,
        // clear the output and switch the linked stick on.
        s.isActive = false;
        other.isActive = false;
        host.Step();
        Assert.Equal(-1, s.lastFingerId);
        Assert.Equal(Vector2.Zero, s.outputXY);
        Assert.True(other.isActive);

        other.isActive = false;
        host.Touch(0, 192 + 30, 180).Step(3);
        // That hand-over happens once: a stick that stays off no longer touches its partner, even
        // with a finger inside its region.
        Assert.False(other.isActive);
        Assert.Equal(-1, s.lastFingerId);
        s.isActive = true;
        // The finger never left the screen, and the stick takes it up in the first frame after
        // being switched on again, without a new press.
        host.Step();
        Assert.Equal(0, s.lastFingerId);
    }

    [Fact]
    public void A_stick_without_two_screen_textures_says_so_and_stays_off()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = w.CreateObject("Bare").AddComponent<JoystickCircle>());
        host.Touch(0, 100, 100).Step(2);
        // The stick switches its own component off, so the missing textures cannot cause trouble
        // in later frames.
        Assert.False(s.Enabled);
        Assert.Contains(host.Log.RecentTexts(), l => l.Contains("needs two screen textures"));
    }

    [Fact]
    public void The_radius_ratio_wins_over_the_pad_size_when_positive()
    {
        JoystickCircle s = null!;
        using var host = Host(w => s = Stick(w, x => x.radiusThumbAreaRatio = 0.05f));
        host.Step();
        // 0.05 of the 1280-pixel width is 64, which replaces the 128 the stick otherwise has from
        // its pad.
        Assert.Equal(64f, s.RadiusPixels);
    }
}
