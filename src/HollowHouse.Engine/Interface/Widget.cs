using System.Numerics;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// A rectangle of the interface placed like a phone canvas widget: an anchor point in fractions of the parent
/// widget's rectangle (the screen when there is none), an offset from it and a size in reference pixels, and a
/// pivot in fractions of its own size. Pixels count from the bottom-left corner, y up, as touches do.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Point of the parent's rectangle the widget hangs from: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    /// <summary>Point of the widget itself placed on the anchor: (0, 0) its bottom-left, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in reference pixels, y up.</summary>
    public Vector2 Position;

    /// <summary>Size in reference pixels.</summary>
    public Vector2 Size = new(100, 30);

    /// <summary>Drawn over the canvas items of a lower depth; equal depths draw in creation order.</summary>
    public float Depth;

    /// <summary>
    /// Takes the touches that begin on it, so a button drawn below it is not pressed (a lock over a level button).
    /// Buttons catch touches; images and texts only when this is set. Read when the widget is enabled.
    /// </summary>
    public bool CatchesTouches;

    /// <summary>Places the widget by its top-left corner in reference pixels measured from the screen's top-left.</summary>
    public void PlaceTopLeft(float x, float y, float width, float height)
    {
        Anchor = new Vector2(0f, 1f);
        Pivot = new Vector2(0f, 1f);
        Position = new Vector2(x, -y);
        Size = new Vector2(width, height);
    }

    /// <summary>The canvas scale in force for this widget.</summary>
    public float Scale(Vector2 screen)
    {
        var canvas = Object.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScaleFor(screen) : Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f);
    }

    /// <summary>Where the widget is on a screen of this size, in pixels from the bottom-left, y up.</summary>
    public RectPx ScreenRect(Vector2 screen) => ScreenRect(screen, Scale(screen));

    public RectPx ScreenRect() => ScreenRect(World.ScreenSize);

    private RectPx ScreenRect(Vector2 screen, float scale)
    {
        var parent = ParentWidget();
        var area = parent != null ? parent.ScreenRect(screen, scale) : new RectPx(0, 0, screen.X, screen.Y);
        float w = Size.X * scale, h = Size.Y * scale;
        float x = area.X + Anchor.X * area.Width + Position.X * scale - Pivot.X * w;
        float y = area.Y + Anchor.Y * area.Height + Position.Y * scale - Pivot.Y * h;
        return new RectPx(x, y, w, h);
    }

    private Widget? ParentWidget()
    {
        for (var o = Object.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() != null) return null;
            var w = o.GetComponent<Widget>();
            if (w != null) return w;
        }
        return null;
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on the widget.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var r = ScreenRect();
        return screenPoint.X >= r.X && screenPoint.X < r.X + r.Width && screenPoint.Y >= r.Y && screenPoint.Y < r.Y + r.Height;
    }

    /// <summary>The rectangle in the drawing's convention (top-left origin, y down).</summary>
    protected RectPx DrawRect(out float scale)
    {
        var screen = World.ScreenSize;
        scale = Scale(screen);
        var r = ScreenRect(screen, scale);
        return ScreenSpace.FlipY(r, screen.Y);
    }

    protected override void OnEnabled()
    {
        if (CatchesTouches) World.System<TouchTargets>().Add(this);
    }

    protected override void OnDisabled() => World.FindSystem<TouchTargets>()?.Remove(this);

    /// <summary>Whether this widget is drawn over the other: a higher depth, or the same depth and made later.</summary>
    internal bool IsDrawnOver(Widget other) =>
        Depth > other.Depth || (Depth == other.Depth && CreationIndex > other.CreationIndex);

    protected override void OnGui(GuiPass pass)
    {
        if (pass.Kind == GuiPassKind.Repaint) Draw(World.Drawing);
        else if (pass.Kind == GuiPassKind.Input && pass.EventIndex == 0) HandleTouches();
    }

    /// <summary>Submits the widget's items in the repaint pass.</summary>
    protected virtual void Draw(ScreenDrawList list) { }

    /// <summary>Reads the frame's touches once, in the first input pass.</summary>
    protected virtual void HandleTouches() { }
}
