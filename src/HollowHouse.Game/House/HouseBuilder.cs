using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Navigation;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level.Support;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// Builds a level of the house from its floor plan under the level's root: floors, walls, ceilings, furniture,
/// lamps, doors, keys, pickups, nails, the goal, the figures, and the navigation mesh's walkable grid.
/// </summary>
/// <remarks>
/// The header's settings are read by <see cref="FloorPlan"/>; here the ceiling is kept between the doors' height
/// and 6 m, the fog end between 4 and 60 m, and an absent chaser_speed is 1.5 m/s, an absent walk_speed 1 m/s; absent
/// lamp_light, lamp_range and ambient_light are the house's dim defaults below.
/// A level without a plan plays the stand-in rooms.
/// </remarks>
public static partial class HouseBuilder
{
    public const float DoorHeight = 2.1f;

    /// <summary>The house is lit dimly: the flashlight does the rest.</summary>
    public const float LampIntensity = 0.6f, LampRange = 5.5f, AmbientLevel = 0.035f;

    /// <summary>The fog of every house, and what the camera sees beyond it.</summary>
    public static readonly Colour FogColour = new(0.01f, 0.01f, 0.015f);

    private static readonly Lazy<Engine.Audio.SoundClip> Grunt = new(() => Engine.Audio.ClipMaker.Noise("hurt", 0.25f, 0.5f, smoothing: 0.85f, seed: 31));

    /// <summary>The filler the gameplay scene calls: level n from Content/levels/level{n}.txt.</summary>
    public static readonly LevelFiller Filler = Fill;

    private static void Fill(World world, int level, LevelHooks hooks) =>
        FillFrom(world, "level" + level, FloorPlan.ReadText("level" + level), hooks);

    /// <summary>Builds the plan in <paramref name="text"/>; with no text, or one that cannot be read, the stand-in rooms are played.</summary>
    public static void FillFrom(World world, string name, string? text, LevelHooks hooks)
    {
        FloorPlan? plan = null;
        if (text == null) world.Log.Info($"No floor plan '{name}' yet: the stand-in rooms are played.");
        else
        {
            try
            {
                plan = FloorPlan.Parse(name, text);
            }
            catch (FloorPlanException e)
            {
                world.Log.Error($"Floor plan {e.Message} (the stand-in rooms are played instead)");
            }
        }
        if (plan != null) Build(world, plan, hooks);
        else StandInLevel.Fill(world, 0, hooks);
    }

    /// <summary>What a build made, for whoever wants to look (tests, the route bot).</summary>
    public sealed class Built
    {
        public FloorPlan Plan = null!;
        public HouseNavigation Navigation = null!;
        public readonly List<SceneObject> Doors = new();
        public readonly List<SceneObject> Keys = new();
        public readonly List<SceneObject> Enemies = new();
        public SceneObject? Goal;
    }

