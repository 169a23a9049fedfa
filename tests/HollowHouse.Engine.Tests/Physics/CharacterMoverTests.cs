/*
 * Drives a CharacterMover through headless physics scenes and checks where it comes to rest
 * against floors, walls, steps and ramps. The scene is built in a lambda handed to Run, and the
 * local walker variable gets its value there, so it can be read only once that lambda has run. On
 * every fixed step TestWalker adds gravity to its wanted velocity and calls Move; the tests let
 * enough simulated time pass and then read position, flags or velocity. Expected stopping points
 * are a wall's face minus Radius, with a few centimetres of slack.
 */
using System.Numerics;
using HollowHouse.Engine.Physics;
using static HollowHouse.Engine.Tests.Physics.PhysicsScene;

namespace HollowHouse.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Radius = 0.4f;

    private static TestWalker Walker(World w, Vector3 at, Vector3 wanted)
    {
        var o = w.CreateObject("walker");
        o.Placement.Position = at;
        // A centre at 0.9 with a height of 1.8 makes the body reach from 0 to 1.8 above the
        // object, so Position.Y is the height of the feet and can be compared with a surface
        // directly.
        o.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0, 0.9f, 0); m.Radius = Radius; m.Height = 1.8f; m.StepOffset = 0.3f; });
        // Added after the mover, because TestWalker.OnCreate looks the mover up on the same
        // object.
        return o.AddComponent<TestWalker>(t => t.Wanted = wanted);
    }

    /// <summary>
    /// The slab is 1 m thick and centred at y = -0.5, which puts its top at y = 0.
    /// </summary>
    private static void Floor(World w) => Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Fact]
    public void Falls_onto_the_floor_and_stands_there_grounded()
    {
        TestWalker walker = null!;
        using var host = Run(w => { Floor(w); walker = Walker(w, new Vector3(0, 2, 0), Vector3.Zero); });
        // Falling 2 m takes about 0.64 s, so the remaining time checks that the walker also stays
        // down.
        host.StepSeconds(1.5f);
        Assert.True(walker.Mover.IsGrounded);
        Assert.InRange(walker.Object.Placement.Position.Y, 0f, 0.03f);
        // TestWalker keeps pushing down at 1 m/s while grounded, so even the last move has to meet
        // the floor.
        Assert.True((walker.LastFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void Walked_into_a_corner_stops_at_both_walls()
    {
        // Walls at x = 5 and z = 5 (inner faces), walked into diagonally.
        TestWalker walker = null!;
        using var host = Run(w =>
        {
            Floor(w);
            Box(w, "wallX", new Vector3(5.5f, 1, 0), new Vector3(1, 2, 20));
            Box(w, "wallZ", new Vector3(0, 1, 5.5f), new Vector3(20, 2, 1));
            walker = Walker(w, Vector3.Zero, new Vector3(3, 0, 3));
        });
        host.StepSeconds(4f);
        var p = walker.Object.Placement.Position;
        // The centre stops one radius short of the face, 5 - 0.4 = 4.6, so 4.55 to 4.601 passes.
        // At 3 m/s on each axis that takes about 1.5 s of the 4.
        Assert.InRange(p.X, 5f - Radius - 0.05f, 5f - Radius + 1e-3f);
        Assert.InRange(p.Z, 5f - Radius - 0.05f, 5f - Radius + 1e-3f);
        Assert.True((walker.LastFlags & CollisionFlags.Sides) != 0);
        // The walker still asks for about 4.2 m/s here, so Velocity has to tell what the move
        // achieved, not what was wanted.
        Assert.InRange(walker.Mover.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void Walked_against_a_wall_at_an_angle_slides_along_it()
    {
        TestWalker walker = null!;
        using var host = Run(w =>
        {
            Floor(w);
            Box(w, "wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 30));
            walker = Walker(w, Vector3.Zero, new Vector3(3, 0, 1));
        });
        host.StepSeconds(3f);
        var p = walker.Object.Placement.Position;
        Assert.InRange(p.X, 2f - Radius - 0.05f, 2f - Radius + 1e-3f); // held at the wall
        // 1 m/s along z for 3 s gives 3 m if the wall takes nothing from that part of the motion.
        Assert.InRange(p.Z, 2.5f, 3.2f); // but kept going along it
        Assert.InRange(walker.Mover.Velocity.Z, 0.9f, 1.1f);
    }

    [Fact]
    public void Never_passes_through_a_thin_wall_however_fast()
    {
        TestWalker walker = null!;
        using var host = Run(w =>
        {
            Floor(w);
            // The sheet is 2 cm thick, while 200 m/s covers 2 m in a hundredth of a second, so
            // testing only the end position of a move would miss it.
            Box(w, "sheet", new Vector3(3, 1, 0), new Vector3(0.02f, 2, 10));
            walker = Walker(w, Vector3.Zero, new Vector3(200, 0, 0));
        });
        host.StepSeconds(1f);
        Assert.True(walker.Object.Placement.Position.X < 3f - Radius + 1e-3f);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.34f, false)]
    [InlineData(0.6f, false)]
    public void Climbs_a_step_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        TestWalker walker = null!;
        using var host = Run(w =>
        {
            Floor(w);
            // Half the height as centre puts the step's foot on the floor. It spans x = 3 to 7,
            // and 3 s at 2 m/s ends at x = 6, still on top.
            Box(w, "step", new Vector3(5, stepHeight / 2, 0), new Vector3(4, stepHeight, 10));
            walker = Walker(w, Vector3.Zero, new Vector3(2, 0, 0));
        });
        host.StepSeconds(3f);
        var p = walker.Object.Placement.Position;
        if (climbs)
        {
            Assert.True(p.X > 3.5f, $"stopped at x = {p.X}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.03f);
            Assert.True(walker.Mover.IsGrounded);
        }
        else
        {
            Assert.InRange(p.X, 3f - Radius - 0.05f, 3f - Radius + 0.01f);
            Assert.InRange(p.Y, -0.01f, 0.03f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_its_limit_only(float degrees, bool walksUp)
    {
        TestWalker walker = null!;
        using var host = Run(w =>
        {
            Floor(w);
            // A ramp rising along +x from x = 2.
            var ramp = w.CreateObject("ramp");
            float len = 10f;
            float rad = degrees * MathF.PI / 180f;
            // The centre lies half the length up the slope from (2, 0), lowered by the half
            // thickness times the cosine. The top face therefore starts at floor height, and no
            // lip at the foot can stop the walker in place of the angle.
            ramp.Placement.Position = new Vector3(2 + MathF.Cos(rad) * len / 2, MathF.Sin(rad) * len / 2 - 0.25f * MathF.Cos(rad), 0);
            ramp.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
            ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(len, 0.5f, 10));
            walker = Walker(w, Vector3.Zero, new Vector3(2, 0, 0));
        });
        host.StepSeconds(4f);
        float y = walker.Object.Placement.Position.Y;
        // Walker sets no slope limit, so the mover's default has to lie between the two angles. At
        // 30° a height of 1.5 m needs only about 2.6 m of ground along the ramp.
        if (walksUp) Assert.True(y > 1.5f, $"only reached y = {y}");
        else Assert.True(y < 0.4f, $"climbed to y = {y}");
    }

    [Fact]
    public void Switched_off_mover_does_not_move()
    {
        TestWalker walker = null!;
        using var host = Run(w => { Floor(w); walker = Walker(w, Vector3.Zero, Vector3.Zero); });
        host.Step(2);
        walker.Mover.Enabled = false;
        // Wanted is zero, so this direct call is the only thing that could change x.
        Assert.Equal(CollisionFlags.None, walker.Mover.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, walker.Object.Placement.Position.X);
    }

    [Fact]
    public void Displacement_that_is_not_a_number_is_refused_with_a_log_line()
    {
        TestWalker walker = null!;
        using var host = Run(w => { Floor(w); walker = Walker(w, Vector3.Zero, Vector3.Zero); });
        host.Step(2);
        var before = walker.Object.Placement.Position;
        walker.Mover.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(before, walker.Object.Placement.Position);
        Assert.Contains(host.Log.RecentTexts(), l => l.Contains("not a number"));
    }
}
