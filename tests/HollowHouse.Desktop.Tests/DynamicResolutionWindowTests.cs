using HollowHouse.Game.Testing.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>The dynamic resolution in the real window: the 3D view gives way, the interface over it does not.</summary>
[Collection("Window")]
public sealed class DynamicResolutionWindowTests
{
    [WindowFact]
    public void Asked_for_more_frames_than_the_machine_can_give_the_3D_view_drops_to_half_and_the_panel_over_it_stays_sharp()
    {
        using var sharp = new WindowSession();
        var full = Path.Combine(sharp.Folder, "full.png");
        int code = sharp.Run($"--release {TestReleases.Demo} --frames 300 --render-scale 1 --screenshot '{full}'");
        Assert.True(code == 0, $"The game ended with {code}:\n{sharp.Output}");
        Assert.Contains("Render scale: 100%", File.ReadAllText(sharp.LogPath));

        // On by default (the sessions turn it off). No machine draws this room 1000 times a second: the scale goes as low as it may, and says so
        // once it holds.
        using var slow = new WindowSession();
        slow.Settings(s => s.DeleteKey("dynamicResolution"));
        var half = Path.Combine(slow.Folder, "half.png");
        code = slow.Run($"--release {TestReleases.Demo} --frames 300 --target-fps 1000 --screenshot '{half}'");
        Assert.True(code == 0, $"The game ended with {code}:\n{slow.Output}");
        var log = File.ReadAllText(slow.LogPath);
        Assert.Contains("Dynamic resolution: on, holding 1000 fps", log);
        Assert.Contains("Dynamic resolution: 3D view at 50%", log);
        Assert.DoesNotContain("Render scale: ", log);

        int fullSteps = 0, halfSteps = 0;
        WithImage(full, image => fullSteps = HardSteps(image));
        WithImage(half, image =>
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            halfSteps = HardSteps(image);
            // The panel's edges are one pixel from its colour to the room's: drawn at the window's resolution.
            var panel = DemoScene.PanelRect;
            var colour = new Color((byte)30, (byte)120, (byte)200, (byte)255);
            int midX = (int)(panel.X + panel.Width / 2), midY = (int)(panel.Y + 12);
            foreach (var (inX, inY, outX, outY) in new[]
            {
                ((int)panel.X, midY, (int)panel.X - 1, midY),
                ((int)(panel.X + panel.Width - 1), midY, (int)(panel.X + panel.Width), midY),
                (midX, (int)panel.Y, midX, (int)panel.Y - 1),
            })
            {
                Assert.True(Near(Raylib.GetImageColor(image, inX, inY), colour), $"The panel's pixel at ({inX}, {inY}) is not its colour.");
                Assert.False(Near(Raylib.GetImageColor(image, outX, outY), colour), $"The pixel beside the panel at ({outX}, {outY}) is the panel's colour.");
            }
        });
        // Stretched from half the pixels, the room's edges are soft: far fewer clear steps from one pixel to the next
        // (about a quarter as many here).
        Assert.True(fullSteps > 200, $"The room at full resolution shows only {fullSteps} hard steps: is it drawn?");
        Assert.True(halfSteps < fullSteps * 0.6, $"The room at half scale shows {halfSteps} hard steps, against {fullSteps} at full resolution.");
    }

    /// <summary>Neighbouring pixels of the room below the panel that differ clearly (the room is dark: by more than 24 of 765).</summary>
    private static int HardSteps(Image image)
    {
        int steps = 0;
        for (int y = 300; y < 700; y += 2)
            for (int x = 20; x < 1250; x++)
            {
                Color a = Raylib.GetImageColor(image, x, y), b = Raylib.GetImageColor(image, x + 1, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) steps++;
            }
        return steps;
    }

    private static void WithImage(string path, Action<Image> look)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = Raylib.LoadImage(path);
        try
        {
            look(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;
}
