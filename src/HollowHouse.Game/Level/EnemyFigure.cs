using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// The figure that walks the house: a tall, thin body with a pale head and long arms, on an object whose
/// placement stands on the floor; its clips "Walk" (arms swinging, body bobbing) and "Attack" (arms raised and
/// clawing down), both looping.
/// </summary>
public static class EnemyFigure
{
    public const string WalkClip = "Walk", AttackClip = "Attack";
    public const float WalkLength = 0.9f, AttackLength = 1f;

    private static readonly Material Skin = new() { Colour = new Colour(0.55f, 0.52f, 0.48f), Emission = new Colour(0.04f, 0.035f, 0.03f) };
    private static readonly Material Rags = Material.Plain(new Colour(0.12f, 0.1f, 0.09f));
    private static readonly Material Eyes = new() { Colour = new Colour(0.9f, 0.2f, 0.1f), Emission = new Colour(0.7f, 0.12f, 0.05f) };

    /// <summary>Adds the body's parts under <paramref name="enemy"/> and its animation player with both clips.</summary>
    public static AnimationPlayer Dress(World world, SceneObject enemy)
    {
        // The body is a bare pivot, so that its parts keep their own sizes.
        var body = world.CreateObject("Body", enemy);
        body.Placement.LocalPosition = new Vector3(0f, 1.05f, 0f);
        Part(world, body, "Torso", Vector3.Zero, new Vector3(0.5f, 0.85f, 0.35f), Rags, MeshShape.Capsule);
        Part(world, body, "Head", new Vector3(0f, 0.75f, 0.02f), new Vector3(0.32f, 0.38f, 0.32f), Skin, MeshShape.Sphere);
        Part(world, body, "Left Eye", new Vector3(-0.07f, 0.78f, 0.16f), new Vector3(0.05f, 0.03f, 0.02f), Eyes, MeshShape.Sphere);
        Part(world, body, "Right Eye", new Vector3(0.07f, 0.78f, 0.16f), new Vector3(0.05f, 0.03f, 0.02f), Eyes, MeshShape.Sphere);
        foreach (var (name, x) in new[] { ("Left Arm", -0.3f), ("Right Arm", 0.3f) })
        {
            var shoulder = world.CreateObject(name, body);
            shoulder.Placement.LocalPosition = new Vector3(x, 0.45f, 0f);
            Part(world, shoulder, name + " Bone", new Vector3(0f, -0.45f, 0f), new Vector3(0.1f, 0.9f, 0.1f), Skin, MeshShape.Box);
        }
        foreach (var (name, x) in new[] { ("Left Leg", -0.12f), ("Right Leg", 0.12f) })
            Part(world, enemy, name, new Vector3(x, 0.33f, 0f), new Vector3(0.14f, 0.66f, 0.14f), Rags, MeshShape.Box);

        var walk = new AnimationClip(WalkClip, WalkLength, WrapMode.Loop)
            .Curve("Body/Left Arm", AnimatedProperty.RotationX, Keys(WalkLength, 30f, -30f))
            .Curve("Body/Right Arm", AnimatedProperty.RotationX, Keys(WalkLength, -30f, 30f))
            .Curve("Left Leg", AnimatedProperty.RotationX, Keys(WalkLength, -20f, 20f))
            .Curve("Right Leg", AnimatedProperty.RotationX, Keys(WalkLength, 20f, -20f))
            .Curve("Body", AnimatedProperty.PositionY, Keys(WalkLength, 1.05f, 1.1f, 2));
        var attack = new AnimationClip(AttackClip, AttackLength, WrapMode.Loop)
            .Curve("Body/Left Arm", AnimatedProperty.RotationX, new Keyframe(0f, -150f), new Keyframe(0.55f, -160f), new Keyframe(0.75f, -20f), new Keyframe(AttackLength, -150f))
            .Curve("Body/Right Arm", AnimatedProperty.RotationX, new Keyframe(0f, -150f), new Keyframe(0.6f, -165f), new Keyframe(0.8f, -15f), new Keyframe(AttackLength, -150f))
            .Curve("Body", AnimatedProperty.RotationX, new Keyframe(0f, 5f), new Keyframe(0.7f, 20f), new Keyframe(AttackLength, 5f));
        return enemy.AddComponent<AnimationPlayer>(a =>
        {
            a.AddClip(walk);
            a.AddClip(attack);
            a.DefaultClip = walk;
        });
    }

    /// <summary>A swing between two values and back, <paramref name="cycles"/> times over the length.</summary>
    private static Keyframe[] Keys(float length, float from, float to, int cycles = 1)
    {
        var keys = new Keyframe[cycles * 2 + 1];
        for (int i = 0; i <= cycles * 2; i++) keys[i] = new Keyframe(length * i / (cycles * 2f), i % 2 == 0 ? from : to);
        return keys;
    }

    private static SceneObject Part(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Material m, MeshShape shape)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = at;
        o.Placement.LocalScale = shape == MeshShape.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; });
        return o;
    }
}
