using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.House;
using HollowHouse.Kit;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// Three rooms of the house to walk through with the touch controls before the levels exist: a hall, a living
/// room through an open door to the north, and a bedroom through a door to the east; furniture, lamps, and a
/// medicine box on the living-room table to use.
/// </summary>
/// <remarks>Metres; x east, y up, z north. The floor's top is at y = 0.</remarks>
public static class WalkThroughScene
{
    public const string Name = "Walk Through";
    public const string PickupName = "Medicine Box";
    public const float WallHeight = 2.6f;
    public const float DoorWidth = 1.2f, DoorHeight = 2.1f;

    /// <summary>Where the player starts: the hall's south end, facing north.</summary>
    public static readonly Vector3 Start = new(0f, 0f, 1.5f);

    /// <summary>The living room's table and the box on it.</summary>
    public static readonly Vector3 TableAt = new(0f, 0f, 10f), PickupAt = new(0f, 0.86f, 9.75f);

    public static SceneList AddTo(SceneList scenes) => scenes.Add(Name, Build);

    public static void Build(World world)
    {
        BuildHouse(world, null);
        // The controls before the player: the kit reads the input record of the same frame.
        var controls = GameplayTouchLayout.Build(world);
        FirstPersonRig.Build(world, Start, 0f, controls.Input);
    }

