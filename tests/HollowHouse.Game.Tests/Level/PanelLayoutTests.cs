/*
 * Checks the layout of the gameplay panels in pixels, on the real scene at several window sizes.
 * One test switches on groups of panels that can be seen together, collects their buttons and
 * cards, and compares the rectangles through AssertInside and Overlap. The other reads the frame's
 * draw list to check which panel lies on top.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class PanelLayoutTests
{
    /// <summary>
    /// A marker used in the groups, not an object's name; it is swapped for the pause button
    /// wherever an object is looked up.
    /// </summary>
    private const string Hud = "hud";

    /// <summary>What can be on screen at once.</summary>
    private static readonly string[][] Together =
    [
        [GameplayScene.ObjectivePanelName],
        [GameplayScene.PausePanelName, Hud],
        [GameplayScene.CompletePanelName, GameplayScene.RatePanelName, Hud],
        [GameplayScene.FailPanelName, Hud],
        [GameplayScene.CaughtPanelName, GameplayScene.RewardedPanelName, Hud],
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    [InlineData(1280, 1024)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 720)]
    public void Every_panel_fits_the_window_and_nothing_shown_together_covers_a_button(int width, int height)
    {
        using var run = new LevelRun(1, screen: new Vector2(width, height));
        foreach (var group in Together)
        {
            var buttons = new List<(string Panel, ButtonWidget Button)>();
            var cards = new List<(string Panel, RectPx Rect)>();
            foreach (var name in group)
            {
                var roots = name == Hud ? new[] { GameplayScene.PauseButtonName } : [name];
                foreach (var rootName in roots)
                {
                    var root = run.Panel(rootName);
                    root.SetActive(true);
                    var found = new List<ButtonWidget>();
                    // Buttons hidden inside a shown panel are measured too, since they may appear
                    // later.
                    root.GetComponentsInChildren(found, includeHidden: true);
                    foreach (var b in found) buttons.Add((name, b));
                    // A root without a card of that name, such as the pause button, adds none and
                    // is held to the button checks only.
                    if (run.Host.Find(rootName + " Card") is { } card) cards.Add((name, card.GetComponent<ImageWidget>()!.ScreenRect()));
                }
            }
            foreach (var (panel, card) in cards) AssertInside(card, width, height, panel + " card");
            foreach (var (panel, b) in buttons)
            {
                var r = b.ScreenRect();
                AssertInside(r, width, height, b.Object.Name);
                // The least height is 36 px from a window height of 720 up and shrinks in
                // proportion below it: 30 px at 600, 24 px at 480.
                Assert.True(r.Height * 1f >= 36f * Math.Min(1f, height / 720f), $"{b.Object.Name} is {r.Height} px high");
                foreach (var (other, otherButton) in buttons)
                    if (otherButton != b) Assert.False(Overlap(r, otherButton.ScreenRect()), $"{b.Object.Name} overlaps {otherButton.Object.Name}");
                // A button lies on its own panel's card by design, so only the cards of other
                // panels count.
                foreach (var (otherPanel, card) in cards)
                    if (otherPanel != panel) Assert.False(Overlap(r, card), $"{b.Object.Name} lies under the {otherPanel} card");
            }
            // Hidden again so that the next group is not shown on top of this one.
            foreach (var name in group) run.Panel(name == Hud ? GameplayScene.PauseButtonName : name).SetActive(false);
        }
    }

    [Fact]
    public void The_offer_over_the_caught_panel_is_drawn_over_its_dimming_on_an_opaque_card()
    {
        using var run = new LevelRun(1);
        run.Panel(GameplayScene.CaughtPanelName).SetActive(true);
        run.Panel(GameplayScene.RewardedPanelName).SetActive(true);
        run.Host.Step();
        var drawn = run.World.Drawing.Items.ToArray();
        // Dimming is recognised by a width far beyond the window's. The last one is taken, because
        // the title has to come after all of them to be drawn on top.
        int dim = Array.FindLastIndex(drawn, i => i.Kind == DrawKind.Rect && i.Rect.Width >= 8000f);
        int offer = Array.FindIndex(drawn, i => i.Text == "OUT OF TIME");
        // Both searches give -1 when nothing is found. The check on the dimming keeps a missing
        // one from passing, and a missing title then fails the comparison.
        Assert.True(dim >= 0 && offer > dim, $"The offer's title is drawn at {offer}, the last dimming at {dim}.");
        var face = run.Host.Find(GameplayScene.RewardedPanelName + " Face")!.GetComponent<ImageWidget>()!;
        Assert.Equal(1f, face.Colour.A);
    }

    /// <summary>
    /// The window's edges count as inside: a card from 0 to 1280 fits a width of 1280.
    /// </summary>
    private static void AssertInside(RectPx r, int width, int height, string what) =>
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{what} at {r} is not inside {width} × {height}");

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 100 does not overlap one starting
    /// there.
    /// </summary>
    private static bool Overlap(RectPx a, RectPx b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
