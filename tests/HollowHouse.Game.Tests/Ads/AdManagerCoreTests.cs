/*
 * Checks how AdsManagerHandler chooses and shows interstitials when showAd is called for a moment:
 * 0 for the main menu, 1 for a gameplay fail, 2 for a pause. Each test starts its own AdsGame with
 * the release, fill and reachability it needs, calls showAd, then reads the counters, the log
 * since a mark, or the ad screen. The counters are static fields, so the expected numbers hold
 * only if each AdsGame begins with them at zero. Loads take time, so LetLoadsFinish comes before a
 * call that is expected to show an ad. Further tests cover loading scene 0 twice, the identifiers
 * set at creation and the pause behind an ad.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Tests.Ads;

public class AdManagerCoreTests
{
    /// <summary>
    /// The entries are alike, so the element number in the log and the counters are what tell which
    /// one a call used.
    /// </summary>
    private static readonly List<AdsHandler_Complete_Fail> ThreeChartboostEntries = AdsGame.Entries(
        (AdPriority.Chartboost, AdPriority.Chartboost, AdPriority.Chartboost),
        (AdPriority.Chartboost, AdPriority.Chartboost, AdPriority.Chartboost),
        (AdPriority.Chartboost, AdPriority.Chartboost, AdPriority.Chartboost));

    /// <summary>
    /// The last arm takes any other number; the test passes 0, 1 and 2, so here it means the pause.
    /// </summary>
    private static int CounterOf(int moment) => moment switch
    {
        0 => AdsManagerHandler.loadAdNumber_MM,
        1 => AdsManagerHandler.loadAdNumber_Gameplay_Fail,
        _ => AdsManagerHandler.loadAdNumber_GP_Paused,
    };

    /// <summary>
    /// Four calls on three entries show the wrap: the fourth is back at element 0, and the moment's
    /// own counter, having gone 1, 2, 0, 1, ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_moment_walks_the_three_entries_in_turn_and_only_its_own_counter_moves(int moment)
    {
        // Chartboost fills every cache, so each call shows an ad and logs the entry it used.
        using var game = new AdsGame(AdsGame.Make(ThreeChartboostEntries), chartboostFill: 1);
        var used = new List<int>();
        for (int call = 0; call < 4; call++)
        {
            // Refills the cache for this call, then closes the ad the previous call left on
            // screen. The mark comes last, so ElementOf reads just what this showAd logs.
            game.Ads.Services.Chartboost.CacheInterstitial(ChartboostNetwork.DefaultLocation);
            game.LetLoadsFinish();
            game.CloseAds();
            var mark = game.Mark();
            game.Ads.showAd(moment);
            used.Add(AdsGame.ElementOf(mark.Texts));
        }
        Assert.Equal([0, 1, 2, 0], used);
        for (int other = 0; other < 3; other++)
            Assert.Equal(other == moment ? 1 : 0, CounterOf(other));
    }

    [Fact]
    public void A_main_menu_call_between_gameplay_calls_uses_its_own_first_entry()
    {
        // The first gameplay call asks Chartboost to cache; nothing is cached yet for either call.
        using var game = new AdsGame(AdsGame.Make(ThreeChartboostEntries), chartboostFill: 1);
        game.Ads.showAd(1);
        game.Ads.showAd(1);
        // Neither call had an ad to show, yet each moved the gameplay counter on, to 1 and then to
        // 2.
        Assert.Equal((0, 2, 0), AdsGame.Counters());
        game.LetLoadsFinish();
        var mark = game.Mark();
        game.Ads.showAd(0);
        Assert.Equal(0, AdsGame.ElementOf(mark.Texts));
        Assert.Equal((1, 2, 0), AdsGame.Counters());
        // The gameplay counter goes from 2 back to 0 while the menu's stays at 1.
        game.Ads.showAd(1);
        Assert.Equal((1, 0, 0), AdsGame.Counters());
    }

    [Fact]
    public void With_one_entry_every_call_uses_it_and_the_counter_stays_at_zero()
    {
        using var game = new AdsGame(AdsGame.Make(AdsGame.Entries((AdPriority.Chartboost, AdPriority.Facebook, AdPriority.Facebook))));
        for (int i = 0; i < 3; i++)
        {
            game.Ads.showAd(1);
            Assert.Equal((0, 0, 0), AdsGame.Counters());
        }
        // The counter would also read zero if nothing had been tried; three cache requests show
        // that each call reached the entry.
        Assert.Equal(3, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, rewarded: false));
    }

    /// <summary>
    /// This release has one entry, so the counters would read 0 even after a successful call. The
    /// log, the ad screen and the load count are what tell a blocked call from one that was tried.
    /// </summary>
    [Fact]
    public void While_not_reachable_nothing_is_tried_and_no_counter_moves()
    {
        using var game = new AdsGame(admobFill: 1, enselFill: 1, chartboostFill: 1);
        game.LetLoadsFinish();
        game.Reachability = NetworkReachability.NotReachable;
        var mark = game.Mark();
        // Taken after the start-up loads have finished, so that a rise would point to the showAd
        // calls.
        int loads = game.Services.AdMob.LoadsStarted;
        game.Ads.showAd(0);
        game.Ads.showAd(1);
        Assert.Equal((0, 0, 0), AdsGame.Counters());
        Assert.Empty(mark.Texts);
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.Equal(loads, game.Services.AdMob.LoadsStarted);

        // Carrier data counts as reachable again.
        game.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        game.Ads.showAd(1);
        Assert.Equal((0, 0, 0), AdsGame.Counters()); // one entry: the counter wraps to 0 at once
        Assert.True(game.Services.AdScreen.IsShown);
    }

    /// <summary>
    /// Trying is enough to move the counter: nothing is shown or logged, but the next menu call
    /// starts from entry 1. When the network is not reachable, the call does not get that far.
    /// </summary>
    [Fact]
    public void A_reachable_call_with_no_fill_advances_the_counter_over_three_entries()
    {
        using var game = new AdsGame(AdsGame.Make(ThreeChartboostEntries));
        game.LetLoadsFinish();
        var mark = game.Mark();
        game.Ads.showAd(0);
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.Empty(mark.Texts);
        Assert.Equal((1, 0, 0), AdsGame.Counters());
    }

    /// <summary>
    /// 3 and -1 lie just outside the accepted range and int.MaxValue far beyond it. Chartboost is
    /// able to fill here, so it is the moment that stops the call.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_moment_other_than_0_1_2_changes_nothing(int moment)
    {
        using var game = new AdsGame(AdsGame.Make(ThreeChartboostEntries), chartboostFill: 1);
        var mark = game.Mark();
        game.Ads.showAd(moment);
        Assert.Equal((0, 0, 0), AdsGame.Counters());
        Assert.Empty(mark.Texts);
        Assert.Equal(0, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, false));
    }

    [Fact]
    public void Loading_scene_0_again_keeps_the_first_ad_manager_and_its_counters()
    {
        using var game = new AdsGame(AdsGame.Make(ThreeChartboostEntries));
        var first = game.Ads;
        // Brings the counters to (1, 1, 0), so a reset caused by the second load would show at the
        // end.
        game.Ads.showAd(1);
        game.Ads.showAd(0);
        // LoadScene asks for the load and Step carries it out. The steps are taken singly because
        // the second manager exists only briefly between them.
        game.Host.World.LoadScene(1);
        game.Host.Step();
        Assert.Same(first, AdsManagerHandler.adsManager);
        game.Host.World.LoadScene(0);
        game.Host.Step(); // the load happens at the end of this frame; the copy is created then
        Assert.Equal(2, game.Host.World.FindComponents<AdsManagerHandler>().Count);
        game.Host.Step(); // and removes itself at the end of the next
        var managers = game.Host.World.FindComponents<AdsManagerHandler>();
        Assert.Same(first, Assert.Single(managers));
        Assert.Same(first, AdsManagerHandler.adsManager);
        Assert.False(first.IsRemoved);
        Assert.Equal((1, 1, 0), AdsGame.Counters());
        Assert.Single(game.Host.World.FindComponents<HollowHouse.Services.Rating.RatingPrompt>());
    }

    [Fact]
    public void Loading_scene_0_again_before_consent_puts_the_question_only_once()
    {
        using var game = new AdsGame(consentGiven: false);
        game.Host.World.LoadScene(0);
        // Long enough for the scene to load and the second manager to come and go, so a second
        // question would be in the history by now.
        game.Host.Step(3);
        Assert.Single(game.Services.Dialogs.History);
    }

    /// <summary>
    /// Testing mode changes the AdMob unit; the other identifiers and links checked here are
    /// expected to be the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "ca-app-pub-0000000000000042/0000000001")]
    [InlineData(true, InterstitialNetwork.TestInterstitialUnitId)]
    public void Creation_selects_the_identifiers_and_requests_an_interstitial_for_the_unit(bool testing, string expectedUnit)
    {
        using var game = new AdsGame(AdsGame.Make(enableTestingMode: testing));
        Assert.Equal(expectedUnit, game.Ads.admobInterID);
        Assert.Equal(expectedUnit, game.Ads.interstitial!.AdUnitId);
        // The test has let no time pass, so the request is still under way; letting loads finish
        // first would break this check.
        Assert.Equal(InterstitialState.Loading, game.Ads.interstitial.State);
        Assert.Equal("hollow-house-0001", game.Ads.enselAd_ID);
        Assert.Equal("000000000000042_000000000000001", game.Ads.facebookInterstitialAd);
        Assert.Equal(AdsRelease.DefaultPrivacyLink, game.Ads.privacyPolicy());
        Assert.Equal(AdsRelease.DefaultMoreAppsLink, game.Ads.moreAppsLink);
        Assert.Equal("Hollow House", game.Ads.productName);
        Assert.True(game.Platform.ScreenNeverSleeps);
        // One list object serves all three moments, so changing its contents affects each of them.
        Assert.Same(game.Ads.adsPriorities, game.Ads.mainMenuAd);
        Assert.Same(game.Ads.adsPriorities, game.Ads.gameplayFailCompleteAd);
        Assert.Same(game.Ads.adsPriorities, game.Ads.gameplayPauseAd);
        Assert.Equal("video", game.Ads.enselSimpleVideoAd);
        Assert.Equal("rewardedVideo", game.Ads.enselRewardedVideoAd);
    }

    /// <summary>
    /// A manager created without a network has no interstitial object, and the network's return
    /// does not give it one, so the AdMob call returns false and starts no load.
    /// </summary>
    [Fact]
    public void Started_while_not_reachable_AdMob_never_shows_for_the_rest_of_the_run_but_Ensel_still_does()
    {
        using var game = new AdsGame(admobFill: 1, enselFill: 1, reachability: NetworkReachability.NotReachable);
        Assert.Null(game.Ads.interstitial);
        Assert.Equal("", game.Ads.admobInterID);
        game.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.LetLoadsFinish(); // Ensel's placement tries again and now fills
        var mark = game.Mark();
        Assert.False(game.Ads.displayAdMobInterstitial());
        Assert.Empty(mark.Texts);
        Assert.Equal(0, game.Services.AdMob.LoadsStarted);
        // With AdMob out, showAd goes on to the entry's second priority, Ensel. The log line is
        // compared whole, so a change of wording must be made here too.
        game.Ads.showAd(1);
        Assert.Equal(["SDK AD Stuff : 2nd Priority - Fail Ad on Element 0 was sucessfull"], mark.Texts);
        Assert.Equal("Ensel video", game.Services.AdScreen.CurrentLabel);
    }

    [Fact]
    public void An_empty_priority_list_shows_nothing_and_says_so_once_per_call()
    {
        using var game = new AdsGame(AdsGame.Make(new List<AdsHandler_Complete_Fail>()));
        // Taken after creation, so start-up lines are left out. Assert.Single below then fails on
        // no line as well as on two.
        var mark = game.Mark();
        game.Ads.showAd(0);
        Assert.Equal((0, 0, 0), AdsGame.Counters());
        var line = Assert.Single(mark.Lines);
        Assert.True(line.IsError);
    }

    [Fact]
    public void An_ad_on_screen_holds_the_game_still_until_it_is_closed()
    {
        using var game = new AdsGame(admobFill: 1);
        game.LetLoadsFinish();
        game.Ads.showAd(0);
        Assert.Equal("AdMob", game.Services.AdScreen.CurrentLabel);
        // One step lets the pause take hold before the clock is read.
        game.Host.Step();
        float before = game.Host.World.Time.Time;
        game.Host.StepSeconds(0.5f);
        // Comparing floats exactly works because a stopped clock adds nothing at all.
        Assert.Equal(before, game.Host.World.Time.Time);
        Assert.True(game.Host.World.IsPausedByOverlay);
        // The next interstitial loads meanwhile: the network works in real time behind the ad.
        Assert.Equal(InterstitialState.Loaded, game.Ads.interstitial!.State);
        game.Host.StepSeconds(0.6f); // past the countdown
        // The ad has now been up for over 1.1 s, 0.5 and then 0.6, and the click below depends on
        // the close button being ready.
        Assert.True(game.Services.AdScreen.CanClose);
        game.Click(HollowHouse.Services.Overlays.FullScreenAdOverlay.CloseButtonRect(game.Host.World.ScreenSize));
        Assert.False(game.Services.AdScreen.IsShown);
        // The clock moves only with a step, so one is needed after closing to see it run again.
        game.Host.Step();
        Assert.True(game.Host.World.Time.Time > before);
    }
}
