namespace HollowHouse.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Makes the game's clips in code: tones, sweeps, noise bursts, each shaped by an envelope. Seeded, so alike every run.</summary>
public static class ClipMaker
{
    public static SoundClip Tone(string name, float frequency, float seconds, float volume = 0.5f,
        Waveform wave = Waveform.Sine, Envelope? envelope = null, int sampleRate = SoundClip.DefaultSampleRate) =>
        Sweep(name, frequency, frequency, seconds, volume, wave, envelope, sampleRate);

    /// <summary>A tone whose pitch slides from one frequency to another.</summary>
    public static SoundClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f,
        Waveform wave = Waveform.Sine, Envelope? envelope = null, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Flat;
        int n = SampleCount(seconds, sampleRate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            // Dividing by n - 1 makes the last sample land on toHz: 200 to 400 Hz over five
            // samples gives 200, 250, 300, 350, 400. A single sample stays at fromHz.
            float hz = fromHz + (toHz - fromHz) * (n > 1 ? (float)i / (n - 1) : 0f);
            float v = Wave(wave, phase);
            samples[i] = v * volume * env.LevelAt(t, seconds);
            // Phase is summed in cycles, not computed from t, so a changing pitch never makes the
            // wave jump. The wrap keeps it in the 0 to 1 range that Wave expects.
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return new SoundClip(name, samples, sampleRate);
    }

    /// <summary>A burst of noise; <paramref name="smoothing"/> from 0 (hiss) towards 1 (rumble) low-passes it.</summary>
    public static SoundClip Noise(string name, float seconds, float volume = 0.5f, float smoothing = 0f, int seed = 1,
        Envelope? envelope = null, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Percussive;
        var random = new Random(seed);
        int n = SampleCount(seconds, sampleRate);
        var samples = new float[n];
        // The cap below 1 keeps 1 - a above zero; at 1 no noise would get through and the level
        // correction would divide by zero.
        float a = Math.Clamp(smoothing, 0f, 0.999f), last = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            last = last * a + white * (1f - a);
            // At a = 0.8 the filter leaves a third of the level, since the root of 0.2 / 1.8 is
            // 1/3, so the sample is tripled; the clamp below catches peaks.
            float v = a > 0f ? last / MathF.Sqrt((1f - a) / (1f + a)) : last; // keep the level as smoothing rises
            samples[i] = Math.Clamp(v, -1f, 1f) * volume * env.LevelAt((float)i / sampleRate, seconds);
        }
        return new SoundClip(name, samples, sampleRate);
    }

    /// <summary>Clips one after another (footstep pairs, a jingle).</summary>
    public static SoundClip Sequence(string name, params SoundClip[] parts)
    {
        if (parts.Length == 0) return new SoundClip(name, Array.Empty<float>());
        int rate = parts[0].SampleRate, total = 0;
        foreach (var p in parts)
        {
            // Samples are copied without resampling, so a part with another rate would play at the
            // wrong speed and pitch.
            if (p.SampleRate != rate) throw new ArgumentException("Clips in a sequence share one sample rate.", nameof(parts));
            total += p.Samples.Length;
        }
        var samples = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(samples, at);
            at += p.Samples.Length;
        }
        return new SoundClip(name, samples, rate);
    }

    /// <summary>
    /// The clip as heard through a wall: low-passed above <paramref name="cutoffHz"/>, forwards and then backwards so it
    /// stays in step with the clip (a cross-fade between the two only dulls, never cancels). The filter starts from the
    /// clip's own end, so a looped clip's seam stays smooth.
    /// </summary>
    public static SoundClip Muffle(SoundClip clip, float cutoffHz = MuffledCutoff)
    {
        var x = clip.Samples;
        var y = new float[x.Length];
        float hz = float.IsFinite(cutoffHz) ? Math.Clamp(cutoffHz, 20f, clip.SampleRate * 0.45f) : MuffledCutoff;
        float a = MathF.Exp(-2f * MathF.PI * hz / clip.SampleRate), b = 1f - a;
        float last = 0f;
        // One run through to settle the state the way a loop comes round, then the run that is kept.
        for (int i = 0; i < x.Length; i++) last = b * x[i] + a * last;
        for (int i = 0; i < x.Length; i++) y[i] = last = b * x[i] + a * last;
        for (int i = y.Length - 1; i >= 0; i--) last = b * y[i] + a * last;
        for (int i = y.Length - 1; i >= 0; i--) y[i] = last = b * y[i] + a * last;
        return new SoundClip(clip.Name, y, clip.SampleRate);
    }

    /// <summary>Where a wall's muffling sets in, in hertz.</summary>
    public const float MuffledCutoff = 600f;

    /// <summary>
    /// Half a second at 44100 gives 22050 samples; zero, negative or non-finite lengths give an
    /// empty clip.
    /// </summary>
    private static int SampleCount(float seconds, int rate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * rate) : 0;

    /// <summary>
    /// Phase is a fraction of one cycle: the triangle goes from -1 at 0 to 1 at 0.5 and back.
    /// </summary>
    private static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
        Waveform.Saw => (float)(phase * 2 - 1),
        _ => MathF.Sin((float)(phase * 2 * Math.PI)),
    };
}
