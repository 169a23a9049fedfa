using HollowHouse.Engine.Interface;

namespace HollowHouse.Engine.Rendering;

/// <summary>Seeded noise for pictures made in code, so every run looks the same.</summary>
public static class PictureNoise
{
    /// <summary>Value noise from 0 to 1, tiling every <paramref name="period"/> cells.</summary>
    public static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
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
            sum += ValueNoise(u * cells, v * cells, cells, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    public static Picture Noise(int size = 128, int seed = 7, Colour? dark = null, Colour? light = null)
    {
        var lo = dark ?? new Colour(0.2f, 0.2f, 0.2f);
        var hi = light ?? new Colour(0.8f, 0.8f, 0.8f);
        return new Picture("noise", size, size).Fill((x, y) => Colour.Lerp(lo, hi, Fractal((float)x / size, (float)y / size, 4, seed)));
    }

    /// <summary>A value from 0 to 1 for a cell, repeating every <paramref name="period"/> cells when it is above 0.</summary>
    public static float Hash(int x, int y, int period, int seed)
    {
        if (period > 0)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
