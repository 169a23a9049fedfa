/*
 * Drives the selection menu through a FlowGame and compares what the screens, the sound and the
 * coin texts show with what Preferences holds. Each test makes its own game, seeds stored keys
 * through configure when it needs them, and calls WaitForMenu before pressing, because the loading
 * picture is up first. Trips into a level press a level button, call WaitForLevel, then come back
 * with Gsh.home and a second WaitForMenu. The wallet and the sound manager are reached through
 * static fields and must survive a scene load, so some tests compare the world before and after
 * one.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using static HollowHouse.Game.Scenes.SelectionMenuScene;

namespace HollowHouse.Game.Tests.Menus;

public class MenuTests
{
    /// <summary>
    /// Reads the lock object's own active flag rather than asking Shown, so the answer does not
    /// depend on the level screen being open.
    /// </summary>
    private static bool Locked(FlowGame g, int level) => g.Object(LockName(level)).ActiveSelf;

    [Fact]
    public void First_launch_shows_the_grant_of_500_on_the_three_coin_texts_and_only_level_0_unlocked()
    {
        using var g = new FlowGame();
        // Checked before any wait, because WaitForMenu would already have taken the loading
        // picture away.
        Assert.True(g.Shown(LoadingName));
        g.WaitForMenu();
        Assert.Equal(1, g.Prefs.GetInt(StoredKeys.FirstTimeComing.Name));
        // The three texts belong to different screens, two of them not open yet, so the grant must
        // reach hidden texts as well.
        foreach (var text in new[] { "Main Menu Coins", "Selection Coins", "Level Selection Coins" }) Assert.Equal("500", g.Text(text));
        g.Press(PlayName);
        g.Press(SelectName);
        Assert.True(g.Shown(LevelSelectionName));
        Assert.False(Locked(g, 0));
        for (int i = 1; i < Scenes.LevelTemplates.Count; i++) Assert.True(Locked(g, i));
    }

    /// <summary>
    /// The stored number is the highest open index counted from 0, so 2 opens buttons 0, 1 and 2,
    /// which makes three open and button 3 the first locked one. A stored 9 lies beyond the last
    /// button and must open them all without throwing.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(9, 6, true)] // past the last button: every level open, one error line
    public void The_stored_index_unlocks_the_buttons_up_to_it_and_a_locked_button_does_nothing(int stored, int open, bool error)
    {
        using var g = new FlowGame(configure: w => w.Preferences.SetInt(StoredKeys.TotalLevelsUnlocked.Name, stored));
        g.WaitForMenu();
        g.Mmsh.showLevelSelection();
        for (int i = 0; i < Scenes.LevelTemplates.Count; i++) Assert.Equal(i >= open, Locked(g, i));
        Assert.Equal(error, g.Host.Log.Recent.Any(l => l.IsError));
        // With 9 stored no locked button is left to press, so the press is tried only in the row
        // that stores 2.
        if (open < Scenes.LevelTemplates.Count)
        {
            g.Press(LevelButtonName(open));
            g.Host.Step();
            // A load that had begun would show in one of three ways: another active scene, a
            // SelectedLevel key written, or the loading picture up.
            Assert.Equal(Name, g.World.ActiveScene!.Name);
            Assert.False(g.Prefs.HasKey(StoredKeys.SelectedLevel.Name));
            Assert.False(g.Shown(LoadingName));
        }
    }

    [Fact]
    public void Escape_goes_from_the_level_selection_to_the_selection_screen_then_to_the_main_menu_then_nowhere()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        g.Press(PlayName);
        g.Press(SelectName);
        (bool main, bool selection, bool levels)[] expected = [(false, true, false), (true, false, false), (true, false, false)];
        foreach (var (main, selection, levels) in expected)
        {
            g.Host.Escape();
            g.Host.Step(2);
            Assert.Equal((main, selection, levels), (g.Shown(MainMenuName), g.Shown(SelectionName), g.Shown(LevelSelectionName)));
        }
    }

    /// <summary>
    /// The listener's volume belongs to the world and stays 0 across the trip, while the menu's
    /// soundState starts again as true. The first press after the return therefore turns true to
    /// false and writes 0 over 0, and only the second turns it back to true and writes 1.
    /// </summary>
    [Fact]
    public void The_sound_toggle_is_not_stored_so_after_a_return_it_takes_two_presses_to_hear_again()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        var listener = AudioListenerState.Of(g.World);
        g.Press(SoundToggleName);
        Assert.Equal(0f, listener.Volume);
        Assert.Same(g.Mmsh.SoundOff, g.Mmsh.soundButton!.Sprite);

        g.Mmsh.showLevelSelection();
        g.Press(LevelButtonName(0));
        g.WaitForLevel();
        g.Gsh.home();
        g.WaitForMenu();
        Assert.True(g.Mmsh.soundState);
        Assert.Equal(0f, listener.Volume);
        g.Press(SoundToggleName);
        Assert.Equal(0f, listener.Volume);
        g.Press(SoundToggleName);
        Assert.Equal(1f, listener.Volume);
        Assert.Same(g.Mmsh.soundOn, g.Mmsh.soundButton!.Sprite);
    }

    [Fact]
    public void The_gameplay_scene_marks_ComingFromGP_and_the_menu_clears_it_when_its_loading_picture_goes()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        Assert.Equal(0, g.Prefs.GetInt(StoredKeys.ComingFromGP.Name));
        g.Mmsh.showLevelSelection();
        g.Press(LevelButtonName(0));
        g.WaitForLevel();
        Assert.Equal(1, g.Prefs.GetInt(StoredKeys.ComingFromGP.Name));
        g.Gsh.home();
        // Three steps are enough to be back in the menu but too few for its loading picture to go,
        // so the flag can still be seen as 1 here. Waiting longer would miss the moment this test
        // is about.
        g.Host.Step(3);
        Assert.True(g.Shown(LoadingName));
        Assert.Equal(1, g.Prefs.GetInt(StoredKeys.ComingFromGP.Name));
        g.WaitForMenu();
        Assert.Equal(0, g.Prefs.GetInt(StoredKeys.ComingFromGP.Name));
    }

    /// <summary>
    /// A wallet of 200 without the flag becomes 500, not 700, since the grant overwrites and does
    /// not add. With the flag stored, the 200 is left alone.
    /// </summary>
    [Theory]
    [InlineData(false, 200, 500)] // the first grant replaces the wallet
    [InlineData(true, 200, 200)] // given once per installation
    public void The_first_time_grant_sets_the_wallet_to_500_once(bool granted, int before, int after)
    {
        using var g = new FlowGame(configure: w =>
        {
            w.Preferences.SetInt(StoredKeys.TotalCoinsEarned.Name, before);
            // The key is written only for the granted row, so the other row starts without it, as
            // a fresh installation does.
            if (granted) w.Preferences.SetInt(StoredKeys.FirstTimeComing.Name, 1);
        });
        g.WaitForMenu();
        Assert.Equal(after, g.Prefs.GetInt(StoredKeys.TotalCoinsEarned.Name));
        Assert.Equal(after.ToString(), g.Text("Main Menu Coins"));
    }

    [Fact]
    public void A_second_load_of_the_menu_keeps_one_wallet_and_one_sound_manager_and_restarts_the_menu_music()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        var wallet = StoreScriptHandler.storeScript;
        var sound = SoundManager._SoundManager!;
        // Two seconds of music put the playback time well above 1, so a value under 0.1 after the
        // reload can only come from a restart.
        g.Host.StepSeconds(2f);
        Assert.True(sound.musicSource!.PlaybackTime > 1f);
        g.World.LoadScene(0);
        g.Host.Step(2);
        Assert.Same(wallet, StoreScriptHandler.storeScript);
        Assert.Same(sound, SoundManager._SoundManager);
        // Hidden objects are counted too, so a duplicate that was merely switched off would fail
        // the test.
        Assert.Single(g.World.FindComponents<StoreScriptHandler>(includeHidden: true));
        Assert.Single(g.World.FindComponents<SoundManager>(includeHidden: true));
        Assert.Same(sound.mainMenuSound, sound.musicSource.Clip);
        Assert.True(sound.musicSource.PlaybackTime < 0.1f);
        Assert.Equal(1f, sound.musicSource.Volume);
        g.WaitForMenu();
        Assert.Equal("500", g.Text("Main Menu Coins"));
    }

    [Fact]
    public void The_settings_dialog_stores_the_volumes_and_the_sound_manager_applies_them_with_1_as_the_default()
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        var sound = SoundManager._SoundManager!;
        var listener = AudioListenerState.Of(g.World);
        // Nothing is stored yet, so both calls must fall back to 1. A fallback of 0 would leave a
        // new player in silence.
        sound.sfxVolume();
        sound.changeVolume();
        Assert.Equal((1f, 1f), (sound.sfxSource!.Volume, listener.Volume));

        g.Press(SettingsButtonName);
        Assert.True(g.Shown(SettingsName));
        // One press moves a volume by 0.25: one takes Volume from 1 to 0.75, two take Effects from
        // 1 to 0.5. The -1 defaults below tell a key that was never written from a stored value.
        g.Press(VolumeButtonName("Volume", up: false));
        g.Press(VolumeButtonName("Effects", up: false));
        g.Press(VolumeButtonName("Effects", up: false));
        Assert.Equal(0.75f, g.Prefs.GetFloat(StoredKeys.Vol.Name, -1f));
        Assert.Equal(0.5f, g.Prefs.GetFloat(StoredKeys.SfxVol.Name, -1f));
        // Read while the dialog is still open, so the presses themselves must apply the volumes.
        // Effects goes to the effects source, Volume to the listener.
        Assert.Equal((0.5f, 0.75f), (sound.sfxSource.Volume, listener.Volume));
        Assert.Equal("50%", g.Text("Effects Value"));
        g.Press(SettingsCloseName);
        Assert.False(g.Shown(SettingsName));
        Assert.True(g.Shown(MainMenuName));
    }

    [Fact]
    public void The_stored_volumes_hold_at_the_next_launch_but_a_return_to_the_menu_does_not_undo_the_toggle()
    {
        using var g = new FlowGame(configure: w =>
        {
            w.Preferences.SetFloat(StoredKeys.Vol.Name, 0.5f);
            w.Preferences.SetFloat(StoredKeys.SfxVol.Name, 0.25f);
        });
        g.WaitForMenu();
        var listener = AudioListenerState.Of(g.World);
        Assert.Equal((0.5f, 0.25f), (listener.Volume, SoundManager._SoundManager!.sfxSource!.Volume));
        g.Press(SoundToggleName);
        Assert.Equal(0f, listener.Volume);
        // The stored 0.5 is applied at launch only. If this second load applied it again, the
        // listener would go from 0 back to 0.5 and the player's mute would be lost.
        g.World.LoadScene(0);
        g.WaitForMenu();
        Assert.Equal(0f, listener.Volume);
    }
}
