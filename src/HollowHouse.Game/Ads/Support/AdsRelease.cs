using HollowHouse.Services.Ads;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Ads.Support;

/// <summary>
/// The ad settings of one release: identifiers, links, priority entries and the behaviour of the simulated
/// networks. Every identifier here is our own placeholder; none belongs to a real account.
/// </summary>
public sealed class AdsRelease
{
    public const string DefaultPrivacyLink = "https://hollow-house.example.org/privacy";
    public const string DefaultMoreAppsLink = "https://hollow-house.example.org/games";
    public const string DefaultSecondPrivacyLink = "https://hollow-house.example.org/orvin/privacy";
    public const string DefaultSecondMoreAppsLink = "https://hollow-house.example.org/orvin/games";
    public const string DefaultStorePage = "https://hollow-house.example.org/store";

    public string appleStoreAppId { get; init; } = "0000000042";

    public AdIds androidAdIds { get; init; } = new(
        admobInterstitalId: "ca-app-pub-0000000000000042/0000000001",
        enselAdId: "hollow-house-0001",
        facebookInterstitialId: "000000000000042_000000000000001",
        adColonyAppId: "app00000000000000000042",
        adColonyVideoZoneId: "vz00000000000000000001",
        adColonyRewardedZoneId: "vz00000000000000000002");

    public GameLaunchAccount androidRelease { get; init; } = GameLaunchAccount.Vantorel;
    public AdIds iOSAdIds { get; init; } = AdIds.None;
    public GameLaunchAccount iOSRelease { get; init; } = GameLaunchAccount.Vantorel;

    public IReadOnlyList<AdsHandler_Complete_Fail> adsPriorities { get; init; } =
    [
        new(AdPriority.Admob, AdPriority.Ensel, AdPriority.Chartboost),
        new(AdPriority.Chartboost, AdPriority.Admob, AdPriority.Ensel),
        new(AdPriority.Ensel, AdPriority.Chartboost, AdPriority.Admob),
    ];

    public bool amazonBuild { get; init; }
    public bool enableTestingMode { get; init; }
    public string admobTestInterstitialId { get; init; } = InterstitialNetwork.TestInterstitialUnitId;

    public string tamselPrivacyLink { get; init; } = DefaultPrivacyLink;
    public string tamselMoreAppsLink { get; init; } = DefaultMoreAppsLink;
    public string orvinPrivacyLink { get; init; } = DefaultSecondPrivacyLink;
    public string orvinMoreAppsLink { get; init; } = DefaultSecondMoreAppsLink;

    /// <summary>The game's store page, opened by the rating prompt.</summary>
    public string StorePageLink { get; init; } = DefaultStorePage;

    /// <summary>Counted rating events after which the rating prompt shows itself.</summary>
    public int RatingEventsBeforePrompt { get; init; } = 3;

    /// <summary>Ask Chartboost to cache at both locations when the services start, as its own start-up would.</summary>
    public bool CacheChartboostAtStart { get; init; } = true;

    /// <summary>How the simulated networks behave in this release; null keeps the services' own settings.</summary>
    public PhoneServiceSettings? Services { get; init; } = new();

    /// <summary>The Android release of the game.</summary>
    public static AdsRelease Android => new();
}
