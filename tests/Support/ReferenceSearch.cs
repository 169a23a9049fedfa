namespace HollowHouse.Engine.Navigation;

/// <summary>
/// Plain A* from cell s to cell t over the mesh's padded grid, one cell at a time: the measure the jump search
/// is held to in the tests and the benchmarks. It leaves its cost and count in the mesh's last-search figures.
/// </summary>
internal static class ReferenceSearch
{
    private struct Node
    {
        public float G;
        public int State; // 2·search + 0 while open, + 1 once closed; older values mean unseen
    }

    private sealed class Scratch
    {
        public Node[] Nodes = [];
        public ulong[] HeapOrder = [];
        public int[] HeapCell = [];
        public int Count;
        public int Generation;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NavigationMesh, Scratch> scratches = new();

    /// <summary>False when t cannot be reached from s.</summary>
    public static bool Search(this NavigationMesh mesh, int s, int t)
    {
        var walk = mesh.WalkCells;
        var sc = scratches.GetValue(mesh, static _ => new Scratch());
        if (sc.Nodes.Length != walk.Length)
        {
            sc.Nodes = new Node[walk.Length];
            sc.HeapOrder = new ulong[walk.Length * 8 + 8];
            sc.HeapCell = new int[walk.Length * 8 + 8];
            sc.Generation = 0;
        }
        sc.Generation += 2;
        if (sc.Generation >= int.MaxValue - 4)
        {
            Array.Clear(sc.Nodes);
            sc.Generation = 2;
        }
        sc.Count = 0;
        mesh.LastExpanded = 0;
        int open = sc.Generation, closedState = open + 1;
        int w = mesh.Stride;
        int tx = mesh.XOf(t), tz = mesh.ZOf(t);
        var nd = sc.Nodes;
        nd[s].G = 0f;
        nd[s].State = open;
        Push(sc, s, NavigationMesh.Heuristic(mesh.XOf(s), mesh.ZOf(s), tx, tz), 0f);
        const float d = NavigationMesh.Diagonal;
        while (sc.Count > 0)
        {
            int c = Pop(sc);
            ref var node = ref nd[c];
            if (node.State == closedState) continue;
            node.State = closedState;
            mesh.LastExpanded++;
            if (c == t)
            {
                mesh.LastCost = node.G;
                return true;
            }
            float gc = node.G;
            int cx = mesh.XOf(c), cz = mesh.ZOf(c);
            bool east = walk[c + 1] != 0, west = walk[c - 1] != 0;
            bool north = walk[c + w] != 0, south = walk[c - w] != 0;
            if (east) Relax(sc, c + 1, gc + 1f, cx + 1, cz, tx, tz, open);
            if (west) Relax(sc, c - 1, gc + 1f, cx - 1, cz, tx, tz, open);
            if (north) Relax(sc, c + w, gc + 1f, cx, cz + 1, tx, tz, open);
            if (south) Relax(sc, c - w, gc + 1f, cx, cz - 1, tx, tz, open);
            // Diagonals only with both sides open: an agent never squeezes past a wall's corner.
            if (east && north && walk[c + w + 1] != 0) Relax(sc, c + w + 1, gc + d, cx + 1, cz + 1, tx, tz, open);
            if (west && north && walk[c + w - 1] != 0) Relax(sc, c + w - 1, gc + d, cx - 1, cz + 1, tx, tz, open);
            if (east && south && walk[c - w + 1] != 0) Relax(sc, c - w + 1, gc + d, cx + 1, cz - 1, tx, tz, open);
            if (west && south && walk[c - w - 1] != 0) Relax(sc, c - w - 1, gc + d, cx - 1, cz - 1, tx, tz, open);
        }
        return false;
    }

    private static void Relax(Scratch sc, int n, float ng, int nx, int nz, int tx, int tz, int open)
    {
        ref var node = ref sc.Nodes[n];
        if (node.State == open + 1) return;
        if (node.State == open && ng >= node.G) return;
        node.State = open;
        node.G = ng;
        Push(sc, n, ng + NavigationMesh.Heuristic(nx, nz, tx, tz), ng);
    }

    // Ordered as the mesh's own heap: by key, and of equal keys the one further along first.
    private static void Push(Scratch sc, int cell, float key, float g)
    {
        ulong order = ((ulong)BitConverter.SingleToUInt32Bits(MathF.Max(key, 0f)) << 32) | ~BitConverter.SingleToUInt32Bits(MathF.Max(g, 0f));
        var h = sc.HeapOrder;
        var hc = sc.HeapCell;
        int i = sc.Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (h[p] <= order) break;
            h[i] = h[p];
            hc[i] = hc[p];
            i = p;
        }
        h[i] = order;
        hc[i] = cell;
    }

    private static int Pop(Scratch sc)
    {
        var h = sc.HeapOrder;
        var hc = sc.HeapCell;
        int top = hc[0];
        int n = --sc.Count;
        if (n == 0) return top;
        ulong last = h[n];
        int lastCell = hc[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && h[r] < h[l] ? r : l;
            if (last <= h[m]) break;
            h[i] = h[m];
            hc[i] = hc[m];
            i = m;
        }
        h[i] = last;
        hc[i] = lastCell;
        return top;
    }
}
