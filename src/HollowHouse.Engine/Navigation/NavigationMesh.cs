using System.Numerics;

namespace HollowHouse.Engine.Navigation;

/// <summary>How far a found path goes.</summary>
public enum PathStatus
{
    /// <summary>No path: nothing walkable near the start.</summary>
    Invalid,

    /// <summary>To the destination itself.</summary>
    Complete,

    /// <summary>The destination is off the mesh or cannot be reached: to the nearest reachable point instead.</summary>
    Partial,
}

/// <summary>
/// Where agents may walk: a grid of square cells on a level plane (x right, z forward, at the origin's height),
/// shrunk by the agent radius so that walls keep their clearance. Cell (x, z) spans
/// origin + [x, x + 1) × cell size along x and [z, z + 1) × cell size along z.
/// </summary>
/// <remarks>
/// Paths are the shortest over the eight neighbours (no cutting past a wall's corner), found by jump point search
/// over jumps and landmark distances worked out at the build, and pulled straight wherever the line between two
/// points stays on walkable cells. Searches reuse the mesh's buffers, so they allocate nothing; a mesh is for the
/// main thread only.
/// </remarks>
public sealed partial class NavigationMesh
{
    private readonly byte[] walk;      // padded by one blocked cell all round
    private readonly int[] region;     // connected areas, 0 for blocked
    private readonly int stride;

    private NavigationMesh(bool[,] walkable, Vector3 origin, float cellSize, float agentRadius, bool clusterLayer)
    {
        Width = walkable.GetLength(0);
        Depth = walkable.GetLength(1);
        Origin = origin;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        stride = Width + 2;
        walk = new byte[stride * (Depth + 2)];
        region = new int[walk.Length];
        Erode(walkable);
        LabelRegions();
        AllocateSearch(clusterLayer);
    }

