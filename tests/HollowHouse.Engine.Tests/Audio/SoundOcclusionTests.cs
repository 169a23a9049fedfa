using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Audio;

/// <summary>
/// Two rooms and a storey above: the ear at (0, 1.6, 0) in the near room; a wall 1 m thick along z = 3..4 with an open
/// doorway (x −2.5..−1.5, lintel from 2.1 m) and a doorway shut by a thin leaf (x 1.5..2.5); a floor slab 0.1 m thick
/// at 2.9..3.0 m over the near room's back (z −8..1), the storey above. With its room map, the two doorways join the
/// near room to the far one.
/// </summary>
public class SoundOcclusionTests
{
    private static readonly SoundClip Steps = ClipMaker.Noise("steps", 0.4f, 0.5f, 0.6f);

    private static SceneObject Box(World w, string name, Vector3 centre, Vector3 size)
    {
        var o = w.CreateObject(name);
        o.Placement.Position = centre;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    private static HeadlessHost House(Vector3 source, float blend = 1f, bool play = true, bool rooms = false)
    {
        return TestWorld.Host(w =>
        {
            var ear = w.CreateObject("Main Camera");
            ear.Placement.Position = new Vector3(0f, 1.6f, 0f);
            ear.AddComponent<Camera>(c => c.IsMain = true);
            Box(w, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f));
            Box(w, "Wall West", new Vector3(-5.25f, 1.3f, 3.5f), new Vector3(5.5f, 2.6f, 1f));
            Box(w, "Lintel", new Vector3(-2f, 2.35f, 3.5f), new Vector3(1f, 0.5f, 1f));
            Box(w, "Wall Middle", new Vector3(0f, 1.3f, 3.5f), new Vector3(3f, 2.6f, 1f));
            Box(w, "Leaf", new Vector3(2f, 1.05f, 3.5f), new Vector3(0.96f, 2.1f, 0.08f));
            Box(w, "Wall East", new Vector3(5.25f, 1.3f, 3.5f), new Vector3(5.5f, 2.6f, 1f));
            Box(w, "Floor Above", new Vector3(0f, 2.95f, -3.5f), new Vector3(16f, 0.1f, 9f));
            if (rooms)
            {
                var map = new RoomMap();
                int near = map.AddRoom(new BoxBounds(new Vector3(-10f, 0f, -10f), new Vector3(10f, 2.6f, 3f)));
                int far = map.AddRoom(new BoxBounds(new Vector3(-10f, 0f, 4f), new Vector3(10f, 2.6f, 20f)));
                map.AddDoorway(near, far, new Vector3(-2.5f, 0f, 3.5f), Vector3.UnitX, new Vector3(0f, 2.1f, 0f));
                map.AddDoorway(near, far, new Vector3(1.5f, 0f, 3.5f), Vector3.UnitX, new Vector3(0f, 2.1f, 0f));
                w.CreateObject("Rooms").AddComponent<RoomPlan>(p => p.Map = map);
            }
            var figure = w.CreateObject("Figure");
            figure.Placement.Position = source;
            // A figure's own body (it moves) muffles nothing.
            figure.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            figure.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            figure.AddComponent<SoundSource>(s => { s.Clip = Steps; s.Loop = true; s.SpatialBlend = blend; s.PlayOnEnable = play; });
        });
    }

    private static SoundSource Source(HeadlessHost host) => host.Find("Figure")!.GetComponent<SoundSource>()!;

    [Theory]
    // where the figure stands (its feet), what is between, the least and the most of its sound stopped
    [InlineData(1f, 0f, 2f, "nothing: the same room", 0f, 0.01f)]
    [InlineData(-4f, 0f, 7f, "the open doorway", 0f, 0.01f)]
    [InlineData(0f, 0f, 7f, "the wall", 0.99f, 1f)]
    [InlineData(4f, 0f, 7f, "the shut door's leaf", 0.5f, 0.8f)]
    [InlineData(1f, 3f, -2f, "the floor of the storey above", 0.75f, 1f)]
    [InlineData(0f, 0f, 12f, "the wall, from further off", 0.99f, 1f)]
    public void What_stands_between_the_ear_and_the_steps_stops_its_share_of_them(float x, float y, float z, string between, float least, float most)
    {
        using var host = House(new Vector3(x, y, z));
        host.Step();
        float o = Source(host).Occlusion;
        Assert.True(o >= least && o <= most, $"Through {between}: {o:0.000}, not within {least}..{most}");
    }

    [Theory]
    // with the room map: the way through the open doorway, by how much it turns
    [InlineData(-4f, 0f, 7f, "in sight through the open doorway", 0f, 0.01f)]
    [InlineData(-6f, 0f, 6f, "round the corner past the open doorway (a turn of about 100°)", 0.7f, 0.85f)]
    [InlineData(0f, 0f, 7f, "the wall, the open doorway 2 m along it (about 70°)", 0.45f, 0.65f)]
    [InlineData(0f, 0f, 12f, "the wall, far off beyond the open doorway (about 50°)", 0.3f, 0.45f)]
    [InlineData(8f, 0f, 4.5f, "the wall, far round from the open doorway (about 120°)", 0.9f, 1f)]
    [InlineData(4f, 0f, 7f, "the shut door's leaf, the open doorway 6 m off", 0.5f, 0.8f)]
    [InlineData(1f, 3f, -2f, "the floor of the storey above, no doorway to it", 0.75f, 1f)]
    public void Round_the_edge_of_an_open_doorway_the_steps_are_heard_the_duller_the_more_the_way_turns(float x, float y, float z, string between, float least, float most)
    {
        using var host = House(new Vector3(x, y, z), rooms: true);
        host.Step();
        float o = Source(host).Occlusion;
        Assert.True(o >= least && o <= most, $"Through {between}: {o:0.000}, not within {least}..{most}");
    }

