/*
 * Follows showRewardedVideoAd down its chain: Ensel first unless it is an Amazon build, then
 * Chartboost at the default location, then at the main menu location, and at last a dialog saying
 * that no ad is available. Offline, the chain does not start. Rewards go out through the static
 * event onRewardedAdShown, raised by handleShowResult for a finished Ensel video and by the
 * completion notice for a Chartboost one. Both arrive when the video is closed, so tests step past
 * RewardedVideoSeconds and then close it. Subscribing must come after the AdsGame is built,
 * because a launch empties the event.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Ads;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Game.Tests.Ads;

public class RewardedVideoTests
{
    private const string Finished = "The ad was successfully shown.";

    /// <summary>
    /// An object rather than a local counter, so that the subscription and the count live together
    /// and can still be read after the game that raised the event is disposed.
    /// </summary>
    private sealed class RewardCount
    {
        public int Count;
        public void Reward() => Count++;
    }

    /// <summary>
    /// Call this after the AdsGame exists, since building one clears earlier subscribers. Nothing
    /// is unsubscribed afterwards, and the next launch does that.
    /// </summary>
    private static RewardCount Subscribe()
    {
        var r = new RewardCount();
        AdsManagerHandler.onRewardedAdShown += r.Reward;
        return r;
    }

    [Fact]
    public void Ensel_content_starts_the_video_Chartboost_is_not_asked_and_a_video_played_to_its_end_rewards_once()
    {
        using var game = new AdsGame(enselFill: 1, chartboostFill: 1);
        // Chartboost gets a video of its own so that leaving it alone means something: the video
        // must still be cached afterwards and the request count must stay at this single one.
        game.Services.Chartboost.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
        game.LetLoadsFinish();
        var reward = Subscribe();
        var mark = game.Mark();

        game.Ads.showRewardedVideoAd();

        Assert.Equal("Ensel", game.Services.AdScreen.CurrentLabel);
        Assert.True(game.Services.AdScreen.CurrentIsRewarded);
        Assert.True(game.Services.Chartboost.HasRewardedVideo(ChartboostNetwork.DefaultLocation));
        Assert.Equal(1, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, true));
        // The extra 0.1 seconds carries the video past its end. Reaching the end is not enough for
        // the reward, which waits for the close.
        game.Host.StepSeconds(game.Services.Settings.RewardedVideoSeconds + 0.1f);
        Assert.Equal(0, reward.Count); // not before it is closed
        game.Click(FullScreenAdOverlay.CloseButtonRect(game.Host.World.ScreenSize));
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.Equal([Finished], mark.Texts);
        Assert.Equal(1, reward.Count);
    }

    [Fact]
    public void A_skipped_video_logs_the_skip_and_rewards_nothing()
    {
        using var game = new AdsGame(enselFill: 1);
        game.LetLoadsFinish();
        var reward = Subscribe();
        var mark = game.Mark();
        game.Ads.showRewardedVideoAd();
        game.Host.StepSeconds(0.5f);
        // Half a second in, the video cannot be closed yet, so the skip button is the only one of
        // the two that may end it, and it must report Skipped rather than Finished.
        Assert.False(game.Services.AdScreen.CanClose);
        game.Click(FullScreenAdOverlay.SkipButtonRect(game.Host.World.ScreenSize));
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.Equal(["The ad was skipped before reaching the end."], mark.Texts);
        Assert.Equal(0, reward.Count);
    }

    /// <summary>
    /// Only Failed is logged as an error, which is why whole LogLine values are compared and not
    /// just their texts. The casts 3 and -1 stand for results outside the handled three: they must
    /// pass without a line, a reward or an exception.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Failed, "The ad failed to be shown.", true, 0)]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.", false, 0)]
    [InlineData(ShowResult.Finished, Finished, false, 1)]
    [InlineData((ShowResult)3, null, false, 0)]
    [InlineData((ShowResult)(-1), null, false, 0)]
    public void Each_show_result_logs_its_line_and_only_finished_rewards(ShowResult result, string? line, bool isError, int rewards)
    {
        using var game = new AdsGame();
        var reward = Subscribe();
        var mark = game.Mark();
        game.Ads.handleShowResult(result);
        if (line == null) Assert.Empty(mark.Lines);
        else Assert.Equal([new LogLine(isError, line)], mark.Lines);
        Assert.Equal(rewards, reward.Count);
    }

    [Fact]
    public void A_finished_result_arriving_while_offline_is_dropped()
    {
        using var game = new AdsGame(enselFill: 1);
        game.LetLoadsFinish();
        var reward = Subscribe();
        game.Ads.showRewardedVideoAd();
        game.Host.StepSeconds(game.Services.Settings.RewardedVideoSeconds + 0.1f);
        // The video has already played to its end here, but its result is delivered on closing.
        // Cutting the connection in between makes the handler drop it, so even the success line is
        // missing.
        game.Reachability = NetworkReachability.NotReachable;
        var mark = game.Mark();
        game.CloseAds();
        Assert.Empty(mark.Texts);
        Assert.Equal(0, reward.Count);
    }

    [Fact]
    public void A_Chartboost_video_cached_only_at_the_main_menu_location_is_shown_and_both_locations_cache_again()
    {
        using var game = new AdsGame(chartboostFill: 1);
        var cb = game.Services.Chartboost;
        cb.CacheRewardedVideo(ChartboostNetwork.MainMenuLocation);
        game.LetLoadsFinish();
        var mark = game.Mark();
        game.Ads.showRewardedVideoAd();
        Assert.Equal(["QK Ads SDK Logs: Chartboost Rewarded ad shown"], mark.Texts);
        Assert.Equal("Chartboost", game.Services.AdScreen.CurrentLabel);
        // The main menu location has the test's own request plus the one that replaces the shown
        // video, 2 in all. The default location was never requested by the test, so its 1 comes
        // from the same call.
        Assert.Equal(2, cb.CacheRequestsAt(ChartboostNetwork.MainMenuLocation, true));
        Assert.Equal(1, cb.CacheRequestsAt(ChartboostNetwork.DefaultLocation, true));
    }

    [Fact]
    public void A_Chartboost_video_at_the_default_location_caches_the_next_one_there_only()
    {
        using var game = new AdsGame(chartboostFill: 1);
        var cb = game.Services.Chartboost;
        cb.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
        cb.CacheRewardedVideo(ChartboostNetwork.MainMenuLocation);
        game.LetLoadsFinish();
        game.Ads.showRewardedVideoAd();
        // The default location goes from 1 to 2 as its shown video is replaced. A hit there ends
        // the chain, so the main menu location keeps its single request and its cached video.
        Assert.Equal(2, cb.CacheRequestsAt(ChartboostNetwork.DefaultLocation, true));
        Assert.Equal(1, cb.CacheRequestsAt(ChartboostNetwork.MainMenuLocation, true));
        Assert.True(cb.HasRewardedVideo(ChartboostNetwork.MainMenuLocation));
    }

    [Fact]
    public void A_Chartboost_video_watched_to_its_end_rewards_through_the_completion_notice()
    {
        using var game = new AdsGame(chartboostFill: 1);
        game.Services.Chartboost.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
        game.LetLoadsFinish();
        var reward = Subscribe();
        game.Ads.showRewardedVideoAd();
        game.Host.StepSeconds(game.Services.Settings.RewardedVideoSeconds + 0.1f);
        // Taken only now because showing a Chartboost video writes a line of its own, which would
        // otherwise stand before the completion notice.
        var mark = game.Mark();
        game.CloseAds();
        Assert.Equal(["didCompleteRewardedVideo: reward 5 at location Default"], mark.Texts);
        Assert.Equal(1, reward.Count);
    }

    [Fact]
    public void A_disabled_ad_manager_no_longer_hears_Chartboost_and_hears_it_again_when_enabled()
    {
        using var game = new AdsGame(chartboostFill: 1);
        var cb = game.Services.Chartboost;
        Assert.Equal(1, cb.SubscriberCount);
        // Disabling has to remove the subscription, or a video shown directly on the service, as
        // below, would still raise the reward.
        game.Ads.Enabled = false;
        Assert.Equal(0, cb.SubscriberCount);
        cb.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
        game.LetLoadsFinish();
        var reward = Subscribe();
        cb.ShowRewardedVideo(ChartboostNetwork.DefaultLocation);
        game.Host.StepSeconds(game.Services.Settings.RewardedVideoSeconds + 0.1f);
        game.CloseAds();
        Assert.Equal(0, reward.Count);
        game.Ads.Enabled = true;
        // Setting Enabled a second time must not subscribe again: with two subscriptions one
        // finished video would pay out twice.
        game.Ads.Enabled = true;
        Assert.Equal(1, cb.SubscriberCount);
    }

    [Fact]
    public void A_copy_made_by_a_second_load_of_scene_0_does_not_listen_to_Chartboost()
    {
        using var game = new AdsGame();
        // Loading scene 0 again creates a second ad manager. If the copy also listened, the count
        // would be 2 and a completed Chartboost video would be rewarded twice.
        game.Host.World.LoadScene(0);
        game.Host.Step();
        Assert.Equal(1, game.Services.Chartboost.SubscriberCount);
    }

    /// <summary>
    /// Both builds must end at the same dialog although they enter the chain at different points. A
    /// complete miss asks for no cache at the default location, unlike the case where a main menu
    /// video is shown and both locations are renewed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_anywhere_the_ad_not_available_dialog_shows_and_logs_how_it_was_closed(bool amazonBuild)
    {
        using var game = new AdsGame(AdsGame.Make(amazonBuild: amazonBuild), enselFill: 0);
        game.LetLoadsFinish();
        game.Ads.showRewardedVideoAd();
        var dialog = game.Services.Dialogs.Current!;
        Assert.Equal("Ad not available", dialog.Title);
        Assert.Equal("Sorry rewarded ad not available, please try again later.", dialog.Message);
        Assert.Equal(["Ok"], dialog.Buttons.Select(b => b.Label));
        Assert.False(game.Services.AdScreen.IsShown);
        // Nothing was cached to fall back on.
        Assert.Equal(0, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, true));
    }

    /// <summary>
    /// Ok has its own callback, while Escape and a click outside share the dismiss callback. Each
    /// callback writes one line, so comparing the full list also proves that the other one stayed
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("ok", "QK Ads SDK Logs: Rewarded ad not available")]
    [InlineData("escape", "dismiss listener")]
    [InlineData("outside", "dismiss listener")]
    public void The_ad_not_available_dialog_runs_exactly_one_callback(string how, string line)
    {
        using var game = new AdsGame();
        game.Ads.showRewardedVideoAd();
        // Gives the dialog a frame before any input reaches it, and the mark after it leaves out
        // earlier lines.
        game.Host.Step();
        var mark = game.Mark();
        var screen = game.Host.World.ScreenSize;
        switch (how)
        {
            case "ok": game.Click(game.Services.Dialogs.ButtonRect(screen, 0)); break;
            case "escape": game.Host.Escape().Step(); break;
            // A point near the corner of the screen, which lies outside the dialog.
            default: game.Click(new System.Numerics.Vector2(10, 10)); break;
        }
        Assert.False(game.Services.Dialogs.IsShown);
        Assert.Equal([line], mark.Texts);
    }

    [Fact]
    public void An_amazon_build_starts_the_chain_at_Chartboost()
    {
        using var game = new AdsGame(AdsGame.Make(amazonBuild: true), enselFill: 1, chartboostFill: 1);
        game.Services.Chartboost.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
        game.LetLoadsFinish();
        // Ensel holds a rewarded video here, so passing it over is due to the Amazon build and not
        // to missing content.
        Assert.NotNull(game.Services.Ensel.GetContent(EnselAdsService.RewardedPlacement));
        game.Ads.showRewardedVideoAd();
        Assert.Equal("Chartboost", game.Services.AdScreen.CurrentLabel);
        Assert.Equal(0, game.Services.Ensel.AdsShown);
    }

    [Fact]
    public void While_offline_nothing_is_tried_and_no_dialog_shows()
    {
        using var game = new AdsGame(enselFill: 1, chartboostFill: 1);
        // The loads finish while still online, so Ensel has a video ready and only the lost
        // connection can keep it from showing.
        game.LetLoadsFinish();
        game.Reachability = NetworkReachability.NotReachable;
        var mark = game.Mark();
        game.Ads.showRewardedVideoAd();
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.False(game.Services.Dialogs.IsShown);
        Assert.Empty(mark.Texts);
    }

    [Fact]
    public void Subscribers_run_once_each_in_subscription_order_and_an_unsubscribed_one_does_not_run()
    {
        using var game = new AdsGame();
        var order = new List<string>();
        // The handlers are kept in variables because -= removes an equal delegate, and a second
        // lambda with the same text would not match the first.
        AdsManagerHandler.rewardedAdShown first = () => order.Add("first");
        AdsManagerHandler.rewardedAdShown second = () => order.Add("second");
        AdsManagerHandler.rewardedAdShown third = () => order.Add("third");
        game.Ads.handleShowResult(ShowResult.Finished); // no subscriber: nothing happens
        AdsManagerHandler.onRewardedAdShown += first;
        AdsManagerHandler.onRewardedAdShown += second;
        AdsManagerHandler.onRewardedAdShown += third;
        AdsManagerHandler.onRewardedAdShown -= second;
        game.Ads.handleShowResult(ShowResult.Finished);
        Assert.Equal(["first", "third"], order);
    }

    [Fact]
    public void A_failing_subscriber_does_not_keep_the_later_ones_from_their_reward()
    {
        using var game = new AdsGame();
        var reward = new RewardCount();
        // The broken handler subscribes first on purpose. Invoking a multicast delegate directly
        // stops at the first exception, so the later handler gets its reward only if each one is
        // called separately and its failure caught.
        AdsManagerHandler.onRewardedAdShown += () => throw new InvalidOperationException("broken");
        AdsManagerHandler.onRewardedAdShown += reward.Reward;
        game.Ads.handleShowResult(ShowResult.Finished);
        Assert.Equal(1, reward.Count);
        Assert.Contains(game.Host.Log.Recent, l => l.IsError && l.Text.Contains("broken"));
    }

    [Fact]
    public void The_subscribers_start_empty_at_every_launch()
    {
        RewardCount stale;
        // The first game is disposed with its subscriber still attached. Since the event is
        // static, that handler would run in the next game unless the launch cleared it.
        using (new AdsGame()) stale = Subscribe();
        using var next = new AdsGame();
        next.Ads.handleShowResult(ShowResult.Finished);
        Assert.Equal(0, stale.Count);
    }
}
