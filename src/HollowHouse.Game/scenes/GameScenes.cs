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
    /// <summary>The walk-through of the house alone, with no ad manager: to try the controls undisturbed.</summary>
    public const string WalkThroughRelease = "walk-through";

    /// <summary>The room that shows what the renderer and the widgets draw; the window tests look at it.</summary>
    public const string DemoRelease = "demo";

    public static SceneList Create(GameOptions? options = null)
    {
        switch (options?.Release)
        {
            case null or "":
                // Scene 0 the main menu (with the ad manager), scene 1 the level the menu stored in "Level".
                return new SceneList().Add(MainMenuScene.Name, MainMenuScene.Build).Add(WalkThroughScene.Name, WalkThroughScene.Build);
            case WalkThroughRelease:
                return WalkThroughScene.AddTo(new SceneList());
            case DemoRelease:
                return new SceneList().Add(DemoScene.Name, DemoScene.Build);
            case AdsCheckScene.ReleaseName:
                // A one-scene release for checking the ad screen and the consent dialog in the window.
                return AdsCheckScene.Create();
            default:
                throw new ArgumentException(
                    $"Unknown release '{options.Release}'. Known: {WalkThroughRelease}, {DemoRelease}, {AdsCheckScene.ReleaseName}, or none for the game.");
        }
    }
}
