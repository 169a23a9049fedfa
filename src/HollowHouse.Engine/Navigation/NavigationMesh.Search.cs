using System.Numerics;

namespace HollowHouse.Engine.Navigation;

public sealed partial class NavigationMesh
{
    private const float Diagonal = 1.41421356f;
    // A hair above 1 breaks the many ties of an open grid towards the goal; paths stay within 0.1 % of the shortest.
    private const float HeuristicWeight = 1.001f;

    private float[] g = null!;
    private int[] parent = null!;
    private int[] seen = null!;
    private int[] closed = null!;
    private int generation;
    private int[] heapCell = null!;
    private float[] heapKey = null!;
    private int heapCount;
    private int[] cellPath = null!;
    private Vector3[] candidates = null!;

    private void AllocateSearch()
    {
        int n = walk.Length;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapCell = new int[n * 8 + 8];
        heapKey = new float[n * 8 + 8];
        cellPath = new int[n];
        candidates = new Vector3[n + 2];
    }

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
        if (!Search(s, t))
        {
            corners.Clear();
            return PathStatus.Invalid;
        }
        Smooth(s, t, start, end, corners);
        return status;
    }

    /// <summary>Whether the straight line between two points stays on walkable cells (corners crossed need both sides open).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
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
        for (int i = 0; i < steps && (x != endX || z != endZ); i++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                i++;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>A* from cell s to cell t over the padded grid; false when t cannot be reached.</summary>
    internal bool Search(int s, int t)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        int gen = generation;
        heapCount = 0;
        int tx = XOf(t), tz = ZOf(t);
        var walkCells = walk;
        int w = stride;
        g[s] = 0f;
        seen[s] = gen;
        parent[s] = -1;
        Push(s, Heuristic(XOf(s), ZOf(s), tx, tz));
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == gen) continue;
            closed[c] = gen;
            if (c == t) return true;
            float gc = g[c];
            int cx = XOf(c), cz = ZOf(c);
            bool east = walkCells[c + 1] != 0, west = walkCells[c - 1] != 0;
            bool north = walkCells[c + w] != 0, south = walkCells[c - w] != 0;
            if (east) Relax(c, c + 1, gc + 1f, cx + 1, cz, tx, tz, gen);
            if (west) Relax(c, c - 1, gc + 1f, cx - 1, cz, tx, tz, gen);
            if (north) Relax(c, c + w, gc + 1f, cx, cz + 1, tx, tz, gen);
            if (south) Relax(c, c - w, gc + 1f, cx, cz - 1, tx, tz, gen);
            // Diagonals only with both sides open: an agent never squeezes past a wall's corner.
            if (east && north && walkCells[c + w + 1] != 0) Relax(c, c + w + 1, gc + Diagonal, cx + 1, cz + 1, tx, tz, gen);
            if (west && north && walkCells[c + w - 1] != 0) Relax(c, c + w - 1, gc + Diagonal, cx - 1, cz + 1, tx, tz, gen);
            if (east && south && walkCells[c - w + 1] != 0) Relax(c, c - w + 1, gc + Diagonal, cx + 1, cz - 1, tx, tz, gen);
            if (west && south && walkCells[c - w - 1] != 0) Relax(c, c - w - 1, gc + Diagonal, cx - 1, cz - 1, tx, tz, gen);
        }
        return false;
    }

    private void Relax(int from, int n, float ng, int nx, int nz, int tx, int tz, int gen)
    {
        if (closed[n] == gen) return;
        if (seen[n] == gen && ng >= g[n]) return;
        seen[n] = gen;
        g[n] = ng;
        parent[n] = from;
        Push(n, ng + Heuristic(nx, nz, tx, tz) * HeuristicWeight);
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz);
        return dx + dz + (Diagonal - 2f) * lo;
    }

    private void Push(int cell, float key)
    {
        int i = heapCount++;
        var keys = heapKey;
        var cells = heapCell;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            keys[i] = keys[p];
            cells[i] = cells[p];
            i = p;
        }
        keys[i] = key;
        cells[i] = cell;
    }

    private int Pop()
    {
        var keys = heapKey;
        var cells = heapCell;
        int top = cells[0];
        int n = --heapCount;
        if (n == 0) return top;
        float key = keys[n];
        int cell = cells[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && keys[r] < keys[l] ? r : l;
            if (keys[m] >= key) break;
            keys[i] = keys[m];
            cells[i] = cells[m];
            i = m;
        }
        keys[i] = key;
        cells[i] = cell;
        return top;
    }

    /// <summary>Pulls the cell path straight: from each corner, on to the furthest turn still in sight.</summary>
    private void Smooth(int s, int t, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int n = 0;
        for (int c = t; c != -1; c = parent[c]) cellPath[n++] = c;
        Array.Reverse(cellPath, 0, n);

        // Only the cells where the grid path turns can become corners.
        int m = 0;
        for (int i = 1; i < n - 1; i++)
        {
            int d1 = cellPath[i] - cellPath[i - 1], d2 = cellPath[i + 1] - cellPath[i];
            if (d1 != d2) candidates[m++] = CellCenter(XOf(cellPath[i]), ZOf(cellPath[i]));
        }
        candidates[m++] = end;

        var anchor = start;
        int next = 0;
        while (next < m)
        {
            int k = next;
            while (k + 1 < m && HasLineOfSight(anchor, candidates[k + 1])) k++;
            corners.Add(candidates[k]);
            anchor = candidates[k];
            next = k + 1;
        }
    }
}
