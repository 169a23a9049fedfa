/*
 * Checks PhysicsWorld.Raycast: the nearest hit, the reach, triggers, layers, and colliders that
 * move or are switched off. Room builds the scene most tests share, with a caster at the origin,
 * boxes and a trigger zone along +Z and a ball along +X; the last test builds its own. The queries
 * run straight after the build, without a step. Each test owns the host it receives and disposes
 * it.
 */
using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using static HollowHouse.Engine.Tests.Physics.PhysicsScene;

namespace HollowHouse.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A lambda cannot assign an out parameter, so the caster passes through a local that the build
    /// callback has filled by the time Run returns. The faces towards the origin lie at z = 2
    /// (zone), z = 4 (near) and z = 19 (far), and the ball's surface at x = 9.
    /// </summary>
    private static HollowHouse.Engine.Testing.HeadlessHost Room(out SceneObject caster)
    {
        SceneObject c = null!;
        var host = Run(w =>
        {
            c = w.CreateObject("caster");
            c.AddComponent<CapsuleCollider>();
            Box(w, "near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            Box(w, "far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
            Box(w, "zone", new Vector3(0, 0, 2.5f), new Vector3(1, 1, 1), trigger: true);
            var ball = w.CreateObject("ball");
            ball.Placement.Position = new Vector3(10, 0, 0);
            ball.Layer = 3;
            ball.AddComponent<SphereCollider>(s => s.Radius = 1f);
        });
        caster = c;
        return host;
    }

    [Fact]
    public void Ray_gives_the_first_solid_hit_with_distance_point_and_normal()
    {
        using var host = Room(out var caster);
        var physics = host.World.System<PhysicsWorld>();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit, ignore: caster));
        Assert.Equal("near", hit.Object.Name);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The face of near is at z = 4, so one centimetre either way decides.
    /// </summary>
    [Theory]
    [InlineData(3.99f, false)]
    [InlineData(4.01f, true)]
    public void Ray_reaches_only_as_far_as_its_length(float length, bool hits)
    {
        using var host = Room(out var caster);
        Assert.Equal(hits, host.World.System<PhysicsWorld>().Raycast(Vector3.Zero, Vector3.UnitZ, length, out _, ignore: caster));
    }

    [Fact]
    public void Triggers_are_passed_through_unless_asked_for()
    {
        using var host = Room(out var caster);
        var physics = host.World.System<PhysicsWorld>();
        physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var solid, ignore: caster);
        physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var any, ignore: caster, triggers: TriggerHits.Hit);
        Assert.Equal("near", solid.Object.Name);
        Assert.Equal("zone", any.Object.Name);
        Assert.Equal(2f, any.Distance, 4);
    }

    [Fact]
    public void Caster_is_hit_from_inside_never_and_layers_filter()
    {
        using var host = Room(out _);
        var physics = host.World.System<PhysicsWorld>();
        // From inside the caster's own capsule the ray leaves it without a hit.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out var hit));
        Assert.Equal("ball", hit.Object.Name);
        Assert.Equal(9f, hit.Distance, 3);
        // The mask has each bit set except bit 3, the ball's layer, and beyond the caster's own
        // capsule nothing else lies along +X.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _, layerMask: ~(1 << 3)));
    }

    [Fact]
    public void Ray_follows_a_moved_collider_and_skips_a_switched_off_one()
    {
        using var host = Room(out var caster);
        var physics = host.World.System<PhysicsWorld>();
        var near = host.Find("near")!;
        // No step follows the move, so the query itself has to see the new placement: the near
        // face is now at 8 - 1 = 7.
        near.Placement.Position = new Vector3(0, 0, 8);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit, ignore: caster));
        Assert.Equal(7f, hit.Distance, 4);
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out hit, ignore: caster));
        Assert.Equal("far", hit.Object.Name);
    }

    [Fact]
    public void Ray_across_many_cells_meets_a_far_capsule_at_an_angle()
    {
        using var host = Run(w =>
        {
            var post = w.CreateObject("post");
            post.Placement.Position = new Vector3(30, 0, 40);
            post.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; });
        });
        var dir = Vector3.Normalize(new Vector3(30, 0, 40));
        Assert.True(host.World.System<PhysicsWorld>().Raycast(Vector3.Zero, dir, 1000f, out var hit));
        // The post's axis is sqrt(30² + 40²) = 50 away, and the ray meets its round side one
        // radius earlier.
        Assert.Equal(49.5f, hit.Distance, 3);
        Assert.False(host.World.System<PhysicsWorld>().Raycast(Vector3.Zero, -dir, 1000f, out _));
    }
}
