using HollowHouse.Engine.Input;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine;

/// <summary>
/// What a game hands a host: its scenes, its default bindings, the name it shows and the name of the folder
/// its data lives in. The engine knows no game; everything it needs of one comes through here.
/// </summary>
public sealed record GameDefinition
{
    public required SceneList Scenes { get; init; }

    /// <summary>A fresh table of the default bindings each call; the player's changes are applied over it.</summary>
    public Func<InputBindings> DefaultBindings { get; init; } = static () => new InputBindings();

    /// <summary>The name shown in the window's title and the services' texts.</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>The data folder's name under the user's data home, and the log's file name without ".log".</summary>
    public string DataFolderName { get; init; } = "game";

    public string LogFileName => DataFolderName + ".log";

    /// <summary>Run by every host on its new world, before the first scene: the game's own world-wide set-up.</summary>
    public Action<World>? Prepare { get; init; }
}
