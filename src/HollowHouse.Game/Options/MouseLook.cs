using System.Numerics;
using HollowHouse.Engine;

namespace HollowHouse.Game.Options;

/// <summary>The captured mouse's motion as look-area drag pixels: times the sensitivity and the mouse's scale, the vertical flipped when inverted.</summary>
public static class MouseLook
{
    /// <summary>
    /// Drag pixels per mouse pixel at sensitivity 1: the view turns 0.2° a drag pixel (a finger's look), so the
    /// mouse turns 0.04° a pixel, 9000 pixels a full turn (about 29 cm at 800 CPI), as PC games do.
    /// </summary>
    public const float Scale = 0.2f;

    /// <summary>This frame's look motion in drag pixels (x right, y down); zero without the option or while input is blocked.</summary>
    public static Vector2 Delta(World world)
    {
        var d = world.Input.LookDelta;
        if (d == Vector2.Zero) return Vector2.Zero;
        var s = world.FindSystem<PlayerSettings>();
        if (s == null) return d * Scale;
        if (!s.MouseLook) return Vector2.Zero;
        float k = s.LookSensitivity * Scale;
        return new Vector2(d.X * k, d.Y * k * (s.InvertLook ? -1f : 1f));
    }
}
