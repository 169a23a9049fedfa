using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Interface;

public class OverlayScreenTests
{
    /// <summary>A screen of a few lines: a 400 × 200 panel with one button at (20, 120), 160 × 60.</summary>
    private sealed class Probe(string name, int band = 0) : OverlayScreen
    {
        public int Presses, Escapes;
        public override bool BlocksInput => true;
        public override bool PausesGame => false;
        public override int Band => band;
        protected override Vector2 PanelSize => new(400f, 200f);

        public void Show() => ShowOnTop();
        public new void Hide() => base.Hide();

        protected override void Answer(World world, OverlayLayout layout)
        {
            if (Pressed(layout, 20f, 120f, 160f, 60f)) Presses++;
            if (world.Input.HostEscapePressed) Escapes++;
        }

        protected override void Paint(OverlayPainter p)
        {
            p.Panel(Colour.Black);
            p.Button(20f, 120f, 160f, 60f, name, 20f, Colour.Grey, Colour.White);
        }
    }

    private static HeadlessHost Host(out Probe a, out Probe b, out Probe ad)
    {
        var host = TestWorld.Host();
        host.Step();
        a = new Probe("a");
        b = new Probe("b");
        ad = new Probe("ad", band: 1);
        host.World.Overlays.AddRange([ad, a, b]);
        return host;
    }

    // The button's middle on a 1280 × 720 screen (the panel is centred at scale 1), in touch pixels (y up).
    private static void ClickButton(HeadlessHost host)
    {
        float x = 440f + 100f, y = 720f - (260f + 150f);
        host.Touch(0, x, y).Step();
        host.Lift(0).Step();
    }

    [Fact]
    public void The_screen_shown_last_answers_and_draws_on_top_within_its_band_and_the_others_wait()
    {
        using var host = Host(out var a, out var b, out var ad);
        ad.Show();
        b.Show();
        a.Show();
        host.Step();
        // a came last: it is on top of b, and the ad's band stays above both whatever the order.
        Assert.Equal([b, a, ad], host.World.Overlays.Where(o => o.IsShown).ToArray());
        ClickButton(host);
        host.Escape().Step();
        Assert.Equal((0, 0), (b.Presses, b.Escapes));
        // The ad above takes the input while it is up; gone, the last shown beneath answers.
        Assert.Equal((1, 1), (ad.Presses, ad.Escapes));
        ad.Hide();
        host.Step();
        ClickButton(host);
        host.Escape().Step();
        Assert.Equal((0, 0, 1, 1), (b.Presses, b.Escapes, a.Presses, a.Escapes));
        ad.Show();
        host.Step();
        Assert.Equal(["b", "a", "ad"], host.World.OverlayDrawing.Texts());
    }

    [Fact]
    public void A_press_in_the_frame_that_opened_the_screen_is_not_its_own_but_the_next_frames_is()
    {
        using var host = Host(out var a, out _, out _);
        // Opened by something in the frame (a button's click, a key): that frame's Escape belongs to the opener.
        var opener = host.World.CreateObject("Opener").AddComponent<OpenOnStep>(o => o.Screen = a);
        host.Escape().Step();
        Assert.True(a.IsShown);
        Assert.Equal(0, a.Escapes);
        host.Step();
        host.Escape().Step();
        Assert.Equal(1, a.Escapes);
        // Opened between frames (a test, a callback after the frame): the next frame's input is already new.
        using var between = Host(out var c, out _, out _);
        c.Show();
        between.Escape().Step();
        Assert.Equal(1, c.Escapes);
    }

    private sealed class OpenOnStep : HollowHouse.Engine.Scenes.Component
    {
        public Probe? Screen;
        protected override void Step()
        {
            if (Screen is { IsShown: false } s) s.Show();
        }
    }

    [Theory]
    [InlineData(1280, 720, 440f, 260f, 1f)]
    [InlineData(2560, 1440, 880f, 520f, 2f)]
    [InlineData(1280, 1440, 640f - 200f * 1.41421f, 720f - 100f * 1.41421f, 1.41421f)]
    public void The_panel_is_centred_and_scaled_as_the_canvas_is(float w, float h, float x, float y, float scale)
    {
        var l = OverlayLayout.For(new Vector2(w, h), new Vector2(400f, 200f), scaled: true);
        Assert.Equal(scale, l.Scale, 3);
        Assert.Equal(x, l.Origin.X, 1);
        Assert.Equal(y, l.Origin.Y, 1);
        var r = l.At(20f, 120f, 160f, 60f);
        Assert.Equal(new Vector2(20f, 120f), l.ToPanel(new Vector2(r.X, r.Y)), new Vector2EqualityComparer());
    }

    private sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