    [Fact]
    public void A_flat_source_and_one_not_sounding_are_never_muffled()
    {
        using var flat = House(new Vector3(0f, 0f, 7f), blend: 0f);
        flat.Step(3);
        Assert.Equal(0f, Source(flat).Occlusion);

        using var half = House(new Vector3(0f, 0f, 7f), blend: 0.5f);
        half.Step();
        Assert.InRange(Source(half).Occlusion, 0.49f, 0.5f);

        using var silent = House(new Vector3(0f, 0f, 7f), play: false);
        silent.Step(3);
        Assert.Equal(0f, Source(silent).Occlusion);
    }

    [Fact]
    public void The_door_opening_lets_the_steps_through_smoothly_and_a_new_step_takes_its_amount_at_once()
    {
        using var host = House(new Vector3(4f, 0f, 7f));
        host.Step();
        var source = Source(host);
        float shut = source.Occlusion;
        Assert.InRange(shut, 0.5f, 0.8f);

        // The leaf swings out of the way: its collider goes. Each frame of 0.02 s closes at most its share of the gap.
        host.Find("Leaf")!.GetComponent<BoxCollider>()!.Enabled = false;
        float step = 1f - MathF.Exp(-0.02f / SoundOcclusion.SmoothingSeconds);
        float last = shut;
        for (int frame = 0; frame < 10; frame++)
        {
            host.Step();
            float now = source.Occlusion;
            Assert.True(now < last, $"Frame {frame}: {now:0.0000} after {last:0.0000}: not falling");
            Assert.True(last - now <= last * step + 1e-4f, $"Frame {frame}: fell {last - now:0.0000} from {last:0.0000}, more than a smooth step");
            last = now;
        }
        Assert.True(last > 0.1f, $"Gone too fast: {last:0.000} after 0.2 s");
        host.StepSeconds(1f);
        Assert.True(source.Occlusion < 0.01f, $"Still {source.Occlusion:0.000} a second after the door opened");

        // Shut again, then a new walk begins behind it: its first frame is already muffled.
        host.Find("Leaf")!.GetComponent<BoxCollider>()!.Enabled = true;
        source.Stop();
        host.Step(5);
        source.Play();
        host.Step();
        Assert.Equal(shut, source.Occlusion, 3);
    }

    [Fact]
    public void Following_a_walk_behind_the_wall_allocates_nothing()
    {
        using var host = House(new Vector3(-4f, 0f, 7f), rooms: true);
        var figure = host.Find("Figure")!;
        host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            figure.Placement.Position = new Vector3(-4f + frame * 0.05f, 0f, 7f);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // From in sight through the doorway to behind the wall, heard round the doorway's edge.
        Assert.True(Source(host).Occlusion is > 0.5f and < 0.9f, $"Behind the wall at the end of the walk: {Source(host).Occlusion:0.000}");
    }

    [Theory]
    // amount, level of the clear clip, level of its muffled twin
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.3375f, 0.3375f)]
    [InlineData(1f, 0f, SpatialSound.OccludedGain)]
    [InlineData(3f, 0f, SpatialSound.OccludedGain)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Occlusion_cross_fades_the_clear_clip_into_its_muffled_twin_and_turns_both_down(float o, float clear, float muffled)
    {
        var (c, m) = SpatialSound.Occluded(o);
        Assert.Equal(clear, c, 4);
        Assert.Equal(muffled, m, 4);
    }

    [Fact]
    public void The_muffled_twin_keeps_the_low_end_in_step_and_loses_the_high()
    {
        var low = ClipMaker.Tone("low", 100f, 1f, 0.5f);
        var high = ClipMaker.Tone("high", 4000f, 1f, 0.5f);
        var dullLow = low.Muffled;
        // In step: the twin of a low tone matches it sample for sample within a few per cent of its level.
        double diff = 0, energy = 0;
        for (int i = 2000; i < low.Samples.Length - 2000; i++)
        {
            diff += Math.Pow(low.Samples[i] - dullLow.Samples[i], 2);
            energy += Math.Pow(low.Samples[i], 2);
        }
        Assert.True(diff / energy < 0.05, $"The low tone's twin is off by {Math.Sqrt(diff / energy):0.000} of its level");
        Assert.True(high.Muffled.Peak < 0.05f * high.Peak, $"A 4 kHz tone keeps {high.Muffled.Peak / high.Peak:0.000} of its peak");
        Assert.Same(dullLow, low.Muffled);
        Assert.Equal(low.Samples.Length, dullLow.Samples.Length);
    }
}
