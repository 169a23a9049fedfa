using System.Numerics;

namespace HollowHouse.Engine.Navigation;

// A layer above the cells for floors of rooms and doorways. The grid is cut into square clusters; a walkable cell with
// a move into another cluster is a portal (in a house, the cells of a doorway). At the build every portal gets the
// walking distance, inside its cluster, to every cell of that cluster, and the portals the shortest walks between
// each other over the whole floor. A path between two clusters is then the best pair of portals (one around each
// end), the portals between them, and the cells inside each cluster followed down the distances: as short as the
// flat search, with no search over the cells at all. A shortest walk leaves the start's cluster for the last time
// at some portal and enters the destination's for the last time at another, and each piece between stays in one
// cluster, so nothing shorter is missed. Floors with many portals (open halls cut by long walls) keep to the jump
// search, which is quick there, and so do small floors (a house level): the layer costs tens of milliseconds to
// build, which would lengthen the level's start more than it saves.
public sealed partial class NavigationMesh
{
    internal const int ClusterSize = 16;
    private const int ClusterCells = ClusterSize * ClusterSize;
    // The portal-to-portal tables grow with the square of the portals: 1024 portals take 6 MB.
    internal const int MostPortals = 1024;
    /// <summary>Floors with fewer walkable cells keep to the jump search.</summary>
    internal const int LayerFromCells = 8192;
    private const ushort NoPortal = ushort.MaxValue;
    // Distances are sums of 1 and √2; a step is on a shortest walk when it matches to within this.
    private const float StepSlack = 1e-3f;

    private int clustersX;
    private int portalCount;
    private int[] portalCell = null!;          // portal → cell
    private int[] clusterPortalStart = null!;  // cluster → first portal; portals are numbered cluster by cluster
    private float[] portalField = null!;       // portal · ClusterCells + local cell → walk inside the cluster
    private byte[] portalSteps = null!;        // the same index → a bit per direction whose step is on a shortest walk
    private float[] portalDistance = null!;    // portal · portals + portal → walk over the floor
    private ushort[] portalBefore = null!;     // the portal before the second on that walk
    private int[] portalPath = null!;
    private int[] tailCells = null!;

    /// <summary>Whether paths between clusters go through the layer of portals (for the tests and benchmarks).</summary>
    internal bool HasClusterLayer => portalCount > 0;

    /// <summary>Portals of the layer; 0 when the floor has too many for it.</summary>
    internal int PortalCount => portalCount;

    private short[] clusterOfCell = null!;
    private byte[] localOfCell = null!;

    private int ClusterOf(int cell) => clusterOfCell[cell];

    private int LocalOf(int cell) => localOfCell[cell];

    /// <summary>Whether a move in direction <paramref name="d"/> from a walkable cell is allowed (diagonals need both sides open).</summary>
    private bool CanStep(int c, int d)
    {
        if (walk[c + offsets[d]] == 0) return false;
        if (d < 4) return true;
        int alongX = StepX[d] > 0 ? 0 : 1, alongZ = StepZ[d] > 0 ? 2 : 3;
        return walk[c + offsets[alongX]] != 0 && walk[c + offsets[alongZ]] != 0;
    }

    private void BuildClusters(bool always)
    {
        if (!always && WalkableCount < LayerFromCells) return;
        clustersX = (Width + ClusterSize - 1) / ClusterSize;
        int clusterCount = clustersX * ((Depth + ClusterSize - 1) / ClusterSize);
        if (clusterCount > short.MaxValue) return;
        clusterOfCell = new short[walk.Length];
        localOfCell = new byte[walk.Length];
        for (int c = 0; c < walk.Length; c++)
        {
            // The padding round the grid counts as the nearest cluster; it is never walkable.
            int x = Math.Clamp((int)cellX[c], 0, Width - 1), z = Math.Clamp((int)cellZ[c], 0, Depth - 1);
            clusterOfCell[c] = (short)(z / ClusterSize * clustersX + x / ClusterSize);
            localOfCell[c] = (byte)(z % ClusterSize * ClusterSize + x % ClusterSize);
        }
        var byCluster = new List<int>[clusterCount];
        for (int k = 0; k < clusterCount; k++) byCluster[k] = new List<int>();
        int found = 0;
        for (int c = 0; c < walk.Length && found <= MostPortals; c++)
        {
            if (walk[c] == 0) continue;
            int k = ClusterOf(c);
            for (int d = 0; d < DirectionCount; d++)
            {
                if (!CanStep(c, d) || ClusterOf(c + offsets[d]) == k) continue;
                byCluster[k].Add(c);
                found++;
                break;
            }
        }
        if (found == 0 || found > MostPortals) return;

        portalCount = found;
        portalCell = new int[found];
        clusterPortalStart = new int[clusterCount + 1];
        var portalOf = new Dictionary<int, int>(found);
        int p = 0;
        for (int k = 0; k < clusterCount; k++)
        {
            clusterPortalStart[k] = p;
            foreach (int c in byCluster[k])
            {
                portalOf[c] = p;
                portalCell[p++] = c;
            }
        }
        clusterPortalStart[clusterCount] = p;

        portalField = new float[found * ClusterCells];
        portalSteps = new byte[found * ClusterCells];
        var movesInside = new byte[ClusterCells];
        for (int k = 0; k < clusterCount; k++)
        {
            if (clusterPortalStart[k] == clusterPortalStart[k + 1]) continue;
            MovesInside(k, movesInside);
            for (p = clusterPortalStart[k]; p < clusterPortalStart[k + 1]; p++)
            {
                ClusterField(p);
                ClusterSteps(p, movesInside);
            }
        }
        BuildPortalWalks(portalOf);
        portalPath = new int[found + 2];
        tailCells = new int[ClusterCells + 1];
    }

