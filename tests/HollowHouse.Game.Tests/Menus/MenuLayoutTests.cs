/*
 * Checks at several window sizes that the menus and in-game screens stay inside the window with
 * readable text. Both tests launch headless at the given size, open one screen after another, step
 * so that the change takes effect, and hand the world to CheckShown. CheckShown walks the world's
 * objects, measures the shown widgets that sit below a canvas, and fails if it found too few.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>Every panel of the menu lies inside the window, in letters large enough to read, whatever its shape.</summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 360)]
    public void Every_panel_fits_the_window_and_its_text_stays_readable(int width, int height)
    {
        var screen = new Vector2(width, height);
        // Consent is stored beforehand and the ad networks never fill, so neither a dialog nor an
        // ad gets between the test and the panels.
        using var host = new HeadlessHost(GameScenes.Game(MenuGame.QuietAds()), new HeadlessOptions { ScreenSize = screen },
            w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        var menu = host.Get<HollowHouse.Game.Menus.MenuManager>();
        CheckShown(host, screen, "main buttons");
        menu.Play();
        host.Step();
        CheckShown(host, screen, "level screen");
        // Back and settings are called in the same frame; the single step after them settles both
        // changes.
        menu.BackButton();
        menu.SettingButton();
        host.Step();
        CheckShown(host, screen, "settings");
    }

    /// <summary>Every shown widget under a canvas lies inside the window in readable letters; the loading covers, made larger than any window, aside.</summary>
    internal static void CheckShown(HeadlessHost host, Vector2 screen, string panel, int atLeast = 6)
    {
        // Without this count a panel that failed to open would pass, since there would be nothing
        // to measure.
        int checkedWidgets = 0;
        foreach (var o in host.World.Objects)
        {
            if (!o.ActiveInHierarchy || !UnderCanvas(o)) continue;
            var widget = o.GetComponent<Widget>();
            // A cover is wider than any tested window and would fail the bounds check, so it is
            // left out by its width.
            if (widget == null || widget.Size.X >= CoverSize) continue;
            var r = widget.ScreenRect();
            // Half a pixel of slack absorbs rounding: in a 1280 wide window a right edge at 1280.5
            // passes and one at 1281 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.X + 0.5f && r.Y + r.Height <= screen.Y + 0.5f,
                $"On the {panel} at {screen.X}x{screen.Y}, '{o.Name}' lies at {r}, outside the window.");
            // The size that counts is the drawn one: font size 24 at a scale of 0.5 gives 12
            // pixels and just passes.
            if (widget is TextWidget text)
                Assert.True(text.FontSize * widget.Scale(screen) >= 12f, $"'{o.Name}' is drawn {text.FontSize * widget.Scale(screen):0.0} px high.");
            checkedWidgets++;
        }
        Assert.True(checkedWidgets >= atLeast, $"Only {checkedWidgets} widgets shown on the {panel}.");
    }

    private const float CoverSize = 6000f;

    private static bool UnderCanvas(SceneObject o)
    {
        // The walk starts at the parent, so an object that carries a canvas itself counts only if
        // another canvas lies above it.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    [InlineData(480, 700)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 360)]
    public void Every_screen_of_the_level_selection_release_fits_the_window(int width, int height)
    {
        var screen = new Vector2(width, height);
        using var g = new Menus.FlowGame(screen: screen);
        g.WaitForMenu();
        CheckShown(g.Host, screen, "level-selection main menu");
        g.Mmsh.settingsDialougStatus(true);
        g.Host.Step(2);
        CheckShown(g.Host, screen, "settings dialog");
        g.Mmsh.settingsDialougStatus(false);
        g.Mmsh.showSelectionScene();
        g.Host.Step(2);
        CheckShown(g.Host, screen, "selection screen");
        g.Mmsh.showLevelSelection();
        g.Host.Step(2);
        CheckShown(g.Host, screen, "level selection");

        g.Press(SelectionMenuScene.LevelButtonName(0));
        g.WaitForLevel();
        // Skip is switched on by hand so that it is measured without waiting for the cut-scene to
        // offer it.
        g.Object(SpawnedLevelScene.SkipName).SetActive(true);
        g.Host.Step(2);
        // Fewer widgets are expected during the cut-scene and in play than on a menu, so the
        // minimum is lowered from 6.
        CheckShown(g.Host, screen, "cut-scene", atLeast: 1);
        g.Play();
        g.Host.Step(2);
        CheckShown(g.Host, screen, "level in play", atLeast: 2);
        g.Gsh.pauseGameDialoug();
        g.Host.Step(2);
        CheckShown(g.Host, screen, "pause screen");
    }
}
