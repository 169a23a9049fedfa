/*
 * Walks one priority entry from its first network to its third and stops at the first that reports
 * an ad shown. showAd picks the list and index and advances the counter afterwards; displayAd maps
 * each priority to a network method. Those methods return false for "nothing shown", which is what
 * moves the walk on, and catch their own exceptions so that one failing network does not end it.
 * Showing an AdMob or Chartboost ad also requests its successor. Cross-promotion stands apart from
 * the priorities and keeps its turn in a static toggle.
 */
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Ads;

// Interstitials network by network along one priority entry; cross-promotion; the analytics event.
public sealed partial class AdsManagerHandler
{
    /// <summary>Tries the entry's networks in order and shows at most one interstitial.</summary>
    public void displayAd(List<AdsHandler_Complete_Fail> list, int index)
    {
        // Offline, no network is asked. Online, with an entry of Admob, Ensel, Chartboost and only
        // Ensel ready, Admob returns false, Ensel shows and returns true, and Chartboost is not
        // tried.
        if (!IsReachable) return;
        if (showPriorityAd(list, index))
        {
            Note("SDK AD Stuff : Priority Ad on Element " + index + " was sucessfull");
            return;
        }
        if (showSecondaryAd(list, index))
        {
            Note("SDK AD Stuff : 2nd Priority - Fail Ad on Element " + index + " was sucessfull");
            return;
        }
        if (showThirdAd(list, index))
            Note("SDK AD Stuff : 3rd Priority - Fail Ad on Element " + index + " was sucessfull");
    }

    public bool showPriorityAd(List<AdsHandler_Complete_Fail> list, int index) =>
        Attempt(EntryAt(list, index)?.firstPriority);

    public bool showSecondaryAd(List<AdsHandler_Complete_Fail> list, int index) =>
        Attempt(EntryAt(list, index)?.secondPriority);

    public bool showThirdAd(List<AdsHandler_Complete_Fail> list, int index) =>
        Attempt(EntryAt(list, index)?.thirdPriority);

    /// <summary>
    /// A null list or an index outside 0 to Count - 1 gives null, which Attempt turns into false,
    /// so a bad index shows nothing instead of throwing.
    /// </summary>
    private static AdsHandler_Complete_Fail? EntryAt(List<AdsHandler_Complete_Fail>? list, int index) =>
        list != null && index >= 0 && index < list.Count ? list[index] : null;

    private bool Attempt(AdPriority? network)
    {
        // Checked again here because the three public show methods can also be called without
        // displayAd.
        if (!IsReachable || network == null) return false;
        switch (network.Value)
        {
            case AdPriority.Admob: return displayAdMobInterstitial();
            case AdPriority.Ensel: return showVideoAds();
            case AdPriority.Chartboost: return displayChartboostAd();
            // Facebook and AdColony are configured but never asked.
            default: return false;
        }
    }

    public bool displayAdMobInterstitial()
    {
        // Held in a local because RequestInterstitial replaces the field, while Show must run on
        // the ad that was found loaded.
        var current = interstitial;
        if (current == null) return false;
        try
        {
            if (current.IsLoaded())
            {
                current.Show();
                // The shown ad is used up, so a fresh one starts loading now and may be ready for
                // the next ad moment.
                RequestInterstitial();
                return true;
            }
            // Drops the unloaded interstitial and starts a new load; the false lets displayAd try
            // the next network at once instead of waiting.
            RequestInterstitial();
            Note("Show Ads = Admob Interstitial not loaded");
            return false;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
            return false;
        }
    }

    public bool showVideoAds()
    {
        try
        {
            // An Amazon build never shows Ensel here, even when the placement is ready.
            if (!services.Ensel.IsReady(enselSimpleVideoAd) || amazonBuild)
            {
                Note("Show Ads = Ensel Ad not loaded");
                return false;
            }
            var content = services.Ensel.GetContent(enselSimpleVideoAd);
            // The pattern rejects both null content and content that is not showable.
            if (content is not { IsShowableAd: true }) return false;
            services.Ensel.Show(content);
            return true;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
            return false;
        }
    }

    /// <summary>Shows Chartboost's cached ad at a location and asks for the next one there; false when none is cached.</summary>
    private static bool ShowAndCache(ChartboostNetwork chartboost, string location, bool rewarded)
    {
        // The flag picks the format for the check, the show and the refill alike, so the three
        // stay on the same format.
        if (!(rewarded ? chartboost.HasRewardedVideo(location) : chartboost.HasInterstitial(location))) return false;
        if (rewarded)
        {
            chartboost.ShowRewardedVideo(location);
            chartboost.CacheRewardedVideo(location);
        }
        else
        {
            chartboost.ShowInterstitial(location);
            chartboost.CacheInterstitial(location);
        }
        return true;
    }

    public bool displayChartboostAd()
    {
        try
        {
            var chartboost = services.Chartboost;
            if (ShowAndCache(chartboost, ChartboostNetwork.DefaultLocation, rewarded: false)) return true;
            // Nothing was cached, so this asks for an ad that a later call can show; this call
            // still reports false.
            chartboost.CacheInterstitial(ChartboostNetwork.DefaultLocation);
            return false;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
            return false;
        }
    }

    /// <summary>Chartboost at its main-menu location, alternating which format is tried first.</summary>
    public void showCrosspromotionAd()
    {
        try
        {
            var chartboost = services.Chartboost;
            const string location = ChartboostNetwork.MainMenuLocation;
            // The turn flips before anything is shown, so it advances even when no ad is cached or
            // a call throws. From 0, the first call tries the interstitial first and leaves 1; the
            // second tries rewarded video first and leaves 0.
            if (crosspromotionToggle == 0)
            {
                crosspromotionToggle = 1;
                if (chartboost.HasInterstitial(location))
                {
                    chartboost.ShowInterstitial(location);
                    chartboost.CacheInterstitial(location);
                }
                else if (chartboost.HasRewardedVideo(location))
                {
                    chartboost.ShowRewardedVideo(location);
                    // The preferred interstitial was missing and the rewarded video has just been
                    // used, so both formats are requested. The other branch does the same with the
                    // roles swapped.
                    chartboost.CacheInterstitial(location);
                    chartboost.CacheRewardedVideo(location);
                }
            }
            else
            {
                crosspromotionToggle = 0;
                if (chartboost.HasRewardedVideo(location))
                {
                    chartboost.ShowRewardedVideo(location);
                    chartboost.CacheRewardedVideo(location);
                }
                else if (chartboost.HasInterstitial(location))
                {
                    chartboost.ShowInterstitial(location);
                    chartboost.CacheInterstitial(location);
                    chartboost.CacheRewardedVideo(location);
                }
            }
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    /// <summary>Sends one analytics event with one named integer.</summary>
    public void recordEnselLogs(string logName, string logDiscription, int number)
    {
        if (!IsReachable) return;
        try
        {
            // The event carries a single entry: logDiscription is the key and number its value.
            World.Platform.CustomEvent(logName, new Dictionary<string, object> { [logDiscription] = number });
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    /// <summary>Facebook interstitials are configured but never loaded.</summary>
    public void LoadFacebookInterstitial()
    {
    }
}
