using System.Numerics;
using System.Runtime.CompilerServices;

namespace HollowHouse.Engine.Navigation;

public sealed partial class NavigationMesh
{
    internal const float Diagonal = 1.41421356f;

    private SearchHeap heap = null!;
    private short[] cellX = null!, cellZ = null!;
    private int[] cellPath = null!;
    private Vector3[] candidates = null!;
    private Vector2[] candidatesInCells = null!; // the same points in cells from the origin, for the line of sight
    private bool pathEveryCell;
    // Paths between clusters of a large floor of rooms; null where the jump search serves every path.
    private ClusterLayer? clusters;

    /// <summary>Whether paths between clusters go through the layer of portals (for the tests and benchmarks).</summary>
    internal bool HasClusterLayer => clusters != null;

    /// <summary>Portals of the layer; 0 when the floor has none or too many for it.</summary>
    internal int PortalCount => clusters?.PortalCount ?? 0;

    /// <summary>Cells the last search expanded (for the benchmarks).</summary>
    internal int LastExpanded;

    private void AllocateSearch(bool clusterLayer)
    {
        int n = walk.Length;
        heap = new SearchHeap(n * 8 + 8);
        cellX = new short[n];
        cellZ = new short[n];
        for (int i = 0; i < n; i++)
        {
            cellX[i] = (short)XOf(i);
            cellZ[i] = (short)ZOf(i);
        }
        cellPath = new int[n];
        candidates = new Vector3[n + 2];
        candidatesInCells = new Vector2[n + 2];
        BuildJumps();
        BuildLandmarks();
        clusters = ClusterLayer.Build(this, heap, offsets, clusterLayer);
    }

    /// <summary>
    /// The cells of a shortest path from s to t into <see cref="cellPath"/>, start first: every cell when it comes
    /// through the clusters' portals, the turning cells when from the jump search. False when t cannot be reached.
    /// </summary>
    internal bool CellPath(int s, int t, out int n)
    {
        n = 0;
        float cost = 0f;
        var answer = clusters != null ? clusters.Path(s, t, cellPath, out n, out cost) : ClusterLayer.Answer.NotForLayer;
        pathEveryCell = answer == ClusterLayer.Answer.Found;
        if (answer == ClusterLayer.Answer.Found)
        {
            LastCost = cost;
            LastExpanded = 0;
        }
        if (answer != ClusterLayer.Answer.NotForLayer) return answer == ClusterLayer.Answer.Found;
        if (!JumpSearch(s, t)) return false;
        for (int c = t; c != -1; c = jumpNodes[c].Parent) cellPath[n++] = c;
        Array.Reverse(cellPath, 0, n);
        return true;
    }

    /// <summary>The cells of the last <see cref="CellPath"/>, start first (for the tests).</summary>
    internal ReadOnlySpan<int> LastCells(int n) => cellPath.AsSpan(0, n);

    /// <summary>
    /// Finds a path from a point to a destination and writes its corners, start and end included, into
    /// <paramref name="corners"/> (cleared first). A start off the mesh starts from the nearest walkable cell; a
    /// destination off the mesh or out of reach gives a partial path to the nearest reachable cell.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        int s = CellIndexOf(from);
        var start = OnPlane(from);
        if (s < 0 || walk[s] == 0)
        {
            s = NearestCell(from, 0);
            if (s < 0) return PathStatus.Invalid;
            start = CellCenter(XOf(s), ZOf(s));
        }
        var status = PathStatus.Complete;
        int t = CellIndexOf(to);
        var end = OnPlane(to);
        if (t < 0 || walk[t] == 0 || region[t] != region[s])
        {
            // Areas are known from the build: an unreachable destination needs no search to find out.
            t = NearestCell(to, region[s]);
            end = CellCenter(XOf(t), ZOf(t));
            status = PathStatus.Partial;
        }
        Searches++;
        corners.Add(start);
        if (s == t)
        {
            corners.Add(end);
            return status;
        }
        if (!CellPath(s, t, out int n))
        {
            corners.Clear();
            return PathStatus.Invalid;
        }
        Smooth(n, start, end, corners);
        return status;
    }

    /// <summary>Whether the straight line between two points stays on walkable cells (corners crossed need both sides open).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b) => LineOfSight(InCells(a), InCells(b));

    /// <summary>A point in cells from the origin, as the line of sight walks them.</summary>
    private Vector2 InCells(Vector3 p) => new((p.X - Origin.X) / CellSize, (p.Z - Origin.Z) / CellSize);

    private bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = a.X, az = a.Y, bx = b.X, bz = b.Y;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx), endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0, stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX != 0 ? ((x + (stepX > 0 ? 1 : 0)) - ax) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((z + (stepZ > 0 ? 1 : 0)) - az) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        // The walk goes by the cells' indices: a step off the grid lands on the blocked border, so it needs no bounds.
        var w = walk;
        int cell = Index(x, z), end = Index(endX, endZ), alongX = stepX, alongZ = stepZ * stride;
        for (int i = 0; i < steps && cell != end; i++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (w[cell + alongX] == 0 || w[cell + alongZ] == 0) return false;
                cell += alongX + alongZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                i++;
            }
            else if (tMaxX < tMaxZ) { cell += alongX; tMaxX += tDeltaX; }
            else { cell += alongZ; tMaxZ += tDeltaZ; }
            if (w[cell] == 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Starts a search over <paramref name="nodes"/>: a fresh generation marks what is open (it) and closed (it + 1),
    /// so the nodes need no clearing; only when the counter would run out are they cleared once.
    /// </summary>
    private int BeginSearch<T>(ref int searchGeneration, T[] nodes) where T : struct
    {
        searchGeneration += 2;
        if (searchGeneration >= int.MaxValue - 4)
        {
            Array.Clear(nodes);
            searchGeneration = 2;
        }
        heap.Clear();
        LastExpanded = 0;
        return searchGeneration;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz);
        return dx + dz + (Diagonal - 2f) * lo;
    }

    /// <summary>
    /// Pulls a path straight: from each corner, on to the furthest turn still in sight. The path is given as its
    /// cells from the start to the end in <see cref="cellPath"/> (every cell, or only the turning ones).
    /// </summary>
    private void Smooth(int n, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        // Only the cells where the grid path turns can become corners. A path of every cell turns where its step
        // changes; the jump search's turning cells are further apart, so there the direction is compared.
        int m = 0;
        if (pathEveryCell)
        {
            for (int i = 1; i < n - 1; i++)
            {
                int c = cellPath[i];
                if (c - cellPath[i - 1] != cellPath[i + 1] - c) AddCandidate(m++, CellCenter(cellX[c], cellZ[c]));
            }
        }
        else
        {
            for (int i = 1; i < n - 1; i++)
            {
                int a = cellPath[i - 1], c = cellPath[i], b = cellPath[i + 1];
                if (Math.Sign(cellX[c] - cellX[a]) != Math.Sign(cellX[b] - cellX[c]) ||
                    Math.Sign(cellZ[c] - cellZ[a]) != Math.Sign(cellZ[b] - cellZ[c]))
                    AddCandidate(m++, CellCenter(cellX[c], cellZ[c]));
            }
        }
        AddCandidate(m++, end);

        var anchor = InCells(start);
        int next = 0;
        while (next < m)
        {
            int k = next;
            while (k + 1 < m && LineOfSight(anchor, candidatesInCells[k + 1])) k++;
            corners.Add(candidates[k]);
            anchor = candidatesInCells[k];
            next = k + 1;
        }
    }

    private void AddCandidate(int i, Vector3 point)
    {
        candidates[i] = point;
        candidatesInCells[i] = InCells(point);
    }
}
