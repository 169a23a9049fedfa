using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// Where an overlay's panel is on the screen: its top-left corner in pixels and the pixels per reference pixel.
/// Rectangles are given in reference pixels from the panel's top-left corner, as a row is written in a layout.
/// </summary>
public readonly record struct OverlayLayout(Vector2 Screen, Vector2 Origin, float Scale, Vector2 PanelSize)
{
    /// <summary>A panel of <paramref name="panel"/> reference pixels centred and scaled as the canvas is; zero is the whole screen.</summary>
    public static OverlayLayout For(Vector2 screen, Vector2 panel, bool scaled)
    {
        float s = scaled ? Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f) : 1f;
        if (panel == Vector2.Zero) return new OverlayLayout(screen, Vector2.Zero, s, screen / s);
        if (!scaled) return new OverlayLayout(screen, Vector2.Zero, 1f, panel);
        return new OverlayLayout(screen, new Vector2((screen.X - panel.X * s) * 0.5f, (screen.Y - panel.Y * s) * 0.5f), s, panel);
    }

    /// <summary>A rectangle of the panel in screen pixels.</summary>
    public RectPx At(float x, float y, float width, float height) =>
        new(Origin.X + x * Scale, Origin.Y + y * Scale, width * Scale, height * Scale);

    public RectPx Panel => At(0f, 0f, PanelSize.X, PanelSize.Y);

    /// <summary>A screen point (drawing pixels) in the panel's reference pixels.</summary>
    public Vector2 ToPanel(Vector2 point) => (point - Origin) / Scale;
}

/// <summary>Draws an overlay in its layout: rectangles and texts in reference pixels of its panel.</summary>
public readonly struct OverlayPainter(ScreenDrawList list, OverlayLayout layout, DrawLayer layer)
{
    public OverlayLayout Layout => layout;
    public ScreenDrawList List => list;

    /// <summary>The whole screen in a colour (a shade behind the panel, or black).</summary>
    public void Shade(Colour colour) => list.Rect(layer, new RectPx(0, 0, layout.Screen.X, layout.Screen.Y), colour);

    /// <summary>The panel in a colour.</summary>
    public void Panel(Colour colour) => list.Rect(layer, layout.Panel, colour);

    public void Rect(float x, float y, float width, float height, Colour colour) => list.Rect(layer, layout.At(x, y, width, height), colour);

    /// <summary>A text of <paramref name="size"/> reference pixels, centred vertically in its rectangle.</summary>
    public void Text(float x, float y, float width, float height, string text, float size, Colour colour, TextAlign align = TextAlign.Left) =>
        list.Text(layer, layout.At(x, y, width, height), text, size * layout.Scale, colour, align);

    /// <summary>A button: its face and its label centred on it.</summary>
    public void Button(float x, float y, float width, float height, string label, float size, Colour face, Colour ink)
    {
        Rect(x, y, width, height, face);
        Text(x, y, width, height, label, size, ink, TextAlign.Center);
    }

    /// <summary>Rectangles and texts in screen pixels, for what is placed by the screen rather than the panel.</summary>
    public void ScreenRect(RectPx rect, Colour colour) => list.Rect(layer, rect, colour);

    public void ScreenText(RectPx rect, string text, float size, Colour colour, TextAlign align = TextAlign.Left) =>
        list.Text(layer, rect, text, size, colour, align);
}
