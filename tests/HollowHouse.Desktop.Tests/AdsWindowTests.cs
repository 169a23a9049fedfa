/*
 * Plays the ad-check release in a real window while a shell script photographs the ad, closes it
 * with a mouse click, photographs the consent dialog and clicks its "Ok". The click targets and
 * the pixels to check come mostly from the game's own layout code, worked out for a 1280 × 720
 * window. Once the session has ended, the two screenshots are compared with the expected colours,
 * and the stored preferences and the log show whether the click was taken as consent.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Scenes;
using HollowHouse.Services.Dialogs;
using HollowHouse.Services.Overlays;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>The ad screen and the consent dialog in the real window, answered with the real mouse.</summary>
[Collection("Window")]
public sealed class AdsWindowTests
{
    /// <summary>
    /// The session is given no size of its own, so this has to equal the default window; WithImage
    /// fails the test if a screenshot has other dimensions.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    [WindowFact("xdotool", "import")]
    public void The_interstitial_and_the_consent_dialog_are_drawn_and_a_click_on_Ok_stores_the_consent()
    {
        Display.Require("xdotool", "import");
        using var session = new WindowSession();
        string adShot = Path.Combine(session.Folder, "ad.png"), dialogShot = Path.Combine(session.Folder, "dialog.png");
        var close = Centre(FullScreenAdOverlay.CloseButtonRect(Screen));
        var (dialogBox, ok) = ConsentLayout();
        var okCentre = Centre(ok);

        // C# fills in only the braces; $WID stays in the text for the shell. The sleeps give the
        // game time to draw before a picture and to see the pointer arrive before the press, and
        // the button is held for 0.1 s so that press and release do not fall together.
        int code = session.Run($"--release {AdsCheckScene.ReleaseName} --frames 3000", $"""
            sleep 0.5
            import -window $WID '{adShot}'
            sleep 1.0
            xdotool mousemove --window $WID {close.X} {close.Y}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.5
            import -window $WID '{dialogShot}'
            xdotool mousemove --window $WID {okCentre.X} {okCentre.Y}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 1.0
            """);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        // The interstitial covers the whole window: its backdrop in a corner, its panel in the middle.
        WithImage(adShot, image =>
        {
            AssertColour(image, 5, 5, new Colour(0.05f, 0.05f, 0.08f), "the ad's backdrop");
            // This is pixel (202, 154): 15% of 1280 is 192 and 20% of 720 is 144, each moved 10
            // pixels inwards to stay clear of the edge.
            AssertColour(image, (int)(Screen.X * 0.15f) + 10, (int)(Screen.Y * 0.2f) + 10, new Colour(0.16f, 0.18f, 0.26f), "the ad's panel");
        });
        // Then the consent dialog over the game: its box and its blue "Ok" button.
        WithImage(dialogShot, image =>
        {
            AssertColour(image, (int)dialogBox.X + 8, (int)dialogBox.Y + 8, new Colour(0.96f, 0.96f, 0.97f), "the dialog's box");
            AssertColour(image, (int)ok.X + 4, (int)ok.Y + 4, new Colour(0.2f, 0.42f, 0.8f), "the Ok button");
            // The same corner showed the backdrop in the first picture, so a different colour here
            // proves that the first click closed the ad.
            var corner = Raylib.GetImageColor(image, 5, 5);
            Assert.False(Near(corner, new Colour(0.05f, 0.05f, 0.08f)), "The ad was still on screen when the dialog should show.");
        });

        using var log = new GameLog();
        using var stored = StoredPreferences.Open(session.DataDir, log);
        // The key has to be spelled exactly as the game stores it.
        Assert.Equal(1, stored.GetInt("consetGDPR"));
        var logText = File.ReadAllText(session.LogPath);
        Assert.Contains("SDK AD Stuff : Priority Ad on Element 0 was sucessfull", logText);
        Assert.DoesNotContain("error: ", logText);
    }

    /// <summary>Where the consent dialog and its "Ok" button are drawn in a 1280 × 720 window.</summary>
    private static (RectPx Box, RectPx Ok) ConsentLayout()
    {
        // The service works out the layout without a window. Title, message and buttons have to be
        // those the game shows, or the box could differ and the click miss; index 0 is "Ok"
        // because it is added first.
        var dialogs = new NativeDialogService((_, _) => { });
        dialogs.Show(new NativeDialog("Terms and Conditions", "Hollow House" + AdsManagerHandler.ConsentMessage)
            .AddButton("Ok", null).AddButton("Terms and Conditions", null));
        return (dialogs.DialogRect(Screen), dialogs.ButtonRect(Screen, 0));
    }

    private static (int X, int Y) Centre(RectPx r) => ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));

    private static void WithImage(string path, Action<Image> check)
    {
        Assert.True(File.Exists(path), "No screenshot at " + path);
        var image = Raylib.LoadImage(path);
        // The image lies in native memory, so it is released even when an assertion in the check
        // throws.
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            check(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertColour(Image image, int x, int y, Colour expected, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        Assert.True(Near(c, expected), $"Pixel ({x}, {y}) of {what} is {c.R},{c.G},{c.B}.");
    }

    /// <summary>
    /// Expected channels run from 0 to 1 and are scaled to bytes: 0.05 becomes 12.75, so 9 to 16
    /// pass. Alpha is not compared.
    /// </summary>
    private static bool Near(Color c, Colour e) =>
        Math.Abs(c.R - e.R * 255) <= 4 && Math.Abs(c.G - e.G * 255) <= 4 && Math.Abs(c.B - e.B * 255) <= 4;
}
