using HollowHouse.Engine.Audio;

namespace HollowHouse.Game.Content;

/// <summary>
/// The few filters the game's sounds are shaped with, on plain sample arrays: ringing modes (a struck board, a tile),
/// band-passed and low-passed noise, decays, and a clip brought to a set peak. Seeded wherever there is chance.
/// </summary>
internal static class SoundShaping
{
    public const int Rate = SoundClip.DefaultSampleRate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>White noise, −1 to 1.</summary>
    public static float[] Noise(int length, Random random)
    {
        var s = new float[length];
        for (int i = 0; i < length; i++) s[i] = (float)(random.NextDouble() * 2.0 - 1.0);
        return s;
    }

    /// <summary>Multiplies by a fall of e every <paramref name="tau"/> seconds after <paramref name="attack"/> seconds of rise.</summary>
    public static float[] Decay(float[] s, float tau, float attack = 0.001f)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float rise = attack > 0f && t < attack ? t / attack : 1f;
            s[i] *= rise * MathF.Exp(-MathF.Max(0f, t - attack) / tau);
        }
        return s;
    }

    /// <summary>A band-pass at <paramref name="hz"/> (unity gain at its centre) that rings for about <paramref name="ring"/> seconds.</summary>
    public static float[] Band(float[] input, float hz, float ring)
    {
        // A two-pole resonator: its ring's time constant is Q / (π f).
        float q = MathF.Max(0.5f, MathF.PI * hz * ring);
        double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        var output = new float[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < input.Length; i++)
        {
            double x = input[i], y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            output[i] = (float)y;
        }
        return output;
    }

    /// <summary>A struck mode: a sine at <paramref name="hz"/> of level 1 falling by e every <paramref name="ring"/> seconds.</summary>
    public static float[] Ring(float hz, float ring, float seconds)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t / ring);
        }
        return s;
    }

    /// <summary>A one-pole low-pass at about <paramref name="hz"/>.</summary>
    public static float[] Low(float[] input, float hz)
    {
        float a = MathF.Exp(-2f * MathF.PI * hz / Rate), y = 0f;
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = y = y * a + input[i] * (1f - a);
        return output;
    }

    /// <summary>What a one-pole low-pass at <paramref name="hz"/> takes away: the bright part.</summary>
    public static float[] High(float[] input, float hz)
    {
        var low = Low(input, hz);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = input[i] - low[i];
        return output;
    }

    /// <summary>A sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="seconds"/>, then holds.</summary>
    public static float[] Drop(int length, float fromHz, float toHz, float seconds)
    {
        var s = new float[length];
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            float f = MathF.Min(1f, (float)i / Rate / seconds);
            s[i] = MathF.Sin((float)(phase * 2 * Math.PI));
            phase += (fromHz + (toHz - fromHz) * f) / Rate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>Adds <paramref name="part"/> × <paramref name="gain"/> into <paramref name="into"/> from <paramref name="at"/> seconds on.</summary>
    public static void Add(float[] into, float[] part, float at, float gain)
    {
        int offset = (int)MathF.Round(at * Rate);
        for (int i = 0; i < part.Length; i++)
        {
            int j = offset + i;
            if (j >= into.Length) break;
            if (j >= 0) into[j] += part[i] * gain;
        }
    }

    /// <summary>Scales the samples so the largest is <paramref name="peak"/> and makes them a clip.</summary>
    public static SoundClip ToPeak(string name, float[] s, float peak)
    {
        // A fade in too short to dull the attack, and 5 ms out, so a cut-off tail cannot click.
        int into = Math.Min(s.Length / 2, Rate / 4000), outOf = Math.Min(s.Length / 2, Rate / 200);
        for (int i = 0; i < into; i++) s[i] *= (float)i / into;
        for (int i = 0; i < outOf; i++) s[s.Length - 1 - i] *= (float)i / outOf;
        float most = 0f;
        for (int i = 0; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i]));
        float k = most > 0f ? peak / most : 0f;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return new SoundClip(name, s, Rate);
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/> from samples made <paramref name="blend"/> seconds longer: the tail is blended into
    /// the head, so the loop point cannot be heard.
    /// </summary>
    public static SoundClip Loop(string name, float[] raw, float seconds, float blend)
    {
        int n = Samples(seconds), b = Samples(blend);
        var s = new float[n];
        Array.Copy(raw, s, Math.Min(n, raw.Length));
        for (int i = 0; i < b && n + i < raw.Length; i++)
        {
            float w = (float)i / b;
            s[i] = s[i] * w + raw[n + i] * (1f - w);
        }
        return new SoundClip(name, s, Rate);
    }
}
