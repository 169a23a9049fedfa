/*
 * Checks dialogs, full-screen ads, ad network loads and the developer overlay as a player would
 * meet them. Apart from the plain dialog test, the tests build an AdsGame, where a fill rate of 1
 * makes a load find an ad and 0.5 leaves it to the seed. LetLoadsFinish carries pending loads to
 * their end, and stepping the host moves countdowns on, so the order of request, finish, show and
 * step matters in each scenario.
 */
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Dialogs;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Game.Tests.Ads;

public class PhoneServicesTests
{
    [Fact]
    public void A_dialog_takes_at_most_three_buttons_with_distinct_labels()
    {
        var dialog = new NativeDialog("t", "m").AddButton("a", null).AddButton("b", null);
        // The refused duplicate uses up no place: "c" still fits as the third button. "d" is a new
        // label, so it fails on the count alone.
        Assert.Throws<ArgumentException>(() => dialog.AddButton("a", null));
        dialog.AddButton("c", null);
        Assert.Throws<InvalidOperationException>(() => dialog.AddButton("d", null));
        Assert.Equal(3, dialog.Buttons.Count);
    }

    [Fact]
    public void Closing_a_dialog_runs_one_callback_and_a_failing_one_is_logged_not_thrown()
    {
        using var game = new AdsGame();
        int pressed = 0, dismissed = 0;
        var dialogs = game.Services.Dialogs;
        // The callback counts before it throws, so the test can tell that it ran even though its
        // exception ends up in the log.
        dialogs.Show(new NativeDialog("t", "m").AddButton("go", () => { pressed++; throw new InvalidOperationException("boom"); })
            .SetDismissCallback(() => dismissed++));
        Assert.True(dialogs.Press("go"));
        // The first press has already closed the dialog, so a second press finds nothing and
        // Dismiss has nothing left to dismiss. The counts stay at one press and no dismissal.
        Assert.False(dialogs.Press("go"));
        dialogs.Dismiss();
        Assert.Equal((1, 0), (pressed, dismissed));
        Assert.Contains(game.Host.Log.Recent, l => l.IsError && l.Text.Contains("boom"));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown()
    {
        using var game = new AdsGame(admobFill: 1);
        game.LetLoadsFinish();
        game.Ads.showAd(0);
        var close = FullScreenAdOverlay.CloseButtonRect(game.Host.World.ScreenSize);
        // The countdown lasts one second. At 0.4 s the label still reads "Close in 1", and both
        // the click and Escape are ignored; the further 0.6 s brings it to "Close".
        game.Host.StepSeconds(0.4f);
        Assert.Contains("Close in 1", game.OverlayTexts());
        game.Click(close);
        game.Host.Escape().Step();
        Assert.True(game.Services.AdScreen.IsShown);
        game.Host.StepSeconds(0.6f);
        Assert.Contains("Close", game.OverlayTexts());
        game.Host.Escape().Step();
        Assert.False(game.Services.AdScreen.IsShown);
    }

    [Fact]
    public void An_ad_over_a_dialog_takes_the_click_and_the_dialog_stays()
    {
        // Without consent a dialog is already open when the ad comes up, which gives the two
        // layers that compete for one click.
        using var game = new AdsGame(consentGiven: false, admobFill: 1);
        game.LetLoadsFinish();
        game.Ads.showAd(0);
        // 1.1 s is just past the one-second countdown, so the close button works.
        game.Host.StepSeconds(1.1f);
        // The close button lies outside the dialog: the dialog would take it as a dismissal if it listened.
        game.Click(FullScreenAdOverlay.CloseButtonRect(game.Host.World.ScreenSize));
        Assert.False(game.Services.AdScreen.IsShown);
        Assert.True(game.Services.Dialogs.IsShown);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_a_different_one_need_not()
    {
        static List<bool> Fills(int seed)
        {
            var release = AdsGame.Make();
            // The seed goes into the release before the game is built from it, so the first load
            // already draws from it.
            release.Services!.Seed = seed;
            using var game = new AdsGame(release, chartboostFill: 0.5);
            var cb = game.Services.Chartboost;
            var fills = new List<bool>();
            for (int i = 0; i < 12; i++)
            {
                cb.CacheInterstitial(ChartboostNetwork.DefaultLocation);
                game.LetLoadsFinish();
                fills.Add(cb.HasInterstitial(ChartboostNetwork.DefaultLocation));
                // Showing and closing uses up a loaded ad, so the next round's answer comes from
                // its own load and not from an ad left over.
                cb.ShowInterstitial(ChartboostNetwork.DefaultLocation);
                game.CloseAds();
            }
            return fills;
        }
        var a = Fills(11);
        Assert.Equal(a, Fills(11));
        // Both outcomes must occur within the twelve rounds. Otherwise a list of equal answers
        // would pass the comparison without showing that the seed matters.
        Assert.Contains(true, a);
        Assert.Contains(false, a);
    }

    [Fact]
    public void Loads_that_finish_while_offline_find_no_ad()
    {
        using var game = new AdsGame(admobFill: 1, enselFill: 1, chartboostFill: 1);
        // Chartboost is asked for an ad explicitly; the test requests nothing from the other two.
        // The connection drops between request and finish, so even a fill rate of 1 ends without
        // an ad.
        game.Services.Chartboost.CacheInterstitial(ChartboostNetwork.DefaultLocation);
        game.Reachability = HollowHouse.Engine.Platform.NetworkReachability.NotReachable;
        game.LetLoadsFinish();
        Assert.Equal(InterstitialState.NoFill, game.Ads.interstitial!.State);
        Assert.False(game.Services.Ensel.IsReady());
        Assert.False(game.Services.Chartboost.HasInterstitial(ChartboostNetwork.DefaultLocation));
    }

    [Fact]
    public void The_developer_overlay_shows_each_network_and_each_moment_and_toggles_on_its_button()
    {
        using var game = new AdsGame(admobFill: 1);
        var overlay = game.Host.World.Overlays.OfType<AdsDeveloperOverlay>().Single();
        Assert.False(overlay.IsShown);
        game.Host.Tap(AdsDeveloperOverlay.ToggleButton).Step();
        Assert.True(overlay.IsShown);
        // The overlay is drawn over the game but leaves input to it, unlike a dialog or an ad.
        Assert.False(game.Host.World.IsInputBlockedByOverlay);
        game.LetLoadsFinish();
        Assert.Contains(overlay.Lines, l => l.StartsWith("AdMob: Loaded"));
        game.Ads.showAd(1);
        game.CloseAds();
        game.Host.Step();
        Assert.Contains("Moments: main menu 0, complete/fail 0, paused 0   cross-promotion 0", overlay.Lines);
        // The message is compared by its ending, with its spelling exactly as logged.
        Assert.Contains(overlay.Lines, l => l.EndsWith("SDK AD Stuff : Priority Ad on Element 0 was sucessfull"));
        Assert.Contains(game.OverlayTexts(), t => t.StartsWith("Ensel: video"));
        game.Host.Tap(AdsDeveloperOverlay.ToggleButton).Step();
        Assert.False(overlay.IsShown);
    }
}
