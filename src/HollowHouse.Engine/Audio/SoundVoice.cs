namespace HollowHouse.Engine.Audio;

/// <summary>
/// One clip sounding from a source: the source's own clip (Play) or a one-shot. The audio system advances it
/// and ends it; a host with a sound device mirrors every live voice with one of its own.
/// </summary>
public sealed class SoundVoice
{
    internal SoundVoice() { }

    public SoundSource Source { get; internal set; } = null!;
    public SoundClip Clip { get; internal set; } = null!;

    /// <summary>Factor on the source's volume (a one-shot's own scale).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    public bool IsOneShot { get; internal set; }

    /// <summary>Seconds into the clip, at the clip's own rate.</summary>
    public double Position { get; internal set; }

    /// <summary>Different for every start, so a host sees a restart of the same voice.</summary>
    public long Serial { get; internal set; }

    public bool Loops => !IsOneShot && Source.Loop;
}
