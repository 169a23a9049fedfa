using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Kit;

/// <summary>The body fits the house: the head, the camera and the held flashlight stay in the walkable space.</summary>
public class HeadRoomTests
{
    /// <summary>The camera's own room: a sphere a little wider than the near plane's corners.</summary>
    private const float CameraRadius = 0.06f;

    private static HeadlessHost Launch(bool underLevelRoot = false)
    {
        var scenes = underLevelRoot ? new SceneList().Add("Level Arrangement", UnderLevelRoot) : WalkThroughScene.AddTo(new SceneList());
        var host = new HeadlessHost(scenes, new HeadlessOptions { FrameTime = 1f / 60f });
        host.Step();
        return host;
    }

    /// <summary>
    /// The walk-through's rooms held as the gameplay scene holds a level: the house and the player's rig both under the
    /// level's root, so the top of the player's hierarchy is the level's and the walls are not the player's own.
    /// </summary>
    private static void UnderLevelRoot(World world)
    {
        var level = world.CreateObject("Level 1");
        WalkThroughScene.BuildHouse(world, level);
        var controls = GameplayTouchLayout.Build(world);
        var rig = FirstPersonRig.Build(world, WalkThroughScene.Start, 0f, controls.Input);
        rig.Main.SetParent(level, keepWorldPlacement: false);
    }

    /// <summary>Puts the player's feet at (x, z) of the walk-through, facing <paramref name="yaw"/>, and lets the camera settle.</summary>
    private static void Place(HeadlessHost host, float x, float z, float yaw)
    {
        var player = host.Find(FirstPersonRig.PlayerName)!;
        var walker = host.Find<FirstPersonWalker>()!;
        player.Placement.Position = new Vector3(x, walker.eyeHeight + 0.02f, z);
        host.Find<FirstPersonLook>()!.yaw = yaw;
        host.Step(30);
    }

    private static List<Collider> Solids(World world, Vector3 at, float radius, SceneObject player)
    {
        var found = new List<Collider>();
        world.System<PhysicsWorld>().OverlapSphere(at, radius, found);
        found.RemoveAll(c => HeadRoom.IsUnder(c.Object, player.Parent!));
        return found;
    }