    /// <summary>Walking distances inside a portal's cluster from the portal to each of its cells, by Dijkstra.</summary>
    private void ClusterField(int p)
    {
        var field = portalField.AsSpan(p * ClusterCells, ClusterCells);
        field.Fill(float.PositiveInfinity);
        int from = portalCell[p], k = ClusterOf(from);
        heapCount = 0;
        field[LocalOf(from)] = 0f;
        Push(from, 0f, 0f);
        while (heapCount > 0)
        {
            int c = Pop();
            float g = portalField[p * ClusterCells + LocalOf(c)];
            for (int d = 0; d < DirectionCount; d++)
            {
                if (!CanStep(c, d)) continue;
                int n = c + offsets[d];
                if (ClusterOf(n) != k) continue;
                float ng = g + (d < 4 ? 1f : Diagonal);
                ref float slot = ref portalField[p * ClusterCells + LocalOf(n)];
                if (ng >= slot) continue;
                slot = ng;
                Push(n, ng, ng);
            }
        }
    }

    /// <summary>For each local cell of a cluster, a bit per direction whose move is allowed and stays in the cluster.</summary>
    private void MovesInside(int k, byte[] moves)
    {
        Array.Clear(moves);
        int x0 = k % clustersX * ClusterSize, z0 = k / clustersX * ClusterSize;
        for (int lz = 0; lz < ClusterSize && z0 + lz < Depth; lz++)
            for (int lx = 0; lx < ClusterSize && x0 + lx < Width; lx++)
            {
                int c = Index(x0 + lx, z0 + lz), bits = 0;
                if (walk[c] == 0) continue;
                for (int d = 0; d < DirectionCount; d++)
                    if (CanStep(c, d) && ClusterOf(c + offsets[d]) == k) bits |= 1 << d;
                moves[LocalOf(c)] = (byte)bits;
            }
    }

    /// <summary>
    /// For each cell of a portal's cluster, the moves that go down the portal's distances: a path follows them with
    /// one read a cell instead of looking at eight neighbours.
    /// </summary>
    private void ClusterSteps(int p, byte[] movesInside)
    {
        var field = portalField.AsSpan(p * ClusterCells, ClusterCells);
        var steps = portalSteps.AsSpan(p * ClusterCells, ClusterCells);
        for (int local = 0; local < ClusterCells; local++)
        {
            int moves = movesInside[local], bits = 0;
            if (moves == 0) continue;
            float here = field[local];
            for (int d = 0; d < DirectionCount; d++)
            {
                if ((moves >> d & 1) == 0) continue;
                float there = field[local + LocalStep[d]] + (d < 4 ? 1f : Diagonal);
                if (there <= here + StepSlack) bits |= 1 << d;
            }
            steps[local] = (byte)bits;
        }
    }

    /// <summary>The shortest walks between all portals: over the moves between clusters and the walks inside them.</summary>
    private void BuildPortalWalks(Dictionary<int, int> portalOf)
    {
        int n = portalCount;
        var edgeStart = new int[n + 1];
        var edgeTo = new List<int>();
        var edgeCost = new List<float>();
        for (int p = 0; p < n; p++)
        {
            edgeStart[p] = edgeTo.Count;
            int c = portalCell[p], k = ClusterOf(c);
            for (int q = clusterPortalStart[k]; q < clusterPortalStart[k + 1]; q++)
            {
                int other = portalCell[q];
                float w = portalField[p * ClusterCells + LocalOf(other)];
                if (q == p || float.IsPositiveInfinity(w)) continue;
                edgeTo.Add(q);
                edgeCost.Add(w);
            }
            for (int d = 0; d < DirectionCount; d++)
            {
                if (!CanStep(c, d) || ClusterOf(c + offsets[d]) == k) continue;
                edgeTo.Add(portalOf[c + offsets[d]]);
                edgeCost.Add(d < 4 ? 1f : Diagonal);
            }
        }
        edgeStart[n] = edgeTo.Count;

        portalDistance = new float[n * n];
        portalBefore = new ushort[n * n];
        var done = new bool[n];
        for (int from = 0; from < n; from++)
        {
            var distance = portalDistance.AsSpan(from * n, n);
            var before = portalBefore.AsSpan(from * n, n);
            distance.Fill(float.PositiveInfinity);
            before.Fill(NoPortal);
            Array.Clear(done);
            heapCount = 0;
            distance[from] = 0f;
            Push(from, 0f, 0f);
            while (heapCount > 0)
            {
                int p = Pop();
                if (done[p]) continue;
                done[p] = true;
                for (int e = edgeStart[p]; e < edgeStart[p + 1]; e++)
                {
                    int q = edgeTo[e];
                    float g = distance[p] + edgeCost[e];
                    if (g >= distance[q]) continue;
                    distance[q] = g;
                    before[q] = (ushort)p;
                    Push(q, g, g);
                }
            }
        }
    }

