using System.Numerics;
using HollowHouse.Engine.Physics;

namespace HollowHouse.Engine.Navigation;

/// <summary>Builds a walkable grid from the solid colliders that stand on a floor plane.</summary>
public static class MeshFromColliders
{
    /// <summary>
    /// Marks a cell blocked when a solid collider fills any of its column between <paramref name="stepHeight"/> and
    /// <paramref name="agentHeight"/> above the plane at <paramref name="origin"/>'s height. Triggers and colliders on
    /// moving bodies (doors, characters) never block unless <paramref name="blocks"/> says otherwise.
    /// </summary>
    public static NavigationMesh Build(World world, Vector3 origin, int width, int depth, float cellSize, float agentRadius,
        float agentHeight = 2f, float stepHeight = 0.3f, Func<Collider, bool>? blocks = null)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The grid needs at least one cell.");
        var physics = world.System<PhysicsWorld>();
        var grid = new bool[width, depth];
        var found = new List<Collider>();
        float low = origin.Y + stepHeight, high = origin.Y + agentHeight;
        var halfColumn = new Vector3(cellSize * 0.5f, (high - low) * 0.5f, cellSize * 0.5f);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var center = new Vector3(origin.X + (x + 0.5f) * cellSize, (low + high) * 0.5f, origin.Z + (z + 0.5f) * cellSize);
                found.Clear();
                physics.OverlapBox(center, halfColumn, found);
                bool blocked = false;
                foreach (var c in found)
                {
                    bool b = blocks?.Invoke(c) ?? (!c.IsTrigger && c.AttachedBody == null && c is not CharacterMover);
                    if (b) { blocked = true; break; }
                }
                grid[x, z] = !blocked;
            }
        return NavigationMesh.FromGrid(grid, origin, cellSize, agentRadius);
    }
}
