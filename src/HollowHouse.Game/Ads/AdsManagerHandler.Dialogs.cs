/*
 * Builds native dialogs whose button callbacks do the work, and hands them to the dialog service.
 * OnFirstEnable asks the consent question while the stored answer reads 0; the other methods wait
 * for a caller. A failure while a dialog is built or shown goes to ServiceFailures.Swallow.
 */
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;
using HollowHouse.Services.Dialogs;

namespace HollowHouse.Game.Ads;

// The consent question, the exit confirmation, the rating prompt and the outward links.
public sealed partial class AdsManagerHandler
{
    public const string ConsentMessage =
        " is a free to play game. This product is subject to our terms of services and privacy policy. Press ok to accept the terms and conditions and priavcy policy";

    public void showConsetDialoug()
    {
        try
        {
            // Only Ok stores the 1 that stops OnFirstEnable from asking again. The other button
            // just opens the privacy link, so without Ok the question returns at the next start.
            var dialog = new NativeDialog("Terms and Conditions", productName + ConsentMessage)
                .AddButton("Ok", () => StoredKeys.ConsetGDPR.Write(Preferences, 1))
                .AddButton("Terms and Conditions", () => World.Platform.OpenUrl(privacyPolicyLink));
            services.Dialogs.Show(dialog);
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    public void showExitMenu()
    {
        try
        {
            var dialog = new NativeDialog("Exit Game", "Do you really want to exit this game?")
                .AddButton("Yes", () => World.Platform.Quit())
                .AddButton("No", () => { })
                .SetDismissCallback(() => Note("dismiss listener"));
            services.Dialogs.Show(dialog);
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    public void showRateUsDialoug()
    {
        try
        {
            // A null RatingPrompt throws here and ends in the catch, so nothing is shown.
            services.RatingPrompt!.ShowNow();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    public void openMoreApps() => World.Platform.OpenUrl(moreAppsLink);

    public string privacyPolicy() => privacyPolicyLink;

    /// <summary>
    /// Deletes the stored key on quitting, so its value does not carry over into the next run.
    /// </summary>
    protected override void OnQuit() => StoredKeys.ComingFromGP.Delete(Preferences);
}
