using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// Builds a level of the house from its floor plan under the level's root: floors, walls, ceilings, furniture,
/// lamps, doors, keys, pickups, nails, the goal, the figures, and the navigation mesh's walkable grid.
/// </summary>
/// <remarks>
/// Header keys and their defaults: floor = wood (the floor of '.' cells), wallpaper = faded, ceiling = 2.6
/// (height in metres), fog = 14 (fog end, metres), facing = 0 (player's start heading, 0 north, 90 east),
/// chaser_speed = 1.5 (m/s), walk_speed = 1 (the slow attacker's speed, m/s). A level without a plan plays the stand-in rooms.
/// </remarks>
public static partial class HouseBuilder
{
    /// <summary>
    /// Leaf, door collider and lintel are all measured from this height. Build keeps the ceiling at
    /// least 0.2 m above it, so a lintel never has zero or negative height.
    /// </summary>
    public const float DoorHeight = 2.1f;

    /// <summary>The filler the gameplay scene calls: level n from Content/levels/level{n}.txt.</summary>
    public static readonly LevelFiller Filler = Fill;

    private static void Fill(World world, int level, LevelHooks hooks)
    {
        // Asked first because ForLevel throws FileNotFoundException for a level without an
        // embedded plan.
        if (!HousePlan.Exists(level))
        {
            // Until every level has its plan, the others play the walk-through's rooms.
            world.Log.Info($"No floor plan for level {level} yet: the stand-in rooms are played.");
            StandInLevel.Fill(world, level, hooks);
            return;
        }
        Build(world, HousePlan.ForLevel(level), hooks);
    }

    /// <summary>What a build made, for whoever wants to look (tests, the route bot).</summary>
    public sealed class Built
    {
        public HousePlan Plan = null!;
        /// <summary>
        /// Null until Build has added the component, which happens before the cell pass because
        /// locked doors are registered in it.
        /// </summary>
        public HouseNavigation Navigation = null!;
        /// <summary>
        /// Filled row by row from the north-west, with the 'A', 'B', 'C' and 'O' doors together.
        /// DoorAt searches this list by name.
        /// </summary>
        public readonly List<SceneObject> Doors = new();
        /// <summary>
        /// Grouped by digit rather than by place: the '1' keys first, then '2', then '3'.
        /// </summary>
        public readonly List<SceneObject> Keys = new();
        /// <summary>
        /// Chasers come first, then attackers.
        /// </summary>
        public readonly List<SceneObject> Enemies = new();
        /// <summary>
        /// Stays null when the plan has no 'G'; with several, the last one in reading order is kept
        /// here.
        /// </summary>
        public SceneObject? Goal;
    }

