using System.Globalization;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus;

/// <summary>
/// The level's countdown: "Time Left: MM:SS", red below 10 seconds; when the time has run out it opens the
/// rewarded offer, grows its ring each frame and fails the level when the ring is full.
/// </summary>
public sealed class TimerScript : Component
{
    public const float RedBelow = 10f;
    public const float RunOutAt = 0.5f;
    public const float RingPerFrame = 0.004f;
    public const float RingFull = 0.99f;
    public static readonly Colour TimeRed = new(1f, 0f, 0f, 1f);

    public TextWidget? timerText;
    public float time = 1200f;
    public bool stopTimer;
    public bool stopSpinner;

    private int shownMinutes = -1, shownSeconds = -1;

    protected override void OnFirstEnable() => StartRoutine(StartCoundownTimer());

    /// <summary>
    /// A countdown routine. Each step takes one frame's time off, waits 0.01 s and redraws, and the next step
    /// follows at once in the same frame; the steps run back to back in this one routine so no routine is
    /// made per step. It ends at the first step that finds <see cref="stopTimer"/> set.
    /// </summary>
    public IEnumerator<Wait> StartCoundownTimer()
    {
        while (!stopTimer)
        {
            time -= Time.DeltaTime;
            yield return Wait.Seconds(0.01f);
            Redraw();
            if (time < RedBelow && timerText != null) timerText.Colour = TimeRed;
        }
    }

    private void Redraw()
    {
        // Shown never below zero: a level given half a second or less may pass it before the run-out check.
        float t = MathF.Max(time, 0f);
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        if (minutes == shownMinutes && seconds == shownSeconds) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        if (timerText != null) timerText.Text = Text(minutes, seconds);
    }

    // "00" to "99", made once: a redraw then builds only the line itself.
    private static readonly string[] TwoDigits = MakeTwoDigits();

    private static string[] MakeTwoDigits()
    {
        var digits = new string[100];
        for (int i = 0; i < digits.Length; i++) digits[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return digits;
    }

    private static string Digits(int value) =>
        (uint)value < (uint)TwoDigits.Length ? TwoDigits[value] : value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"Time Left: " then minutes and seconds of at least two digits each.</summary>
    public static string Text(int minutes, int seconds) => "Time Left: " + Digits(minutes) + ":" + Digits(seconds);

    protected override void LateStep()
    {
        var gsh = GameplayScript_Handler.gsh;
        if (time <= RunOutAt && !stopTimer)
        {
            stopTimer = true;
            gsh?.rewardedAd?.SetActive(true);
        }
        if (!stopTimer) return;
        var ring = gsh?.spinnerImage;
        if (ring == null) return;
        if (!stopSpinner) ring.FillAmount += RingPerFrame;
        if (ring.FillAmount > RingFull)
        {
            gsh!.levelFail_CompleteStatusEvent(false);
            Object.SetActive(false);
        }
    }
}
