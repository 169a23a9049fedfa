using HollowHouse.Engine.Audio;
using static HollowHouse.Game.Content.SoundShaping;

namespace HollowHouse.Game.House;

/// <summary>
/// The player's body in sound, made in code once per process and seeded: footsteps by floor (heel then toe, each a
/// thud of the body with the floor's own texture over it, in a few variants so no two steps in a row are alike), the
/// heartbeat of a hurt player, and the breath of relief when healed.
/// </summary>
public static class StepSounds
{
    /// <summary>Different steps made per floor.</summary>
    public const int Variants = 4;

    private static readonly SoundClip[][] steps = new SoundClip[3][];
    private static SoundClip[]? stairSteps;
    private static SoundClip? heartbeat, healed;
    private static readonly object gate = new();

    /// <summary>Variant <paramref name="variant"/> (taken modulo <see cref="Variants"/>) of a step on <paramref name="floor"/>.</summary>
    public static SoundClip Footstep(FloorKind floor, int variant)
    {
        int f = floor switch { FloorKind.Tile => 1, FloorKind.Carpet => 2, _ => 0 };
        lock (gate)
        {
            var set = steps[f] ??= MakeSet(floor);
            return set[((variant % Variants) + Variants) % Variants];
        }
    }

    /// <summary>
    /// Variant <paramref name="variant"/> of a step on the stairs: the tread's knock over the hollow under the flight,
    /// lower and longer than a board of the floor, and the tread's creak every time.
    /// </summary>
    public static SoundClip StairStep(int variant)
    {
        lock (gate)
        {
            if (stairSteps == null)
            {
                stairSteps = new SoundClip[Variants];
                for (int v = 0; v < Variants; v++) stairSteps[v] = MakeStairStep(v);
            }
            return stairSteps[((variant % Variants) + Variants) % Variants];
        }
    }

    private static SoundClip MakeStairStep(int variant)
    {
        var random = new Random(470 + variant);
        var mix = new float[Samples(0.4f)];
        Strike(mix, FloorKind.Wood, random, 0f, 1f);
        // The box of the flight booms under the tread.
        var hit = Decay(Noise(Samples(0.3f), random), 0.004f, 0.0008f);
        Add(mix, Decay(Band(hit, 95f + 15f * (float)random.NextDouble(), 0.08f), 0.12f, 0.005f), 0f, 7f);
        Add(mix, Decay(Band(hit, 160f + 20f * (float)random.NextDouble(), 0.06f), 0.08f, 0.004f), 0.004f, 4f);
        Add(mix, Creak(random), 0.05f + 0.03f * (float)random.NextDouble(), 0.16f);
        return ToPeak($"step-stair-{variant}", mix, 0.65f);
    }

    /// <summary>One heartbeat, lub and dub.</summary>
    public static SoundClip Heartbeat
    {
        get { lock (gate) return heartbeat ??= MakeHeartbeat(); }
    }

    /// <summary>Healed: a warm rising chord over a long breath out.</summary>
    public static SoundClip Healed
    {
        get { lock (gate) return healed ??= MakeHealed(); }
    }

    private static SoundClip[] MakeSet(FloorKind floor)
    {
        var set = new SoundClip[Variants];
        for (int v = 0; v < Variants; v++) set[v] = MakeStep(floor, v);
        return set;
    }

    private static SoundClip MakeStep(FloorKind floor, int variant)
    {
        var random = new Random(400 + 10 * (int)floor + variant);
        float toeAt = 0.055f + 0.03f * (float)random.NextDouble();
        float toe = 0.45f + 0.2f * (float)random.NextDouble();
        var mix = new float[Samples(0.3f)];
        Strike(mix, floor, random, 0f, 1f);
        Strike(mix, floor, random, toeAt, toe);
        switch (floor)
        {
            case FloorKind.Tile:
                // Grit under the sole between heel and toe.
                Add(mix, Decay(High(Noise(Samples(0.05f), random), 3000f), 0.02f, 0.01f), 0.01f, 0.12f);
                return ToPeak($"step-tile-{variant}", mix, 0.7f);
            case FloorKind.Carpet:
                // The pile brushed as the foot rolls.
                Add(mix, Decay(Band(Noise(Samples(0.09f), random), 2600f, 0.001f), 0.03f, 0.02f), 0.02f, 0.35f);
                return ToPeak($"step-carpet-{variant}", mix, 0.3f);
            default:
                // Every other step or so, the board answers with a short creak.
                if (variant % 2 == 1) Add(mix, Creak(random), toeAt + 0.03f, 0.12f);
                return ToPeak($"step-wood-{variant}", mix, 0.6f);
        }
    }