    public static Built Build(World world, FloorPlan plan, LevelHooks hooks)
    {
        var built = new Built { Plan = plan };
        var root = hooks.Root;
        var wall = Surfaces.WallMaterial(plan.Wallpaper);

        world.CreateObject("Lighting", root).AddComponent<SceneLighting>(l =>
        {
            float a = plan.AmbientLight ?? AmbientLevel;
            l.Ambient = new Colour(a, a, a * 1.43f);
            l.FogColour = FogColour;
            l.FogStart = 2f;
            l.FogEnd = Math.Clamp(plan.Fog, 4f, 60f);
        });
        // Nothing lies beyond the house but the dark: the camera's background is the fog's own colour, so a crack in the
        // walls shows the fog, and what lies past the fog's end need not be drawn at all.
        if (root.GetComponentInChildren<Camera>(includeHidden: true) is { } camera) camera.Background = FogColour;

        var structure = world.CreateObject("House", root);
        // Which of the structure's objects stand on which storey: [from, to) of its children.
        var storeyParts = new List<(int From, int To, FloorPlan Storey)>();
        foreach (var storey in plan.Storeys)
        {
            int from = structure.Children.Count;
            float ceiling = CeilingOf(storey);
            Floors(world, structure, storey);
            Walls(world, structure, storey, WallHeightOf(storey), wall);
            Ceilings(world, structure, storey, ceiling);
            foreach (var flight in storey.Flights()) Stairs.Build(world, structure, flight);
            Stairs.Banisters(world, structure, storey);
            storeyParts.Add((from, structure.Children.Count, storey));
        }

        var hints = Hints(world, root);
        var nav = root.AddComponent<HouseNavigation>(n => n.plan = plan);
        built.Navigation = nav;
        var wounds = hooks.Player.AddComponent<PlayerWounds>(w =>
        {
            w.downPanel = hooks.EnemyFailPanel;
            w.hurtSound = Grunt.Value;
            w.voice = hooks.Player.AddComponent<Engine.Audio.SoundSource>(s => { s.PlayOnEnable = false; s.SpatialBlend = 0f; s.Volume = 0.8f; });
        });

        foreach (var storey in plan.Storeys)
        {
            int from = structure.Children.Count;
            float ceiling = CeilingOf(storey);
            for (int r = 0; r < storey.Rows; r++)
                for (int c = 0; c < storey.Columns; c++)
                {
                    char ch = storey[c, r];
                    var at = storey.CellCentre(c, r);
                    switch (ch)
                    {
                        case 'P':
                            hooks.PlacePlayer(at, plan.Facing);
                            break;
                        case 'A' or 'B' or 'C' or 'O':
                            var door = Door(world, structure, storey, c, r, ceiling, hints);
                            built.Doors.Add(door);
                            if (ch != 'O') nav.lockedDoors.Add((door.GetComponent<BoxCollider>()!, c, r, storey.StoreyIndex));
                            break;
                        case '\'':
                            Lintel(world, structure, at, ceiling, wall);
                            break;
                        case 'L' or 'F' or 'W' or 'V':
                            Lamps.Build(structure, new Vector3(at.X, at.Y + ceiling, at.Z), Lamps.KindOf(ch), c * 31 + r * 17 + 1 + storey.StoreyIndex * 7,
                                plan.LampLight ?? LampIntensity, plan.LampRange ?? LampRange);
                            break;
                        case 'Y':
                            Paintings.Build(structure, at, Furniture.FacingAt(storey, c, r), c * 7 + r * 3);
                            break;
                        case 'T' or 'c' or 'b' or 's' or 'k' or 'w' or 'u' or 'g':
                            Furniture.Build(structure, ch, at, Furniture.FacingAt(storey, c, r), c * 13 + r);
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
            storeyParts.Add((from, structure.Children.Count, storey));
        }
        if (plan.HasStoreys) KeepStoreysApart(structure, storeyParts);

        // Keys after the doors they open; figures after the doors they break out through.
        foreach (var (s, c, r) in plan.FindEverywhere('1')) built.Keys.Add(Key(world, root, s, c, r, 'A', built.Doors, hints));
        foreach (var (s, c, r) in plan.FindEverywhere('2')) built.Keys.Add(Key(world, root, s, c, r, 'B', built.Doors, hints));
        foreach (var (s, c, r) in plan.FindEverywhere('3')) built.Keys.Add(Key(world, root, s, c, r, 'C', built.Doors, hints));
        SceneObject? chaserDoor = null;
        foreach (var (s, c, r) in plan.FindEverywhere('O')) { chaserDoor = DoorAt(built.Doors, c, r, s.StoreyIndex); break; }
        foreach (var (s, c, r) in plan.FindEverywhere('E'))
            built.Enemies.Add(Chaser(world, root, s.CellCentre(c, r), plan.ChaserSpeed ?? 1.5f, hooks, chaserDoor));
        foreach (var (s, c, r) in plan.FindEverywhere('Z'))
            built.Enemies.Add(Attacker(world, root, s.CellCentre(c, r), plan.WalkSpeed ?? 1f, wounds));

        // The renderer draws only the rooms the eye can see; the map is in the house's own space.
        structure.AddComponent<RoomPlan>(p => p.Map = HouseRooms.Of(plan, CeilingOf(plan), built.Doors));
        HouseAudio.Wire(hooks.Ambient, plan, hooks.Player, hooks.EnemyFailPanel, root);

        nav.Prepare();
        nav.Use(world.System<NavigationWorld>(), 0);
        return built;
    }

    /// <summary>
    /// Each storey's static pieces merge only among themselves, and its lamps light only what stands between its
    /// floor and its ceiling: a lamp below the floor would otherwise light the walls of the room above.
    /// </summary>
    private static void KeepStoreysApart(SceneObject structure, List<(int From, int To, FloorPlan Storey)> parts)
    {
        var renderers = new List<MeshRenderer>();
        var lights = new List<Light>();
        foreach (var (from, to, storey) in parts)
        {
            float top = storey.Height + CeilingOf(storey) + CeilingThickness;
            for (int i = from; i < to; i++)
            {
                renderers.Clear();
                lights.Clear();
                structure.Children[i].GetComponentsInChildren(renderers, includeHidden: true);
                structure.Children[i].GetComponentsInChildren(lights, includeHidden: true);
                foreach (var r in renderers) r.Group = storey.StoreyIndex;
                foreach (var l in lights)
                {
                    l.LitFrom = storey.Height;
                    l.LitTo = top;
                }
            }
        }
    }

    /// <summary>A storey's rooms' height: the plan's, kept between the doors' height and 6 m, and under the storey above.</summary>
    public static float CeilingOf(FloorPlan storey)
    {
        float ceiling = Math.Clamp(storey.Ceiling, DoorHeight + 0.2f, 6f);
        if (storey.StoreyAbove is { } above) ceiling = MathF.Min(ceiling, above.Height - storey.Height - CeilingThickness - 0.1f);
        return ceiling;
    }

    /// <summary>A storey's walls rise to the floor of the storey above, so nothing shows between its ceiling and that floor.</summary>
    private static float WallHeightOf(FloorPlan storey) =>
        storey.StoreyAbove is { } above ? above.Height - storey.Height - FloorThickness : CeilingOf(storey);

    /// <summary>The slabs' thickness: a floor's, a ceiling's.</summary>
    public const float FloorThickness = 0.1f, CeilingThickness = 0.1f;

    private static SceneObject? DoorAt(List<SceneObject> doors, int col, int row, int storey = 0)
    {
        string name = DoorName(col, row, storey);
        foreach (var d in doors)
            if (d.Name == name) return d;
        return null;
    }

    /// <summary>A door's object's name: its cell, and its storey past the first.</summary>
    internal static string DoorName(int col, int row, int storey = 0) => storey == 0 ? $"Door {col},{row}" : $"Door {col},{row},{storey}";

    // ---- structure ----

    private static void Floors(World world, SceneObject parent, FloorPlan plan)
    {
        for (int r = 0; r < plan.Rows; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                if (!HasFloor(plan, c, r)) { c++; continue; }
                var kind = plan.FloorAt(c, r);
                int start = c;
                while (c < plan.Columns && HasFloor(plan, c, r) && plan.FloorAt(c, r) == kind) c++;
                var a = plan.CellCentre(start, r);
                float len = c - start;
                Slab(world, parent, "Floor", new Vector3(start + len * 0.5f, a.Y - 0.05f, a.Z), new Vector3(len, 0.1f, 1f), Surfaces.FloorMaterial(kind), collide: true);
            }
        }
    }

    /// <summary>Every cell but the outside, the walls, the stairs and the stairwell has a floor (under furniture and doors too).</summary>
    private static bool HasFloor(FloorPlan plan, int col, int row) =>
        plan.KindAt(col, row) is not (CellKind.Outside or CellKind.Wall or CellKind.Stair or CellKind.Well);

    private static void Walls(World world, SceneObject parent, FloorPlan plan, float ceiling, Material wall)
    {
        for (int r = 0; r < plan.Rows; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                if (plan[c, r] != '#') { c++; continue; }
                int start = c;
                while (c < plan.Columns && plan[c, r] == '#') c++;
                float len = c - start;
                var a = plan.CellCentre(start, r);
                Slab(world, parent, "Wall", new Vector3(start + len * 0.5f, a.Y + ceiling * 0.5f, a.Z), new Vector3(len, ceiling, 1f), wall, collide: true);
            }
        }
    }

