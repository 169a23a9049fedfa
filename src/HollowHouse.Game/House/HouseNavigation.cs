using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// Where the house's figures may walk: the floor cells of the plan, with walls, furniture and closed locked
/// doors blocked. When a locked door opens (its collider goes off) the scene's mesh is swapped for one with
/// that doorway open. The meshes for every set of open doors are made with the level, so an opening door costs
/// its frame nothing.
/// </summary>
public sealed class HouseNavigation : Component
{
    /// <summary>The figures are thin: with half-metre cells a one-metre doorway keeps two cells open.</summary>
    public const float AgentRadius = 0.2f;
    public const int CellsPerMetre = 2;

    public FloorPlan? plan;
    public Vector3 origin;

    /// <summary>The locked doors, in plan order, with the cells they stand in.</summary>
    public readonly List<(BoxCollider Collider, int Col, int Row)> lockedDoors = new();

    private readonly Dictionary<int, NavigationMesh> meshes = new();
    private int openMask;

    /// <summary>The open doors, one bit per locked door in <see cref="lockedDoors"/>' order.</summary>
    public int OpenMask => openMask;

    /// <summary>Whether a figure can walk on a cell holding <paramref name="c"/> (doors A to C only when open).</summary>
    public static bool IsFloor(char c) => c switch
    {
        '.' or ':' or ',' or '~' or '\'' or 'P' or 'G' or '1' or '2' or '3' or 'O' or 'E' or 'Z' or 'H' or '^' or 'L' or 'F' or 'W' or 'V' or 'Y' => true,
        _ => false,
    };

    /// <summary>A mesh of the plan in which the cells <paramref name="walkable"/> accepts are floor.</summary>
    public static NavigationMesh MeshOf(FloorPlan plan, Vector3 origin, Func<int, int, bool> walkable, float radius = AgentRadius, int subdivisions = CellsPerMetre)
    {
        var lines = new string[plan.Rows];
        var row = new char[plan.Columns];
        for (int r = 0; r < plan.Rows; r++)
        {
            for (int c = 0; c < plan.Columns; c++) row[c] = walkable(c, r) ? 'w' : ' ';
            lines[r] = new string(row);
        }
        return NavigationMesh.FromFloorPlan(lines, static ch => ch == 'w', origin, 1f, radius, subdivisions);
    }

    /// <summary>Makes the mesh of every set of open locked doors (at most eight: three doors).</summary>
    public void Prepare()
    {
        int sets = 1 << Math.Min(lockedDoors.Count, 3);
        for (int mask = 0; mask < sets; mask++) MeshFor(mask);
    }

    /// <summary>The mesh for a set of open locked doors.</summary>
    public NavigationMesh MeshFor(int mask)
    {
        if (meshes.TryGetValue(mask, out var mesh)) return mesh;
        var p = plan ?? throw new InvalidOperationException("HouseNavigation has no plan.");
        mesh = MeshOf(p, origin, (c, r) => IsFloor(p[c, r]) || IsOpenDoor(mask, c, r));
        meshes[mask] = mesh;
        return mesh;
    }

    private bool IsOpenDoor(int mask, int col, int row)
    {
        for (int i = 0; i < lockedDoors.Count; i++)
            if ((mask & (1 << i)) != 0 && lockedDoors[i].Col == col && lockedDoors[i].Row == row) return true;
        return false;
    }

    protected override void Step()
    {
        int mask = 0;
        for (int i = 0; i < lockedDoors.Count; i++)
            if (!lockedDoors[i].Collider.Enabled) mask |= 1 << i;
        if (mask == openMask) return;
        openMask = mask;
        World.System<NavigationWorld>().Mesh = MeshFor(mask);
        Log.Info("The house's ways changed: a locked door stands open");
    }
}
