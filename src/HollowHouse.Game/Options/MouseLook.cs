using System.Numerics;
using HollowHouse.Engine;

namespace HollowHouse.Game.Options;

/// <summary>The captured mouse's motion as look-area drag pixels: times the sensitivity, the vertical flipped when inverted.</summary>
public static class MouseLook
{
    /// <summary>This frame's look motion in drag pixels (x right, y down); zero without the option or while input is blocked.</summary>
    public static Vector2 Delta(World world)
    {
        var d = world.Input.LookDelta;
        if (d == Vector2.Zero) return Vector2.Zero;
        var s = world.FindSystem<PlayerSettings>();
        if (s == null) return d;
        if (!s.MouseLook) return Vector2.Zero;
        return new Vector2(d.X * s.LookSensitivity, d.Y * s.LookSensitivity * (s.InvertLook ? -1f : 1f));
    }
}
