/*
 * Builds the first level behind an empty menu scene and lets the route bot play it to a result.
 * The outcome, the positions and the time taken are printed rather than asserted, so the test
 * passes as long as nothing throws.
 */
using System.Numerics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;

namespace HollowHouse.Game.Tests.Level;

public class SmokeTests
{
    [Fact]
    public void Level_one_builds_and_runs()
    {
        // The menu only fills index 0, so that FirstScene = 1 starts the gameplay scene.
        var scenes = new SceneList().Add("Menu", w => { }).Add(GameplayScene.Name, w => GameplayScene.Build(w, HouseBuilder.Filler));
        using var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = 1, EchoLog = true });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        host.Step();
        // The two panels are kept by reference, because the bot's end conditions below poll
        // whether they are active.
        SceneObject? complete = null, caught = null;
        foreach (var o in host.World.Objects)
        {
            if (o.Name == "Level 1") o.SetActive(true);
            if (o.Name == "Complete") complete = o;
            if (o.Name == "Caught") caught = o;
        }
        var player = host.Find("FPS Player")!;
        var bot = new RouteBot(host, HousePlan.ForLevel(1), player, Vector3.Zero);
        foreach (var l in bot.Legs) Console.WriteLine($"{l.Purpose}: {l.Corners.Count} corners to {l.Target}");
        var chaser = host.Find("Chaser")!;
        var r = bot.Play(() => complete!.ActiveSelf, () => caught!.ActiveSelf);
        Console.WriteLine($"{r} player {player.Placement.Position} chaser {chaser.Placement.Position}; elapsed {sw.ElapsedMilliseconds} ms");
    }
}
