/*
 * Plays level 1 in the real window with synthetic keys, clicks and a drag, then judges the run
 * from its frame trace, three screenshots and the log. Preferences are stored first, so the
 * session opens on the level screen. A headless run of the same scenes tells where the buttons and
 * the card lie, and a shell script clicks there. The checks come after the session has ended, so a
 * failure points at a recorded frame or picture. Interface rectangles have y up while xdotool and
 * images count y down; Layout and Centre do that turn for the scene's widgets.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Overlays;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>The game as it launches: level 1's objective, play with real keys and drags, the pause panel.</summary>
[Collection("Window")]
public sealed class GameplayWindowTests
{
    /// <summary>
    /// Click points and sampled pixels are worked out from this size, so they only hit their
    /// targets in a window of the same size.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Where the screenshots are kept after the run, to look at (and for the README's).</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots", "gameplay");

    [WindowFact]
    public void Level_1_starts_from_its_objective_is_walked_and_looked_around_in_and_pauses()
    {
        // A missing tool fails the test here by name; otherwise it would show up later as a
        // missing screenshot or a click that did nothing.
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        using var session = new WindowSession();
        Directory.CreateDirectory(ShotFolder);
        string objectiveShot = Path.Combine(ShotFolder, "objective.png"), playShot = Path.Combine(ShotFolder, "play.png"),
            pauseShot = Path.Combine(ShotFolder, "pause.png");
        // Pictures from an earlier run are removed, so that WithImage cannot pass on a stale one.
        foreach (var f in new[] { objectiveShot, playShot, pauseShot }) File.Delete(f);
        // The block ends before the session starts, so the test does not hold the store open while
        // the game uses the folder.
        using (var log = new GameLog())
        using (var stored = StoredPreferences.Open(session.DataDir, log))
        {
            // As an earlier launch left them: the consent given, back from a level through next, so the menu
            // opens on its level screen, where level 1 is chosen.
            stored.SetInt("consetGDPR", 1);
            stored.SetString("Next", "true");
        }

        var (start, pause, card) = Layout();
        // The pause button asks for an interstitial: close it once it can be closed (a click there is harmless if none came).
        var closeRect = FullScreenAdOverlay.CloseButtonRect(Screen);
        (int X, int Y) close = ((int)(closeRect.X + closeRect.Width / 2), (int)(closeRect.Y + closeRect.Height / 2));
        // The invariant culture keeps a decimal point, which sleep needs whatever the machine's
        // language. A countdown of 5 would give "5.8".
        string closeAfter = (new PhoneServiceSettings().InterstitialCountdownSeconds + 0.8f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each press is held for a moment, so that frames run between down and up. The drag goes
        // from x 800 to 1000 in ten moves of 20 pixels, since a single leap would not look like a
        // hand's drag. Each picture is taken before the click that leaves its state.
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(MenuPlaces.Of(Screen)[MainMenuScene.LevelButtonName(1)])}
            sleep 0.5
            import -window $WID '{objectiveShot}'
            xdotool mousemove --window $WID {start.X} {start.Y}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.5
            xdotool keydown w; sleep 1.5; xdotool keyup w; sleep 0.2
            xdotool mousemove --window $WID 800 380; sleep 0.2
            xdotool mousedown 1; sleep 0.15
            for x in $(seq 820 20 1000); do xdotool mousemove --window $WID $x 380; sleep 0.05; done
            sleep 0.15; xdotool mouseup 1; sleep 0.2
            xdotool keydown d; sleep 0.3; xdotool keyup d; sleep 0.4
            import -window $WID '{playShot}'
            xdotool mousemove --window $WID {pause.X} {pause.Y}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep {closeAfter}
            xdotool mousemove --window $WID {close.X} {close.Y}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.5
            import -window $WID '{pauseShot}'
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        Assert.True(frames.Count > 60, "The trace is too short:\n" + session.Output);
        // The first frame with this countdown text splits the trace: the objective must show
        // before it and the keys after it. It has to be above 0, as −1 means never and 0 would
        // leave no frame for the objective.
        int started = frames.FindIndex(f => f.Texts?.Contains("04 : 19") == true);
        Assert.True(started > 0, "The countdown never showed 04 : 19:\n" + session.Output);
        Assert.Contains(frames.Take(started), f => f.Texts?.Contains(GameplayScene.Objectives[0]) == true);
        Assert.Contains(frames.Skip(started), f => f.Held.Contains("Forward"));
        Assert.Contains(frames.Skip(started), f => f.Held.Contains("Right"));
        // The drag turned the view to the right; the pause panel came up last.
        var withCamera = frames.Skip(started).Where(f => f.Camera != null).ToList();
        // The drag covers 200 pixels, so the range allows 0.1 to 0.3 units of camera X for each
        // pixel. It compares the first and last frames of play that carry a camera.
        Assert.InRange(withCamera[^1].Camera!.Value.X - withCamera[0].Camera!.Value.X, 20f, 60f);
        Assert.Contains("PAUSED", frames.Last(f => f.Texts != null).Texts!);

        WithImage(objectiveShot, image => AssertNear(image, (int)card.X + 20, (int)card.Y + 40, PanelKit.FaceColour, "the objective card"));
        // In play the room is dark but the flashlight lights what is ahead.
        WithImage(playShot, image => Assert.True(Brightness(image, new RectPx(440, 260, 400, 200)) > 0.06f, "The view ahead is black."));
        WithImage(pauseShot, image =>
        {
            // On 1280 by 720 the card's corner is (400, 160), so the pixel looked at is (420,
            // 220), inside the card's edge.
            var pauseCard = new RectPx(Screen.X / 2 - 240, Screen.Y / 2 - 200, 480, 400);
            AssertNear(image, (int)pauseCard.X + 20, (int)pauseCard.Y + 60, PanelKit.FaceColour, "the pause card");
        });
        var logText = File.ReadAllText(session.LogPath);
        Assert.DoesNotContain("error: ", logText);
    }

    /// <summary>Where the start and pause buttons and the objective card are drawn (top-left origin), from the scene itself.</summary>
    private static ((int X, int Y) Start, (int X, int Y) Pause, RectPx Card) Layout()
    {
        // The same screen size and consent as in the real session are used, so the places follow
        // the scene's own layout and need no copied numbers here.
        using var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { ScreenSize = Screen }, w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        host.Get<HollowHouse.Game.Menus.MenuManager>().LevelsClick(1);
        host.Step(3);
        var start = host.Find(GameplayScene.StartButton)!.GetComponent<ButtonWidget>()!.ScreenRect();
        var card = host.Find(GameplayScene.ObjectivePanelName + " Card")!.GetComponent<ImageWidget>()!.ScreenRect();
        // Hidden until play starts; its place does not depend on that.
        var pause = host.World.Objects.First(o => o.Name == GameplayScene.PauseButtonName).GetComponent<ButtonWidget>()!.ScreenRect();
        // The card's y is its lower edge counted from the bottom; this turns it into the upper
        // edge counted from the top. With y 200 and height 300 on a 720 screen it becomes 220.
        return (Centre(start), Centre(pause), card with { Y = Screen.Y - card.Y - card.Height });
    }

    /// <summary>
    /// Takes a rectangle with y up and gives a point with y down, so its argument must not be
    /// flipped beforehand: y 100 and height 60 on 720 give 590.
    /// </summary>
    private static (int X, int Y) Centre(RectPx r) => ((int)(r.X + r.Width / 2), (int)(Screen.Y - r.Y - r.Height / 2));

    /// <summary>
    /// The pixels are native memory that the garbage collector does not free, so they are unloaded
    /// even when a check throws.
    /// </summary>
    private static void WithImage(string path, Action<Image> check)
    {
        Assert.True(File.Exists(path), "No screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static void AssertNear(Image image, int x, int y, Colour expected, string what)
    {
        var c = Raylib.GetImageColor(image, x, y);
        // The three channel differences are added up. Being 6 steps of 255 off in each channel
        // gives 0.071 and passes; 7 steps give 0.082 and fail.
        float d = MathF.Abs(c.R / 255f - expected.R) + MathF.Abs(c.G / 255f - expected.G) + MathF.Abs(c.B / 255f - expected.B);
        Assert.True(d < 0.08f, $"{what} at ({x}, {y}) is {c.R},{c.G},{c.B}, not {expected}");
    }

    /// <summary>
    /// Mean of the three channels from 0 (black) to 1 (white), taken at every fourth pixel both
    /// ways: 400 by 200 gives 5000 samples. The area must lie in the image and hold at least one
    /// sample.
    /// </summary>
    private static float Brightness(Image image, RectPx area)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)area.Y; y < area.Y + area.Height; y += 4)
            for (int x = (int)area.X; x < area.X + area.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += (c.R + c.G + c.B) / (3.0 * 255.0);
                n++;
            }
        return (float)(sum / n);
    }
}