    private static void Ceilings(World world, SceneObject parent, FloorPlan plan, float ceiling)
    {
        for (int r = 0; r < plan.Rows; r++)
        {
            int c = 0;
            while (c < plan.Columns)
            {
                if (!HasCeiling(plan, c, r)) { c++; continue; }
                int start = c;
                while (c < plan.Columns && HasCeiling(plan, c, r)) c++;
                float len = c - start;
                var a = plan.CellCentre(start, r);
                Slab(world, parent, "Ceiling", new Vector3(start + len * 0.5f, a.Y + ceiling + 0.05f, a.Z), new Vector3(len, 0.1f, 1f), Surfaces.CeilingMaterial(), collide: false);
            }
        }
    }

    /// <summary>A ceiling over everything of the house but the flights, which rise into the stairwell above.</summary>
    private static bool HasCeiling(FloorPlan plan, int col, int row) => plan[col, row] != ' ' && plan.KindAt(col, row) != CellKind.Stair;

    private static void Lintel(World world, SceneObject parent, Vector3 at, float ceiling, Material wall) =>
        Slab(world, parent, "Lintel", new Vector3(at.X, at.Y + (DoorHeight + ceiling) * 0.5f, at.Z), new Vector3(1f, ceiling - DoorHeight, 1f), wall, collide: true);

    internal static SceneObject Slab(World world, SceneObject parent, string name, Vector3 centre, Vector3 size, Material m, bool collide,
        MeshShape shape = MeshShape.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.Position = centre;
        o.Placement.LocalScale = shape == MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; r.IsStatic = true; });
        // The box collider is a unit box scaled with its object.
        if (collide) o.AddComponent<BoxCollider>(b => b.Size = shape == MeshShape.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One);
        return o;
    }

    private static void Visual(World world, SceneObject parent, string name, Vector3 local, Vector3 size, Material m, MeshShape shape = MeshShape.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Placement.LocalPosition = local;
        o.Placement.LocalScale = shape == MeshShape.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; });
    }
}
