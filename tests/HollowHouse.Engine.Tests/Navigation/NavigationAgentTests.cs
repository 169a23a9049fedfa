/*
 * Drives a NavigationAgent through small floor plans in a headless host and checks its path, its
 * motion and its halt. Scene builds a world with a mesh made from text and puts an agent at a
 * start point; a test then sets a destination, steps frames of 1/60 s and reads the agent's state
 * and position. InPlanWall tests positions against the text itself, independently of the mesh. The
 * last test builds its own host, with no mesh.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    // An L: up the left leg, then right along the top; the wall block fills the inside of the L.
    private static readonly string[] LCorridor =
    {
        "##########",
        "#........#",
        "#........#",
        "#..#######",
        "#..#",
        "#..#",
        "#..#",
        "####",
    };

    private static HeadlessHost Scene(string[] plan, Vector3 start, out NavigationAgent agent, Action<NavigationAgent>? setup = null)
    {
        // A lambda cannot capture an out parameter, so the agent goes through this local. It is
        // set by the time the host's constructor returns, as the scene is built in there.
        NavigationAgent a = null!;
        var host = new HeadlessHost(new SceneList().Add("t", w =>
        {
            w.System<NavigationWorld>().Mesh = NavigationMesh.FromFloorPlan(plan, c => c != '#', Vector3.Zero, 1f, 0.3f);
            var enemy = w.CreateObject("enemy");
            enemy.Placement.Position = start;
            // setup runs after the defaults, so a test can override them.
            a = enemy.AddComponent<NavigationAgent>(x => { x.Speed = 3f; x.Acceleration = 10f; x.AngularSpeed = 360f; setup?.Invoke(x); });
        }));
        agent = a;
        return host;
    }

    private static bool InPlanWall(string[] plan, Vector3 p)
    {
        // The last line of a plan is z 0 to 1, so rows count down as z goes up: in LCorridor z 6.5
        // gives 8 - 1 - 6 = row 1, in the top leg. Lines differ in length, and a point past a
        // line's end counts as wall.
        int col = (int)MathF.Floor(p.X), row = plan.Length - 1 - (int)MathF.Floor(p.Z);
        if (row < 0 || row >= plan.Length || col < 0 || col >= plan[row].Length) return true;
        return plan[row][col] == '#';
    }

    [Fact]
    public void Agent_walks_an_L_corridor_round_the_wall_and_stops_within_its_stopping_distance()
    {
        using var host = Scene(LCorridor, new Vector3(1.5f, 0, 1.5f), out var agent, a => a.StoppingDistance = 0.5f);
        var mesh = host.World.System<NavigationWorld>().Mesh!;
        var goal = new Vector3(8.5f, 0, 6.5f);
        agent.Destination = goal;
        // No frame has run yet: setting the destination searches at once.
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);

        float closest = float.MaxValue;
        // Ends on arrival or after 10 s; the HasArrived check after the loop tells the two apart.
        for (int frame = 0; frame < 600 && !agent.HasArrived; frame++)
        {
            host.Step();
            var p = agent.Object.Placement.Position;
            Assert.False(InPlanWall(LCorridor, p), $"inside a wall at {p}");
            Assert.True(mesh.IsWalkable(p), $"off the mesh at {p}");
            closest = MathF.Min(closest, Vector3.Distance(p, goal));
        }
        Assert.True(agent.HasArrived);
        float d = Vector3.Distance(agent.Object.Placement.Position, goal);
        Assert.InRange(d, 0.4f, 0.5f + 1e-3f);
        // Half a second more must not let the agent creep on towards the goal.
        host.Step(30);
        Assert.Equal(d, Vector3.Distance(agent.Object.Placement.Position, goal), 4);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_sent_into_a_sealed_room_stops_at_the_nearest_reachable_point()
    {
        string[] plan =
        {
            "#########",
            "#...#...#",
            "#...#...#",
            "#...#...#",
            "#########",
        };
        using var host = Scene(plan, new Vector3(1.5f, 0, 2.5f), out var agent);
        agent.Destination = new Vector3(6.5f, 0, 2.5f);
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        // The end of a partial path counts as an arrival too. The dividing wall begins at x 4, and
        // 0.3 of clearance puts the last walkable point near 3.7.
        host.StepUntil(() => agent.HasArrived, 600, "agent stops");
        var p = agent.Object.Placement.Position;
        // The nearest walkable point of its own room is against the dividing wall, level with the destination.
        Assert.InRange(p.X, 3.3f, 3.7f);
        Assert.InRange(p.Z, 2.2f, 2.8f);
    }

    [Fact]
    public void Destination_moving_a_little_every_frame_does_not_search_every_frame()
    {
        using var host = Scene(LCorridor, new Vector3(1.5f, 0, 1.5f), out var agent);
        var target = new Vector3(5f, 0, 6.5f);
        for (int frame = 0; frame < 120; frame++)
        {
            target.X = 5f + frame * 0.025f; // 1.5 m/s sideways
            agent.Destination = target;
            host.Step();
        }
        Assert.InRange(agent.SearchCount, 1, 6);
        // The last target is at x 7.975; saving searches must not leave the agent at an older one.
        host.StepUntil(() => agent.HasArrived, 600, "agent arrives");
        Assert.True(Vector3.Distance(agent.Object.Placement.Position, target) < 0.05f);
    }

    [Fact]
    public void Agent_turns_to_face_its_motion_and_stands_still_under_time_scale_zero()
    {
        using var host = Scene(LCorridor, new Vector3(1.5f, 0, 7.5f - 0.5f), out var agent);
        agent.Object.Placement.Position = new Vector3(1.5f, 0, 6.5f);
        agent.Destination = new Vector3(8.5f, 0, 6.5f);
        host.Step(40);
        // Above 0.95 means within about 18 degrees of +X.
        Assert.True(Vector3.Dot(agent.Object.Placement.Forward, Vector3.UnitX) > 0.95f);
        // In 40 frames at 3 units a second the agent has gone at most 2 of its 7 units, so the
        // standstill comes from the time scale and not from arriving.
        host.World.Time.TimeScale = 0f;
        var p = agent.Object.Placement.Position;
        host.Step(10);
        Assert.Equal(p, agent.Object.Placement.Position);
    }

    [Fact]
    public void Agent_speeds_up_no_faster_than_its_acceleration_and_keeps_to_its_speed()
    {
        using var host = Scene(LCorridor, new Vector3(1.5f, 0, 6.5f), out var agent, a => { a.Acceleration = 3f; a.Speed = 2f; });
        agent.Destination = new Vector3(8.5f, 0, 6.5f);
        host.Step(6); // 0.1 s
        Assert.InRange(agent.Velocity.Length(), 0.25f, 0.31f);
        // Full speed takes 2 / 3 s. After 1.1 s the agent has covered about 1.5 of 7 units, so it
        // is not yet near its goal.
        host.Step(60);
        Assert.InRange(agent.Velocity.Length(), 1.99f, 2.001f);
    }

    [Fact]
    public void Agent_without_a_mesh_logs_once_and_stays()
    {
        NavigationAgent agent = null!;
        using var host = new HeadlessHost(new SceneList().Add("t", w => agent = w.CreateObject("e").AddComponent<NavigationAgent>()));
        Assert.False(agent.SetDestination(Vector3.One));
        // A second call and five frames must add no further log line.
        agent.SetDestination(Vector3.One);
        host.Step(5);
        Assert.Single(host.Log.RecentTexts(), l => l.Contains("no navigation mesh"));
        Assert.Equal(Vector3.Zero, agent.Object.Placement.Position);
    }
}
