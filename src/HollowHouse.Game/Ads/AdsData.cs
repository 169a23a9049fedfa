namespace HollowHouse.Game.Ads;

/// <summary>The publishing account of a release; it selects the store and privacy links.</summary>
public enum GameLaunchAccount
{
    Vantorel = 0,
}

/// <summary>The identifiers of one platform, in the order the store accounts give them.</summary>
public sealed record AdIds(
    string admobInterstitalId,
    string enselAdId,
    string facebookInterstitialId,
    string adColonyAppId,
    string adColonyVideoZoneId,
    string adColonyRewardedZoneId)
{
    public static readonly AdIds None = new("", "", "", "", "", "");
}

/// <summary>One priority entry: the network tried first, then second, then third.</summary>
public sealed record AdsHandler_Complete_Fail(
    AdsHandler_Complete_Fail.AdPriority firstPriority,
    AdsHandler_Complete_Fail.AdPriority secondPriority,
    AdsHandler_Complete_Fail.AdPriority thirdPriority)
{
    public enum AdPriority
    {
        Admob = 0,
        Ensel = 1,
        Facebook = 2,
        AdColony = 3,
        Chartboost = 4,
    }
}
