using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Scenes;

/// <summary>The colours a set of screens draws its panels, buttons and text in.</summary>
internal readonly record struct WidgetLook(Colour Panel, Colour Button, Colour Pressed, Colour Ink);

/// <summary>Panels, buttons and labels, built the one way every screen of the game builds them, in a given look.</summary>
internal static class Widgets
{
    public static SceneObject Panel(in WidgetLook look, World world, SceneObject parent, string name, Vector2 offset, Vector2 size,
        Colour? colour = null, Picture? sprite = null)
    {
        var o = world.CreateObject(name, parent);
        var fill = colour ?? look.Panel;
        o.AddComponent<ImageWidget>(i =>
        {
            i.Position = offset;
            i.Size = size;
            i.Colour = fill;
            i.Sprite = sprite;
        });
        return o;
    }

    public static SceneObject Button(in WidgetLook look, World world, SceneObject parent, string name, string label, Vector2 offset, Vector2 size,
        Action onClick, float fontSize = 28f, Colour? colour = null)
    {
        var o = Panel(look, world, parent, name, offset, size, colour ?? look.Button);
        var pressed = look.Pressed;
        o.AddComponent<ButtonWidget>(b =>
        {
            b.Position = offset;
            b.Size = size;
            b.PressedColour = pressed;
            b.OnClick = onClick;
        });
        if (label.Length > 0) Label(look, world, o, name + " Label", label, Vector2.Zero, size, fontSize);
        return o;
    }

    public static TextWidget Label(in WidgetLook look, World world, SceneObject parent, string name, string text, Vector2 offset, Vector2 size,
        float fontSize, Colour? colour = null, TextAlign align = TextAlign.Center)
    {
        var ink = colour ?? look.Ink;
        return world.CreateObject(name, parent).AddComponent<TextWidget>(t =>
        {
            t.Position = offset;
            t.Size = size;
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Colour = ink;
        });
    }
}

/// <summary>Panels, buttons and labels of the level-selection flow's two scenes, in one look.</summary>
internal static class FlowWidgets
{
    public static readonly Colour PanelColour = new(0.04f, 0.03f, 0.05f, 0.85f);
    public static readonly Colour ButtonColour = new(0.24f, 0.1f, 0.08f, 0.95f);
    public static readonly Colour ButtonPressed = new(0.48f, 0.18f, 0.12f, 1f);
    public static readonly Colour Ink = new(0.93f, 0.9f, 0.84f);
    public static readonly Colour Gold = new(1f, 0.82f, 0.3f);
    private static readonly WidgetLook Look = new(PanelColour, ButtonColour, ButtonPressed, Ink);

    public static SceneObject Panel(World world, SceneObject parent, string name, Vector2 offset, Vector2 size, Colour? colour = null, Picture? sprite = null) =>
        Widgets.Panel(Look, world, parent, name, offset, size, colour, sprite);

    public static SceneObject Button(World world, SceneObject parent, string name, string label, Vector2 offset, Vector2 size, Action onClick,
        float fontSize = 28f, Colour? colour = null) =>
        Widgets.Button(Look, world, parent, name, label, offset, size, onClick, fontSize, colour);

    public static TextWidget Label(World world, SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize,
        Colour? colour = null, TextAlign align = TextAlign.Center) =>
        Widgets.Label(Look, world, parent, name, text, offset, size, fontSize, colour, align);

    /// <summary>A full-screen cover: the loading pictures. It takes every touch, so nothing under it is pressed.</summary>
    public static SceneObject Cover(World world, SceneObject canvas, string name, string text)
    {
        var o = CatchingTouches(Panel(world, canvas, name, Vector2.Zero, new Vector2(6000f, 6000f), new Colour(0.01f, 0.01f, 0.02f, 1f)));
        Label(world, o, name + " Text", text, Vector2.Zero, new Vector2(600f, 60f), 40f);
        return o;
    }

    /// <summary>Makes a panel's picture take the touches that land on it, away from the buttons drawn under it.</summary>
    public static SceneObject CatchingTouches(SceneObject panel)
    {
        panel.GetComponent<ImageWidget>()!.CatchesTouches = true;
        return panel;
    }

    /// <summary>
    /// Hangs a button (its picture and its press area alike) from a point of the window, in fractions of it, its
    /// offset then counted from there: a corner's button stays in its corner at every window shape.
    /// </summary>
    public static SceneObject HangFrom(SceneObject button, Vector2 anchor)
    {
        var components = button.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w) w.Anchor = anchor;
        return button;
    }
}
