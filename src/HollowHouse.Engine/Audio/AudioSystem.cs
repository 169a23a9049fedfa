using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Audio;

/// <summary>
/// The world's sounding voices and the listener. Every frame it advances the voices by the frame's real time
/// (unless the listener is paused) and ends those whose clip is over; a host mirrors <see cref="Voices"/>. Voices of a
/// source that ignores the listener's pause go on under it, and under an overlay that holds the game's frames.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly List<SoundVoice> voices = new();
    private readonly Stack<SoundVoice> spare = new();
    private long serial;
    private long frame;
    private bool advanced;

    public AudioListenerState Listener { get; } = new();

    /// <summary>Live voices, oldest first.</summary>
    public IReadOnlyList<SoundVoice> Voices => voices;

    void IWorldSystem.AfterSteps(World w)
    {
        advanced = true;
        Advance(w.Time.UnscaledDeltaTime, onlyUnpausable: Listener.Paused);
    }

    // Once everything has moved: what stands between each placed source and the ear.
    void IWorldSystem.FrameEnded(World w) => SoundOcclusion.Follow(w, voices, w.Time.UnscaledDeltaTime, ++frame);

    void IWorldSystem.HostFrameEnded(World w, float realSeconds)
    {
        // No game frame ran (an overlay holds the game): only the voices that ignore the pause move on.
        if (!advanced) Advance(realSeconds, onlyUnpausable: true);
        advanced = false;
    }

    /// <summary>Moves every voice on by real seconds (only those that ignore the listener's pause, if told so).</summary>
    internal void Advance(float seconds, bool onlyUnpausable = false)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (onlyUnpausable && !v.Source.IgnoreListenerPause) continue;
            float length = v.Clip.Length;
            v.Position += seconds * v.Source.Pitch;
            // Frame times are floats: a clip within a few microseconds of its end has ended.
            if (v.Position < length - 1e-5) continue;
            if (v.Loops && length > 0f) v.Position = v.Position >= length ? v.Position % length : 0;
            else EndAt(i);
        }
    }

    internal SoundVoice Start(SoundSource source, SoundClip clip, float volumeScale, bool oneShot)
    {
        var v = spare.Count > 0 ? spare.Pop() : new SoundVoice();
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.IsOneShot = oneShot;
        v.Position = 0;
        v.Serial = ++serial;
        voices.Add(v);
        return v;
    }

    internal void End(SoundVoice voice)
    {
        int i = voices.IndexOf(voice);
        if (i >= 0) EndAt(i);
    }

    internal void EndAllOf(SoundSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) EndAt(i);
    }

    internal bool HasOneShots(SoundSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Source == source && voices[i].IsOneShot) return true;
        return false;
    }

    private void EndAt(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Source.VoiceEnded(v);
        v.Serial = 0;
        spare.Push(v);
    }
}
