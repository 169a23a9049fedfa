using HollowHouse.Engine.Audio;

namespace HollowHouse.Game.House;

/// <summary>
/// Every sound of the house, made in code once per process and seeded, so every run sounds the same: the player's
/// footsteps by floor, the enemy's steps, the door's creak, the pickups, the catch sting, the last seconds' tick and
/// one ambient loop per level.
/// </summary>
public static class HouseSounds
{
    private const int Rate = SoundClip.DefaultSampleRate;

    /// <summary>Ambient loops a plan's header may name; level n plays element n − 1 unless its plan names another.</summary>
    public static readonly IReadOnlyList<string> AmbientNames = ["house", "drips", "wind", "hum", "drone", "storm"];

    private static readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public static bool IsAmbient(string name) => AmbientNames.Contains(name);

    /// <summary>The ambient loop of a level (1-based) when its plan names none.</summary>
    public static string AmbientNameForLevel(int level) => AmbientNames[Math.Clamp(level, 1, AmbientNames.Count) - 1];

    /// <summary>The ambient loop of that name; an unknown name gives the house settling ("house").</summary>
    public static SoundClip Ambient(string name) => name switch
    {
        "drips" => Get("ambient-drips", MakeDrips),
        "wind" => Get("ambient-wind", MakeWind),
        "hum" => Get("ambient-hum", MakeHum),
        "drone" => Get("ambient-drone", MakeDrone),
        "storm" => Get("ambient-storm", MakeStorm),
        _ => Get("ambient-house", MakeSettling),
    };

    /// <summary>One step of the player on a floor (the first of its variants: <see cref="StepSounds.Footstep"/>).</summary>
    public static SoundClip Footstep(FloorKind floor) => StepSounds.Footstep(floor, 0);

    /// <summary>The chaser's heavy step: a deep thud with the floor answering.</summary>
    public static SoundClip EnemyStepHeavy => Get("enemy-step-heavy", static () => Mix("enemy-step-heavy", 0.5f,
        (ClipMaker.Sweep("", 90f, 45f, 0.25f, 0.7f, Waveform.Sine, new Envelope(0.002f, 0.2f, 0f, 0.04f)), 0f),
        (ClipMaker.Noise("", 0.2f, 0.5f, 0.95f, 71), 0f),
        (ClipMaker.Sweep("", 330f, 300f, 0.2f, 0.06f, Waveform.Saw, new Envelope(0.05f, 0.1f, 0.4f, 0.05f)), 0.2f)));

    /// <summary>The slow attacker's step: a foot dragged over the boards, then set down.</summary>
    public static SoundClip EnemyStepDrag => Get("enemy-step-drag", static () => Mix("enemy-step-drag", 0.9f,
        (ClipMaker.Noise("", 0.6f, 0.3f, 0.6f, 72, new Envelope(0.2f, 0.3f, 0.6f, 0.1f)), 0f),
        (ClipMaker.Noise("", 0.15f, 0.5f, 0.92f, 73), 0.6f),
        (ClipMaker.Sweep("", 110f, 70f, 0.15f, 0.35f, Waveform.Sine, Envelope.Percussive), 0.6f)));

    /// <summary>A door swinging on old hinges: a stick-slip creak rising and falling.</summary>
    public static SoundClip DoorCreak => Get("door-creak", MakeCreak);

    /// <summary>Keys on a ring: two bright metallic chimes.</summary>
    public static SoundClip KeyPickup => Get("key-pickup", static () => Mix("key-pickup", 0.6f,
        (Bell(2300f, 0.35f, 0.25f), 0f), (Bell(3100f, 0.3f, 0.2f), 0.09f), (ClipMaker.Noise("", 0.05f, 0.2f, 0f, 81), 0f)));

    /// <summary>Health taken: a soft rising tone.</summary>
    public static SoundClip HealthPickup => Get("health-pickup", static () => Mix("health-pickup", 0.5f,
        (ClipMaker.Sweep("", 330f, 660f, 0.35f, 0.3f, Waveform.Sine, new Envelope(0.02f, 0.1f, 0.7f, 0.15f)), 0f),
        (ClipMaker.Sweep("", 495f, 990f, 0.35f, 0.12f, Waveform.Triangle, new Envelope(0.05f, 0.1f, 0.6f, 0.15f)), 0.08f)));

    /// <summary>Already at full health: a low, flat refusal.</summary>
    public static SoundClip FullHealth => Get("full-health", static () => Mix("full-health", 0.35f,
        (ClipMaker.Tone("", 160f, 0.12f, 0.25f, Waveform.Square, new Envelope(0.005f, 0.05f, 0.6f, 0.03f)), 0f),
        (ClipMaker.Tone("", 120f, 0.14f, 0.25f, Waveform.Square, new Envelope(0.005f, 0.05f, 0.6f, 0.04f)), 0.18f)));

