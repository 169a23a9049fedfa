using HollowHouse.Engine.Audio;
using static HollowHouse.Game.Content.SoundShaping;

namespace HollowHouse.Game.Content;

/// <summary>
/// The main menu's sounds, made in code once per process and seeded: the night house's ambience under the panels
/// and the press of a button.
/// </summary>
public static class MenuSounds
{
    public const float LoopSeconds = 12f;
    private const float Blend = 0.5f;

    private static SoundClip? night, press;
    private static readonly object gate = new();

    /// <summary>
    /// The house at night, a 12 s loop: the room's low air, wind rising and falling outside, a hall clock ticking
    /// once a second and the boards settling now and then.
    /// </summary>
    public static SoundClip NightAmbience
    {
        get { lock (gate) return night ??= MakeNight(); }
    }

    /// <summary>A button pressed: a short, dull wooden tock.</summary>
    public static SoundClip ButtonPress
    {
        get { lock (gate) return press ??= MakePress(); }
    }

    private static SoundClip MakeNight()
    {
        int n = Samples(LoopSeconds + Blend);
        var random = new Random(211);
        var mix = new float[n];

        // The room's air: a deep rumble.
        Add(mix, Low(Low(Noise(n, random), 180f), 180f), 0f, 0.35f);

        // Wind outside, behind glass: band-passed noise swelling twice over the loop (whole cycles, so it meets itself).
        var wind = Band(Noise(n, random), 420f, 0.004f);
        var gust = Band(Noise(n, random), 760f, 0.006f);
        for (int i = 0; i < n; i++)
        {
            float f = (float)(i % Samples(LoopSeconds)) / Samples(LoopSeconds);
            float swell = 0.35f + 0.65f * 0.5f * (1f - MathF.Cos(f * 2f * 2f * MathF.PI));
            wind[i] *= swell;
            gust[i] *= swell * swell;
        }
        Add(mix, wind, 0f, 1.1f);
        Add(mix, gust, 0f, 0.6f);

        // The hall clock, a room away: tick and tock a little apart in pitch, on every half-second past the second.
        for (int k = 0; k * 1f + 0.5f < LoopSeconds + Blend; k++)
        {
            var click = Noise(Samples(0.06f), new Random(300 + (k & 1)));
            var tick = Decay(Band(click, k % 2 == 0 ? 2400f : 2000f, 0.012f), 0.012f);
            var body = Decay(Band(click, 900f, 0.02f), 0.02f);
            Add(mix, tick, k + 0.5f, 2.2f);
            Add(mix, body, k + 0.5f, 1.2f);
        }

        // Boards settling: three creaks at seeded moments, well inside the loop.
        for (int c = 0; c < 3; c++)
        {
            float at = 1.2f + c * 3.7f + (float)random.NextDouble() * 1.5f;
            Add(mix, Creak(random, 0.35f + 0.2f * (float)random.NextDouble()), at, 0.22f);
        }

        var loop = Loop("night-ambience", mix, LoopSeconds, Blend);
        var s = loop.Samples;
        float most = 0f;
        for (int i = 0; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i]));
        // Set by its level, not its peak: 0.065 RMS, so the menu sits with the levels' loops once the source's volume is on it.
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        float k2 = 0.065f / (float)Math.Sqrt(sum / s.Length);
        if (most * k2 > 0.6f) k2 = 0.6f / most;
        for (int i = 0; i < s.Length; i++) s[i] *= k2;
        return loop;
    }

    // Stick-slip: a run of small clicks ringing at a wooden pitch, their rate rising and falling.
    private static float[] Creak(Random random, float seconds)
    {
        var s = new float[Samples(seconds)];
        float ring = 520f + 200f * (float)random.NextDouble();
        double t = 0.01;
        while (t < seconds - 0.03)
        {
            float f = (float)(t / seconds);
            float level = MathF.Sin(f * MathF.PI);
            Add(s, Ring(ring * (1f + 0.2f * f), 0.004f, 0.012f), (float)t, 0.5f * level);
            t += 1.0 / (60f + 160f * level) * (0.8 + 0.4 * random.NextDouble());
        }
        return s;
    }

    private static SoundClip MakePress()
    {
        int n = Samples(0.09f);
        var random = new Random(221);
        var mix = new float[n];
        var hit = Decay(Noise(n, random), 0.002f);
        Add(mix, Decay(High(hit, 2500f), 0.0015f), 0f, 0.6f);
        Add(mix, Decay(Band(hit, 650f, 0.018f), 0.018f), 0f, 6f);
        Add(mix, Decay(Drop(n, 220f, 160f, 0.03f), 0.014f, 0.0008f), 0f, 0.5f);
        return ToPeak("button-press", mix, 0.5f);
    }
}
