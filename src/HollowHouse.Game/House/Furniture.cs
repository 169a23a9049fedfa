using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// The house's furniture, one plan cell each: table, chair, bed, shelf, kitchen counter, wardrobe, sofa, grandfather
/// clock. Each is a
/// few boxes standing on the floor at the cell's centre, its front towards +z before it is turned, and solid where it
/// is drawn: a piece with legs (table, chair) has a collider on every part, a closed piece one on its body.
/// </summary>
public static class Furniture
{
    /// <summary>The plan characters that stand for furniture.</summary>
    public const string Kinds = "Tcbskwug";

    private static readonly Material Wood = Surfaces.WoodMaterial();
    private static readonly Material PaleWood = new() { Texture = Surfaces.WoodBoards, TextureScale = 1f };
    private static readonly Material Metal = Material.Plain(new Colour(0.45f, 0.42f, 0.36f));
    private static readonly Material Sheets = Surfaces.ClothMaterial(new Colour(0.72f, 0.7f, 0.62f));
    private static readonly Material Blanket = Surfaces.ClothMaterial(new Colour(0.35f, 0.12f, 0.12f));
    private static readonly Material Upholstery = Surfaces.ClothMaterial(new Colour(0.25f, 0.3f, 0.22f));
    private static readonly Material Worktop = Material.Plain(new Colour(0.5f, 0.5f, 0.48f));
    private static readonly Material Shadow = Material.Plain(new Colour(0.06f, 0.05f, 0.04f));
    private static readonly Material[] Books =
    [
        Material.Plain(new Colour(0.35f, 0.1f, 0.08f)), Material.Plain(new Colour(0.12f, 0.2f, 0.1f)),
        Material.Plain(new Colour(0.15f, 0.13f, 0.25f)), Material.Plain(new Colour(0.4f, 0.33f, 0.2f)),
    ];

    /// <summary>
    /// Builds the piece for plan character <paramref name="kind"/> under <paramref name="parent"/>, standing at
    /// <paramref name="floorCentre"/> (parent's space) and turned by <paramref name="yaw"/> degrees (0 faces +z).
    /// </summary>
    public static SceneObject Build(SceneObject parent, char kind, Vector3 floorCentre, float yaw, int seed = 0)
    {
        var root = Parts.Pivot(parent, NameOf(kind), floorCentre);
        root.Placement.LocalRotation = Placement.FromEuler(0f, yaw, 0f);
        switch (kind)
        {
            case 'T': Table(root); break;
            case 'c': Chair(root); break;
            case 'b': Bed(root); break;
            case 's': Shelf(root, seed); break;
            case 'k': Counter(root); break;
            case 'w': Wardrobe(root); break;
            case 'u': Sofa(root); break;
            case 'g': Clock(root); break;
            default: throw new ArgumentException($"'{kind}' is not furniture (one of {Kinds}).", nameof(kind));
        }
        return root;
    }

    public static string NameOf(char kind) => kind switch
    {
        'T' => "Table",
        'c' => "Chair",
        'b' => "Bed",
        's' => "Shelf",
        'k' => "Kitchen Counter",
        'w' => "Wardrobe",
        'u' => "Sofa",
        'g' => "Grandfather Clock",
        _ => "Furniture",
    };

    /// <summary>
    /// The heading that puts a piece's back against a wall beside its cell (north first, then west, east, south),
    /// or faces it south when it stands free.
    /// </summary>
    public static float FacingAt(FloorPlan plan, int col, int row) => FacingAt((c, r) => plan.KindAt(c, r) == CellKind.Wall, col, row);

    /// <summary>The same, for any grid that can say where its walls are.</summary>
    public static float FacingAt(Func<int, int, bool> isWall, int col, int row)
    {
        if (isWall(col, row - 1)) return 180f;
        if (isWall(col - 1, row)) return 90f;
        if (isWall(col + 1, row)) return 270f;
        if (isWall(col, row + 1)) return 0f;
        return 180f;
    }