    private static void ShelfAbove(HeadlessHost host, float heightAboveFeet)
    {
        var feet = host.Find(FirstPersonRig.PlayerName)!.Placement.Position.Y - host.Find<FirstPersonWalker>()!.eyeHeight;
        var p = host.Find(FirstPersonRig.PlayerName)!.Placement.Position;
        var shelf = host.World.CreateObject("Low Ceiling");
        shelf.Placement.Position = new Vector3(p.X, feet + heightAboveFeet + 0.1f, p.Z);
        shelf.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 0.2f, 3f));
    }

    // Places in the hall: feet x, z and the heading; the buttons held; a low ceiling over the head, if any; whether a
    // wall is there to stop the lean (then the lean must come out shorter than asked).
    [Theory]
    [InlineData("lean left into the west wall", -2.69f, 1.5f, 0f, "Lean Left", 0f, true)]
    [InlineData("lean left into the west wall, under a level's root", -2.69f, 1.5f, 0f, "Lean Left", 0f, true, true)]
    [InlineData("lean right into the east wall, walking along it", 2.69f, 2f, 0f, "Lean Right,Forward", 0f, true)]
    [InlineData("lean into the north-west corner, walking into it", -2.6f, 5.6f, -45f, "Lean Left,Forward,Left", 0f, true)]
    [InlineData("lean into the frame of the hall door, standing in it", 0.25f, 6f, 0f, "Lean Right", 0f, true)]
    [InlineData("crouch and lean under a low shelf by the wall", -2.69f, 1.5f, 0f, "Crouch,Lean Left", 1.45f, true)]
    [InlineData("jump again and again under a low ceiling", 0f, 3f, 0f, "Jump", 1.95f, false)]
    [InlineData("jump and lean against the south wall", 0f, 0.33f, 180f, "Jump,Lean Right", 0f, false)]
    [InlineData("prone and lean beside the cabinet", -2.0f, 3f, 0f, "Prone,Lean Left", 0f, true)]
    public void The_camera_never_enters_a_solid(string what, float x, float z, float yaw, string held, float ceiling, bool leanStopped,
        bool underLevelRoot = false)
    {
        using var host = Launch(underLevelRoot);
        Place(host, x, z, yaw);
        var player = host.Find(FirstPersonRig.PlayerName)!;
        var walker = host.Find<FirstPersonWalker>()!;
        var camera = Camera.MainOf(host.World)!;
        foreach (var button in held.Split(',')) host.Hold(button);
        // A shelf lower than the standing body comes once the body is down.
        if (ceiling > 0f && ceiling < walker.standHeight) host.Step(60);
        if (ceiling > 0f) ShelfAbove(host, ceiling);
        float highest = float.NegativeInfinity;
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            // Jumps again on landing, as a player hammering the key does.
            if (held.Contains("Jump") && walker.grounded) { host.Release("Jump").Step(); host.Hold("Jump"); }
            var at = camera.Placement.Position;
            highest = MathF.Max(highest, at.Y);
            var inside = Solids(host.World, at, CameraRadius, player);
            Assert.True(inside.Count == 0, $"{what}: frame {frame}, the camera at {at} is in {string.Join(", ", inside.Select(c => c.Object.Name))}");
        }
        if (leanStopped) Assert.True(MathF.Abs(walker.leanOffset) < walker.leanDistance - 0.05f, $"{what}: the lean was not held back ({walker.leanOffset})");
        if (ceiling > 0f && held.Contains("Jump")) Assert.True(highest < ceiling - CameraRadius, $"{what}: the eye rose to {highest}");
    }

    [Fact]
    public void In_the_open_a_full_lean_moves_the_head_its_whole_distance_and_rolls_the_view_a_few_degrees()
    {
        using var host = Launch();
        Place(host, 0f, 3f, 0f);
        var walker = host.Find<FirstPersonWalker>()!;
        var camera = Camera.MainOf(host.World)!;
        var body = host.Find(FirstPersonRig.PlayerName)!;
        host.Hold("Lean Right").Step(40);
        Assert.Equal(walker.leanDistance, walker.leanOffset, 0.001f);
        // Leaning right drops the view's right side: its up turns towards the body's right.
        float roll = MathF.Asin(Vector3.Dot(camera.Placement.Up, body.Placement.Right)) * 180f / MathF.PI;
        Assert.InRange(roll, 2f, 8f);
        host.Release("Lean Right").Hold("Lean Left").Step(60);
        roll = MathF.Asin(Vector3.Dot(camera.Placement.Up, body.Placement.Right)) * 180f / MathF.PI;
        Assert.InRange(roll, -8f, -2f);
        host.Release("Lean Left").Step(60);
        Assert.InRange(Vector3.Dot(camera.Placement.Up, body.Placement.Right), -0.001f, 0.001f);
    }

    [Fact]
    public void Prone_the_body_crawls_under_the_table_and_standing_it_is_stopped_by_the_top()
    {
        using var host = Launch();
        var body = host.Find(FirstPersonRig.PlayerName)!;
        var walker = host.Find<FirstPersonWalker>()!;
        var table = WalkThroughScene.TableAt;
        // Prone is lower than the table's clearance.
        Assert.True(walker.standHeight - walker.proneDrop < WalkThroughScene.TableClearance);

        Place(host, table.X, table.Z - 1.3f, 0f);
        host.Hold("Forward").Step(90);
        Assert.InRange(body.Placement.Position.Z, table.Z - 0.8f, table.Z - 0.6f); // standing: the top's edge stops the body
        host.Release("Forward");

        host.Hold("Prone").Step(40);
        float eyeY = body.Placement.Position.Y;
        host.Hold("Forward").Step(60 * 3);
        Assert.True(body.Placement.Position.Z > table.Z + 0.7f, $"the prone body is stuck at z {body.Placement.Position.Z}");
        Assert.Equal(eyeY, body.Placement.Position.Y, 0.02f); // under, not over
        Assert.Equal(table.X, body.Placement.Position.X, 0.05f);
    }

    // The levels hold the player under the level's root, the walk-through at the top.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Up_against_a_wall_the_flashlight_is_drawn_back_and_its_beam_meets_the_middle_of_the_view(bool underLevelRoot)
    {
        using var host = Launch(underLevelRoot);
        var aim = host.Find<FirstPersonAim>()!;
        var camera = Camera.MainOf(host.World)!;
        var player = host.Find(FirstPersonRig.PlayerName)!;
        Place(host, 0f, 3f, 0f);
        Assert.Equal(0f, aim.pullBack);

        // The hall's south wall, face at z 0.1: the body's radius keeps the eye about 0.3 m from it.
        Place(host, -1.5f, 0.45f, 180f);
        host.Hold("Forward").Step(60);
        Assert.True(aim.pullBack > 0.2f, $"pulled back by {aim.pullBack}");
        var beam = aim.beam!.Placement;
        Assert.Empty(Solids(host.World, beam.Position, aim.lensRadius * 0.9f, player));
        // Where the beam's axis meets the wall is where the middle of the view does, within a few centimetres.
        var physics = host.World.System<PhysicsWorld>();
        Assert.True(physics.Raycast(camera.Placement.Position, camera.Placement.Forward, 2f, out var view, ignore: player.Parent));
        Assert.True(physics.Raycast(beam.Position, beam.Forward, 2f, out var lit, ignore: player.Parent));
        Assert.InRange(Vector3.Distance(view.Point, lit.Point), 0f, 0.04f);
    }

    [Fact]
    public void The_aiming_mark_shows_what_use_does_while_the_view_rests_on_the_box_and_signs_a_use()
    {
        using var host = Launch();
        var fps = host.Find<FirstPersonPlayer>()!;
        var mark = host.Find<UseMark>()!;
        var look = host.Find<FirstPersonLook>()!;
        Place(host, 0f, 9.05f, 0f);
        host.Step(5);
        Assert.Null(fps.useTarget);
        Assert.False(mark.shown);

        // Down at the box on the table.
        var eye = Camera.MainOf(host.World)!.Placement.Position;
        var box = WalkThroughScene.PickupAt;
        look.pitch = MathF.Atan2(eye.Y - box.Y, box.Z - eye.Z) * 180f / MathF.PI;
        host.Step(2);
        Assert.Equal(WalkThroughScene.PickupName, fps.useTarget?.Name);
        Assert.True(mark.shown);
        Assert.Equal("Take", mark.shownPrompt);
        Assert.Contains("Take", host.World.Drawing.Texts());

        host.Tap("Use").Step(2);
        Assert.Equal(1, fps.useCount);
        host.Step(60);

        look.pitch = -30f; // up at the ceiling: nothing to use
        host.Step(2);
        Assert.Null(fps.useTarget);
        Assert.False(mark.shown);
        Assert.DoesNotContain("Take", host.World.Drawing.Texts());
        host.Tap("Use").Step(2);
        Assert.Equal(1, fps.useCount); // using the ceiling is no use
    }
}
