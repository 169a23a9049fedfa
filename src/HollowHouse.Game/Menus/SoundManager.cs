using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Menus;

/// <summary>
/// Music, clicks and the result jingles of the level-selection flow on three sources of its own. Made in the
/// menu scene and kept across loads, so the music plays on through a load until the next scene starts its own.
/// </summary>
public sealed class SoundManager : Component
{
    public SoundClip? mainMenuSound;
    public SoundClip? gamePlaySound;
    public SoundClip? buttonClick;
    public SoundClip? levelFailed;
    public SoundClip? levelComplete;
    public SoundSource? musicSource;
    public SoundSource? sfxSource;
    public SoundSource? levelFail_CompleteSource;

    public static SoundManager? _SoundManager;

    static SoundManager() => SharedInstances.Register(static () => _SoundManager = null);

    protected override void OnCreate()
    {
        if (_SoundManager == null || _SoundManager.IsRemoved)
        {
            _SoundManager = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.RemoveAtEndOfFrame(Object);
        }
        verifyAudioSources();
    }

    /// <summary>None of the sources plays by itself; only the music loops.</summary>
    public void verifyAudioSources()
    {
        Prepare(musicSource, loop: true);
        Prepare(sfxSource, loop: false);
        Prepare(levelFail_CompleteSource, loop: false);
    }

    private static void Prepare(SoundSource? source, bool loop)
    {
        if (source == null) return;
        source.PlayOnEnable = false;
        source.Loop = loop;
    }

    public void playMainMenuSounds() => PlayOn(musicSource, mainMenuSound);

    public void playMainMenuSounds(float temp)
    {
        playMainMenuSounds();
        if (musicSource != null) musicSource.Volume = temp;
    }

    public void playGameplaySounds() => PlayOn(musicSource, gamePlaySound);

    public void playGameplaySounds(float temp)
    {
        playGameplaySounds();
        if (musicSource != null) musicSource.Volume = temp;
    }

    public void playButtonClickSound() => PlayOn(sfxSource, buttonClick);

    public void playLevelFailedSound() => PlayOn(levelFail_CompleteSource, levelFailed);

    public void playLevelCompleteSound() => PlayOn(levelFail_CompleteSource, levelComplete);

    public void sfxVolume()
    {
        if (sfxSource != null) sfxSource.Volume = StoredKeys.SfxVol.Read(Preferences);
    }

    public void changeVolume() => AudioListenerState.Of(World).Volume = StoredKeys.Vol.Read(Preferences);

    private static void PlayOn(SoundSource? source, SoundClip? clip)
    {
        if (source == null) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }
}
