using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Level;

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
    /// <summary>The walk-through of the house alone, with no ad manager: to try the controls undisturbed.</summary>
    public const string WalkThroughRelease = "walk-through";

    /// <summary>The room that shows what the renderer and the widgets draw; the window tests look at it.</summary>
    public const string DemoRelease = "demo";

    /// <summary>Scene 0 of the default release: the ad manager is made there, then the gameplay scene follows.</summary>
    public const string LaunchSceneName = "Launch";

    public static SceneList Create(GameOptions? options = null)
    {
        switch (options?.Release)
        {
            case null or "":
                // Until the main menu exists, scene 0 makes the ad manager (it puts the consent question at launch
                // until it has been accepted, and is kept across every later load) and goes straight on to the
                // gameplay scene, which plays the stored "Level".
                return GameplayScene.AddTo(new SceneList().Add(LaunchSceneName, world =>
                {
                    AdsSetup.AddAdManager(world, AdsRelease.Android);
                    world.LoadScene(GameplayScene.BuildIndex);
                }), HouseBuilder.Filler);
            case WalkThroughRelease:
                return WalkThroughScene.AddTo(new SceneList());
            case DemoRelease:
                return new SceneList().Add(DemoScene.Name, DemoScene.Build);
            case LevelSelectionRelease.Name:
                return LevelSelectionRelease.Create();
            case LevelSelectionRelease.CorridorName:
                return LevelSelectionRelease.Create(CorridorLevel.Build);
            case AdsCheckScene.ReleaseName:
                // A one-scene release for checking the ad screen and the consent dialog in the window.
                return AdsCheckScene.Create();
            default:
                throw new ArgumentException(
                    $"Unknown release '{options.Release}'. Known: {WalkThroughRelease}, {DemoRelease}, {AdsCheckScene.ReleaseName}, {LevelSelectionRelease.Name}, {LevelSelectionRelease.CorridorName}, or none for the game.");
        }
    }
}
