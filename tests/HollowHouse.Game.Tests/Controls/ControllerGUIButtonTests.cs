/*
 * Checks how a touch button turns fingers into messages and a pressed look. Each test builds a
 * one-button scene through Make, drives the host frame by frame with tracked or raw touches, then
 * reads the MessageLog, the isOverImage flag and the picture on show. Messages are sent per GUI
 * pass and not per frame, so expected lists depend on how many passes a frame has. Tests that care
 * about one phase clear the log first, because it keeps growing over the life of the scene.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Controls;
using static HollowHouse.Game.Tests.Controls.ControlsScene;

namespace HollowHouse.Game.Tests.Controls;

public class ControllerGUIButtonTests
{
    /// <summary>
    /// The log is created before the button because the button needs it as its target. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    private static (HollowHouse.Engine.Testing.HeadlessHost Host, ControllerGUIButton Button, MessageLog Log) Make(bool withOver = true, bool withNormal = true)
    {
        ControllerGUIButton b = null!;
        MessageLog log = null!;
        var host = Host(w =>
        {
            log = w.CreateObject("Target").AddComponent<MessageLog>();
            b = Button(w, withOver: withOver, withNormal: withNormal, target: log);
        });
        return (host, b, log);
    }

    private static Picture? Shown(ControllerGUIButton b) => b.Object.GetComponent<ScreenTexture>()!.Picture;

    [Fact]
    public void Landing_sends_down_in_the_first_pass_and_continue_in_every_later_pass_of_the_frame()
    {
        var (host, b, log) = Make();
        using var _ = host;
        // Layout, one input pass for the touch that began, repaint: three passes.
        host.Touch(0, 1152, 360).Step();
        Assert.Equal(["Down", "Continue", "Continue"], log.Seen);
        Assert.True(b.isOverImage);
        Assert.Same(b.imageOver, Shown(b));

        log.Seen.Clear();
        host.Step(); // resting finger: no input event, two passes
        Assert.Equal(["Continue", "Continue"], log.Seen);
    }

    [Fact]
    public void Lifting_on_the_button_sends_up_inside_once_and_frees_it()
    {
        // The normal picture is fetched before the touch, so the check after the lift can ask for
        // the very same object and not just a similar one.
        var (host, b, log) = Make();
        using var _ = host;
        var normal = Shown(b);
        host.Touch(0, 1152, 360).Step();
        log.Seen.Clear();
        host.Lift(0).Step();
        // One entry although the frame has several passes: the first pass that sees the lift frees
        // the finger, and the later ones find no holder.
        Assert.Equal(["UpInside"], log.Seen);
        Assert.False(b.isOverImage);
        Assert.Same(normal, Shown(b));
        Assert.Equal(-1, b.HoldingFingerId);
    }

    [Fact]
    public void Sliding_off_sends_up_outside_once_and_sliding_back_does_nothing_until_a_new_touch()
    {
        var (host, b, log) = Make();
        using var _ = host;
        host.Touch(0, 1152, 360).Step();
        log.Seen.Clear();
        // x = 900 lies left of the button's edge at 1088, so the holding finger has left while
        // still down.
        host.Touch(0, 900, 360).Step();
        Assert.Equal(["UpOutside"], log.Seen);
        Assert.False(b.isOverImage);

        host.Touch(0, 1152, 360).Step(3);
        Assert.Equal(["UpOutside"], log.Seen);
        Assert.False(b.isOverImage);

        host.Lift(0).Step(2);
        host.Touch(0, 1150, 350).Step();
        Assert.True(b.isOverImage);
        // Index 1, because the log still holds "UpOutside" at index 0 and the lift of the
        // unattached finger added nothing.
        Assert.Equal("Down", log.Seen[1]);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Cancelled)]
    public void A_holding_finger_that_ends_off_the_button_sends_up_outside(TouchPhase phase)
    {
        var (host, b, log) = Make();
        using var _ = host;
        // Raw frames let the finger end at a new position straight after the frame in which it
        // landed, with no move reported between them.
        RawFrame(host, T(0, TouchPhase.Began, 1152, 360));
        log.Seen.Clear();
        RawFrame(host, T(0, phase, 100, 100));
        Assert.Equal(["UpOutside"], log.Seen);
        Assert.False(b.isOverImage);
    }

    [Fact]
    public void A_cancelled_touch_on_the_button_counts_as_a_lift_inside()
    {
        var (host, _, log) = Make();
        using var h = host;
        RawFrame(host, T(0, TouchPhase.Began, 1152, 360));
        log.Seen.Clear();
        RawFrame(host, T(0, TouchPhase.Cancelled, 1152, 360));
        Assert.Equal(["UpInside"], log.Seen);
    }

    [Fact]
    public void A_finger_that_slides_on_from_elsewhere_never_takes_the_button()
    {
        var (host, b, log) = Make();
        using var _ = host;
        // The touch begins 188 pixels left of the button, so by the time it arrives its beginning
        // is past and it cannot become the holder.
        host.Touch(0, 900, 360).Step();
        host.Touch(0, 1152, 360).Step(3);
        Assert.Empty(log.Seen);
        Assert.False(b.isOverImage);
    }

    [Fact]
    public void A_second_finger_on_a_held_button_is_ignored_and_its_lift_sends_nothing()
    {
        var (host, b, log) = Make();
        using var _ = host;
        host.Touch(0, 1152, 360).Step();
        log.Seen.Clear();
        host.Touch(1, 1160, 370).Step();
        // Finger 1 lands inside the rectangle too, and its beginning adds an input pass. That
        // makes three passes, each reporting the hold of finger 0.
        Assert.Equal(["Continue", "Continue", "Continue"], log.Seen);
        log.Seen.Clear();
        host.Lift(1).Step();
        Assert.DoesNotContain("UpInside", log.Seen);
        Assert.DoesNotContain("UpOutside", log.Seen);
        Assert.True(b.isOverImage);
        Assert.Equal(0, b.HoldingFingerId);
    }

    [Fact]
    public void Without_an_over_picture_the_messages_go_but_the_button_never_reports_pressed()
    {
        var (host, b, log) = Make(withOver: false);
        using var _ = host;
        host.Touch(0, 1152, 360).Step();
        Assert.Equal("Down", log.Seen[0]);
        Assert.False(b.isOverImage);
    }

    [Fact]
    public void Without_a_normal_picture_the_pressed_state_outlives_the_release()
    {
        // Here the button's texture starts with no picture. The release is still announced, but
        // with nothing to change back to, both flag and over picture stay.
        var (host, b, log) = Make(withNormal: false);
        using var _ = host;
        host.Touch(0, 1152, 360).Step();
        host.Lift(0).Step();
        Assert.Contains("UpInside", log.Seen);
        Assert.True(b.isOverImage);
        Assert.Same(b.imageOver, Shown(b));
    }

    [Fact]
    public void Touching_elsewhere_resets_the_button_in_every_pass_without_a_message()
    {
        var (host, b, log) = Make();
        using var _ = host;
        // Set by hand so that there is a pressed state to clear. No finger holds the button, which
        // is why no release message goes with the reset.
        b.isOverImage = true;
        host.Touch(0, 300, 300).Step(2);
        Assert.False(b.isOverImage);
        Assert.Empty(log.Seen);
    }

    [Fact]
    public void With_no_target_or_empty_names_nothing_is_sent_and_the_state_still_changes()
    {
        ControllerGUIButton b = null!;
        // The four message names are filled in, but there is no component to receive them.
        using var host = Host(w => b = Button(w, target: null));
        host.Touch(0, 1152, 360).Step();
        Assert.True(b.isOverImage);
        host.Lift(0).Step();
        Assert.False(b.isOverImage);
    }
}
