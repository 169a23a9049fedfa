using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The gameplay screen's touch controls: the stick over the left half, the look area of the input mapping, and
/// five buttons on the right — fire (flashlight), scope (zoom), reload (use), next and previous item.
/// </summary>
public sealed class GameplayTouchLayout
{
    /// <summary>Virtual buttons that also press the touch buttons on the desktop.</summary>
    public const string FireBinding = "Fire", ScopeBinding = "Zoom", UseBinding = "Use", NextBinding = "Next Item", PreviousBinding = "Previous Item";

    public SceneObject Root = null!;
    public JoystickCircle Stick = null!;
    public ControllerGUIButton Fire = null!, Scope = null!, Reload = null!, Next = null!, Previous = null!;
    public InputControl Input = null!;

    /// <summary>Centres of the buttons in fractions of the screen (x of the width, y of the height).</summary>
    public static readonly Vector2 FireAt = new(0.945f, 0.22f), ScopeAt = new(0.945f, 0.42f), ReloadAt = new(0.945f, 0.62f),
        NextAt = new(0.82f, 0.95f), PreviousAt = new(0.72f, 0.95f);

    /// <summary>Builds the controls; call it before the player so the kit reads this frame's record.</summary>
    public static GameplayTouchLayout Build(World world)
    {
        var l = new GameplayTouchLayout();
        float aspect = world.ScreenWidth / world.ScreenHeight;
        l.Root = world.CreateObject("Touch Controls");

        var pad = world.CreateObject("Joystick", l.Root);
        pad.Placement.LocalPosition = new Vector3(0.15f, 0.25f, 0f);
        pad.Placement.LocalScale = new Vector3(0.16f, 0.16f * aspect, 1f);
        pad.AddComponent<ScreenTexture>(t => { t.Picture = TouchPictures.Pad(); t.DoubledTint = false; t.Colour = Colour.White; });
        var thumb = world.CreateObject("Joystick Thumb", pad);
        thumb.Placement.LocalPosition = new Vector3(0.15f, 0.25f, 0.1f);
        thumb.Placement.LocalScale = new Vector3(0.07f, 0.07f * aspect, 1f);
        thumb.AddComponent<ScreenTexture>(t => { t.Picture = TouchPictures.Thumb(); t.DoubledTint = false; t.Colour = Colour.White; });
        // Shown from the start, so the player sees where to put the thumb; the pad still jumps to where it lands.
        l.Stick = pad.AddComponent<JoystickCircle>(j => { j.isThumbAreaAlwaysVisible = true; j.isThumbFingerAlwaysVisible = true; });

        l.Fire = Button(world, l.Root, "Fire Button", FireAt, 0.065f, aspect, TouchPictures.Symbol.Flashlight, FireBinding);
        l.Scope = Button(world, l.Root, "Scope Button", ScopeAt, 0.065f, aspect, TouchPictures.Symbol.Scope, ScopeBinding);
        l.Reload = Button(world, l.Root, "Reload Button", ReloadAt, 0.065f, aspect, TouchPictures.Symbol.Use, UseBinding);
        ((BoundTouchButton)l.Reload).aimClickButton = GameBindings.AimClick;
        l.Next = Button(world, l.Root, "Next Weapon Button", NextAt, 0.05f, aspect, TouchPictures.Symbol.Next, NextBinding);
        l.Previous = Button(world, l.Root, "Previous Weapon Button", PreviousAt, 0.05f, aspect, TouchPictures.Symbol.Previous, PreviousBinding);

        l.Input = world.CreateObject("Input Control", l.Root).AddComponent<InputControl>(m =>
        {
            m.joystick = l.Stick;
            m.FireButton = l.Fire.Object;
            m.scopeButton = l.Scope.Object;
            m.reLoadButton = l.Reload.Object;
            m.nextWeaponButton = l.Next.Object;
            m.previousWeaponButton = l.Previous.Object;
        });
        return l;
    }

    private static ControllerGUIButton Button(World world, SceneObject root, string name, Vector2 at, float width, float aspect,
        TouchPictures.Symbol symbol, string binding)
    {
        var o = world.CreateObject(name, root);
        o.Placement.LocalPosition = new Vector3(at.X, at.Y, 0f);
        o.Placement.LocalScale = new Vector3(width, width * aspect, 1f);
        o.AddComponent<ScreenTexture>(t =>
        {
            t.Picture = TouchPictures.Button(symbol, pressed: false);
            t.DoubledTint = false;
            t.Colour = Colour.White;
        });
        return o.AddComponent<BoundTouchButton>(b =>
        {
            b.imageOver = TouchPictures.Button(symbol, pressed: true);
            b.virtualButton = binding;
        });
    }
}
