using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// A column of equal rows in an overlay's panel, longer than the room it has: which row is chosen, which rows are in
/// view, scrolling by the wheel, the keys (the chosen row is kept in view) or a drag, and the bar that shows how much
/// more there is. Rows are placed from <see cref="Top"/> down, <see cref="RowHeight"/> apart (reference pixels).
/// </summary>
public sealed class RowScroll(float left, float top, float width, float rowHeight, int visible)
{
    private float dragFrom;
    private bool dragging;

    public float Left { get; } = left;
    public float Top { get; } = top;
    public float Width { get; } = width;
    public float RowHeight { get; } = rowHeight;
    public int Visible { get; } = visible;

    /// <summary>Rows in the list now.</summary>
    public int Count { get; set; }

    /// <summary>The first row in view.</summary>
    public int First { get; private set; }

    public int Selected { get; private set; }

    /// <summary>The finger moved the list in this press: its release is no click.</summary>
    public bool Dragged { get; private set; }

    public bool MoreAbove => First > 0;
    public bool MoreBelow => First + Visible < Count;

    public void Reset()
    {
        First = Selected = 0;
        dragging = Dragged = false;
    }

    /// <summary>Chooses a row (wrapping) and keeps it in view.</summary>
    public void Select(int row)
    {
        if (Count == 0) return;
        Selected = ((row % Count) + Count) % Count;
        if (Selected < First) First = Selected;
        else if (Selected >= First + Visible) First = Selected - Visible + 1;
    }

    public void ScrollBy(int rows) => First = Math.Clamp(First + rows, 0, Math.Max(0, Count - Visible));

    /// <summary>Where the v-th row in view is, in reference pixels of the panel.</summary>
    public float RowY(int inView) => Top + inView * RowHeight;

    /// <summary>The row under a point of the panel (reference pixels), or −1.</summary>
    public int RowAt(Vector2 panelPoint)
    {
        if (panelPoint.X < Left || panelPoint.X >= Left + Width || panelPoint.Y < Top) return -1;
        int v = (int)((panelPoint.Y - Top) / RowHeight);
        return v < Visible && First + v < Count ? First + v : -1;
    }

    /// <summary>Follows a finger held on the list: dragged up or down by a row or more, the list moves with it.</summary>
    public void Follow(OverlayPointer pointer, in OverlayLayout layout)
    {
        if (!pointer.IsDown)
        {
            if (!pointer.Released) Dragged = false;
            dragging = false;
            return;
        }
        var at = layout.ToPanel(pointer.At);
        if (!dragging)
        {
            dragging = true;
            Dragged = false;
            dragFrom = at.Y;
            if (RowAt(layout.ToPanel(pointer.DownAt)) < 0) dragging = false;
            return;
        }
        int rows = (int)((dragFrom - at.Y) / RowHeight);
        if (rows == 0) return;
        ScrollBy(rows);
        dragFrom -= rows * RowHeight;
        Dragged = true;
    }

    private static readonly Colour Track = new(0.2f, 0.2f, 0.22f, 1f);
    private static readonly Colour Thumb = new(0.75f, 0.62f, 0.45f, 1f);

    /// <summary>The bar at the right of the rows, its thumb the part in view; nothing when every row fits.</summary>
    public void PaintBar(OverlayPainter p)
    {
        if (Count <= Visible) return;
        float height = Visible * RowHeight, x = Left + Width + 6f;
        p.Rect(x, Top, 8f, height, Track);
        float thumb = MathF.Max(20f, height * Visible / Count);
        float y = Top + (height - thumb) * First / Math.Max(1, Count - Visible);
        p.Rect(x, y, 8f, thumb, Thumb);
    }
}
