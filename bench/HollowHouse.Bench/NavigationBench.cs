/*
 * Times path searches over three generated grids and prints the figures through Harness. Run first
 * compares jump search with plain A* on an empty grid, then hands the walls grid and the rooms
 * grid to Measure. Measure builds one mesh per grid, draws its query points once, and reuses them
 * for the full path, the bare cell path, plain A* and the searches into the sealed room. The
 * sections share one times array and the mesh's LastExpanded counter, so a figure has to be read
 * before the next section overwrites it. Fixed random seeds repeat the same grids and queries.
 */
using System.Diagnostics;
using System.Numerics;
using HollowHouse.Engine.Navigation;

namespace HollowHouse.Bench;

/// <summary>Path searches across a 128 × 128 grid of rooms joined by doorways, reached and unreachable.</summary>
internal static class NavigationBench
{
    /// <summary>
    /// 128 cells of 0.5 span 64 units. The wall spacing, the sealed room and the strips Measure
    /// draws from are plain cell numbers chosen to fit 128, so a new Size means revising them too.
    /// </summary>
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
        // The walls stand at x = 18, 36, 54, 72, 90 and 108. Measure starts its paths at x = 12 or
        // less and ends them at 116 or more, so a path across has to pass all six.
        for (int k = 1; k <= 6; k++)
        {
            int x = k * 18;
            // gap1 falls on 5 to 54 and gap2 on 64 to 118. Cells within 2 of a centre stay open,
            // so a centre of 20 leaves z = 18 to 22. The two gaps can't merge, and neither reaches
            // the border.
            int gap1 = 5 + rnd.Next(50), gap2 = 64 + rnd.Next(55);
            for (int z = 0; z < Size; z++)
                if (Math.Abs(z - gap1) > 2 && Math.Abs(z - gap2) > 2) g[x, z] = false;
        }
        // Sealing comes last because the wall at x = 108 runs through the room and has to be
        // overwritten there. The room may swallow that wall's second gap, but the first ends at z
        // = 56 at the latest, far from the room's edge at 96, so a way across remains.
        Seal(g);
        return g;
    }

    /// <summary>
    /// Closes a ring along x = 97 and 111 and z = 96 and 112, then opens the 13 × 15 cells inside
    /// it, whatever was there before. If a ring cell were opened afterwards, the searches that must
    /// fail could succeed and Measure would throw.
    /// </summary>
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
                // Both offsets run from 2 to 12, so a three-cell doorway covers offsets 2 to 14
                // and stays clear of the wall crossings. With x = 16, z = 32 and a = 5, the wall
                // at x = 16 opens at z = 37 to 39.
                int a = 2 + rnd.Next(11), b = 2 + rnd.Next(11);
                for (int k = 0; k < 3; k++)
                {
                    // The tests for x > 0 and z > 0 leave the outer walls without doorways.
                    if (x > 0 && z + a + k < Size) g[x, z + a + k] = true;
                    if (z > 0 && x + b + k < Size) g[x + b + k, z] = true;
                }
            }
        // Draws may repeat or land on a wall, so at most 300 cells change. Pillars go in before
        // Seal, which wipes them from the room's inside.
        for (int i = 0; i < 300; i++) g[rnd.Next(Size), rnd.Next(Size)] = false;
        Seal(g);
        // The last wall line is at 112, so the far edges at 127 are still open until this closes
        // them.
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
            Harness.WarmUp(() => { om.JumpSearch(a, b); om.Search(a, b); }, 0.5);
            long t0 = Stopwatch.GetTimestamp();
            // One pair is searched over and over, so the count left by the last round stands for
            // the whole loop. The divisor below must match the number of rounds.
            for (int i = 0; i < 10000; i++) om.JumpSearch(a, b);
            Harness.Report($"open grid, jump search, {om.LastExpanded} expanded", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 10000, "us");
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 1000; i++) om.Search(a, b);
            Harness.Report($"open grid, plain A*, {om.LastExpanded} expanded", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 1000, "us");
        }
        Measure("walls", WallsGrid());
        Measure("rooms", RoomsGrid());
    }

    private static void Measure(string name, bool[,] grid)
    {
        Console.WriteLine($"-- {name}");
        long build = Stopwatch.GetTimestamp();
        var mesh = NavigationMesh.FromGrid(grid, Vector3.Zero, Cell, 0.2f);
        Harness.Report($"mesh build (jumps, {mesh.LandmarksUsed} landmarks, {(mesh.HasClusterLayer ? mesh.PortalCount + " portals" : "no portal layer")})", Stopwatch.GetElapsedTime(build).TotalMilliseconds, "ms");
        var corners = new List<Vector3>(256);
        var rnd = new Random(11);
        const int Queries = 5000;
        var starts = new Vector3[Queries];
        var ends = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            starts[i] = Walkable(mesh, rnd, 1, 12);
            // Ends begin at x = 116, beyond the sealed room's edge at 111, so none lies inside it.
            // Column 127 is closed border, and a draw there is simply repeated.
            ends[i] = Walkable(mesh, rnd, 116, 127);
        }
        // Cell 104 is well inside the room, which spans 98 to 110 in x and 97 to 111 in z.
        var sealedPoint = new Vector3(104 * Cell, 0, 104 * Cell);
        int warm = 0;
        Harness.WarmUp(() =>
        {
            int i = warm++ % Queries;
            mesh.FindPath(starts[i], ends[i], corners);
            mesh.FindPath(starts[i], sealedPoint, corners);
        });

        // Across: from the left strip to the right strip of the grid.
        var times = new double[Queries];
        // The times array and the corner list exist before this reading, and the closing one is
        // taken before sorting and formatting, so the difference covers the loop alone.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int complete = 0, cornerTotal = 0;
        long expanded = 0;
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = mesh.FindPath(starts[i], ends[i], corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Searches that don't complete still count in the timings and means; only the printed
            // total tells them apart.
            if (status == PathStatus.Complete) complete++;
            expanded += mesh.LastExpanded;
            cornerTotal += corners.Count;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Harness.Report($"path across 128 x 128, {complete}/{Queries} complete, median", Harness.Percentile(times, 0.5), "us");
        // The goal hangs on the label Run passes in, so renaming "rooms" there would silently
        // switch it to the looser figure.
        Harness.Report("path across 128 x 128, p99", Harness.Percentile(times, 0.99), "us", name == "rooms" ? "<= 10" : "<= 20");
        Harness.Report("path across 128 x 128, worst", times[^1], "us");
        Harness.Report("corners per path (mean)", cornerTotal / (double)Queries, "");
        Harness.Report("jump points expanded per search (mean)", expanded / (double)Queries, "");
        Harness.Report("bytes allocated over all searches", allocated, "B", "0");

        // The search alone, without pulling the path straight.
        {
            for (int i = 0; i < Queries; i++)
            {
                // Points are turned into cell indices before the clock starts, which keeps that
                // lookup out of the timing.
                var (ax, az) = mesh.CellOf(starts[i]);
                var (bx, bz) = mesh.CellOf(ends[i]);
                int a = mesh.Index(ax, az), b = mesh.Index(bx, bz);
                long t0 = Stopwatch.GetTimestamp();
                mesh.CellPath(a, b, out _);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(times);
            Harness.Report("the cells of the path alone (not pulled straight), median", Harness.Percentile(times, 0.5), "us");
            Harness.Report("the cells of the path alone, p99", Harness.Percentile(times, 0.99), "us");
        }

        // The same queries through plain A* (the reference the tests compare with), on a sample.
        {
            const int Sample = 200;
            long cells = 0;
            // A single clock spans the whole sample, cell lookups included, so this yields a mean
            // and no percentiles.
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Sample; i++)
            {
                var (ax, az) = mesh.CellOf(starts[i]);
                var (bx, bz) = mesh.CellOf(ends[i]);
                mesh.Search(mesh.Index(ax, az), mesh.Index(bx, bz));
                cells += mesh.LastExpanded;
            }
            Harness.Report($"plain A* on the same queries, mean ({cells / Sample} cells expanded)", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Sample, "us");
        }

        // No path: into the sealed room. Its areas are known from the build, so the search goes to the
        // nearest reachable cell at once.
        long partialCorners = 0;
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = mesh.FindPath(starts[i], sealedPoint, corners);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Another status would mean the room isn't closed and the timings describe a different
            // case, so the run stops.
            if (status != PathStatus.Partial) throw new InvalidOperationException("The sealed room was reached.");
            partialCorners += corners.Count;
        }
        Array.Sort(times);
        Harness.Report("unreachable destination (partial path), median", Harness.Percentile(times, 0.5), "us");
        Harness.Report("unreachable destination (partial path), p99", Harness.Percentile(times, 0.99), "us", "<= 200");

        // The same search without that knowledge: the mesh's own search, then the jump search alone, which opens the
        // whole reachable area before it gives up.
        var (sx, sz) = mesh.CellOf(starts[0]);
        var (tx, tz) = mesh.CellOf(sealedPoint);
        int s = mesh.Index(sx, sz), t = mesh.Index(tx, tz);
        const int Rounds = 200;
        var exhaustive = new double[Rounds];
        var jumpOnly = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bool found = mesh.CellPath(s, t, out _);
            exhaustive[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            t0 = Stopwatch.GetTimestamp();
            // The |= keeps a success from either search, so one check after both timings covers
            // the two.
            found |= mesh.JumpSearch(s, t);
            jumpOnly[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (found) throw new InvalidOperationException("The sealed room was reached.");
        }
        Array.Sort(exhaustive);
        Array.Sort(jumpOnly);
        Harness.Report($"no path, without the areas: {(mesh.HasClusterLayer ? "portal layer" : "jump search")}, p99", Harness.Percentile(exhaustive, 0.99), "us", "<= 100");
        // The counter still holds the last JumpSearch here. Another search placed between the loop
        // and this report would change the printed count.
        Harness.Report($"no path, jump search alone ({mesh.LastExpanded} jump points), p99", Harness.Percentile(jumpOnly, 0.99), "us");
        long ta = Stopwatch.GetTimestamp();
        for (int i = 0; i < 20; i++) mesh.Search(s, t);
        Harness.Report($"plain A* exhausting the area ({mesh.WalkableCount} walkable cells), mean", Stopwatch.GetElapsedTime(ta).TotalMicroseconds / 20, "us");
    }

    /// <summary>
    /// Draws cells until one is walkable, with maxX included and z from 1 to 126. The strip must
    /// hold at least one walkable cell, or the loop never ends. Rejected draws also advance rnd, so
    /// changing a grid shifts the later query points.
    /// </summary>
    private static Vector3 Walkable(NavigationMesh mesh, Random rnd, int minX, int maxX)
    {
        while (true)
        {
            int x = rnd.Next(minX, maxX + 1), z = rnd.Next(1, Size - 1);
            if (mesh.IsWalkable(x, z)) return mesh.CellCenter(x, z);
        }
    }
}
