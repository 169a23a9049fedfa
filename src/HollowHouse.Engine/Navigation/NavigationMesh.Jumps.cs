using System.Numerics;
using System.Runtime.CompilerServices;

namespace HollowHouse.Engine.Navigation;

// Jump point search with the jumps worked out once at the build (the mesh never changes within a scene). It
// finds paths as short as A* over the same eight moves, but only stops at the cells where a shortest path may
// turn, so it opens tens of cells where A* opens thousands.
public sealed partial class NavigationMesh
{
    // Directions: 0 east (+x), 1 west, 2 north (+z), 3 south, 4 north-east, 5 north-west, 6 south-east, 7 south-west.
    internal const int DirectionCount = 8;
    private const byte AllDirections = 0xFF;
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, 1, -1, -1 };

    // One row per cell, so that what a search reads of a cell comes in together: first the jumps by direction
    // (n > 0, the next turning cell is n moves away; n <= 0, -n moves are open before the way is blocked, no
    // turning cell on the way), then the landmark distances (see NavigationMesh.Landmarks).
    private const int RowLength = DirectionCount + LandmarkCount;
    private short[] table = null!;
    private int[] offsets = null!;

    private struct JumpNode
    {
        public float G;
        public int Parent;
        public int State;       // 2·search + 0 while open, + 1 once closed; older values mean unseen
        public byte Arrived;    // direction it was reached by, StartArrival for the start
    }

    private JumpNode[] jumpNodes = null!;
    private int jumpGeneration;

    /// <summary>Cost of the last path found, in cells (1 a straight move, √2 a diagonal one).</summary>
    internal float LastCost;

    private void BuildJumps()
    {
        if (Width >= short.MaxValue - 2 || Depth >= short.MaxValue - 2)
            throw new ArgumentException("The walkable grid is too large for the path search.");
        int w = stride;
        offsets = new[] { 1, -1, w, -w, w + 1, w - 1, -w + 1, -w - 1 };
        table = new short[walk.Length * RowLength];
        jumpNodes = new JumpNode[walk.Length];
        BuildAround();
        int rows = Depth + 2;
        // Straight directions first: the diagonal jumps are made of them. Each sweep runs against the direction,
        // so the next cell's value is known.
        for (int z = 1; z <= Depth; z++)
        {
            for (int x = Width; x >= 1; x--) StraightJump(z * w + x, 0);
            for (int x = 1; x <= Width; x++) StraightJump(z * w + x, 1);
        }
        for (int x = 1; x <= Width; x++)
        {
            for (int z = Depth; z >= 1; z--) StraightJump(z * w + x, 2);
            for (int z = 1; z <= Depth; z++) StraightJump(z * w + x, 3);
        }
        for (int z = rows - 2; z >= 1; z--)
        {
            for (int x = Width; x >= 1; x--) DiagonalJump(z * w + x, 4);
            for (int x = 1; x <= Width; x++) DiagonalJump(z * w + x, 5);
        }
        for (int z = 1; z <= rows - 2; z++)
        {
            for (int x = Width; x >= 1; x--) DiagonalJump(z * w + x, 6);
            for (int x = 1; x <= Width; x++) DiagonalJump(z * w + x, 7);
        }
    }

    /// <summary>Whether a move in direction <paramref name="d"/> from a walkable cell is allowed (diagonals need both sides open).</summary>
    internal bool CanStep(int c, int d)
    {
        if (walk[c + offsets[d]] == 0) return false;
        if (d < 4) return true;
        int alongX = StepX[d] > 0 ? 0 : 1, alongZ = StepZ[d] > 0 ? 2 : 3;
        return walk[c + offsets[alongX]] != 0 && walk[c + offsets[alongZ]] != 0;
    }

    /// <summary>The two directions square to a straight one.</summary>
    private static (int A, int B) Across(int d) => d < 2 ? (2, 3) : (0, 1);

    /// <summary>The diagonal made of two straight directions, one along x and one along z.</summary>
    private static int DiagonalOf(int alongX, int alongZ) => alongZ == 2 ? (alongX == 0 ? 4 : 5) : (alongX == 0 ? 6 : 7);

    /// <summary>Whether a cell reached by a straight move in <paramref name="d"/> has a side that only it leads to.</summary>
    private bool HasForcedSide(int cell, int d, int side)
    {
        int o = offsets[side];
        return walk[cell + o] != 0 && walk[cell - offsets[d] + o] == 0;
    }

    private void StraightJump(int c, int d)
    {
        if (walk[c] == 0) return;
        int next = c + offsets[d];
        short value;
        if (walk[next] == 0) value = 0;
        else
        {
            var (a, b) = Across(d);
            if (HasForcedSide(next, d, a) || HasForcedSide(next, d, b)) value = 1;
            else
            {
                int n = table[next * RowLength + d];
                value = (short)(n > 0 ? n + 1 : n - 1);
            }
        }
        table[c * RowLength + d] = value;
    }

    private void DiagonalJump(int c, int d)
    {
        if (walk[c] == 0) return;
        int alongX = StepX[d] > 0 ? 0 : 1, alongZ = StepZ[d] > 0 ? 2 : 3;
        int next = c + offsets[d];
        short value;
        // Diagonals only with both sides open, as everywhere on the mesh.
        if (walk[next] == 0 || walk[c + offsets[alongX]] == 0 || walk[c + offsets[alongZ]] == 0) value = 0;
        else if (table[next * RowLength + alongX] > 0 || table[next * RowLength + alongZ] > 0) value = 1;
        else
        {
            int n = table[next * RowLength + d];
            value = (short)(n > 0 ? n + 1 : n - 1);
        }
        table[c * RowLength + d] = value;
    }

    // Which of the eight neighbours are open, one bit a direction, for every cell: with it the directions worth
    // trying from a cell come from one table look-up instead of reading the cells around it.
    private byte[] around = null!;
    private const int StartArrival = 8;
    private static readonly byte[] SuccessorTable = BuildSuccessorTable();

    private static byte[] BuildSuccessorTable()
    {
        var table = new byte[(StartArrival + 1) * 256];
        for (int open = 0; open < 256; open++)
        {
            table[StartArrival * 256 + open] = AllDirections;
            for (int arrived = 0; arrived < DirectionCount; arrived++)
                table[arrived * 256 + open] = (byte)Successors(open, arrived);
        }
        return table;
    }

    /// <summary>The directions worth trying from a cell reached in direction <paramref name="arrived"/>, given its open neighbours.</summary>
    private static int Successors(int open, int arrived)
    {
        if (arrived >= 4)
        {
            int ax = StepX[arrived] > 0 ? 0 : 1, az = StepZ[arrived] > 0 ? 2 : 3;
            return (1 << arrived) | (1 << ax) | (1 << az);
        }
        int mask = 1 << arrived;
        var (a, b) = Across(arrived);
        // A side open here but closed just behind is reached best through this cell, and so is the diagonal past it.
        foreach (int side in stackalloc[] { a, b })
        {
            int behind = arrived < 2 ? DiagonalOf(arrived ^ 1, side) : DiagonalOf(side, arrived ^ 1);
            if ((open & (1 << side)) == 0 || (open & (1 << behind)) != 0) continue;
            mask |= (1 << side) | (1 << (arrived < 2 ? DiagonalOf(arrived, side) : DiagonalOf(side, arrived)));
        }
        return mask;
    }

    private void BuildAround()
    {
        around = new byte[walk.Length];
        for (int c = stride; c < walk.Length - stride; c++)
        {
            if (walk[c] == 0) continue;
            int bits = 0;
            for (int d = 0; d < DirectionCount; d++)
                if (walk[c + offsets[d]] != 0) bits |= 1 << d;
            around[c] = (byte)bits;
        }
    }

    /// <summary>Jump point search from cell s to cell t; false when t cannot be reached.</summary>
    internal bool JumpSearch(int s, int t)
    {
        int open = BeginSearch(ref jumpGeneration, jumpNodes), closedState = open + 1;
        int tx = cellX[t], tz = cellZ[t];
        var nd = jumpNodes;
        var jp = table;
        var offs = offsets;
        var successors = SuccessorTable;
        var open8 = around;
        nd[s].G = 0f;
        nd[s].State = open;
        nd[s].Parent = -1;
        nd[s].Arrived = StartArrival;
        AimAt(t);
        heap.Push(s, Estimate(s, cellX[s], cellZ[s], tx, tz), 0f);
        while (heap.Count > 0)
        {
            int c = heap.Pop();
            ref var node = ref nd[c];
            if (node.State == closedState) continue;
            node.State = closedState;
            LastExpanded++;
            if (c == t)
            {
                LastCost = node.G;
                return true;
            }
            float gc = node.G;
            int cx = cellX[c], cz = cellZ[c];
            int mask = successors[node.Arrived * 256 + open8[c]];
            int baseIndex = c * RowLength;
            for (; mask != 0; mask &= mask - 1)
            {
                int d = BitOperations.TrailingZeroCount(mask);
                int n = jp[baseIndex + d];
                if (n == 0) continue;
                int reach = n > 0 ? n : -n;
                int sx = StepX[d], sz = StepZ[d];
                int ddx = tx - cx, ddz = tz - cz;
                int moves;
                if (d < 4)
                {
                    // The destination on this line, before the turning cell or the wall: go straight to it.
                    int k = sx != 0 ? (ddz == 0 ? ddx * sx : 0) : (ddx == 0 ? ddz * sz : 0);
                    if (k > 0 && k <= reach) moves = k;
                    else if (n > 0) moves = n;
                    else continue;
                    Relax(nd, c, c + offs[d] * moves, gc + moves, d, cx + sx * moves, cz + sz * moves, tx, tz, open);
                }
                else
                {
                    // The destination ahead in this quarter: stop where the diagonal comes level with it.
                    int kx = ddx * sx, kz = ddz * sz;
                    int k = Math.Min(kx, kz);
                    if (k > 0 && k <= reach) moves = k;
                    else if (n > 0) moves = n;
                    else continue;
                    Relax(nd, c, c + offs[d] * moves, gc + moves * Diagonal, d, cx + sx * moves, cz + sz * moves, tx, tz, open);
                }
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(JumpNode[] nd, int from, int n, float ng, int direction, int nx, int nz, int tx, int tz, int open)
    {
        ref var node = ref nd[n];
        if (node.State == open + 1) return;
        if (node.State == open && ng >= node.G) return;
        node.State = open;
        node.G = ng;
        node.Parent = from;
        node.Arrived = (byte)direction;
        heap.Push(n, ng + Estimate(n, nx, nz, tx, tz), ng);
    }
}
