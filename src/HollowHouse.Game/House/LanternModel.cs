using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// The way out's lantern: an iron carriage lantern, about 0.45 m to the top of its handle, standing on its base at its
/// object's origin. A square frame of four posts between a base and a stepped roof holds four glowing panes of glass,
/// each showing the flame behind it; a ring handle rises from the roof.
/// </summary>
/// <remarks>The renderer draws nothing see-through, so the flame is drawn on each pane as it would be seen through it.</remarks>
public static class LanternModel
{
    public const float Width = 0.2f, BodyHeight = 0.3f;

    private static readonly Material Iron = new() { Colour = new Colour(0.1f, 0.09f, 0.08f), Emission = new Colour(0.03f, 0.02f, 0.01f) };
    private static readonly Material Glass = new() { Colour = new Colour(0.8f, 0.6f, 0.3f), Emission = new Colour(0.55f, 0.36f, 0.12f) };
    private static readonly Colour FlameGlow = new(1f, 0.82f, 0.45f);

    /// <summary>The warm light the flame gives, for the point light hung in it.</summary>
    public static readonly Colour FlameColour = new(1f, 0.75f, 0.4f);

    public const string LightName = "Lantern Light";

    /// <summary>
    /// Builds the lantern under <paramref name="parent"/> with its base at <paramref name="at"/>, its flame's light
    /// (<paramref name="intensity"/>, <paramref name="range"/>) hung just above the roof so the roof does not shade the
    /// room, both flickering a little; returns its root.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector3 at, float intensity = 0.8f, float range = 4.5f)
    {
        var root = Parts.Pivot(parent, "Lantern", at);
        // Its own flame: the flicker changes it.
        var flame = new Material { Colour = new Colour(1f, 0.9f, 0.6f), Emission = FlameGlow };
        const float w = Width, half = w * 0.5f, post = 0.02f, baseH = 0.035f, glassH = BodyHeight - 2f * baseH;
        Parts.Box(root, "Base", new Vector3(0f, baseH * 0.5f, 0f), new Vector3(w + 0.02f, baseH, w + 0.02f), Iron, isStatic: false);
        float glassY = baseH + glassH * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -half : half, z = (i & 2) == 0 ? -half : half;
            Parts.Box(root, "Post", new Vector3(x, glassY, z), new Vector3(post, glassH, post), Iron, isStatic: false);
        }
        // Four panes, each with the flame seen through it: a narrow teardrop of light a little in front of the glass.
        for (int side = 0; side < 4; side++)
        {
            var n = side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            bool alongX = side < 2;
            var paneSize = alongX ? new Vector3(w - post, glassH, 0.006f) : new Vector3(0.006f, glassH, w - post);
            Parts.Box(root, "Glass", n * (half - 0.004f) + new Vector3(0f, glassY, 0f), paneSize, Glass, isStatic: false);
            var flameSize = alongX ? new Vector3(0.035f, 0.085f, 0.004f) : new Vector3(0.004f, 0.085f, 0.035f);
            Parts.Sphere(root, "Flame", n * (half + 0.001f) + new Vector3(0f, glassY - 0.01f, 0f), 1f, flame, isStatic: false).Placement.LocalScale = flameSize;
            // The wick's dark foot under the flame.
            var wickSize = alongX ? new Vector3(0.05f, 0.025f, 0.004f) : new Vector3(0.004f, 0.025f, 0.05f);
            Parts.Box(root, "Wick Holder", n * (half + 0.002f) + new Vector3(0f, baseH + 0.03f, 0f), wickSize, Iron, isStatic: false);
        }
        // The roof in three steps narrowing upwards, and the ring handle above it.
        float y = baseH + glassH;
        for (int step = 0; step < 3; step++)
        {
            float s = w + 0.03f - step * 0.07f, h = 0.022f;
            Parts.Box(root, "Roof", new Vector3(0f, y + h * 0.5f, 0f), new Vector3(s, h, s), Iron, isStatic: false);
            y += h;
        }
        Parts.Cylinder(root, "Chimney", new Vector3(0f, y + 0.02f, 0f), 0.04f, 0.04f, Iron, isStatic: false);
        y += 0.04f;
        const int links = 9;
        const float radius = 0.06f;
        // Turned a quarter of the way round, so the ring shows from every side and never only its edge.
        var ring = Parts.Pivot(root, "Handle Ring", new Vector3(0f, y, 0f));
        ring.Placement.LocalRotation = Placement.FromEuler(0f, 45f, 0f);
        for (int i = 0; i < links; i++)
        {
            // Half a ring standing in its plane, from one side of the chimney over to the other.
            float a = MathF.PI * i / (links - 1);
            var p = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            var link = Parts.Box(ring, "Handle", p, new Vector3(0.012f, 0.026f, 0.012f), Iron, isStatic: false);
            link.Placement.LocalRotation = Placement.FromEuler(0f, 0f, a * Placement.Rad2Deg);
        }
        var glow = Parts.Pivot(root, LightName, new Vector3(0f, 0.4f, 0f));
        var light = glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = FlameColour; l.Intensity = intensity; l.Range = range; });
        root.AddComponent<LanternFlicker>(f => { f.light = light; f.flame = flame; f.intensity = intensity; });
        return root;
    }
}

/// <summary>A flame that never burns quite still: the light and the flame's glow waver by a few per cent, unevenly.</summary>
public sealed class LanternFlicker : Component
{
    public Light? light;
    public Material? flame;
    public float intensity = 0.8f;

    /// <summary>How far the light dips at most, as a share of its strength.</summary>
    public float depth = 0.14f;

    private float time;

    protected override void Step()
    {
        time += Time.DeltaTime;
        // Three waves at unrelated rates: uneven, never repeating within a player's look.
        float w = 0.5f + 0.22f * MathF.Sin(time * 7.3f) + 0.17f * MathF.Sin(time * 13.1f + 1.7f) + 0.11f * MathF.Sin(time * 23.9f + 0.4f);
        float level = 1f - depth * Math.Clamp(w, 0f, 1f);
        if (light != null) light.Intensity = intensity * level;
        if (flame != null) flame.Emission = new Colour(1f * level, 0.82f * level, 0.45f * level);
    }
}
