/*
 * Immutable colour value whose components are never clamped here, so out-of-range ones persist
 * until a consumer such as Picture.SetPixel limits them.
 */
namespace HollowHouse.Engine.Interface;

/// <summary>A colour with components from 0 to 1; alpha 0 is invisible.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public Colour WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1; 128 gives about 0.502.
    /// </summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Since t is unclamped, Black to White at 1.5 gives R, G and B of 1.5.
    /// </summary>
    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
