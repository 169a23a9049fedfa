/*
 * Checks how InputControl gathers the stick, touch buttons, named buttons and axes into one record
 * of move, look, hold and press values. Make builds a scene with one stick, five buttons and the
 * control wired to them, and the tests read the record after each step. Stick and touch buttons
 * reach the record a frame late, while named buttons and axes show in the same frame, so the step
 * counts matter. Hold values last as long as the input, whereas press values mark its first frame.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;
using static HollowHouse.Game.Tests.Controls.ControlsScene;

namespace HollowHouse.Game.Tests.Controls;

public class InputControlTests
{
    /// <summary>
    /// Carries the scene's controls out of the builder. The fields are filled while the host builds
    /// the scene, and Stick stays null when the scene has none.
    /// </summary>
    private sealed class Rig
    {
        public JoystickCircle Stick = null!;
        public InputControl Map = null!;
        public ControllerGUIButton Fire = null!, Scope = null!, Reload = null!, Next = null!, Prev = null!;
    }

    private static (HeadlessHost, Rig) Make(bool withStick = true)
    {
        var r = new Rig();
        var host = Host(w =>
        {
            if (withStick) r.Stick = Stick(w);
            // The five centres are far enough apart that no two rectangles overlap, so one touch
            // can press only one button.
            r.Fire = Button(w, "Fire", new Vector2(0.9f, 0.3f));
            r.Scope = Button(w, "Scope", new Vector2(0.9f, 0.5f));
            r.Reload = Button(w, "Reload", new Vector2(0.9f, 0.7f));
            r.Next = Button(w, "Next", new Vector2(0.75f, 0.9f));
            r.Prev = Button(w, "Prev", new Vector2(0.6f, 0.9f));
            r.Map = w.CreateObject("Input").AddComponent<InputControl>(m =>
            {
                m.joystick = withStick ? r.Stick : null;
                m.FireButton = r.Fire.Object;
                m.scopeButton = r.Scope.Object;
                m.reLoadButton = r.Reload.Object;
                m.nextWeaponButton = r.Next.Object;
                m.previousWeaponButton = r.Prev.Object;
            });
        });
        // One frame runs before the rig is handed over, so each test counts its steps from a scene
        // that is already running.
        host.Step();
        return (host, r);
    }

    [Fact]
    public void A_stick_held_at_its_origin_walks_forward_one_frame_after_it_reports()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Touch(0, 100, 100).Step(); // the stick takes the finger: no output yet
        Assert.Equal(0f, r.Map.moveY);
        host.Step();                    // the stick says (0, 1); the record still has last frame's
        Assert.Equal(new Vector2(0, 1), r.Stick.outputXY);
        Assert.Equal(0f, r.Map.moveY);
        host.Step();
        Assert.Equal(1f, r.Map.moveY);
        Assert.Equal(0f, r.Map.moveX);

        host.Lift(0).Step(2);           // stick reset in the second frame
        Assert.Equal(1f, r.Map.moveY);
        host.Step();
        Assert.Equal(0f, r.Map.moveY);
    }

    /// <summary>
    /// The expected lengths follow (length − 0.25) / (1 − 0.25), with zero at and below 0.25. For
    /// 0.55 that is 0.30 / 0.75 = 0.4, and a full 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0.4f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_dead_zone_removes_short_inputs_and_rescales_the_rest(float length, float expected)
    {
        var (host, r) = Make();
        using var _ = host;
        // The unit vector (0.6, 0.8) has two unequal parts, so a dead zone applied to each axis by
        // itself would bend the direction and be noticed.
        var dir = Vector2.Normalize(new Vector2(3, 4));
        r.Stick.outputXY = dir * length; // no touches: the stick leaves its output alone
        host.Step(2);
        Assert.Equal(expected, new Vector2(r.Map.moveX, r.Map.moveY).Length(), 1e-5f);
        // Dividing by the new length gives back the direction, which must still be 0.6 in x. A
        // zero length has no direction, so it is left out.
        if (expected > 0f) Assert.Equal(dir.X, r.Map.moveX / expected, 1e-5f);
    }

    [Fact]
    public void Direction_buttons_add_to_the_stick_and_cancel_each_other()
    {
        var (host, r) = Make();
        using var _ = host;
        r.Stick.outputXY = new Vector2(0, 1);
        host.Hold("Back").Step(2);
        Assert.Equal(-1f, r.Map.moveYButton);
        // The stick gives +1 and the button −1, which cancel in the sum, while moveYButton keeps
        // the button's share alone.
        Assert.Equal(0f, r.Map.moveY);

        host.Release("Back").Hold("Forward").Step();
        // Stick and button add up to 2: the sum is not cut back to 1, so readers of moveY have to
        // expect values beyond it.
        Assert.Equal(2f, r.Map.moveY);

        host.Hold("Left").Hold("Right").Step();
        Assert.Equal(0f, r.Map.moveXButton);
        host.Release("Right").Step();
        Assert.Equal(-1f, r.Map.moveX);
    }

    [Fact]
    public void Holding_the_dpad_right_presses_once_and_holds_throughout()
    {
        var (host, r) = Make();
        using var _ = host;
        // The axis keeps its value until it is set again, so the three steps below see one
        // unbroken hold.
        host.SetAxis("Xbox Dpad X", 1f);
        var presses = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            presses.Add(r.Map.xboxDpadRightPress);
            Assert.True(r.Map.xboxDpadRightHold);
            Assert.False(r.Map.xboxDpadLeftHold);
        }
        Assert.Equal([true, false, false], presses);
        // The axis has to pass through zero before the same direction can press a second time.
        host.SetAxis("Xbox Dpad X", 0f).Step();
        Assert.False(r.Map.xboxDpadRightHold);
        host.SetAxis("Xbox Dpad X", 1f).Step();
        Assert.True(r.Map.xboxDpadRightPress);
    }

    [Fact]
    public void From_left_straight_to_right_the_right_press_rises_and_the_left_press_keeps_its_last_value()
    {
        var (host, r) = Make();
        using var _ = host;
        host.SetAxis("Xbox Dpad X", -1f).Step();
        Assert.True(r.Map.xboxDpadLeftPress);
        host.SetAxis("Xbox Dpad X", 1f).Step();
        Assert.True(r.Map.xboxDpadRightPress);
        Assert.True(r.Map.xboxDpadLeftPress);   // left over from the last left frame

        // Two left frames this time: the first raises the left press and the second clears it, so
        // the value left behind on the switch to the right is false.
        host.SetAxis("Xbox Dpad X", -1f).Step(2);
        Assert.False(r.Map.xboxDpadLeftPress);  // second left frame
        host.SetAxis("Xbox Dpad X", 1f).Step();
        Assert.True(r.Map.xboxDpadRightPress);
        Assert.False(r.Map.xboxDpadLeftPress);
    }

    [Fact]
    public void The_vertical_dpad_has_the_same_edges()
    {
        var (host, r) = Make();
        using var _ = host;
        host.SetAxis("Xbox Dpad Y", 1f).Step();
        Assert.True(r.Map.xboxDpadUpPress && r.Map.xboxDpadUpHold);
        host.Step();
        Assert.False(r.Map.xboxDpadUpPress);
        host.SetAxis("Xbox Dpad Y", -1f).Step();
        Assert.True(r.Map.xboxDpadDownPress && r.Map.xboxDpadDownHold && !r.Map.xboxDpadUpHold);
        host.SetAxis("Xbox Dpad Y", 0f).Step();
        // Centring the axis clears the press values as well as the holds, unlike a direct switch
        // to the opposite side.
        Assert.False(r.Map.xboxDpadDownPress || r.Map.xboxDpadDownHold || r.Map.xboxDpadUpPress);
    }

    [Fact]
    public void A_drag_in_the_look_area_gives_pixels_right_and_up()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Touch(0, 800, 300).Step();
        host.Touch(0, 812, 305).Step();
        // The drag went from (800, 300) to (812, 305), so the look values are plain pixel
        // differences, with y counted upwards.
        Assert.Equal(12f, r.Map.lookX);
        Assert.Equal(5f, r.Map.lookY);
        // The finger is still down but has not moved. Look values are the movement of one frame
        // and do not add up.
        host.Step();
        Assert.Equal(0f, r.Map.lookX);
    }

    [Fact]
    public void A_touch_in_the_overlap_of_stick_and_look_area_both_steers_and_looks()
    {
        var (host, r) = Make();
        using var _ = host;
        // x = 384 lies in the left half that the stick accepts. The stick moves its origin there,
        // so the 40 pixels of drag that follow point straight right.
        host.Touch(0, 0.3f * W, 300).Step();
        host.Touch(0, 0.3f * W + 40, 300).Step();
        Assert.Equal(40f, r.Map.lookX);
        Assert.Equal(1f, r.Stick.outputXY.X, 1e-6f);
        // Looking reacted in the frame of the drag, but walking needs one more, because the record
        // takes the stick's output from the frame before.
        host.Step();
        Assert.Equal(1f, r.Map.moveX, 1e-6f);
    }

    [Fact]
    public void Touch_buttons_reach_the_record_in_the_frame_after_their_pass()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Touch(1, 1152, 0.3f * H).Step();
        Assert.True(r.Fire.isOverImage);
        // The button changes in the GUI passes, after the record for this frame has been filled.
        Assert.False(r.Map.fireHold);
        host.Step();
        Assert.True(r.Map.fireHold);
        // The fire button feeds fireModePress as well as fireHold.
        Assert.True(r.Map.fireModePress);
        host.Lift(1).Step();
        Assert.True(r.Map.fireHold);     // read before this frame's lift pass
        host.Step();
        Assert.False(r.Map.fireHold);
        Assert.False(r.Map.fireModePress);
    }

    [Theory]
    [InlineData("Scope", 0.5f)]
    [InlineData("Reload", 0.7f)]
    public void Scope_and_reload_buttons_drive_zoom_and_use(string which, float y)
    {
        var (host, r) = Make();
        using var _ = host;
        // The first step presses the button and the second lets the record read it.
        host.Touch(1, 1152, y * H).Step(2);
        Assert.Equal(which == "Scope", r.Map.zoomHold);
        Assert.Equal(which == "Reload", r.Map.useHold);
        // The reload button reaches useHold, and this field stays false for both buttons.
        Assert.False(r.Map.reloadPress);
    }

    [Fact]
    public void Next_and_previous_buttons_drive_the_item_selection()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Touch(1, 0.75f * W, 0.9f * H).Step(2);
        Assert.True(r.Map.selectNextPress);
        Assert.False(r.Map.selectPrevPress);
    }

    [Fact]
    public void A_missing_removed_or_buttonless_reference_reads_false()
    {
        var (host, r) = Make();
        using var _ = host;
        Assert.False(r.Map.getStatusOfButton(null));
        // The control's own object carries no button component, so there is no state to read.
        Assert.False(r.Map.getStatusOfButton(r.Map.Object));
        r.Fire.isOverImage = true;
        Assert.True(r.Map.getStatusOfButton(r.Fire.Object));
        // The flag on the button is still true, so the false that follows comes from the removal.
        // The control keeps its reference and must get through the next frame with it.
        host.World.Remove(r.Fire.Object);
        Assert.False(r.Map.getStatusOfButton(r.Fire.Object));
        host.Step();
        Assert.False(r.Map.fireHold);
    }

    [Theory]
    [InlineData("Jump", "jump")]
    [InlineData("Pause", "pause")]
    [InlineData("Select Weapon 0", "weap0")]
    [InlineData("Select Weapon 9", "weap9")]
    public void Named_buttons_fill_held_and_pressed_fields(string button, string field)
    {
        var (host, r) = Make();
        using var _ = host;
        host.Hold(button).Step();
        // The last arm catches every other label, so a new row in the data needs its own arm or it
        // will be checked against selectWeap9Press.
        bool Pressed() => field switch
        {
            "jump" => r.Map.jumpPress,
            "pause" => r.Map.pausePress,
            "weap0" => r.Map.selectWeap0Press,
            _ => r.Map.selectWeap9Press,
        };
        Assert.True(Pressed());
        if (field == "jump") Assert.True(r.Map.jumpHold);
        // The button is still held, so the press value falls while the hold value stays.
        host.Step();
        Assert.False(Pressed());
        if (field == "jump") Assert.True(r.Map.jumpHold);
    }

    [Fact]
    public void The_wheel_axis_and_the_input_acceleration()
    {
        var (host, r) = Make();
        using var _ = host;
        host.SetAxis("Mouse Scroll Wheel", -1f).Step();
        Assert.Equal(-1f, r.Map.mouseWheel);
        // Read after the step, with no frame in between, so the expected values use the same
        // smoothed time as the calls below.
        float dt = host.World.Time.SmoothDeltaTime;
        // The input is squared with its sign kept and scaled to 60 frames a second. With a
        // smoothed time of 1/60 s, 0.5 gives 0.25 and −1 gives −1.
        Assert.Equal(dt * 0.25f * 60f, r.Map.AccelerateInput(0.5f), 1e-6f);
        Assert.Equal(-dt * 60f, r.Map.AccelerateInput(-1f), 1e-6f);
    }

    [Fact]
    public void The_sound_source_of_the_object_named_Canvas_is_switched_on_every_frame()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Step();
        // Created after frames have already run without it, so the control has to find an object
        // that turns up late.
        var canvas = host.World.CreateObject("Canvas");
        var source = canvas.AddComponent<SoundSource>(s => { s.PlayOnEnable = false; s.Enabled = false; });
        host.Step();
        Assert.True(source.Enabled);
        // Switching the source off from elsewhere lasts only until the next frame, when the
        // control turns it on again.
        source.Enabled = false;
        host.Step();
        Assert.True(source.Enabled);
        host.World.Remove(source);
        host.Step(); // a Canvas without a sound source: nothing to do, the rest still runs
        host.Hold("Forward").Step();
        Assert.Equal(1f, r.Map.moveYButton);
    }

    [Fact]
    public void Without_a_stick_it_says_so_once_and_maps_the_rest()
    {
        var (host, r) = Make(withStick: false);
        using var _ = host;
        host.Hold("Forward").Step(3);
        // With no stick to add to it, the forward button alone makes up moveY.
        Assert.Equal(1f, r.Map.moveY);
        // Several frames have run by now, so a message written in each of them would show up more
        // than once.
        Assert.Single(host.Log.RecentTexts(), l => l.Contains("has no joystick"));
    }
}
