using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// A one-scene release for checking the ad screen and the consent dialog in a window: the ad manager with an
/// AdMob that always fills quickly, and an interstitial for the main-menu moment as soon as one has loaded.
/// </summary>
public static class AdsCheckScene
{
    public const string ReleaseName = "ads-check";
    public const string Name = "Ads Check";

    public static SceneList Create() => new SceneList().Add(Name, Build);

    public static AdsRelease Release()
    {
        var services = new PhoneServiceSettings { InterstitialCountdownSeconds = 1f };
        services.AdMob.FillRate = 1;
        services.AdMob.LoadingSeconds = 0.3f;
        services.AdMob.LoadingJitterSeconds = 0f;
        return new AdsRelease { Services = services, CacheChartboostAtStart = false };
    }

    public static void Build(World world)
    {
        AdsSetup.AddAdManager(world, Release());
        var camera = world.CreateObject("Main Camera");
        camera.Placement.Position = new Vector3(0, 1.6f, -4f);
        camera.AddComponent<Camera>(c => c.IsMain = true);
        world.CreateObject("Ads Check").AddComponent<ShowAdWhenLoaded>();
    }

    /// <summary>Asks for the main-menu interstitial once, when the first one has loaded.</summary>
    public sealed class ShowAdWhenLoaded : Component
    {
        public bool Asked { get; private set; }

        protected override void Step()
        {
            var ads = AdsManagerHandler.adsManager;
            if (Asked || ads?.interstitial == null || !ads.interstitial.IsLoaded()) return;
            Asked = true;
            ads.showAd(0);
        }
    }
}
