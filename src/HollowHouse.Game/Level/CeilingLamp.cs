using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>A ceiling lamp that flickers (its light drops out now and then) or swings on its cord; a steady lamp needs none.</summary>
public sealed class CeilingLamp : Component
{
    public enum Kind { Steady, Flickering, Swinging }

    public Kind kind;
    public Light? bulb;
    public float intensity = 0.45f;
    public uint seed = 1;
    private float time;
    private float nextChange;
    private bool dark;

    protected override void Step()
    {
        float dt = Time.DeltaTime;
        time += dt;
        switch (kind)
        {
            case Kind.Flickering when bulb != null:
                if (time < nextChange) return;
                dark = !dark && Next() < 0.6f;
                nextChange = time + (dark ? 0.04f + 0.12f * Next() : 0.2f + 2.5f * Next());
                bulb.Intensity = dark ? intensity * 0.08f : intensity * (0.8f + 0.2f * Next());
                break;
            case Kind.Swinging:
                Placement.LocalRotation = Placement.FromEuler(14f * MathF.Sin(time * 1.7f), 0f, 9f * MathF.Sin(time * 1.1f + 0.6f));
                break;
        }
    }

    // xorshift: seeded, so a run is the same every time.
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }
}
