using HollowHouse.Engine;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game;

/// <summary>The game as the hosts take it: its scenes, bindings, name and data folder.</summary>
public static class HollowHouseGame
{
    public const string ProductName = "Hollow House";
    public const string DataFolderName = "hollow-house";

    /// <summary>The game of a release (<see cref="GameOptions.Release"/>); an unknown release is refused with the known ones.</summary>
    public static GameDefinition Define(GameOptions? options = null) => Define(GameScenes.Create(options));

    /// <summary>The game's names and bindings around a scene list of the caller's (tests, benches).</summary>
    public static GameDefinition Define(SceneList scenes) => new()
    {
        Scenes = scenes,
        DefaultBindings = GameBindings.Default,
        ProductName = ProductName,
        DataFolderName = DataFolderName,
        Prepare = static world => PlayerSystems.Start(world),
    };
}
