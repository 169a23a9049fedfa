/*
 * Checks how the ad manager picks a network for each request and what it leaves loading
 * afterwards. A test builds a release with one priority entry, sets fill rates so that chosen
 * networks have an ad, lets loads finish, then calls showAd or showCrosspromotionAd. The outcome
 * is read from the log lines, the ad on screen, and the load and cache counters. Counters are read
 * before and after the call with no time stepped between, so a difference comes from the call
 * itself. The last tests cover analytics lines and the Facebook load.
 */
using System.Text.Json;
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Analytics;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Tests.Ads;

public class MediationTests
{
    /// <summary>
    /// Tests compare this with the log word for word. A miss on AdMob or Ensel writes a line, while
    /// a miss on Chartboost writes none, so three misses in a row leave two lines.
    /// </summary>
    private const string AdMobNotLoaded = "Show Ads = Admob Interstitial not loaded";
    private const string EnselNotLoaded = "Show Ads = Ensel Ad not loaded";

    /// <summary>
    /// With a single entry in the list, a success can be logged for element 0 only, which keeps the
    /// expected lines fixed.
    /// </summary>
    private static AdsRelease Entry(AdPriority a, AdPriority b, AdPriority c, bool amazonBuild = false) =>
        AdsGame.Make(AdsGame.Entries((a, b, c)), amazonBuild);

    [Theory]
    // AdMob, Ensel, Chartboost fill → lines of the one showAd(1) call, and which network is on screen
    [InlineData(1, 0, 0, "AdMob", new[] { "SDK AD Stuff : Priority Ad on Element 0 was sucessfull" })]
    [InlineData(0, 1, 0, "Ensel video", new[] { AdMobNotLoaded, "SDK AD Stuff : 2nd Priority - Fail Ad on Element 0 was sucessfull" })]
    [InlineData(0, 0, 1, "Chartboost", new[] { AdMobNotLoaded, EnselNotLoaded, "SDK AD Stuff : 3rd Priority - Fail Ad on Element 0 was sucessfull" })]
    [InlineData(0, 0, 0, null, new[] { AdMobNotLoaded, EnselNotLoaded })]
    public void The_entry_tries_its_networks_in_order_and_the_first_with_an_ad_shows_it(
        double admob, double ensel, double chartboost, string? shown, string[] lines)
    {
        using var game = new AdsGame(Entry(AdPriority.Admob, AdPriority.Ensel, AdPriority.Chartboost), admob, ensel, chartboost);
        // The release does not cache Chartboost at start, so without this request its row could
        // not show an ad even with a fill rate of 1.
        game.Services.Chartboost.CacheInterstitial(ChartboostNetwork.DefaultLocation);
        game.LetLoadsFinish();
        int loads = game.Services.AdMob.LoadsStarted;
        int chartboostRequests = game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, false);
        var mark = game.Mark();

        game.Ads.showAd(1);

