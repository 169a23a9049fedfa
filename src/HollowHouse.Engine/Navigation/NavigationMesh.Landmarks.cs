using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace HollowHouse.Engine.Navigation;

// Landmarks: a few cells far apart whose walking distances to every cell are worked out at the build. For any
// landmark L, |d(L, t) - d(L, n)| never exceeds the walk from n to t, so the search may aim with the larger of it
// and the straight-line (octile) estimate and still find the shortest path. In a house of rooms the octile estimate
// points at walls; the landmarks know about doorways, so far fewer cells are opened.
public sealed partial class NavigationMesh
{
    private const int LandmarkCount = 32;
    // Areas smaller than this are searched quickly enough with the octile estimate alone.
    private const int LandmarkMinArea = 256;
    // Rounding in the sums of 1 and √2 must never push the estimate above the true walk.
    private const float LandmarkSlack = 1e-3f;

    // Distances are kept in the cell table as fixed point, floor(d · landmarkScale), 0 where the landmark's area does
    // not reach: a quarter of the memory of floats, and the rounding takes at most one step off a bound.
    private const int LandmarkColumn = DirectionCount;
    private float landmarkScale = 1f, landmarkStep = 1f;
    private readonly ushort[] targetDistance = new ushort[LandmarkCount];
    private int landmarksUsed;

    /// <summary>Cells chosen as landmarks (for the tests and benchmarks).</summary>
    internal int LandmarksUsed => landmarksUsed;

