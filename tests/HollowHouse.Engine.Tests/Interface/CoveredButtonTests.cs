using HollowHouse.Engine.Interface;

namespace HollowHouse.Engine.Tests.Interface;

/// <summary>A touch goes to the catching widget drawn on top where it begins, as a lock laid over a button takes its presses.</summary>
public class CoveredButtonTests
{
    public enum Cover { None, CatchingImage, PlainImage, HiddenCatchingImage, LaterButton, CatchingImageBelow }

    // The button covers x 100..300 and y (from the bottom) 570..620; the cover, when there is one, its left half.
    [Theory]
    [InlineData(Cover.None, 150f, true)]
    [InlineData(Cover.CatchingImage, 150f, false)]
    [InlineData(Cover.CatchingImage, 250f, true)]          // beside the cover the button still answers
    [InlineData(Cover.PlainImage, 150f, true)]             // a picture that does not catch touches lets them through
    [InlineData(Cover.HiddenCatchingImage, 150f, true)]
    [InlineData(Cover.LaterButton, 150f, false)]           // the button drawn on top is the one pressed
    [InlineData(Cover.CatchingImageBelow, 150f, true)]     // a lower depth draws below, whatever the order made
    public void A_press_goes_to_what_is_drawn_on_top(Cover cover, float x, bool buttonPressed)
    {
        int presses = 0, coverPresses = 0;
        using var host = TestWorld.Host(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = w.CreateObject("Button", canvas);
            o.AddComponent<ImageWidget>(i => i.PlaceTopLeft(100, 100, 200, 50));
            o.AddComponent<ButtonWidget>(b =>
            {
                b.PlaceTopLeft(100, 100, 200, 50);
                b.OnClick = () => presses++;
            });
            if (cover == Cover.None) return;
            var c = w.CreateObject("Cover", canvas);
            if (cover == Cover.LaterButton)
            {
                c.AddComponent<ButtonWidget>(b =>
                {
                    b.PlaceTopLeft(100, 100, 100, 50);
                    b.OnClick = () => coverPresses++;
                });
                return;
            }
            c.AddComponent<ImageWidget>(i =>
            {
                i.PlaceTopLeft(100, 100, 100, 50);
                i.CatchesTouches = cover != Cover.PlainImage;
                if (cover == Cover.CatchingImageBelow) i.Depth = -1f;
            });
            if (cover == Cover.HiddenCatchingImage) c.SetActive(false);
        });
        host.Step();
        host.Touch(0, x, 600).Step();
        host.Lift(0).Step();
        Assert.Equal(buttonPressed ? 1 : 0, presses);
        Assert.Equal(cover == Cover.LaterButton && !buttonPressed ? 1 : 0, coverPresses);
    }

    [Fact]
    public void A_cover_hidden_later_gives_the_button_back_its_presses()
    {
        int presses = 0;
        Engine.Scenes.SceneObject cover = null!;
        using var host = TestWorld.Host(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            w.CreateObject("Button", canvas).AddComponent<ButtonWidget>(b =>
            {
                b.PlaceTopLeft(100, 100, 200, 50);
                b.OnClick = () => presses++;
            });
            cover = w.CreateObject("Cover", canvas);
            cover.AddComponent<ImageWidget>(i =>
            {
                i.PlaceTopLeft(100, 100, 200, 50);
                i.CatchesTouches = true;
            });
        });
        host.Touch(0, 150, 600).Step();
        host.Lift(0).Step();
        Assert.Equal(0, presses);
        cover.SetActive(false);
        host.Touch(0, 150, 600).Step();
        host.Lift(0).Step();
        Assert.Equal(1, presses);
    }
}
