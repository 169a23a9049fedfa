using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// Which band of the 2D drawing an item is in; drawn in this order, over the 3D view. <see cref="View"/> is part of the
/// picture rather than of the interface (a soft effect over the whole view, under every widget): a host may draw it at
/// the 3D view's own resolution, with the view.
/// </summary>
public enum DrawLayer { View = -1, Canvas = 0, ScreenTextures = 1, Overlay = 2, Developer = 3 }

public enum TextAlign { Left, Center, Right }

public enum DrawKind { Rect, Picture, Text, RadialFill }

/// <summary>The face a text is drawn in: the body face of every panel, or the title's display face.</summary>
public enum FontFace : byte { Body, Display }

/// <summary>One thing to draw in screen pixels, origin top-left, y down (the drawing convention).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawLayer Layer;
    public float Depth;
    public RectPx Rect;
    public Colour Colour;
    public Picture? Picture;
    public string? Text;
    public float TextSize;
    public TextAlign Align;
    public FontFace Face;
    /// <summary>Part of a picture shown (0 to 1): from the left for Picture, clockwise from the top for RadialFill.</summary>
    public float Fill;
    internal int Order;
}

/// <summary>A rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct RectPx(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>
/// The 2D drawing of one frame: the canvas, screen textures and the services' overlays submit items during the
/// repaint pass; the host draws them over the 3D view, layer by layer, by depth, then in submission order.
/// </summary>
public sealed class ScreenDrawList
{
    private DrawItem[] items = new DrawItem[256];
    private int count;
    private bool sorted;

    public int Count => count;

    public ReadOnlySpan<DrawItem> Items
    {
        get
        {
            if (!sorted)
            {
                SortItems();
                sorted = true;
            }
            return new ReadOnlySpan<DrawItem>(items, 0, count);
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        sorted = true;
    }

    public void Rect(DrawLayer layer, RectPx rect, Colour colour, float depth = 0f) =>
        Add(new DrawItem { Kind = DrawKind.Rect, Layer = layer, Rect = rect, Colour = colour, Depth = depth, Fill = 1f });

    public void Picture(DrawLayer layer, RectPx rect, Picture picture, Colour tint, float depth = 0f, float fill = 1f) =>
        Add(new DrawItem { Kind = DrawKind.Picture, Layer = layer, Rect = rect, Picture = picture, Colour = tint, Depth = depth, Fill = fill });

    public void RadialFill(DrawLayer layer, RectPx rect, Picture? picture, Colour tint, float fill, float depth = 0f) =>
        Add(new DrawItem { Kind = DrawKind.RadialFill, Layer = layer, Rect = rect, Picture = picture, Colour = tint, Depth = depth, Fill = fill });

    /// <summary>Text in the rectangle, aligned horizontally and centred vertically.</summary>
    public void Text(DrawLayer layer, RectPx rect, string text, float size, Colour colour, TextAlign align = TextAlign.Left, float depth = 0f,
        FontFace face = FontFace.Body) =>
        Add(new DrawItem { Kind = DrawKind.Text, Layer = layer, Rect = rect, Text = text, TextSize = size, Colour = colour, Align = align, Depth = depth, Fill = 1f, Face = face });

    private void Add(DrawItem item)
    {
        if (item.Colour.A <= 0f) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Order = count;
        items[count++] = item;
        sorted = false;
    }

    /// <summary>Texts drawn this frame, for tests that read what is shown.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (ref readonly var i in Items) if (i.Kind == DrawKind.Text && i.Text != null) list.Add(i.Text);
        return list;
    }

    /// <summary>
    /// Insertion sort: the list arrives nearly in order (submission order within a layer) and a frame has few items.
    /// </summary>
    private void SortItems()
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static int Compare(in DrawItem a, in DrawItem b)
    {
        // As ints: an enum's CompareTo takes an object and boxes both sides.
        int c = ((int)a.Layer).CompareTo((int)b.Layer);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
