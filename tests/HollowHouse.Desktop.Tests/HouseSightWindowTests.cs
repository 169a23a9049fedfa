using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>What the player sees in the house's levels, in the real window: the flashlight on a wall close by, the hurt at the picture's edges.</summary>
[Collection("Window")]
public sealed class HouseSightWindowTests
{
    private static WindowSession Play(int level, string steps, int timeoutSeconds = 90)
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        var session = HouseWindowTests.Session();
        steps = steps.Replace("__FOLDER__", session.Folder);
        int code = session.Run(HouseWindowTests.Traced(session, "--frames 100000 --offline"), HouseWindowTests.CloseTheObjective(session, level) + """
            key() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; sleep 0.15; }
            tap() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 0.3; }
            shot() { sleep 0.6; import -window "$WID" "$1"; }

            """ + steps, timeoutSeconds);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        return session;
    }

    /// <summary>The mean of each channel over a rectangle of a screenshot, 0 to 255.</summary>
    private static (float R, float G, float B) Mean(string path, int x0, int y0, int w, int h)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            double r = 0, g = 0, b = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    r += c.R;
                    g += c.G;
                    b += c.B;
                }
            int n = w * h;
            return ((float)(r / n), (float)(g / n), (float)(b / n));
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static float Grey((float R, float G, float B) c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void Up_against_a_levels_wall_the_flashlight_lights_the_middle_of_the_view()
    {
        // The cellar's start faces east along the first vault's north wall, 5.5 m to its east wall: walked into.
        using var session = Play(2, """
            key w 3.2; shot "__FOLDER__/on.png"
            tap t; shot "__FOLDER__/off.png"
            """);
        // The middle third of the view, clear of the touch buttons.
        float lit = Grey(Mean(Path.Combine(session.Folder, "on.png"), 430, 240, 420, 240));
        float dark = Grey(Mean(Path.Combine(session.Folder, "off.png"), 430, 240, 420, 240));
        Assert.True(lit - dark >= 20f, $"Flashlight on: mean grey {lit:0.0}; off: {dark:0.0}");
    }

    [WindowFact]
    public void The_edges_of_the_picture_redden_after_the_attackers_blows()
    {
        // Upstairs the slow attacker comes out of the bathroom and down the stairs to where the player stood in the
        // hall: standing still, the blows land some 29 s after the start. A shot every 0.8 s from 25 s on.
        using var session = Play(3, """
            shot "__FOLDER__/first.png"
            sleep 24
            for i in $(seq 1 14); do shot "__FOLDER__/later$i.png"; sleep 0.2; done
            """, timeoutSeconds: 150);
        // The picture's edge: the left and right bands beside the touch controls' column, and the foot under the view.
        static float Redness(string path)
        {
            var left = Mean(path, 0, 120, 60, 300);
            var foot = Mean(path, 320, 660, 640, 60);
            return (left.R - (left.G + left.B) * 0.5f + foot.R - (foot.G + foot.B) * 0.5f) * 0.5f;
        }
        float first = Redness(Path.Combine(session.Folder, "first.png"));
        float reddest = float.NegativeInfinity;
        for (int i = 1; i <= 14; i++) reddest = MathF.Max(reddest, Redness(Path.Combine(session.Folder, $"later{i}.png")));
        Assert.True(reddest - first >= 10f, $"The edges' red over green and blue: {first:0.0} unhurt, at most {reddest:0.0} after the blows");
    }
}
