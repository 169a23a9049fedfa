/*
 * Drives one level run from start to result. The first enabling picks the level from stored
 * preferences, spawns it and starts the loading routine, which then either opens the objective or
 * starts the level's cut-scene. Play ends through levelFail_CompleteStatusEvent, which accepts one
 * result per run and hands over to routines that show the screen, unlock the next level, pay the
 * reward and count up the coins. The buttons' methods change the time scale and load scenes.
 * Preferences carry the level choice and progress from one scene load to the next, and gsh lets
 * other components reach the running instance.
 */
using System.Globalization;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus;

/// <summary>
/// Runs scene 1 of the level-selection flow: spawns the chosen level's template, keeps the loading screen up,
/// lets the cut-scene play or opens the objective, and owns the in-play buttons, the pause, failed and complete
/// screens, the rewarded offer, the coin count-up and restart, home and next.
/// </summary>
public sealed class GameplayScript_Handler : Component
{
    public const string SelectedLevelKey = MainMenuScriptHandler.SelectedLevelKey;
    public const string TotalLevelsUnlockedKey = MainMenuScriptHandler.TotalLevelsUnlockedKey;
    public const string ComingFromGpKey = MainMenuScriptHandler.ComingFromGpKey;
    /// <summary>
    /// Small but not zero, so game time still creeps on behind a pause or result screen: one game
    /// second takes 100 real ones.
    /// </summary>
    public const float Stopped = 0.01f;
    public const float ResultDelay = 2f;
    public const int CountStep = 25;
    public const float GameplayMusicVolume = 0.65f;
    public const int MenuSceneIndex = 0;

    // ---- settings ----
    public SceneObject? objDialoug;
    public TextWidget? objText;
    public SceneObject[] gpButtons = [];
    public SceneObject? loadingScreen;
    public float loadingScreenDisplayTime = 2f;
    public SceneObject? pauseScreen;
    public SceneObject? failedScreen;
    public SceneObject? completeScreen;
    public ObjectTemplate[] Levels = [];
    public SceneObject? skipCutScene;
    public TextWidget? totalCoinsEarned;
    public TextWidget? timerText;
    public SceneObject? rewardedAd;
    public ImageWidget? spinnerImage;
    public float timeToBeAlotedAfterRewardedVideo = 30f;

    // ---- internal state ----
    public bool primaryObjectives;
    public int selectedLevel;
    public SceneObject? spawnedLevel;
    public LevelModel_Handler? currentLevelModel;
    /// <summary>
    /// The wallet's whole balance after the reward, not the reward alone; CountUp counts towards
    /// it.
    /// </summary>
    public int totalCoins;

    /// <summary>The first result of the run wins; a later one (a completion after the ring filled, a catch after the goal) is ignored.</summary>
    public bool ResultReported { get; private set; }

    public static GameplayScript_Handler? gsh;

    static GameplayScript_Handler() => SharedInstances.Register(static () => gsh = null);

    protected override void OnCreate()
    {
        // A pause or result screen may have left the time scale at 0.01, and a new run has to
        // begin at normal speed.
        Time.TimeScale = 1f;
        // The first live instance keeps the role; a later one takes over only when the holder has
        // been removed.
        if (gsh == null || gsh.IsRemoved) gsh = this;
        hideButtons();
    }

