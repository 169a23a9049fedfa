using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Content;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>The main menu is heard: the night house under it, every press, and the player's sound-off.</summary>
public class MenuSoundTests
{
    [Fact]
    public void The_night_house_sounds_under_the_main_menu_and_a_press_is_heard_through_the_level_load()
    {
        using var game = new MenuGame();
        var ambience = game.Object(MainMenuScene.NightAmbienceName).GetComponent<SoundSource>()!;
        Assert.True(ambience.IsPlaying && ambience.Loop && ambience.SpatialBlend == 0f);
        Assert.Same(MenuSounds.NightAmbience, ambience.Clip);
        // A bed, not silence with a sound now and then: every half second of the loop carries some of it.
        var s = MenuSounds.NightAmbience.Samples;
        int half = SoundClip.DefaultSampleRate / 2;
        for (int from = 0; from + half <= s.Length; from += half)
        {
            double sum = 0;
            for (int i = from; i < from + half; i++) sum += s[i] * (double)s[i];
            Assert.True(Math.Sqrt(sum / half) > 0.02, $"the loop all but drops out at {from / (float)SoundClip.DefaultSampleRate:0.0} s");
        }

        var press = PressSound.Of(game.World);
        game.Click(MainMenuScene.PlayName);
        Assert.Equal(1, press.Plays);
        game.Click(MainMenuScene.LevelButtonName(1));
        Assert.Equal(2, press.Plays);
        game.Host.StepUntil(() => game.World.ActiveScene?.Name == GameplayScene.Name, 120, "the level");
        // The press that loaded the level was heard on, from its kept object, in the level.
        Assert.Contains(game.World.System<AudioSystem>().Voices, v => v.Clip == MenuSounds.ButtonPress);
    }

    [Fact]
    public void The_sound_button_silences_the_night_house()
    {
        using var game = new MenuGame();
        game.Click(MainMenuScene.SettingsButtonName);
        game.Click(HollowHouse.Game.Menus.MenuManager.SoundOnChild);
        Assert.True(game.SoundPaused);
        var ambience = game.Object(MainMenuScene.NightAmbienceName).GetComponent<SoundSource>()!;
        float at = ambience.PlaybackTime;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(at, ambience.PlaybackTime);
    }
}
