using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>How a ceiling lamp behaves.</summary>
public enum LampKind { Steady, Flickering, Swinging, Coloured }

/// <summary>
/// Ceiling lamps: a cord, a dark shade and a glowing bulb with a dim warm point light under it. A flickering lamp
/// gets a <see cref="LampFlicker"/>, a swinging one a <see cref="LampSwing"/> on the pivot its cord hangs from; a
/// coloured one burns steady under a shade of coloured glass (green, red or blue, by its seed) that tints its light,
/// so the hall it hangs in can be told from the others.
/// </summary>
public static class Lamps
{
    public const float CordLength = 0.55f;
    public static readonly Colour Warm = new(1f, 0.78f, 0.5f);

    private static readonly Material Cord = Material.Plain(new Colour(0.05f, 0.05f, 0.05f));
    private static readonly Material Shade = Material.Plain(new Colour(0.2f, 0.17f, 0.12f));

    /// <summary>The coloured lamps' glass: green, red, blue.</summary>
    public static readonly Colour[] Glass = [new(0.45f, 1f, 0.55f), new(1f, 0.4f, 0.32f), new(0.45f, 0.6f, 1f)];

    /// <summary>The glass of a coloured lamp built with <paramref name="seed"/>.</summary>
    public static Colour GlassOf(int seed) => Glass[(seed % Glass.Length + Glass.Length) % Glass.Length];

    /// <summary>The plan character's lamp: `L` steady, `F` flickering, `W` swinging.</summary>
    public static LampKind KindOf(char c) => c switch
    {
        'F' => LampKind.Flickering,
        'W' => LampKind.Swinging,
        'V' => LampKind.Coloured,
        _ => LampKind.Steady,
    };

    /// <summary>Hangs a lamp from the ceiling at <paramref name="ceilingPoint"/> (parent's space). Returns the lamp's root.</summary>
    public static SceneObject Build(SceneObject parent, Vector3 ceilingPoint, LampKind kind, int seed = 1, float intensity = 0.9f, float range = 6.5f)
    {
        var root = Parts.Pivot(parent, kind + " Lamp", ceilingPoint);
        var pivot = Parts.Pivot(root, "Pivot", Vector3.Zero);
        bool still = kind is LampKind.Steady or LampKind.Coloured;
        var colour = kind == LampKind.Coloured ? GlassOf(seed) : Warm;
        var bulbMaterial = new Material { Colour = colour, Emission = colour };
        var shade = kind == LampKind.Coloured
            ? new Material { Colour = colour, Emission = new Colour(colour.R * 0.45f, colour.G * 0.45f, colour.B * 0.45f) }
            : Shade;
        Parts.Cylinder(pivot, "Cord", new Vector3(0f, -CordLength * 0.5f, 0f), 0.012f, CordLength, Cord, isStatic: still);
        Parts.Cylinder(pivot, "Shade", new Vector3(0f, -CordLength - 0.04f, 0f), 0.32f, 0.1f, shade, isStatic: still);
        // A flickering bulb changes its glow, so it is drawn on its own and not merged with the static house.
        var bulb = Parts.Sphere(pivot, "Bulb", new Vector3(0f, -CordLength - 0.1f, 0f), 0.09f, bulbMaterial, isStatic: still);
        var light = bulb.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = colour;
            // Coloured glass lets less through: a little more behind it, so its hall is as lit as the others.
            l.Intensity = kind == LampKind.Coloured ? intensity * 1.3f : intensity;
            l.Range = range;
        });
        if (kind == LampKind.Flickering)
            root.AddComponent<LampFlicker>(f =>
            {
                f.bulb = light;
                f.glow = bulbMaterial;
                f.intensity = intensity;
                f.seed = (uint)seed;
            });
        else if (kind == LampKind.Swinging)
            root.AddComponent<LampSwing>(s =>
            {
                s.pivot = pivot;
                s.phase = seed * 0.37f;
            });
        return root;
    }
}

/// <summary>A failing bulb: it burns on, drops out for a moment now and then, sometimes twice, and comes back.</summary>
public sealed class LampFlicker : Component
{
    public Light? bulb;
    public Material? glow;
    public float intensity = 0.9f;
    public uint seed = 1;

    private float time, nextChange;
    private bool dark;
    private uint state;

    /// <summary>Whether the bulb is out at the moment.</summary>
    public bool IsDark => dark;

    protected override void OnFirstEnable() => state = seed * 2654435761u | 1u;

    protected override void Step()
    {
        time += Time.DeltaTime;
        if (time < nextChange || bulb == null) return;
        dark = !dark && Next() < 0.7f;
        nextChange = time + (dark ? 0.05f + 0.15f * Next() : 0.15f + 2.8f * Next());
        float level = dark ? 0.06f : 0.75f + 0.25f * Next();
        bulb.Intensity = intensity * level;
        if (glow != null) glow.Emission = new Colour(Lamps.Warm.R * level, Lamps.Warm.G * level, Lamps.Warm.B * level);
    }

    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

/// <summary>A lamp swinging on its cord as if something had just brushed it: a slow pendulum in two directions.</summary>
public sealed class LampSwing : Component
{
    public SceneObject? pivot;

    /// <summary>Largest angle from the vertical, degrees.</summary>
    public float amplitude = 14f;

    /// <summary>Seconds of one full swing.</summary>
    public float period = 2.4f;
    public float phase;

    private float time;

    protected override void Step()
    {
        if (pivot == null) return;
        time += Time.DeltaTime;
        float a = (time / period + phase) * 2f * MathF.PI;
        pivot.Placement.LocalRotation = Placement.FromEuler(amplitude * MathF.Sin(a), 0f, amplitude * 0.35f * MathF.Sin(a * 0.5f + 1f));
    }
}
