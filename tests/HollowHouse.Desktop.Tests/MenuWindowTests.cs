/*
 * Drives the built game in a real window with mouse clicks and judges the result from screenshots,
 * stored preferences and the log. Each test gets its click positions from MenuPlaces, which lays
 * the menu out headless at the same window size, and puts them into a shell script that the
 * WindowSession runs beside the game. Once the session has ended, the pictures are compared with
 * the scene's own colours, and the preferences are reopened from the session's data folder to see
 * what the clicks changed.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Menus;
using Raylib_cs;
using static HollowHouse.Game.Scenes.MainMenuScene;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The game from launch in the real window, clicked where the menu draws its buttons: consent, settings and the
/// sound switch, the level screen with a lock that takes the click, then level 1.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests
{
    [WindowFact]
    public void The_menu_answers_clicks_where_it_draws_its_buttons_at_1280_by_720() => RunMenuPath(new Vector2(1280, 720), screenshots: true);

    /// <summary>
    /// The second size moves the buttons, so positions that only fit 1280 by 720 would miss here.
    /// It keeps no screenshots, because its files have the same names and would overwrite those of
    /// the larger window.
    /// </summary>
    [WindowFact]
    public void The_menu_answers_clicks_where_it_draws_its_buttons_in_a_smaller_window() => RunMenuPath(new Vector2(960, 600), screenshots: false);

    [WindowFact]
    public void Back_from_a_completed_level_the_menu_opens_on_the_level_screen_with_the_next_level_open()
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        var size = new Vector2(1280, 720);
        using var session = new WindowSession();
        // The log and the store are closed at the end of this block, before the game opens the
        // same data folder.
        using (var log = new GameLog())
        using (var stored = StoredPreferences.Open(session.DataDir, log))
        {
            // As level 1's next button leaves them (the whole path is walked headless by the route bot).
            stored.SetInt("consetGDPR", 1);
            // With only level 1 marked, level 2 should be open and level 3 still locked. The
            // script never clicks play, so it relies on Next being "true" to land on the level
            // screen.
            stored.SetInt("level1", 1);
            stored.SetString("Next", "true");
        }
        var places = MenuPlaces.Of(size);
        string shot = Path.Combine(session.Folder, "level-screen-after-next.png");
        // The picture is taken before any click. The locked level 3 has to be clicked first: the
        // click on level 2 leaves the menu, and nothing after it could test the lock.
        int code = session.Run("--offline --frames 100000", $"""
            sleep 0.3
            import -window $WID '{shot}'
            {MenuPlaces.Click(places[LevelButtonName(3)])}
            {MenuPlaces.Click(places[LevelButtonName(2)])}
            sleep 1.0
            """, timeoutSeconds: 60);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        WithImage(shot, size, image =>
        {
            AssertNear(image, Inside(places, LevelButtonName(2)), LevelColour, "level 2's button, unlocked");
            AssertDarker(image, Inside(places, LevelButtonName(3)), Inside(places, LevelButtonName(2)), "the lock over level 3");
        });
        using var after = new GameLog();
        using var read = StoredPreferences.Open(session.DataDir, after);
        // Stored as "true" above, so reading "false" shows that the game itself reset it during
        // the session.
        Assert.Equal("false", read.GetString("Next"));
        Assert.Equal(2, read.GetInt("Level")); // level 3's lock took its click; level 2 was played
    }

    private static void RunMenuPath(Vector2 size, bool screenshots)
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        using var session = new WindowSession();
        var places = MenuPlaces.Of(size);
        string Shot(string name) => Path.Combine(session.Folder, name + ".png");
        // The script is built before the game starts, so a name the menu has no button for throws
        // here and no window opens.
        string Click(string name) => MenuPlaces.Click(places[name]);

        // Offline, so no interstitial comes between the clicks; the consent question is put all the same.
        int code = session.Run($"--offline --size {size.X}x{size.Y} --frames 100000", $"""
            shot() {"{"} import -window $WID "$1"; {"}"}
            sleep 0.5
            shot '{Shot("consent")}'
            {Click("Ok")}
            shot '{Shot("main")}'
            {Click(SettingsButtonName)}
            shot '{Shot("settings")}'
            {Click(MenuManager.SoundOnChild)}
            shot '{Shot("sound-off")}'
            {Click(SettingBackName)}
            {Click(PlayName)}
            shot '{Shot("levels")}'
            {Click(LevelButtonName(2))}
            shot '{Shot("levels-after-locked-click")}'
            {Click(LevelButtonName(1))}
            sleep 1.5
            shot '{Shot("level")}'
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        // Copied before the pixels are checked, so a run that fails those checks still leaves its
        // pictures.
        if (screenshots) KeepScreenshots(session.Folder);
        var play = places[PlayName];
        WithImage(Shot("main"), size, image => AssertNear(image, Inside(places, PlayName), ButtonColour, "the play button"));
        WithImage(Shot("levels"), size, image =>
        {
            AssertNear(image, Inside(places, LevelButtonName(1)), LevelColour, "level 1's button");
            AssertDarker(image, Inside(places, LevelButtonName(2)), Inside(places, LevelButtonName(1)), "the lock over level 2");
        });
        // The click on the lock left the level screen as it was; the click on level 1 left the menu.
        WithImage(Shot("levels-after-locked-click"), size, image => AssertNear(image, Inside(places, LevelButtonName(1)), LevelColour, "level 1's button"));
        WithImage(Shot("level"), size, image => Assert.False(Near(Raylib.GetImageColor(image, play.X - 130, play.Y - 20), ButtonColour),
            "The menu is still drawn where the play button was."));

        using var log = new GameLog();
        using var stored = StoredPreferences.Open(session.DataDir, log);
        Assert.Equal(1, stored.GetInt("consetGDPR"));
        // The fallback is 1, so 0 can only come from a stored value, the one left by the click on
        // the sound switch.
        Assert.Equal(0, stored.GetInt("SOUNDs", 1));
        Assert.Equal(1, stored.GetInt("Level"));
        var logText = File.ReadAllText(session.LogPath);
        Assert.Contains("Of\n", logText);
        Assert.DoesNotContain("error: ", logText);
    }

    /// <summary>
    /// A button whose left edge is at 400 and top edge at 300 is sampled at (410, 310), away from
    /// its middle.
    /// </summary>
    private static (int X, int Y) Inside(Dictionary<string, (int X, int Y)> places, string name) => places[name + " corner"];

    /// <summary>Set HOLLOW_HOUSE_SCREENSHOTS to a folder to keep the screens of the run (the README's pictures come from it).</summary>
    private static void KeepScreenshots(string folder)
    {
        // Unset or empty keeps nothing; otherwise pictures of the same name from an earlier run
        // are replaced.
        var keep = Environment.GetEnvironmentVariable("HOLLOW_HOUSE_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var png in Directory.GetFiles(folder, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
    }

    private static void WithImage(string path, Vector2 size, Action<Image> check)
    {
        Assert.True(File.Exists(path), "No screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            // Places are window pixels, so they only fit a picture of exactly the window's size.
            Assert.Equal(((int)size.X, (int)size.Y), (image.Width, image.Height));
            check(image);
        }
        finally
        {
            // raylib holds the pixels in unmanaged memory, and a failed assertion in the check
            // throws, so the release has to be in the finally.
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertNear(Image image, (int X, int Y) at, Colour expected, string what)
    {
        var c = Raylib.GetImageColor(image, at.X, at.Y);
        // Colour parts run from 0 to 1 and are scaled to 255: an expected 0.5 is 127.5, so 116 to
        // 139 passes. Each of the three channels must fit.
        Assert.True(Near(c, expected), $"Pixel ({at.X}, {at.Y}) of {what} is {c.R},{c.G},{c.B}.");
    }

    private static void AssertDarker(Image image, (int X, int Y) dark, (int X, int Y) light, string what)
    {
        var d = Raylib.GetImageColor(image, dark.X, dark.Y);
        var l = Raylib.GetImageColor(image, light.X, light.Y);
        // The margin is on the sum of the channels: against 200,200,200 (600) a lock of
        // 180,180,180 fails, since 540 + 60 is not below 600, while 179,180,180 passes.
        Assert.True(d.R + d.G + d.B + 60 < l.R + l.G + l.B, $"{what} at ({dark.X}, {dark.Y}) is {d.R},{d.G},{d.B}, not darker than {l.R},{l.G},{l.B}.");
    }

    // The buttons are nearly opaque over a dark scene: within a few steps of their own colour.
    private static bool Near(Color c, Colour e) =>
        Math.Abs(c.R - e.R * 255) <= 12 && Math.Abs(c.G - e.G * 255) <= 12 && Math.Abs(c.B - e.B * 255) <= 12;
}
