/*
 * Checks how a NavigationMesh is built from a text plan, a bool grid or a world's colliders, and
 * what FindPath, IsWalkable and NearestWalkable answer on it. The plan tests go through Plan,
 * which gives each character one unit and takes the clearance radius as an argument; the last line
 * of text lies at z 0 to 1. FindPath returns a status and fills the caller's list with corners.
 * The expected positions follow from where the walls stand, moved by the radius.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Navigation;

public class NavigationMeshTests
{
    private static bool Floor(char c) => c != '#';

    private static NavigationMesh Plan(float radius, params string[] lines) =>
        NavigationMesh.FromFloorPlan(lines, Floor, Vector3.Zero, 1f, radius);

    [Fact]
    public void Open_floor_gives_a_straight_path_of_two_corners()
    {
        var mesh = Plan(0.3f, "#######", "#.....#", "#.....#", "#.....#", "#######");
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, mesh.FindPath(new Vector3(1.5f, 0, 1.5f), new Vector3(5.5f, 0, 3.5f), corners));
        // Both asked points stand in the list exactly, with no corner between them.
        Assert.Equal(new[] { new Vector3(1.5f, 0, 1.5f), new Vector3(5.5f, 0, 3.5f) }, corners);
    }

    [Fact]
    public void Path_round_a_wall_turns_at_its_end_and_every_leg_stays_on_the_mesh()
    {
        // The cup's sides fill z 2 to 5 at x 2 to 3 and x 6 to 7, and its bottom z 2 to 3, so the
        // straight way down is shut.
        var mesh = Plan(0.3f,
            "#########",
            "#.......#",
            "#.#...#.#",
            "#.#...#.#",
            "#.#####.#",
            "#.......#",
            "#########");
        var corners = new List<Vector3>();
        var from = new Vector3(4.5f, 0, 3.5f); // inside the cup
        var to = new Vector3(4.5f, 0, 1.5f);   // under its bottom, outside
        Assert.Equal(PathStatus.Complete, mesh.FindPath(from, to, corners));
        // Start and goal, plus at least one turn at the rim and one at the outer foot of the cup.
        Assert.True(corners.Count >= 4, $"only {corners.Count} corners");
        for (int i = 0; i + 1 < corners.Count; i++) Assert.True(mesh.HasLineOfSight(corners[i], corners[i + 1]));
        Assert.True(corners.Max(c => c.Z) > 4.5f); // out over the cup's rim first
    }

    [Theory]
    [InlineData(0.45f, PathStatus.Complete)]
    [InlineData(0.55f, PathStatus.Partial)]
    public void Walls_keep_their_clearance_so_a_narrow_gap_closes_for_a_wide_agent(float radius, PathStatus expected)
    {
        // Two rooms joined by a gap one plan cell wide.
        var mesh = Plan(radius,
            "#######",
            "#..#..#",
            "#.....#",
            "#..#..#",
            "#######");
        var corners = new List<Vector3>();
        // The gap is 1 unit wide: 0.45 taken off both sides leaves 0.1 to pass, while 0.55 would
        // need 1.1.
        Assert.Equal(expected, mesh.FindPath(new Vector3(1.5f, 0, 2.5f), new Vector3(5.5f, 0, 2.5f), corners));
    }

    [Fact]
    public void Cells_next_to_walls_are_taken_off_by_the_radius()
    {
        var mesh = Plan(0.3f, "####", "#..#", "####");
        Assert.False(mesh.IsWalkable(new Vector3(1.1f, 0, 1.5f))); // 0.1 from the wall
        // This point shares its plan character with x 1.1 above, so the mesh's cells must be finer
        // than the plan's.
        Assert.True(mesh.IsWalkable(new Vector3(1.5f, 0, 1.5f)));
        Assert.False(mesh.IsWalkable(new Vector3(0.5f, 0, 1.5f)));
        // Outside the grid the answer is false, not an exception.
        Assert.False(mesh.IsWalkable(new Vector3(-3f, 0, 1.5f)));
    }

    [Fact]
    public void Destination_inside_a_wall_or_off_the_mesh_gives_a_partial_path_to_the_nearest_reachable_cell()
    {
        var mesh = Plan(0.3f, "######", "#....#", "######");
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Partial, mesh.FindPath(new Vector3(1.5f, 0, 1.5f), new Vector3(20f, 0, 1.5f), corners));
        // The room ends at x 5 and the radius takes off 0.3, so 4.7 is the farthest x. The range
        // below it leaves room for the cell size.
        Assert.InRange(corners[^1].X, 4.5f, 4.7f);
        Assert.Equal(PathStatus.Partial, mesh.FindPath(new Vector3(1.5f, 0, 1.5f), new Vector3(3f, 0, 0.2f), corners));
        // The lower wall ends at z 1, which makes 1.3 the lowest z in the same way.
        Assert.InRange(corners[^1].Z, 1.3f, 1.5f);
    }

    [Fact]
    public void Start_off_the_mesh_starts_from_the_nearest_walkable_cell()
    {
        var mesh = Plan(0.3f, "######", "#....#", "######");
        var corners = new List<Vector3>();
        // Moving the start on to the mesh does not lower the status to Partial; corners[0] is then
        // the moved point, not the asked one.
        Assert.Equal(PathStatus.Complete, mesh.FindPath(new Vector3(-5f, 0, 1.5f), new Vector3(4f, 0, 1.5f), corners));
        Assert.True(mesh.IsWalkable(corners[0]));
    }

    [Fact]
    public void Mesh_with_no_walkable_cell_gives_no_path()
    {
        var mesh = Plan(0.3f, "###", "###");
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Invalid, mesh.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
        Assert.False(mesh.NearestWalkable(Vector3.Zero, out _));
    }

    [Fact]
    public void Nearest_walkable_cell_is_found_from_inside_a_wall()
    {
        // The first index is x and the second z, so the one open cell is (1,2), with its centre at
        // (1.5, 2.5).
        var mesh = NavigationMesh.FromGrid(new bool[,] { { false, false, false }, { false, false, true }, { false, false, false } }, Vector3.Zero, 1f, 0f);
        Assert.True(mesh.NearestWalkable(new Vector3(0.2f, 0, 0.2f), out var p));
        Assert.Equal(new Vector3(1.5f, 0, 2.5f), p);
    }

    [Fact]
    public void Grid_from_colliders_blocks_solid_walls_but_not_triggers_or_doors()
    {
        using var host = new HeadlessHost(new SceneList().Add("t", w =>
        {
            // Solid, and under the whole grid with its top at y 0: a floor must not block the
            // cells above it.
            Box(w, "floor", new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10), false, false);
            Box(w, "wall", new Vector3(2.5f, 1, 5), new Vector3(1, 2, 10), false, false);
            Box(w, "zone", new Vector3(5.5f, 1, 5), new Vector3(1, 2, 10), true, false);
            Box(w, "door", new Vector3(7.5f, 1, 5), new Vector3(1, 2, 10), false, true);
        }));
        var mesh = MeshFromColliders.Build(host.World, Vector3.Zero, 10, 10, 1f, 0f);
        // Cells are one unit wide, so a box's x range names its cell: the wall covers 2 to 3, the
        // trigger 5 to 6 and the door 7 to 8.
        Assert.False(mesh.IsWalkable(2, 5));
        Assert.True(mesh.IsWalkable(1, 5));
        Assert.True(mesh.IsWalkable(3, 5)); // the wall's face on the cell border does not block the next cell
        Assert.True(mesh.IsWalkable(5, 5));
        Assert.True(mesh.IsWalkable(7, 5));
    }

    private static void Box(World w, string name, Vector3 at, Vector3 size, bool trigger, bool door)
    {
        var o = w.CreateObject(name);
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        // The kinematic body is what sets the door apart from the wall, which has the same size
        // but no body.
        if (door) o.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
    }
}
