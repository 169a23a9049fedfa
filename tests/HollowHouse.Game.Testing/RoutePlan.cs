using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Testing;

/// <summary>One leg of a route: where to walk and why ("key A", "door A", "goal").</summary>
public sealed record RouteLeg(string Purpose, Vector3 Target, IReadOnlyList<Vector3> Corners);

/// <summary>
/// The way through a level a player who knows it takes: each key while it can be reached, then its door, and
/// the goal once it can be reached. Legs are planned on the plan's own walkable grid, with a player's clearance,
/// keeping off the nails and treating a door as passable once its key is in hand.
/// </summary>
public static class RoutePlan
{
    /// <summary>A little more than the player's capsule, so the way keeps clear of corners.</summary>
    public const float Clearance = 0.36f;

    public static List<RouteLeg> For(FloorPlan plan, Vector3 origin)
    {
        var starts = plan.FindAll('P');
        if (starts.Count != 1) throw new InvalidOperationException($"{plan.Name}: expected one start 'P', found {starts.Count}.");
        var goals = plan.FindAll('G');
        if (goals.Count != 1) throw new InvalidOperationException($"{plan.Name}: expected one goal 'G', found {goals.Count}.");
        var here = origin + plan.CellCentre(starts[0].Col, starts[0].Row);
        var goal = origin + plan.CellCentre(goals[0].Col, goals[0].Row);
        var open = new HashSet<char>();
        var taken = new HashSet<char>();
        var legs = new List<RouteLeg>();
        var corners = new List<Vector3>();
        for (int guard = 0; guard < 8; guard++)
        {
            var mesh = MeshWith(plan, origin, open);
            if (mesh.AreConnected(here, goal))
            {
                legs.Add(Leg(mesh, "goal", here, goal, corners));
                return legs;
            }
            bool moved = false;
            foreach (var (keyChar, doorChar) in new[] { ('1', 'A'), ('2', 'B'), ('3', 'C') })
            {
                if (taken.Contains(keyChar)) continue;
                var keys = plan.FindAll(keyChar);
                var doors = plan.FindAll(doorChar);
                if (keys.Count == 0 || doors.Count == 0) continue;
                var key = origin + plan.CellCentre(keys[0].Col, keys[0].Row);
                if (!mesh.AreConnected(here, key)) continue;
                legs.Add(Leg(mesh, "key " + doorChar, here, key, corners));
                taken.Add(keyChar);
                open.Add(doorChar);
                var door = origin + plan.CellCentre(doors[0].Col, doors[0].Row);
                var withDoor = MeshWith(plan, origin, open);
                legs.Add(Leg(withDoor, "door " + doorChar, key, door, corners));
                here = door;
                moved = true;
                break;
            }
            if (!moved) throw new InvalidOperationException($"{plan.Name}: no key can be reached and the goal cannot either.");
        }
        throw new InvalidOperationException($"{plan.Name}: the route did not reach the goal.");
    }

    private static NavigationMesh MeshWith(FloorPlan plan, Vector3 origin, HashSet<char> open) =>
        HouseNavigation.MeshOf(plan, origin, (c, r) =>
        {
            char ch = plan[c, r];
            if (ch == '^') return false;
            return HouseNavigation.IsFloor(ch) || open.Contains(ch);
        }, Clearance, subdivisions: 3);

    private static RouteLeg Leg(NavigationMesh mesh, string purpose, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var status = mesh.FindPath(from, to, corners);
        if (status != PathStatus.Complete) throw new InvalidOperationException($"No way to {purpose} from {from} (status {status}).");
        return new RouteLeg(purpose, to, corners.ToArray());
    }
}
