using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.House;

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

    /// <summary>Scene 1 of the game: the level that the main menu stored in "Level".</summary>
    public static readonly (string Name, SceneBuilder Build) Gameplay =
        (GameplayScene.Name, static world => GameplayScene.Build(world, HouseBuilder.Filler));

    /// <summary>The game's two scenes, with the ad settings of a release (tests quieten the networks).</summary>
    public static SceneList Game(AdsRelease ads) =>
        new SceneList().Add(MainMenuScene.Name, world => MainMenuScene.Build(world, ads)).Add(Gameplay.Name, Gameplay.Build);

    public static SceneList Create(GameOptions? options = null)
    {
        switch (options?.Release)
        {
            case null or "":
                // Scene 0 the main menu (with the ad manager), scene 1 the level the menu stored in "Level".
                return Game(AdsRelease.Android);
            case WalkThroughRelease:
                return WalkThroughScene.AddTo(new SceneList());
            case DemoRelease:
                return new SceneList().Add(DemoScene.Name, DemoScene.Build);
            case SoundCheckScene.ReleaseName:
                // The enemy's placed steps on the listener's left, then its right, for the window's sound test.
                return SoundCheckScene.Create();
            case LevelSelectionRelease.Name:
                return LevelSelectionRelease.Create();
            case LevelSelectionRelease.CorridorName:
                return LevelSelectionRelease.Create(CorridorLevel.Build);
            case AdsCheckScene.ReleaseName:
                // A one-scene release for checking the ad screen and the consent dialog in the window.
                return AdsCheckScene.Create();
            default:
                throw new ArgumentException(
                    $"Unknown release '{options.Release}'. Known: {WalkThroughRelease}, {DemoRelease}, {AdsCheckScene.ReleaseName}, {SoundCheckScene.ReleaseName}, {LevelSelectionRelease.Name}, {LevelSelectionRelease.CorridorName}, or none for the game.");
        }
    }
}
