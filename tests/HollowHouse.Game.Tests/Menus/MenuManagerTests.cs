/*
 * Drives the main menu through the headless host and checks its panels, level locks, sound switch,
 * ad requests, links and ways to quit. A test usually passes MenuGame a callback that stores
 * preferences before scene 0 is built, then clicks widgets or calls MenuManager directly, and
 * reads the result from the panels, the preferences or the world. Click takes two steps, finger
 * down and finger up, and hits whatever lies at that point, so the right panel must be open first.
 * The ad counters and the ad manager are static, so two games must not run side by side here.
 */
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using static HollowHouse.Game.Scenes.MainMenuScene;

namespace HollowHouse.Game.Tests.Menus;

public class MenuManagerTests
{
    [Fact]
    public void First_launch_opens_on_the_main_buttons_with_every_lock_shown_and_sound_on()
    {
        using var game = new MenuGame();
        Assert.Equal((true, false, false, false), game.Panels());
        Assert.Equal([true, true, true, true, true], game.Locks());
        Assert.False(game.SoundPaused);
        var setting = game.Object(SettingName);
        Assert.True(setting.FindChild(MenuManager.SoundOnChild)!.ActiveSelf);
        Assert.False(setting.FindChild(MenuManager.SoundOffChild)!.ActiveSelf);
        // Compares by reference: the hidden off picture must already carry the very sprite held in
        // SoundOff.
        Assert.Same(game.Menu.SoundOff, setting.FindChild(MenuManager.SoundOffChild)!.GetComponent<ImageWidget>()!.Sprite);
    }

