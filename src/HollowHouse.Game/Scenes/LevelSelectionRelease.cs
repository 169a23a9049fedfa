using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The level-selection release: coins, characters and levels spawned from templates, over the same two scene
/// indexes as the game (0 the menu, 1 the gameplay scene).
/// </summary>
public static class LevelSelectionRelease
{
    public const string Name = "templates";

    /// <summary>The same flow with every level the plain corridor, whose goal is straight ahead: for the window test.</summary>
    public const string CorridorName = "templates-corridor";

    /// <summary>The two scenes, with the levels made by <paramref name="build"/> (the house's levels when null).</summary>
    public static SceneList Create(LevelTemplateBuilder? build = null)
    {
        var levels = LevelTemplates.Create(build ?? HouseLevels.Build);
        return new SceneList()
            .Add(SelectionMenuScene.Name, world => SelectionMenuScene.Build(world, levels.Length))
            .Add(SpawnedLevelScene.Name, world => SpawnedLevelScene.Build(world, levels));
    }
}
