using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Options;
using Raylib_cs;
using EngineCamera = HollowHouse.Engine.Rendering.Camera;

namespace HollowHouse.Desktop.Audio;

/// <summary>
/// Mirrors the world's sounding voices with raylib sounds: one sound per clip, an alias per voice, volume and
/// pan from the listener (the main camera) for placed sources. raylib sums the sounds itself, so the master's peak is
/// kept under <see cref="MixPeak.Ceiling"/> by bounding the sum: every voice's clip peak times its level in the louder
/// channel, added up, and the whole mix turned down at once when that sum would pass the ceiling (no sample can then
/// clip), coming back up slowly. A placed voice plays with a twin of its clip muffled (<see cref="SoundClip.Muffled"/>),
/// started in the same moment, and the two cross-fade by the source's occlusion (<see cref="SpatialSound.Occluded"/>): a
/// source behind a wall is heard quieter and duller without any filter running per voice. Without a device it does
/// nothing, silently. A scene load unloads the clips that no voice has played since the scene before it began, so the
/// clips each load makes anew (the level's ambience, the menu's tunes) do not pile up over restarts.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    private sealed class HostVoice
    {
        public Sound Alias;
        public SoundClip Clip = null!;
        public long Serial;
        public bool Paused;
        public int SeenFrame;
        public bool Fresh;
        public bool ShouldPause;
        public float Volume;
        public float Pan;

        // A placed voice's twin, its clip muffled, started with it: the two cross-fade by what stands between.
        public Sound Muffled;
        public bool HasMuffled;
        public float Clear = 1f, Dull;
    }

    private sealed class LoadedClip
    {
        public Sound Sound;
        public int Used;
    }

    private readonly Dictionary<SoundClip, LoadedClip> clips = new();
    private readonly List<SoundClip> unusedClips = new();
    private Engine.Scenes.Scene? scene;
    private int sceneCount;
    private readonly Dictionary<SoundVoice, HostVoice> voices = new();
    private readonly List<SoundVoice> gone = new();
    private int frame;
    private float limit = 1f;

    public SoundOutput(GameLog log)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Info("No sound device could be opened: the game runs silently.");
    }

    public bool IsReady { get; }

    /// <summary>
    /// Brings raylib's sounds in line with the world's voices; <paramref name="hold"/> pauses them all (window away,
    /// game paused). The listener's pause and an overlay that holds the game pause every voice but those whose
    /// source ignores that pause.
    /// </summary>
    public void Update(World world, bool hold)
    {
        if (!IsReady) return;
        if (!ReferenceEquals(world.ActiveScene, scene))
        {
            scene = world.ActiveScene;
            SceneChanged();
        }
        var audio = world.System<AudioSystem>();
        var listener = audio.Listener;
        bool held = listener.Paused || world.IsPausedByOverlay;
        Raylib.SetMasterVolume(listener.Volume);
        var settings = world.FindSystem<PlayerSettings>();

        var camera = EngineCamera.MainOf(world);
        var ear = camera?.Placement.Position ?? Vector3.Zero;
        var right = camera?.Placement.Right ?? Vector3.UnitX;
        frame++;

        // First every voice's level and pan, and the loudest the sum of them could reach in either channel.
        var list = audio.Voices;
        float worst = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (!voices.TryGetValue(v, out var hv))
            {
                hv = new HostVoice();
                Load(hv, v);
                voices[v] = hv;
            }
            else if (hv.Serial != v.Serial)
            {
                // The pooled voice now plays something else (or the same again): start afresh.
                Release(hv);
                Load(hv, v);
            }
            hv.SeenFrame = frame;

            var s = v.Source;
            var (gain, pan) = SpatialSound.For(ear, right, s.Placement.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance);
            hv.Volume = s.Volume * v.VolumeScale * gain * (settings?.GainFor(v.Loops && s.SpatialBlend <= 0f) ?? 1f);
            // raylib pans 1 to the left and 0 to the right.
            hv.Pan = 0.5f - pan * 0.5f;
            hv.ShouldPause = hold || (held && !s.IgnoreListenerPause);
            (hv.Clear, hv.Dull) = hv.HasMuffled ? SpatialSound.Occluded(s.Occlusion) : (1f, 0f);
            if (!hv.ShouldPause)
                worst += (v.Clip.Peak * hv.Clear + (hv.HasMuffled ? v.Clip.Muffled.Peak * hv.Dull : 0f)) * hv.Volume * MixPeak.LouderChannel(hv.Pan);
        }
        limit = MixPeak.NextFactor(limit, worst * listener.Volume, Raylib.GetFrameTime());

        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            var hv = voices[v];
            Raylib.SetSoundVolume(hv.Alias, hv.Volume * hv.Clear * limit);
            Raylib.SetSoundPitch(hv.Alias, v.Source.Pitch);
            Raylib.SetSoundPan(hv.Alias, hv.Pan);
            if (hv.HasMuffled)
            {
                Raylib.SetSoundVolume(hv.Muffled, hv.Volume * hv.Dull * limit);
                Raylib.SetSoundPitch(hv.Muffled, v.Source.Pitch);
                Raylib.SetSoundPan(hv.Muffled, hv.Pan);
            }
            if (hv.Fresh)
            {
                // Its level is set before it starts, so the first buffer is already within the mix's bound.
                hv.Fresh = false;
                Start(hv, hv.ShouldPause);
                continue;
            }

            if (hv.ShouldPause && !hv.Paused)
            {
                Raylib.PauseSound(hv.Alias);
                if (hv.HasMuffled) Raylib.PauseSound(hv.Muffled);
                hv.Paused = true;
            }
            else if (!hv.ShouldPause && hv.Paused)
            {
                Raylib.ResumeSound(hv.Alias);
                if (hv.HasMuffled) Raylib.ResumeSound(hv.Muffled);
                hv.Paused = false;
            }
            else if (!hv.ShouldPause && v.Loops && !Raylib.IsSoundPlaying(hv.Alias)) Play(hv);
        }

        gone.Clear();
        foreach (var (voice, hv) in voices)
            if (hv.SeenFrame != frame) gone.Add(voice);
        for (int i = 0; i < gone.Count; i++)
        {
            Release(voices[gone[i]]);
            voices.Remove(gone[i]);
        }
    }

    /// <summary>The factor the mix is turned down by now, 1 when nothing needs it.</summary>
    public float Limit => limit;

    private static void Start(HostVoice hv, bool paused)
    {
        Play(hv);
        hv.Paused = false;
        if (!paused) return;
        Raylib.PauseSound(hv.Alias);
        if (hv.HasMuffled) Raylib.PauseSound(hv.Muffled);
        hv.Paused = true;
    }

    // The twins are started back to back, nothing between: raylib's mixer takes them in the same buffer.
    private static void Play(HostVoice hv)
    {
        Raylib.PlaySound(hv.Alias);
        if (hv.HasMuffled) Raylib.PlaySound(hv.Muffled);
    }

    private void Load(HostVoice hv, SoundVoice v)
    {
        hv.Alias = Raylib.LoadSoundAlias(SoundOf(v.Clip));
        hv.HasMuffled = v.Source.SpatialBlend > 0f;
        if (hv.HasMuffled) hv.Muffled = Raylib.LoadSoundAlias(SoundOf(v.Clip.Muffled));
        hv.Clip = v.Clip;
        hv.Serial = v.Serial;
        hv.Fresh = true;
    }

    private static void Release(HostVoice hv)
    {
        Raylib.StopSound(hv.Alias);
        Raylib.UnloadSoundAlias(hv.Alias);
        if (!hv.HasMuffled) return;
        Raylib.StopSound(hv.Muffled);
        Raylib.UnloadSoundAlias(hv.Muffled);
        hv.HasMuffled = false;
    }

    /// <summary>Unloads the clips last played before the scene that just ended; a voice still sounding keeps its clip.</summary>
    private void SceneChanged()
    {
        sceneCount++;
        foreach (var hv in voices.Values)
        {
            if (clips.TryGetValue(hv.Clip, out var playing)) playing.Used = sceneCount;
            if (hv.HasMuffled && clips.TryGetValue(hv.Clip.Muffled, out var twin)) twin.Used = sceneCount;
        }
        SceneCache.Sweep(clips, unusedClips, sceneCount, static c => c.Used, static c => Raylib.UnloadSound(c.Sound));
    }

    private Sound SoundOf(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded))
        {
            loaded.Used = sceneCount;
            return loaded.Sound;
        }
        int n = clip.Samples.Length;
        var data = (short*)Raylib.MemAlloc((uint)Math.Max(2, n * 2));
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = new LoadedClip { Sound = sound, Used = sceneCount };
        return sound;
    }

    /// <summary>
    /// At quit, for a process that ends without closing the device (<see cref="Platform.QuickExit"/>): every voice
    /// stops and the master goes to zero, so nothing more is heard while the process ends.
    /// </summary>
    public void Silence()
    {
        if (!IsReady) return;
        Raylib.SetMasterVolume(0f);
        foreach (var hv in voices.Values) Raylib.StopSound(hv.Alias);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var hv in voices.Values) Release(hv);
        voices.Clear();
        foreach (var c in clips.Values) Raylib.UnloadSound(c.Sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
