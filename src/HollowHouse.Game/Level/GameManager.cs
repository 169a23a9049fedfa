using System.Globalization;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services;

namespace HollowHouse.Game.Level;

/// <summary>
/// The level controller of the gameplay scene: shows the chosen level's objective, then its root; counts the
/// level's time down on screen; notices the goal's "Comp"; offers a rewarded video when the time is up and fails
/// the level when the offer lapses; carries the buttons of the pause, completion, failure and rating panels.
/// </summary>
/// <remarks>
/// It talks to the rest of the level only through the stored preferences ("Comp", "Timer") and the objects it
/// shows and hides, and reads those keys afresh every frame because others write them at any moment.
/// </remarks>
public sealed class GameManager : Component
{
    // ---- settings, in the scene editor's order ----

    /// <summary>One root per level; level n uses element n − 1. The chosen one is shown, none is ever hidden.</summary>
    public SceneObject?[] levels = [];
    public SceneObject? Complete;
    public SceneObject? PausePanel;
    public SceneObject? GameFail;
    public SceneObject? ObjectiveBg;
    public SceneObject? PauseButton;
    public SceneObject? RateUs;
    public SceneObject? RewardedPanel;
    public TextWidget? TimerTxt;
    public ImageWidget? Fillimage;
    public TextWidget? _gameObjectives;
    public string[] _objectives = [];

    /// <summary>The game's store page, opened by the rating request's yes-button (a setting of the release).</summary>
    public string storePageUrl = AdsRelease.DefaultStorePage;

    // ---- state ----

    /// <summary>Remaining seconds of levels 1 and 2.</summary>
    public float time = 260f;
    /// <summary>Remaining seconds of levels 3 and 4.</summary>
    public float time_2 = 180f;
    /// <summary>Remaining seconds of levels 5 and 6.</summary>
    public float time_3 = 240f;

    /// <summary>Shared by the completion and the expiry: each acts only in the frame its increment makes this exactly 1.</summary>
    public float count;

    /// <summary>Frames in which the offer's progress stood at 1; the level fails as it goes from 0 to 1.</summary>
    public int countrew;

    /// <summary>While true the per-frame step does nothing.</summary>
    public bool isUpdate;

    /// <summary>True once the level has failed by a lapsed offer; stops the countdown.</summary>
    public static bool Call;

    /// <summary>
    /// True from the frame this controller took the level's completion (its panel, its ad): the enemies read it, so
    /// that no catch covers the completion panel and its next button, which stores the next level's unlock.
    /// </summary>
    public bool LevelCompleted { get; private set; }

    private const float OfferStep = 0.005f;
    private const float GrantedSeconds = 50f;
    // The ad moment asked for when each group's countdown runs out: levels 3 and 4 ask for the menu's.
    private static readonly int[] ExpiryAdMoment = [1, 0, 1];

    // The text is rebuilt only when the minutes or seconds shown change.
    private int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    static GameManager() => SharedInstances.Register(static () => Call = false);

    protected override void OnCreate()
    {
        isUpdate = true;
        Call = false;
        ResetRunKeys();
        count = 0f;
        Log.Info("Bool" + Call);
        Time.TimeScale = 1f;
        ShowObjective();
        ReportMissingSettings();
    }

    // A scene without one of these still runs; what needs it is skipped. Said once, here, not every frame.
    private void ReportMissingSettings()
    {
        var missing = new List<string>();
        void Need(object? setting, string name)
        {
            if (setting == null) missing.Add(name);
        }
        Need(Complete, nameof(Complete));
        Need(PausePanel, nameof(PausePanel));
        Need(GameFail, nameof(GameFail));
        Need(ObjectiveBg, nameof(ObjectiveBg));
        Need(PauseButton, nameof(PauseButton));
        Need(RateUs, nameof(RateUs));
        Need(RewardedPanel, nameof(RewardedPanel));
        Need(TimerTxt, nameof(TimerTxt));
        Need(Fillimage, nameof(Fillimage));
        Need(_gameObjectives, nameof(_gameObjectives));
        if (missing.Count > 0)
            Log.Error($"GameManager on '{Object.Name}' has no {string.Join(", ", missing)}; what needs them is skipped.");
    }

    // ---- objective panel ----

    public void ObjectiveDialog()
    {
        SetShown(ObjectiveBg, false);
        int level = StoredKeys.LevelShown.Read(Preferences);
        SetShown(LevelRoot(level), true);
        SetShown(PauseButton, true);
        isUpdate = false;
    }

    public void ObjectiveAct()
    {
        ShowObjective();
        SetShown(ObjectiveBg, true);
        SetShown(PauseButton, false);
        isUpdate = true;
    }

    private void ShowObjective()
    {
        int level = StoredKeys.LevelShown.Read(Preferences);
        if (_gameObjectives == null) return;
        if (level >= 1 && level <= _objectives.Length) _gameObjectives.Text = _objectives[level - 1];
        else Log.Error($"GameManager: no objective for level {level} ({_objectives.Length} objectives); the objective line is left as it is.");
    }

    private SceneObject? LevelRoot(int level)
    {
        if (level >= 1 && level <= levels.Length && levels[level - 1] != null) return levels[level - 1];
        Log.Error($"GameManager: no root object for level {level} ({levels.Length} levels); nothing is shown.");
        return null;
    }

    // ---- per-frame step ----