    private static void Legs(SceneObject root, float spread, float height, float thickness, Material material)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * spread, z = (i < 2 ? -1 : 1) * spread;
            Parts.Box(root, "Leg", new Vector3(x, height * 0.5f, z), new Vector3(thickness, height, thickness), material, solid: true);
        }
    }

    private static void Table(SceneObject root)
    {
        Parts.Box(root, "Top", new Vector3(0f, 0.74f, 0f), new Vector3(0.92f, 0.05f, 0.92f), Wood, solid: true);
        Legs(root, 0.39f, 0.72f, 0.07f, Wood);
    }

    private static void Chair(SceneObject root)
    {
        Parts.Box(root, "Seat", new Vector3(0f, 0.46f, 0f), new Vector3(0.46f, 0.05f, 0.46f), Wood, solid: true);
        Legs(root, 0.2f, 0.44f, 0.045f, Wood);
        Parts.Box(root, "Back", new Vector3(0f, 0.76f, -0.21f), new Vector3(0.46f, 0.55f, 0.04f), Wood, solid: true);
    }

    private static void Bed(SceneObject root)
    {
        // One collider over the frame and the bedding on it, the headboard its own.
        Solid(root, new Vector3(0f, 0.3f, 0.02f), new Vector3(0.94f, 0.6f, 0.94f));
        Parts.Box(root, "Frame", new Vector3(0f, 0.2f, 0.02f), new Vector3(0.94f, 0.4f, 0.94f), Wood);
        Parts.Box(root, "Mattress", new Vector3(0f, 0.47f, 0.03f), new Vector3(0.88f, 0.14f, 0.9f), Sheets);
        Parts.Box(root, "Blanket", new Vector3(0f, 0.55f, 0.17f), new Vector3(0.9f, 0.04f, 0.64f), Blanket);
        Parts.Box(root, "Pillow", new Vector3(0f, 0.58f, -0.3f), new Vector3(0.6f, 0.1f, 0.22f), Sheets);
        Parts.Box(root, "Headboard", new Vector3(0f, 0.6f, -0.46f), new Vector3(0.98f, 1.2f, 0.06f), Wood, solid: true);
    }

    /// <summary>A collider alone, over parts drawn inside it.</summary>
    private static void Solid(SceneObject root, Vector3 centre, Vector3 size) =>
        Parts.Pivot(root, "Body", centre).AddComponent<BoxCollider>(c => c.Size = size);

    private static void Shelf(SceneObject root, int seed)
    {
        const float width = 0.92f, depth = 0.36f, height = 1.9f, z = -0.3f;
        // One collider for the whole case: the books fill the spaces between the boards.
        Solid(root, new Vector3(0f, height * 0.5f, z), new Vector3(width, height, depth));
        Parts.Box(root, "Back", new Vector3(0f, height * 0.5f, z - depth * 0.5f + 0.01f), new Vector3(width, height, 0.02f), Shadow);
        Parts.Box(root, "Side", new Vector3(-width * 0.5f + 0.02f, height * 0.5f, z), new Vector3(0.04f, height, depth), Wood);
        Parts.Box(root, "Side", new Vector3(width * 0.5f - 0.02f, height * 0.5f, z), new Vector3(0.04f, height, depth), Wood);
        var random = new Random(seed * 7919 + 17);
        for (int shelf = 0; shelf < 5; shelf++)
        {
            float y = 0.04f + shelf * 0.46f;
            Parts.Box(root, "Board", new Vector3(0f, y, z), new Vector3(width - 0.06f, 0.03f, depth), Wood);
            if (shelf == 4) break;
            // A row of books of seeded widths and heights, some gaps.
            float x = -width * 0.5f + 0.06f;
            while (x < width * 0.5f - 0.12f)
            {
                float w = 0.03f + 0.05f * (float)random.NextDouble();
                float h = 0.22f + 0.16f * (float)random.NextDouble();
                if (random.NextDouble() < 0.85)
                    Parts.Box(root, "Book", new Vector3(x + w * 0.5f, y + 0.015f + h * 0.5f, z + 0.02f), new Vector3(w, h, depth * 0.8f),
                        Books[random.Next(Books.Length)]);
                x += w + 0.005f;
            }
        }
    }

    private static void Counter(SceneObject root)
    {
        Parts.Box(root, "Cabinet", new Vector3(0f, 0.43f, -0.2f), new Vector3(1f, 0.86f, 0.6f), PaleWood, solid: true);
        Parts.Box(root, "Worktop", new Vector3(0f, 0.88f, -0.18f), new Vector3(1f, 0.04f, 0.64f), Worktop, solid: true);
        Parts.Box(root, "Sink", new Vector3(0.15f, 0.9f, -0.2f), new Vector3(0.42f, 0.01f, 0.34f), Shadow);
        Parts.Box(root, "Tap", new Vector3(0.15f, 1f, -0.44f), new Vector3(0.03f, 0.2f, 0.03f), Metal, solid: true);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.25f : 0.25f;
            Parts.Box(root, "Door Line", new Vector3(x, 0.43f, 0.101f), new Vector3(0.46f, 0.76f, 0.004f), Shadow);
            Parts.Box(root, "Handle", new Vector3(x + (i == 0 ? 0.17f : -0.17f), 0.7f, 0.115f), new Vector3(0.02f, 0.1f, 0.02f), Metal);
        }
    }

    private static void Wardrobe(SceneObject root)
    {
        Parts.Box(root, "Body", new Vector3(0f, 1f, -0.18f), new Vector3(0.96f, 2f, 0.62f), Wood, solid: true);
        Parts.Box(root, "Crown", new Vector3(0f, 2.03f, -0.17f), new Vector3(1f, 0.06f, 0.66f), Wood, solid: true);
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.235f : 0.235f;
            Parts.Box(root, "Door", new Vector3(x, 1.05f, 0.135f), new Vector3(0.44f, 1.7f, 0.01f), PaleWood, solid: true);
            Parts.Box(root, "Handle", new Vector3(i == 0 ? -0.03f : 0.03f, 1.05f, 0.15f), new Vector3(0.02f, 0.14f, 0.02f), Metal);
        }
    }

    private static readonly Material ClockFace = new() { Colour = new Colour(0.85f, 0.8f, 0.66f), Emission = new Colour(0.06f, 0.05f, 0.03f) };
    private static readonly Material Brass = new() { Colour = new Colour(0.75f, 0.58f, 0.25f), Emission = new Colour(0.08f, 0.06f, 0.02f) };

    /// <summary>A tall case clock against the wall: plinth, trunk with a glass door over the swinging pendulum, hood with the face.</summary>
    private static void Clock(SceneObject root)
    {
        const float z = -0.28f;
        Solid(root, new Vector3(0f, 1.05f, z), new Vector3(0.56f, 2.1f, 0.4f));
        Parts.Box(root, "Plinth", new Vector3(0f, 0.2f, z), new Vector3(0.52f, 0.4f, 0.36f), Wood);
        Parts.Box(root, "Trunk", new Vector3(0f, 1f, z), new Vector3(0.42f, 1.2f, 0.3f), Wood);
        Parts.Box(root, "Window", new Vector3(0f, 1.02f, z + 0.151f), new Vector3(0.22f, 0.9f, 0.004f), Shadow);
        Parts.Box(root, "Hood", new Vector3(0f, 1.82f, z), new Vector3(0.5f, 0.44f, 0.36f), Wood);
        Parts.Box(root, "Crest", new Vector3(0f, 2.07f, z), new Vector3(0.56f, 0.06f, 0.4f), Wood);
        Parts.Sphere(root, "Face", new Vector3(0f, 1.82f, z + 0.181f), 1f, ClockFace).Placement.LocalScale = new Vector3(0.32f, 0.32f, 0.01f);
        // Hands at ten to two, drawn just proud of the face.
        var hands = Parts.Pivot(root, "Hands", new Vector3(0f, 1.82f, z + 0.19f));
        Parts.Box(hands, "Hour Hand", new Vector3(-0.04f, 0.025f, 0f), new Vector3(0.1f, 0.012f, 0.004f), Shadow).Placement.LocalRotation = Placement.FromEuler(0f, 0f, -30f);
        Parts.Box(hands, "Minute Hand", new Vector3(0.05f, 0.04f, 0f), new Vector3(0.13f, 0.01f, 0.004f), Shadow).Placement.LocalRotation = Placement.FromEuler(0f, 0f, 40f);
        var pendulum = Parts.Pivot(root, "Pendulum", new Vector3(0f, 1.42f, z + 0.14f));
        Parts.Box(pendulum, "Rod", new Vector3(0f, -0.3f, 0f), new Vector3(0.012f, 0.6f, 0.006f), Brass, isStatic: false);
        Parts.Sphere(pendulum, "Bob", new Vector3(0f, -0.62f, 0f), 0.1f, Brass, isStatic: false).Placement.LocalScale = new Vector3(0.1f, 0.1f, 0.02f);
        root.AddComponent<ClockPendulum>(p => p.pendulum = pendulum);
    }

    private static void Sofa(SceneObject root)
    {
        Parts.Box(root, "Base", new Vector3(0f, 0.22f, 0f), new Vector3(0.96f, 0.44f, 0.82f), Upholstery, solid: true);
        Parts.Box(root, "Back", new Vector3(0f, 0.66f, -0.32f), new Vector3(0.96f, 0.5f, 0.18f), Upholstery, solid: true);
        Parts.Box(root, "Arm", new Vector3(-0.42f, 0.56f, 0.04f), new Vector3(0.12f, 0.26f, 0.74f), Upholstery, solid: true);
        Parts.Box(root, "Arm", new Vector3(0.42f, 0.56f, 0.04f), new Vector3(0.12f, 0.26f, 0.74f), Upholstery, solid: true);
        Parts.Box(root, "Cushion", new Vector3(0f, 0.48f, 0.06f), new Vector3(0.72f, 0.08f, 0.62f), Upholstery);
    }
}

/// <summary>A clock's pendulum swinging a second each way.</summary>
public sealed class ClockPendulum : Component
{
    public SceneObject? pendulum;
    public float amplitude = 7f;
    private float time;

    protected override void Step()
    {
        if (pendulum == null) return;
        time += Time.DeltaTime;
        pendulum.Placement.LocalRotation = Placement.FromEuler(0f, 0f, amplitude * MathF.Sin(time * MathF.PI));
    }
}
