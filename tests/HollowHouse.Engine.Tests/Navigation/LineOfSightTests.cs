/*
 * Holds NavigationMesh.HasLineOfSight to three rules: a line on an open floor is clear, a line
 * called clear passes over no blocked cell, and a line through a cell's corner needs both
 * neighbours there open. Each test fills a bool grid indexed [x, z], turns it into a mesh with
 * zero clearance and asks about pairs of points. The random generators have fixed seeds, so a
 * failure comes back with the same floor and points.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;

namespace HollowHouse.Engine.Tests.Navigation;

/// <summary>The line of sight walks the cells by their indices, trusting the blocked border round the grid.</summary>
public class LineOfSightTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    [InlineData(13, 7)]
    [InlineData(40, 3)]
    public void On_an_open_floor_every_line_is_clear_also_along_its_edges(int width, int depth)
    {
        var open = new bool[width, depth];
        for (int x = 0; x < width; x++) for (int z = 0; z < depth; z++) open[x, z] = true;
        var mesh = NavigationMesh.FromGrid(open, new Vector3(-2f, 0f, 3f), 0.5f, 0f);
        var rnd = new Random(width * 100 + depth);
        // Points a hair inside the edges and in the far corners hug the border. (A line ending exactly on the outer
        // edge touches the cells beyond it and is refused.)
        float[] xs = { 0.001f, 0.25f, width * 0.5f - 0.001f, width * 0.25f };
        float[] zs = { 0.001f, 0.25f, depth * 0.5f - 0.001f, depth * 0.25f };
        var points = new List<Vector3>();
        foreach (float x in xs) foreach (float z in zs) points.Add(mesh.Origin + new Vector3(x, 0f, z));
        for (int i = 0; i < 40; i++)
            points.Add(mesh.Origin + new Vector3((float)rnd.NextDouble() * width * 0.5f * 0.9999f, 0f, (float)rnd.NextDouble() * depth * 0.5f * 0.9999f));
        // Tries each ordered pair of the 16 + 40 points, so lines run both ways and some have zero
        // length.
        foreach (var a in points)
            foreach (var b in points)
                Assert.True(mesh.HasLineOfSight(a, b), $"{a} to {b} on an open {width} x {depth} floor");
    }

    [Fact]
    public void A_clear_line_crosses_no_blocked_cell_and_one_across_a_wall_is_refused()
    {
        var rnd = new Random(31);
        int clear = 0, refused = 0;
        for (int floor = 0; floor < 20; floor++)
        {
            int width = rnd.Next(3, 30), depth = rnd.Next(3, 30);
            var g = new bool[width, depth];
            for (int x = 0; x < width; x++) for (int z = 0; z < depth; z++) g[x, z] = rnd.NextDouble() > 0.15;
            var mesh = NavigationMesh.FromGrid(g, Vector3.Zero, 1f, 0f);
            for (int q = 0; q < 200; q++)
            {
                var a = new Vector3((float)rnd.NextDouble() * width, 0f, (float)rnd.NextDouble() * depth);
                var b = new Vector3((float)rnd.NextDouble() * width, 0f, (float)rnd.NextDouble() * depth);
                bool crossesBlocked = false;
                // 401 samples on a line of at most about 41 units lie some 0.1 apart, so a clipped
                // corner can slip between them. For that reason a refused line with no blocked
                // sample is no failure, and counts in neither total.
                for (int i = 0; i <= 400 && !crossesBlocked; i++)
                    crossesBlocked = !mesh.IsWalkable(Vector3.Lerp(a, b, i / 400f));
                bool sight = mesh.HasLineOfSight(a, b);
                Assert.False(sight && crossesBlocked, $"floor {floor}: {a} to {b} is called clear over a blocked cell");
                if (sight) clear++;
                else if (crossesBlocked) refused++;
            }
        }
        // Guards against a test that passes because nearly all its lines fell on one side.
        Assert.True(clear > 200 && refused > 200, $"{clear} clear and {refused} refused lines");
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, true)]
    public void A_line_through_a_cells_corner_needs_both_sides_of_it_open(int blockedX, int blockedZ, bool clear)
    {
        var g = new bool[3, 3];
        for (int x = 0; x < 3; x++) for (int z = 0; z < 3; z++) g[x, z] = x != blockedX || z != blockedZ;
        var mesh = NavigationMesh.FromGrid(g, Vector3.Zero, 1f, 0f);
        // The line between the centres of cells (0,0) and (1,1) passes through the point (1,1),
        // which cells (1,0) and (0,1) also touch. Blocking either refuses it; cell (2,2) lies
        // beyond its end.
        Assert.Equal(clear, mesh.HasLineOfSight(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 0f, 1.5f)));
        Assert.Equal(clear, mesh.HasLineOfSight(new Vector3(1.5f, 0f, 1.5f), new Vector3(0.5f, 0f, 0.5f)));
    }
}