    /// <summary>
    /// Builds straight from a given plan, without the check for an embedded level, so a plan parsed
    /// from any text can be used. The world and the hooks' player, panels and ambient source must
    /// already exist.
    /// </summary>
    public static Built Build(World world, HousePlan plan, LevelHooks hooks)
    {
        var built = new Built { Plan = plan };
        var root = hooks.Root;
        // An absent or unreadable number gives 2.6. The clamp then keeps the height between 2.3
        // and 6: a plan asking for 2 gets 2.3, one asking for 10 gets 6.
        float ceiling = Math.Clamp(plan.Number("ceiling", 2.6f), DoorHeight + 0.2f, 6f);
        var wall = HouseContent.Wallpaper(plan.Text("wallpaper", "faded"));
        char floorKind = HouseContent.FloorKind(plan.Text("floor", "wood"));

        world.CreateObject("Lighting", root).AddComponent<SceneLighting>(l =>
        {
            l.Ambient = new Colour(0.035f, 0.035f, 0.05f);
            l.FogColour = new Colour(0.01f, 0.01f, 0.015f);
            l.FogStart = 2f;
            // The lower limit of 4 keeps the fog's end beyond its start at 2, whatever the header
            // says.
            l.FogEnd = Math.Clamp(plan.Number("fog", 14f), 4f, 60f);
        });
        hooks.Ambient.Clip = HouseContent.Ambient;
        hooks.Ambient.Volume = 0.5f;

        var structure = world.CreateObject("House", root);
        Floors(world, structure, plan, floorKind);
        Walls(world, structure, plan, ceiling, wall);
        Ceilings(world, structure, plan, ceiling);

        // Made before the cell pass, since doors and keys are handed references to this one shared
        // pair.
        var hints = Hints(world, root);
        var nav = root.AddComponent<HouseNavigation>(n => n.plan = plan);
        built.Navigation = nav;
        // Kept in a variable because the attackers created further down take it as their target.
        // Its voice is a second component added to the same player while this one is being
        // configured.
        var wounds = hooks.Player.AddComponent<PlayerWounds>(w =>
        {
            w.downPanel = hooks.EnemyFailPanel;
            w.hurtSound = HouseContent.Grunt;
            w.voice = hooks.Player.AddComponent<Engine.Audio.SoundSource>(s => { s.PlayOnEnable = false; s.SpatialBlend = 0f; s.Volume = 0.8f; });
        });

        // Characters without a case make nothing here: walls and floors are already built, and '1'
        // to '3', 'E' and 'Z' wait for the searches after the loop.
        for (int r = 0; r < plan.RowCount; r++)
            for (int c = 0; c < plan.Columns; c++)
            {
                char ch = plan[c, r];
                var at = plan.CellCentre(c, r);
                switch (ch)
                {
                    case 'P':
                        hooks.PlacePlayer(at, plan.Number("facing", 0f));
                        break;
                    case 'A' or 'B' or 'C' or 'O':
                        var door = Door(world, structure, plan, c, r, ceiling, hints);
                        built.Doors.Add(door);
                        // Only doors that need a key are registered, each with its collider and
                        // cell; an 'O' door is left out. The lookup relies on Door having added a
                        // BoxCollider.
                        if (ch != 'O') nav.lockedDoors.Add((door.GetComponent<BoxCollider>()!, c, r));
                        break;
                    case '\'':
                        // A doorway without a leaf: the cell stays open up to DoorHeight and only
                        // the wall above it is filled.
                        Lintel(world, structure, at, ceiling, wall);
                        break;
                    case 'L' or 'F' or 'W':
                        // The seed depends on the cell alone, so a lamp gets the same one on each
                        // build of the plan. Column 2, row 1 gives 15838 + 104729 + 1 = 120568,
                        // and the added 1 keeps the north-west corner cell from getting seed 0.
                        Lamp(world, structure, at, ceiling, ch, (uint)(c * 7919 + r * 104729 + 1));
                        break;
                    case 'T' or 'c' or 'b' or 's' or 'k' or 'w' or 'u':
                        Furniture(world, structure, at, ch);
                        break;
                    case 'H':
                        HealthBox(world, root, at);
                        break;
                    case '^':
                        NailBoards(world, root, at);
                        break;
                    case 'G':
                        built.Goal = Goal(world, root, at, hooks.CompletePanel);
                        break;
                }
            }

        // Keys after the doors they open; figures after the doors they break out through.
        foreach (var (c, r) in plan.Find('1')) built.Keys.Add(Key(world, root, plan, c, r, 'A', built.Doors, hints));
        foreach (var (c, r) in plan.Find('2')) built.Keys.Add(Key(world, root, plan, c, r, 'B', built.Doors, hints));
        foreach (var (c, r) in plan.Find('3')) built.Keys.Add(Key(world, root, plan, c, r, 'C', built.Doors, hints));
        // Only the first 'O' door counts, and every chaser is given that same one. Without an 'O'
        // this stays null and the chasers get no door.
        SceneObject? chaserDoor = null;
        foreach (var (c, r) in plan.Find('O')) { chaserDoor = DoorAt(built.Doors, c, r); break; }
        foreach (var (c, r) in plan.Find('E'))
            built.Enemies.Add(Chaser(world, root, plan.CellCentre(c, r), plan.Number("chaser_speed", 1.5f), hooks, chaserDoor));
        foreach (var (c, r) in plan.Find('Z'))
            built.Enemies.Add(Attacker(world, root, plan.CellCentre(c, r), plan.Number("walk_speed", 1f), wounds));

        // Left to the end so that lockedDoors already holds each 'A', 'B' and 'C' door when the
        // mesh is asked for.
        world.System<NavigationWorld>().Mesh = nav.MeshFor(0);
        return built;
    }

    /// <summary>
    /// Matches on the object's name, so a door renamed after Door made it would no longer be found.
    /// Returns null when no door stands in the cell.
    /// </summary>
    private static SceneObject? DoorAt(List<SceneObject> doors, int col, int row)
    {
        string name = DoorName(col, row);
        foreach (var d in doors)
            if (d.Name == name) return d;
        return null;
    }

    /// <summary>
    /// Column and row count from 0, so the door in the fifth column of the third row is "Door 4,2".
    /// Door names its object with this and DoorAt looks it up, so both must go through here.
    /// </summary>
    internal static string DoorName(int col, int row) => $"Door {col},{row}";

