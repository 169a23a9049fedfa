/*
 * Plays a level headlessly until its countdown ends and checks the offer that opens then: the ad
 * it asks for, its lapse into failure, its acceptance by video and the moments when it takes no
 * press. Each test follows one order through LevelRun: Start leaves the objective panel,
 * RunOutOfTime steps to the open offer, and presses and frames are counted from there. The ad
 * counters are static and outlive a run, so they are compared with a snapshot taken beforehand.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class OfferTests
{
    /// <summary>
    /// The flag says which counter moves when time runs out: levels 3 and 4 raise the menu's, the
    /// other levels listed raise the one for complete or failed.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void When_the_time_runs_out_the_offer_opens_with_its_interstitial_and_the_clock_holds_at_zero(int level, bool menuMoment)
    {
        using var run = new LevelRun(level);
        run.Start();
        // Read before any frame of play, since the clock falls from the next step on. Level 1
        // starts at 260 s, so about 15,600 frames are expected, within the 20,000 that
        // RunOutOfTime allows.
        float seconds = run.Manager.CountdownSecondsLeft();
        Assert.True(seconds > 100f, $"level {level} starts with {seconds} s");
        var ads = LevelRun.AdCalls();
        var mark = run.Mark();
        int frames = run.RunOutOfTime();

        // The clock counts scaled frame time, 1/60 s a frame in single precision (so a frame or two either way).
        Assert.Equal(seconds * 60f, frames, 3f);
        Assert.Equal("00 : 00 ", run.TimeText);
        Assert.Equal("true", run.Prefs.GetString("Timer"));
        Assert.Single(mark.Texts, "GameFail");
        var after = LevelRun.AdCalls();
        Assert.Equal(menuMoment ? (ads.Menu + 1, ads.CompleteOrFailed) : (ads.Menu, ads.CompleteOrFailed + 1), after);

        // With the offer open the countdown stands where it crossed zero.
        var m = run.Manager;
        // The smallest of the three clocks is the one that ran down, so the test need not know
        // which clock a level uses.
        float left = MathF.Min(m.time, MathF.Min(m.time_2, m.time_3));
        run.Host.Step(30);
        Assert.Equal(left, MathF.Min(m.time, MathF.Min(m.time_2, m.time_3)));
        Assert.Equal("00 : 00 ", run.TimeText);
        // The interstitial is asked for once, as the offer opens, and not again in the frames it
        // stays open.
        Assert.Equal(after, LevelRun.AdCalls());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_lapses_in_its_201st_frame_also_while_paused(bool paused)
    {
        using var run = new LevelRun(1);
        run.Start();
        run.RunOutOfTime();
        var m = run.Manager;
        // Marked before the pause press, because the frames of that press count towards the 200 as
        // well.
        var mark = run.Mark();
        int spent = 0;
        if (paused)
        {
            run.Press(GameplayScene.PauseButtonName);
            // A press takes two frames, finger down and finger up, and the offer counts both.
            spent = 2;
            Assert.Equal(0f, run.World.Time.TimeScale);
        }
        // Both cases reach frame 200 exactly: 200 steps, or 2 for the press and 198 here. The
        // offer counts frames rather than scaled time, so a time scale of 0 does not hold it.
        run.Host.Step(200 - spent);
        Assert.True(m.Fillimage!.FillAmount < 1f, $"{m.Fillimage.FillAmount} after 200 frames");
        Assert.False(run.Shown(GameplayScene.FailPanelName));
        Assert.Equal(200, mark.Texts.Count(t => t == "Amoun ++"));

        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.FailPanelName));
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.Equal("false", run.Prefs.GetString("Timer"));
        Assert.True(GameManager.Call);
        Assert.True(m.isUpdate);
        Assert.Equal((1, 1), (m.countrew, mark.Texts.Count(t => t == "fail")));

        // Failed, the controller does nothing more.
        run.Host.Step(60);
        Assert.Equal(201, mark.Texts.Count(t => t == "Amoun ++"));
        Assert.Equal(1, m.countrew);
    }

    /// <summary>
    /// The controller resets the flag to "false" when it handles a completion, so a flag still
    /// "true" shows that this one was left alone.
    /// </summary>
    [Fact]
    public void A_completion_while_the_offer_is_open_is_not_handled_and_the_offer_still_lapses()
    {
        using var run = new LevelRun(1);
        run.Start();
        run.RunOutOfTime();
        var ads = LevelRun.AdCalls();
        run.Complete();
        run.Host.Step(10);
        Assert.False(run.Shown(GameplayScene.CompletePanelName));
        Assert.False(run.Shown(GameplayScene.RatePanelName));
        Assert.Equal(ads, LevelRun.AdCalls());
        Assert.Equal("true", run.Prefs.GetString("Comp"));
        // The count is one ahead of the ten frames stepped here, because it had already begun when
        // the offer was found open.
        Assert.Equal(11f, run.Manager.count);
        // About 191 of the 201 frames are left after those ten, so 200 is a sufficient limit.
        run.Host.StepUntil(() => run.Shown(GameplayScene.FailPanelName), 200, "the offer lapses");
    }

    [Fact]
    public void A_watched_video_gives_50_seconds_and_the_next_completion_is_handled()
    {
        // A fill rate of 1 makes the rewarded video ready; LevelRun's default of 0 would leave the
        // button without effect.
        using var run = new LevelRun(1, enselFill: 1);
        run.Start();
        run.RunOutOfTime();
        // Lets the count and the fill rise first, so that finding both at zero after the press
        // proves a reset.
        run.Host.Step(20);
        var mark = run.Mark();
        run.Press(GameplayScene.WatchButton);

        Assert.Contains("Rewarded call", mark.Texts);
        Assert.True(run.Services.AdScreen.IsShown);
        Assert.True(run.Services.AdScreen.CurrentIsRewarded);
        // Granted at once, without waiting for the video's end.
        var m = run.Manager;
        // All three clocks are set, whichever one the level uses.
        Assert.Equal((50f, 50f, 50f, 0f, 0f), (m.time, m.time_2, m.time_3, m.count, m.Fillimage!.FillAmount));
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));
        Assert.Equal("false", run.Prefs.GetString("Timer"));
        Assert.Equal(1f, run.World.Time.TimeScale);

        while (run.Services.AdScreen.IsShown) run.Services.AdScreen.Close(finished: true);
        run.Host.Step();
        // One frame takes 50 s to about 49.98 s, and the text drops the fraction.
        Assert.Equal("00 : 49 ", run.TimeText);

        var ads = LevelRun.AdCalls();
        run.Complete();
        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
        Assert.True(run.Shown(GameplayScene.RatePanelName));
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
        Assert.Equal("false", run.Prefs.GetString("Comp"));
    }

    [Theory]
    [InlineData(GameplayScene.PausePanelName)]
    [InlineData(GameplayScene.CaughtPanelName)]
    public void Under_a_panel_that_stops_play_the_offer_does_not_answer_a_press(string panel)
    {
        using var run = new LevelRun(1, enselFill: 1);
        run.Start();
        run.RunOutOfTime();
        // The press takes the real way into the pause, stopping time as well as showing the panel.
        if (panel == GameplayScene.PausePanelName) run.Press(GameplayScene.PauseButtonName);
        else run.Panel(panel).SetActive(true); // as the enemy shows it
        run.Host.Step();
        // TryPress first asserts that the button is shown, so a false here means the press was not
        // answered, not that the offer had gone.
        Assert.False(run.TryPress(GameplayScene.WatchButton));
        Assert.False(run.TryPress(GameplayScene.PauseButtonName));
        Assert.True(run.Shown(GameplayScene.RewardedPanelName));
        Assert.False(run.Services.AdScreen.IsShown);

        if (panel == GameplayScene.PausePanelName) run.Press(GameplayScene.ResumeButton);
        else run.Panel(panel).SetActive(false);
        run.Host.Step();
        // The same press works once the panel is gone, so the panel was what stopped it. The pause
        // case has used 12 frames by the end of this press, far from the lapse.
        run.Press(GameplayScene.WatchButton);
        Assert.True(run.Services.AdScreen.IsShown);
    }

    /// <summary>
    /// The first row has a video ready, so only the missing network can stop it; there the call is
    /// not even logged. The other rows have a network but no video, so the call is logged and
    /// nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 0, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 0, true)]
    public void Without_network_or_a_ready_video_the_button_does_nothing_and_the_offer_runs_on(
        NetworkReachability reachability, double fill, bool asked)
    {
        using var run = new LevelRun(1, enselFill: fill, reachability: reachability);
        run.Start();
        run.RunOutOfTime();
        float before = run.Manager.Fillimage!.FillAmount;
        var mark = run.Mark();
        run.Press(GameplayScene.WatchButton);
        Assert.Equal(asked, mark.Texts.Contains("Rewarded call"));
        Assert.False(run.Services.AdScreen.IsShown);
        Assert.True(run.Shown(GameplayScene.RewardedPanelName));
        // The fill grew during the two frames of the press, so the failed request neither reset
        // nor held the offer.
        Assert.True(run.Manager.Fillimage.FillAmount > before);
        run.Host.StepUntil(() => run.Shown(GameplayScene.FailPanelName), 200, "the offer lapses");
    }
}
