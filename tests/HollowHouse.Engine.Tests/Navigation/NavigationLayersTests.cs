/*
 * Checks path finding and agent movement over two stacked floors joined by stairs. TwoFloors
 * builds the layered map both tests share. One test queries it directly, comparing the corners of
 * a path with the parallel list of layers; the other puts the map into a headless world and steps
 * an agent up a stair and back. The world needs its navigation set before the agent is given a
 * destination.
 */
using System.Numerics;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Navigation;

public class NavigationLayersTests
{
    // Two floors of one long room, 3 m apart; two stairs join them, one at each end, the west one nearer the start.
    private static readonly string[] Floor =
    {
        "################",
        "#..............#",
        "#..............#",
        "################",
    };

    /// <summary>
    /// With eastStairOnly the way up starts at the far end, so an agent from the west must first
    /// walk the length of the room.
    /// </summary>
    private static NavigationLayers TwoFloors(bool eastStairOnly = false)
    {
        var below = NavigationMesh.FromFloorPlan(Floor, c => c != '#', Vector3.Zero, 1f, 0.2f, 2);
        var above = NavigationMesh.FromFloorPlan(Floor, c => c != '#', new Vector3(0f, 3f, 0f), 1f, 0.2f, 2);
        // Each stair rises 3 m over 2 m of floor towards the middle of the room: x 3 to 5 here, 13
        // to 11 for the east one.
        var west = new NavigationLink(0, new Vector3(2.5f, 0f, 1.5f), new Vector3(3f, 0f, 1.5f), new Vector3(5f, 3f, 1.5f), 1, new Vector3(5.5f, 3f, 1.5f));
        var east = new NavigationLink(0, new Vector3(13.5f, 0f, 2.5f), new Vector3(13f, 0f, 2.5f), new Vector3(11f, 3f, 2.5f), 1, new Vector3(10.5f, 3f, 2.5f));
        return new NavigationLayers([below, above], eastStairOnly ? [east] : [west, east]);
    }

    [Fact]
    public void A_path_to_the_floor_above_goes_by_the_nearer_stair_and_a_path_on_one_floor_stays_on_it()
    {
        var layers = TwoFloors();
        var corners = new List<Vector3>();
        var onLayer = new List<int>();
        // The last point is halfway up the west stair, 1.5 m from both floors; the tie goes to the
        // lower layer.
        Assert.Equal((0, 1, 0), (layers.LayerAt(new Vector3(2f, 0f, 2f)), layers.LayerAt(new Vector3(2f, 3f, 2f)), layers.LayerAt(new Vector3(4f, 1.5f, 1.5f))));
        Assert.True(layers.AreConnected(new Vector3(1.5f, 0f, 1.5f), new Vector3(14.5f, 3f, 1.5f)));

        // By the west stair this is about 7.7 m (1.6 + 3.6 + 2.5), by the east one about 18.7 m.
        Assert.Equal(PathStatus.Complete, layers.FindPath(new Vector3(1.5f, 0f, 2f), new Vector3(7.5f, 3f, 2f), corners, onLayer));
        Assert.Equal(corners.Count, onLayer.Count);
        int first = onLayer.IndexOf(NavigationLayers.OnLink);
        Assert.Equal(new Vector3(3f, 0f, 1.5f), corners[first]);
        Assert.Equal((0, 1), (onLayer[0], onLayer[^1]));
        Assert.Equal(new Vector3(7.5f, 3f, 2f), corners[^1]);

        // From the east end the east stair is nearer.
        layers.FindPath(new Vector3(14.5f, 0f, 2f), new Vector3(7.5f, 3f, 2f), corners, onLayer);
        // The lists are reused, so FindPath must replace their contents: a west corner left over
        // would be found first.
        Assert.Equal(new Vector3(13f, 0f, 2.5f), corners[onLayer.IndexOf(NavigationLayers.OnLink)]);

        layers.FindPath(new Vector3(1.5f, 3f, 2f), new Vector3(14.5f, 3f, 2f), corners, onLayer);
        Assert.DoesNotContain(NavigationLayers.OnLink, onLayer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_follows_its_destination_up_the_stairs_and_stands_on_the_floor_above(bool eastStairOnly)
    {
        NavigationAgent agent = null!;
        using var host = new HeadlessHost(new SceneList().Add("t", w =>
        {
            var ways = TwoFloors(eastStairOnly);
            w.System<NavigationWorld>().Layers = ways;
            // Mesh is the same instance as layer 0, the floor the agent starts on.
            w.System<NavigationWorld>().Mesh = ways.Layers[0];
            var enemy = w.CreateObject("enemy");
            enemy.Placement.Position = new Vector3(1.5f, 0f, 2f);
            agent = enemy.AddComponent<NavigationAgent>(a => { a.Speed = 3f; a.Acceleration = 10f; a.AngularSpeed = 360f; });
        }));
        var goal = new Vector3(7.5f, 3f, 2f);
        agent.Destination = goal;
        float highest = 0f;
        bool climbed = false;
        for (int frame = 0; frame < 900; frame++)
        {
            host.Step();
            var p = agent.Object.Placement.Position;
            if (agent.HasArrived) break;
            // Set again every frame, as the chaser does.
            agent.Destination = goal;
            Assert.InRange(p.Y, -1e-3f, 3f + 1e-3f);
            // Never rising faster than the stair: no jump from floor to floor.
            Assert.True(p.Y - highest < 0.2f || climbed, $"jumped to {p} from {highest}");
            // Set after the check above, so the first frame on the link still has to keep the 0.2
            // m limit.
            climbed |= agent.IsOnLink;
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(agent.HasArrived, $"stopped at {agent.Object.Placement.Position}, layer {agent.Layer}, on link {agent.IsOnLink}, left {agent.RemainingDistance}, corners {string.Join(" ", agent.Corners)}");
        Assert.True(climbed);
        Assert.Equal(1, agent.Layer);
        Assert.True(Vector3.Distance(agent.Object.Placement.Position, goal) < 0.1f, $"at {agent.Object.Placement.Position}");
        // And back down again to where it started.
        var back = new Vector3(1.5f, 0f, 2f);
        agent.Destination = back;
        host.StepUntil(() => agent.HasArrived, 900, "the way back down");
        // An arrival left over from the climb would end the wait at once; the layer and distance
        // checks would then fail.
        Assert.Equal(0, agent.Layer);
        Assert.True(Vector3.Distance(agent.Object.Placement.Position, back) < 0.1f);
    }
}
