using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>Every level of the house in the real window: its first view once the objective is closed, and the chaser coming.</summary>
[Collection("Window")]
public sealed class HouseWindowTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Where the screenshots are kept after the run (the README shows two of them).</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots", "house");

    private static void Require()
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
    }

    /// <summary>
    /// A session whose stored preferences have the consent given, every level unlocked and the menu opening on its
    /// level screen, as a player who has played them all through finds it.
    /// </summary>
    internal static WindowSession Session()
    {
        var session = new WindowSession();
        using var log = new GameLog();
        using var stored = StoredPreferences.Open(session.DataDir, log);
        stored.SetInt("consetGDPR", 1);
        stored.SetString("Next", "true");
        for (int n = 1; n <= 5; n++) StoredKeys.MarkCompleted(stored, n);
        return session;
    }

    /// <summary>The start button's centre in window pixels (top-left origin).</summary>
    internal static (int X, int Y) StartButton()
    {
        using var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { ScreenSize = Screen }, w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        host.Get<HollowHouse.Game.Menus.MenuManager>().LevelsClick(1);
        host.Step(3);
        var r = host.Find(GameplayScene.StartButton)!.GetComponent<ButtonWidget>()!.ScreenRect();
        return ((int)(r.X + r.Width / 2), (int)(Screen.Y - r.Y - r.Height / 2));
    }

    /// <summary>The xdotool lines that choose <paramref name="level"/> on the menu's level screen and wait for it to be built.</summary>
    internal static string ChooseLevel(int level) =>
        MenuPlaces.Click(MenuPlaces.Of(Screen)[MainMenuScene.LevelButtonName(level)]) + "\nsleep 2\n";

    /// <summary>
    /// Shell lines that choose <paramref name="level"/> once the menu is drawing, wait for its objective panel (its
    /// START in the input trace: run the session through <see cref="Traced"/>), press its button and wait for the
    /// panel to go. The first frames build the level (its meshes for every set of open doors), so the waits are long
    /// and counted in frames; the press is held for several frames so that down and up never fall into one long frame.
    /// </summary>
    internal static string CloseTheObjective(WindowSession session, int level)
    {
        var start = StartButton();
        string trace = session.TracePath;
        return $$"""
            frames() { wc -l < '{{trace}}' 2>/dev/null || echo 0; }
            texts() { grep -o ' | texts .*' '{{trace}}' 2>/dev/null | tail -n 1; }
            for i in $(seq 1 300); do [ $(frames) -ge 5 ] && break; sleep 0.1; done
            {{ChooseLevel(level)}}
            for i in $(seq 1 400); do texts | grep -qw START && break; sleep 0.1; done
            texts | grep -qw START || { echo 'the objective never came up'; kill $GP; exit 91; }
            sleep 1
            xdotool mousemove --window $WID {{start.X}} {{start.Y}}; sleep 0.2
            xdotool mousedown 1; sleep 0.25; xdotool mouseup 1
            for i in $(seq 1 200); do texts | grep -qw START || break; sleep 0.1; done
            texts | grep -qw START && { echo 'the objective did not close'; kill $GP; exit 92; }
            # The trace runs ahead of what is on the screen, and the level's first frames are long: let ten go by.
            N=$(frames)
            for i in $(seq 1 200); do [ $(frames) -ge $((N + 10)) ] && break; sleep 0.1; done

            """;
    }

    internal static string Traced(WindowSession session, string args) => $"--trace-input '{session.TracePath}' {args}";

    [WindowFact]
    public void Each_level_shows_its_own_house_when_the_objective_is_closed()
    {
        Require();
        Directory.CreateDirectory(ShotFolder);
        var seen = new List<(int Level, float Light, float Dark, byte[] Thumb)>();
        for (int level = 1; level <= 6; level++)
        {
            using var session = Session();
            string shot = Path.Combine(ShotFolder, $"level{level}.png");
            File.Delete(shot);
            int code = session.Run(Traced(session, "--frames 100000"), CloseTheObjective(session, level) + $"""
                sleep 1
                import -window $WID '{shot}'
                """, timeoutSeconds: 60);
            Assert.True(code == 0, $"Level {level}: the session ended with {code}:\n{session.Output}");
            Assert.True(File.Exists(shot), $"Level {level}: no screenshot.\n{session.Output}");
            var image = Raylib.LoadImage(shot);
            var centre = new Rectangle(320, 180, 640, 360);
            try { seen.Add((level, LitShare(image, centre), DarkShare(image, centre), Thumbnail(image))); }
            finally { Raylib.UnloadImage(image); }
            Assert.DoesNotContain("error: ", File.ReadAllText(session.LogPath));
        }
        foreach (var (level, light, dark, _) in seen)
        {
            // A house at night is mostly dark: what counts is that some of it shows (a failed draw shows none)...
            Assert.True(light > 0.02f, $"Level {level}'s first view is black ({light:P1} of it lit).");
            // ...and that at the default brightness the player can read the way ahead, not a black screen with a lamp in it.
            Assert.True(dark <= 0.65f, $"Level {level}'s first view is too dark to read: {dark:P0} of its centre below 10/255.");
        }
        // Each level looks like itself: no two first views alike.
        for (int i = 0; i < seen.Count; i++)
            for (int j = i + 1; j < seen.Count; j++)
                Assert.True(Difference(seen[i].Thumb, seen[j].Thumb) > 0.008f, $"Levels {seen[i].Level} and {seen[j].Level} look alike.");
    }

    [WindowFact]
    public void On_the_last_level_the_chaser_is_seen_coming_out_of_the_cellar_door()
    {
        Require();
        Directory.CreateDirectory(ShotFolder);
        using var session = Session();
        string Shot(int i) => Path.Combine(session.Folder, $"chaser{i}.png");
        // The player starts facing west, across the entrance hall to the cellar door: watch it for eight seconds
        // (standing still the chaser catches the player after about ten).
        int code = session.Run(Traced(session, "--frames 100000"), CloseTheObjective(session, 6) + $$"""
            for i in 0 1 2 3 4 5 6 7; do import -window $WID '{{session.Folder}}/chaser'$i'.png'; sleep 0.9; done
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var eyes = new int[8];
        for (int i = 0; i < eyes.Length; i++)
        {
            Assert.True(File.Exists(Shot(i)), $"Screenshot {i} is missing:\n{session.Output}");
            eyes[i] = GlowingRed(Shot(i));
        }
        // Its eyes glow red in the dark: none at first, then they come towards the player.
        int best = Array.IndexOf(eyes, eyes.Max());
        Assert.True(eyes[0] == 0 && eyes[best] >= 2, $"Red glow per shot: {string.Join(", ", eyes)}");
        File.Copy(Shot(best), Path.Combine(ShotFolder, "level6-chaser.png"), overwrite: true);
        Assert.Contains("Varno Door", File.ReadAllText(session.LogPath));
    }

    /// <summary>Pixels of the view (below the countdown, inside the controls) that glow a bright red.</summary>
    private static int GlowingRed(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            int n = 0;
            for (int y = 80; y < 640; y++)
                for (int x = 240; x < 1100; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 120 && c.G < 70 && c.B < 70 && c.R > 2 * c.G) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The share of <paramref name="area"/> (every fourth pixel) brighter than 8 % grey.</summary>
    private static float LitShare(Image image, Rectangle area)
    {
        int lit = 0, n = 0;
        for (int y = (int)area.Y; y < area.Y + area.Height; y += 4)
            for (int x = (int)area.X; x < area.X + area.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R + c.G + c.B > 0.08 * 3 * 255) lit++;
                n++;
            }
        return (float)lit / n;
    }

    /// <summary>The share of <paramref name="area"/> (every pixel) whose grey (Rec. 709 luma) is below 10/255.</summary>
    private static float DarkShare(Image image, Rectangle area)
    {
        int dark = 0, n = 0;
        for (int y = (int)area.Y; y < area.Y + area.Height; y++)
            for (int x = (int)area.X; x < area.X + area.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B < 10f) dark++;
                n++;
            }
        return (float)dark / n;
    }

    // A 32 × 16 colour picture of the view below the countdown (whose text changes), to compare views with.
    private static byte[] Thumbnail(Image image)
    {
        var thumb = new byte[32 * 16 * 3];
        for (int ty = 0; ty < 16; ty++)
            for (int tx = 0; tx < 32; tx++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < 40; dy += 8)
                    for (int dx = 0; dx < 40; dx += 8)
                    {
                        var c = Raylib.GetImageColor(image, tx * 40 + dx, 80 + ty * 40 + dy);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                int i = (ty * 32 + tx) * 3;
                (thumb[i], thumb[i + 1], thumb[i + 2]) = ((byte)(r / 25), (byte)(g / 25), (byte)(b / 25));
            }
        return thumb;
    }

    private static float Difference(byte[] a, byte[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]) / 255.0;
        return (float)(sum / a.Length);
    }
}
