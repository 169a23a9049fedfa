/*
 * Steps the ad check scene headless until an interstitial covers the consent dialog, closes the
 * ad, then clicks "Ok" and checks that the stored flag goes from 0 to 1.
 */
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;
using HollowHouse.Services;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Game.Tests.Ads;

/// <summary>The window check's scenario, headless: the interstitial over the consent dialog, then "Ok".</summary>
public class AdsCheckSceneTests
{
    [Fact]
    public void The_interstitial_covers_the_consent_dialog_and_a_click_on_Ok_stores_the_consent()
    {
        using var host = new HeadlessHost(AdsCheckScene.Create());
        var services = host.World.System<PhoneServices>();
        host.StepUntil(() => services.AdScreen.IsShown, 120, "the interstitial shows");
        Assert.Equal("AdMob", services.AdScreen.CurrentLabel);
        Assert.True(services.Dialogs.IsShown);
        Assert.Contains("AdMob", host.World.OverlayDrawing.Texts());
        host.StepSeconds(1.1f);

        var screen = host.World.ScreenSize;
        Click(host, FullScreenAdOverlay.CloseButtonRect(screen));
        Assert.False(services.AdScreen.IsShown);
        Assert.Equal("Terms and Conditions", services.Dialogs.Current!.Title);
        // Closing the ad must not count as consent: the flag is still 0 here, so the 1 read below
        // comes from the dialog's button.
        Assert.Equal(0, host.Preferences.GetInt("consetGDPR"));

        Click(host, services.Dialogs.ButtonRect(screen, 0));
        Assert.False(services.Dialogs.IsShown);
        Assert.Equal(1, host.Preferences.GetInt("consetGDPR"));
    }

    private static void Click(HeadlessHost host, HollowHouse.Engine.Interface.RectPx r)
    {
        // Rectangles count y from the top, touches from the bottom: on a screen 800 high, a
        // rectangle with Y 100 and height 50 is touched at 800 - 125 = 675.
        float x = r.X + r.Width / 2f, y = host.World.ScreenSize.Y - (r.Y + r.Height / 2f);
        host.Touch(0, x, y).Step();
        host.Lift(0).Step();
    }
}
