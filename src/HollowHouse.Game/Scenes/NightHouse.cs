/*
 * Assembles a night scene out of scaled boxes, cylinders and a sphere, then leaves two small
 * components running in it. Build makes the lighting, the house, the trees, the moon and the
 * camera in one pass; Window and Tree break their shapes down into calls to Part, which creates
 * the objects. Afterwards CameraDrift moves the camera and Flicker dims one lamp. Both work out
 * their values afresh from unscaled time, so they gather no error and need no reset.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The title screen's backdrop: the house at night seen from the lane, a few lit windows, the moon behind it,
/// fog over the ground, and a camera that drifts slowly (on real time, so it moves even while the game is paused).
/// </summary>
public static class NightHouse
{
    /// <summary>
    /// Serves as both the fog colour and the camera's background, so distant ground fades into the
    /// sky without a visible edge. Keep the two the same.
    /// </summary>
    public static readonly Colour Sky = new(0.07f, 0.08f, 0.13f);
    private static readonly Colour WindowGlow = new(1f, 0.72f, 0.35f);

    /// <summary>Builds the backdrop; returns its camera.</summary>
    public static SceneObject Build(World world)
    {
        world.CreateObject("Night").AddComponent<SceneLighting>(l =>
        {
            l.Ambient = new Colour(0.16f, 0.17f, 0.25f);
            l.FogColour = Sky;
            // The camera stands about 14 units from the house front, so the fog only just touches
            // it. The ground runs on to z = 70, some 83 units away, and is fully fogged before its
            // far edge.
            l.FogStart = 12f;
            l.FogEnd = 60f;
        });

        var root = world.CreateObject("Night House");
        var wall = Material.Plain(new Colour(0.36f, 0.33f, 0.36f));
        wall.Texture = HousePictures.Wood();
        wall.TextureScale = 2f;
        var roof = Material.Plain(new Colour(0.07f, 0.07f, 0.09f));
        var ground = new Material { Colour = new Colour(0.13f, 0.15f, 0.12f), Texture = PictureNoise.Noise(), TextureScale = 4f };
        var bark = Material.Plain(new Colour(0.06f, 0.05f, 0.05f));

        Part(world, root, "Ground", MeshShape.Box, new(0, -0.05f, 10), new(120, 0.1f, 120), ground);
        // The lane's top is at y = 0.01 and the ground's at 0, a small step that keeps the two
        // surfaces from fighting for the same depth.
        Part(world, root, "Lane", MeshShape.Box, new(0, 0.0f, -8), new(2.4f, 0.02f, 16), Material.Plain(new Colour(0.2f, 0.19f, 0.18f)));

        // The house: a wide main block with a steep gable, a tower on the left with a spire, a porch.
        Part(world, root, "Main Block", MeshShape.Box, new(1f, 2.5f, 4f), new(9, 5, 6), wall);
        // A square box turned 45 degrees makes the gable. Its half diagonal is 6.5 × 0.707 = 4.6,
        // so from a centre at y = 5 the ridge reaches about 9.6, and the lower half sinks into the
        // main block.
        Part(world, root, "Gable", MeshShape.Box, new(1f, 5f, 4f), new(6.5f, 6.5f, 6.2f), roof, Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 4));
        Part(world, root, "Tower", MeshShape.Box, new(-4.4f, 3.6f, 3f), new(2.6f, 7.2f, 2.6f), wall);
        Part(world, root, "Spire", MeshShape.Box, new(-4.4f, 7.6f, 3f), new(2.1f, 2.1f, 2.1f), roof, Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, MathF.PI / 5, MathF.PI / 5));
        Part(world, root, "Chimney", MeshShape.Box, new(3.6f, 7.4f, 5f), new(0.8f, 3f, 0.8f), roof);
        Part(world, root, "Porch Roof", MeshShape.Box, new(1f, 2.3f, 0.4f), new(3.4f, 0.15f, 1.6f), roof);
        Part(world, root, "Porch Post L", MeshShape.Cylinder, new(-0.5f, 1.1f, -0.3f), new(0.15f, 1.1f, 0.15f), wall);
        Part(world, root, "Porch Post R", MeshShape.Cylinder, new(2.5f, 1.1f, -0.3f), new(0.15f, 1.1f, 0.15f), wall);
        Part(world, root, "Door", MeshShape.Box, new(1f, 1f, 0.98f), new(1f, 2f, 0.05f), Material.Plain(new Colour(0.05f, 0.03f, 0.02f)));

        // Lit windows: a warm glow in three of them, one that flickers; the others are dark glass.
        Window(world, root, "Window Hall", new(-1.8f, 3.5f, 0.98f), lit: true, flicker: false);
        Window(world, root, "Window Study", new(3.8f, 3.5f, 0.98f), lit: false, flicker: false);
        Window(world, root, "Window Parlour", new(3.8f, 1.4f, 0.98f), lit: true, flicker: true);
        Window(world, root, "Window Kitchen", new(-1.8f, 1.4f, 0.98f), lit: false, flicker: false);
        Window(world, root, "Window Tower", new(-4.4f, 5.4f, 1.68f), lit: true, flicker: false);

        // Bare trees either side of the lane.
        Tree(world, root, new(-9f, 0, -2f), 5.5f, bark);
        Tree(world, root, new(8.5f, 0, -4f), 6.5f, bark);
        Tree(world, root, new(12f, 0, 6f), 7f, bark);
        Tree(world, root, new(-13f, 0, 8f), 6f, bark);
        for (int i = 0; i < 9; i++)
            Part(world, root, "Fence " + i, MeshShape.Box, new(-10f + i * 2.5f - (i >= 4 ? -0.5f : 0f), 0.5f, -2.5f), new(0.12f, 1f, 0.12f), bark);

        // The moon, low behind the house, with a cold light over the roofs.
        var moon = world.CreateObject("Moon", root);
        moon.Placement.LocalPosition = new Vector3(9.5f, 12f, 16f);
        moon.Placement.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
        moon.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Sphere;
            // Black with an emission: the disc's brightness is its own and owes nothing to the
            // scene's lights.
            r.Material = new Material { Colour = Colour.Black, Emission = new Colour(0.95f, 0.95f, 0.85f) };
            r.IsStatic = true;
        });
        var moonlight = world.CreateObject("Moonlight", root);
        // The light stands on the lane's side of the house, not at the moon, which is behind it;
        // from there it reaches the walls the camera sees.
        moonlight.Placement.LocalPosition = new Vector3(5f, 12f, -6f);
        moonlight.AddComponent<Light>(l =>
        {
            l.Colour = new Colour(0.6f, 0.68f, 0.9f);
            l.Intensity = 1.3f;
            l.Range = 45f;
        });

        var eye = world.CreateObject("Main Camera");
        // Set before CameraDrift is added, because its OnCreate records this position as the
        // middle of the sway.
        eye.Placement.LocalPosition = new Vector3(0f, 1.8f, -13f);
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarPlane = 120f;
            c.Background = Sky;
        });
        eye.AddComponent<CameraDrift>();
        return eye;
    }

    /// <summary>
    /// The point given lies just in front of the wall, and smaller z is nearer the lane. The
    /// flicker flag counts only when the window is lit.
    /// </summary>
    private static void Window(World world, SceneObject root, string name, Vector3 at, bool lit, bool flicker)
    {
        var glass = lit
            ? new Material { Colour = Colour.Black, Emission = WindowGlow }
            : Material.Plain(new Colour(0.03f, 0.04f, 0.06f));
        Part(world, root, name, MeshShape.Box, at with { Z = at.Z - 0.02f }, new(1.1f, 1.4f, 0.05f), glass);
        var frame = Material.Plain(new Colour(0.1f, 0.09f, 0.08f));
        // Sill and mullion reach slightly further out than the glass: for a window at z = 0.98
        // their front is at 0.92 and the glass's at 0.935.
        Part(world, root, name + " Sill", MeshShape.Box, at with { Z = at.Z - 0.03f }, new(1.25f, 0.1f, 0.06f), frame);
        Part(world, root, name + " Mullion", MeshShape.Box, at with { Z = at.Z - 0.03f }, new(0.08f, 1.4f, 0.06f), frame);
        if (!lit) return;
        var light = world.CreateObject(name + " Light", root);
        // The lamp hangs 1.2 units out on the lane's side, where it can throw the glow back onto
        // the wall and porch.
        light.Placement.LocalPosition = at with { Z = at.Z - 1.2f };
        var l = light.AddComponent<Light>(x =>
        {
            x.Colour = WindowGlow;
            x.Intensity = 0.8f;
            x.Range = 5f;
        });
        if (flicker) light.AddComponent<Flicker>(f => f.Target = l);
    }

    private static void Tree(World world, SceneObject root, Vector3 at, float height, Material bark)
    {
        // Only X and Z of the given point count, as Y is replaced throughout. A height of 5.5 puts
        // the trunk's middle at 2.75 and the branches at 3.85 and 4.4.
        Part(world, root, "Trunk", MeshShape.Cylinder, at with { Y = height / 2f }, new(0.45f, height / 2f, 0.45f), bark);
        // The sideways shift is a little under half the branch's length, so its inner end stays by
        // the trunk, and the roll lifts the outer end. The second branch mirrors this on the other
        // side.
        Part(world, root, "Branch", MeshShape.Box, at with { Y = height * 0.7f, X = at.X + 0.8f }, new(1.8f, 0.16f, 0.16f), bark,
            Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.6f));
        Part(world, root, "Branch", MeshShape.Box, at with { Y = height * 0.8f, X = at.X - 0.7f }, new(1.5f, 0.14f, 0.14f), bark,
            Quaternion.CreateFromYawPitchRoll(-0.3f, 0f, -0.7f));
    }

    /// <summary>
    /// Position and size are relative to the parent, and no rotation means the default one is left.
    /// The renderer is marked static, so use this only for things that stay put.
    /// </summary>
    private static void Part(World world, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size,
        Material material, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = position;
        o.Placement.LocalScale = size;
        if (rotation is { } r) o.Placement.LocalRotation = r;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Material = material;
            m.IsStatic = true;
        });
    }

    /// <summary>Sways the camera slowly along the lane and round the house.</summary>
    public sealed class CameraDrift : Component
    {
        private Vector3 start;

        protected override void OnCreate() => start = Placement.LocalPosition;

        protected override void LateStep()
        {
            float t = (float)Time.UnscaledTime;
            // An offset from the recorded start, replacing whatever position was set since. The
            // three rates differ, so the path is slow to repeat; the sideways sway alone takes
            // about 90 seconds.
            Placement.LocalPosition = start + new Vector3(MathF.Sin(t * 0.07f) * 2.2f, MathF.Sin(t * 0.11f) * 0.25f, MathF.Sin(t * 0.05f) * 1.2f);
            // Yaw shares the sideways sway's rate with the opposite sign: at 2.2 to the right the
            // camera turns 0.09 radians left, back towards the house. The negative pitch tilts the
            // view up by about 7 degrees.
            float yaw = MathF.Sin(t * 0.07f) * -0.09f, pitch = -0.12f + MathF.Sin(t * 0.09f) * 0.015f;
            Placement.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        }
    }

    /// <summary>A lamp behind a window that gutters now and then.</summary>
    public sealed class Flicker : Component
    {
        public Light? Target;

        protected override void Step()
        {
            if (Target == null) return;
            float t = (float)Time.UnscaledTime;
            // The slow sine decides when a dip can happen and the fast one makes it brief, since
            // the product passes 0.6 only while both are large. At t = 0.6 it is about 0.98, so
            // the intensity drops to 0.28.
            float gutter = MathF.Sin(t * 13f) * MathF.Sin(t * 2.3f) > 0.6f ? 0.35f : 1f;
            // Overwrites the intensity Window gave the lamp on each step, so a change to the base
            // of 0.8 must be made in both places. The glass keeps its own glow.
            Target.Intensity = 0.8f * gutter;
        }
    }
}
