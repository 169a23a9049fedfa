/*
 * Computes square surface pictures pixel by pixel from coordinates and a seed. Each picture method
 * scales the pixel position to fractions of the size, picks a base colour from stripes, boards,
 * tiles or blocks, and varies it with noise. Fractal layers ValueNoise, which blends Hash values
 * from the corners of a grid cell. No state is kept between calls, so equal arguments give equal
 * pictures.
 */
using HollowHouse.Engine.Interface;

namespace HollowHouse.Engine.Rendering;

/// <summary>The house's surfaces, made in code and seeded so every run looks the same: wood, wallpaper, tiles, stone, noise.</summary>
public static class ProceduralPictures
{
    /// <summary>Value noise from 0 to 1, tiling every <paramref name="period"/> cells.</summary>
    public static float ValueNoise(float x, float y, int period, int seed)
    {
        // Floor, unlike a plain cast, keeps fractions positive below zero: -0.25 gives cell -1 and
        // fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fractions so the slope is zero at cell edges, which hides the grid; 0.25
        // becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Several octaves of value noise, 0 to 1, tiling over the picture.</summary>
    public static float Fractal(float u, float v, int baseCells, int seed, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        int cells = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            // Passing the cell count as the period makes u = 1 hash like u = 0, so each octave
            // tiles.
            sum += ValueNoise(u * cells, v * cells, cells, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        // Four octaves weigh 0.9375 in total; dividing restores the 0 to 1 range. Zero octaves
        // would give NaN.
        return sum / norm;
    }

    public static Picture Noise(int size = 128, int seed = 7, Colour? dark = null, Colour? light = null)
    {
        var lo = dark ?? new Colour(0.2f, 0.2f, 0.2f);
        var hi = light ?? new Colour(0.8f, 0.8f, 0.8f);
        return new Picture("noise", size, size).Fill((x, y) => Colour.Lerp(lo, hi, Fractal((float)x / size, (float)y / size, 4, seed)));
    }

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
            // Noise shifts the sine's phase to bend the grain, and the board number in the seed
            // varies it between boards.
            float grain = MathF.Sin((inBoard * 9f + Fractal(u, v, 2, seed + board) * 6f) * MathF.PI);
            float t = 0.45f + 0.25f * grain + 0.3f * (Hash(board, 0, boards, seed) - 0.5f);
            var c = Colour.Lerp(dark, light, Math.Clamp(t, 0f, 1f));
            if (inBoard < 0.03f || inBoard > 0.97f) c = Colour.Lerp(c, Colour.Black, 0.6f);
            return c;
        });
    }

    /// <summary>Faded striped wallpaper with a small repeating motif.</summary>
    public static Picture Wallpaper(int size = 128, int seed = 3)
    {
        var baseColour = new Colour(0.52f, 0.47f, 0.38f);
        var stripe = new Colour(0.42f, 0.36f, 0.3f);
        return new Picture("wallpaper", size, size).Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            float s = MathF.Sin(u * 8f * MathF.PI);
            // The sine makes four cycles across the picture, so four stripes repeat without a
            // break.
            var c = s > 0.6f ? stripe : baseColour;
            float mu = u * 4f % 1f - 0.5f, mv = v * 4f % 1f - 0.5f;
            if (mu * mu + mv * mv < 0.02f) c = Colour.Lerp(c, new Colour(0.3f, 0.22f, 0.2f), 0.7f);
            float stain = Fractal(u, v, 3, seed);
            // Only noise above 0.55 stains, blending at most 0.675 of the way.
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
            // Grout covers only the low edges; the next tile, or the picture's repeat, closes the
            // other two.
            if (fu < 0.05f || fv < 0.05f) return grout;
            float shade = 0.7f + 0.15f * Hash(tu, tv, tilesAcross, seed) + 0.1f * Fractal(fu, fv, 2, seed + tu);
            // An even tilesAcross keeps the checkerboard alternating across the picture's repeat.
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
            // Odd rows shift by half a block, so upright joints don't line up.
            float bu = u * 2f + (row % 2) * 0.5f;
            float fu = bu % 1f, fv = v * 4f % 1f;
            float g = 0.35f + 0.3f * Fractal(u, v, 4, seed) + 0.1f * Hash((int)bu, row, 4, seed);
            if (fu < 0.03f || fv < 0.05f) g *= 0.45f;
            return new Colour(g, g * 0.98f, g * 0.95f);
        });
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        if (period > 0)
        {
            // The second modulo handles negatives: -1 with period 4 becomes 3.
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        // Relies on unchecked overflow wrapping; changing a constant alters every picture.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // A float holds 24 bits exactly, so both 0 and 1 can occur.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