    public int Width { get; }
    public int Depth { get; }
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }

    /// <summary>Walkable cells after the clearance was taken off.</summary>
    public int WalkableCount { get; private set; }

    /// <summary>Number of full path searches run on this mesh (the agents' repairs of a moved destination are not counted).</summary>
    public long Searches { get; private set; }

    /// <summary>A mesh from a walkable grid, indexed [x, z]; cells nearer a blocked cell (or the edge) than the radius are taken off.</summary>
    public static NavigationMesh FromGrid(bool[,] walkable, Vector3 origin, float cellSize, float agentRadius)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be above 0.");
        if (walkable.GetLength(0) == 0 || walkable.GetLength(1) == 0) throw new ArgumentException("The walkable grid is empty.", nameof(walkable));
        return new NavigationMesh(walkable, origin, cellSize, MathF.Max(agentRadius, 0f), clusterLayer: false);
    }

    /// <summary>Tests: a mesh with the layer of clusters whatever its size (when its portals are few enough).</summary>
    internal static NavigationMesh WithClusterLayer(bool[,] walkable, Vector3 origin, float cellSize, float agentRadius) =>
        new(walkable, origin, cellSize, MathF.Max(agentRadius, 0f), clusterLayer: true);

    /// <summary>
    /// A mesh from a text floor plan, one character a plan cell. The first line is the far side (largest z), the
    /// first column the left (smallest x), as the plan reads from above. Each plan cell is split into
    /// <paramref name="subdivisions"/> × <paramref name="subdivisions"/> mesh cells (0 picks enough for the radius).
    /// </summary>
    public static NavigationMesh FromFloorPlan(IReadOnlyList<string> lines, Func<char, bool> isWalkable, Vector3 origin,
        float planCellSize, float agentRadius, int subdivisions = 0)
    {
        ArgumentNullException.ThrowIfNull(lines);
        int rows = lines.Count, cols = 0;
        for (int i = 0; i < rows; i++) cols = Math.Max(cols, lines[i].Length);
        if (rows == 0 || cols == 0) throw new ArgumentException("The floor plan is empty.", nameof(lines));
        if (subdivisions <= 0)
            subdivisions = agentRadius > 0f ? Math.Clamp((int)MathF.Ceiling(planCellSize / agentRadius), 1, 8) : 1;
        var grid = new bool[cols * subdivisions, rows * subdivisions];
        for (int r = 0; r < rows; r++)
        {
            string line = lines[r];
            int z = rows - 1 - r;
            for (int c = 0; c < cols; c++)
            {
                bool w = c < line.Length && isWalkable(line[c]);
                if (!w) continue;
                for (int sx = 0; sx < subdivisions; sx++)
                    for (int sz = 0; sz < subdivisions; sz++)
                        grid[c * subdivisions + sx, z * subdivisions + sz] = true;
            }
        }
        return FromGrid(grid, origin, planCellSize / subdivisions, agentRadius);
    }

    private void Erode(bool[,] source)
    {
        float cs = CellSize, r = AgentRadius;
        int k = r > 0f ? (int)MathF.Ceiling(r / cs + 0.5f) : 0;
        float half = cs * 0.5f;
        int count = 0;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!source[x, z]) continue;
                bool clear = true;
                for (int dz = -k; dz <= k && clear; dz++)
                    for (int dx = -k; dx <= k; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        bool blocked = nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !source[nx, nz];
                        if (!blocked) continue;
                        // Distance from this cell's centre to the blocked cell's square.
                        float gx = MathF.Max(MathF.Abs(dx) * cs - half, 0f);
                        float gz = MathF.Max(MathF.Abs(dz) * cs - half, 0f);
                        if (gx * gx + gz * gz < r * r - 1e-6f) { clear = false; break; }
                    }
                if (!clear) continue;
                walk[Index(x, z)] = 1;
                count++;
            }
        WalkableCount = count;
    }

    private void LabelRegions()
    {
        var queue = new int[walk.Length];
        int next = 0;
        for (int i = 0; i < walk.Length; i++)
        {
            if (walk[i] == 0 || region[i] != 0) continue;
            next++;
            int head = 0, tail = 0;
            queue[tail++] = i;
            region[i] = next;
            while (head < tail)
            {
                int c = queue[head++];
                // Diagonal steps need both sides open, so the four straight neighbours connect the same areas.
                Visit(c + 1); Visit(c - 1); Visit(c + stride); Visit(c - stride);
            }

            void Visit(int n)
            {
                if (walk[n] == 0 || region[n] != 0) return;
                region[n] = next;
                queue[tail++] = n;
            }
        }
    }

    /// <summary>The padded grid, one byte a cell (0 blocked), for searches kept outside the mesh.</summary>
    internal ReadOnlySpan<byte> WalkCells => walk;

    internal int Stride => stride;

    internal int Index(int x, int z) => (z + 1) * stride + x + 1;

    internal int XOf(int index) => index % stride - 1;

    internal int ZOf(int index) => index / stride - 1;

    /// <summary>Cell coordinates of a world point (may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Z) / CellSize));

    /// <summary>World centre of a cell, on the mesh plane.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walk[Index(x, z)] != 0;

    /// <summary>Whether a world point stands on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>Whether two walkable points are joined by walkable cells (so a path exists).</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        var (ax, az) = CellOf(a);
        var (bx, bz) = CellOf(b);
        return IsWalkable(ax, az) && IsWalkable(bx, bz) && region[Index(ax, az)] == region[Index(bx, bz)];
    }

    /// <summary>The walkable cell centre nearest a point; false when the mesh has no walkable cell.</summary>
    public bool NearestWalkable(Vector3 point, out Vector3 nearest)
    {
        int cell = NearestCell(point, 0);
        if (cell < 0) { nearest = default; return false; }
        nearest = IsWalkable(point) && CellIndexOf(point) == cell ? OnPlane(point) : CellCenter(XOf(cell), ZOf(cell));
        return true;
    }

    private int CellIndexOf(Vector3 point)
    {
        var (x, z) = CellOf(point);
        return x >= 0 && z >= 0 && x < Width && z < Depth ? Index(x, z) : -1;
    }

    internal Vector3 OnPlane(Vector3 p) => new(p.X, Origin.Y, p.Z);

    /// <summary>Nearest walkable cell to a point, in one region if asked (0 for any); -1 if none.</summary>
    private int NearestCell(Vector3 point, int inRegion)
    {
        var (px, pz) = CellOf(point);
        int cx = Math.Clamp(px, 0, Width - 1), cz = Math.Clamp(pz, 0, Depth - 1);
        float fx = (point.X - Origin.X) / CellSize - 0.5f, fz = (point.Z - Origin.Z) / CellSize - 0.5f;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of a ring is at least (ring - 1) cells from the point's clamped cell.
            float ringMin = (ring - 1) + Math.Max(Math.Abs(px - cx), Math.Abs(pz - cz));
            if (best >= 0 && ringMin * ringMin > bestD) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        int i = Index(x, z);
                        if (walk[i] != 0 && (inRegion == 0 || region[i] == inRegion))
                        {
                            float ddx = x - fx, ddz = z - fz, d = ddx * ddx + ddz * ddz;
                            if (d < bestD) { bestD = d; best = i; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }
}
