using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus.Support;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The house's levels as the level-selection release's templates: level index i is the house's level i + 1,
/// built from its floor plan; a level without a plan is the corridor. The goal's completion panel and the
/// enemy's "Caught" panel are relays that report to the flow controller, and the enemies wait for play.
/// </summary>
public static class HouseLevels
{
    public const string CompleteRelayName = "Complete Relay";
    public const string CaughtRelayName = "Caught Relay";

    public static LevelLayout Build(World world, SceneObject root, int index)
    {
        int level = index + 1;
        if (FloorPlan.ReadText("level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture)) == null)
        {
            world.Log.Info($"No floor plan for level {level}: the corridor is played.");
            return CorridorLevel.Build(world, root, index);
        }
        var plan = FloorPlan.ForLevel(level);
        var complete = Relay(world, root, CompleteRelayName, complete: true);
        var caught = Relay(world, root, CaughtRelayName, complete: false);
        var ambient = root.AddComponent<SoundSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        var player = world.FindByName(FirstPersonRig.PlayerName)
            ?? throw new InvalidOperationException("The gameplay scene has no player for the house's level.");
        var built = HouseBuilder.Build(world, plan, new LevelHooks(root, complete, caught, player, ambient));

        var sleepers = new List<Component>();
        foreach (var enemy in built.Enemies)
        {
            foreach (var c in enemy.Components)
            {
                if (c is EnemyAI or Person_AI or NavigationAgent)
                {
                    c.Enabled = false;
                    sleepers.Add(c);
                }
            }
        }
        var goal = built.Goal ?? root;
        var enemyAt = built.Enemies.Count > 0 ? built.Enemies[0].Placement.Position : goal.Placement.Position;
        var feet = player.Placement.Position;
        return new LevelLayout(null, 0f, goal, enemyAt, sleepers.ToArray(), Route(plan, feet, enemyAt, goal.Placement.Position));
    }

    /// <summary>The way on the floor from the start past the enemy to the goal, every door open.</summary>
    private static List<Vector3> Route(FloorPlan plan, Vector3 start, Vector3 enemy, Vector3 goal)
    {
        var open = HouseNavigation.MeshOf(plan, Vector3.Zero, (c, r) => HouseNavigation.IsFloor(plan[c, r]) || plan[c, r] is 'A' or 'B' or 'C');
        var route = new List<Vector3>();
        var leg = new List<Vector3>();
        foreach (var (from, to) in new[] { (start, enemy), (enemy, goal) })
        {
            if (open.FindPath(from, to, leg) == PathStatus.Invalid) continue;
            // Each leg starts where the last one ended.
            for (int i = route.Count == 0 ? 0 : 1; i < leg.Count; i++) route.Add(new Vector3(leg[i].X, 0f, leg[i].Z));
        }
        return route;
    }

    private static SceneObject Relay(World world, SceneObject root, string name, bool complete)
    {
        var o = world.CreateObject(name, root);
        o.AddComponent<ResultRelay>(r => r.complete = complete);
        o.SetActive(false);
        return o;
    }
}