    protected override void Step()
    {
        if (isUpdate) return;

        // Completion, written by the goal trigger.
        if (StoredKeys.Comp.IsTrue(Preferences))
        {
            count += 1f;
            if (count == 1f)
            {
                Log.Info("Comp");
                LevelCompleted = true;
                if (StoredKeys.Rate.Read(Preferences) == 0) SetShown(RateUs, true);
                SetShown(Complete, true);
                ShowAd(1);
                StoredKeys.Comp.Write(Preferences, false);
                Log.Info("AdsCall");
            }
        }

        // The open offer's progress, counted in frames.
        if (StoredKeys.Timer.IsTrue(Preferences) && Fillimage != null)
        {
            Fillimage.FillAmount += OfferStep;
            Log.Info("Amoun ++");
            if (Fillimage.FillAmount == 1f)
            {
                bool first = countrew == 0;
                countrew++;
                if (first) FailByLapsedOffer();
            }
        }

        // The countdown of the chosen level's group.
        if (!StoredKeys.Timer.IsTrue(Preferences) && !Call)
        {
            int group = CountdownGroup(StoredKeys.Level.Read(Preferences));
            if (group >= 0) CountDown(ref Countdown(group), ExpiryAdMoment[group]);
        }
    }

    /// <summary>
    /// Seconds left on the chosen level's countdown while it runs; 0 while it stands (objective shown, offer open,
    /// failed) and for a level without one.
    /// </summary>
    public float CountdownSecondsLeft()
    {
        if (isUpdate || Call || StoredKeys.Timer.IsTrue(Preferences)) return 0f;
        int group = CountdownGroup(StoredKeys.Level.Read(Preferences));
        return group >= 0 ? Countdown(group) : 0f;
    }

    // Levels 1 and 2 share a countdown, 3 and 4 another, 5 and 6 a third; any other level has none (-1).
    private static int CountdownGroup(int level) => level is >= 1 and <= 6 ? (level - 1) / 2 : -1;

    private ref float Countdown(int group)
    {
        if (group == 0) return ref time;
        if (group == 1) return ref time_2;
        return ref time_3;
    }

    private void CountDown(ref float t, int adMoment)
    {
        t -= Time.DeltaTime;
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t - minutes * 60f);
        // In the frame the time crosses zero (and after it, once the level is complete) the clock reads 00 : 00,
        // not the -1 : 59 the formula gives for a slightly negative time.
        if (t < 0f) minutes = seconds = 0;
        ShowTime(minutes, seconds);
        if (t <= 0f)
        {
            count += 1f;
            if (count == 1f)
            {
                Log.Info("GameFail");
                SetShown(RewardedPanel, true);
                ShowAd(adMoment);
                StoredKeys.Timer.Write(Preferences, true);
            }
        }
    }

    private void ShowTime(int minutes, int seconds)
    {
        if (minutes == shownMinutes && seconds == shownSeconds) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        // "{0:00} : {1:00} ", built without boxing: the new text is all this allocates.
        if (TimerTxt != null) TimerTxt.Text = string.Create(CultureInfo.InvariantCulture, $"{minutes:00} : {seconds:00} ");
    }

    private void FailByLapsedOffer()
    {
        Log.Info("fail");
        SetShown(RewardedPanel, false);
        SetShown(GameFail, true);
        Time.TimeScale = 0f;
        StoredKeys.Timer.Write(Preferences, false);
        Call = true;
        isUpdate = true;
    }

    // ---- rewarded offer ----

    public void WatchVideo()
    {
        if (World.Platform.Reachability is not (NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork)) return;
        Log.Info("Rewarded call");
        if (!EnselReady()) return;
        try
        {
            AdsManagerHandler.adsManager?.showRewardedVideoAd();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(Log, e);
        }
        int level = StoredKeys.Level.Read(Preferences);
        if (level < 1 || level > 10) return;
        time = time_2 = time_3 = GrantedSeconds;
        count = 0f;
        if (Fillimage != null) Fillimage.FillAmount = 0f;
        SetShown(RewardedPanel, false);
        Time.TimeScale = 1f;
        StoredKeys.Timer.Write(Preferences, false);
    }

    private bool EnselReady()
    {
        try
        {
            var services = World.FindSystem<PhoneServices>();
            return services is { IsStarted: true } && services.Ensel.IsReady();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(Log, e);
            return false;
        }
    }

    // ---- buttons ----

    public void PauseBtn()
    {
        Time.TimeScale = 0f;
        SetShown(PausePanel, true);
        ShowAd(0);
    }

    public void ResumeBtn()
    {
        Time.TimeScale = 1f;
        SetShown(PausePanel, false);
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        ResetRunKeys();
        World.LoadScene(Object.Scene?.BuildIndex ?? World.ActiveScene?.BuildIndex ?? 0);
    }

    public void Home()
    {
        ResetRunKeys();
        World.LoadScene(0);
    }

    public void NextButton()
    {
        int level = StoredKeys.Level.Read(Preferences);
        if (level >= 1 && level <= StoredKeys.CompletedLevelKeys)
        {
            StoredKeys.MarkCompleted(Preferences, level);
            StoredKeys.Next.Write(Preferences, true);
            World.LoadScene(0);
        }
        ResetRunKeys();
    }

    // ---- rating request ----

    public void YesrateUs()
    {
        World.Platform.OpenUrl(storePageUrl);
        SetShown(RateUs, false);
        StoredKeys.Rate.Write(Preferences, 1);
    }

    public void NorateUs() => SetShown(RateUs, false);

    // ---- helpers ----

    private void ResetRunKeys()
    {
        StoredKeys.Timer.Write(Preferences, false);
        StoredKeys.Fail.Write(Preferences, false);
        StoredKeys.Comp.Write(Preferences, false);
    }

    private void ShowAd(int moment)
    {
        try
        {
            AdsManagerHandler.adsManager?.showAd(moment);
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(Log, e);
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && !o.IsRemoved) o.SetActive(shown);
    }
}
