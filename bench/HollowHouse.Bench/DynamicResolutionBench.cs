using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// Every level of the house as a player sees it at the start, stepped and drawn at 1280 × 720 with the dynamic
/// resolution on and holding 60 fps, as the game does: each level starts at full resolution, is given a few seconds
/// to settle, then its frames are timed with the controller still at work. Prints the rate, the median and p99 frame,
/// and the scale it settled at (with the lowest and highest of the timed frames). No frame cap: the rate is what the
/// machine gives at the chosen scale. Run it under a display:
/// <c>LP_NUM_THREADS=2 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- render-dynamic</c>.
/// </summary>
internal static class DynamicResolutionBench
{
    private const float Target = 60f;
    private const double SettleSeconds = 4.0, TimedSeconds = 5.0;

    public static void Run()
    {
        if (!Harness.OpenWindow("render-dynamic", "Hollow House dynamic resolution bench")) return;
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        try
        {
            using var fonts = new FontSet(HollowHouse.Desktop.DesktopHost.AssetPath("DejaVuSans.ttf"), new HollowHouse.Engine.Platform.GameLog());
            var screen = new ScreenDrawer(textures, fonts);
            string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } n ? n : "all";
            Console.WriteLine($"-- the game's levels at 1280 x 720, dynamic resolution holding {Target} fps, software OpenGL threads: {threads}");
            double lowestFps = double.MaxValue, highestP99 = 0;
            for (int level = 1; level <= GameplayScene.LevelCount; level++)
            {
                var (fps, median, p99, settled, low, high, parts) = Level(level, renderer, screen);
                lowestFps = Math.Min(lowestFps, fps);
                highestP99 = Math.Max(highestP99, p99);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: {fps,6:F1} fps  median {median,5:F2} ms  p99 {p99,5:F2} ms  scale settled at {settled:0.####} (timed frames {low:0.####} to {high:0.####})  load {LoadAverage()}"));
                Console.WriteLine(Parts(parts));
            }
            Harness.Report("every level: lowest frames a second", lowestFps, "fps", ">= 60");
            Harness.Report("every level: highest frame p99", highestP99, "ms", "<= 20");
            // What the floor of the scale costs: the first level at fixed scales, for comparison.
            foreach (float scale in new[] { 1f, 0.75f, 0.5f, 0.25f })
            {
                var (fps, median, p99, _, _, _, parts) = Level(1, renderer, screen, scale);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level 1 at fixed scale {scale:0.##}: {fps,6:F1} fps  median {median,5:F2} ms  p99 {p99,5:F2} ms  load {LoadAverage()}"));
                Console.WriteLine(Parts(parts));
            }
        }
        finally
        {
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static (double Fps, double Median, double P99, float Settled, float Low, float High, double[] Parts) Level(int chosen, SceneRenderer renderer, ScreenDrawer screen, float? fixedScale = null)
    {
        using var host = LevelFrames.StartLevel(chosen);
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var dynamic = new DynamicScale();
        float budget = 1f / Target;
        // One frame as the game's loop draws it: the step, the 3D view at the controller's scale, the 2D on top.
        var parts = new double[4];
        double Frame()
        {
            long start = Stopwatch.GetTimestamp();
            renderer.RenderScale = fixedScale ?? dynamic.Scale;
            host.Step();
            long stepped = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            bool viewDrawn = renderer.Draw(host.World, size, screen);
            long view = Stopwatch.GetTimestamp();
            screen.Draw(host.World.Drawing, OnScreenControls.Of(host.World).Drawn(host.World), viewDrawn);
            screen.Draw(host.World.OverlayDrawing);
            long flat = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            parts[0] += Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
            parts[1] += Stopwatch.GetElapsedTime(stepped, view).TotalMilliseconds;
            parts[2] += Stopwatch.GetElapsedTime(view, flat).TotalMilliseconds;
            parts[3] += Stopwatch.GetElapsedTime(flat, end).TotalMilliseconds;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            dynamic.Observe((float)(ms / 1000.0), (float)(ms / 1000.0), budget);
            return ms;
        }
        long settling = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(settling).TotalSeconds < SettleSeconds) Frame();
        Array.Clear(parts);
        var times = new List<double>(1024);
        float low = 1f, high = 0f;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < TimedSeconds)
        {
            low = Math.Min(low, dynamic.Scale);
            high = Math.Max(high, dynamic.Scale);
            times.Add(Frame());
        }
        double fps = times.Count / Stopwatch.GetElapsedTime(start).TotalSeconds;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        float drawnAt = renderer.RenderScale;
        renderer.RenderScale = 1f;
        for (int i = 0; i < parts.Length; i++) parts[i] /= times.Count;
        return (fps, Harness.Percentile(sorted, 0.5), Harness.Percentile(sorted, 0.99), drawnAt, low, high, parts);
    }

    private static string Parts(double[] parts) => string.Create(CultureInfo.InvariantCulture,
        $"  mean a frame: step {parts[0]:F2} ms, 3D view {parts[1]:F2} ms, 2D {parts[2]:F2} ms, end of frame (the driver's drawing and the swap) {parts[3]:F2} ms");

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
