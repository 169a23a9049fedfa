/*
 * Builds a walled corridor under a root object, with everything placed in the root's local space
 * and z running from the south wall to the north. One distance, derived from the level index, sets
 * the corridor's length, the lamp's reach and where the goal and the figure stand. Build makes the
 * floor and walls through Block, adds the lamp, goal and figure, then returns a layout whose start
 * and figure points are converted to world space.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Menus.Support;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// A plain level for the level-selection release where the house has no plan: a corridor a little
/// longer each level, the player at the south end facing north, the goal glowing at the north end and a dark
/// figure waiting beside it.
/// </summary>
public static class CorridorLevel
{
    public const string GoalName = "Goal";
    public const string EnemyName = "Enemy";
    /// <summary>
    /// Measured between the centre lines of the side walls; they are 0.2 thick, so 3.8 is left to
    /// walk in.
    /// </summary>
    public const float Width = 4f;

    /// <summary>Distance from the player's start to the goal in level <paramref name="index"/>.</summary>
    public static float GoalDistance(int index) => 5f + index;

    public static LevelLayout Build(World world, SceneObject root, int index)
    {
        // The start is 1 in from the south wall, so the extra 3 leaves 2 beyond the goal. At index
        // 0 the length is 8, the goal is at z = 6 and the figure at z = 7.
        float length = GoalDistance(index) + 3f;
        var floor = Material.Plain(new Colour(0.36f, 0.26f, 0.18f));
        var wall = Material.Plain(new Colour(0.5f, 0.46f, 0.4f));
        // Centred half its thickness down, so the top surface is at y = 0, the height of the start
        // point.
        Block(world, root, "Floor", new Vector3(0f, -0.05f, length * 0.5f), new Vector3(Width + 0.4f, 0.1f, length + 0.4f), floor);
        Block(world, root, "West Wall", new Vector3(-Width * 0.5f, 1.3f, length * 0.5f), new Vector3(0.2f, 2.6f, length), wall);
        Block(world, root, "East Wall", new Vector3(Width * 0.5f, 1.3f, length * 0.5f), new Vector3(0.2f, 2.6f, length), wall);
        Block(world, root, "South Wall", new Vector3(0f, 1.3f, 0f), new Vector3(Width, 2.6f, 0.2f), wall);
        Block(world, root, "North Wall", new Vector3(0f, 1.3f, length), new Vector3(Width, 2.6f, 0.2f), wall);
        var lamp = world.CreateObject("Lamp", root);
        lamp.Placement.LocalPosition = new Vector3(0f, 2.3f, length * 0.5f);
        lamp.AddComponent<Light>(l => { l.Colour = new Colour(1f, 0.78f, 0.5f); l.Intensity = 0.9f; l.Range = length; });

        var start = new Vector3(0f, 0f, 1f);
        var goal = world.CreateObject(GoalName, root);
        goal.Placement.LocalPosition = start + new Vector3(0f, 1f, GoalDistance(index));
        goal.Placement.LocalScale = new Vector3(1.2f, 2f, 0.6f);
        goal.AddComponent<MeshRenderer>(r => r.Material = new Material { Colour = new Colour(0.3f, 0.8f, 0.4f, 0.6f), Emission = new Colour(0.1f, 0.4f, 0.15f) });
        // A trigger lets the player walk into the goal instead of being stopped by it.
        goal.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        goal.AddComponent<LevelGoal>();

        var enemy = world.CreateObject(EnemyName, root);
        var enemyAt = new Vector3(1.3f, 0f, length - 1f);
        enemy.Placement.LocalPosition = enemyAt + new Vector3(0f, 0.9f, 0f);
        enemy.Placement.LocalScale = new Vector3(0.5f, 0.9f, 0.5f);
        enemy.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Capsule; r.Material = Material.Plain(new Colour(0.05f, 0.04f, 0.05f)); });
        // Both points are at floor level: the figure's omits the 0.9 its object is raised by.
        return new LevelLayout(root.Placement.TransformPoint(start), 0f, goal, root.Placement.TransformPoint(enemyAt));
    }

    private static void Block(World world, SceneObject parent, string name, Vector3 centre, Vector3 size, Material m)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = centre;
        o.Placement.LocalScale = size;
        // Size lives in the object's scale, so the drawn shape and the collider stay matched.
        o.AddComponent<MeshRenderer>(r => { r.Material = m; r.IsStatic = true; });
        o.AddComponent<BoxCollider>();
    }
}
