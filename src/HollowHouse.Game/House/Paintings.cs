using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// A painting in a gilt frame hung on the wall beside a plan cell (`Y`), at eye height: one of the house's few
/// pictures (a portrait, a landscape, a vase of flowers, a ship at sea), chosen by the cell, so a hall can be known by
/// its painting. Nothing to walk into: it hangs flat against the wall.
/// </summary>
public static class Paintings
{
    public const float Size = 0.6f, HangHeight = 1.55f;

    /// <summary>The subjects the house's paintings show.</summary>
    public static readonly IReadOnlyList<string> Subjects = ["portrait", "landscape", "flowers", "ship"];

    private static readonly Material Gilt = new() { Colour = new Colour(0.62f, 0.47f, 0.2f), Emission = new Colour(0.05f, 0.035f, 0.01f) };
    private static readonly Dictionary<int, Material> canvases = new();
    private static readonly object gate = new();

    /// <summary>
    /// Hangs a painting of subject <paramref name="subject"/> (wrapped into the list) on the wall behind the cell at
    /// <paramref name="floorCentre"/>, the cell's back turned to that wall by <paramref name="yaw"/> (as furniture is).
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector3 floorCentre, float yaw, int subject)
    {
        var root = Parts.Pivot(parent, "Painting", floorCentre);
        root.Placement.LocalRotation = Placement.FromEuler(0f, yaw, 0f);
        // The cell's back is at −z, where the wall's face stands half a metre off.
        var hang = Parts.Pivot(root, "Canvas Frame", new Vector3(0f, HangHeight, -0.48f));
        const float bar = 0.06f, depth = 0.035f, half = Size * 0.5f;
        Parts.Box(hang, "Canvas", new Vector3(0f, 0f, 0.005f), new Vector3(Size, Size, 0.01f), CanvasOf(subject), isStatic: false);
        Parts.Box(hang, "Frame", new Vector3(0f, half + bar * 0.5f, depth * 0.5f), new Vector3(Size + 2f * bar, bar, depth), Gilt);
        Parts.Box(hang, "Frame", new Vector3(0f, -half - bar * 0.5f, depth * 0.5f), new Vector3(Size + 2f * bar, bar, depth), Gilt);
        Parts.Box(hang, "Frame", new Vector3(-half - bar * 0.5f, 0f, depth * 0.5f), new Vector3(bar, Size, depth), Gilt);
        Parts.Box(hang, "Frame", new Vector3(half + bar * 0.5f, 0f, depth * 0.5f), new Vector3(bar, Size, depth), Gilt);
        return root;
    }

    /// <summary>The canvas of a subject: made once per process.</summary>
    public static Material CanvasOf(int subject)
    {
        int s = ((subject % Subjects.Count) + Subjects.Count) % Subjects.Count;
        lock (gate)
        {
            if (!canvases.TryGetValue(s, out var m))
            {
                // A moving object's texture is laid from its faces in metres, centred: the picture is made with its
                // middle at the corner and spans the canvas once.
                m = new Material { Texture = Picture(s), TextureScale = Size, Colour = Colour.White };
                canvases[s] = m;
            }
            return m;
        }
    }

    private static Picture Picture(int subject)
    {
        const int n = 128;
        return new Picture("painting " + Subjects[subject], n, n).Fill((x, y) =>
        {
            float u = ((x + 0.5f) / n + 0.5f) % 1f, v = ((y + 0.5f) / n + 0.5f) % 1f;
            var c = subject switch
            {
                0 => Portrait(u, v),
                1 => Landscape(u, v),
                2 => Flowers(u, v),
                _ => Ship(u, v),
            };
            // Old varnish: darker at the edges, a fine crackle of noise.
            float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            float age = 0.75f + 0.25f * MathF.Min(1f, edge * 6f) - 0.12f * PictureNoise.Fractal(u, v, 16, 91 + subject, 2);
            return new Colour(c.R * age, c.G * age * 0.96f, c.B * age * 0.85f);
        });
    }

    // v runs down the picture.
    private static Colour Portrait(float u, float v)
    {
        var c = Colour.Lerp(new Colour(0.2f, 0.16f, 0.1f), new Colour(0.08f, 0.07f, 0.05f), v);
        float fx = (u - 0.5f) / 0.17f, fy = (v - 0.36f) / 0.22f;
        if (fx * fx + fy * fy < 1f) c = Colour.Lerp(new Colour(0.75f, 0.6f, 0.48f), new Colour(0.45f, 0.33f, 0.25f), MathF.Max(0f, fx) * 0.8f);
        float sx = (u - 0.5f) / 0.38f, sy = (v - 0.95f) / 0.35f;
        if (sx * sx + sy * sy < 1f) c = new Colour(0.12f, 0.1f, 0.14f);
        // Two dark eyes that seem to follow.
        foreach (float ex in new[] { 0.44f, 0.56f })
        {
            float dx = (u - ex) / 0.025f, dy = (v - 0.33f) / 0.015f;
            if (dx * dx + dy * dy < 1f) c = new Colour(0.06f, 0.04f, 0.03f);
        }
        return c;
    }

    private static Colour Landscape(float u, float v)
    {
        float hill = 0.62f + 0.06f * MathF.Sin(u * 7f) + 0.03f * MathF.Sin(u * 19f + 1f);
        if (v < hill)
        {
            var sky = Colour.Lerp(new Colour(0.55f, 0.35f, 0.2f), new Colour(0.2f, 0.25f, 0.35f), 1f - v / hill);
            // A house on the hill with one lit window.
            if (u > 0.62f && u < 0.74f && v > hill - 0.1f) sky = (u > 0.66f && u < 0.69f && v > hill - 0.07f && v < hill - 0.04f) ? new Colour(0.95f, 0.75f, 0.3f) : new Colour(0.1f, 0.08f, 0.07f);
            return sky;
        }
        return Colour.Lerp(new Colour(0.22f, 0.26f, 0.12f), new Colour(0.08f, 0.1f, 0.05f), (v - hill) / (1f - hill));
    }

    private static Colour Flowers(float u, float v)
    {
        var c = Colour.Lerp(new Colour(0.12f, 0.2f, 0.18f), new Colour(0.05f, 0.08f, 0.07f), v);
        float vx = (u - 0.5f) / (0.13f + 0.05f * (v - 0.6f) * 4f);
        if (v > 0.58f && v < 0.9f && MathF.Abs(vx) < 1f) c = new Colour(0.5f, 0.52f, 0.55f);
        for (int i = 0; i < 5; i++)
        {
            float bx = 0.32f + 0.09f * i, by = 0.32f + 0.08f * MathF.Sin(i * 2.1f);
            float dx = (u - bx) / 0.07f, dy = (v - by) / 0.07f;
            if (dx * dx + dy * dy < 1f) c = i % 2 == 0 ? new Colour(0.75f, 0.12f, 0.1f) : new Colour(0.85f, 0.75f, 0.5f);
        }
        return c;
    }

    private static Colour Ship(float u, float v)
    {
        if (v > 0.65f) return Colour.Lerp(new Colour(0.12f, 0.22f, 0.28f), new Colour(0.04f, 0.08f, 0.1f), (v - 0.65f) / 0.35f + 0.1f * MathF.Sin(u * 40f));
        var c = Colour.Lerp(new Colour(0.45f, 0.45f, 0.4f), new Colour(0.2f, 0.22f, 0.26f), v / 0.65f);
        if (v > 0.55f && v < 0.66f && MathF.Abs(u - 0.5f) < 0.2f - (v - 0.55f)) c = new Colour(0.15f, 0.1f, 0.07f);
        if (MathF.Abs(u - 0.5f) < 0.012f && v > 0.2f && v < 0.56f) c = new Colour(0.15f, 0.1f, 0.07f);
        if (u > 0.51f && u < 0.5f + 0.18f * (v - 0.2f) / 0.3f && v > 0.22f && v < 0.5f) c = new Colour(0.8f, 0.76f, 0.65f);
        return c;
    }
}