    // Stored "level1".."level5" values (0 = absent) and which of the five locks stay shown.
    [Theory]
    [InlineData(new[] { 0, 0, 3, 0, 0 }, new[] { true, true, false, true, true })]  // each lock follows its own key
    [InlineData(new[] { 5, 0, 0, 0, 0 }, new[] { false, true, true, true, true })]  // more than needed unlocks too
    [InlineData(new[] { 1, 1, 2, 3, 4 }, new[] { false, true, true, true, true })]  // one less than needed keeps the lock
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { false, false, false, false, false })]
    [InlineData(new[] { -1, 0, 0, 0, 9 }, new[] { true, true, true, true, false })]
    public void Each_lock_is_hidden_exactly_when_its_own_key_reaches_its_level(int[] stored, bool[] shown)
    {
        using var game = new MenuGame(w =>
        {
            // A 0 leaves the key absent instead of storing it. Entry i is the key "level" + (i +
            // 1), which frees level i + 2 once it reaches i + 1: a "level2" of 1 is below 2, so
            // the lock over level 3 stays.
            for (int i = 0; i < 5; i++)
                if (stored[i] != 0) w.Preferences.SetInt("level" + (i + 1), stored[i]);
        });
        Assert.Equal(shown, game.Locks());
        // The stored-key rule and the locks on screen must agree, or a level could count as open
        // while its lock still takes the press.
        for (int i = 0; i < 5; i++) Assert.Equal(!shown[i], StoredKeys.IsLevelUnlocked(game.World.Preferences, i + 2));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("false", false)]
    public void Next_opens_on_the_level_screen_only_when_it_reads_true_and_is_then_cleared(string next, bool onLevels)
    {
        // A real folder carries the preferences from the first launch to the second; without it
        // the later launch could not show that the value was cleared.
        var folder = Directory.CreateTempSubdirectory("hollow-house-menu-").FullName;
        try
        {
            // The braces close the first game before the second one opens the same folder.
            using (var game = new MenuGame(w =>
                   {
                       w.Preferences.SetString("Next", next);
                       // Frees level 3, so the check below shows that the locks are set up
                       // whichever panel the menu opens on.
                       w.Preferences.SetInt("level2", 2);
                   }, dataFolder: folder))
            {
                Assert.Equal((!onLevels, onLevels, false, false), game.Panels());
                Assert.False(game.Locks()[1]); // level 3
                // Only an exact "true" is used up and rewritten as "false"; "True" or "1" stays
                // stored as it was.
                Assert.Equal(onLevels ? "false" : next, game.World.Preferences.GetString("Next"));
            }
            // Disposed at the end of the try block, so the folder is no longer in use when the
            // finally block deletes it.
            using var later = new MenuGame(dataFolder: folder);
            Assert.Equal((true, false, false, false), later.Panels()); // a later launch opens on the main buttons
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Sound_stored_off_starts_paused_and_the_switch_flips_it_back_and_forth()
    {
        using var game = new MenuGame(w => w.Preferences.SetInt("SOUNDs", 0));
        var setting = game.Object(SettingName);
        var on = setting.FindChild(MenuManager.SoundOnChild)!;
        var off = setting.FindChild(MenuManager.SoundOffChild)!;
        Assert.True(game.SoundPaused);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));

        // The switch sits on the settings panel, which must be open for the clicks to reach it.
        game.Click(SettingsButtonName);
        var lines = new List<string>();
        game.Host.Log.LineWritten += l => lines.Add(l.Text);
        // The picture shows the current state, so pressing the off picture turns sound on, and
        // pressing the on picture turns it off.
        game.Click(MenuManager.SoundOffChild);
        Assert.Equal(1, game.World.Preferences.GetInt("SOUNDs"));
        Assert.False(game.SoundPaused);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        Assert.Same(game.Menu.SoundOn, on.GetComponent<ImageWidget>()!.Sprite);

        game.Click(MenuManager.SoundOnChild);
        Assert.Equal(0, game.World.Preferences.GetInt("SOUNDs"));
        Assert.True(game.SoundPaused);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        // The filter leaves out other log lines written meanwhile. The off text is exactly "Of",
        // with one f.
        Assert.Equal(["ON", "Of"], lines.FindAll(l => l is "ON" or "Of"));
    }

    [Theory]
    [InlineData(7)]  // a value that is neither 0 nor 1 counts as on at launch, and a press turns it on again
    [InlineData(1)]
    public void A_stored_sound_value_other_than_0_starts_with_sound_on(int stored)
    {
        using var game = new MenuGame(w => w.Preferences.SetInt("SOUNDs", stored));
        Assert.False(game.SoundPaused);
        game.Menu.SoundButtonClick();
        Assert.Equal(stored == 1 ? 0 : 1, game.World.Preferences.GetInt("SOUNDs"));
        Assert.Equal(stored == 1, game.SoundPaused);
    }

    [Fact]
    public void The_sound_pause_lasts_across_scene_loads()
    {
        // Removes the lock over level 2, which would otherwise take the click on that level's
        // button.
        using var game = new MenuGame(w => w.Preferences.SetInt("level1", 1));
        game.Menu.SoundButtonClick();
        game.Click(PlayName);
        game.Click(LevelButtonName(2));
        game.Host.StepUntil(() => game.World.ActiveScene!.BuildIndex == 1, 10, "the level loads");
        game.Host.Step(5);
        Assert.True(game.SoundPaused);
        game.World.LoadScene(0);
        game.Host.Step(3);
        Assert.True(game.SoundPaused);
        // The pause alone is not enough: the reloaded menu must also show the off picture, in step
        // with the stored value.
        Assert.True(game.Object(MenuManager.SoundOffChild).ActiveSelf);
    }

    [Fact]
    public void The_delayed_interstitial_waits_one_second_of_scaled_time()
    {
        using var game = new MenuGame();
        // The game's first step has already run, yet the total stays under one second; the further
        // 0.2 seconds carry it past.
        game.Host.StepSeconds(0.9f);
        Assert.False(game.Menu.DelayedAdRequested);
        Assert.Equal((0, 0), MenuGame.AdCounters());
        game.Host.StepSeconds(0.2f);
        Assert.True(game.Menu.DelayedAdRequested);
        // This request is counted by the second counter, the gameplay-fail one, and not by the
        // main-menu counter.
        Assert.Equal((0, 1), MenuGame.AdCounters());
        game.Host.StepSeconds(5f);
        Assert.Equal((0, 1), MenuGame.AdCounters()); // once per scene load
    }

    [Fact]
    public void Entered_with_the_time_scale_at_0_the_delayed_interstitial_is_not_asked_for()
    {
        // Home from the pause panel leaves the time scale at 0.
        using var game = new MenuGame(w => w.Time.TimeScale = 0f);
        // These five seconds are frames stepped by the host; scaled time gains nothing from them,
        // so the one-second wait never ends.
        game.Host.StepSeconds(5f);
        Assert.False(game.Menu.DelayedAdRequested);
        Assert.Equal((0, 0), MenuGame.AdCounters());
        // The buttons still answer while time stands still.
        game.Click(PlayName);
        Assert.Equal((false, true, false, false), game.Panels());
    }

    [Fact]
    public void After_home_from_the_pause_panel_the_menu_stands_still_but_every_control_answers()
    {
        using var game = new MenuGame();
        game.Click(PlayName);
        game.Click(LevelButtonName(1));
        game.Host.Step(2);
        game.Click(GameplayScene.StartButton);
        game.Host.Step(2);
        game.Click(GameplayScene.PauseButtonName);
        game.Click(GameplayScene.HomeButtonOf(GameplayScene.PausePanelName));
        game.Host.StepUntil(() => game.World.ActiveScene!.BuildIndex == 0, 10, "back on the main menu");
        game.Host.Step(2);
        // The 0 set by the pause panel outlives the scene load, and the clicks that follow must
        // work without scaled time.
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal((true, false, false, false), game.Panels());

        game.Click(SettingsButtonName);
        game.Click(MenuManager.SoundOnChild);
        // The default of 1 makes an absent key fail here; with the usual default of 0 it would
        // pass as "off".
        Assert.Equal(0, game.World.Preferences.GetInt("SOUNDs", 1));
        Assert.True(game.SoundPaused);
        game.Click(MenuManager.SoundOffChild);
        Assert.False(game.SoundPaused);
        game.Click(SettingBackName);
        Assert.Equal((true, false, false, false), game.Panels());

        game.Click(ExitButtonName);
        Assert.Equal("Exit Game", game.Services.Dialogs.Current?.Title);
        Assert.True(game.Services.Dialogs.Press("No"));
        game.Host.Step();
        Assert.False(game.Services.Dialogs.IsShown);
        Assert.False(game.World.Platform.QuitRequested);

        game.Click(PlayName);
        game.Click(LevelButtonName(1));
        game.Host.Step(2);
        Assert.Equal(1, game.World.ActiveScene!.BuildIndex);
        // Entering the level must bring the time scale back to 1, or the countdown read below
        // would stand still.
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Click(GameplayScene.StartButton);
        game.Host.StepSeconds(2f);
        // The spaces, including the last one, are part of the timer's text.
        Assert.Equal("04 : 18 ", game.Host.Get<Game.Level.GameManager>().TimerTxt!.Text);
    }

    [Fact]
    public void Main_buttons_change_panels_and_ask_for_main_menu_ads_where_they_should()
    {
        // The quiet ad networks never fill, so the counter records requests, not ads shown, and no
        // ad blocks the next click. Opening the settings and leaving the level screen add one
        // each; leaving the settings and opening the levels add none.
        using var game = new MenuGame();
        game.Click(SettingsButtonName);
        Assert.Equal((false, false, true, false), game.Panels());
        Assert.Equal(1, MenuGame.AdCounters().Mm);

        game.Click(SettingBackName);
        Assert.Equal((true, false, false, false), game.Panels());
        Assert.Equal(1, MenuGame.AdCounters().Mm);

        game.Click(PlayName);
        Assert.Equal((false, true, false, false), game.Panels());
        Assert.Equal(1, MenuGame.AdCounters().Mm);

        game.Click(BackName);
        Assert.Equal((true, false, false, false), game.Panels());
        Assert.Equal(2, MenuGame.AdCounters().Mm);
    }

    [Theory]
    [InlineData(1, 1, 1)]   // level 1 has no lock
    [InlineData(2, 0, -1)]  // the lock over level 2 takes the press
    [InlineData(2, 1, 2)]   // level 1 completed: level 2 opens
    [InlineData(6, 5, 6)]
    public void A_level_button_stores_its_level_and_loads_scene_1_unless_its_lock_covers_it(int level, int level1To5, int expected)
    {
        using var game = new MenuGame(w =>
        {
            // Completes levels 1 to level1To5 in turn: 0 stores nothing and keeps every lock, 5
            // removes all five.
            for (int n = 1; n <= level1To5; n++) StoredKeys.MarkCompleted(w.Preferences, n);
        });
        game.Click(PlayName);
        game.Click(LevelButtonName(level));
        // An expected value of -1 means that the press must do nothing; the three extra steps give
        // a wrongly started load time to show.
        if (expected < 0)
        {
            game.Host.Step(3);
            Assert.Equal(0, game.World.Preferences.GetInt("Level"));
            Assert.Equal(0, game.World.ActiveScene!.BuildIndex);
            Assert.Equal((false, true, false, false), game.Panels());
            return;
        }
        Assert.Equal(expected, game.World.Preferences.GetInt("Level"));
        Assert.Equal(1, game.World.ActiveScene!.BuildIndex);
        // The ad manager is made in scene 0 and must still be alive after that scene has been
        // left.
        Assert.NotNull(AdsManagerHandler.adsManager);
        Assert.False(AdsManagerHandler.adsManager!.IsRemoved);
    }

    [Fact]
    public void Levels_click_takes_any_id_without_a_range_check()
    {
        using var game = new MenuGame();
        // Called directly, so no lock or button is involved. The loading panel and the stored
        // level are there at once, while the scene itself changes on the next step.
        game.Menu.LevelsClick(42);
        Assert.True(game.Shown(LoadingName));
        Assert.Equal(42, game.World.Preferences.GetInt("Level"));
        game.Host.Step();
        Assert.Equal(1, game.World.ActiveScene!.BuildIndex);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Open_link_1_opens_the_store_page_and_other_values_nothing(int value, bool opened)
    {
        using var game = new MenuGame();
        game.Menu.OpenLink(value);
        // The whole list is compared, so opening the page twice would fail too.
        Assert.Equal(opened ? [AdsRelease.DefaultStorePage] : [], game.World.Platform.OpenedUrls);
    }

    [Fact]
    public void The_store_and_exit_buttons_reach_the_store_page_and_the_exit_question()
    {
        using var game = new MenuGame();
        game.Click(StoreButtonName);
        Assert.Equal([AdsRelease.DefaultStorePage], game.World.Platform.OpenedUrls);
        game.Click(ExitButtonName);
        Assert.Equal("Exit Game", game.Services.Dialogs.Current?.Title);
        Assert.True(game.Services.Dialogs.Press("Yes"));
        // The quit is requested within the dialog's press itself, with no step in between.
        Assert.True(game.World.Platform.QuitRequested);
    }

    /// <summary>
    /// Names the panel to open before Escape is pressed. It must be public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Panel { Main, Levels, Settings }

    [Theory]
    [InlineData(Panel.Main)]
    [InlineData(Panel.Levels)]
    [InlineData(Panel.Settings)]
    public void Escape_quits_at_once_on_any_panel_and_the_quit_deletes_ComingFromGP(Panel panel)
    {
        var folder = Directory.CreateTempSubdirectory("hollow-house-menu-").FullName;
        try
        {
            using (var game = new MenuGame(w => w.Preferences.SetInt("ComingFromGP", 1), dataFolder: folder))
            {
                if (panel == Panel.Levels) game.Click(PlayName);
                if (panel == Panel.Settings) game.Click(SettingsButtonName);
                var before = game.Panels();
                game.Host.Escape().Step();
                Assert.True(game.World.Platform.QuitRequested);
                // Escape skips the "Exit Game" question that the exit button asks, and leaves the
                // panel as it was.
                Assert.Equal(before, game.Panels());
                Assert.Null(game.Services.Dialogs.Current);
            }
            // Nothing here stores ComingFromGP again, so a 0 shows that the key did not outlast
            // the first game's quit.
            using var later = new MenuGame(dataFolder: folder);
            Assert.Equal(0, later.World.Preferences.GetInt("ComingFromGP"));
            Assert.Equal(1, later.World.Preferences.GetInt("consetGDPR"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_consent_question_covers_the_menu_until_it_is_answered()
    {
        using var game = new MenuGame(consentGiven: false);
        // The dialog lies over the button and takes this click; the same click works once "Ok" has
        // been pressed.
        game.Click(PlayName);
        Assert.Equal((true, false, false, false), game.Panels());
        game.AcceptConsent();
        game.Click(PlayName);
        Assert.Equal((false, true, false, false), game.Panels());
        // The key was left unset at launch, so this 1 was written by the answer.
        Assert.Equal(1, game.World.Preferences.GetInt("consetGDPR"));
    }

    [Fact]
    public void Scene_0_makes_the_ad_manager_first_then_the_rating_prompt_then_the_menu()
    {
        using var game = new MenuGame();
        var names = new List<string>();
        foreach (var o in game.World.Objects) names.Add(o.Name);
        int ads = names.IndexOf(AdsSetup.AdManagerName), services = names.IndexOf(AdsSetup.ServicesObjectName);
        int menu = names.IndexOf("Menu Manager");
        Assert.Equal(0, ads);
        // Both ends count as inside the range, hence the shift by one: strictly after the ad
        // manager and strictly before the menu. A missing object has index -1 and fails as well.
        Assert.InRange(services, ads + 1, menu - 1);
        Assert.Equal(game.World.Platform.ProductName, AdsManagerHandler.adsManager!.productName);
    }

    [Fact]
    public void Scene_0_loaded_again_keeps_the_first_ad_manager()
    {
        using var game = new MenuGame();
        var first = AdsManagerHandler.adsManager;
        game.World.LoadScene(1);
        game.Host.Step(2);
        game.World.LoadScene(0);
        game.Host.Step(2);
        // The static must still hold the first instance, and the search below must find no second
        // one left by the reload.
        Assert.Same(first, AdsManagerHandler.adsManager);
        Assert.Single(game.World.FindComponents<AdsManagerHandler>());
        Assert.Equal(Name, game.World.ActiveScene!.Name);
    }
}
