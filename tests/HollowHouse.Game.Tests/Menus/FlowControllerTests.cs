/*
 * Checks the controller that runs a level of the selection flow: its cut-scene, objective, pause,
 * offer, results, coins, unlocking and music. Most tests start through FlowGameSteps.AtLevel with
 * the preferences they need, and many report a result directly through
 * levelFail_CompleteStatusEvent instead of playing to the goal. They then step the host until a
 * screen shows or the time scale drops, and read the screens, the stored keys or the log.
 */
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using static HollowHouse.Game.Scenes.SpawnedLevelScene;

namespace HollowHouse.Game.Tests.Menus;

public class FlowControllerTests
{
    /// <summary>
    /// Index of the last level, counted from 0, so its name on screen would end in 6.
    /// </summary>
    private const int Last = 5;

    [Theory]
    [InlineData(2, 2, 3)] // the highest unlocked level unlocks the next
    [InlineData(1, 3, 3)] // a replay unlocks nothing
    [InlineData(Last, Last, Last)] // the last level stays the last
    public void Completing_a_level_raises_the_unlocked_index_only_from_the_highest_and_never_past_the_last(int level, int unlocked, int expected)
    {
        using var g = FlowGameSteps.AtLevel(level, unlocked);
        g.Gsh.levelFail_CompleteStatusEvent(true);
        g.Host.StepUntil(() => g.Shown(CompleteName), 200, "complete screen");
        Assert.Equal(expected, g.Prefs.GetInt(StoredKeys.TotalLevelsUnlocked.Name));
    }

    [Theory]
    [InlineData(380, 480)] // level 0 pays 100
    [InlineData(-100, 0)]
    public void The_coin_text_counts_up_in_steps_of_25_and_ends_on_the_wallet_total_then_the_game_stops(int before, int total)
    {
        // The test plays level 1 but its totals are written for level 0's reward. Taking off level
        // 1's reward and adding level 0's makes the payout end on the given total: 380 before
        // becomes 380 + 100 = 480 after, whatever level 1 pays.
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1, coinsBefore: before - SelectionMenuScene.RewardPerLevel[1] + SelectionMenuScene.RewardPerLevel[0]);
        var shown = new List<string>();
        g.Gsh.levelFail_CompleteStatusEvent(true);
        g.Host.StepUntil(() =>
        {
            string t = g.Text(CoinTextName);
            // Keeps a text only when it differs from the last one kept, so a value that stays up
            // for several frames counts as one step.
            if (g.Shown(CompleteName) && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            return g.World.Time.TimeScale < 1f;
        }, 400, "count-up ended");
        // Multiples of 25 below the total, then the total itself: for 480 that is 0, 25 and so on
        // to 475, then 480. For a total of 0 the loop adds nothing and the single "0" comes from
        // the line after it.
        var expected = new List<string>();
        for (int v = 0; v < total; v += 25) expected.Add(v.ToString());
        if (expected.Count == 0 || expected[^1] != total.ToString()) expected.Add(total.ToString());
        // The text starts at "0" from the scene: a first "0" is the same text, not a step.
        Assert.Equal(expected, shown);
        Assert.Equal(total, g.Prefs.GetInt(StoredKeys.TotalCoinsEarned.Name));
        Assert.Equal(GameplayScript_Handler.Stopped, g.World.Time.TimeScale);
    }

    [Fact]
    public void Next_plays_the_following_level_and_on_the_last_level_goes_home_leaving_the_level_unchanged()
    {
        using (var g = FlowGameSteps.AtLevel(2, unlocked: 2))
        {
            g.Gsh.levelFail_CompleteStatusEvent(true);
            // The end of the count-up stops the game, so Next has to set the time scale back to 1
            // as well as change the level.
            g.Host.StepUntil(() => g.World.Time.TimeScale < 1f, 400, "count-up ended");
            g.Press(NextName);
            g.Host.Step();
            Assert.Equal(3, g.Prefs.GetInt(StoredKeys.SelectedLevel.Name));
            Assert.Equal(Name, g.World.ActiveScene!.Name);
            Assert.Equal(1f, g.World.Time.TimeScale);
            // The stored index 3 counts from 0 and the name from 1, hence "Level 4".
            Assert.Equal("Level 4", g.Gsh.spawnedLevel!.Name);
        }
        using (var g = FlowGameSteps.AtLevel(Last, unlocked: Last))
        {
            g.Gsh.levelFail_CompleteStatusEvent(true);
            g.Host.StepUntil(() => g.World.Time.TimeScale < 1f, 400, "count-up ended");
            g.Press(NextName);
            // With no level after index 5, Next leads to the menu scene and the stored selection
            // stays at 5.
            Assert.Equal(SelectionMenuScene.Name, g.World.ActiveScene!.Name);
            Assert.Equal(Last, g.Prefs.GetInt(StoredKeys.SelectedLevel.Name));
        }
    }