    /// <summary>
    /// Caught: a loud, dissonant stab over a burst of noise, driven into the soft clip for its grit. The whole is then
    /// brought to <see cref="StingPeak"/>, so it is the loudest sound of the game and leaves room under full scale.
    /// </summary>
    public static SoundClip CatchSting => Get("catch-sting", static () => MixTo("catch-sting", 1.6f, StingPeak,
        (ClipMaker.Tone("", 220f, 1.5f, 0.3f, Waveform.Saw, new Envelope(0.005f, 0.4f, 0.4f, 0.8f)), 0f),
        (ClipMaker.Tone("", 233f, 1.5f, 0.3f, Waveform.Saw, new Envelope(0.005f, 0.4f, 0.4f, 0.8f)), 0f),
        (ClipMaker.Tone("", 311f, 1.4f, 0.25f, Waveform.Saw, new Envelope(0.005f, 0.5f, 0.3f, 0.7f)), 0.02f),
        (ClipMaker.Sweep("", 80f, 40f, 1.2f, 0.5f, Waveform.Sine, new Envelope(0.002f, 0.8f, 0.2f, 0.3f)), 0f),
        (ClipMaker.Noise("", 0.5f, 0.6f, 0.3f, 91, new Envelope(0.002f, 0.4f, 0f, 0.05f)), 0f)));

    /// <summary>The sting's peak in its clip: −2 dBFS.</summary>
    public const float StingPeak = 0.79f;

    /// <summary>One tick of the clock in the last ten seconds.</summary>
    public static SoundClip Tick => Get("tick", static () => Mix("tick", 0.08f,
        (ClipMaker.Tone("", 1250f, 0.035f, 0.45f, Waveform.Triangle, new Envelope(0.001f, 0.03f, 0f, 0.004f)), 0f),
        (ClipMaker.Noise("", 0.02f, 0.3f, 0f, 95), 0f)));

    private static SoundClip Get(string name, Func<SoundClip> make)
    {
        lock (gate)
        {
            if (!clips.TryGetValue(name, out var clip))
            {
                clip = make();
                clips[name] = clip;
            }
            return clip;
        }
    }

    /// <summary>Clips laid over each other at their start times, within <paramref name="seconds"/>, kept within −1..1.</summary>
    private static SoundClip Mix(string name, float seconds, params (SoundClip Clip, float At)[] parts)
    {
        var samples = new float[(int)MathF.Round(seconds * Rate)];
        foreach (var (clip, at) in parts) Add(samples, clip.Samples, (int)MathF.Round(at * Rate), 1f);
        Limit(samples);
        return new SoundClip(name, samples, Rate);
    }

    /// <summary>Clips laid over each other and soft-clipped as <see cref="Mix"/> does, the whole then scaled to <paramref name="peak"/>.</summary>
    private static SoundClip MixTo(string name, float seconds, float peak, params (SoundClip Clip, float At)[] parts)
    {
        var samples = new float[(int)MathF.Round(seconds * Rate)];
        foreach (var (clip, at) in parts) Add(samples, clip.Samples, (int)MathF.Round(at * Rate), 1f);
        Limit(samples);
        return Content.SoundShaping.ToPeak(name, samples, peak);
    }