    /// <summary>The rooms, their lighting and furniture, under <paramref name="parent"/> (at the root when null).</summary>
    public static SceneObject BuildHouse(World world, SceneObject? parent)
    {
        // Surfaces
        // Fine enough to stay sharp with the nose against the wall.
        var wallpaper = Material(HousePictures.Wallpaper(256), Colour.White, 1.2f);
        var floorboards = Material(HousePictures.Boards(), new Colour(0.45f, 0.32f, 0.22f), 1.5f);
        var ceiling = Plain(new Colour(0.55f, 0.54f, 0.5f));
        var wood = Material(HousePictures.Boards(), new Colour(0.36f, 0.23f, 0.14f), 0.8f);
        var cloth = Plain(new Colour(0.3f, 0.12f, 0.1f));
        var linen = Plain(new Colour(0.7f, 0.7f, 0.66f));
        var brass = Plain(new Colour(0.7f, 0.55f, 0.25f));

        world.CreateObject("Lighting", parent).AddComponent<SceneLighting>(l =>
        {
            l.Ambient = new Colour(0.06f, 0.06f, 0.075f);
            l.FogColour = new Colour(0.01f, 0.01f, 0.02f);
            l.FogStart = 3f;
            l.FogEnd = 18f;
        });

        var house = world.CreateObject("House", parent);

        // Hall: x −3..3, z 0..6. Living room: x −4..4, z 6..13. Bedroom: x 4..9, z 7..12.
        Slab(world, house, "Floor", new Vector3(2.5f, -0.05f, 6.5f), new Vector3(13.4f, 0.1f, 13.4f), floorboards);
        Slab(world, house, "Hall Ceiling", new Vector3(0f, WallHeight + 0.05f, 3f), new Vector3(6.2f, 0.1f, 6.2f), ceiling);
        Slab(world, house, "Living Ceiling", new Vector3(0f, WallHeight + 0.05f, 9.5f), new Vector3(8.2f, 0.1f, 7.2f), ceiling);
        Slab(world, house, "Bedroom Ceiling", new Vector3(6.5f, WallHeight + 0.05f, 9.5f), new Vector3(5.2f, 0.1f, 5.2f), ceiling);

        // Hall walls
        WallX(world, house, "Hall South Wall", -3f, 3f, 0f, wallpaper);
        WallZ(world, house, "Hall West Wall", 0f, 6f, -3f, wallpaper);
        WallZ(world, house, "Hall East Wall", 0f, 6f, 3f, wallpaper);
        // Between hall and living room: the door in the middle; the living room is wider on both sides.
        WallX(world, house, "Living South Wall", -4f, 4f, 6f, wallpaper, doorAt: 0f);
        // Living room
        WallZ(world, house, "Living West Wall", 6f, 13f, -4f, wallpaper);
        WallX(world, house, "Living North Wall", -4f, 4f, 13f, wallpaper);
        WallZ(world, house, "Living East Wall", 6f, 13f, 4f, wallpaper, doorAt: 9.6f);
        // Bedroom
        WallX(world, house, "Bedroom South Wall", 4f, 9f, 7f, wallpaper);
        WallX(world, house, "Bedroom North Wall", 4f, 9f, 12f, wallpaper);
        WallZ(world, house, "Bedroom East Wall", 7f, 12f, 9f, wallpaper);

        // Doors, left open against the wall
        Door(world, house, "Hall Door", new Vector3(DoorWidth * 0.5f + 0.05f, 0f, 6f + DoorWidth * 0.5f + 0.1f), 90f, wood, brass);
        Door(world, house, "Bedroom Door", new Vector3(4f + DoorWidth * 0.5f + 0.1f, 0f, 9.6f + DoorWidth * 0.5f + 0.05f), 0f, wood, brass);

        // Hall furniture: a cabinet and a coat stand
        Piece(world, house, "Cabinet", new Vector3(-2.6f, 0.45f, 3f), new Vector3(0.6f, 0.9f, 1.2f), wood);
        Piece(world, house, "Coat Stand", new Vector3(2.5f, 0.9f, 5.2f), new Vector3(0.25f, 1.8f, 0.25f), wood, MeshShape.Cylinder);

        // Living room: a table with the medicine box, two chairs, a sofa, a bookshelf
        Table(world, house, TableAt, wood);
        Chair(world, house, new Vector3(-1.1f, 0f, 10f), wood);
        Chair(world, house, new Vector3(1.1f, 0f, 10f), wood);
        Piece(world, house, "Sofa", new Vector3(-3.4f, 0.4f, 9.5f), new Vector3(0.9f, 0.8f, 2.2f), cloth);
        Piece(world, house, "Bookshelf", new Vector3(2f, 1f, 12.75f), new Vector3(1.6f, 2f, 0.4f), wood);

        var pickup = world.CreateObject(PickupName, house);
        pickup.Placement.Position = PickupAt;
        pickup.Placement.LocalScale = new Vector3(0.3f, 0.16f, 0.2f);
        pickup.AddComponent<MeshRenderer>(m => m.Material = new Material { Colour = new Colour(0.85f, 0.85f, 0.82f), Emission = new Colour(0.08f, 0.02f, 0.02f) });
        pickup.AddComponent<BoxCollider>();
        pickup.AddComponent<UsePrompt>(p => p.text = "Take");

        // Bedroom: a bed and a wardrobe
        Piece(world, house, "Bed", new Vector3(7.6f, 0.3f, 10.6f), new Vector3(2.2f, 0.6f, 1.5f), linen);
        Piece(world, house, "Wardrobe", new Vector3(8.6f, 1f, 7.6f), new Vector3(0.7f, 2f, 1.1f), wood);

        // Lamps
        // The living room is the lit room; the hall has a dim lamp and the bedroom's is nearly out.
        Lamp(world, house, "Hall Lamp", new Vector3(0f, 2.3f, 3f), new Colour(1f, 0.78f, 0.5f), 0.9f, shadows: true);
        Lamp(world, house, "Living Lamp", new Vector3(0f, 2.3f, 9.5f), new Colour(1f, 0.75f, 0.45f), 1.8f, shadows: true);
        Lamp(world, house, "Bedroom Lamp", new Vector3(6.5f, 2.3f, 9.5f), new Colour(0.7f, 0.75f, 1f), 0.35f);

        return house;
    }

    // ---- building blocks ----

