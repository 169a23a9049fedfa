using System.Diagnostics;
using System.Numerics;
using HollowHouse.Engine.Navigation;

namespace HollowHouse.Bench;

/// <summary>Path searches across a 128 × 128 grid of rooms joined by doorways, reached and unreachable.</summary>
internal static class NavigationBench
{
    private const int Size = 128;
    private const float Cell = 0.5f;

    /// <summary>Six long walls across the grid, each with two gaps, and the sealed room.</summary>
    public static bool[,] WallsGrid()
    {
        var rnd = new Random(5);
        var g = new bool[Size, Size];
        for (int x = 1; x < Size - 1; x++)
            for (int z = 1; z < Size - 1; z++)
                g[x, z] = true;
        for (int k = 1; k <= 6; k++)
        {
            int x = k * 18;
            int gap1 = 5 + rnd.Next(50), gap2 = 64 + rnd.Next(55);
            for (int z = 0; z < Size; z++)
                if (Math.Abs(z - gap1) > 2 && Math.Abs(z - gap2) > 2) g[x, z] = false;
        }
        Seal(g);
        return g;
    }

    private static void Seal(bool[,] g)
    {
        for (int k = 96; k <= 112; k++) { g[97, k] = g[111, k] = false; }
        for (int k = 97; k <= 111; k++) { g[k, 96] = g[k, 112] = false; }
        for (int x = 98; x <= 110; x++) for (int z = 97; z <= 111; z++) g[x, z] = true;
    }

    /// <summary>Rooms of 16 × 16 cells with a doorway in each wall, scattered pillars, and one sealed room.</summary>
    public static bool[,] RoomsGrid()
    {
        var rnd = new Random(4);
        var g = new bool[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
                g[x, z] = x % 16 != 0 && z % 16 != 0;
        for (int x = 0; x < Size; x += 16)
            for (int z = 0; z < Size; z += 16)
            {
                int a = 2 + rnd.Next(11), b = 2 + rnd.Next(11);
                for (int k = 0; k < 3; k++)
                {
                    if (x > 0 && z + a + k < Size) g[x, z + a + k] = true;
                    if (z > 0 && x + b + k < Size) g[x + b + k, z] = true;
                }
            }
        for (int i = 0; i < 300; i++) g[rnd.Next(Size), rnd.Next(Size)] = false;
        Seal(g);
        for (int x = 0; x < Size; x++) { g[x, 0] = g[x, Size - 1] = false; g[0, x] = g[Size - 1, x] = false; }
        return g;
    }

    public static void Run()
    {
        {
            var open = new bool[Size, Size];
            for (int x = 1; x < Size - 1; x++) for (int z = 1; z < Size - 1; z++) open[x, z] = true;
            var om = NavigationMesh.FromGrid(open, Vector3.Zero, Cell, 0f);
            int a = om.Index(2, 5), b = om.Index(125, 100);
            for (int i = 0; i < 1000; i++) om.Search(a, b);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 10000; i++) om.Search(a, b);
            Harness.Report($"open grid A*, {om.LastExpanded} expanded", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 10000, "us");
        }
        Measure("walls", WallsGrid());
        Measure("rooms", RoomsGrid());
    }

    private static void Measure(string name, bool[,] grid)
    {
        Console.WriteLine($"-- {name}");
        var mesh = NavigationMesh.FromGrid(grid, Vector3.Zero, Cell, 0.2f);
        var corners = new List<Vector3>(256);
        var rnd = new Random(11);
        const int Queries = 2000;
        var starts = new Vector3[Queries];
        var ends = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            starts[i] = Walkable(mesh, rnd, 1, 12);
            ends[i] = Walkable(mesh, rnd, 116, 127);
        }

        // Across: from the left strip to the right strip of the grid.
        var times = new double[Queries];
        for (int i = 0; i < 200; i++) mesh.FindPath(starts[i], ends[i], corners);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int complete = 0, cornerTotal = 0;
        long expanded = 0;
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = mesh.FindPath(starts[i], ends[i], corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (status == PathStatus.Complete) complete++;
            expanded += mesh.LastExpanded;
            cornerTotal += corners.Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Harness.Report($"path across 128 x 128, {complete}/{Queries} complete, median", times[Queries / 2], "us");
        Harness.Report("path across 128 x 128, p99", times[Queries * 99 / 100], "us", "<= 20");
        Harness.Report("path across 128 x 128, worst", times[^1], "us");
        Harness.Report("corners per path (mean)", cornerTotal / (double)Queries, "");
        Harness.Report("cells expanded per search (mean)", expanded / (double)Queries, "");
        Harness.Report("bytes allocated over all searches", allocated, "B", "0");

        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Queries; i++)
            {
                var (ax, az) = mesh.CellOf(starts[i]);
                var (bx, bz) = mesh.CellOf(ends[i]);
                mesh.Search(mesh.Index(ax, az), mesh.Index(bx, bz));
            }
            Harness.Report("A* alone, mean", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Queries, "us");
        }

        // No path: into the sealed room. Its areas are known from the build, so the search goes to the
        // nearest reachable cell at once.
        var sealedPoint = new Vector3(104 * Cell, 0, 104 * Cell);
        for (int i = 0; i < 100; i++) mesh.FindPath(starts[i], sealedPoint, corners);
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mesh.FindPath(starts[i], sealedPoint, corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        Harness.Report("unreachable destination (partial path), p99", times[Queries * 99 / 100], "us", "<= 200");

        // The same search without that knowledge: A* exhausts the whole reachable area before it gives up.
        var (sx, sz) = mesh.CellOf(starts[0]);
        var (tx, tz) = mesh.CellOf(sealedPoint);
        int s = mesh.Index(sx, sz), t = mesh.Index(tx, tz);
        for (int i = 0; i < 20; i++) mesh.Search(s, t);
        int rounds = 200;
        var exhaustive = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool found = mesh.Search(s, t);
            exhaustive[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (found) throw new InvalidOperationException("The sealed room was reached.");
        }
        Array.Sort(exhaustive);
        Harness.Report($"exhaustive failing A* ({mesh.WalkableCount} walkable cells), p99", exhaustive[rounds * 99 / 100], "us", "<= 200");
    }

    private static Vector3 Walkable(NavigationMesh mesh, Random rnd, int minX, int maxX)
    {
        while (true)
        {
            int x = rnd.Next(minX, maxX + 1), z = rnd.Next(1, Size - 1);
            if (mesh.IsWalkable(x, z)) return mesh.CellCenter(x, z);
        }
    }
}