        Assert.Equal(lines, mark.Texts);
        Assert.Equal(shown, game.Services.AdScreen.CurrentLabel);
        // Every AdMob attempt, shown or not, leaves a fresh load under way.
        Assert.Equal(loads + 1, game.Services.AdMob.LoadsStarted);
        // The load has only just begun, because no step has run since showAd; this holds even in
        // the row where the previous interstitial is on screen.
        Assert.Equal(InterstitialState.Loading, game.Ads.interstitial!.State);
        // Chartboost is asked only when the two before it showed nothing; then it caches again.
        Assert.Equal(chartboostRequests + (shown is "Chartboost" or null ? 1 : 0),
            game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, false));
        Assert.Equal(shown == "Ensel video" ? 1 : 0, game.Services.Ensel.AdsShown);
    }

    [Theory]
    [InlineData(AdPriority.Facebook, AdPriority.AdColony, AdPriority.Facebook)]
    [InlineData(AdPriority.AdColony, AdPriority.AdColony, AdPriority.AdColony)]
    [InlineData((AdPriority)7, (AdPriority)(-1), AdPriority.Facebook)]
    public void Networks_that_are_never_asked_show_nothing_and_log_nothing(AdPriority a, AdPriority b, AdPriority c)
    {
        // All three networks have an ad ready, so an empty screen here comes from the entry's
        // values and not from a lack of ads. The numbers 7 and -1, cast to the enum, are passed
        // over just like Facebook and AdColony.
        using var game = new AdsGame(Entry(a, b, c), 1, 1, 1);
        game.LetLoadsFinish();
        var mark = game.Mark();
        game.Ads.showAd(0);
        Assert.Empty(mark.Texts);
        Assert.False(game.Services.AdScreen.IsShown);
        // An attempt that shows nothing leaves the counter where it was.
        Assert.Equal(0, AdsManagerHandler.loadAdNumber_MM);
    }

    [Fact]
    public void Chartboost_three_times_with_nothing_cached_asks_for_three_caches_at_the_default_location()
    {
        using var game = new AdsGame(Entry(AdPriority.Chartboost, AdPriority.Chartboost, AdPriority.Chartboost));
        var mark = game.Mark();
        game.Ads.showAd(1);
        // Each of the three turns sends its own request, even though the first is still under way,
        // and they go to the default location, not the main menu one used by cross promotion.
        Assert.Equal(3, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.DefaultLocation, false));
        Assert.Equal(0, game.Services.Chartboost.CacheRequestsAt(ChartboostNetwork.MainMenuLocation, false));
        Assert.Empty(mark.Texts);
        Assert.False(game.Services.AdScreen.IsShown);
    }

    [Fact]
    public void AdMob_three_times_with_nothing_loaded_begins_three_fresh_loads_and_the_last_one_stays()
    {
        using var game = new AdsGame(Entry(AdPriority.Admob, AdPriority.Admob, AdPriority.Admob));
        int loads = game.Services.AdMob.LoadsStarted;
        var mark = game.Mark();
        game.Ads.showAd(1);
        Assert.Equal([AdMobNotLoaded, AdMobNotLoaded, AdMobNotLoaded], mark.Texts);
        // Each turn finds the interstitial not loaded, since the one begun by the turn before has
        // had no time, and replaces it. The manager ends up holding the third, which is also the
        // network's latest.
        Assert.Equal(loads + 3, game.Services.AdMob.LoadsStarted);
        Assert.Same(game.Services.AdMob.Latest, game.Ads.interstitial);
        Assert.Equal(InterstitialState.Loading, game.Ads.interstitial!.State);
    }

    [Fact]
    public void An_AdMob_interstitial_still_loading_is_dropped_for_a_fresh_load()
    {
        using var game = new AdsGame(Entry(AdPriority.Admob, AdPriority.Facebook, AdPriority.Facebook), admobFill: 1);
        // Half the loading time has passed, so the first load is at 0.25 of 0.5 seconds when
        // showAd replaces it.
        game.Host.StepSeconds(AdsGame.Loading / 2);
        var pending = game.Ads.interstitial!;
        game.Ads.showAd(1);
        Assert.NotSame(pending, game.Ads.interstitial);
        // Now at 0.55 seconds: the dropped load would have finished at 0.5, but the new one began
        // at 0.25 and needs until 0.75.
        game.Host.StepSeconds(AdsGame.Loading / 2 + 0.05f);
        Assert.False(game.Ads.interstitial!.IsLoaded()); // the fresh load started later
        // At 0.80 seconds the fresh load is past its 0.75 and ready.
        game.Host.StepSeconds(AdsGame.Loading / 2);
        Assert.True(game.Ads.interstitial.IsLoaded());
    }

    [Fact]
    public void An_amazon_build_never_shows_Ensel_even_when_its_placement_is_ready()
    {
        using var game = new AdsGame(Entry(AdPriority.Ensel, AdPriority.Ensel, AdPriority.Facebook, amazonBuild: true), enselFill: 1);
        game.LetLoadsFinish();
        // Proves that an Ensel ad is available, so the "not loaded" lines below come from the
        // amazon flag and not from an empty placement.
        Assert.True(game.Services.Ensel.IsReady(EnselAdsService.VideoPlacement));
        var mark = game.Mark();
        game.Ads.showAd(0);
        Assert.Equal([EnselNotLoaded, EnselNotLoaded], mark.Texts);
        Assert.Equal(0, game.Services.Ensel.AdsShown);
        Assert.False(game.Services.AdScreen.IsShown);
    }

    [Fact]
    public void Cross_promotion_alternates_interstitial_first_and_video_first_and_flips_even_when_nothing_shows()
    {
        using var game = new AdsGame(chartboostFill: 1);
        var cb = game.Services.Chartboost;
        // The toggle flips on each call, shown or not: 0 becomes 1 here and returns to 0 with the
        // next call, so the third call again tries the interstitial first.
        game.Ads.showCrosspromotionAd(); // nothing cached yet
        Assert.Equal(1, AdsManagerHandler.crosspromotionToggle);
        Assert.False(game.Services.AdScreen.IsShown);
        game.Ads.showCrosspromotionAd();
        Assert.Equal(0, AdsManagerHandler.crosspromotionToggle);

        cb.CacheInterstitial(ChartboostNetwork.MainMenuLocation);
        cb.CacheRewardedVideo(ChartboostNetwork.MainMenuLocation);
        game.LetLoadsFinish();
        game.Ads.showCrosspromotionAd();
        Assert.False(game.Services.AdScreen.CurrentIsRewarded);
        // The interstitial just shown is being cached again, while the video was not touched and
        // stays ready for the next call.
        Assert.Equal(CacheState.Caching, cb.StateOf(ChartboostNetwork.MainMenuLocation, false));
        Assert.Equal(CacheState.Cached, cb.StateOf(ChartboostNetwork.MainMenuLocation, true));
        game.CloseAds();
        // The toggle is 1 after the third call, so this one starts with the video.
        game.Ads.showCrosspromotionAd();
        Assert.True(game.Services.AdScreen.CurrentIsRewarded);
        Assert.Equal(CacheState.Caching, cb.StateOf(ChartboostNetwork.MainMenuLocation, true));
        // Cross promotion keeps to the main menu location; a request at the default one would mix
        // its ads with those of showAd.
        Assert.Equal(0, cb.CacheRequestsAt(ChartboostNetwork.DefaultLocation, false));
    }

    [Fact]
    public void Cross_promotion_with_only_the_other_format_cached_shows_it_and_caches_both()
    {
        using var game = new AdsGame(chartboostFill: 1);
        var cb = game.Services.Chartboost;
        cb.CacheRewardedVideo(ChartboostNetwork.MainMenuLocation);
        game.LetLoadsFinish();
        game.Ads.showCrosspromotionAd(); // interstitial first, but only a video is there
        Assert.True(game.Services.AdScreen.CurrentIsRewarded);
        // The interstitial was tried first and missing, which asked for a cache: 1.
        Assert.Equal(1, cb.CacheRequestsAt(ChartboostNetwork.MainMenuLocation, false));
        // One request is the test's own above, the other follows the showing of the video: 2.
        Assert.Equal(2, cb.CacheRequestsAt(ChartboostNetwork.MainMenuLocation, true));
    }

    [Fact]
    public void The_analytics_event_is_one_JSON_line_with_one_integer_and_nothing_while_offline()
    {
        using var game = new AdsGame();
        var path = Path.Combine(game.Platform.DataFolder, JsonLinesAnalytics.FileName);
        game.Ads.recordEnselLogs("level_failed", "level", 3);
        // The second event is dropped and not kept for later: the file holds one line, with the
        // value 3 sent while online and not the 4.
        game.Reachability = NetworkReachability.NotReachable;
        game.Ads.recordEnselLogs("level_failed", "level", 4);
        var line = Assert.Single(File.ReadAllLines(path));
        using var json = JsonDocument.Parse(line);
        Assert.Equal("level_failed", json.RootElement.GetProperty("event").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("values").GetProperty("level").GetInt32());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void The_Facebook_load_does_nothing()
    {
        // The mark is taken after launch, so lines written at start do not count against the call.
        using var game = new AdsGame();
        var mark = game.Mark();
        game.Ads.LoadFacebookInterstitial();
        Assert.Empty(mark.Texts);
    }
}