    // ---- structure ----

    private static void Floors(World world, SceneObject parent, HousePlan plan, char floorKind)
    {
        // Neighbouring cells of one kind in a row share a slab, which keeps the object count down.
        // In "#..:.#" the runs are columns 1 to 2, column 3 and column 4, so three slabs; the
        // walls get none.
        for (int r = 0; r < plan.RowCount; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                char kind = FloorOf(plan[c, r], floorKind);
                if (kind == ' ') { c++; continue; }
                int start = c;
                while (c < plan.Columns && FloorOf(plan[c, r], floorKind) == kind) c++;
                var a = plan.CellCentre(start, r);
                float len = c - start;
                // At 0.1 thick and centred on -0.05, the slab has its top at y = 0, the height
                // CellCentre uses for everything standing on it.
                Slab(world, parent, "Floor", new Vector3(start + len * 0.5f, -0.05f, a.Z), new Vector3(len, 0.1f, 1f), HouseContent.Floor(kind), collide: true);
            }
        }
    }

    /// <summary>The floor under a cell: its own kind for ':' ',' '~', the header's for the rest, none outside or under a wall.</summary>
    private static char FloorOf(char cell, char floorKind) => cell switch
    {
        ' ' or '#' => ' ',
        ':' or ',' or '~' => cell,
        _ => floorKind,
    };

    /// <summary>
    /// Merges walls along x only, so a wall running north to south becomes one slab per row.
    /// "##.###" gives a slab 2 long centred at x = 1 and one 3 long centred at x = 4.5.
    /// </summary>
    private static void Walls(World world, SceneObject parent, HousePlan plan, float ceiling, Material wall)
    {
        for (int r = 0; r < plan.RowCount; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                if (plan[c, r] != '#') { c++; continue; }
                int start = c;
                while (c < plan.Columns && plan[c, r] == '#') c++;
                float len = c - start;
                var a = plan.CellCentre(start, r);
                Slab(world, parent, "Wall", new Vector3(start + len * 0.5f, ceiling * 0.5f, a.Z), new Vector3(len, ceiling, 1f), wall, collide: true);
            }
        }
    }

    /// <summary>
    /// Covers each cell that is not outside, walls and doorways included, so a run breaks only at a
    /// blank. The underside sits exactly at the ceiling height, and there is no collider.
    /// </summary>
    private static void Ceilings(World world, SceneObject parent, HousePlan plan, float ceiling)
    {
        for (int r = 0; r < plan.RowCount; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                if (plan[c, r] == ' ') { c++; continue; }
                int start = c;
                while (c < plan.Columns && plan[c, r] != ' ') c++;
                float len = c - start;
                var a = plan.CellCentre(start, r);
                Slab(world, parent, "Ceiling", new Vector3(start + len * 0.5f, ceiling + 0.05f, a.Z), new Vector3(len, 0.1f, 1f), HouseContent.Ceiling, collide: false);
            }
        }
    }

    /// <summary>
    /// Fills the cell from DoorHeight to the ceiling: with a 2.6 ceiling it is 0.5 high and centred
    /// at 2.35.
    /// </summary>
    private static void Lintel(World world, SceneObject parent, Vector3 at, float ceiling, Material wall) =>
        Slab(world, parent, "Lintel", new Vector3(at.X, (DoorHeight + ceiling) * 0.5f, at.Z), new Vector3(1f, ceiling - DoorHeight, 1f), wall, collide: true);

    /// <summary>
    /// A fixed piece of the house, given by centre and full size in metres. It is marked static, so
    /// use Visual for parts that have to move with a parent.
    /// </summary>
    private static SceneObject Slab(World world, SceneObject parent, string name, Vector3 centre, Vector3 size, Material m, bool collide,
        MeshShape shape = MeshShape.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.Position = centre;
        // The cylinder shape is taken to be 2 units tall, so its height is halved here and its
        // collider below is 2 high before scaling.
        o.Placement.LocalScale = shape == MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; r.IsStatic = true; });
        // The box collider is a unit box scaled with its object.
        if (collide) o.AddComponent<BoxCollider>(b => b.Size = shape == MeshShape.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One);
        return o;
    }

    /// <summary>
    /// A part drawn relative to its parent, with no collider and not marked static, because a
    /// door's leaf, for one, turns with its door. Whatever must be solid needs a collider on the
    /// parent.
    /// </summary>
    private static void Visual(World world, SceneObject parent, string name, Vector3 local, Vector3 size, Material m, MeshShape shape = MeshShape.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = local;
        o.Placement.LocalScale = shape == MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; });
    }

    private static void Furniture(World world, SceneObject parent, Vector3 at, char kind)
    {
        // The default arm is the sofa, reached by 'u'. A new kind needs an entry here, in Build's
        // switch and in HousePlan.KnownCells; without one here it would come out as a sofa.
        var (name, size, material) = kind switch
        {
            'T' => ("Table", new Vector3(0.95f, 0.78f, 0.9f), HouseContent.DarkWood),
            'c' => ("Chair", new Vector3(0.5f, 0.95f, 0.5f), HouseContent.DarkWood),
            'b' => ("Bed", new Vector3(1f, 0.55f, 1f), HouseContent.Linen),
            's' => ("Shelf", new Vector3(0.9f, 1.9f, 0.5f), HouseContent.DarkWood),
            'k' => ("Kitchen Counter", new Vector3(1f, 0.92f, 0.7f), HouseContent.Counter),
            'w' => ("Wardrobe", new Vector3(0.9f, 2.05f, 0.65f), HouseContent.DarkWood),
            _ => ("Sofa", new Vector3(1f, 0.8f, 0.85f), HouseContent.Cloth),
        };
        var o = world.CreateObject(name, parent);
        o.Placement.Position = at;
        // One box stands for the whole piece, so the space under a table is solid too. The
        // object's origin is on the floor, hence the centre at half height: a table's box runs
        // from 0 to 0.78.
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0f, size.Y * 0.5f, 0f); });
        if (kind == 'T')
        {
            Visual(world, o, "Table Top", new Vector3(0f, 0.75f, 0f), new Vector3(size.X, 0.05f, size.Z), material);
            // Bit 0 of i picks the side in x and bit 1 the side in z, so 0 to 3 visit the four
            // corners. The legs reach 0.74 and end inside the top, whose underside is at 0.725.
            for (int i = 0; i < 4; i++)
                Visual(world, o, "Table Leg", new Vector3((i & 1) == 0 ? -0.4f : 0.4f, 0.37f, (i & 2) == 0 ? -0.38f : 0.38f), new Vector3(0.06f, 0.74f, 0.06f), material);
            return;
        }
        if (kind == 'c')
        {
            Visual(world, o, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f), material);
            Visual(world, o, "Back", new Vector3(0f, 0.72f, -0.2f), new Vector3(0.45f, 0.5f, 0.05f), material);
            for (int i = 0; i < 4; i++)
                Visual(world, o, "Chair Leg", new Vector3((i & 1) == 0 ? -0.19f : 0.19f, 0.22f, (i & 2) == 0 ? -0.19f : 0.19f), new Vector3(0.04f, 0.44f, 0.04f), material);
            return;
        }
        Visual(world, o, name + " Body", new Vector3(0f, size.Y * 0.5f, 0f), size, material);
    }

    /// <summary>
    /// The pivot sits at the ceiling with cord and bulb as its children, so turning it swings the
    /// whole lamp from its fixing point. With a 2.6 ceiling the bulb hangs at 2.15.
    /// </summary>
    private static void Lamp(World world, SceneObject parent, Vector3 at, float ceiling, char kind, uint seed)
    {
        var warm = new Colour(1f, 0.76f, 0.48f);
        var pivot = world.CreateObject(kind == 'F' ? "Flickering Lamp" : kind == 'W' ? "Swinging Lamp" : "Lamp", parent);
        pivot.Placement.Position = new Vector3(at.X, ceiling, at.Z);
        Visual(world, pivot, "Cord", new Vector3(0f, -0.2f, 0f), new Vector3(0.015f, 0.4f, 0.015f), HouseContent.Nails, MeshShape.Cylinder);
        var bulb = world.CreateObject("Bulb", pivot);
        bulb.Placement.LocalPosition = new Vector3(0f, -0.45f, 0f);
        var light = bulb.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = warm; l.Intensity = 0.45f; l.Range = 5.5f; });
        Visual(world, bulb, "Glass", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), new Material { Colour = warm, Emission = warm }, MeshShape.Sphere);
        // A plain lamp burns steadily and needs no behaviour, so its seed goes unused.
        if (kind == 'L') return;
        pivot.AddComponent<CeilingLamp>(l =>
        {
            l.kind = kind == 'F' ? CeilingLamp.Kind.Flickering : CeilingLamp.Kind.Swinging;
            l.bulb = light;
            // Read back from the light, so the behaviour starts from the brightness set above and
            // the number is kept in one place.
            l.intensity = light.Intensity;
            l.seed = seed;
        });
    }
}