    private static void Slab(World w, SceneObject parent, string name, Vector3 centre, Vector3 size, Material m) =>
        Piece(w, parent, name, centre, size, m);

    private static SceneObject Piece(World w, SceneObject parent, string name, Vector3 centre, Vector3 size, Material m, MeshShape shape = MeshShape.Box)
    {
        var o = w.CreateObject(name, parent);
        o.Placement.Position = centre;
        o.Placement.LocalScale = shape == MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; r.IsStatic = true; });
        // The box collider is a unit box scaled with its object.
        o.AddComponent<BoxCollider>(c => c.Size = shape == MeshShape.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One);
        return o;
    }

    /// <summary>A wall along x at <paramref name="z"/>, with a door opening centred at <paramref name="doorAt"/> if given.</summary>
    private static void WallX(World w, SceneObject parent, string name, float x0, float x1, float z, Material m, float? doorAt = null)
    {
        const float t = 0.2f;
        if (doorAt is not { } d)
        {
            Piece(w, parent, name, new Vector3((x0 + x1) * 0.5f, WallHeight * 0.5f, z), new Vector3(x1 - x0 + t, WallHeight, t), m);
            return;
        }
        float a = d - DoorWidth * 0.5f, b = d + DoorWidth * 0.5f;
        Piece(w, parent, name + " Left", new Vector3((x0 + a) * 0.5f, WallHeight * 0.5f, z), new Vector3(a - x0 + t * 0.5f, WallHeight, t), m);
        Piece(w, parent, name + " Right", new Vector3((b + x1) * 0.5f, WallHeight * 0.5f, z), new Vector3(x1 - b + t * 0.5f, WallHeight, t), m);
        Piece(w, parent, name + " Lintel", new Vector3(d, (DoorHeight + WallHeight) * 0.5f, z), new Vector3(DoorWidth, WallHeight - DoorHeight, t), m);
    }

    /// <summary>A wall along z at <paramref name="x"/>, with a door opening centred at <paramref name="doorAt"/> if given.</summary>
    private static void WallZ(World w, SceneObject parent, string name, float z0, float z1, float x, Material m, float? doorAt = null)
    {
        const float t = 0.2f;
        if (doorAt is not { } d)
        {
            Piece(w, parent, name, new Vector3(x, WallHeight * 0.5f, (z0 + z1) * 0.5f), new Vector3(t, WallHeight, z1 - z0 + t), m);
            return;
        }
        float a = d - DoorWidth * 0.5f, b = d + DoorWidth * 0.5f;
        Piece(w, parent, name + " Left", new Vector3(x, WallHeight * 0.5f, (z0 + a) * 0.5f), new Vector3(t, WallHeight, a - z0 + t * 0.5f), m);
        Piece(w, parent, name + " Right", new Vector3(x, WallHeight * 0.5f, (b + z1) * 0.5f), new Vector3(t, WallHeight, z1 - b + t * 0.5f), m);
        Piece(w, parent, name + " Lintel", new Vector3(x, (DoorHeight + WallHeight) * 0.5f, d), new Vector3(t, WallHeight - DoorHeight, DoorWidth), m);
    }

    /// <summary>An open door leaf standing at <paramref name="at"/> (its middle, on the floor), turned <paramref name="yaw"/> degrees.</summary>
    private static void Door(World w, SceneObject parent, string name, Vector3 at, float yaw, Material wood, Material brass)
    {
        var door = w.CreateObject(name, parent);
        door.Tag = "Door";
        door.Placement.Position = at + new Vector3(0f, DoorHeight * 0.5f, 0f);
        door.Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        var leaf = w.CreateObject(name + " Leaf", door);
        leaf.Placement.LocalScale = new Vector3(DoorWidth - 0.05f, DoorHeight - 0.02f, 0.05f);
        leaf.AddComponent<MeshRenderer>(r => r.Material = wood);
        leaf.AddComponent<BoxCollider>();
        var knob = w.CreateObject(name + " Knob", door);
        knob.Placement.LocalPosition = new Vector3(DoorWidth * 0.4f, -0.05f, 0.05f);
        knob.Placement.LocalScale = new Vector3(0.06f, 0.06f, 0.06f);
        knob.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = brass; });
    }

    /// <summary>The tabletop's underside: a prone player (0.7 m) crawls under it between the legs.</summary>
    public const float TableClearance = 0.725f;

    private static void Table(World w, SceneObject parent, Vector3 at, Material wood)
    {
        var table = w.CreateObject("Table", parent);
        table.Placement.Position = at;
        // Colliders are the parts that are drawn, so the room under the top is room to crawl.
        Solid(w, table, "Table Top", new Vector3(0f, TableClearance + 0.025f, 0f), new Vector3(1.4f, 0.05f, 0.8f), wood);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.62f : 0.62f, z = (i & 2) == 0 ? -0.32f : 0.32f;
            Solid(w, table, "Table Leg", new Vector3(x, TableClearance * 0.5f, z), new Vector3(0.06f, TableClearance, 0.06f), wood);
        }
    }

    private static void Chair(World w, SceneObject parent, Vector3 at, Material wood)
    {
        var chair = w.CreateObject("Chair", parent);
        chair.Placement.Position = at;
        Solid(w, chair, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f), wood);
        float back = at.X < 0f ? -0.2f : 0.2f;
        Solid(w, chair, "Back", new Vector3(back, 0.7f, 0f), new Vector3(0.05f, 0.5f, 0.45f), wood);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.19f : 0.19f, z = (i & 2) == 0 ? -0.19f : 0.19f;
            Solid(w, chair, "Chair Leg", new Vector3(x, 0.2125f, z), new Vector3(0.04f, 0.425f, 0.04f), wood);
        }
    }

    /// <summary>A drawn part that also blocks: its box collider is the box drawn.</summary>
    private static void Solid(World w, SceneObject parent, string name, Vector3 local, Vector3 size, Material m)
    {
        var o = Visual(w, parent, name, local, size, m);
        o.AddComponent<BoxCollider>();
    }

    private static SceneObject Visual(World w, SceneObject parent, string name, Vector3 local, Vector3 size, Material m)
    {
        var o = w.CreateObject(name, parent);
        o.Placement.LocalPosition = local;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Material = m; r.IsStatic = true; });
        return o;
    }

    /// <summary>A hanging bulb under a shade; it glows as brightly as it lights (a dim lamp's bulb is dim).</summary>
    private static void Lamp(World w, SceneObject parent, string name, Vector3 at, Colour colour, float intensity, bool shadows = false)
    {
        var lamp = w.CreateObject(name, parent);
        lamp.Placement.Position = at;
        lamp.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = colour;
            l.Intensity = intensity;
            l.Range = 8f;
            l.CastsShadows = shadows;
        });
        float glow = MathF.Min(1f, 0.3f + intensity * 0.4f);
        var bulb = w.CreateObject(name + " Bulb", lamp);
        bulb.Placement.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        bulb.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = new Material { Colour = colour, Emission = new Colour(colour.R * glow, colour.G * glow, colour.B * glow) }; });
        var cord = w.CreateObject(name + " Cord", lamp);
        cord.Placement.LocalPosition = new Vector3(0f, (WallHeight - at.Y) * 0.5f, 0f);
        cord.Placement.LocalScale = new Vector3(0.01f, (WallHeight - at.Y) * 0.5f, 0.01f);
        cord.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = Plain(new Colour(0.05f, 0.05f, 0.05f)); });
    }

    // ---- surfaces ----

    private static Material Material(Picture texture, Colour colour, float scale) => new() { Colour = colour, Texture = texture, TextureScale = scale };

    private static Material Plain(Colour colour) => HollowHouse.Engine.Rendering.Material.Plain(colour);
}
