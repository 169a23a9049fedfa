using System.Numerics;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// A 2D picture drawn over the scene. Its object's local position gives the place in fractions of the screen
/// (x of the width, y of the height, z the depth) and its local scale the size in fractions of the screen;
/// the pixel inset then moves and grows it in pixels. Pixels count from the bottom-left corner, y up.
/// </summary>
public sealed class ScreenTexture : Component
{
    /// <summary>Pixel rectangle relative to the position: x, y, width, height.</summary>
    public RectPx PixelInset;

    /// <summary>Tint; alpha 0 is invisible.</summary>
    public Colour Colour = new(0.5f, 0.5f, 0.5f, 0.5f);

    public Picture? Picture;

    /// <summary>Tint 0.5 grey shows the picture as it is (doubling, as phone GUI textures did); set false for plain multiply.</summary>
    public bool DoubledTint = true;

    /// <summary>The drawn rectangle in pixels, origin bottom-left, y up.</summary>
    public RectPx ScreenRect(Vector2 screen)
    {
        var p = Placement.LocalPosition;
        var s = Placement.LocalScale;
        float w = s.X * screen.X, h = s.Y * screen.Y;
        return new RectPx(p.X * screen.X - w * 0.5f + PixelInset.X, p.Y * screen.Y - h * 0.5f + PixelInset.Y,
            w + PixelInset.Width, h + PixelInset.Height);
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on the drawn rectangle, edges included.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        var r = ScreenRect(World.ScreenSize);
        float x0 = MathF.Min(r.X, r.X + r.Width), x1 = MathF.Max(r.X, r.X + r.Width);
        float y0 = MathF.Min(r.Y, r.Y + r.Height), y1 = MathF.Max(r.Y, r.Y + r.Height);
        return screenPoint.X >= x0 && screenPoint.X <= x1 && screenPoint.Y >= y0 && screenPoint.Y <= y1;
    }

    protected override void OnGui(GuiPass pass)
    {
        if (pass.Kind != GuiPassKind.Repaint || Colour.A <= 0f) return;
        var screen = World.ScreenSize;
        var r = ScreenRect(screen);
        // Stored bottom-up; the draw list counts from the top.
        var top = ScreenSpace.FlipY(r, screen.Y);
        var tint = DoubledTint ? new Colour(MathF.Min(1f, Colour.R * 2f), MathF.Min(1f, Colour.G * 2f), MathF.Min(1f, Colour.B * 2f), MathF.Min(1f, Colour.A * 2f)) : Colour;
        if (Picture != null) World.Drawing.Picture(DrawLayer.ScreenTextures, top, Picture, tint, Placement.LocalPosition.Z);
        else World.Drawing.Rect(DrawLayer.ScreenTextures, top, tint, Placement.LocalPosition.Z);
    }
}
