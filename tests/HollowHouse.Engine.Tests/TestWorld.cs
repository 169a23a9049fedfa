/*
 * Builds a HeadlessHost from named scene builders, listed in the order given, so the second
 * argument is the scene that index 1 loads; with no arguments it adds one empty scene.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests;

/// <summary>A headless host over scenes built by the test itself.</summary>
internal static class TestWorld
{
    public static HeadlessHost Host(params (string Name, SceneBuilder Build)[] scenes)
    {
        var list = new SceneList();
        if (scenes.Length == 0) list.Add("Empty", _ => { });
        foreach (var (name, build) in scenes) list.Add(name, build);
        return new HeadlessHost(list, new HeadlessOptions { FrameTime = 0.02f });
    }

    public static HeadlessHost Host(SceneBuilder build) => Host(("Main", build));
}
