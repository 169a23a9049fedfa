using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Scenes;

/// <summary>How a character's hair is worn.</summary>
public enum HairStyle
{
    /// <summary>Chin-length, with a fringe.</summary>
    Bob,

    /// <summary>Short on top, with a full beard.</summary>
    CroppedAndBearded,

    /// <summary>Drawn back into a bun.</summary>
    Bun,
}

/// <summary>
/// What sets one character apart from another: height and breadth, skin and hair, the clothes' colours, the coat's
/// length, glasses.
/// </summary>
public sealed record CharacterLook(
    float Height, float Breadth, Colour Skin, Colour Hair, HairStyle Style, Colour Coat, Colour Legs, Colour Shoes, Colour Accent,
    bool LongCoat = false, bool Glasses = false);

/// <summary>
/// A character of the selection screen as a person, built as the house's enemies are (boxes, spheres and cylinders
/// hung from pivots at the hips, shoulders and neck): shoes, legs, a coat over the chest, arms, a neck, a head with
/// ears, eyes, brows, nose and mouth, and hair. Its feet stand at the object's origin and it faces -z, towards the
/// selection screen's camera; an animation player on the object keeps it breathing and glancing about while shown.
/// </summary>
public static class CharacterFigures
{
    public const string IdleClip = "Idle";

    private const string Torso = "Body/Hips/Torso";
    private static readonly Lazy<AnimationClip> idle = new(MakeIdle);

    private static readonly Colour Dark = new(0.05f, 0.04f, 0.04f);
    private static readonly Colour Lips = new(0.55f, 0.28f, 0.26f);

    public static void Build(SceneObject figure, CharacterLook look)
    {
        float h = look.Height, b = look.Breadth;
        var skin = Material.Plain(look.Skin);
        var hair = Material.Plain(look.Hair);
        var coat = Surfaces.ClothMaterial(look.Coat);
        var legs = Surfaces.ClothMaterial(look.Legs);
        var shoes = Material.Plain(look.Shoes);
        var accent = Material.Plain(look.Accent);
        var dark = Material.Plain(Dark);

        // Built facing +z as the enemies are, then turned to face the camera.
        var body = Parts.Pivot(figure, "Body", Vector3.Zero);
        body.Placement.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);

        float hipY = 0.52f * h, shoulderY = 0.815f * h, legWidth = 0.12f * b, stance = 0.085f * b;
        var hips = Parts.Pivot(body, "Hips", new Vector3(0f, hipY, 0f));
        foreach (var (name, x) in new[] { ("LegL", -stance), ("LegR", stance) })
        {
            var leg = Parts.Pivot(hips, name, new Vector3(x, 0f, 0f));
            float length = hipY - 0.07f;
            Parts.Box(leg, "Thigh", new Vector3(0f, -length * 0.27f, 0f), new Vector3(legWidth * 1.1f, length * 0.56f, legWidth * 1.1f), legs, isStatic: false);
            Parts.Box(leg, "Shin", new Vector3(0f, -length * 0.74f, 0f), new Vector3(legWidth, length * 0.5f, legWidth), legs, isStatic: false);
            Parts.Box(leg, "Shoe", new Vector3(0f, -hipY + 0.04f, 0.04f), new Vector3(legWidth * 1.05f, 0.08f, 0.27f * h / 1.75f), shoes, isStatic: false);
        }

        float chestWidth = 0.38f * b, depth = 0.21f * MathF.Sqrt(b), torsoHeight = shoulderY - hipY;
        var torso = Parts.Pivot(hips, "Torso", Vector3.Zero);
        Parts.Box(torso, "Waist", new Vector3(0f, 0.06f, 0f), new Vector3(chestWidth * 0.9f, 0.2f, depth * 0.95f), coat, isStatic: false);
        Parts.Box(torso, "Chest", new Vector3(0f, torsoHeight * 0.58f, 0f), new Vector3(chestWidth, torsoHeight * 0.7f, depth), coat, isStatic: false);
        // The coat's opening down the front, in the colour of what is worn under it.
        Parts.Box(torso, "Shirt", new Vector3(0f, torsoHeight * 0.78f, depth * 0.5f), new Vector3(chestWidth * 0.22f, torsoHeight * 0.32f, 0.01f), accent, isStatic: false);
        if (look.LongCoat)
            Parts.Box(torso, "Coat Skirt", new Vector3(0f, -0.09f * h, 0f), new Vector3(chestWidth * 0.98f, 0.2f * h, depth * 1.08f), coat, isStatic: false);

        foreach (var (name, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = Parts.Pivot(torso, name, new Vector3(side * (chestWidth * 0.5f + 0.045f * b), torsoHeight - 0.04f, 0f));
            // Arms hang a little out from the body, the broader the more.
            arm.Placement.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.06f, side * (0.05f + 0.05f * b));
            float upper = 0.18f * h, fore = 0.16f * h, thickness = 0.085f * MathF.Sqrt(b);
            Parts.Box(arm, "Upper Arm", new Vector3(0f, -upper * 0.5f, 0f), new Vector3(thickness, upper, thickness), coat, isStatic: false);
            Parts.Box(arm, "Forearm", new Vector3(0f, -upper - fore * 0.5f, 0f), new Vector3(thickness * 0.9f, fore, thickness * 0.9f), coat, isStatic: false);
            Parts.Ellipsoid(arm, "Hand", new Vector3(0f, -upper - fore - 0.045f, 0.005f), new Vector3(0.07f, 0.1f, 0.09f), skin, isStatic: false);
        }

