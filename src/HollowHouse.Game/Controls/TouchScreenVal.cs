using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Controls;

/// <summary>
/// A look area: turns finger drags inside <see cref="AreaTouch"/> into a delta. Not a component; the input
/// mapping owns one. Touches come bottom-origin; the points it keeps are top-origin (x, H − y), y downward.
/// </summary>
public sealed class TouchScreenVal
{
    /// <summary>The area in touch pixels (bottom-origin for the drag and direction queries); edges are inside.</summary>
    public AreaRect AreaTouch;
    private Vector2 controllerPositionTemp = Vector2.Zero;
    private Vector2 controllerPositionNext = Vector2.Zero;
    private int FingerID = -1;

    private readonly World world;

    public TouchScreenVal(World world, AreaRect position)
    {
        this.world = world;
        AreaTouch = position;
        FingerID = -1;
    }

    /// <summary>Finger followed by the drag query, −1 when none.</summary>
    public int TrackedFinger => FingerID;

    /// <summary>Whether the area counts as pressed this frame (tested in top-origin form).</summary>
    public bool OnTouchPress()
    {
        var input = world.Input;
        bool result = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var g = ScreenSpace.FlipY(t.Position, world.ScreenHeight);
            if (!AreaTouch.Contains(g)) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                case TouchPhase.Stationary:
                    result = true;
                    break;
                case TouchPhase.Ended:
                    result = false;
                    break;
            }
        }
        return result;
    }

    /// <summary>Unit direction of the movement of every finger in the area (y up), or (0, 0).</summary>
    public Vector2 OnTouchDirection(bool fixdrag)
    {
        var input = world.Input;
        var direction = Vector2.Zero;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (!AreaTouch.Contains(t.Position)) continue;
            controllerPositionNext = ScreenSpace.FlipY(t.Position, world.ScreenHeight);
            if (t.Phase == TouchPhase.Began)
            {
                controllerPositionTemp = controllerPositionNext;
                continue;
            }
            var d = controllerPositionNext - controllerPositionTemp;
            direction.X += d.X;
            direction.Y -= d.Y;
            if (fixdrag) controllerPositionTemp += (controllerPositionNext - controllerPositionTemp) * 0.5f;
        }
        float length = direction.Length();
        return length > 0.00001f ? direction / length : Vector2.Zero;
    }

    /// <summary>
    /// Movement of the tracked finger in pixels, top-origin (y positive downward): since the last query with
    /// <paramref name="fixdrag"/>, from the landing point without.
    /// </summary>
    public Vector2 OnDragDirection(bool fixdrag)
    {
        var input = world.Input;
        var result = Vector2.Zero;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (AreaTouch.Contains(t.Position))
            {
                if (t.Phase == TouchPhase.Began && FingerID == -1)
                {
                    if (InterfaceTouch.IsOnInterface(world, t.Position)) continue;
                    controllerPositionNext = ScreenSpace.FlipY(t.Position, world.ScreenHeight);
                    controllerPositionTemp = controllerPositionNext;
                    FingerID = t.FingerId;
                }
                else if (t.FingerId == FingerID)
                {
                    controllerPositionNext = ScreenSpace.FlipY(t.Position, world.ScreenHeight);
                    result = controllerPositionNext - controllerPositionTemp;
                    // An interpolation factor of 2, clamped to 1: the reference point catches up fully.
                    if (fixdrag) controllerPositionTemp = controllerPositionNext;
                }
            }
            if ((t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Cancelled) && t.FingerId == FingerID) FingerID = -1;
        }
        return result;
    }

    /// <summary>Draws the area (when <paramref name="bg"/>) and the two points; only during a GUI pass.</summary>
    public void Draw(Picture circle, bool bg)
    {
        var list = world.Drawing;
        if (bg) list.Picture(DrawLayer.ScreenTextures, new RectPx(AreaTouch.X, AreaTouch.Y, AreaTouch.Width, AreaTouch.Height), circle, Colour.White, 0f);
        list.Picture(DrawLayer.ScreenTextures, new RectPx(controllerPositionNext.X - 25f, controllerPositionNext.Y - 25f, 50f, 50f), circle, Colour.White, 0f);
        list.Picture(DrawLayer.ScreenTextures, new RectPx(controllerPositionTemp.X - 25f, controllerPositionTemp.Y - 25f, 50f, 50f), circle, Colour.White, 0f);
    }
}
