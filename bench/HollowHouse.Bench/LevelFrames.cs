using System.Diagnostics;
using System.Numerics;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// Times one of the game's levels as a player sees it at the start (the house, its lamps, the flashlight, the
/// interface), every frame stepped and drawn in the open window, after 30 frames unmeasured.
/// </summary>
internal sealed class LevelFrames : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly FontSet fonts;
    private readonly ScreenDrawer screen;

    public LevelFrames(SceneRenderer renderer, TextureCache textures)
    {
        this.renderer = renderer;
        fonts = new FontSet(HollowHouse.Desktop.DesktopHost.AssetPath("DejaVuSans.ttf"), new HollowHouse.Engine.Platform.GameLog());
        screen = new ScreenDrawer(textures, fonts);
    }

    /// <summary>The software OpenGL's threads as the environment sets them ("all" when unset).</summary>
    public static string Threads => Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } n ? n : "all";

    /// <summary>
    /// A level's rate; the CPU time is the whole process's (the rasterising threads too) over the frames. The chunk and
    /// room counts are the last frame's.
    /// </summary>
    public readonly record struct Figures(double Fps, double MedianMs, double P99Ms, double CpuMs, int Drawn, int Baked, int SeenRooms, int Rooms);

    /// <summary>Steps and draws <paramref name="level"/> for <paramref name="seconds"/>; its first view saved to <paramref name="shot"/> if given.</summary>
    public Figures Measure(int level, double seconds, string? shot = null)
    {
        using var host = StartLevel(level);
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        for (int i = 0; i < 30; i++) Draw(host, size, null);
        if (shot != null) Draw(host, size, shot);
        var times = new List<double>(1024);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            Draw(host, size, null);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double fps = times.Count / Stopwatch.GetElapsedTime(start).TotalSeconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / times.Count;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return new Figures(fps, Harness.Percentile(sorted, 0.5), Harness.Percentile(sorted, 0.99), cpu,
            renderer.DrawnBatchCount, renderer.BatchCount, renderer.VisibleRoomCount, host.World.System<RenderSet>().Rooms?.RoomCount ?? 0);
    }

    /// <summary>A level in play, headless, its objective panel closed and its enemies held (<see cref="HoldEnemies"/>).</summary>
    public static HeadlessHost StartLevel(int level)
    {
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), HouseBuilder.Filler);
        var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex },
            w => w.Preferences.SetInt("Level", level));
        host.Step();
        host.Get<GameManager>().ObjectiveDialog();
        HoldEnemies(host);
        return host;
    }

    /// <summary>
    /// Keeps the chasers and attackers where they wait. The world is stepped a 60th of a second a frame, so a bench
    /// drawing 200 frames a second plays the level three times as fast as a player; on some levels a player standing
    /// still is caught or hurt within seconds, and the bench would time the capture screen or the wound's vignette, not
    /// the level.
    /// </summary>
    private static void HoldEnemies(HeadlessHost host)
    {
        var world = host.World;
        foreach (var c in world.FindComponents<EnemyAI>(includeHidden: true)) c.Enabled = false;
        foreach (var c in world.FindComponents<Person_AI>(includeHidden: true)) c.Enabled = false;
        foreach (var c in world.FindComponents<AttackerBlows>(includeHidden: true)) c.Enabled = false;
        foreach (var c in world.FindComponents<NavigationAgent>(includeHidden: true)) c.Enabled = false;
    }

    private void Draw(HeadlessHost host, Vector2 size, string? shot)
    {
        host.Step();
        Raylib.BeginDrawing();
        bool viewDrawn = renderer.Draw(host.World, size, screen);
        // The touch controls as the player's settings have them: on a computer, hidden until the screen is touched.
        screen.Draw(host.World.Drawing, OnScreenControls.Of(host.World).Drawn(host.World), viewDrawn);
        screen.Draw(host.World.OverlayDrawing);
        if (shot != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    public void Dispose() => fonts.Dispose();
}
