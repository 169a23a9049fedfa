using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Game.House;

/// <summary>The house's surfaces, made in code and seeded so every run looks the same.</summary>
public static class HousePictures
{
    /// <summary>Floor boards running along the picture's height, with grain and seams.</summary>
    public static Picture Wood(int size = 128, int seed = 11)
    {
        var dark = new Colour(0.28f, 0.17f, 0.09f);
        var light = new Colour(0.55f, 0.36f, 0.2f);
        const int boards = 4;
        return new Picture("wood", size, size).Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            int board = (int)(u * boards);
            float inBoard = u * boards - board;
            float grain = MathF.Sin((inBoard * 9f + PictureNoise.Fractal(u, v, 2, seed + board) * 6f) * MathF.PI);
            float t = 0.45f + 0.25f * grain + 0.3f * (PictureNoise.Hash(board, 0, boards, seed) - 0.5f);
            var c = Colour.Lerp(dark, light, Math.Clamp(t, 0f, 1f));
            if (inBoard < 0.03f || inBoard > 0.97f) c = Colour.Lerp(c, Colour.Black, 0.6f);
            return c;
        });
    }

    /// <summary>
    /// Faded striped wallpaper with a small repeating motif. Edges are shaded over about a texel, so the stripes and
    /// the motif stay smooth when the wall is seen from a few centimetres.
    /// </summary>
    public static Picture Wallpaper(int size = 128, int seed = 3)
    {
        var baseColour = new Colour(0.52f, 0.47f, 0.38f);
        var stripe = new Colour(0.42f, 0.36f, 0.3f);
        float texel = 1f / size;
        return new Picture("wallpaper", size, size).Fill((x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float s = MathF.Sin(u * 8f * MathF.PI);
            // sin' is at most 8π a picture: a texel of slope is 8π texel.
            var c = Colour.Lerp(baseColour, stripe, Smooth((s - 0.6f) / (8f * MathF.PI * texel) + 0.5f));
            float mu = u * 4f % 1f - 0.5f, mv = v * 4f % 1f - 0.5f;
            float r = MathF.Sqrt(mu * mu + mv * mv), edge = MathF.Sqrt(0.02f);
            c = Colour.Lerp(c, Colour.Lerp(c, new Colour(0.3f, 0.22f, 0.2f), 0.7f), Smooth((edge - r) / (4f * texel) + 0.5f));
            float stain = PictureNoise.Fractal(u, v, 3, seed);
            return Colour.Lerp(c, new Colour(0.25f, 0.22f, 0.15f), MathF.Max(0f, stain - 0.55f) * 1.5f);
        });
    }

    /// <summary>Square tiles with grout lines.</summary>
    public static Picture Tiles(int size = 128, int seed = 5, int tilesAcross = 4)
    {
        var grout = new Colour(0.3f, 0.3f, 0.28f);
        return new Picture("tiles", size, size).Fill((x, y) =>
        {
            float u = (float)x / size * tilesAcross, v = (float)y / size * tilesAcross;
            int tu = (int)u, tv = (int)v;
            float fu = u - tu, fv = v - tv;
            if (fu < 0.05f || fv < 0.05f) return grout;
            float shade = 0.7f + 0.15f * PictureNoise.Hash(tu, tv, tilesAcross, seed) + 0.1f * PictureNoise.Fractal(fu, fv, 2, seed + tu);
            return (tu + tv) % 2 == 0 ? new Colour(shade, shade, shade * 0.97f) : new Colour(shade * 0.35f, shade * 0.38f, shade * 0.4f);
        });
    }

    /// <summary>Rough grey stone blocks.</summary>
    public static Picture Stone(int size = 128, int seed = 9)
    {
        return new Picture("stone", size, size).Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            int row = (int)(v * 4);
            float bu = u * 2f + (row % 2) * 0.5f;
            float fu = bu % 1f, fv = v * 4f % 1f;
            float g = 0.35f + 0.3f * PictureNoise.Fractal(u, v, 4, seed) + 0.1f * PictureNoise.Hash((int)bu, row, 4, seed);
            if (fu < 0.03f || fv < 0.05f) g *= 0.45f;
            return new Colour(g, g * 0.98f, g * 0.95f);
        });
    }

    /// <summary>Floorboards: long planks with seams and a little grain; the grain runs whole periods over the picture, so repeats meet without a seam.</summary>
    public static Picture Boards() => new Picture("boards", 64, 64).Fill((x, y) =>
    {
        const float tau = MathF.Tau;
        int plank = y / 16;
        bool seam = y % 16 == 0 || (x + plank * 23) % 64 == 0;
        float grain = 0.85f + 0.15f * MathF.Sin(tau * (3f * x / 64f) + plank * 1.7f + 1.5f * MathF.Sin(tau * (2f * y / 64f)));
        float v = seam ? 0.45f : grain * (0.9f + 0.1f * (plank % 2));
        return new Colour(v, v, v);
    });

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