    protected override void OnFirstEnable()
    {
        selectedLevel = Preferences.GetInt(SelectedLevelKey, 0);
        SoundManager._SoundManager?.playGameplaySounds(GameplayMusicVolume);
        if (Preferences.GetInt(ComingFromGpKey, 0) == 0) Preferences.SetInt(ComingFromGpKey, 1);
        // The unsigned cast rejects both ends in one test: -1 becomes 4294967295, which is beyond
        // any array length. With no levels at all, even 0 is rejected.
        if ((uint)selectedLevel >= (uint)Levels.Length)
        {
            Log.Error($"\"{SelectedLevelKey}\" = {selectedLevel} is not one of the {Levels.Length} levels; playing level 0.");
            selectedLevel = 0;
        }
        if (Levels.Length > 0)
        {
            spawnedLevel = World.Instantiate(Levels[selectedLevel], Placement.Position, Placement.Rotation);
            currentLevelModel = spawnedLevel.GetComponent<LevelModel_Handler>();
            if (currentLevelModel == null) Log.Error($"Level template '{Levels[selectedLevel].Name}' has no level model: it cannot be played.");
        }
        else
        {
            Log.Error("The gameplay scene has no level templates.");
        }
        // Started last because Loading relies on currentLevelModel being set. It runs even when
        // nothing was spawned, so the loading screen still comes down.
        StartRoutine(Loading());
    }

    private IEnumerator<Wait> Loading()
    {
        loadingScreen?.SetActive(true);
        yield return Wait.Seconds(loadingScreenDisplayTime);
        loadingScreen?.SetActive(false);
        var model = currentLevelModel;
        if (model == null) yield break;
        if (!model.containsCutScene)
        {
            ObjectiveDialoug();
            yield break;
        }
        hideButtons();
        // The cut-scene runs as its own routine beside this one, so the wait below measures from
        // its start: with a duration of 10, the skip button appears after 5 seconds.
        StartRoutine(model.cutSceneCalled());
        yield return Wait.Seconds(model.cutSceneDuration * 0.5f);
        skipCutScene?.SetActive(true);
    }

    protected override void LateStep()
    {
        if (Input.EscapePressed) pauseGameDialoug();
    }

    public void showButtons()
    {
        for (int i = 0; i < gpButtons.Length; i++) gpButtons[i]?.SetActive(true);
    }

    public void hideButtons()
    {
        for (int i = 0; i < gpButtons.Length; i++) gpButtons[i]?.SetActive(false);
    }

    public void ObjectiveDialoug()
    {
        // Opens once per run; later calls leave the panel and its text as they are.
        if (primaryObjectives) return;
        primaryObjectives = true;
        objDialoug?.SetActive(true);
        if (objText != null && currentLevelModel != null) objText.Text = currentLevelModel.primaryObjective;
    }

    public LevelModel_Handler? returnLevelModelHandler() => currentLevelModel;

    /// <summary>Ends the level run: true for complete, false for failed. The countdown and the offer stop here.</summary>
    public void levelFail_CompleteStatusEvent(bool temp)
    {
        if (ResultReported)
        {
            Log.Info(temp ? "Level complete after the result: ignored" : "Level failed after the result: ignored");
            return;
        }
        // Set before the delayed Result routine starts, so a second result arriving during the
        // two-second wait is already turned away.
        ResultReported = true;
        Log.Info(temp ? "Level Complete" : "Level Failed");
        // A level that is won must not run out of time, open the offer or fail behind the complete screen.
        var timer = currentLevelModel?.timerScript;
        if (timer != null)
        {
            timer.Object.SetActive(false);
            // The reward handler reads stopTimer as a sign of an open offer, which is why it
            // checks ResultReported too.
            timer.stopTimer = true;
        }
        rewardedAd?.SetActive(false);
        StartRoutine(Result(temp));
    }

    private IEnumerator<Wait> Result(bool temp)
    {
        hideButtons();
        yield return Wait.Seconds(ResultDelay);
        if (!temp)
        {
            failedScreen?.SetActive(true);
            Time.TimeScale = Stopped;
            yield break;
        }
        completeScreen?.SetActive(true);
        int unlocked = Preferences.GetInt(TotalLevelsUnlockedKey, 0);
        // Only winning the newest unlocked level opens another. With five levels and 2 stored,
        // winning level 2 stores 3, replaying level 1 changes nothing, and a stored 4 stays 4.
        if (Preferences.GetInt(SelectedLevelKey, 0) == unlocked && unlocked < Levels.Length - 1)
            Preferences.SetInt(TotalLevelsUnlockedKey, unlocked + 1);
        var wallet = StoreScriptHandler.storeScript;
        if (wallet == null) yield break;
        int reward = wallet.getRewardOfLevel(selectedLevel);
        // The wallet is credited before the count-up begins, so CountUp only displays and cutting
        // it short does not change the amount.
        wallet.setTotalEarnedCoins(wallet.getTotalEarnedCoins() + reward);
        totalCoins = wallet.getTotalEarnedCoins();
        StartRoutine(CountUp());
    }

