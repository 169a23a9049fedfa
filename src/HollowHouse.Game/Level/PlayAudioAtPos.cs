using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// Plays one-shot sounds at a point: each call makes its own "TempAudio" object with a sound source, removed
/// after the clip's length at normal pitch, so overlapping sounds never cut each other off.
/// </summary>
public sealed class PlayAudioAtPos : Component
{
    public const string TempAudioName = "TempAudio";

    /// <summary>The shared instance: the last one created.</summary>
    public static PlayAudioAtPos? instance;

    static PlayAudioAtPos() => SharedInstances.Register(static () => instance = null);

    protected override void OnCreate() => instance = this;

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="position"/> and returns the source playing it.</summary>
    public SoundSource PlayClipAt(SoundClip clip, Vector3 position, float volume, float blend, float pitch)
    {
        var o = World.CreateObject(TempAudioName);
        o.Placement.Position = position;
        var source = o.AddComponent<SoundSource>(s => s.PlayOnEnable = false);
        source.Clip = clip;
        source.SpatialBlend = blend;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        World.RemoveAfter(o, clip.Length);
        return source;
    }
}
