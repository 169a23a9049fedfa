/*
 * Plays the game in a real window with scripted keys and mouse, then judges the result from
 * screenshots or from the input trace. Each test passes shell steps to Walk, which puts the shared
 * step script in front of them, runs the session and fails unless it exits with 0. The finished
 * session goes back to the test, which disposes it after reading the files in its folder. Frame
 * turns a screenshot into grey levels, so tests compare the mean brightness of rectangles or the
 * share of background pixels.
 */
using HollowHouse.Game.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>The first-person feel in the real window, walked with real keys and mouse and judged from what it drew.</summary>
[Collection("Window")]
public sealed class FeelWindowTests
{
    /// <summary>The steps the screenshots of the walk-through use too (keys, looks, routes through the house).</summary>
    internal static string Steps()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) dir = dir.Parent;
        // With no solution file in any folder up to the root, dir ends as null and the path
        // becomes relative to the current folder.
        var path = Path.Combine(dir?.FullName ?? ".", "tests", "HollowHouse.Desktop.Tests", "walk-steps.sh");
        // The leading dot runs the script inside the same shell, so what it defines is there for
        // the steps appended after it.
        return $". '{path}'\n";
    }

    internal static WindowSession Walk(string steps, string options = "", Action<HollowHouse.Engine.Storage.StoredPreferences>? settings = null)
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        var session = new WindowSession();
        if (settings != null) session.Settings(settings);
        // The folder exists only once the session does, so steps name it by a placeholder that is
        // filled in here.
        steps = steps.Replace("__FOLDER__", session.Folder);
        int code = session.Run($"--release {GameScenes.WalkThroughRelease} --trace-input '{session.TracePath}' --frames 5000 {options}", Steps() + steps, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        return session;
    }

    /// <summary>Grey levels of a screenshot, row by row.</summary>
    internal sealed class Frame
    {
        public readonly int Width, Height;
        private readonly float[] grey;

        public Frame(string path)
        {
            Assert.True(File.Exists(path), $"No screenshot at {path}");
            var image = Raylib.LoadImage(path);
            try
            {
                Width = image.Width;
                Height = image.Height;
                grey = new float[Width * Height];
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        grey[y * Width + x] = (c.R + c.G + c.B) / 3f;
                        // Counted from the colour, because grey cannot tell it apart: (5, 5, 8)
                        // and (6, 6, 6) both average 6, but only the first is counted.
                        if (Math.Abs(c.R - 5) <= 1 && Math.Abs(c.G - 5) <= 1 && Math.Abs(c.B - 8) <= 1) Void++;
                    }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>Pixels of the camera's background colour: the void outside the house.</summary>
        public int Void { get; }

        public float VoidShare => (float)Void / (Width * Height);

        /// <summary>
        /// The rectangle must lie inside the frame: past the right edge the index runs on into the
        /// next row without an error. An empty rectangle gives NaN.
        /// </summary>
        public float Mean(int x0, int y0, int w, int h)
        {
            double sum = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) sum += grey[y * Width + x];
            return (float)(sum / (w * h));
        }
    }

    [WindowFact]
    public void Up_against_a_wall_the_flashlight_lights_the_middle_of_the_view()
    {
        using var session = Walk("""
            to_north_wall; shot "__FOLDER__/on.png"
            tap t; shot "__FOLDER__/off.png"
            """);
        var on = new Frame(Path.Combine(session.Folder, "on.png"));
        var off = new Frame(Path.Combine(session.Folder, "off.png"));
        // The middle third of the view, clear of the touch buttons.
        float lit = on.Mean(430, 240, 420, 240), dark = off.Mean(430, 240, 420, 240);
        Assert.True(lit - dark >= 20f, $"Flashlight on: mean grey {lit:0.0}; off: {dark:0.0}");
    }

    [WindowFact]
    public void Leaning_into_a_wall_shows_no_void_outside_the_house()
    {
        using var session = Walk("""
            to_north_wall; to_corner; shot "__FOLDER__/upright.png"
            xdotool keydown q; sleep 0.9; shot "__FOLDER__/left.png"; xdotool keyup q; sleep 0.5
            look -225 0; xdotool keydown q; sleep 0.9; shot "__FOLDER__/corner.png"; xdotool keyup q
            """);
        var upright = new Frame(Path.Combine(session.Folder, "upright.png"));
        foreach (var name in new[] { "left.png", "corner.png" })
        {
            var lean = new Frame(Path.Combine(session.Folder, name));
            // The upright picture is the baseline, with a fixed cap on top: 0.5% upright allows
            // 1.5% leaning, while 1.5% upright still allows only less than 2%.
            Assert.True(lean.VoidShare <= upright.VoidShare + 0.01f && lean.VoidShare < 0.02f,
                $"{name}: {lean.VoidShare:P1} of the frame is the void (upright: {upright.VoidShare:P1})");
        }
    }

    [WindowFact]
    public void The_tabletop_shadows_the_floor_where_the_beam_points_down_past_its_edge()
    {
        // F6 turns the shadows from high to off (then low, then high again): one place, two pictures.
        using var session = Walk("""
            to_table; key s 0.3; look 0 280; shot "__FOLDER__/high.png"
            tap F6; shot "__FOLDER__/off.png"
            """);
        var high = new Frame(Path.Combine(session.Folder, "high.png"));
        var off = new Frame(Path.Combine(session.Folder, "off.png"));
        // Proves that the one key press really reached "off"; otherwise the two pictures would not
        // be the comparison meant here.
        Assert.Contains("Shadows: off", session.Output);
        // Blocks of 40 pixels over the middle of the view: where the shadows darken most, against the brightest
        // floor lit beside it.
        float deepest = 0f, shadowed = 0f, brightest = 0f;
        for (int y = 120; y + 40 <= 600; y += 40)
            for (int x = 240; x + 40 <= 1040; x += 40)
            {
                float h = high.Mean(x, y, 40, 40), o = off.Mean(x, y, 40, 40);
                // Keeps the block that loses most light, together with its grey under shadow: 60
                // without and 40 with shadows gives deepest 20, shadowed 40.
                if (o - h > deepest) { deepest = o - h; shadowed = h; }
                brightest = MathF.Max(brightest, h);
            }
        Assert.True(deepest >= 12f, $"Nowhere do the shadows darken the view (at most by {deepest:0.0} grey levels).");
        // Rules out a view that is merely darker all over: 40 against 60 in every block passes the
        // check above, but leaves no difference here.
        Assert.True(brightest - shadowed >= 25f, $"The shadow ({shadowed:0.0}) is not darker than the lit floor beside it ({brightest:0.0}).");
    }

    [WindowFact]
    public void The_aiming_mark_appears_on_the_medicine_box_and_goes_when_looking_away()
    {
        using var session = Walk("""
            to_table; look 0 310; sleep 0.5; tap e; sleep 0.5
            look 0 -400; sleep 0.5
            """);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        var texts = frames.Where(f => f.Texts != null).ToList();
        var shown = texts.FindIndex(f => f.Texts!.Contains("Take"));
        Assert.True(shown >= 0, "The mark's prompt never showed:\n" + string.Join("\n", texts.Select(t => t.Texts)));
        // Searching starts at the frame that showed the prompt. If it never goes, the result is -1
        // and the next check fails.
        var gone = texts.FindIndex(shown, f => !f.Texts!.Contains("Take"));
        Assert.True(gone > shown, "The prompt did not go when looking away.");
        Assert.DoesNotContain("Take", texts[^1].Texts!);
        // The use was made while the mark was on the box.
        var used = frames.FindIndex(f => f.Pressed.Contains("Use"));
        // Compares a position in the trace with frame numbers, so it relies on one trace line per
        // frame, numbered from the start. Without any "Use" the position is -1.
        Assert.InRange(used, texts[shown].Frame, texts[gone].Frame);
    }
}
