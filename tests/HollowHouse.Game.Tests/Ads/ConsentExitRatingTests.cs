/*
 * Checks what surrounds the ads: the consent, exit and rating dialogs, the publisher's page, and
 * user reports. Each test launches a small game through AdsGame, calls the manager or presses a
 * dialog button, then reads the dialog service, the preferences, the log or the opened pages.
 * Tests about what survives a quit launch twice on one temporary folder and dispose the first game
 * before starting the second. Launch leaves consent unanswered, so its dialog is up at once; tests
 * about other dialogs mostly create AdsGame directly, where consent is already given.
 */
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services.Reporting;

namespace HollowHouse.Game.Tests.Ads;

public class ConsentExitRatingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of a theory gets
    /// its own empty folder and no stored consent leaks from one row to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hollow-house-ads-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because a file is still in use should not fail a test
        // that has already passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private AdsGame Launch(Action<Engine.World>? configure = null) =>
        new(consentGiven: false, dataFolder: folder, configure: configure);

    private const string ConsentText =
        "Hollow House is a free to play game. This product is subject to our terms of services and privacy policy. Press ok to accept the terms and conditions and priavcy policy";

    [Theory]
    // how the first launch's consent dialog is closed → stored flag, asked again at the next launch, pages opened
    [InlineData("Ok", 1, false, 0)]
    [InlineData("Terms and Conditions", 0, true, 1)]
    [InlineData("escape", 0, true, 0)]
    [InlineData("outside", 0, true, 0)]
    public void The_consent_question_comes_at_every_launch_until_Ok_is_pressed(string how, int stored, bool askedAgain, int pagesOpened)
    {
        using (var first = Launch())
        {
            var dialog = first.Services.Dialogs.Current!;
            Assert.Equal("Terms and Conditions", dialog.Title);
            Assert.Equal(ConsentText, dialog.Message);
            Assert.Equal(["Ok", "Terms and Conditions"], dialog.Buttons.Select(b => b.Label));
            // No dismissal handler is attached, so escape or a click outside closes the dialog
            // without storing anything, and the next launch asks again.
            Assert.Null(dialog.Dismissed);
            Assert.False(first.Host.World.IsPausedByOverlay); // the game runs on beneath it
            Assert.True(first.Host.World.IsInputBlockedByOverlay);
            Assert.Contains("Terms and Conditions", first.OverlayTexts());

            var screen = first.Host.World.ScreenSize;
            switch (how)
            {
                case "Ok": first.Click(first.Services.Dialogs.ButtonRect(screen, 0)); break;
                case "Terms and Conditions": first.Click(first.Services.Dialogs.ButtonRect(screen, 1)); break;
                case "escape": first.Host.Escape().Step(); break;
                // Five pixels in from the bottom right corner lies outside the dialog, which
                // closes it without pressing a button.
                default: first.Click(new System.Numerics.Vector2(screen.X - 5, screen.Y - 5)); break;
            }
            Assert.False(first.Services.Dialogs.IsShown);
            Assert.Equal(stored, first.Host.Preferences.GetInt("consetGDPR", 0));
            Assert.Equal(pagesOpened, first.Platform.OpenedUrls.Count);
            // The button labelled "Terms and Conditions" opens the address that privacyPolicy()
            // returns, and pressing it does not count as consent.
            if (pagesOpened > 0) Assert.Equal(first.Ads.privacyPolicy(), first.Platform.OpenedUrls[0]);
        }

        // The first game has been disposed by now, so this launch reads the flag from the shared
        // folder: a stored 1 keeps the dialog away, a 0 brings it back.
        using var second = Launch();
        Assert.Equal(askedAgain, second.Services.Dialogs.IsShown);
        // The history also counts dialogs that have closed, so 0 proves that none was shown, not
        // merely that none is open now.
        Assert.Equal(askedAgain ? 1 : 0, second.Services.Dialogs.History.Count);
    }

    [Fact]
    public void With_an_empty_product_name_the_consent_message_begins_with_the_fixed_text()
    {
        using var game = Launch(w => w.Platform.ProductName = "");
        // The message is the product name followed by fixed text, so with no name it starts with
        // the space that normally separates the two.
        Assert.StartsWith(" is a free to play game.", game.Services.Dialogs.Current!.Message);
    }

    [Theory]
    [InlineData("Yes", true, null)]
    [InlineData("No", false, null)]
    [InlineData("escape", false, "dismiss listener")]
    public void The_exit_dialog_quits_on_yes_does_nothing_on_no_and_logs_a_dismissal(string how, bool quits, string? line)
    {
        using var game = new AdsGame();
        game.Ads.showExitMenu();
        var dialog = game.Services.Dialogs.Current!;
        Assert.Equal("Exit Game", dialog.Title);
        Assert.Equal("Do you really want to exit this game?", dialog.Message);
        Assert.Equal(["Yes", "No"], dialog.Buttons.Select(b => b.Label));
        // Marked after the dialog is up, so that just the lines caused by the answer are compared.
        // Yes and No write none; escape writes one.
        var mark = game.Mark();
        if (how == "escape") game.Host.Escape().Step();
        else Assert.True(game.Services.Dialogs.Press(how));
        Assert.False(game.Services.Dialogs.IsShown);
        Assert.Equal(quits, game.Platform.QuitRequested);
        Assert.Equal(line == null ? [] : [line], mark.Texts);
    }

    [Fact]
    public void ComingFromGP_is_deleted_at_quit_and_absent_at_the_next_launch()
    {
        using (var first = new AdsGame(dataFolder: folder))
        {
            first.Host.Preferences.SetInt("ComingFromGP", 1);
            // "Level" is the control: it must survive the quit, which shows that one key is
            // deleted and not the whole set of preferences.
            first.Host.Preferences.SetInt("Level", 4);
            first.Host.Step();
        }
        using var second = new AdsGame(dataFolder: folder);
        Assert.False(second.Host.Preferences.HasKey("ComingFromGP"));
        Assert.Equal(4, second.Host.Preferences.GetInt("Level"));
    }

    [Fact]
    public void Dialogs_shown_together_come_one_after_the_other()
    {
        using var game = Launch();
        // The consent dialog is still open, so the exit dialog has to wait: one is current and one
        // is waiting until "Ok" closes the first.
        game.Ads.showExitMenu();
        Assert.Equal("Terms and Conditions", game.Services.Dialogs.Current!.Title);
        Assert.Equal(1, game.Services.Dialogs.WaitingCount);
        game.Services.Dialogs.Press("Ok");
        Assert.Equal("Exit Game", game.Services.Dialogs.Current!.Title);
        Assert.Equal(1, game.Host.Preferences.GetInt("consetGDPR"));
    }

    [Fact]
    public void The_rating_prompt_copies_the_App_Store_id_and_its_rate_button_opens_the_store_page()
    {
        using var game = new AdsGame();
        var prompt = game.Services.RatingPrompt!;
        // The id is text, so its leading zeros are kept and show up unchanged in the store address
        // below.
        Assert.Equal("0000000042", prompt.AppStoreId);
        game.Ads.showRateUsDialoug();
        Assert.Equal(HollowHouse.Services.Rating.RatingPrompt.Title, game.Services.Dialogs.Current!.Title);
        game.Services.Dialogs.Press(HollowHouse.Services.Rating.RatingPrompt.RateLabel);
        Assert.Equal([AdsRelease.DefaultStorePage + "?app=0000000042"], game.Platform.OpenedUrls);
    }

    /// <summary>
    /// The prompt comes at the third event and is not repeated: 2 events show none, 3 show one, and
    /// 5 still show one.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void Counting_events_shows_the_rating_prompt_once_when_the_count_is_reached(int events, int shown)
    {
        using var game = new AdsGame();
        var sample = game.Host.Get<Sample>();
        for (int i = 0; i < events; i++) sample.IncreaseEvent();
        Assert.Equal(shown, game.Services.Dialogs.History.Count);
        // A direct request shows the prompt whatever the count. After 2 events it is the first
        // showing, after 5 the second, hence shown + 1. The count is read from the prompt itself,
        // not from the dialog history.
        sample.ShowRatePopup();
        Assert.Equal(shown + 1, game.Services.RatingPrompt!.TimesShown);
    }

    [Fact]
    public void More_apps_opens_the_publishers_page()
    {
        using var game = new AdsGame();
        game.Ads.openMoreApps();
        // Comparing the whole list also proves that the page was opened once and nothing else with
        // it.
        Assert.Equal([AdsRelease.DefaultMoreAppsLink], game.Platform.OpenedUrls);
        iOSReviewRequest.Request(); // nothing in this build
    }

    [Fact]
    public void User_reporting_is_configured_at_start_and_a_report_carries_the_log_and_the_machine()
    {
        using var game = new AdsGame();
        var reporting = game.Services.UserReporting;
        Assert.True(reporting.HasClient);
        Assert.Equal(UserReportingService.DefaultProjectId, reporting.ProjectId);
        // Written before the report is sent, so that the line can be looked for in the report's
        // copy of the log, where it stands indented by two spaces.
        game.Host.Log.Info("the door would not open");
        var path = reporting.SendReport("door stuck");
        Assert.NotNull(path);
        Assert.StartsWith(game.Platform.DataFolder, path);
        var text = File.ReadAllText(path);
        Assert.Contains("Summary: door stuck", text);
        Assert.Contains("  the door would not open", text);
        Assert.Contains("Processors: " + Environment.ProcessorCount, text);
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws, so these checks
        // run on the other systems alone.
        if (!OperatingSystem.IsWindows())
        {
            // The player's machine and log are private: the folder 0700, the report 0600.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }
}
