using System.Numerics;

namespace HollowHouse.Engine.Navigation;

/// <summary>
/// A layer above the cells for floors of rooms and doorways. The grid is cut into square clusters; a walkable cell with
/// a move into another cluster is a portal (in a house, the cells of a doorway). At the build every portal gets the
/// walking distance, inside its cluster, to every cell of that cluster, and the portals the shortest walks between
/// each other over the whole floor. A path between two clusters is then the best pair of portals (one around each
/// end), the portals between them, and the cells inside each cluster followed down the distances: as short as the
/// flat search, with no search over the cells at all. A shortest walk leaves the start's cluster for the last time
/// at some portal and enters the destination's for the last time at another, and each piece between stays in one
/// cluster, so nothing shorter is missed. Floors with many portals (open halls cut by long walls) keep to the jump
/// search, which is quick there, and so do small floors (a house level): the layer costs tens of milliseconds to
/// build, which would lengthen the level's start more than it saves.
/// </summary>
internal sealed class ClusterLayer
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
    private const int DirectionCount = NavigationMesh.DirectionCount;
    private const float Diagonal = NavigationMesh.Diagonal;

    private readonly NavigationMesh mesh;
    private readonly SearchHeap heap;
    private readonly int[] offsets;
    private readonly int clustersX;
    private readonly short[] clusterOfCell;
    private readonly byte[] localOfCell;
    private int portalCount;
    private int[] portalCell = null!;          // portal → cell
    private int[] clusterPortalStart = null!;  // cluster → first portal; portals are numbered cluster by cluster
    private float[] portalField = null!;       // portal · ClusterCells + local cell → walk inside the cluster
    private byte[] portalSteps = null!;        // the same index → a bit per direction whose step is on a shortest walk
    private float[] portalDistance = null!;    // portal · portals + portal → walk over the floor
    private ushort[] portalBefore = null!;     // the portal before the second on that walk
    private int[] portalPath = null!;
    private int[] tailCells = null!;

    /// <summary>Portals of the layer.</summary>
    internal int PortalCount => portalCount;

    private ClusterLayer(NavigationMesh mesh, SearchHeap heap, int[] offsets, int clustersX)
    {
        this.mesh = mesh;
        this.heap = heap;
        this.offsets = offsets;
        this.clustersX = clustersX;
        int cells = mesh.WalkCells.Length;
        clusterOfCell = new short[cells];
        localOfCell = new byte[cells];
        for (int c = 0; c < cells; c++)
        {
            // The padding round the grid counts as the nearest cluster; it is never walkable.
            int x = Math.Clamp(mesh.XOf(c), 0, mesh.Width - 1), z = Math.Clamp(mesh.ZOf(c), 0, mesh.Depth - 1);
            clusterOfCell[c] = (short)(z / ClusterSize * clustersX + x / ClusterSize);
            localOfCell[c] = (byte)(z % ClusterSize * ClusterSize + x % ClusterSize);
        }
    }

    /// <summary>
    /// The layer of <paramref name="mesh"/> (searching with <paramref name="heap"/> at the build, stepping by
    /// <paramref name="offsets"/>), or null when its floor is small (unless <paramref name="always"/>), has too many
    /// portals or none.
    /// </summary>
    internal static ClusterLayer? Build(NavigationMesh mesh, SearchHeap heap, int[] offsets, bool always)
    {
        if (!always && mesh.WalkableCount < LayerFromCells) return null;
        int clustersX = (mesh.Width + ClusterSize - 1) / ClusterSize;
        int clusterCount = clustersX * ((mesh.Depth + ClusterSize - 1) / ClusterSize);
        if (clusterCount > short.MaxValue) return null;
        var layer = new ClusterLayer(mesh, heap, offsets, clustersX);
        return layer.Build(clusterCount) ? layer : null;
    }

    private int ClusterOf(int cell) => clusterOfCell[cell];

    private int LocalOf(int cell) => localOfCell[cell];

    private bool Build(int clusterCount)
    {
        var walk = mesh.WalkCells;
        var byCluster = new List<int>[clusterCount];
        for (int k = 0; k < clusterCount; k++) byCluster[k] = new List<int>();
        int found = 0;
        for (int c = 0; c < walk.Length && found <= MostPortals; c++)
        {
            if (walk[c] == 0) continue;
            int k = ClusterOf(c);
            for (int d = 0; d < DirectionCount; d++)
            {
                if (!mesh.CanStep(c, d) || ClusterOf(c + offsets[d]) == k) continue;
                byCluster[k].Add(c);
                found++;
                break;
            }
        }
        if (found == 0 || found > MostPortals) return false;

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
        return true;
    }

    /// <summary>Walking distances inside a portal's cluster from the portal to each of its cells, by Dijkstra.</summary>
    private void ClusterField(int p)
    {
        var field = portalField.AsSpan(p * ClusterCells, ClusterCells);
        field.Fill(float.PositiveInfinity);
        int from = portalCell[p], k = ClusterOf(from);
        heap.Clear();
        field[LocalOf(from)] = 0f;
        heap.Push(from, 0f, 0f);
        while (heap.Count > 0)
        {
            int c = heap.Pop();
            float g = portalField[p * ClusterCells + LocalOf(c)];
            for (int d = 0; d < DirectionCount; d++)
            {
                if (!mesh.CanStep(c, d)) continue;
                int n = c + offsets[d];
                if (ClusterOf(n) != k) continue;
                float ng = g + (d < 4 ? 1f : Diagonal);
                ref float slot = ref portalField[p * ClusterCells + LocalOf(n)];
                if (ng >= slot) continue;
                slot = ng;
                heap.Push(n, ng, ng);
            }
        }
    }

    /// <summary>For each local cell of a cluster, a bit per direction whose move is allowed and stays in the cluster.</summary>
    private void MovesInside(int k, byte[] moves)
    {
        Array.Clear(moves);
        int x0 = k % clustersX * ClusterSize, z0 = k / clustersX * ClusterSize;
        for (int lz = 0; lz < ClusterSize && z0 + lz < mesh.Depth; lz++)
            for (int lx = 0; lx < ClusterSize && x0 + lx < mesh.Width; lx++)
            {
                int c = mesh.Index(x0 + lx, z0 + lz), bits = 0;
                if (mesh.WalkCells[c] == 0) continue;
                for (int d = 0; d < DirectionCount; d++)
                    if (mesh.CanStep(c, d) && ClusterOf(c + offsets[d]) == k) bits |= 1 << d;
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
                if (!mesh.CanStep(c, d) || ClusterOf(c + offsets[d]) == k) continue;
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
            heap.Clear();
            distance[from] = 0f;
            heap.Push(from, 0f, 0f);
            while (heap.Count > 0)
            {
                int p = heap.Pop();
                if (done[p]) continue;
                done[p] = true;
                for (int e = edgeStart[p]; e < edgeStart[p + 1]; e++)
                {
                    int q = edgeTo[e];
                    float g = distance[p] + edgeCost[e];
                    if (g >= distance[q]) continue;
                    distance[q] = g;
                    before[q] = (ushort)p;
                    heap.Push(q, g, g);
                }
            }
        }
    }

    internal enum Answer { NotForLayer, Found, NoPath }

    /// <summary>
    /// The cells of a shortest path from s to t into <paramref name="cellPath"/>, start first, through the portals, and
    /// its <paramref name="cost"/>. Not for the layer when both lie in one cluster (the jump search serves those); no
    /// path when no pair of portals joins them.
    /// </summary>
    internal Answer Path(int s, int t, int[] cellPath, out int length, out float cost)
    {
        length = 0;
        cost = 0f;
        int ks = ClusterOf(s), kt = ClusterOf(t);
        if (ks == kt) return Answer.NotForLayer;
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
        if (bestFrom < 0) return Answer.NoPath;
        cost = best;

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
        return Answer.Found;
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
