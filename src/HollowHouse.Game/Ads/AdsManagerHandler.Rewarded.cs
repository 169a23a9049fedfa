/*
 * Offers a rewarded video and pays out through a static event. showRewardedVideoAd tries the
 * networks in turn, and a true from them means only that a video was started. The reward comes
 * later by callback: Ensel reports to handleShowResult, Chartboost to didCompleteRewardedVideo,
 * and both end in RaiseRewardedAdShown. Subscribers belong to the process, not to one ad manager,
 * until ResetStatics clears them.
 */
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Dialogs;

namespace HollowHouse.Game.Ads;

// Rewarded video: Ensel's rewarded placement, then Chartboost's, else the "Ad not available" dialog; the reward event.
public sealed partial class AdsManagerHandler
{
    /// <summary>
    /// Delegates are immutable, so a change swaps the whole list; add, remove and raise can each
    /// work from one snapshot.
    /// </summary>
    private static rewardedAdShown? rewardSubscribers;

    /// <summary>The reward event: raised when a rewarded video was watched to its end.</summary>
    public static event rewardedAdShown? onRewardedAdShown
    {
        add
        {
            rewardedAdShown? seen, wanted;
            do
            {
                seen = rewardSubscribers;
                // The new list is stored only if the field still holds the one just read. If
                // another thread changed it in between, the loop reads again, so neither change is
                // lost.
                wanted = (rewardedAdShown?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref rewardSubscribers, wanted, seen) != seen);
        }
        remove
        {
            rewardedAdShown? seen, wanted;
            do
            {
                seen = rewardSubscribers;
                wanted = (rewardedAdShown?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref rewardSubscribers, wanted, seen) != seen);
        }
    }

    private void RaiseRewardedAdShown()
    {
        // Works on a snapshot: a subscriber that removes itself or adds another while running
        // affects the next raise, not this one.
        var subscribers = rewardSubscribers;
        if (subscribers == null) return;
        // Each subscriber runs once, in order, even when an earlier one fails.
        foreach (var d in subscribers.GetInvocationList())
        {
            try { ((rewardedAdShown)d)(); }
            catch (Exception e) { Log.Error($"onRewardedAdShown subscriber failed: {e.Message}"); }
        }
    }

    public void showRewardedVideoAd()
    {
        if (!IsReachable) return;
        // Ensel goes first except on an Amazon build, which starts with Chartboost. The dialog
        // appears only when neither could start a video.
        if (!amazonBuild && showRewardedEnselAd()) return;
        if (showRewardedChartboost())
        {
            Note("QK Ads SDK Logs: Chartboost Rewarded ad shown");
            return;
        }
        try
        {
            var dialog = new NativeDialog("Ad not available", "Sorry rewarded ad not available, please try again later.")
                .AddButton("Ok", () => Note("QK Ads SDK Logs: Rewarded ad not available"))
                .SetDismissCallback(() => Note("dismiss listener"));
            services.Dialogs.Show(dialog);
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    public bool showRewardedEnselAd()
    {
        try
        {
            var onFinish = showResultCallback;
            var content = services.Ensel.GetContent(enselRewardedVideoAd);
            if (content is not { IsShowableAd: true }) return false;
            // The callback goes along with the content, so the outcome reaches handleShowResult
            // after this method has already returned true.
            services.Ensel.Show(content, onFinish);
            return true;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
            return false;
        }
    }

    /// <summary>The finish callback of the Ensel rewarded video.</summary>
    public void handleShowResult(ShowResult result)
    {
        if (!IsReachable) return;
        switch (result)
        {
            case ShowResult.Failed:
                NoteError("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Note("The ad was skipped before reaching the end.");
                break;
            // Only a finished video earns the reward; failed and skipped ones are just logged.
            case ShowResult.Finished:
                Note("The ad was successfully shown.");
                RaiseRewardedAdShown();
                break;
        }
    }

    public bool showRewardedChartboost()
    {
        try
        {
            var chartboost = services.Chartboost;
            if (ShowAndCache(chartboost, ChartboostNetwork.DefaultLocation, rewarded: true)) return true;
            if (!ShowAndCache(chartboost, ChartboostNetwork.MainMenuLocation, rewarded: true)) return false;
            // Default had nothing cached, or the first attempt would have returned. ShowAndCache
            // has refilled only Main Menu, so Default is requested separately.
            chartboost.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
            return true;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
            return false;
        }
    }

    /// <summary>Chartboost's completion notice for a rewarded video watched to its end.</summary>
    public void didCompleteRewardedVideo(string location, int reward)
    {
        Note(string.Format("didCompleteRewardedVideo: reward {0} at location {1}", reward, location));
        // Reached through the subscription made in OnEnabled. The amount and location are only
        // logged, since the reward event carries no arguments.
        RaiseRewardedAdShown();
    }
}
