using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Ads;

/// <summary>The hook for the iOS store-review request.</summary>
public sealed class iOSReviewRequest : Component
{
    /// <summary>Asks the system for an in-app store review on iOS; this build is not one, so it does nothing.</summary>
    public static void Request()
    {
    }
}
