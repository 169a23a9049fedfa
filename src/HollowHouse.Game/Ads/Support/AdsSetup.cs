using HollowHouse.Engine;
using HollowHouse.Services;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Rating;

namespace HollowHouse.Game.Ads.Support;

/// <summary>Wires the ad manager into scene 0, as the scene editor would; call it from scene 0's builder.</summary>
public static class AdsSetup
{
    public const string AdManagerName = "AdsManager";
    public const string ServicesObjectName = "Phone Services";

    /// <summary>
    /// Creates the ad manager's scene object with the release's settings. The first time in a world it also
    /// starts the services (Ensel with the release's game id, Chartboost's first caches), adds the developer
    /// overlay, and then, after the ad manager, the kept object with the rating prompt and the small helpers.
    /// A later load of scene 0 makes only the ad manager copy, which removes itself.
    /// </summary>
    public static AdsManagerHandler AddAdManager(World world, AdsRelease release)
    {
        ArgumentNullException.ThrowIfNull(release);
        var services = world.System<PhoneServices>();
        bool first = services.TryStart();
        if (first)
        {
            if (release.Services != null) services.Configure(release.Services);
            world.Overlays.Add(new AdsDeveloperOverlay(services));
        }

        var ads = world.CreateObject(AdManagerName).AddComponent<AdsManagerHandler>(a =>
        {
            a.appleStoreAppId = release.appleStoreAppId;
            a.androidAdIds = release.androidAdIds;
            a.androidRelease = release.androidRelease;
            a.iOSAdIds = release.iOSAdIds;
            a.iOSRelease = release.iOSRelease;
            a.adsPriorities = new List<AdsHandler_Complete_Fail>(release.adsPriorities);
            a.amazonBuild = release.amazonBuild;
            a.enableTestingMode = release.enableTestingMode;
            a.admobTestInterstitialId = release.admobTestInterstitialId;
            a.tamselPrivacyLink = release.tamselPrivacyLink;
            a.tamselMoreAppsLink = release.tamselMoreAppsLink;
            a.orvinPrivacyLink = release.orvinPrivacyLink;
            a.orvinMoreAppsLink = release.orvinMoreAppsLink;
        });
        if (!first) return ads;

        try
        {
            services.Ensel.Initialize(release.androidAdIds.enselAdId);
            if (release.CacheChartboostAtStart)
            {
                services.Chartboost.CacheInterstitial(ChartboostNetwork.DefaultLocation);
                services.Chartboost.CacheRewardedVideo(ChartboostNetwork.DefaultLocation);
                services.Chartboost.CacheInterstitial(ChartboostNetwork.MainMenuLocation);
                services.Chartboost.CacheRewardedVideo(ChartboostNetwork.MainMenuLocation);
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"Ad services could not be started: {e.Message}");
        }

        // After the ad manager: the rating prompt copies its App Store id when it is created.
        var helpers = world.CreateObject(ServicesObjectName);
        world.KeepAcrossLoads(helpers);
        helpers.AddComponent<RatingPrompt>(r =>
        {
            r.AppStoreIdSource = static () => AdsManagerHandler.adsManager?.appleStoreAppId;
            r.StorePageUrl = release.StorePageLink;
            r.EventsBeforePrompt = release.RatingEventsBeforePrompt;
        });
        helpers.AddComponent<Sample>();
        helpers.AddComponent<UserReportingConfigureOnly>();
        helpers.AddComponent<DeveloperOverlayToggle>();
        return ads;
    }
}
