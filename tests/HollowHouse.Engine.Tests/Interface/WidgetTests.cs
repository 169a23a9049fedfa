/*
 * Checks the geometry of the interface: where widgets and screen textures lie, what a point hits,
 * how a canvas scales and what reaches the draw list. Most tests build a small world with
 * TestWorld.Host and ask a widget directly; the drawing tests first run a step, which fills
 * World.Drawing. Two systems of coordinates meet here: ScreenRect and HitTest count y from the
 * bottom of the screen, while placements and draw items count it from the top.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;

namespace HollowHouse.Engine.Tests.Interface;

public class WidgetTests
{
    /// <summary>
    /// Values outside the range go to the nearer end. NaN has to become 0, which a plain Math.Clamp
    /// would not do, as it hands NaN back.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.0001f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(-0.0001f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float stored)
    {
        var image = new ImageWidget { FillAmount = set };
        Assert.Equal(stored, image.FillAmount);
    }

    [Theory]
    // Screen 1280 × 720; texture centred at (0.5, 0.5) with no scale, inset (−50, −20, 100, 40): x 590..690, y 340..380.
    [InlineData(590f, 340f, true)]
    [InlineData(690f, 380f, true)]
    [InlineData(640f, 360f, true)]
    [InlineData(589.9f, 360f, false)]
    [InlineData(690.1f, 360f, false)]
    [InlineData(640f, 339.9f, false)]
    [InlineData(640f, 380.1f, false)]
    public void Screen_texture_is_hit_within_its_pixel_inset_edges_included(float x, float y, bool hit)
    {
        ScreenTexture texture = null!;
        using var host = TestWorld.Host(w =>
        {
            var o = w.CreateObject("Pad");
            o.Placement.LocalPosition = new Vector3(0.5f, 0.5f, 0f);
            // With no scale the inset alone gives the size, and its x and y are offsets from the
            // centre: 640 − 50 = 590 on the left, 590 + 100 = 690 on the right.
            o.Placement.LocalScale = Vector3.Zero;
            texture = o.AddComponent<ScreenTexture>(t => t.PixelInset = new RectPx(-50, -20, 100, 40));
        });
        Assert.Equal(hit, texture.HitTest(new Vector2(x, y)));
    }

    [Fact]
    public void Screen_texture_with_scale_and_inset_is_hit_after_a_resize_where_it_is_now()
    {
        ScreenTexture texture = null!;
        using var host = TestWorld.Host(w =>
        {
            var o = w.CreateObject("Button");
            o.Placement.LocalPosition = new Vector3(0.25f, 0.75f, 0f);
            o.Placement.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            // A width and height of 0 add nothing to the scaled size; the x of 10 only shifts the
            // texture.
            texture = o.AddComponent<ScreenTexture>(t => t.PixelInset = new RectPx(10, 0, 0, 0));
        });
        // 1280 × 720: 128 × 72 centred on (320, 540), moved 10 right: x 266..394.
        Assert.True(texture.HitTest(new Vector2(390, 540)));
        // No step runs after the change, so HitTest must already answer for the new size.
        host.World.ScreenSize = new Vector2(640, 360);
        // 64 × 36 centred on (160, 270), moved 10 right: x 138..202.
        Assert.False(texture.HitTest(new Vector2(390, 540)));
        // Inside only because the inset stays 10 pixels in the smaller window: halved to 5, it
        // would put the right edge at 197.
        Assert.True(texture.HitTest(new Vector2(200, 270)));
        Assert.False(texture.HitTest(new Vector2(203, 270)));
    }

    /// <summary>
    /// The rows fit a reference size of 1280 × 720. At 2560 × 720 the width ratio is 2 and the
    /// height ratio 1: match 0 takes the width, match 1 the height, and 0.5 gives √(2 × 1) ≈
    /// 1.41421. At 640 × 360 both ratios are 0.5, so match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Canvas_scale_follows_width_height_or_their_geometric_middle(int w, int h, float match, float scale)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Child_widget_hangs_from_its_panel_and_both_scale_with_the_window()
    {
        TextWidget text = null!;
        using var host = TestWorld.Host(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = w.CreateObject("Panel", canvas);
            panel.AddComponent<ImageWidget>(i => i.PlaceTopLeft(40, 40, 400, 200));
            // The placement counts from the panel's top-left corner, so the offsets add up: 40 +
            // 20 across and 40 + 10 down.
            text = w.CreateObject("Text", panel).AddComponent<TextWidget>(t => t.PlaceTopLeft(20, 10, 100, 30));
        });
        // Top-left (60, 50) of a 1280 × 720 screen; bottom-left y = 720 − 50 − 30.
        Assert.Equal(new RectPx(60, 640, 100, 30), text.ScreenRect());
        // Half the size in both directions halves position and size alike, so x 60 becomes 30 and
        // y 640 becomes 320.
        host.World.ScreenSize = new Vector2(640, 360);
        Assert.Equal(new RectPx(30, 320, 50, 15), text.ScreenRect());
    }

    [Fact]
    public void Widgets_draw_in_the_repaint_pass_from_the_top_left()
    {
        using var host = TestWorld.Host(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            w.CreateObject("Panel", canvas).AddComponent<ImageWidget>(i =>
            {
                i.PlaceTopLeft(40, 40, 400, 200);
                i.Colour = Colour.Red;
            });
            w.CreateObject("Text", canvas).AddComponent<TextWidget>(t =>
            {
                t.PlaceTopLeft(60, 50, 100, 30);
                t.Text = "Hello";
                t.FontSize = 20f;
            });
        });
        host.World.ScreenSize = new Vector2(640, 360);
        // The draw list is filled during the step, so the size has to be set before it and the
        // items read after it.
        host.Step();
        var items = host.World.Drawing.Items.ToArray();
        Assert.Equal(2, items.Length);
        // The panel was made first and comes first. At scale 0.5 its placement (40, 40, 400, 200)
        // is halved, with y still counted from the top.
        Assert.Equal(new RectPx(20, 20, 200, 100), items[0].Rect);
        Assert.Equal(DrawKind.Text, items[1].Kind);
        // The font size scales with the canvas as well: 20 × 0.5.
        Assert.Equal(10f, items[1].TextSize);
        Assert.Equal(new RectPx(30, 25, 50, 15), items[1].Rect);
    }

    /// <summary>
    /// Horizontal cuts the rectangle itself, 400 × 0.25 = 100. None ignores the fill amount. Radial
    /// keeps the full rectangle and passes the fraction on in the item's Fill.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, DrawKind.Rect, 100f)]
    [InlineData(FillMethod.None, 0.25f, DrawKind.Rect, 400f)]
    [InlineData(FillMethod.Radial, 0.25f, DrawKind.RadialFill, 400f)]
    public void Fill_method_decides_what_part_is_drawn(FillMethod method, float fill, DrawKind kind, float width)
    {
        // The bar has no canvas above it, and its width of 400 reaches the draw list unscaled.
        using var host = TestWorld.Host(w => w.CreateObject("Bar").AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(0, 0, 400, 20);
            i.FillMethod = method;
            i.FillAmount = fill;
        }));
        host.Step();
        var item = Assert.Single(host.World.Drawing.Items.ToArray());
        Assert.Equal(kind, item.Kind);
        Assert.Equal(width, item.Rect.Width);
        if (kind == DrawKind.RadialFill) Assert.Equal(fill, item.Fill);
    }
}
