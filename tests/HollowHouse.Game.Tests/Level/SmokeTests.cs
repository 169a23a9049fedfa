using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class SmokeTests
{
    [Fact]
    public void Level_one_builds_and_runs()
    {
        var scenes = new SceneList().Add("Menu", w => { }).Add(GameplayScene.Name, w => GameplayScene.Build(w, HouseBuilder.Filler));
        using var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = 1, EchoLog = true });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Step();
        foreach (var o in host.World.Objects) if (o.Name == "Level 1") o.SetActive(true);
        var player = host.Find("FPS Player")!;
        var chaser = host.Find("Chaser")!;
        for (int i = 0; i < 20; i++)
        {
            host.Step(30);
            Console.WriteLine($"t={host.World.Time.TimeAsDouble:0.0} player {player.Placement.Position} chaser {chaser.Placement.Position} caught {host.Find("Caught") != null}");
        }
        Console.WriteLine($"elapsed {sw.ElapsedMilliseconds} ms");
    }
}