    private IEnumerator<Wait> CountUp()
    {
        // For 480 coins this shows 0, 25 and so on up to 475, twenty steps. With 0 coins the loop
        // is skipped and the exact total is written at once.
        for (int v = 0; v < totalCoins; v += CountStep)
        {
            yield return Wait.Seconds(0.01f);
            if (totalCoinsEarned != null) totalCoinsEarned.Text = v.ToString(CultureInfo.InvariantCulture);
        }
        // One more wait, so the last step (475 on the way to 480) is seen before the exact total replaces it.
        if (totalCoins > 0) yield return Wait.Seconds(0.01f);
        if (totalCoinsEarned != null) totalCoinsEarned.Text = totalCoins.ToString(CultureInfo.InvariantCulture);
        // Time slows only after the final total is written; a failed level has nothing to count,
        // so Result slows it immediately.
        Time.TimeScale = Stopped;
    }

    // ---- the scene's controls ----

    public void displayTimerScript() => currentLevelModel?.timerScript?.Object.SetActive(true);

    public void skipButtonPressed()
    {
        Click();
        // Only raises a flag on the level's model; nothing here ends the cut-scene directly.
        if (currentLevelModel != null) currentLevelModel.skipCutScene = true;
    }

    public void playButtonSound() => Click();

    public void pauseGameDialoug()
    {
        Click();
        pauseScreen?.SetActive(true);
        Time.TimeScale = Stopped;
    }

    public void resumeGameplay()
    {
        Click();
        pauseScreen?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void restartGame()
    {
        Click();
        loadingScreen?.SetActive(true);
        // Restored before loading, since this is reachable from screens that slowed time.
        Time.TimeScale = 1f;
        World.LoadScene(World.ActiveScene!.Name);
    }

    public void home()
    {
        Click();
        loadingScreen?.SetActive(true);
        Time.TimeScale = 1f;
        World.LoadScene(MenuSceneIndex);
    }

    public void next()
    {
        Click();
        Time.TimeScale = 1f;
        int level = Preferences.GetInt(SelectedLevelKey, 0);
        // With five levels, 3 moves on to 4 and reloads this scene, while 4 is the last and leads
        // to the menu.
        if (level < Levels.Length - 1)
        {
            Preferences.SetInt(SelectedLevelKey, level + 1);
            World.LoadScene(World.ActiveScene!.Name);
        }
        else
        {
            home();
        }
    }

    /// <summary>The extra time of a watched rewarded video; only while the offer is open.</summary>
    public void HandleonRewardedVideoViewedSuccessfull()
    {
        var timer = currentLevelModel?.timerScript;
        if (timer == null || !timer.stopTimer || ResultReported)
        {
            // A reward arriving after the ring filled or the level ended must not start a second countdown.
            Log.Info("Rewarded video viewed with no offer open: no extra time");
            return;
        }
        // Added to whatever is left: 0 seconds becomes 30 with the default setting.
        timer.time += timeToBeAlotedAfterRewardedVideo;
        timer.stopTimer = false;
        timer.stopSpinner = false;
        // Both stop flags are lowered and the time is added first, so the new countdown starts
        // from the updated state.
        StartRoutine(timer.StartCoundownTimer());
        rewardedAd?.SetActive(false);
        if (spinnerImage != null) spinnerImage.FillAmount = 0f;
    }

    private static void Click() => SoundManager._SoundManager?.playButtonClickSound();
}
