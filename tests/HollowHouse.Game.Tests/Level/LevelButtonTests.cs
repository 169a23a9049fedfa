/*
 * Checks what the gameplay scene's panels and buttons do to the clock, the stored preferences, the
 * ad requests and the active scene. Each test makes a LevelRun for a level, starts play, brings
 * about an event such as completing or pausing, and presses buttons by name. After a completion
 * one step is needed before the panel shows. Preferences outlive a scene change within a run,
 * which lets a test restart or go home and still read what was stored.
 */
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class LevelButtonTests
{
    /// <summary>
    /// Preferences that restarting, going home and the next button must each leave at "false".
    /// </summary>
    private static readonly string[] RunKeys = ["Timer", "fail", "Comp"];

    [Fact]
    public void Walking_into_the_goal_completes_once_the_countdown_goes_on_and_its_expiry_no_longer_acts()
    {
        using var run = new LevelRun(1);
        run.Start();
        var ads = LevelRun.AdCalls();
        var mark = run.Mark();
        run.Host.Hold("Forward");
        run.Host.StepUntil(() => run.Shown(GameplayScene.CompletePanelName), 600, "the player reaches the goal");
        run.Host.Release("Forward");

        // Checks the order and also that each line is logged only once.
        Assert.Equal(["Comp", "AdsCall"], mark.Texts.FindAll(t => t is "Comp" or "AdsCall"));
        Assert.True(run.Shown(GameplayScene.RatePanelName));
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
        Assert.Equal("false", run.Prefs.GetString("Comp"));
        // A control object that is missing counts as hidden, the same as an inactive one.
        Assert.False(run.Host.Find("Touch Controls")?.ActiveInHierarchy ?? false);

        // The clock runs on behind the panel; at zero it holds there and opens no offer.
        string before = run.TimeText;
        // Two seconds, so the shown time, which is in whole seconds, is sure to change.
        run.Host.Step(120);
        Assert.NotEqual(before, run.TimeText);
        // Half a second left and two seconds of steps take the clock well past its end, where an
        // offer would otherwise open.
        run.Manager.time = 0.5f;
        run.Host.Step(120);
        Assert.Equal("00 : 00 ", run.TimeText);
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));
        Assert.DoesNotContain("GameFail", mark.Texts);
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
    }

    /// <summary>
    /// Stands for a machine where opening a page throws, so the failure path runs without touching
    /// a real browser.
    /// </summary>
    private sealed class NoBrowser : HollowHouse.Engine.Platform.IUrlOpener
    {
        public void Open(string url) => throw new FileNotFoundException("xdg-open is not installed");
    }

    [Fact]
    public void Rate_us_with_no_browser_tells_the_player_where_the_page_is()
    {
        using var run = new LevelRun(1);
        // Has to be in place before the yes button is pressed, as that press opens the page.
        run.World.Platform.UrlOpener = new NoBrowser();
        run.Start();
        run.Complete();
        run.Host.Step();
        run.Press(GameplayScene.YesButton);
        run.Host.Step();
        var dialog = run.Services.Dialogs.Current;
        Assert.NotNull(dialog);
        Assert.Contains(run.Manager.storePageUrl, dialog.Message);
        // The dialog is drawn in the overlay, not in the world's ordinary drawing, so its text is
        // looked for there.
        Assert.Contains(run.Manager.storePageUrl, run.World.OverlayDrawing.Texts());
        Assert.Contains(run.Host.Log.Recent, l => l.IsError && l.Text.Contains("OpenUrl"));
        Assert.True(run.Services.Dialogs.Press("Ok"));
        Assert.False(run.Services.Dialogs.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rating_request_comes_back_after_no_and_never_after_yes(bool yes)
    {
        using var run = new LevelRun(1);
        // Both attempts share one run, so the answer stored in the first decides what the second
        // shows.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            run.Start();
            run.Complete();
            run.Host.Step();
            Assert.True(run.Shown(GameplayScene.CompletePanelName));
            // After no, the request is expected on both attempts; after yes, on attempt 0 only.
            Assert.Equal(!yes || attempt == 0, run.Shown(GameplayScene.RatePanelName));
            if (attempt == 0)
            {
                run.Press(yes ? GameplayScene.YesButton : GameplayScene.NoButton);
                Assert.False(run.Shown(GameplayScene.RatePanelName));
                Assert.Equal(yes ? 1 : 0, run.Prefs.GetInt("Rate"));
                Assert.Equal(yes ? [run.Manager.storePageUrl] : [], run.World.Platform.OpenedUrls);
            }
            // Restart loads the scene afresh, so the loop must start play again.
            run.Press(GameplayScene.RestartButtonOf(GameplayScene.CompletePanelName));
            run.Host.Step();
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Next_stores_the_level_for_the_menu_and_goes_home_only_for_levels_1_to_6(int level, bool leaves)
    {
        using var run = new LevelRun(level);
        run.Start();
        run.Complete();
        run.Host.Step();
        run.Prefs.SetString("fail", "true"); // nothing else writes it; the button still resets it
        run.Press(GameplayScene.NextButton);

        // Build index 0 is the menu. On level 7 the button leaves the player in the gameplay
        // scene.
        Assert.Equal(leaves ? 0 : GameplayScene.BuildIndex, run.World.ActiveScene!.BuildIndex);
        // Only the finished level's own key is written, with its own number: level 6 stores 6
        // under "level6" and the other keys read 0. Level 7 stores nothing.
        for (int n = 1; n <= 7; n++) Assert.Equal(leaves && n == level ? level : 0, run.Prefs.GetInt("level" + n));
        Assert.Equal(leaves ? "true" : "", run.Prefs.GetString("Next"));
        // The run's keys are reset on level 7 too, although the scene does not change.
        Assert.All(RunKeys, k => Assert.Equal("false", run.Prefs.GetString(k)));
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Resume and restart set the time scale back to 1, while going home leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(GameplayScene.ResumeButton, GameplayScene.BuildIndex, 1f)]
    [InlineData("Pause Panel Restart", GameplayScene.BuildIndex, 1f)]
    [InlineData("Pause Panel Home", 0, 0f)]
    public void Pause_stops_the_clock_and_asks_for_a_menu_ad_then_each_button_leaves_it_its_own_way(string button, int scene, float timeScale)
    {
        using var run = new LevelRun(1);
        run.Start();
        run.Host.Step(60);
        var ads = LevelRun.AdCalls();
        run.Press(GameplayScene.PauseButtonName);
        Assert.True(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.Equal(ads.Menu + 1, LevelRun.AdCalls().Menu);
        float left = run.Manager.time;
        // Sixty frames still run while paused, but the countdown must not move at all.
        run.Host.Step(60);
        Assert.Equal(left, run.Manager.time);

        run.Press(button);
        // This is null once the menu is loaded, and the last check tests for that before it asks
        // about a panel.
        var gameplay = run.Host.Find(GameplayScene.ManagerName);
        Assert.Equal(scene, run.World.ActiveScene!.BuildIndex);
        Assert.Equal(timeScale, run.World.Time.TimeScale);
        if (button == GameplayScene.ResumeButton)
        {
            Assert.False(run.Shown(GameplayScene.PausePanelName));
            run.Host.Step();
            Assert.True(run.Manager.time < left);
        }
        else
        {
            Assert.All(RunKeys, k => Assert.Equal("false", run.Prefs.GetString(k)));
            // A restart begins a fresh run on its objective panel.
            Assert.Equal(scene == GameplayScene.BuildIndex, gameplay != null && run.Shown(GameplayScene.ObjectivePanelName));
        }
    }

    [Fact]
    public void The_objective_shown_again_stops_everything_until_play_is_started_again()
    {
        // Level 3 counts down in time_2, not in time, and its objective is entry 2 because the
        // list starts at 0.
        using var run = new LevelRun(3);
        run.Start();
        run.Host.Step(60);
        run.Press(GameplayScene.ObjectiveButton);
        Assert.True(run.Shown(GameplayScene.ObjectivePanelName));
        Assert.False(run.Shown(GameplayScene.PauseButtonName));
        Assert.Equal(GameplayScene.Objectives[2], run.Manager._gameObjectives!.Text);
        float left = run.Manager.time_2;
        // Completing while everything is stopped shows nothing yet. The completion is kept, and
        // its panel appears on the first step after play starts again.
        run.Complete();
        run.Host.Step(60);
        Assert.Equal(left, run.Manager.time_2);
        Assert.False(run.Shown(GameplayScene.CompletePanelName));

        run.Start();
        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
        Assert.True(run.Manager.time_2 < left);
    }

    [Fact]
    public void Behind_the_enemys_panel_the_countdown_goes_on_and_opens_the_offer()
    {
        using var run = new LevelRun(3);
        run.Start();
        // Shown by hand, so no chaser has to reach the player first.
        run.Panel(GameplayScene.CaughtPanelName).SetActive(true);
        run.Host.Step();
        Assert.False(run.Host.Find("Touch Controls")?.ActiveInHierarchy ?? false);
        run.RunOutOfTime();
        // The caught panel must outlast the end of the countdown, as its home button is pressed
        // next.
        Assert.True(run.Shown(GameplayScene.CaughtPanelName));
        run.Press(GameplayScene.HomeButtonOf(GameplayScene.CaughtPanelName));
        Assert.Equal(0, run.World.ActiveScene!.BuildIndex);
    }
}
