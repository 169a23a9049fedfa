using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

[Collection("Window")]
public sealed class DrawnFrameTests
{
    // At half scale the room is drawn small and stretched over the window; the panel over it stays sharp.
    [WindowTheory]
    [InlineData("1")]
    [InlineData("0.5")]
    public void Demonstration_room_is_drawn_with_its_panel_in_place(string renderScale)
    {
        using var session = new WindowSession();
        var shot = Path.Combine(session.Folder, "shot.png");
        int code = session.Run($"--release {TestReleases.Demo} --frames 30 --render-scale {renderScale} --screenshot '{shot}'");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + session.Output);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var panel = DemoScene.PanelRect;
            var button = DemoScene.ButtonRect;
            var expected = MeshBuilderColour(DemoScene.PanelColour);
            // Inside the panel, clear of its texts and its button.
            foreach (var (x, y) in new[] { (panel.X + 5, panel.Y + 5), (panel.X + panel.Width - 10, panel.Y + panel.Height - 10), (button.X + button.Width + 40, button.Y + 10) })
            {
                var c = Raylib.GetImageColor(image, (int)x, (int)y);
                Assert.True(Near(c, expected), $"Panel pixel at ({x}, {y}) is {c.R},{c.G},{c.B}, not {expected.R},{expected.G},{expected.B}.");
            }
            // Just outside the panel is the room, not the panel.
            Assert.False(Near(Raylib.GetImageColor(image, (int)(panel.X + panel.Width + 3), (int)(panel.Y + 20)), expected));
            // The view's own layer, drawn with the 3D view at its scale: in its place, and under the panel.
            var mark = DemoScene.ViewMarkRect;
            var markColour = MeshBuilderColour(DemoScene.ViewMarkColour);
            int markY = (int)(mark.Y + mark.Height / 2);
            var inMark = Raylib.GetImageColor(image, (int)(panel.X + panel.Width + 30), markY);
            Assert.True(Near(inMark, markColour), $"The view's mark shows {inMark.R},{inMark.G},{inMark.B}, not {markColour.R},{markColour.G},{markColour.B}.");
            Assert.True(Near(Raylib.GetImageColor(image, (int)(panel.X + panel.Width - 10), markY), expected), "The view's mark is drawn over the panel.");
            Assert.False(Near(Raylib.GetImageColor(image, (int)(mark.X + mark.Width + 20), markY), markColour), "The view's mark is drawn wider than it is.");

            // The 3D view below the panel: many different colours, and not the camera's background.
            var colours = new HashSet<int>();
            int lit = 0, samples = 0;
            for (int y = 300; y < 700; y += 20)
                for (int x = 20; x < 1000; x += 20)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    if (c.R + c.G + c.B > 60) lit++;
                    samples++;
                }
            Assert.True(colours.Count >= 30, $"The room shows only {colours.Count} colours: is the 3D view blank?");
            Assert.True(lit > samples / 4, $"Only {lit} of {samples} samples of the room are lit.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var log = File.ReadAllText(session.LogPath);
        Assert.DoesNotContain("error: ", log);
    }

    /// <summary>
    /// Turns the scene's 0 to 1 channels into bytes: 0.2 becomes 51.
    /// </summary>
    private static Color MeshBuilderColour(HollowHouse.Engine.Interface.Colour c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255);

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;
}
