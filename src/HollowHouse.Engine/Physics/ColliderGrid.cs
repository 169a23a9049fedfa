using System.Numerics;

namespace HollowHouse.Engine.Physics;

/// <summary>
/// Broad phase: colliders filed by the ground cells (x, z) their bounds cover, so a query looks only at its
/// neighbourhood. Colliders wider than a few cells (floors, outer walls) sit in one list that every query reads.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCellsPerCollider = 64;
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> large = new();
    private readonly float cellSize;
    private readonly float inverse;
    private int stamp;
    private int boundsMinX = int.MaxValue, boundsMinZ = int.MaxValue, boundsMaxX = int.MinValue, boundsMaxZ = int.MinValue;

    public ColliderGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverse = 1f / cellSize;
    }

    public float CellSize => cellSize;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private int CellOf(float v) => (int)MathF.Floor(v * inverse);

    public void Insert(Collider c)
    {
        ref var s = ref c.Shape;
        int x0 = CellOf(s.Min.X), z0 = CellOf(s.Min.Z), x1 = CellOf(s.Max.X), z1 = CellOf(s.Max.Z);
        Place(c, x0, z0, x1, z1);
    }

    /// <summary>Files the collider again if its bounds now cover other cells.</summary>
    public void Update(Collider c)
    {
        ref var s = ref c.Shape;
        int x0 = CellOf(s.Min.X), z0 = CellOf(s.Min.Z), x1 = CellOf(s.Max.X), z1 = CellOf(s.Max.Z);
        if (c.InGrid && x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ) return;
        Remove(c);
        Place(c, x0, z0, x1, z1);
    }

    private void Place(Collider c, int x0, int z0, int x1, int z1)
    {
        c.CellMinX = x0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxZ = z1;
        c.InGrid = true;
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider || count <= 0)
        {
            c.InLargeList = true;
            large.Add(c);
            return;
        }
        c.InLargeList = false;
        boundsMinX = Math.Min(boundsMinX, x0); boundsMinZ = Math.Min(boundsMinZ, z0);
        boundsMaxX = Math.Max(boundsMaxX, x1); boundsMaxZ = Math.Max(boundsMaxZ, z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list))
                {
                    list = new List<Collider>(4);
                    cells[k] = list;
                }
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InLargeList)
        {
            large.Remove(c);
            c.InLargeList = false;
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Every filed collider whose bounds may meet the box, each once.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int s = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = s;
            results.Add(c);
        }
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        x0 = Math.Max(x0, boundsMinX); z0 = Math.Max(z0, boundsMinZ);
        x1 = Math.Min(x1, boundsMaxX); z1 = Math.Min(z1, boundsMaxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == s) continue;
                    c.QueryStamp = s;
                    results.Add(c);
                }
            }
    }

    /// <summary>Large colliders, read by every ray.</summary>
    public List<Collider> Large => large;

    public int NewStamp() => ++stamp;

    /// <summary>The stamp of the last query, for callers that add to its results.</summary>
    public int CurrentStamp => stamp;

    /// <summary>The cell's colliders, or null when it holds none.</summary>
    public List<Collider>? Cell(int x, int z) => cells.TryGetValue(Key(x, z), out var l) ? l : null;

    public (int MinX, int MinZ, int MaxX, int MaxZ) FiledBounds => (boundsMinX, boundsMinZ, boundsMaxX, boundsMaxZ);

    public int CellX(float x) => CellOf(x);
}
