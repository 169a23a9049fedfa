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
        if (kind == 1)
            for (int x = 3; x < width; x += 4 + rnd.Next(4))
            {
                int gap = rnd.Next(depth);
                for (int z = 0; z < depth; z++) g[x, z] = Math.Abs(z - gap) <= rnd.Next(2) ? true : g[x, z] && rnd.NextDouble() < 0.1;
            }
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
                float referenceCost = mesh.LastCost;
                bool found = mesh.JumpSearch(s, t);
                Assert.Equal(reference, found);
                Assert.Equal(reference, mesh.AreConnected(mesh.CellCenter(sx, sz), mesh.CellCenter(tx, tz)));
                if (!found) continue;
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
                if (status == PathStatus.Complete) Assert.Equal(to, corners[^1]);
                else Assert.True(mesh.IsWalkable(corners[^1]));
                for (int i = 0; i + 1 < corners.Count; i++)
                    Assert.True(mesh.HasLineOfSight(corners[i], corners[i + 1]), $"leg {i} of {corners.Count} out of sight");
            }
        }
    }
}
