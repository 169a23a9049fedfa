using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, loop, play-when-enabled and a spatial blend (0 flat, 1 placed in the
/// room). Playback runs on real time (the time scale does not slow sound), stands still while the listener is paused,
/// and ends with the clip, so <see cref="IsPlaying"/> is true as long as it would be heard. A source that
/// <see cref="IgnoreListenerPause"/> goes on through that pause and through an overlay that holds the game.
/// </summary>
public sealed class SoundSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private SoundVoice? main;
    private AudioSystem? system;

    public SoundClip? Clip;
    public bool Loop;

    /// <summary>Starts the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnEnable = true;

    /// <summary>
    /// Sounds on while the listener is paused or an overlay (an ad) holds the game: for the one sound that must be
    /// heard at a moment the game stops for (the catch).
    /// </summary>
    public bool IgnoreListenerPause;

    /// <summary>Within this distance a placed source is at full volume, in metres.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a placed source is silent.</summary>
    public float MaxDistance = 30f;

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, which also raises the tone; 0.05 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : 1f;
    }

    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The source's own clip is sounding (one-shots do not count).</summary>
    public bool IsPlaying => main != null;

    /// <summary>Seconds into the source's own clip.</summary>
    public float PlaybackTime => main != null ? (float)main.Position : 0f;

    /// <summary>
    /// What lies between this source and the listener stops of its sound, 0 (clear) to 1 (behind a wall), as heard now:
    /// smoothed, and scaled by the spatial blend. Kept up to date while a voice of it sounds.
    /// </summary>
    public float Occlusion { get; internal set; }

    internal long OcclusionFrame = long.MinValue;

    /// <summary>Any voice of this source is sounding, its own clip or a one-shot.</summary>
    public bool IsSounding => main != null || (system != null && system.HasOneShots(this));

    private AudioSystem Audio => system ??= World.System<AudioSystem>();

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => StopAll();

    protected override void OnRemoved() => StopAll();

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        if (main != null) Audio.End(main);
        main = Audio.Start(this, Clip, 1f, oneShot: false);
    }

    public void Stop()
    {
        if (main == null) return;
        Audio.End(main);
        main = null;
    }

    /// <summary>
    /// Plays a clip once over whatever the source is playing, at a factor of its volume. Under the listener's pause it is
    /// not played at all (unless the source ignores that pause): a step or a click heard when the sound comes back on
    /// would be heard at the wrong moment, and all of them at once.
    /// </summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        if (Audio.Listener.Paused && !IgnoreListenerPause) return;
        Audio.Start(this, clip, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f, oneShot: true);
    }

    internal void VoiceEnded(SoundVoice voice)
    {
        if (voice == main) main = null;
    }

    private void StopAll()
    {
        Stop();
        system?.EndAllOf(this);
    }
}
