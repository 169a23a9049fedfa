using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Testing.Scenes;

/// <summary>The releases only tests run: the test host adds them to the game's own.</summary>
public static class TestReleases
{
    /// <summary>The room that shows what the renderer and the widgets draw.</summary>
    public const string Demo = "demo";

    /// <summary>The enemy's placed steps on the listener's left, then its right, for the window's sound test.</summary>
    public const string SoundCheck = "sound-check";

    /// <summary>The same steps seen through an open doorway, then behind a wall, for the window's occlusion test.</summary>
    public const string HearingCheck = "hearing-check";

    public static readonly IReadOnlyList<ReleaseScenes> All =
    [
        new(Demo, static () => new SceneList().Add(DemoScene.Name, DemoScene.Build)),
        new(SoundCheck, SoundCheckScene.Create),
        new(HearingCheck, HearingCheckScene.Create),
    ];

    /// <summary>Whether <paramref name="name"/> is one of these.</summary>
    public static bool Contains(string name)
    {
        foreach (var r in All)
            if (r.Name == name) return true;
        return false;
    }
}
