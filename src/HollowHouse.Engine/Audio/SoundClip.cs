namespace HollowHouse.Engine.Audio;

/// <summary>A sound made in code: mono samples from −1 to 1 at a sample rate. Hosts upload it once.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public const int DefaultSampleRate = 44100;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    private float peak = -1f;
    private SoundClip? muffled;

    /// <summary>The clip as heard behind a wall (<see cref="ClipMaker.Muffle"/>), made once when first asked for.</summary>
    public SoundClip Muffled => muffled ??= ClipMaker.Muffle(this);

    /// <summary>The largest sample's size, 0 to 1 (found once): what a mix must leave room for.</summary>
    public float Peak
    {
        get
        {
            if (peak >= 0f) return peak;
            float p = 0f;
            for (int i = 0; i < Samples.Length; i++) p = MathF.Max(p, MathF.Abs(Samples[i]));
            return peak = MathF.Min(p, 1f);
        }
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
