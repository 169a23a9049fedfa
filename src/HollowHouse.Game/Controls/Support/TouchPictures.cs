using System.Numerics;
using HollowHouse.Engine.Interface;

namespace HollowHouse.Game.Controls.Support;

/// <summary>The touch controls' pictures, drawn in code: round buttons with a symbol, the stick's pad and thumb.</summary>
public static class TouchPictures
{
    public const int Size = 96;

    public enum Symbol { Flashlight, Scope, Use, Next, Previous }

    /// <summary>A round button; pressed is brighter and fuller.</summary>
    public static Picture Button(Symbol symbol, bool pressed)
    {
        var face = pressed ? new Colour(0.95f, 0.85f, 0.55f, 0.85f) : new Colour(0.2f, 0.2f, 0.22f, 0.45f);
        var ring = pressed ? new Colour(1f, 0.95f, 0.8f, 1f) : new Colour(0.85f, 0.85f, 0.85f, 0.7f);
        var mark = pressed ? new Colour(0.15f, 0.1f, 0.05f, 1f) : new Colour(0.95f, 0.95f, 0.95f, 0.9f);
        var name = $"{symbol} {(pressed ? "pressed" : "normal")}";
        return new Picture(name, Size, Size).Fill((x, y) =>
        {
            var p = Unit(x, y);
            float r = p.Length();
            var c = Colour.Clear;
            c = Over(c, face, Cover(0.94f - r));
            c = Over(c, ring, Cover(0.06f - MathF.Abs(r - 0.9f)));
            c = Over(c, mark, Cover(SymbolDistance(symbol, p)));
            return c;
        });
    }

    /// <summary>The stick's pad: a faint disc with a ring.</summary>
    public static Picture Pad() => new Picture("stick pad", Size, Size).Fill((x, y) =>
    {
        float r = Unit(x, y).Length();
        var c = Over(Colour.Clear, new Colour(0.15f, 0.15f, 0.17f, 0.35f), Cover(0.96f - r));
        return Over(c, new Colour(0.8f, 0.8f, 0.8f, 0.6f), Cover(0.04f - MathF.Abs(r - 0.92f)));
    });

    /// <summary>The stick's thumb: a lighter filled disc.</summary>
    public static Picture Thumb() => new Picture("stick thumb", Size, Size).Fill((x, y) =>
    {
        float r = Unit(x, y).Length();
        return Over(Colour.Clear, new Colour(0.85f, 0.85f, 0.85f, 0.75f), Cover(0.9f - r));
    });

    // Pixel centre as a point in [-1, 1]², y up.
    private static Vector2 Unit(int x, int y) =>
        new((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);

    // Positive inside; about one pixel of soft edge.
    private static float Cover(float signedDistance) => Math.Clamp(signedDistance * Size * 0.5f + 0.5f, 0f, 1f);

    private static Colour Over(Colour under, Colour over, float amount)
    {
        float a = over.A * amount;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Colour.Clear;
        return new Colour(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    /// <summary>Positive inside the symbol, in unit coordinates.</summary>
    private static float SymbolDistance(Symbol symbol, Vector2 p)
    {
        switch (symbol)
        {
            case Symbol.Flashlight:
            {
                // A torch pointing up-right: a body and a wider head.
                var q = Rotate(p, -MathF.PI / 4f);
                float body = Box(q - new Vector2(0f, -0.2f), new Vector2(0.11f, 0.3f));
                float head = Box(q - new Vector2(0f, 0.2f), new Vector2(0.2f, 0.12f));
                return MathF.Max(body, head);
            }
            case Symbol.Scope:
            {
                float ring = 0.05f - MathF.Abs(p.Length() - 0.42f);
                float cross = MathF.Max(Box(p, new Vector2(0.6f, 0.035f)), Box(p, new Vector2(0.035f, 0.6f)));
                return MathF.Max(ring, cross);
            }
            case Symbol.Use:
            {
                // An open hand: a palm and four fingers.
                float palm = Box(p - new Vector2(0f, -0.18f), new Vector2(0.24f, 0.2f));
                float fingers = -1f;
                for (int i = 0; i < 4; i++)
                    fingers = MathF.Max(fingers, Box(p - new Vector2(-0.18f + i * 0.12f, 0.2f), new Vector2(0.04f, 0.2f)));
                float thumb = Box(Rotate(p - new Vector2(-0.3f, -0.08f), 0.6f), new Vector2(0.05f, 0.15f));
                return MathF.Max(palm, MathF.Max(fingers, thumb));
            }
            case Symbol.Next:
                return Triangle(p, 1f);
            default:
                return Triangle(p, -1f);
        }
    }

    private static float Box(Vector2 p, Vector2 half) => MathF.Min(half.X - MathF.Abs(p.X), half.Y - MathF.Abs(p.Y));

    // A triangle pointing right (side 1) or left (side −1).
    private static float Triangle(Vector2 p, float side)
    {
        float x = p.X * side;
        float left = x + 0.3f;
        float slope = (0.4f - x) * 0.6f - MathF.Abs(p.Y) * 0.9f;
        return MathF.Min(left, slope) * 0.8f;
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
