/*
 * Holds the mesh's other searches to its plain Search, whose cost is the reference. Floor and
 * House make random grids from a seeded generator, so runs repeat. One test compares JumpSearch,
 * another compares CellPath on meshes built with a cluster layer and walks the cells it returns,
 * and a third checks the corners FindPath gives for arbitrary points. The tests that compare costs
 * also count their comparisons, so they cannot pass on floors where hardly any pair is joined.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;

namespace HollowHouse.Engine.Tests.Navigation;

/// <summary>The jump search held to plain A*: the same shortest walk on many random floors.</summary>
public class PathSearchTests
{
    /// <summary>Scattered blocks, long walls with gaps, or rooms with doorways, at a density.</summary>
    private static bool[,] Floor(Random rnd, int width, int depth, int kind, double density)
    {
        var g = new bool[width, depth];
        for (int x = 0; x < width; x++)
            for (int z = 0; z < depth; z++)
                g[x, z] = rnd.NextDouble() >= density;
        // Walls along z, 4 to 7 cells apart, laid over the scatter.
        if (kind == 1)
            for (int x = 3; x < width; x += 4 + rnd.Next(4))
            {
                int gap = rnd.Next(depth);
                // The cell at gap is open for sure, and each cell beside it in about half the
                // cases, as Next(2) is drawn anew per cell. Any other stays open only if it was
                // open before and wins a one in ten draw.
                for (int z = 0; z < depth; z++) g[x, z] = Math.Abs(z - gap) <= rnd.Next(2) ? true : g[x, z] && rnd.NextDouble() < 0.1;
            }
        // Walls stand on the multiples of 7 both ways. About 15 in 100 of their cells keep what
        // the scatter gave them, which makes the doorways.
        if (kind == 2)
            for (int x = 0; x < width; x++)
                for (int z = 0; z < depth; z++)
                    if ((x % 7 == 0 || z % 7 == 0) && rnd.NextDouble() > 0.15) g[x, z] = false;
        return g;
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(0, 0.1)]
    [InlineData(0, 0.25)]
    [InlineData(0, 0.4)]
    [InlineData(1, 0.05)]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.0)]
    [InlineData(2, 0.15)]
    public void Jump_search_finds_walks_as_short_as_plain_a_star(int kind, double density)
    {
        // Gives each case its own floors: kind 1 at density 0.2 has seed 1020.
        var rnd = new Random(1000 * kind + (int)(density * 100));
        int compared = 0;
        for (int floor = 0; floor < 40; floor++)
        {
            int width = rnd.Next(2, 48), depth = rnd.Next(2, 48);
            var mesh = NavigationMesh.FromGrid(Floor(rnd, width, depth, kind, density), Vector3.Zero, 1f, 0f);
            for (int q = 0; q < 30; q++)
            {
                int sx = rnd.Next(width), sz = rnd.Next(depth), tx = rnd.Next(width), tz = rnd.Next(depth);
                if (!mesh.IsWalkable(sx, sz) || !mesh.IsWalkable(tx, tz)) continue;
                int s = mesh.Index(sx, sz), t = mesh.Index(tx, tz);
                bool reference = mesh.Search(s, t);
                // Copied now, because JumpSearch overwrites LastCost.
                float referenceCost = mesh.LastCost;
                bool found = mesh.JumpSearch(s, t);
                Assert.Equal(reference, found);
                // AreConnected must agree with the search both where a way exists and where none
                // does.
                Assert.Equal(reference, mesh.AreConnected(mesh.CellCenter(sx, sz), mesh.CellCenter(tx, tz)));
                if (!found) continue;
                // Float sums added up in another order differ a little, so a thousandth of the
                // cost is allowed, and at least 0.001. That floor also covers start and target in
                // one cell, at cost 0.
                Assert.True(MathF.Abs(mesh.LastCost - referenceCost) <= 1e-3f * MathF.Max(1f, referenceCost),
                    $"floor {floor} ({width}x{depth}): ({sx},{sz}) to ({tx},{tz}) costs {mesh.LastCost}, A* {referenceCost}");
                compared++;
            }
        }
        Assert.True(compared > 100, $"only {compared} paths compared");
    }

    [Fact]
    public void Found_paths_keep_every_leg_in_sight_and_end_where_asked()
    {
        var rnd = new Random(77);
        var corners = new List<Vector3>();
        for (int floor = 0; floor < 30; floor++)
        {
            var mesh = NavigationMesh.FromGrid(Floor(rnd, 40, 40, floor % 3, 0.15), Vector3.Zero, 0.5f, 0f);
            for (int q = 0; q < 20; q++)
            {
                var from = new Vector3((float)rnd.NextDouble() * 20f, 0f, (float)rnd.NextDouble() * 20f);
                var to = new Vector3((float)rnd.NextDouble() * 20f, 0f, (float)rnd.NextDouble() * 20f);
                var status = mesh.FindPath(from, to, corners);
                if (status == PathStatus.Invalid) continue;
                // The asked points are arbitrary and may lie in blocked cells. Complete promises
                // the exact point asked for, Partial just a walkable end.
                if (status == PathStatus.Complete) Assert.Equal(to, corners[^1]);
                else Assert.True(mesh.IsWalkable(corners[^1]));
                // The list is reused for all queries, so FindPath must empty it first; otherwise a
                // leg would join two unrelated paths.
                for (int i = 0; i + 1 < corners.Count; i++)
                    Assert.True(mesh.HasLineOfSight(corners[i], corners[i + 1]), $"leg {i} of {corners.Count} out of sight");
            }
        }
    }

    /// <summary>Rooms of random sizes with doorways of one to three cells, a few pillars, and now and then a wall left whole.</summary>
    private static bool[,] House(Random rnd, int width, int depth)
    {
        var g = new bool[width, depth];
        for (int x = 0; x < width; x++)
            for (int z = 0; z < depth; z++)
                g[x, z] = true;
        // The order matters: walls first, then doors, or a wall would fill them again, and pillars
        // last, where one may also close a doorway.
        for (int x = rnd.Next(4, 14); x < width; x += rnd.Next(4, 20))
            for (int z = 0; z < depth; z++) g[x, z] = false;
        for (int z = rnd.Next(4, 14); z < depth; z += rnd.Next(4, 20))
            for (int x = 0; x < width; x++) g[x, z] = false;
        // A 40 x 40 floor gets 40 doors. They fall anywhere, so one on open floor changes nothing
        // and a wall can end up with none, which gives pairs that are not joined.
        for (int door = 0; door < width * depth / 40; door++)
        {
            int x = rnd.Next(width), z = rnd.Next(depth), size = rnd.Next(1, 4);
            bool along = rnd.Next(2) == 0;
            for (int k = 0; k < size; k++)
            {
                // Clamping keeps a door inside the grid but can shorten it: along x from 39 with
                // size 3 on width 40, it opens one cell.
                int cx = along ? Math.Min(x + k, width - 1) : x, cz = along ? z : Math.Min(z + k, depth - 1);
                g[cx, cz] = true;
            }
        }
        for (int i = 0; i < width * depth / 60; i++) g[rnd.Next(width), rnd.Next(depth)] = false;
        return g;
    }

    [Theory]
    [InlineData(1, 40, 40)]
    [InlineData(2, 64, 48)]
    [InlineData(3, 72, 60)]
    [InlineData(4, 33, 130)]
    public void Paths_through_the_clusters_portals_are_as_short_as_plain_a_star_and_step_from_cell_to_cell(int seed, int width, int depth)
    {
        var rnd = new Random(seed);
        int compared = 0, layered = 0;
        var corners = new List<Vector3>();
        for (int floor = 0; floor < 6; floor++)
        {
            var mesh = NavigationMesh.WithClusterLayer(House(rnd, width, depth), Vector3.Zero, 1f, 0f);
            // A mesh may come out without the layer, so the floors that have it are counted and at
            // least one is required at the end.
            if (mesh.HasClusterLayer) layered++;
            for (int q = 0; q < 400; q++)
            {
                int sx = rnd.Next(width), sz = rnd.Next(depth), tx = rnd.Next(width), tz = rnd.Next(depth);
                if (!mesh.IsWalkable(sx, sz) || !mesh.IsWalkable(tx, tz)) continue;
                int s = mesh.Index(sx, sz), t = mesh.Index(tx, tz);
                bool reference = mesh.Search(s, t);
                float referenceCost = mesh.LastCost;
                Assert.Equal(reference, mesh.CellPath(s, t, out int n));
                if (!reference) continue;
                Assert.True(MathF.Abs(mesh.LastCost - referenceCost) <= 1e-3f * MathF.Max(1f, referenceCost),
                    $"floor {floor}: ({sx},{sz}) to ({tx},{tz}) costs {mesh.LastCost}, A* {referenceCost}");

                // The cells go from s to t by allowed moves and add up to that cost (turning cells only from the jump search).
                var cells = mesh.LastCells(n);
                Assert.Equal(s, cells[0]);
                Assert.Equal(t, cells[^1]);
                float walked = 0f;
                for (int i = 1; i < cells.Length; i++)
                {
                    // Neighbours in the list may be many cells apart, as long as they share a row,
                    // a column or a diagonal.
                    int ax = mesh.XOf(cells[i - 1]), az = mesh.ZOf(cells[i - 1]), bx = mesh.XOf(cells[i]), bz = mesh.ZOf(cells[i]);
                    int dx = Math.Abs(bx - ax), dz = Math.Abs(bz - az);
                    Assert.True(dx == 0 || dz == 0 || dx == dz, $"cells {i - 1} and {i} are not on one line");
                    // For a diagonal leg this also shows that it cuts no blocked corner, since
                    // such a line needs the cells on both sides open.
                    Assert.True(mesh.HasLineOfSight(mesh.CellCenter(ax, az), mesh.CellCenter(bx, bz)), $"cells {i - 1} and {i} out of sight");
                    // From (2,3) to (5,6) adds 3 x Diagonal, and from (2,3) to (2,7) adds 4. A
                    // repeated cell would add 0.
                    walked += Math.Max(dx, dz) * (dx == dz ? NavigationMesh.Diagonal : 1f);
                }
                // LastCost could be right while the list of cells is wrong, so the walk itself
                // must add up to the reference too.
                Assert.True(MathF.Abs(walked - referenceCost) <= 1e-3f * MathF.Max(1f, referenceCost), $"the cells walk {walked}, A* {referenceCost}");

                var to = mesh.CellCenter(tx, tz);
                // Both ends are centres of walkable cells, so a pair that Search joins must come
                // out as Complete and end on that very point.
                Assert.Equal(PathStatus.Complete, mesh.FindPath(mesh.CellCenter(sx, sz), to, corners));
                Assert.Equal(to, corners[^1]);
                for (int i = 0; i + 1 < corners.Count; i++) Assert.True(mesh.HasLineOfSight(corners[i], corners[i + 1]), $"leg {i} out of sight");
                compared++;
            }
        }
        Assert.True(layered > 0, "no floor had the layer");
        Assert.True(compared > 100, $"only {compared} paths compared");
    }
}