    // One contact of the foot at `at`: the body's thud, then what the floor adds.
    private static void Strike(float[] mix, FloorKind floor, Random random, float at, float gain)
    {
        float jitter = 0.9f + 0.2f * (float)random.NextDouble();
        int n = Samples(0.18f);
        var hit = Decay(Noise(n, random), 0.003f, 0.0005f);
        switch (floor)
        {
            case FloorKind.Tile:
                Add(mix, Decay(Drop(n, 170f * jitter, 120f, 0.04f), 0.018f, 0.001f), at, 0.55f * gain);
                // A hard, bright click and the tile's short ring.
                Add(mix, Decay(High(hit, 3500f), 0.0012f), at, 0.9f * gain);
                Add(mix, Decay(Band(hit, 2300f * jitter, 0.02f), 0.02f), at, 9f * gain);
                Add(mix, Decay(Band(hit, 3700f * jitter, 0.015f), 0.015f), at, 6f * gain);
                break;
            case FloorKind.Carpet:
                // Muffled: a soft thud, the pile swallowing the rest.
                Add(mix, Decay(Drop(n, 90f * jitter, 65f, 0.05f), 0.03f, 0.006f), at, 0.8f * gain);
                Add(mix, Decay(Low(Low(Noise(n, random), 500f), 500f), 0.035f, 0.008f), at, 2.5f * gain);
                break;
            default:
                // The board struck: a hollow knock with its low modes ringing.
                Add(mix, Decay(Drop(n, 120f * jitter, 80f, 0.05f), 0.035f, 0.002f), at, 0.8f * gain);
                Add(mix, Decay(Low(hit, 1800f), 0.004f), at, 1.2f * gain);
                Add(mix, Band(hit, 210f * jitter, 0.06f), at, 5f * gain);
                Add(mix, Band(hit, 470f * jitter, 0.04f), at, 4f * gain);
                Add(mix, Band(hit, 950f * jitter, 0.02f), at, 2.5f * gain);
                break;
        }
    }

    private static float[] Creak(Random random)
    {
        var s = new float[Samples(0.16f)];
        float ring = 600f + 250f * (float)random.NextDouble();
        double t = 0.005;
        while (t < 0.14)
        {
            float f = (float)(t / 0.16);
            Add(s, Ring(ring, 0.003f, 0.01f), (float)t, 0.5f * MathF.Sin(f * MathF.PI));
            t += 1.0 / (90f + 150f * MathF.Sin(f * MathF.PI)) * (0.8 + 0.4 * random.NextDouble());
        }
        return s;
    }

    private static SoundClip MakeHeartbeat()
    {
        var mix = new float[Samples(0.5f)];
        var random = new Random(431);
        void Beat(float at, float hz, float gain)
        {
            int n = Samples(0.22f);
            Add(mix, Decay(Drop(n, hz * 1.3f, hz, 0.04f), 0.05f, 0.006f), at, gain);
            Add(mix, Decay(Drop(n, hz * 2.6f, hz * 2f, 0.04f), 0.03f, 0.006f), at, 0.35f * gain);
            Add(mix, Decay(Low(Low(Noise(n, random), 260f), 260f), 0.03f, 0.004f), at, 2f * gain);
        }
        Beat(0f, 52f, 1f);
        Beat(0.17f, 64f, 0.7f);
        return ToPeak("heartbeat", mix, 0.7f);
    }

    private static SoundClip MakeHealed()
    {
        var mix = new float[Samples(1.1f)];
        var random = new Random(441);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            var tone = ClipMaker.Tone("", notes[i], 0.9f, 1f, Waveform.Sine, new Envelope(0.02f, 0.2f, 0.6f, 0.5f)).Samples;
            var over = ClipMaker.Tone("", notes[i] * 2f, 0.6f, 0.25f, Waveform.Sine, new Envelope(0.01f, 0.3f, 0f, 0.1f)).Samples;
            Add(mix, tone, i * 0.07f, 0.35f);
            Add(mix, over, i * 0.07f, 0.35f);
        }
        // The breath out, under the chord.
        var breath = Band(Noise(Samples(0.8f), random), 900f, 0.002f);
        for (int i = 0; i < breath.Length; i++)
        {
            float f = (float)i / breath.Length;
            breath[i] *= MathF.Sin(f * MathF.PI) * (1f - 0.5f * f);
        }
        Add(mix, breath, 0.05f, 0.8f);
        return ToPeak("healed", mix, 0.6f);
    }
}
