using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;
using HollowHouse.Services;
using HollowHouse.Services.Ads;

namespace HollowHouse.Game.Ads;

/// <summary>
/// The one ad manager of the game: identifiers, the AdMob interstitial, the links, one counter per ad moment
/// and the reward event. Created in scene 0, kept across loads; everyone reaches it through <see cref="adsManager"/>.
/// </summary>
public sealed partial class AdsManagerHandler : Component
{
    /// <summary>The callback type of the reward event.</summary>
    public delegate void rewardedAdShown();

    // ---- settings ----
    public string appleStoreAppId = "";
    public AdIds androidAdIds = AdIds.None;
    public GameLaunchAccount androidRelease = GameLaunchAccount.Vantorel;
    public AdIds iOSAdIds = AdIds.None;
    public GameLaunchAccount iOSRelease = GameLaunchAccount.Vantorel;
    public List<AdsHandler_Complete_Fail> adsPriorities = new();
    public bool amazonBuild;
    public bool enableTestingMode;

    /// <summary>The interstitial network's public test unit, used when <see cref="enableTestingMode"/> is set.</summary>
    public string admobTestInterstitialId = InterstitialNetwork.TestInterstitialUnitId;

    // ---- internal state ----
    public string productName = "";
    public string tamselPrivacyLink = AdsRelease.DefaultPrivacyLink;
    public string tamselMoreAppsLink = AdsRelease.DefaultMoreAppsLink;
    public string orvinPrivacyLink = AdsRelease.DefaultSecondPrivacyLink;
    public string orvinMoreAppsLink = AdsRelease.DefaultSecondMoreAppsLink;
    public string privacyPolicyLink = "";
    public string moreAppsLink = "";
    public string admobInterID = "";
    public string enselAd_ID = "";
    public string facebookInterstitialAd = "";
    public List<AdsHandler_Complete_Fail>? mainMenuAd;
    public List<AdsHandler_Complete_Fail>? gameplayFailCompleteAd;
    public List<AdsHandler_Complete_Fail>? gameplayPauseAd;
    public Interstitial? interstitial;
    public readonly string enselSimpleVideoAd = EnselAdsService.VideoPlacement;
    public readonly string enselRewardedVideoAd = EnselAdsService.RewardedPlacement;

    // ---- static state: one per process ----
    public static AdsManagerHandler? adsManager;
    public static int loadAdNumber_MM;
    public static int loadAdNumber_Gameplay_Fail;
    public static int loadAdNumber_GP_Paused;
    public static int crosspromotionToggle;

    private PhoneServices services = null!;
    private readonly Action<ShowResult> showResultCallback;
    private readonly Action<string, int> chartboostCompletion;
    private bool subscribedToChartboost;

    static AdsManagerHandler() => SharedInstances.Register(ResetStatics);

    public AdsManagerHandler()
    {
        showResultCallback = handleShowResult;
        chartboostCompletion = didCompleteRewardedVideo;
    }

    private static void ResetStatics()
    {
        adsManager = null;
        rewardSubscribers = null;
        loadAdNumber_MM = 0;
        loadAdNumber_Gameplay_Fail = 0;
        loadAdNumber_GP_Paused = 0;
        crosspromotionToggle = 0;
    }

    /// <summary>The services this ad manager talks to (the world's).</summary>
    public PhoneServices Services => services;

    private bool IsReachable => World.Platform.Reachability != NetworkReachability.NotReachable;

    protected override void OnCreate()
    {
        services = World.System<PhoneServices>();
        if (adsManager == null || adsManager.IsRemoved)
        {
            adsManager = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            // Scene 0 was loaded again: the first ad manager stays, this copy goes.
            World.RemoveAtEndOfFrame(Object);
        }

        productName = World.Platform.ProductName;
        if (IsReachable)
        {
            selectIDs_Platform();
            RequestInterstitial();
        }
        if (androidRelease == GameLaunchAccount.Vantorel)
        {
            moreAppsLink = tamselMoreAppsLink;
            privacyPolicyLink = tamselPrivacyLink;
        }
        World.Platform.ScreenNeverSleeps = true;
    }

    protected override void OnFirstEnable()
    {
        // A copy that is about to go must not put the consent question a second time.
        if (adsManager != this) return;
        if (StoredKeys.ConsetGDPR.Read(Preferences) == 0) showConsetDialoug();
        mainMenuAd = adsPriorities;
        gameplayFailCompleteAd = adsPriorities;
        gameplayPauseAd = adsPriorities;
    }

    protected override void OnEnabled()
    {
        // A Chartboost rewarded video watched to its end earns the reward like any other.
        if (adsManager != this || subscribedToChartboost) return;
        try
        {
            services.Chartboost.DidCompleteRewardedVideo += chartboostCompletion;
            subscribedToChartboost = true;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    protected override void OnDisabled()
    {
        if (!subscribedToChartboost) return;
        try
        {
            services.Chartboost.DidCompleteRewardedVideo -= chartboostCompletion;
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
        subscribedToChartboost = false;
    }

    /// <summary>Copies the working identifiers of the Android release.</summary>
    public void selectIDs_Platform()
    {
        var ids = androidAdIds ?? AdIds.None;
        admobInterID = ids.admobInterstitalId ?? "";
        enselAd_ID = ids.enselAdId ?? "";
        facebookInterstitialAd = ids.facebookInterstitialId ?? "";
        if (enableTestingMode) admobInterID = admobTestInterstitialId;
    }

    /// <summary>Replaces the AdMob interstitial with a fresh one and begins loading it.</summary>
    public void RequestInterstitial()
    {
        try
        {
            interstitial = services.AdMob.CreateInterstitial(admobInterID);
            var request = new AdRequest.Builder().Build();
            interstitial.LoadAd(request);
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    /// <summary>Shows at most one interstitial for an ad moment (0 main menu, 1 complete or failed, 2 paused).</summary>
    public void showAd(int moment)
    {
        if (!IsReachable) return;
        switch (moment)
        {
            case 0: showAd(mainMenuAd, ref loadAdNumber_MM); break;
            case 1: showAd(gameplayFailCompleteAd, ref loadAdNumber_Gameplay_Fail); break;
            case 2: showAd(gameplayPauseAd, ref loadAdNumber_GP_Paused); break;
        }
    }

    private void showAd(List<AdsHandler_Complete_Fail>? list, ref int counter)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error("showAd: the ad manager has no priority entries; nothing shown.");
            return;
        }
        displayAd(list, counter);
        if (counter < list.Count - 1) counter++;
        else counter = 0;
    }

    private void Note(string line)
    {
        Log.Info(line);
        services.Note(line);
    }

    private void NoteError(string line)
    {
        Log.Error(line);
        services.Note("error: " + line);
    }
}