    private static void Add(float[] into, float[] samples, int offset, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            int j = offset + i;
            if (j >= into.Length) break;
            if (j >= 0) into[j] += samples[i] * gain;
        }
    }

    // A soft clip, so layered parts never go past full scale.
    private static void Limit(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i]);
    }

    private static SoundClip Bell(float hz, float seconds, float volume)
    {
        var env = new Envelope(0.001f, seconds * 0.8f, 0f, 0.02f);
        return Mix("", seconds, (ClipMaker.Tone("", hz, seconds, volume, Waveform.Sine, env), 0f),
            (ClipMaker.Tone("", hz * 2.76f, seconds * 0.6f, volume * 0.4f, Waveform.Sine, env), 0f));
    }

    private static SoundClip MakeCreak()
    {
        // Stick-slip: short clicks whose rate rises and falls, each ringing a little at the hinge's pitch.
        const float seconds = 1.1f;
        var samples = new float[(int)(seconds * Rate)];
        var random = new Random(101);
        double t = 0.02;
        while (t < seconds - 0.05)
        {
            float f = (float)(t / seconds);
            float rate = 40f + 220f * MathF.Sin(f * MathF.PI) + 40f * MathF.Sin(f * 13f);
            float level = 0.5f * MathF.Sin(f * MathF.PI) + 0.1f;
            int at = (int)(t * Rate);
            float ring = 700f + 500f * f + (float)random.NextDouble() * 60f;
            for (int i = 0; i < 260 && at + i < samples.Length; i++)
            {
                float k = i / (float)Rate;
                samples[at + i] += level * MathF.Exp(-k * 90f) * MathF.Sin(2f * MathF.PI * ring * k);
            }
            t += 1.0 / rate * (0.8 + 0.4 * random.NextDouble());
        }
        Limit(samples);
        return new SoundClip("door-creak", samples, Rate);
    }

    // Ambient loops: built a little longer than their loop, then the tail is blended into the head, so the loop
    // point cannot be heard.
    private const float LoopSeconds = 12f, Blend = 0.5f;

    private static SoundClip Loop(string name, Func<float, float> slowLevel, params (float[] Samples, float Gain)[] layers)
    {
        int n = (int)(LoopSeconds * Rate), b = (int)(Blend * Rate);
        var raw = new float[n + b];
        foreach (var (s, gain) in layers)
            for (int i = 0; i < raw.Length && i < s.Length; i++) raw[i] += s[i] * gain;
        for (int i = 0; i < raw.Length; i++) raw[i] *= slowLevel((float)(i % n) / n);
        var samples = new float[n];
        Array.Copy(raw, samples, n);
        for (int i = 0; i < b; i++)
        {
            float w = (float)i / b;
            samples[i] = samples[i] * w + raw[n + i] * (1f - w);
        }
        Limit(samples);
        return new SoundClip(name, samples, Rate);
    }

    private static float[] Noise(float smoothing, int seed) =>
        ClipMaker.Noise("", LoopSeconds + Blend, 1f, smoothing, seed, Envelope.Flat).Samples;

    private static float[] Tone(float hz, Waveform wave = Waveform.Sine) =>
        ClipMaker.Tone("", hz, LoopSeconds + Blend, 1f, wave, Envelope.Flat).Samples;

    /// <summary>Short sounds dropped into a loop at seeded moments.</summary>
    private static float[] Scatter(int seed, int count, Func<int, SoundClip> make)
    {
        var into = new float[(int)((LoopSeconds + Blend) * Rate)];
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float at = (float)(random.NextDouble() * (LoopSeconds - 1.5f)) + 0.6f;
            Add(into, make(i).Samples, (int)(at * Rate), 0.6f + 0.4f * (float)random.NextDouble());
        }
        return into;
    }

    // The loop's slow rise and fall: whole cycles over the loop, so it meets itself at the loop point.
    private static float Swell(float f, int cycles, float depth) => 1f - depth * 0.5f * (1f + MathF.Cos(f * cycles * 2f * MathF.PI));

    private static SoundClip MakeSettling() => Loop("ambient-house", f => Swell(f, 2, 0.3f),
        (Noise(0.985f, 111), 0.12f),
        (Scatter(112, 5, i => i % 2 == 0
            ? ClipMaker.Sweep("", 400f + i * 40f, 330f, 0.5f, 0.08f, Waveform.Saw, new Envelope(0.1f, 0.2f, 0.5f, 0.15f))
            : ClipMaker.Noise("", 0.2f, 0.4f, 0.9f, 113 + i)), 1f));

    private static SoundClip MakeDrips() => Loop("ambient-drips", f => Swell(f, 1, 0.2f),
        (Noise(0.99f, 121), 0.1f),
        (Scatter(122, 9, i => ClipMaker.Sweep("", 1500f + 150f * (i % 4), 700f, 0.09f, 0.25f, Waveform.Sine, Envelope.Percussive)), 1f));

    private static SoundClip MakeWind() => Loop("ambient-wind", f => Swell(f, 3, 0.7f),
        (Noise(0.96f, 131), 0.35f),
        (Noise(0.8f, 132), 0.05f),
        (Tone(233f), 0.012f));

    private static SoundClip MakeHum() => Loop("ambient-hum", f => Swell(f, 1, 0.15f),
        (Tone(50f), 0.12f),
        (Tone(100f, Waveform.Triangle), 0.05f),
        (Tone(150f), 0.02f),
        (Noise(0.99f, 141), 0.06f));

    private static SoundClip MakeDrone() => Loop("ambient-drone", f => Swell(f, 2, 0.35f),
        (Tone(55f), 0.14f),
        (Tone(58.5f), 0.12f),
        (Tone(82.5f, Waveform.Triangle), 0.04f),
        (Noise(0.995f, 151), 0.08f));

    private static SoundClip MakeStorm() => Loop("ambient-storm", f => Swell(f, 2, 0.5f),
        (Noise(0.7f, 161), 0.08f),
        (Noise(0.97f, 162), 0.25f),
        (Scatter(163, 2, i => ClipMaker.Noise("", 2.2f, 0.5f, 0.993f, 164 + i, new Envelope(0.05f, 1.8f, 0f, 0.2f))), 1f));
}
