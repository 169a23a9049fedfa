using HollowHouse.Engine;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// What the gameplay scene plays until the house's levels are built from their floor plans: the walk-through's
/// three rooms, for every level, with no goal, keys or enemy.
/// </summary>
public static class StandInLevel
{
    public static void Fill(World world, int level, LevelHooks hooks)
    {
        WalkThroughScene.BuildHouse(world, hooks.Root);
        hooks.PlacePlayer(WalkThroughScene.Start, 0f);
    }
}