    private enum LayerAnswer { NotForLayer, Found, NoPath }

    /// <summary>
    /// The cells of a shortest path from s to t, start first, through the portals. Not for the layer when both lie in
    /// one cluster or the floor has none (the jump search serves those); no path when no pair of portals joins them.
    /// </summary>
    private LayerAnswer ClusterPath(int s, int t, out int length)
    {
        length = 0;
        if (portalCount == 0) return LayerAnswer.NotForLayer;
        int ks = ClusterOf(s), kt = ClusterOf(t);
        if (ks == kt) return LayerAnswer.NotForLayer;
        int ls = LocalOf(s), lt = LocalOf(t);
        int n = portalCount;
        float best = float.PositiveInfinity;
        int bestFrom = -1, bestTo = -1;
        int qStart = clusterPortalStart[kt], qEnd = clusterPortalStart[kt + 1];
        for (int p = clusterPortalStart[ks]; p < clusterPortalStart[ks + 1]; p++)
        {
            float ds = portalField[p * ClusterCells + ls];
            if (ds >= best) continue;
            int row = p * n;
            for (int q = qStart; q < qEnd; q++)
            {
                float v = ds + portalDistance[row + q] + portalField[q * ClusterCells + lt];
                if (v < best)
                {
                    best = v;
                    bestFrom = p;
                    bestTo = q;
                }
            }
        }
        // Every way out of the start's cluster is a portal, and so is every way into the destination's.
        if (bestFrom < 0) return LayerAnswer.NoPath;
        LastCost = best;
        LastExpanded = 0;

        // The portals in between, from the table of the walk's last steps.
        int count = 0;
        for (int q = bestTo; q != bestFrom; q = portalBefore[bestFrom * n + q]) portalPath[count++] = q;
        portalPath[count++] = bestFrom;

        cellPath[length++] = s;
        Descend(s, bestFrom, ref length, cellPath);
        for (int i = count - 2; i >= 0; i--)
        {
            int from = cellPath[length - 1], to = portalPath[i];
            if (ClusterOf(from) == ClusterOf(portalCell[to])) Descend(from, to, ref length, cellPath);
            else cellPath[length++] = portalCell[to];
        }
        // The last piece, followed down from the destination to its portal, goes in the other way round.
        int tail = 0;
        tailCells[tail++] = t;
        Descend(t, bestTo, ref tail, tailCells);
        for (int i = tail - 2; i >= 0; i--) cellPath[length++] = tailCells[i];
        return LayerAnswer.Found;
    }

    // A move's change of the local cell index inside a cluster, by direction.
    private static readonly int[] LocalStep = { 1, -1, ClusterSize, -ClusterSize, ClusterSize + 1, ClusterSize - 1, -ClusterSize + 1, -ClusterSize - 1 };

    /// <summary>
    /// Appends the cells from <paramref name="from"/> (not included) to portal <paramref name="p"/>'s cell, going down
    /// its distances inside the cluster; the way straight on is kept while it is as short, so the path turns little.
    /// </summary>
    private void Descend(int from, int p, ref int length, int[] into)
    {
        int target = portalCell[p], baseIndex = p * ClusterCells;
        int c = from, local = LocalOf(from), last = -1;
        var steps = portalSteps;
        var cellOffsets = offsets;
        for (int guard = 0; c != target && guard < ClusterCells; guard++)
        {
            int bits = steps[baseIndex + local];
            if (bits == 0) break; // cannot happen on a finite distance; the guard keeps a fault from hanging the game
            // Straight on while it is as short, else the last direction in order that is.
            int d = last >= 0 && (bits >> last & 1) != 0 ? last : BitOperations.Log2((uint)bits);
            c += cellOffsets[d];
            local += LocalStep[d];
            into[length++] = c;
            last = d;
        }
    }
}
