using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Testing;

/// <summary>One leg of a route: where to walk and why ("key A", "door A", "goal").</summary>
public sealed record RouteLeg(string Purpose, Vector3 Target, IReadOnlyList<Vector3> Corners);

/// <summary>
/// The way through a level a player who knows it takes: each key while it can be reached, then its door, and
/// the goal once it can be reached. Legs are planned on the plan's own walkable grid, with a player's clearance,
/// keeping off the nails and treating a door as passable once its key is in hand. In a house of storeys the legs go
/// up and down the flights: their corners then hold the flight's foot, its first and top steps' edges and its landing.
/// </summary>
public static class RoutePlan
{
    /// <summary>A little more than the player's capsule, so the way keeps clear of corners.</summary>
    public const float Clearance = 0.36f;

    public static List<RouteLeg> For(FloorPlan plan, Vector3 origin)
    {
        var starts = plan.FindEverywhere('P');
        if (starts.Count != 1) throw new InvalidOperationException($"{plan.Name}: expected one start 'P', found {starts.Count}.");
        var goals = plan.FindEverywhere('G');
        if (goals.Count != 1) throw new InvalidOperationException($"{plan.Name}: expected one goal 'G', found {goals.Count}.");
        var here = origin + starts[0].Storey.CellCentre(starts[0].Col, starts[0].Row);
        var goal = origin + goals[0].Storey.CellCentre(goals[0].Col, goals[0].Row);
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
                var keys = plan.FindEverywhere(keyChar);
                var doors = plan.FindEverywhere(doorChar);
                if (keys.Count == 0 || doors.Count == 0) continue;
                var key = origin + keys[0].Storey.CellCentre(keys[0].Col, keys[0].Row);
                if (!mesh.AreConnected(here, key)) continue;
                legs.Add(Leg(mesh, "key " + doorChar, here, key, corners));
                taken.Add(keyChar);
                open.Add(doorChar);
                var door = origin + doors[0].Storey.CellCentre(doors[0].Col, doors[0].Row);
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

    /// <summary>Where the route may go: one mesh, or the storeys' meshes joined at the flights.</summary>
    private sealed record Ways(NavigationMesh? Mesh, NavigationLayers? Layers)
    {
        public bool AreConnected(Vector3 a, Vector3 b) => Layers?.AreConnected(a, b) ?? Mesh!.AreConnected(a, b);

        public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners) =>
            Layers?.FindPath(from, to, corners, new List<int>()) ?? Mesh!.FindPath(from, to, corners);
    }

    private static bool Walkable(char ch, HashSet<char> open) => ch != '^' && (HouseNavigation.IsFloor(ch) || open.Contains(ch));

    private static Ways MeshWith(FloorPlan plan, Vector3 origin, HashSet<char> open) => plan.HasStoreys
        ? new Ways(null, HouseNavigation.LayersOf(plan, origin, (s, c, r) => Walkable(s[c, r], open), Clearance, subdivisions: 3))
        : new Ways(HouseNavigation.MeshOf(plan, origin, (c, r) => Walkable(plan[c, r], open), Clearance, subdivisions: 3), null);

    private static RouteLeg Leg(Ways ways, string purpose, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var status = ways.FindPath(from, to, corners);
        if (status != PathStatus.Complete) throw new InvalidOperationException($"No way to {purpose} from {from} (status {status}).");
        return new RouteLeg(purpose, to, corners.ToArray());
    }
}