    [Fact]
    public void A_level_without_a_cut_scene_opens_its_objective_after_the_loading_screen_with_the_buttons_hidden_and_only_once()
    {
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        Assert.True(g.Shown(ObjectiveName));
        Assert.Equal(LevelTemplates.Settings[1].Objective, g.Text("Objective Text"));
        Assert.False(g.Shown(PauseButtonName));
        Assert.False(g.Shown("Touch Controls"));
        Assert.False(g.Shown(SkipName));

        // The text serves as a marker: if the second call below opened the objective again, it
        // would write the level's own text over it.
        g.Object("Objective Text").GetComponent<Engine.Interface.TextWidget>()!.Text = "changed";
        g.Object(ObjectiveName).SetActive(false);
        g.Gsh.ObjectiveDialoug();
        Assert.False(g.Shown(ObjectiveName));
        Assert.Equal("changed", g.Text("Objective Text"));

        // The panel was hidden by hand for the check above, so it is put back before play starts
        // from it.
        g.Object(ObjectiveName).SetActive(true);
        g.Play();
        g.Host.Step(3);
        Assert.False(g.Shown(ObjectiveName));
        Assert.True(g.Shown(PauseButtonName));
        Assert.True(g.Shown(LevelTemplates.CountdownName));
        // Comparing only the start accepts 04:10 to 04:19, so a few steps of play do not matter.
        Assert.StartsWith("Time Left: 04:1", g.Text(TimerTextName));
    }

    [Theory]
    [InlineData(false, FailedName)]
    [InlineData(true, CompleteName)]
    public void Escape_on_a_result_screen_opens_the_pause_screen_over_it(bool complete, string screen)
    {
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        g.Play();
        g.Gsh.levelFail_CompleteStatusEvent(complete);
        g.Host.StepUntil(() => g.Shown(screen), 200, screen);
        g.Host.Escape();
        g.Host.Step();
        Assert.True(g.Shown(PauseName));
        // The result screen stays up under the pause screen; Escape does not replace it.
        Assert.True(g.Shown(screen));
        Assert.Equal(GameplayScript_Handler.Stopped, g.World.Time.TimeScale);
        // Escape again pauses again; it never resumes.
        g.Host.Escape();
        g.Host.Step();
        Assert.True(g.Shown(PauseName));
    }

    [Fact]
    public void Without_a_sound_manager_every_button_works_silently()
    {
        using var g = new FlowGame(firstScene: 1);
        // The level scene is started directly, without the menu scene before it, and no sound
        // manager exists; the buttons below must cope with null.
        Assert.Null(SoundManager._SoundManager);
        g.WaitForLevel();
        // No level has been selected, so the one at index 0 loads. It opens with a cut-scene,
        // which is why the skip button can be pressed next.
        g.Host.StepUntil(() => g.Shown(ObjectiveName) || g.Shown(SkipName), 600, "cut-scene or objective");
        g.Press(SkipName);
        g.Play();
        g.Press(PauseButtonName);
        Assert.True(g.Shown(PauseName));
        g.Press(ResumeName);
        Assert.False(g.Shown(PauseName));
        Assert.Equal(1f, g.World.Time.TimeScale);
        g.Gsh.levelFail_CompleteStatusEvent(true);
        g.Host.StepUntil(() => g.Shown(CompleteName), 200, "complete");
        g.Press(RestartName(CompleteName));
        g.Host.Step();
        Assert.Equal(Name, g.World.ActiveScene!.Name);
        g.WaitForLevel();
        g.Gsh.pauseGameDialoug();
        g.Press(HomeName(PauseName));
        Assert.Equal(SelectionMenuScene.Name, g.World.ActiveScene!.Name);
        // A handler that failed could still leave the right screen up, so the log is checked for
        // errors as well.
        Assert.DoesNotContain(g.Host.Log.Recent, l => l.IsError);
    }

