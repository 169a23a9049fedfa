using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The gameplay screen's look, in one place: dark cards with a dried-blood edge over a dimmed house, pale titles,
/// buttons that darken red while held. Sizes are reference pixels of the 1280 × 720 canvas.
/// </summary>
public sealed class PanelKit
{
    public static readonly Colour DimColour = new(0f, 0f, 0.01f, 0.62f);
    public static readonly Colour EdgeColour = new(0.36f, 0.06f, 0.06f);
    // Opaque: a card over another shows nothing of the one beneath.
    public static readonly Colour FaceColour = new(0.055f, 0.05f, 0.065f, 1f);
    public static readonly Colour TitleColour = new(0.88f, 0.84f, 0.78f);
    public static readonly Colour TextColour = new(0.78f, 0.75f, 0.7f);
    public static readonly Colour AccentColour = new(0.8f, 0.22f, 0.18f);
    public static readonly Colour PrimaryColour = new(0.34f, 0.07f, 0.07f), PrimaryPressed = new(0.56f, 0.12f, 0.1f);
    public static readonly Colour ButtonColour = new(0.15f, 0.13f, 0.14f), ButtonPressed = new(0.32f, 0.1f, 0.1f);
    public static readonly Colour TrackColour = new(0.12f, 0.1f, 0.1f), ProgressColour = new(0.75f, 0.16f, 0.12f);

    private const float Edge = 3f;

    private readonly World world;

    internal PanelKit(World world, SceneObject canvasObject)
    {
        this.world = world;
        CanvasObject = canvasObject;
    }

    public SceneObject CanvasObject { get; }

    /// <summary>A panel: <see cref="Root"/> is shown and hidden; <see cref="Card"/> holds what is on it.</summary>
    public readonly record struct CardParts(SceneObject Root, SceneObject Card);

    /// <summary>
    /// A card of <paramref name="size"/> hung by its own point <paramref name="anchor"/> from the same point of the screen
    /// (the centre when not given), moved by <paramref name="offset"/> (y up), over a dimmed screen if asked.
    /// </summary>
    public CardParts Card(SceneObject parent, string name, Vector2 size, Vector2 offset, bool dim = true, Vector2? anchor = null)
    {
        var root = world.CreateObject(name, parent);
        if (dim)
        {
            // Far larger than any window, so the dimming covers every size and shape of screen.
            world.CreateObject(name + " Dim", root).AddComponent<ImageWidget>(i =>
            {
                i.Size = new Vector2(8000f, 8000f);
                i.Colour = DimColour;
            });
        }
        var card = world.CreateObject(name + " Card", root);
        card.AddComponent<ImageWidget>(i =>
        {
            i.Anchor = i.Pivot = anchor ?? new Vector2(0.5f, 0.5f);
            i.Position = offset;
            i.Size = size;
            i.Colour = EdgeColour;
        });
        world.CreateObject(name + " Face", card).AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(Edge, Edge, size.X - 2f * Edge, size.Y - 2f * Edge);
            i.Colour = FaceColour;
        });
        world.CreateObject(name + " Rule", card).AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(Edge, Edge, size.X - 2f * Edge, 4f);
            i.Colour = EdgeColour;
        });
        return new CardParts(root, card);
    }

    /// <summary>A title across the card, its top <paramref name="top"/> below the card's top.</summary>
    public TextWidget Title(SceneObject card, string text, float top) => Line(card, text, top, 40f, TitleColour);

    /// <summary>A centred line across the card.</summary>
    public TextWidget Line(SceneObject card, string text, float top, float size = 24f, Colour? colour = null)
    {
        float width = card.GetComponent<ImageWidget>()?.Size.X ?? 600f;
        var t = Label(card, card.Name + " Text", text, size, TextAlign.Center, colour ?? TextColour);
        t.PlaceTopLeft(12f, top, width - 24f, size * 1.5f);
        return t;
    }

    public TextWidget Label(SceneObject parent, string name, string text, float size, TextAlign align, Colour colour) =>
        world.CreateObject(name, parent).AddComponent<TextWidget>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Colour = colour;
        });

    /// <summary>A button at <paramref name="rect"/> (reference pixels from the parent's top-left) that runs <paramref name="onClick"/>.</summary>
    public SceneObject Button(SceneObject parent, string name, string label, RectPx rect, Action onClick, bool primary = true)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(rect.X, rect.Y, rect.Width, rect.Height);
            i.Colour = primary ? PrimaryColour : ButtonColour;
        });
        o.AddComponent<ButtonWidget>(b =>
        {
            b.PlaceTopLeft(rect.X, rect.Y, rect.Width, rect.Height);
            b.PressedColour = primary ? PrimaryPressed : ButtonPressed;
            b.OnClick = onClick;
        });
        // A thin lighter top edge gives the button some relief against the card.
        world.CreateObject(name + " Edge", o).AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(0f, 0f, rect.Width, 2f);
            i.Colour = primary ? AccentColour.WithAlpha(0.6f) : new Colour(0.3f, 0.28f, 0.28f);
        });
        var text = Label(o, name + " Label", label, MathF.Min(28f, rect.Height * 0.45f), TextAlign.Center, TitleColour);
        text.PlaceTopLeft(0f, 0f, rect.Width, rect.Height);
        return o;
    }

    /// <summary>Draws every widget under <paramref name="root"/> at <paramref name="depth"/>: a card the design shows over another's dimming.</summary>
    public static void DrawOver(SceneObject root, float depth)
    {
        var widgets = new List<Widget>();
        root.GetComponentsInChildren(widgets, includeHidden: true);
        foreach (var w in widgets) w.Depth = depth;
    }

    /// <summary>A bar that fills from the left as its fill amount goes from 0 to 1; returns the fill.</summary>
    public ImageWidget ProgressBar(SceneObject parent, string name, RectPx rect)
    {
        var track = world.CreateObject(name + " Track", parent);
        track.AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(rect.X, rect.Y, rect.Width, rect.Height);
            i.Colour = TrackColour;
        });
        return world.CreateObject(name, track).AddComponent<ImageWidget>(i =>
        {
            i.PlaceTopLeft(0f, 0f, rect.Width, rect.Height);
            i.Colour = ProgressColour;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
    }
}
