using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>Which of the house's two enemies a figure is.</summary>
public enum EnemyKind
{
    /// <summary>The chaser: tall, long strides, heavy steps.</summary>
    Chaser,

    /// <summary>The slow attacker: stooped, arms reaching ahead, one foot dragged.</summary>
    Attacker,
}

/// <summary>
/// The enemy's body: hips, torso, a modelled head with two eyes glowing in sunken sockets, arms and legs hung from pivots at the shoulders and hips,
/// built under the enemy's object with an <see cref="AnimationPlayer"/> holding its "Walk" and "Attack" clips. Its
/// feet stand at the enemy object's origin; the figure is about 1.85 m tall and faces +z.
/// </summary>
public static class EnemyFigure
{
    public const string WalkClip = "Walk";
    public const string AttackClip = "Attack";
    public const float Height = 1.85f;

    private const string Hips = "Figure/Hips";
    private const string Torso = Hips + "/Torso";
    private const string ArmL = Torso + "/ArmL", ArmR = Torso + "/ArmR";
    private const string LegL = Hips + "/LegL", LegR = Hips + "/LegR";
    private const float HipHeight = 0.95f;

    private static readonly Material Skin = Material.Plain(new Colour(0.55f, 0.52f, 0.47f));
    private static readonly Material Rags = new() { Texture = Surfaces.Cloth, TextureScale = 0.5f, Colour = new Colour(0.16f, 0.14f, 0.12f) };
    private static readonly Material Eyes = new() { Colour = new Colour(0.3f, 0.05f, 0.03f), Emission = new Colour(0.9f, 0.12f, 0.05f) };
    private static readonly Material Hollow = Material.Plain(new Colour(0.035f, 0.025f, 0.02f));
    private static readonly Material Teeth = Material.Plain(new Colour(0.6f, 0.56f, 0.42f));

    private static readonly Lazy<(AnimationClip Walk, AnimationClip Attack)> chaserClips = new(() => MakeClips(EnemyKind.Chaser));
    private static readonly Lazy<(AnimationClip Walk, AnimationClip Attack)> attackerClips = new(() => MakeClips(EnemyKind.Attacker));

    /// <summary>The walk clip of a kind (a loop), made once per process.</summary>
    public static AnimationClip Walk(EnemyKind kind) => (kind == EnemyKind.Chaser ? chaserClips : attackerClips).Value.Walk;

    /// <summary>The attack clip of a kind (played once), made once per process.</summary>
    public static AnimationClip Attack(EnemyKind kind) => (kind == EnemyKind.Chaser ? chaserClips : attackerClips).Value.Attack;

    /// <summary>
    /// Builds the figure under <paramref name="enemy"/> and gives the enemy an animation player (or uses its own)
    /// holding both clips, the walk as its default clip played when it is switched on.
    /// </summary>
    public static AnimationPlayer Build(SceneObject enemy, EnemyKind kind)
    {
        var figure = Parts.Pivot(enemy, "Figure", Vector3.Zero);
        var hips = Parts.Pivot(figure, "Hips", new Vector3(0f, HipHeight, 0f));
        Parts.Box(hips, "Pelvis", new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.16f, 0.2f), Rags, isStatic: false);

