/*
 * Builds the house's furniture, enemies, lamps, key and lantern one test at a time in a bare scene
 * and checks the parts that result: their names, extents, glow and movement. Each test passes Host
 * a callback that builds the model, often keeping it in a captured local, which is set by the time
 * Host returns. Static checks fold the boxes from Drawn together with Union, while checks of
 * movement step the host and record extremes over many frames.
 */
using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Tests.House;

public class HouseModelTests
{
    /// <summary>
    /// Makes the callback the only scene of a headless host with a fixed frame of 0.02 s, so 50
    /// steps are one second. The tests' frame counts rest on that figure. The caller owns the host
    /// and disposes it.
    /// </summary>
    private static HeadlessHost Host(SceneBuilder build)
    {
        var list = new SceneList();
        list.Add("Models", build);
        return new HeadlessHost(list, new HeadlessOptions { FrameTime = 0.02f });
    }

    /// <summary>
    /// World box of one part, its position plus and minus half its size. The part must have a
    /// MeshRenderer. Rotation does not enter, so a turned part gets the box it would have unturned.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Drawn(SceneObject part)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        var s = part.Placement.LossyScale;
        // Cylinders and capsules are 2 m tall at scale 1 and the other shapes 1 m, so their half
        // height is the whole Y scale: a cylinder scaled (0.2, 0.5, 0.2) has half extents (0.1,
        // 0.5, 0.1).
        var half = r.Shape switch
        {
            MeshShape.Cylinder or MeshShape.Capsule => new Vector3(s.X * 0.5f, s.Y, s.Z * 0.5f),
            _ => s * 0.5f,
        };
        var c = part.Placement.Position;
        return (c - half, c + half);
    }

    /// <summary>
    /// Smallest box around both. The tests start from an inverted box, Min at MaxValue and Max at
    /// MinValue, which any real box replaces entirely on the first union.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Union((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        (Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    [Theory]
    [InlineData('T')]
    [InlineData('c')]
    [InlineData('b')]
    [InlineData('s')]
    [InlineData('k')]
    [InlineData('w')]
    [InlineData('u')]
    [InlineData('g')]
    public void A_piece_of_furniture_stands_in_its_cell_and_is_solid_where_it_is_drawn(char kind)
    {
        SceneObject? piece = null;
        // The piece stands at the middle of column 3, row 2, so its cell runs from 3 to 4 in X and
        // from 2 to 3 in Z, the limits asserted below.
        using var host = Host(w => piece = Furniture.Build(w.CreateObject("Room"), kind, new Vector3(3.5f, 0f, 2.5f), 0f, seed: 4));
        host.Step();
        var drawn = (Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue));
        var solid = drawn;
        var renderers = new List<MeshRenderer>();
        piece!.GetComponentsInChildren(renderers);
        foreach (var r in renderers) drawn = Union(drawn, Drawn(r.Object));
        var colliders = new List<BoxCollider>();
        piece.GetComponentsInChildren(colliders);
        Assert.NotEmpty(colliders);
        foreach (var c in colliders)
        {
            // Size and scale give the world half extents, and TransformPoint carries the
            // collider's own centre offset along. As in Drawn, rotation does not widen the box.
            var half = c.Size * c.Object.Placement.LossyScale * 0.5f;
            var at = c.Object.Placement.TransformPoint(c.Center);
            solid = Union(solid, (at - half, at + half));
        }
        // Inside its 1 m cell, on the floor, and the colliders cover what is drawn to within 3 cm.
        const float e = 1e-4f;
        Assert.True(drawn.Min.X >= 3f - e && drawn.Max.X <= 4f + e && drawn.Min.Z >= 2f - e && drawn.Max.Z <= 3f + e, $"{kind} leaves its cell: {drawn}");
        // The lowest part may hang up to 5 cm above the floor but sink no more than 1 mm into it.
        Assert.InRange(drawn.Min.Y, -0.001f, 0.05f);
        // The distance runs between corners, so errors on the axes add up: 2 cm off on two axes is
        // 2.8 cm and passes, 2 cm on all three is 3.5 cm and fails.
        Assert.True(Vector3.Distance(drawn.Min, solid.Min) < 0.03f && Vector3.Distance(drawn.Max, solid.Max) < 0.03f,
            $"{kind}: drawn {drawn}, solid {solid}");
        // And the physics knows it: a ray down over the piece's middle stops on it, not on the floor.
        var physics = host.World.System<PhysicsWorld>();
        // From 3 m up a ray of 5 m would also reach floor level, so a hit alone proves little. The
        // height of the hit, above 0.3 m, tells the piece from the floor.
        var over = new Vector3((drawn.Min.X + drawn.Max.X) * 0.5f, 3f, (drawn.Min.Z + drawn.Max.Z) * 0.5f);
        Assert.True(physics.Raycast(over, -Vector3.UnitY, 5f, out var hit), $"{kind}: the ray found nothing");
        Assert.True(hit.Point.Y > 0.3f, $"{kind}: hit at {hit.Point}");
    }

    [Fact]
    public void Furniture_turns_its_back_to_the_nearest_wall()
    {
        var plan = FloorPlan.Parse("room", "\n#####\n#c..#\n#...#\n#####");
        // These cells lie in corners, so the cases also settle ties: north wins over west at (1,
        // 1), west over south at (1, 2), and east over south at (3, 2), where 270 means facing
        // west.
        Assert.Equal(180f, Furniture.FacingAt(plan, 1, 1)); // wall north: faces south
        Assert.Equal(90f, Furniture.FacingAt(plan, 1, 2)); // wall west: faces east
        Assert.Equal(270f, Furniture.FacingAt(plan, 3, 2));
        SceneObject? chair = null;
        using var host = Host(w => chair = Furniture.Build(w.CreateObject("Room"), 'c', new Vector3(1.5f, 0f, 1.5f), 90f));
        host.Step();
        // A chair facing east has its back on its west side.
        var back = chair!.FindChild("Back")!;
        // The chair's middle is at X 1.5, so its back must sit more than 0.2 m to the west of it.
        Assert.True(back.Placement.Position.X < 1.3f, $"{back.Placement.Position}");
    }

    [Theory]
    [InlineData(EnemyKind.Chaser)]
    [InlineData(EnemyKind.Attacker)]
    public void The_enemy_is_a_figure_that_walks_and_attacks(EnemyKind kind)
    {
        AnimationPlayer? anim = null;
        using var host = Host(w => anim = EnemyFigure.Build(w.CreateObject("Enemy"), kind));
        var enemy = host.Find("Enemy")!;
        // Looked up by full path, so moving or renaming a joint in the hierarchy fails here, and
        // the limbs used further down are known to exist.
        foreach (var part in new[] { "Figure/Hips/Torso/Head", "Figure/Hips/Torso/ArmL", "Figure/Hips/Torso/ArmR", "Figure/Hips/LegL", "Figure/Hips/LegR" })
            Assert.NotNull(enemy.FindChild(part));
        var renderers = new List<MeshRenderer>();
        enemy.GetComponentsInChildren(renderers);
        float top = 0f;
        foreach (var r in renderers) top = MathF.Max(top, Drawn(r.Object).Max.Y);
        Assert.InRange(top, 1.6f, 2f);

        // The walk plays by itself and swings the legs against each other.
        host.Step();
        Assert.True(anim!.IsPlaying(EnemyFigure.WalkClip));
        var legL = enemy.FindChild("Figure/Hips/LegL")!;
        var swings = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            swings.Add(Placement.ToEuler(legL.Placement.LocalRotation).X);
        }
        Assert.True(swings.Max() - Normalised(swings).Min() > 20f, "the leg does not swing");

        // The attack is one clip that ends, throwing the hands up above the shoulders on the way.
        Assert.True(anim.CrossFade(EnemyFigure.AttackClip, 0.1f));
        // The hand is measured against the arm's own pivot at the shoulder, so a rise or dip of
        // the whole body does not count as raising the hand.
        var armL = enemy.FindChild("Figure/Hips/Torso/ArmL")!;
        var hand = armL.FindChild("Hand")!;
        float highest = float.MinValue;
        // The condition does two jobs: it records the hand's height on each frame and ends the
        // stepping when the clip stops. The limit of 200 frames is 4 s.
        int frames = host.StepUntil(() =>
        {
            highest = MathF.Max(highest, hand.Placement.Position.Y - armL.Placement.Position.Y);
            return !anim.IsPlaying(EnemyFigure.AttackClip);
        }, 200);
        // Frames are turned back into seconds, with some leeway for the fade and for counting
        // whole frames: a clip of 1 s may take from 0.95 to 1.1 s.
        Assert.InRange(frames * 0.02f, EnemyFigure.Attack(kind).Length - 0.05f, EnemyFigure.Attack(kind).Length + 0.1f);
        Assert.True(highest > 0.2f, $"the hand only rose to {highest} m from the shoulder");
        // Asking twice for the same kind must give the same clip object, not an equal copy.
        Assert.Same(EnemyFigure.Walk(kind), EnemyFigure.Walk(kind));
    }

    /// <summary>
    /// Brings angles above 180 down by a full turn, so 350 becomes -10 while 180 stays. The result
    /// is a new list and the argument is left unchanged.
    /// </summary>
    private static List<float> Normalised(List<float> angles) => angles.ConvertAll(a => a > 180f ? a - 360f : a);

    [Fact]
    public void A_flickering_lamp_goes_dark_now_and_then_and_a_swinging_one_moves_its_light()
    {
        using var host = Host(w =>
        {
            var room = w.CreateObject("Room");
            // The lamps are renamed so that Find can tell them apart, and stand 3 m from each
            // other along X.
            Lamps.Build(room, new Vector3(1.5f, 2.6f, 1.5f), LampKind.Flickering, seed: 3).Name = "Flickering";
            Lamps.Build(room, new Vector3(4.5f, 2.6f, 1.5f), LampKind.Swinging, seed: 3).Name = "Swinging";
            Lamps.Build(room, new Vector3(7.5f, 2.6f, 1.5f), LampKind.Steady).Name = "Steady";
        });
        var flicker = host.Find("Flickering")!.GetComponent<LampFlicker>()!;
        var swingingBulb = host.Find("Swinging")!.FindChild("Pivot/Bulb")!;
        var steadyLight = host.Find("Steady")!.FindChild("Pivot/Bulb")!.GetComponent<Light>()!;
        int darkFrames = 0;
        float leftmost = float.MaxValue, rightmost = float.MinValue;
        // A thousand frames are 20 s, long enough for rare dark spells to turn up. The swing is
        // read along Z, whatever the variables' names suggest.
        for (int i = 0; i < 1000; i++)
        {
            host.Step();
            if (flicker.IsDark) darkFrames++;
            leftmost = MathF.Min(leftmost, swingingBulb.Placement.Position.Z);
            rightmost = MathF.Max(rightmost, swingingBulb.Placement.Position.Z);
        }
        // Dark for 0.2 to 6 s out of the 20: at least once in a while, yet lit for 70% of the time
        // or more.
        Assert.InRange(darkFrames, 10, 300);
        Assert.True(rightmost - leftmost > 0.2f, $"the swinging bulb moved {rightmost - leftmost} m");
        // Compared exactly and after all the stepping, so the steady lamp may not drift at all.
        Assert.Equal(0.9f, steadyLight.Intensity);
        Assert.Null(host.Find("Steady")!.GetComponent<LampFlicker>());
    }

    [Fact]
    public void A_key_is_a_bow_a_shaft_and_teeth()
    {
        SceneObject? key = null;
        using var host = Host(w => key = KeyModel.Build(w.CreateObject("Room"), new Vector3(1f, 0.3f, 1f), 2));
        var names = new List<string>();
        foreach (var c in key!.Children) names.Add(c.Name);
        // The bow is put together from four parts that share one name, hence a count and not a
        // lookup.
        Assert.Equal(4, names.Count(n => n == "Bow"));
        Assert.Contains("Shaft", names);
        Assert.Equal(2, names.Count(n => n == "Tooth"));
        var renderers = new List<MeshRenderer>();
        key.GetComponentsInChildren(renderers);
        var span = (Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue));
        foreach (var r in renderers) span = Union(span, Drawn(r.Object));
        // The key lies along X: the span of all its parts there must match KeyModel.Length to
        // within 1 cm, so teeth or bow may not stick out past the ends.
        Assert.InRange(span.Max.X - span.Min.X, KeyModel.Length - 0.01f, KeyModel.Length + 0.01f);
        Assert.True(span.Max.Y - span.Min.Y < 0.15f);
    }

    [Fact]
    public void The_lantern_is_a_frame_of_posts_with_glass_a_flame_and_a_handle()
    {
        SceneObject? lantern = null;
        using var host = Host(w => lantern = LanternModel.Build(w.CreateObject("Stand"), new Vector3(0f, 1f, 0f)));
        var parts = new List<MeshRenderer>();
        lantern!.GetComponentsInChildren(parts);
        // Counts only parts that carry a renderer, so an empty object of the same name would not
        // be included.
        int Count(string name) => parts.Count(r => r.Object.Name == name);
        Assert.Equal((4, 4, 4), (Count("Post"), Count("Glass"), Count("Flame")));
        Assert.True(Count("Handle") >= 5 && Count("Roof") >= 1 && Count("Base") == 1);
        var span = (Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue));
        foreach (var r in parts) span = Union(span, Drawn(r.Object));
        // It stands on its base and is about a hand and a half wide.
        Assert.Equal(1f, span.Min.Y, 0.01f);
        Assert.InRange(span.Max.Y - span.Min.Y, 0.35f, 0.55f);
        Assert.InRange(span.Max.X - span.Min.X, 0.18f, 0.3f);
        // The flame glows brighter than the glass, the frame hardly at all; each flame shows outside its pane.
        float Glow(string name) => parts.First(r => r.Object.Name == name).Material.Emission.G;
        // Brightness is judged by the green channel of the emission alone.
        Assert.True(Glow("Flame") > Glow("Glass") && Glow("Glass") > 3f * Glow("Post"));
        foreach (var flame in parts.Where(r => r.Object.Name == "Flame"))
        {
            // Each flame sits off the centre along X or Z, and the larger of the two offsets tells
            // how far out it is. With a width of 0.2 m it would have to be more than 0.099 m.
            var at = flame.Object.Placement.LocalPosition;
            Assert.True(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > LanternModel.Width * 0.5f - 0.001f, $"a flame inside the glass at {at}");
        }

        // Its flame wavers a little and never goes out.
        var light = lantern.FindChild(LanternModel.LightName)!.GetComponent<Light>()!;
        float weakest = float.MaxValue, strongest = 0f;
        // Over these 2 s the spread must reach 0.02, which proves the light moves, but stay within
        // 0.2.
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            weakest = MathF.Min(weakest, light.Intensity);
            strongest = MathF.Max(strongest, light.Intensity);
        }
        Assert.InRange(strongest - weakest, 0.02f, 0.2f);
        Assert.True(weakest > 0.6f, $"the flame dipped to {weakest}");
    }

    [Theory]
    [InlineData(EnemyKind.Chaser)]
    [InlineData(EnemyKind.Attacker)]
    public void The_enemys_eyes_glow_deep_in_sockets_under_a_brow(EnemyKind kind)
    {
        using var host = Host(w => EnemyFigure.Build(w.CreateObject("Enemy"), kind));
        var head = host.Find("Enemy")!.FindChild("Figure/Hips/Torso/Head")!;
        SceneObject[] Named(string name) => head.Children.Where(c => c.Name == name).ToArray();
        var eyes = Named("Eye");
        var sockets = Named("Socket");
        // Single also checks the count: no brow, or a second one, throws here.
        var brow = Named("Brow").Single();
        Assert.Equal((2, 2, 1), (eyes.Length, sockets.Length, Named("Jaw").Length));
        // Forward is +Z, so a part's front is its centre plus half its depth. The eyes and sockets
        // are measured in the same way, all in the head's own space.
        float browFront = brow.Placement.LocalPosition.Z + brow.Placement.LocalScale.Z * 0.5f;
        for (int i = 0; i < 2; i++)
        {
            var eye = eyes[i].Placement;
            // Each eye is paired with the socket nearest in X, so the test does not depend on the
            // order in which the head's children were created.
            var socket = sockets.OrderBy(s => MathF.Abs(s.Placement.LocalPosition.X - eye.LocalPosition.X)).First().Placement;
            float eyeFront = eye.LocalPosition.Z + eye.LocalScale.Z * 0.5f, socketFront = socket.LocalPosition.Z + socket.LocalScale.Z * 0.5f;
            // Seen in the socket (just out of its dark) and set back behind the brow; smaller than its socket.
            Assert.InRange(eyeFront - socketFront, 0f, 0.01f);
            // With a socket front at 0.100 the eye's front may lie from 0.100 to 0.110, and the
            // brow must reach more than 0.005 beyond the eye.
            Assert.True(eyeFront < browFront - 0.005f, $"the eye's front {eyeFront} is not behind the brow's {browFront}");
            Assert.True(eye.LocalScale.X < socket.LocalScale.X * 0.7f);
            Assert.True(eye.LocalPosition.Y < brow.Placement.LocalPosition.Y);
            Assert.True(eyes[i].GetComponent<MeshRenderer>()!.Material.Emission.R > 0.5f);
        }
    }
}
