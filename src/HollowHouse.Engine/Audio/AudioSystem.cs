using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Audio;

/// <summary>
/// The world's sounding voices and the listener. Every frame it advances the voices by the frame's real time
/// (unless the listener is paused) and ends those whose clip is over; a host mirrors <see cref="Voices"/>.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly List<SoundVoice> voices = new();
    private readonly Stack<SoundVoice> spare = new();
    private long serial;

    public AudioListenerState Listener { get; } = new();

    /// <summary>Live voices, oldest first.</summary>
    public IReadOnlyList<SoundVoice> Voices => voices;

    void IWorldSystem.AfterSteps(World w)
    {
        if (Listener.Paused) return;
        Advance(w.Time.UnscaledDeltaTime);
    }

    /// <summary>Moves every voice on by real seconds; the loop calls it once a frame.</summary>
    internal void Advance(float seconds)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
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