        var torso = Parts.Pivot(hips, "Torso", new Vector3(0f, 0.08f, 0f));
        Parts.Box(torso, "Chest", new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.56f, 0.22f), Rags, isStatic: false);
        Parts.Cylinder(torso, "Neck", new Vector3(0f, 0.62f, 0f), 0.09f, 0.1f, Skin, isStatic: false);
        Head(Parts.Pivot(torso, "Head", new Vector3(0f, 0.74f, 0.01f)), kind);

        foreach (var (name, x) in new[] { ("ArmL", -0.25f), ("ArmR", 0.25f) })
        {
            var arm = Parts.Pivot(torso, name, new Vector3(x, 0.54f, 0f));
            Parts.Box(arm, "Upper Arm", new Vector3(0f, -0.17f, 0f), new Vector3(0.09f, 0.34f, 0.09f), Rags, isStatic: false);
            Parts.Box(arm, "Forearm", new Vector3(0f, -0.5f, 0f), new Vector3(0.075f, 0.34f, 0.075f), Skin, isStatic: false);
            Parts.Box(arm, "Hand", new Vector3(0f, -0.71f, 0.01f), new Vector3(0.06f, 0.1f, 0.1f), Skin, isStatic: false);
        }
        foreach (var (name, x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            var leg = Parts.Pivot(hips, name, new Vector3(x, -0.04f, 0f));
            Parts.Box(leg, "Thigh", new Vector3(0f, -0.22f, 0f), new Vector3(0.13f, 0.44f, 0.13f), Rags, isStatic: false);
            Parts.Box(leg, "Shin", new Vector3(0f, -0.64f, 0f), new Vector3(0.1f, 0.42f, 0.1f), Rags, isStatic: false);
            Parts.Box(leg, "Foot", new Vector3(0f, -0.87f, 0.05f), new Vector3(0.1f, 0.06f, 0.22f), Skin, isStatic: false);
        }

        var player = enemy.GetComponent<AnimationPlayer>() ?? enemy.AddComponent<AnimationPlayer>();
        var walk = Walk(kind);
        player.AddClip(walk);
        player.AddClip(Attack(kind));
        player.DefaultClip = walk;
        return player;
    }

    /// <summary>
    /// A face that holds up in the flashlight: a long skull, a heavy brow over sunken sockets with the eyes glowing
    /// deep in them, cheekbones, a nose of two holes and a jaw; the chaser's is gaunt with a shut mouth, the attacker's
    /// swollen over a jaw hanging open. Parts stand out of the skull's surface (the head is about 0.25 m across, facing +z).
    /// </summary>
    private static void Head(SceneObject head, EnemyKind kind)
    {
        bool chaser = kind == EnemyKind.Chaser;
        Part(head, "Skull", MeshShape.Sphere, new Vector3(0f, 0.01f, 0f), chaser ? new Vector3(0.2f, 0.27f, 0.23f) : new Vector3(0.23f, 0.24f, 0.24f), Skin);
        // The brow juts over the sockets and keeps them in shadow from a light above.
        var brow = Part(head, "Brow", MeshShape.Box, new Vector3(0f, 0.04f, 0.1f), new Vector3(chaser ? 0.17f : 0.2f, 0.035f, 0.05f), Skin);
        brow.Placement.LocalRotation = Placement.FromEuler(-12f, 0f, 0f);
        foreach (float x in new[] { -0.045f, 0.045f })
        {
            Part(head, "Socket", MeshShape.Sphere, new Vector3(x, 0.005f, 0.1f), new Vector3(0.055f, 0.045f, 0.03f), Hollow);
            // Deep in the socket: only its front shows, past the socket's dark rim.
            Part(head, "Eye", MeshShape.Sphere, new Vector3(x, 0.005f, 0.104f), new Vector3(0.026f, 0.022f, 0.026f), Eyes);
            Part(head, "Cheekbone", MeshShape.Box, new Vector3(x * 1.25f, -0.04f, 0.085f), new Vector3(0.05f, 0.025f, 0.05f), Skin);
            Part(head, "Nostril", MeshShape.Box, new Vector3(x * 0.18f, -0.045f, 0.117f), new Vector3(0.009f, 0.022f, 0.01f), Hollow);
        }
        Part(head, "Nose", MeshShape.Box, new Vector3(0f, -0.025f, 0.113f), new Vector3(0.022f, 0.035f, 0.016f), Skin);
        if (chaser)
        {
            // A long jaw under hollow cheeks, the mouth a thin line.
            Part(head, "Jaw", MeshShape.Box, new Vector3(0f, -0.105f, 0.035f), new Vector3(0.12f, 0.07f, 0.12f), Skin);
            Part(head, "Mouth", MeshShape.Box, new Vector3(0f, -0.09f, 0.096f), new Vector3(0.07f, 0.008f, 0.01f), Hollow);
        }
        else
        {
            // The jaw hangs open: a dark mouth between the upper teeth's ridge and the dropped chin.
            Part(head, "Mouth", MeshShape.Box, new Vector3(0f, -0.085f, 0.085f), new Vector3(0.075f, 0.05f, 0.03f), Hollow);
            Part(head, "Teeth", MeshShape.Box, new Vector3(0f, -0.064f, 0.1f), new Vector3(0.07f, 0.012f, 0.012f), Teeth);
            var jaw = Part(head, "Jaw", MeshShape.Box, new Vector3(0f, -0.13f, 0.045f), new Vector3(0.13f, 0.05f, 0.11f), Skin);
            jaw.Placement.LocalRotation = Placement.FromEuler(14f, 0f, 0f);
        }
    }

    private static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 centre, Vector3 size, Material material)
    {
        var o = shape == MeshShape.Sphere
            ? Parts.Sphere(parent, name, centre, 1f, material, isStatic: false)
            : Parts.Box(parent, name, centre, Vector3.One, material, isStatic: false);
        o.Placement.LocalScale = size;
        return o;
    }

    private static (AnimationClip, AnimationClip) MakeClips(EnemyKind kind) =>
        kind == EnemyKind.Chaser ? (ChaserWalk(), ChaserAttack()) : (AttackerWalk(), AttackerAttack());

    // The chaser strides: legs ±28°, arms swinging against them, a bob at every step.
    private static AnimationClip ChaserWalk()
    {
        const float t = 0.9f;
        return new AnimationClip(WalkClip, t, WrapMode.Loop)
            .Curve(LegL, AnimatedProperty.RotationX, K(0, 28), K(t / 2, -28), K(t, 28))
            .Curve(LegR, AnimatedProperty.RotationX, K(0, -28), K(t / 2, 28), K(t, -28))
            .Curve(ArmL, AnimatedProperty.RotationX, K(0, -22), K(t / 2, 22), K(t, -22))
            .Curve(ArmR, AnimatedProperty.RotationX, K(0, 22), K(t / 2, -22), K(t, 22))
            .Curve(Torso, AnimatedProperty.RotationX, K(0, 8))
            .Curve(Hips, AnimatedProperty.PositionY, K(0, HipHeight - 0.03f), K(t / 4, HipHeight + 0.02f), K(t / 2, HipHeight - 0.03f),
                K(3 * t / 4, HipHeight + 0.02f), K(t, HipHeight - 0.03f));
    }

    // It rears, head back and both arms thrown up, lunges and claws down at the player's face (the strike comes
    // 0.62 s in), follows through and comes back nearly to where it began, so the next lunge starts without a jump.
    private static AnimationClip ChaserAttack()
    {
        const float t = 1.05f;
        return new AnimationClip(AttackClip, t)
            .Curve(ArmL, AnimatedProperty.RotationX, K(0, 0), K(0.4f, -155), K(0.62f, -55), K(0.85f, -85), K(t, -15))
            .Curve(ArmR, AnimatedProperty.RotationX, K(0, 0), K(0.45f, -150), K(0.66f, -55), K(0.88f, -85), K(t, -15))
            .Curve(Torso, AnimatedProperty.RotationX, K(0, 5), K(0.4f, -8), K(0.62f, 25), K(0.85f, 14), K(t, 6))
            .Curve(Torso + "/Head", AnimatedProperty.RotationX, K(0, 0), K(0.4f, -15), K(0.62f, 10), K(0.85f, 5), K(t, 0))
            .Curve(LegL, AnimatedProperty.RotationX, K(0, 0), K(0.5f, -20), K(0.85f, -10), K(t, 0))
            .Curve(LegR, AnimatedProperty.RotationX, K(0, 0), K(0.5f, 15), K(0.85f, 10), K(t, 0));
    }

    // The attacker shuffles: arms held out ahead, the left leg swings, the right one drags behind, head lolling.
    private static AnimationClip AttackerWalk()
    {
        const float t = 1.6f;
        return new AnimationClip(WalkClip, t, WrapMode.Loop)
            .Curve(LegL, AnimatedProperty.RotationX, K(0, 18), K(t / 2, -14), K(t, 18))
            .Curve(LegR, AnimatedProperty.RotationX, K(0, -6), K(t / 2, 4), K(t, -6))
            .Curve(ArmL, AnimatedProperty.RotationX, K(0, -75), K(t / 2, -65), K(t, -75))
            .Curve(ArmR, AnimatedProperty.RotationX, K(0, -68), K(t / 2, -78), K(t, -68))
            .Curve(Torso, AnimatedProperty.RotationX, K(0, 18), K(t / 2, 22), K(t, 18))
            .Curve(Torso, AnimatedProperty.RotationZ, K(0, -5), K(t / 2, 5), K(t, -5))
            .Curve(Torso + "/Head", AnimatedProperty.RotationZ, K(0, 12), K(t / 2, 4), K(t, 12))
            .Curve(Hips, AnimatedProperty.PositionY, K(0, HipHeight - 0.06f), K(t / 2, HipHeight - 0.02f), K(t, HipHeight - 0.06f));
    }

    // A slow two-handed grab and pull.
    private static AnimationClip AttackerAttack()
    {
        const float t = 1.1f;
        return new AnimationClip(AttackClip, t)
            .Curve(ArmL, AnimatedProperty.RotationX, K(0, -70), K(0.4f, -120), K(0.75f, -40), K(t, -70))
            .Curve(ArmR, AnimatedProperty.RotationX, K(0, -70), K(0.45f, -120), K(0.8f, -40), K(t, -70))
            .Curve(Torso, AnimatedProperty.RotationX, K(0, 18), K(0.4f, 5), K(0.75f, 35), K(t, 18))
            .Curve(Torso + "/Head", AnimatedProperty.RotationX, K(0, 0), K(0.75f, 20), K(t, 0));
    }

    private static Keyframe K(float time, float value) => new(time, value);
}
