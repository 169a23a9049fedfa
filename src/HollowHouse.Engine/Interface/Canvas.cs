using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// The root of a set of widgets, laid out in a reference resolution (1280 × 720) and scaled to the window.
/// </summary>
/// <remarks>
/// One uniform scale for the whole canvas: s = (W / 1280)^(1 − m) · (H / 720)^m, with m the
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height, 0.5 the geometric middle). Widgets are
/// anchored to fractions of their parent's rectangle, so nothing is letterboxed: at the reference aspect the
/// layout is exact, elsewhere anchors spread with the window and sizes follow s.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 720);

    public Vector2 ReferenceSize = DefaultReferenceSize;

    /// <summary>0 scales with the window's width, 1 with its height, between them geometrically.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Pixels of the window per reference pixel.</summary>
    public float ScaleFor(Vector2 screen) => ScaleFor(screen, ReferenceSize, MatchWidthOrHeight);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float m = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log(screen.X / reference.X), logH = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(logW + (logH - logW) * m);
    }
}
