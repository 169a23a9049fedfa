using System.Numerics;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// The stairs as a player sees them, drawn by the game's renderer in a window: a staircase from below and from
/// above (level 3, the hall and the landing) and the view down a stairwell between its rails (level 6, from the
/// gallery's landing), each saved as a
/// PNG in HOLLOW_HOUSE_BENCH_SHOTS (docs/screenshots/storeys by default) with the frame rate of the view.
/// </summary>
internal static class StairsShots
{
    private sealed record View(string Name, int Level, Vector3 Feet, float Yaw, float Pitch);

    private static readonly View[] Views =
    [
        new("stairs-from-below", 3, new Vector3(8.45f, 0f, 8.6f), -90f, -14f),
        new("stairs-from-above", 3, new Vector3(1.45f, 2.8f, 8.5f), 90f, 32f),
        new("stairwell-down", 6, new Vector3(48.5f, 3.2f, 20.5f), -90f, 40f),
    ];

    public static void Run()
    {
        if (!Harness.OpenWindow("render-stairs", "Hollow House stairs")) return;
        string folder = Path.GetFullPath(Environment.GetEnvironmentVariable("HOLLOW_HOUSE_BENCH_SHOTS") is { Length: > 0 } dir ? dir : "docs/screenshots/storeys");
        Directory.CreateDirectory(folder);
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        try
        {
            // A view of one's own: HOLLOW_HOUSE_STAIRS_VIEW="name,level,x,y,z,yaw,pitch" (the feet in the level's space).
            var views = Views;
            if (Environment.GetEnvironmentVariable("HOLLOW_HOUSE_STAIRS_VIEW") is { Length: > 0 } own)
            {
                var f = own.Split(',');
                float F(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
                views = [new View(f[0], int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), new Vector3(F(2), F(3), F(4)), F(5), F(6))];
            }
            foreach (var view in views) Shoot(view, renderer, folder);
        }
        finally
        {
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Shoot(View view, SceneRenderer renderer, string folder)
    {
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), HouseBuilder.Filler);
        using var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex },
            w => w.Preferences.SetInt("Level", view.Level));
        host.Step();
        host.Get<GameManager>().ObjectiveDialog();
        // The enemies stand still for the picture.
        foreach (var agent in host.World.FindComponents<HollowHouse.Engine.Navigation.NavigationAgent>()) agent.Object.SetActive(false);
        var player = host.World.FindByName(FirstPersonRig.PlayerName)!;
        var origin = host.World.FindComponent<HouseNavigation>()!.Object.Placement.Position;
        player.Placement.Position = origin + view.Feet + new Vector3(0f, 1.69f, 0f);
        var look = player.GetComponent<FirstPersonLook>()!;
        look.yaw = view.Yaw;
        // The look takes its heading from the body when it first steps.
        player.Placement.Rotation = Placement.FromEuler(0f, view.Yaw, 0f);
        look.pitch = view.Pitch;
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        long start = 0;
        for (int i = 0; i < 90; i++)
        {
            if (i == 30) start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            Raylib.BeginDrawing();
            renderer.Draw(host.World, size);
            if (i == 89)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(folder, view.Name + ".png"));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        double fps = 59 / System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine($"{view.Name}: level {view.Level}, eye at {player.Placement.Position - origin}, {renderer.VisibleRoomCount} rooms seen, {fps:0} fps -> {Path.Combine(folder, view.Name + ".png")}");
    }
}
