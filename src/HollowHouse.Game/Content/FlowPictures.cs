using HollowHouse.Engine.Interface;

namespace HollowHouse.Game.Content;

/// <summary>The small pictures of the level-selection flow: the sound toggle's two faces, the padlock and the offer ring.</summary>
public static class FlowPictures
{
    private const int Size = 64;

    /// <summary>A speaker; with sound off, crossed out in red.</summary>
    public static Picture Speaker(bool on) => new Picture(on ? "flow sound on" : "flow sound off", Size, Size).Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        bool box = u > 0.12f && u < 0.3f && v > 0.38f && v < 0.62f;
        bool cone = u >= 0.3f && u < 0.55f && MathF.Abs(v - 0.5f) < 0.12f + (u - 0.3f) * 1.2f;
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        bool wave = on && u > 0.6f && (MathF.Abs(r - 0.22f) < 0.03f || MathF.Abs(r - 0.34f) < 0.03f) && MathF.Abs(v - 0.5f) < 0.28f;
        bool cross = !on && u > 0.6f && u < 0.92f && (MathF.Abs((v - 0.5f) - (u - 0.76f)) < 0.045f || MathF.Abs((v - 0.5f) + (u - 0.76f)) < 0.045f)
            && MathF.Abs(v - 0.5f) < 0.17f;
        if (cross) return new Colour(0.9f, 0.15f, 0.12f);
        if (box || cone || wave) return new Colour(0.93f, 0.9f, 0.84f);
        return Colour.Clear;
    });

    /// <summary>A padlock for a locked level button.</summary>
    public static Picture Padlock() => new Picture("flow padlock", Size, Size).Fill((x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        bool body = u > 0.22f && u < 0.78f && v > 0.45f && v < 0.88f;
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.45f) * (v - 0.45f));
        bool shackle = v <= 0.45f && r > 0.17f && r < 0.25f;
        bool hole = MathF.Abs(u - 0.5f) < 0.05f && v > 0.6f && v < 0.75f;
        if (hole) return new Colour(0.1f, 0.08f, 0.05f);
        if (body) return new Colour(0.85f, 0.68f, 0.25f);
        if (shackle) return new Colour(0.7f, 0.7f, 0.72f);
        return Colour.Clear;
    });

    /// <summary>A ring: the offer's spinner, filled clockwise by its fill amount.</summary>
    public static Picture Ring() => new Picture("flow ring", Size, Size).Fill((x, y) =>
    {
        float u = x / (float)Size - 0.5f, v = y / (float)Size - 0.5f;
        float r = MathF.Sqrt(u * u + v * v);
        return r > 0.36f && r < 0.48f ? new Colour(1f, 0.82f, 0.3f) : Colour.Clear;
    });
}
