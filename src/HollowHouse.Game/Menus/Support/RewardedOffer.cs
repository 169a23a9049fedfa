using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;

namespace HollowHouse.Game.Menus.Support;

/// <summary>
/// The offer panel's watch button. With an ad manager in the process it asks for a rewarded video and grants
/// the extra time on the reward event; without one (the level-selection release has none) it grants at once.
/// </summary>
public sealed class RewardedOffer : Component
{
    private readonly AdsManagerHandler.rewardedAdShown onReward;
    private bool waitingForVideo;

    public RewardedOffer() => onReward = Rewarded;

    protected override void OnEnabled() => AdsManagerHandler.onRewardedAdShown += onReward;

    protected override void OnDisabled()
    {
        AdsManagerHandler.onRewardedAdShown -= onReward;
        waitingForVideo = false;
    }

    protected override void OnRemoved() => AdsManagerHandler.onRewardedAdShown -= onReward;

    /// <summary>The watch button.</summary>
    public void watchVideo()
    {
        SoundManager._SoundManager?.playButtonClickSound();
        var ads = AdsManagerHandler.adsManager;
        if (ads == null || ads.IsRemoved)
        {
            Log.Info("No ad manager: the offer grants its extra time at once");
            GameplayScript_Handler.gsh?.HandleonRewardedVideoViewedSuccessfull();
            return;
        }
        waitingForVideo = true;
        ads.showRewardedVideoAd();
    }

    private void Rewarded()
    {
        // Only the video this offer asked for pays; another caller's reward is not ours.
        if (!waitingForVideo) return;
        waitingForVideo = false;
        GameplayScript_Handler.gsh?.HandleonRewardedVideoViewedSuccessfull();
    }
}