    private void BuildLandmarks()
    {
        int n = walk.Length;
        var distance = new float[n * LandmarkCount];
        var areaSize = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
            if (walk[i] != 0) areaSize[region[i]] = areaSize.GetValueOrDefault(region[i]) + 1;
        var nearest = new float[n]; // distance to the nearest landmark already chosen in the cell's area
        var hasLandmark = new HashSet<int>();
        Array.Fill(nearest, float.PositiveInfinity);
        var scratch = new float[n];
        for (int k = 0; k < LandmarkCount; k++)
        {
            // Every large area gets its first landmark before any gets a second; each then goes furthest from the rest.
            int pick = -1;
            float far = -1f;
            bool fresh = false;
            for (int i = 0; i < n; i++)
            {
                if (walk[i] == 0 || areaSize[region[i]] < LandmarkMinArea) continue;
                if (!hasLandmark.Contains(region[i])) { pick = i; fresh = true; break; }
                if (nearest[i] > far) { far = nearest[i]; pick = i; }
            }
            if (pick < 0 || (!fresh && far <= 0f)) break;
            if (fresh)
            {
                // The area's first landmark: the cell furthest from any one of its cells.
                Distances(pick, scratch);
                float best = -1f;
                for (int i = 0; i < n; i++)
                    if (scratch[i] > best && region[i] == region[pick] && walk[i] != 0) { best = scratch[i]; pick = i; }
                hasLandmark.Add(region[pick]);
            }
            Distances(pick, scratch);
            for (int i = 0; i < n; i++)
            {
                float d = scratch[i];
                if (float.IsPositiveInfinity(d)) continue;
                distance[i * LandmarkCount + k] = d;
                if (d < nearest[i]) nearest[i] = d;
            }
            landmarksUsed = k + 1;
        }
        float longest = 0f;
        for (int i = 0; i < distance.Length; i++) longest = MathF.Max(longest, distance[i]);
        landmarkScale = MathF.Min(64f, (ushort.MaxValue - 1) / MathF.Max(longest, 1f));
        landmarkStep = 1f / landmarkScale;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < LandmarkCount; k++)
                table[i * RowLength + LandmarkColumn + k] = unchecked((short)(ushort)MathF.Floor(distance[i * LandmarkCount + k] * landmarkScale));
    }

    /// <summary>
    /// Walking distances in world units from the walkable cell nearest <paramref name="point"/> to every cell, for
    /// <see cref="DistanceIn"/>; made once (at a build), never in a frame.
    /// </summary>
    public float[] DistancesFrom(Vector3 point)
    {
        var field = new float[walk.Length];
        int from = NearestCell(point, 0);
        if (from < 0) { Array.Fill(field, float.PositiveInfinity); return field; }
        Distances(from, field);
        for (int i = 0; i < field.Length; i++) field[i] *= CellSize;
        return field;
    }

    /// <summary>The walking distance a field of <see cref="DistancesFrom"/> gives at a point (infinity off the mesh or out of reach).</summary>
    public float DistanceIn(float[] field, Vector3 point)
    {
        int i = CellIndexOf(point);
        return i < 0 || walk[i] == 0 ? float.PositiveInfinity : field[i];
    }

    /// <summary>Walking distance from one cell to every cell (infinity where unreachable), by Dijkstra over the eight moves.</summary>
    private void Distances(int from, float[] distance)
    {
        Array.Fill(distance, float.PositiveInfinity);
        var done = new bool[distance.Length];
        heap.Clear();
        distance[from] = 0f;
        heap.Push(from, 0f, 0f);
        int w = stride;
        while (heap.Count > 0)
        {
            int c = heap.Pop();
            if (done[c]) continue;
            done[c] = true;
            float g = distance[c];
            bool east = walk[c + 1] != 0, west = walk[c - 1] != 0, north = walk[c + w] != 0, south = walk[c - w] != 0;
            if (east) Reach(c + 1, g + 1f);
            if (west) Reach(c - 1, g + 1f);
            if (north) Reach(c + w, g + 1f);
            if (south) Reach(c - w, g + 1f);
            if (east && north && walk[c + w + 1] != 0) Reach(c + w + 1, g + Diagonal);
            if (west && north && walk[c + w - 1] != 0) Reach(c + w - 1, g + Diagonal);
            if (east && south && walk[c - w + 1] != 0) Reach(c - w + 1, g + Diagonal);
            if (west && south && walk[c - w - 1] != 0) Reach(c - w - 1, g + Diagonal);
        }

        void Reach(int cell, float g)
        {
            if (g >= distance[cell]) return;
            distance[cell] = g;
            heap.Push(cell, g, g);
        }
    }

    /// <summary>The landmark columns of a cell's row in the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref ushort Row(int cell) =>
        ref Unsafe.As<short, ushort>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), cell * RowLength + LandmarkColumn));

    /// <summary>Takes the destination's landmark distances for the search about to start.</summary>
    private void AimAt(int t)
    {
        MemoryMarshal.Cast<short, ushort>(table.AsSpan(t * RowLength + LandmarkColumn, LandmarkCount)).CopyTo(targetDistance);
    }

    /// <summary>A lower bound of the walk from a cell to the destination set by <see cref="AimAt"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Estimate(int cell, int x, int z, int tx, int tz)
    {
        float h = Heuristic(x, z, tx, tz);
        ref ushort row = ref Row(cell);
        ref ushort target = ref MemoryMarshal.GetArrayDataReference(targetDistance);
        var wide = Vector256<ushort>.Zero;
        for (nuint k = 0; k < LandmarkCount; k += 16)
        {
            var v = Vector256.LoadUnsafe(ref row, k);
            var tv = Vector256.LoadUnsafe(ref target, k);
            wide = Vector256.Max(wide, Vector256.Max(v, tv) - Vector256.Min(v, tv));
        }
        var d = Vector128.Max(wide.GetLower(), wide.GetUpper());
        int widest;
        if (Sse41.IsSupported) widest = ushort.MaxValue - Sse41.MinHorizontal(~d).ToScalar();
        else
        {
            widest = 0;
            for (int i = 0; i < Vector128<ushort>.Count; i++) widest = Math.Max(widest, d.GetElement(i));
        }
        // Each stored value is up to one step short of the true one, so the difference may be one step too long.
        float best = (widest - 1) * landmarkStep - LandmarkSlack;
        return best > h ? best : h;
    }
}
