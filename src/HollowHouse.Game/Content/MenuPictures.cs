using HollowHouse.Engine.Interface;

namespace HollowHouse.Game.Content;

/// <summary>The main menu's pictures, drawn in code: the padlock over a locked level and the two sound-button faces.</summary>
public static class MenuPictures
{
    private static readonly Colour Ink = new(0.92f, 0.89f, 0.82f);

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Picture Padlock(int size = 64) => new Picture("padlock", size, size).Fill((x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        bool body = u >= 0.2f && u <= 0.8f && v >= 0.45f && v <= 0.9f;
        float dx = u - 0.5f, dy = v - 0.45f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool shackle = v <= 0.45f && r >= 0.17f && r <= 0.25f;
        float kx = u - 0.5f, ky = v - 0.62f;
        bool keyhole = (kx * kx + ky * ky <= 0.006f) || (MathF.Abs(kx) <= 0.03f && v >= 0.62f && v <= 0.78f);
        return (body && !keyhole) || shackle ? Ink : Colour.Clear;
    });

    /// <summary>A speaker with sound waves (sound on) or with a cross beside it (sound off).</summary>
    public static Picture Speaker(bool on, int size = 96) => new Picture(on ? "sound on" : "sound off", size, size).Fill((x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        float dy = MathF.Abs(v - 0.5f);
        bool box = u >= 0.12f && u <= 0.3f && dy <= 0.12f;
        bool cone = u > 0.3f && u <= 0.52f && dy <= 0.12f + (u - 0.3f) * 1.2f;
        if (box || cone) return Ink;
        if (on)
        {
            float cx = u - 0.46f, r = MathF.Sqrt(cx * cx + (v - 0.5f) * (v - 0.5f));
            bool right = u > 0.56f && MathF.Abs(v - 0.5f) < (u - 0.46f) * 1.1f;
            bool wave = (r is >= 0.16f and <= 0.2f) || (r is >= 0.27f and <= 0.31f) || (r is >= 0.38f and <= 0.42f);
            return right && wave ? Ink : Colour.Clear;
        }
        float a = u - 0.76f, b = v - 0.5f;
        bool cross = MathF.Abs(a) <= 0.15f && MathF.Abs(b) <= 0.15f && (MathF.Abs(a - b) <= 0.035f || MathF.Abs(a + b) <= 0.035f);
        return cross ? new Colour(0.9f, 0.35f, 0.3f) : Colour.Clear;
    });
}