        Parts.Cylinder(torso, "Neck", new Vector3(0f, torsoHeight + 0.03f, 0f), 0.095f * MathF.Sqrt(b), 0.1f, skin, isStatic: false);
        var head = Parts.Pivot(torso, "Head", new Vector3(0f, torsoHeight + 0.145f, 0.005f));
        Head(head, look, skin, hair, dark);
        if (look.Style == HairStyle.Bob)
            // A scarf at the collar.
            Parts.Box(torso, "Scarf", new Vector3(0f, torsoHeight - 0.02f, 0.01f), new Vector3(chestWidth * 0.56f, 0.055f, depth * 1.06f), accent, isStatic: false);
        else if (look.LongCoat)
            Parts.Sphere(torso, "Brooch", new Vector3(-chestWidth * 0.28f, torsoHeight * 0.8f, depth * 0.5f), 0.035f, accent, isStatic: false);

        var player = figure.AddComponent<AnimationPlayer>();
        player.AddClip(idle.Value);
        player.DefaultClip = idle.Value;
    }

    // Two slow breaths, the chest rising a few millimetres, while the head turns a little to one side and back.
    private static AnimationClip MakeIdle()
    {
        const float t = 6f;
        return new AnimationClip(IdleClip, t, WrapMode.Loop)
            .Curve(Torso, AnimatedProperty.PositionY, K(0f, 0f), K(t / 4, 0.008f), K(t / 2, 0f), K(3 * t / 4, 0.008f), K(t, 0f))
            .Curve(Torso + "/Head", AnimatedProperty.RotationY, K(0f, 0f), K(t * 0.3f, 9f), K(t * 0.5f, 9f), K(t * 0.8f, -4f), K(t, 0f))
            .Curve(Torso + "/Head", AnimatedProperty.RotationX, K(0f, 0f), K(t * 0.4f, 3f), K(t, 0f));
    }

    private static Keyframe K(float time, float value) => new(time, value);

    private static void Head(SceneObject head, CharacterLook look, Material skin, Material hair, Material dark)
    {
        Parts.Ellipsoid(head, "Skull", Vector3.Zero, new Vector3(0.185f, 0.235f, 0.21f), skin, isStatic: false);
        Parts.Ellipsoid(head, "Ear", new Vector3(-0.092f, 0f, 0f), new Vector3(0.03f, 0.06f, 0.045f), skin, isStatic: false);
        Parts.Ellipsoid(head, "Ear", new Vector3(0.092f, 0f, 0f), new Vector3(0.03f, 0.06f, 0.045f), skin, isStatic: false);
        Parts.Ellipsoid(head, "Nose", new Vector3(0f, -0.01f, 0.1f), new Vector3(0.03f, 0.055f, 0.04f), skin, isStatic: false);
        var lips = Material.Plain(Lips);
        Parts.Box(head, "Mouth", new Vector3(0f, -0.058f, 0.088f), new Vector3(0.055f, 0.013f, 0.02f), lips, isStatic: false);
        foreach (float x in new[] { -0.04f, 0.04f })
        {
            Parts.Sphere(head, "Eye", new Vector3(x, 0.018f, 0.085f), 0.03f, dark, isStatic: false);
            Parts.Box(head, "Brow", new Vector3(x, 0.047f, 0.09f), new Vector3(0.045f, 0.011f, 0.02f), hair, isStatic: false);
            if (!look.Glasses) continue;
            Parts.Box(head, "Glasses Rim", new Vector3(x, 0.034f, 0.103f), new Vector3(0.05f, 0.007f, 0.006f), dark, isStatic: false);
            Parts.Box(head, "Glasses Rim", new Vector3(x, 0.002f, 0.103f), new Vector3(0.05f, 0.007f, 0.006f), dark, isStatic: false);
            Parts.Box(head, "Glasses Side", new Vector3(x * 2.3f, 0.02f, 0.05f), new Vector3(0.005f, 0.006f, 0.1f), dark, isStatic: false);
        }
        if (look.Glasses) Parts.Box(head, "Glasses Bridge", new Vector3(0f, 0.025f, 0.106f), new Vector3(0.03f, 0.006f, 0.006f), dark, isStatic: false);

        switch (look.Style)
        {
            case HairStyle.Bob:
                Parts.Ellipsoid(head, "Hair", new Vector3(0f, 0.045f, -0.015f), new Vector3(0.215f, 0.215f, 0.235f), hair, isStatic: false);
                Parts.Ellipsoid(head, "Hair Back", new Vector3(0f, -0.02f, -0.035f), new Vector3(0.23f, 0.19f, 0.19f), hair, isStatic: false);
                Parts.Ellipsoid(head, "Fringe", new Vector3(0.012f, 0.078f, 0.068f), new Vector3(0.17f, 0.06f, 0.06f), hair, isStatic: false);
                break;
            case HairStyle.CroppedAndBearded:
                Parts.Ellipsoid(head, "Hair", new Vector3(0f, 0.06f, -0.012f), new Vector3(0.196f, 0.15f, 0.222f), hair, isStatic: false);
                Parts.Ellipsoid(head, "Beard", new Vector3(0f, -0.075f, 0.035f), new Vector3(0.17f, 0.11f, 0.14f), hair, isStatic: false);
                Parts.Box(head, "Moustache", new Vector3(0f, -0.04f, 0.094f), new Vector3(0.07f, 0.018f, 0.02f), hair, isStatic: false);
                break;
            case HairStyle.Bun:
                Parts.Ellipsoid(head, "Hair", new Vector3(0f, 0.045f, -0.02f), new Vector3(0.212f, 0.212f, 0.235f), hair, isStatic: false);
                Parts.Sphere(head, "Bun", new Vector3(0f, 0.07f, -0.13f), 0.1f, hair, isStatic: false);
                break;
        }
    }
}
