/*
 * Presses a ButtonWidget with scripted fingers in a headless world and counts its clicks. Make
 * builds a canvas holding one object with an image and a button over the same rectangle, and
 * returns the host, the button and a list that gains an entry per click. Input takes effect only
 * when the host steps, so a press needs a step with the finger down and another after the lift.
 * The calling test disposes the host.
 */
using HollowHouse.Engine.Interface;

namespace HollowHouse.Engine.Tests.Interface;

public class ButtonTests
{
    // The button: 200 × 50 with its top-left at (100, 100) of a 1280 × 720 screen: x 100..300, y (from the bottom) 570..620.
    private static (Testing.HeadlessHost Host, ButtonWidget Button, List<string> Clicks) Make()
    {
        ButtonWidget button = null!;
        var clicks = new List<string>();
        var host = TestWorld.Host(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = w.CreateObject("Button", canvas);
            // The image sits on the same object as the button, which is where the pressed-colour
            // test looks it up and where the button finds a picture to tint.
            o.AddComponent<ImageWidget>(i => i.PlaceTopLeft(100, 100, 200, 50));
            button = o.AddComponent<ButtonWidget>(b =>
            {
                b.PlaceTopLeft(100, 100, 200, 50);
                b.PressedColour = Colour.Red;
            });
            button.OnClick = () => clicks.Add("click");
        });
        return (host, button, clicks);
    }

    [Fact]
    public void Touch_that_begins_and_ends_on_the_button_presses_it_once_when_lifted()
    {
        var (host, button, clicks) = Make();
        using var _ = host;
        host.Touch(0, 150, 600).Step();
        Assert.True(button.IsHeld);
        Assert.Empty(clicks);
        // (290, 575) is still inside, 10 from the right edge and 5 from the bottom, so the press
        // lives on; three steps show that holding does not repeat the click.
        host.Touch(0, 290, 575).Step(3);
        Assert.Empty(clicks);
        host.Lift(0).Step();
        Assert.Equal(["click"], clicks);
        Assert.False(button.IsHeld);
        host.Step(3);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(150f, 600f, 350f, 600f)] // slides off to the right before lifting
    [InlineData(150f, 600f, 150f, 569f)] // just below the bottom edge
    [InlineData(350f, 600f, 150f, 600f)] // begins beside it, ends on it
    [InlineData(99f, 600f, 150f, 600f)]  // begins one pixel left of it
    public void Touch_that_does_not_both_begin_and_end_on_the_button_does_nothing(float x0, float y0, float x1, float y1)
    {
        var (host, button, clicks) = Make();
        using var _ = host;
        // A step of its own fixes where the finger begins; the next one moves it, so that begin
        // and end are judged at different points.
        host.Touch(0, x0, y0).Step();
        host.Touch(0, x1, y1).Step();
        host.Lift(0).Step();
        Assert.Empty(clicks);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Pressed_colour_shows_while_held_and_goes_back_after()
    {
        var (host, button, _) = Make();
        using var __ = host;
        var image = button.Object.GetComponent<ImageWidget>()!;
        // Read before the touch, because the held button overwrites the image's colour.
        var rest = image.Colour;
        host.Touch(0, 150, 600).Step();
        Assert.Equal(Colour.Red, image.Colour);
        // The finger leaves the button before it lifts, so the colour has to come back even when
        // the press ends without a click.
        host.Touch(0, 500, 600).Step();
        host.Lift(0).Step();
        Assert.Equal(rest, image.Colour);
    }

    [Fact]
    public void Second_finger_landing_on_a_held_button_does_not_press_it_again()
    {
        var (host, _, clicks) = Make();
        using var __ = host;
        host.Touch(0, 150, 600).Step();
        host.Touch(1, 200, 600).Step();
        // The press belongs to finger 0, which is still down, so lifting finger 1 over the button
        // gives no click.
        host.Lift(1).Step();
        Assert.Empty(clicks);
        host.Lift(0).Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void Button_that_cannot_be_used_ignores_a_press()
    {
        var (host, button, clicks) = Make();
        using var _ = host;
        button.Interactable = false;
        host.Touch(0, 150, 600).Step();
        host.Lift(0).Step();
        Assert.Empty(clicks);
    }
}
