using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// Where the house's figures may walk: the floor cells of the plan, with walls, furniture and closed locked
/// doors blocked. When a locked door opens (its collider goes off) the scene's mesh is swapped for one with
/// that doorway open. The meshes for every set of open doors are made with the level, so an opening door costs
/// its frame nothing. A house of storeys has a mesh a storey, each on its floor's plane, joined at the flights
/// (from the foot's cell to the landing's), and the scene's layers are swapped the same way.
/// </summary>
public sealed class HouseNavigation : Component
{
    /// <summary>The figures are thin: with half-metre cells a one-metre doorway keeps two cells open.</summary>
    public const float AgentRadius = 0.2f;
    public const int CellsPerMetre = 2;

    public FloorPlan? plan;
    public Vector3 origin;

    /// <summary>The locked doors, in plan order, with the cells they stand in.</summary>
    public readonly List<(BoxCollider Collider, int Col, int Row, int Storey)> lockedDoors = new();

    private readonly Dictionary<int, NavigationMesh> meshes = new();
    private readonly Dictionary<int, NavigationLayers> layerSets = new();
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

    /// <summary>
    /// The storeys' meshes of a plan joined at its flights, the cells <paramref name="walkable"/> accepts (storey,
    /// column, row) floor; the flights themselves are the links, never a mesh's floor.
    /// </summary>
    public static NavigationLayers LayersOf(FloorPlan plan, Vector3 origin, Func<FloorPlan, int, int, bool> walkable, float radius = AgentRadius,
        int subdivisions = CellsPerMetre)
    {
        var meshes = new NavigationMesh[plan.Storeys.Count];
        foreach (var s in plan.Storeys)
            meshes[s.StoreyIndex] = MeshOf(s, origin + new Vector3(0f, s.Height, 0f), (c, r) => walkable(s, c, r), radius, subdivisions);
        var links = new List<NavigationLink>();
        foreach (var f in plan.AllFlights())
        {
            if (f.Upper == null) continue;
            var (fc, fr) = f.Foot;
            var (lc, lr) = f.Landing;
            links.Add(new NavigationLink(f.Lower.StoreyIndex, origin + f.Lower.CellCentre(fc, fr), origin + f.Bottom, origin + f.Top,
                f.Upper.StoreyIndex, origin + f.Upper.CellCentre(lc, lr)));
        }
        return new NavigationLayers(meshes, links);
    }

    /// <summary>Makes the mesh (or the storeys' layers) of every set of open locked doors (at most eight: three doors).</summary>
    public void Prepare()
    {
        int sets = 1 << Math.Min(lockedDoors.Count, 3);
        for (int mask = 0; mask < sets; mask++)
            if (plan is { HasStoreys: true }) LayersFor(mask);
            else MeshFor(mask);
    }

    /// <summary>The mesh for a set of open locked doors (the first storey's, in a house of storeys).</summary>
    public NavigationMesh MeshFor(int mask)
    {
        var p = plan ?? throw new InvalidOperationException("HouseNavigation has no plan.");
        if (p.HasStoreys) return LayersFor(mask).Layers[0];
        if (meshes.TryGetValue(mask, out var mesh)) return mesh;
        mesh = MeshOf(p, origin, (c, r) => IsFloor(p[c, r]) || IsOpenDoor(mask, 0, c, r));
        meshes[mask] = mesh;
        return mesh;
    }

    /// <summary>The storeys' layers for a set of open locked doors.</summary>
    public NavigationLayers LayersFor(int mask)
    {
        if (layerSets.TryGetValue(mask, out var layers)) return layers;
        var p = plan ?? throw new InvalidOperationException("HouseNavigation has no plan.");
        layers = LayersOf(p, origin, (s, c, r) => IsFloor(s[c, r]) || IsOpenDoor(mask, s.StoreyIndex, c, r));
        layerSets[mask] = layers;
        return layers;
    }

    /// <summary>Puts the ways for a set of open doors in the scene: the mesh, and the layers in a house of storeys.</summary>
    public void Use(NavigationWorld ways, int mask)
    {
        if (plan is { HasStoreys: true })
        {
            ways.Layers = LayersFor(mask);
            ways.Mesh = ways.Layers.Layers[0];
        }
        else ways.Mesh = MeshFor(mask);
    }

    private bool IsOpenDoor(int mask, int storey, int col, int row)
    {
        for (int i = 0; i < lockedDoors.Count; i++)
            if ((mask & (1 << i)) != 0 && lockedDoors[i].Col == col && lockedDoors[i].Row == row && lockedDoors[i].Storey == storey) return true;
        return false;
    }

    protected override void Step()
    {
        int mask = 0;
        for (int i = 0; i < lockedDoors.Count; i++)
            if (!lockedDoors[i].Collider.Enabled) mask |= 1 << i;
        if (mask == openMask) return;
        openMask = mask;
        Use(World.System<NavigationWorld>(), mask);
        Log.Info("The house's ways changed: a locked door stands open");
    }
}