    [Fact]
    public void The_cut_scene_hides_the_buttons_shows_skip_halfway_and_at_its_end_shows_the_buttons_and_objective_and_hides_skip()
    {
        using var g = FlowGameSteps.AtLevel(0);
        var model = g.Gsh.currentLevelModel!;
        Assert.True(model.containsCutScene);
        int ends = 0;
        // Counts how often the end actions run, to tell one run from none or two.
        model.onCutSceneEndEvent.AddListener(() => ends++);
        Assert.False(g.Shown(PauseButtonName));
        Assert.False(g.Shown(ObjectiveName));
        Assert.True(g.Shown(LevelTemplates.FlightName));
        var camera = Engine.Rendering.Camera.MainOf(g.World)!;
        Assert.Equal(LevelTemplates.FlightName, camera.Object.Name);

        // The three waits land just before the middle, just after it and just past the end. For a
        // cut-scene of 6 seconds they would reach 2.9, 3.1 and 6.1 seconds.
        float half = model.cutSceneDuration * 0.5f;
        g.Host.StepSeconds(half - 0.1f);
        Assert.False(g.Shown(SkipName));
        g.Host.StepSeconds(0.2f);
        Assert.True(g.Shown(SkipName));
        Assert.Equal(0, ends);

        g.Host.StepSeconds(half);
        Assert.Equal(1, ends);
        Assert.False(g.Shown(SkipName));
        Assert.True(g.Shown(PauseButtonName));
        Assert.True(g.Shown(ObjectiveName));
        // The flight's camera was the main one during the cut-scene; its end must hand the view
        // back.
        Assert.Equal("Main Camera", Engine.Rendering.Camera.MainOf(g.World)!.Object.Name);
    }

    [Fact]
    public void Skipping_before_the_cut_scene_ends_runs_the_end_actions_once_and_the_routine_later_does_nothing()
    {
        using var g = FlowGameSteps.AtLevel(0);
        var model = g.Gsh.currentLevelModel!;
        int ends = 0;
        model.onCutSceneEndEvent.AddListener(() => ends++);
        g.Host.StepUntil(() => g.Shown(SkipName), 600, "skip shown");
        g.Press(SkipName);
        Assert.True(model.skipCutScene);
        Assert.Equal(1, ends);
        Assert.True(g.Shown(ObjectiveName));
        Assert.True(g.Shown(PauseButtonName));
        Assert.False(g.Shown(SkipName));
        Assert.False(g.Shown(LevelTemplates.FlightName));

        g.Play();
        // Waits a full cut-scene length after the skip, so the routine would have reached its own
        // end by now; the count must still be 1.
        g.Host.StepSeconds(model.cutSceneDuration);
        Assert.Equal(1, ends);
        Assert.False(g.Shown(ObjectiveName));
    }

    [Fact]
    public void A_completion_while_the_offer_is_open_stops_the_offer_and_the_level_does_not_fail_afterwards()
    {
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        g.Play();
        g.Timer.time = 0.4f;
        g.Host.StepUntil(() => g.Shown(OfferName), 10, "offer");
        // Lets the offer run for a while first, so the completion interrupts it partway.
        g.Host.Step(30);
        g.Gsh.levelFail_CompleteStatusEvent(true);
        // Gives an offer that was not stopped plenty of steps in which to fail the level.
        g.Host.Step(600);
        Assert.True(g.Shown(CompleteName));
        Assert.False(g.Shown(FailedName));
        Assert.False(g.Shown(OfferName));
        // Counts both results together, so a failure logged after the completion would make it 2.
        Assert.Equal(1, g.Host.Log.Recent.Count(l => l.Text is "Level Complete" or "Level Failed"));
    }

    [Fact]
    public void The_music_switches_to_the_gameplay_music_at_065_and_home_brings_back_the_menu_music_at_full_volume()
    {
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        var sound = SoundManager._SoundManager!;
        Assert.Same(sound.gamePlaySound, sound.musicSource!.Clip);
        Assert.True(sound.musicSource.IsPlaying);
        Assert.Equal(0.65f, sound.musicSource.Volume);
        g.Gsh.home();
        g.Host.Step(2);
        // The same manager must live on through the scene change; a second one could play its
        // music over the first.
        Assert.Same(sound, SoundManager._SoundManager);
        Assert.Same(sound.mainMenuSound, sound.musicSource.Clip);
        Assert.Equal(1f, sound.musicSource.Volume);
        // A time near zero means that the menu music was started from its beginning.
        Assert.True(sound.musicSource.PlaybackTime < 0.1f);
    }

    [Fact]
    public void Walking_into_the_corridor_goal_completes_the_level_once()
    {
        using var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        g.Play();
        g.Host.Hold("Forward");
        g.Host.StepUntil(() => g.Gsh.ResultReported, 60 * 20, "goal reached");
        // Keeps walking inside the goal for 30 more steps, so that touching it again would show as
        // a second completion in the log.
        g.Host.Step(30);
        g.Host.Release("Forward");
        g.Host.StepUntil(() => g.Shown(CompleteName), 200, "complete");
        Assert.Equal(1, g.Host.Log.Recent.Count(l => l.Text == "Level Complete"));
    }
}
