using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services;

namespace HollowHouse.Game.Ads;

/// <summary>Sets up the user-reporting service with its defaults when first enabled, unless it already has a client.</summary>
public sealed class UserReportingConfigureOnly : Component
{
    protected override void OnFirstEnable()
    {
        try
        {
            var reporting = World.System<PhoneServices>().UserReporting;
            if (!reporting.HasClient) reporting.Configure();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }
}
