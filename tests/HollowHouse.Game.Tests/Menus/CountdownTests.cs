/*
 * Checks the level countdown: its text, its red colour, the offer of extra time near zero and the
 * failure when the offer's ring fills. Each test starts from Counting, sets the timer's time
 * directly to reach the moment it needs, and steps frames from there.
 */
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Menus;
using static HollowHouse.Game.Scenes.SpawnedLevelScene;

namespace HollowHouse.Game.Tests.Menus;

public class CountdownTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Opens level 1, closes its objective with Play and steps three frames so that the countdown
    /// is already running when the test takes over.
    /// </summary>
    private static FlowGame Counting()
    {
        var g = FlowGameSteps.AtLevel(1, unlocked: 1);
        g.Play();
        g.Host.Step(3);
        return g;
    }

    /// <summary>
    /// Parts of a second are dropped, not rounded: 59.7 shows 59 and 9.5 shows 09.
    /// </summary>
    [Theory]
    [InlineData(125f, "Time Left: 02:05")]
    [InlineData(59.7f, "Time Left: 00:59")]
    [InlineData(1200f, "Time Left: 20:00")]
    [InlineData(9.5f, "Time Left: 00:09")]
    public void The_countdown_shows_minutes_and_seconds_of_two_digits(float seconds, string text)
    {
        using var g = Counting();
        // One step takes a frame off before it redraws.
        g.Timer.time = seconds + Frame;
        g.Host.Step(2);
        Assert.Equal(text, g.Text(TimerTextName));
    }

    [Fact]
    public void The_text_turns_red_below_10_seconds_and_stays_red_after_extra_time()
    {
        using var g = Counting();
        var text = g.Object(TimerTextName).GetComponent<TextWidget>()!;
        // Two steps leave the time about one frame above 10, so the text isn't red yet; three more
        // take it below.
        g.Timer.time = 10f + 3 * Frame;
        g.Host.Step(2);
        Assert.NotEqual(TimerScript.TimeRed, text.Colour);
        g.Host.Step(3);
        Assert.Equal(TimerScript.TimeRed, text.Colour);

        g.Timer.time = 0.6f;
        g.Host.StepUntil(() => g.Shown(OfferName), 30, "offer");
        // The countdown stands still while the offer is open, so the reward is added to exactly
        // this value.
        float frozen = g.Timer.time;
        g.Press(WatchName);
        Assert.False(g.Shown(OfferName));
        Assert.Equal(0f, g.Gsh.spinnerImage!.FillAmount);
        Assert.False(g.Timer.stopTimer);
        // The lower bound leaves room for the few frames that pass during the press.
        Assert.InRange(g.Timer.time, frozen + GameplayScript_Handler.gsh!.timeToBeAlotedAfterRewardedVideo - 3 * Frame, frozen + 30f);
        g.Host.Step(120);
        // After 120 frames about two seconds must be gone, which shows that the countdown runs
        // again.
        Assert.InRange(g.Timer.time, frozen + 30f - 2.2f, frozen + 30f - 1.8f);
        Assert.Equal(TimerScript.TimeRed, text.Colour);
        Assert.StartsWith("Time Left: 00:2", text.Text);
    }

    [Fact]
    public void The_ring_fills_in_248_frames_then_the_failure_is_reported_once_and_the_countdown_goes()
    {
        using var g = Counting();
        var ring = g.Gsh.spinnerImage!;
        g.Timer.time = 0.45f;
        g.Host.Step();
        Assert.True(g.Shown(OfferName));
        Assert.True(g.Timer.stopTimer);
        // Starts at 1 because the step that opened the offer already counts as a frame of the
        // ring.
        int frames = 1;
        while (g.Shown(Scenes.LevelTemplates.CountdownName))
        {
            Assert.True(frames < 300, "the ring never filled");
            g.Host.Step();
            frames++;
        }
        Assert.Equal(248, frames);
        Assert.True(ring.FillAmount > TimerScript.RingFull);
        Assert.Equal(1, g.Host.Log.Recent.Count(l => l.Text == "Level Failed"));
        Assert.False(g.Shown(FailedName));
        // The failure is logged at once, but its screen and the stopped clock come only after the
        // result delay.
        g.Host.StepSeconds(GameplayScript_Handler.ResultDelay + 0.1f);
        Assert.True(g.Shown(FailedName));
        Assert.Equal(GameplayScript_Handler.Stopped, g.World.Time.TimeScale);
        Assert.Equal(1, g.Host.Log.Recent.Count(l => l.Text.StartsWith("Level ", StringComparison.Ordinal) && l.Text.Contains("Fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_stopSpinner_set_the_ring_never_grows_and_time_never_fails_the_level()
    {
        using var g = Counting();
        g.Timer.stopSpinner = true;
        g.Timer.time = 0.45f;
        // More than twice the 248 frames the ring otherwise needs, so a failure would have shown
        // by now.
        g.Host.Step(600);
        Assert.True(g.Shown(OfferName));
        Assert.Equal(0f, g.Gsh.spinnerImage!.FillAmount);
        Assert.False(g.Gsh.ResultReported);
    }

    [Fact]
    public void A_reward_with_no_offer_open_adds_no_time()
    {
        using var g = Counting();
        float before = g.Timer.time;
        // Calls the reward handler directly with no offer open; after 60 frames the time must
        // simply be one second lower.
        g.Gsh.HandleonRewardedVideoViewedSuccessfull();
        g.Host.Step(60);
        Assert.InRange(g.Timer.time, before - 1.1f, before - 0.9f);
    }
}
