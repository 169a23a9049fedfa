using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;

namespace HollowHouse.Game.Scenes;

/// <summary>What the host passes to the game's scene data: which release's flow to wire.</summary>
public sealed record GameOptions
{
    /// <summary>Name of the release whose scenes are built; null for the default release.</summary>
    public string? Release { get; init; }
}

/// <summary>The scene list a host runs, by build index.</summary>
public static class GameScenes
{
    /// <summary>The release that opens on the walk-through of the house, to try the touch controls and the kit.</summary>
    public const string WalkThroughRelease = "walk-through";

    public static SceneList Create(GameOptions? options = null)
    {
        if (options?.Release == WalkThroughRelease) return WalkThroughScene.AddTo(new SceneList());
        // A one-scene release for checking the ad screen and the consent dialog in the window.
        if (options?.Release == AdsCheckScene.ReleaseName) return AdsCheckScene.Create();
        // Until the game's own scenes exist, scene 0 is the demonstration room.
        return new SceneList().Add(DemoScene.Name, DemoScene.Build);
    }
}
