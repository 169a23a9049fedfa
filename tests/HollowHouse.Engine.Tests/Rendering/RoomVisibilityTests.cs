/*
 * Checks which boxes RoomVisibility keeps or culls when an eye looks through rooms joined by
 * doorways that can be shut. House builds the map and Looking the view volume; Find works out from
 * the two what is visible, and has to run before Sees or IsVisible is asked. Cases with sight
 * lines worked out by hand come first, then the fallbacks, allocation and the RoomPlan that feeds
 * the renderer. The last test rebuilds the house as wall rectangles and compares the culling with
 * random rays, so House and Walls have to describe the same geometry.
 */
using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Rendering;

/// <summary>
/// Three rooms of 4 × 4 m in a row along +Z (A from z = 0, B from 4, C from 8, x from −2 to 2, 2.8 m high), joined by
/// doorways 1 m wide and 2.1 m high in the middle of the walls at z = 4 and z = 8; room D (x from 2 to 6) lies beside
/// B, reached from B by a doorway in the wall at x = 2 (z from 5 to 6). The walls have no thickness: every wall is a
/// rectangle, so a ray from the eye can be followed exactly.
/// </summary>
public class RoomVisibilityTests
{
    private const float Height = 2.8f, DoorTop = 2.1f;
    /// <summary>
    /// Stands on the middle line of the doorways at z = 4 and z = 8, 3 m before the first and 7 m
    /// before the second. A ray past the first one's edge therefore drifts at most 0.5 / 3 = 0.167
    /// m sideways per metre, and one through both at most 0.5 / 7 = 0.071 m.
    /// </summary>
    private static readonly Vector3 EyeInA = new(0f, 1.6f, 1f);

    /// <summary>
    /// The IsShut callbacks read the three flags whenever they are called, so a test may change a
    /// flag after construction and the next Find follows it.
    /// </summary>
    private sealed class House
    {
        public readonly RoomMap Map = new();
        public readonly Doorway AB, BC, BD;
        public bool AbShut, BcShut, BdShut;

        public House(bool gaps = false)
        {
            // The order of adding matters: a later test asks for B as room 1.
            int a = Map.AddRoom(Space(-2f, 0f, 2f, 4f));
            int b = Map.AddRoom(Space(-2f, 4f, 2f, 8f));
            int c = Map.AddRoom(Space(-2f, 8f, 2f, 12f));
            int d = Map.AddRoom(Space(2f, 4f, 6f, 8f));
            // A doorway is a corner and two edge vectors: here from x = -0.5, 1 m along x and
            // DoorTop upwards.
            AB = Map.AddDoorway(a, b, new Vector3(-0.5f, 0f, 4f), Vector3.UnitX, new Vector3(0f, DoorTop, 0f));
            BC = Map.AddDoorway(b, c, new Vector3(-0.5f, 0f, 8f), Vector3.UnitX, new Vector3(0f, DoorTop, 0f));
            BD = Map.AddDoorway(b, d, new Vector3(2f, 0f, 5f), Vector3.UnitZ, new Vector3(0f, DoorTop, 0f));
            AB.IsShut = () => AbShut;
            BC.IsShut = () => BcShut;
            BD.IsShut = () => BdShut;
            // As the house's own doors: a leaf 0.94 m wide leaves 3 cm slits at its sides.
            if (gaps)
                foreach (var w in new[] { AB, BC, BD })
                {
                    // Gap edges are fractions of the doorway's width, then of its height. The
                    // width is 1 m, so 0.03 means 3 cm; Walls repeats the same numbers for its
                    // narrower leaf, and the two have to change together.
                    w.AddGapWhenShut(0f, 0.03f, 0f, 1f);
                    w.AddGapWhenShut(0.97f, 1f, 0f, 1f);
                }
        }
    }

    private static BoxBounds Space(float x0, float z0, float x1, float z1) => new(new Vector3(x0, 0f, z0), new Vector3(x1, Height, z1));

    /// <summary>
    /// The h is half an edge, so the default is a cube of 0.4 m.
    /// </summary>
    private static BoxBounds Box(float x, float y, float z, float h = 0.2f) => new(new Vector3(x - h, y - h, z - h), new Vector3(x + h, y + h, z + h));

    private static ViewVolume Looking(Vector3 eye, Vector3 forward)
    {
        var v = ViewVolume.Perspective(eye, forward, Vector3.UnitY, 60f, 16f / 9f, 0.05f, 100f);
        // The house measures less than 15 m from corner to corner, so a reach of 30 m culls
        // nothing inside it.
        v.LimitReach(30f);
        return v;
    }

    private static RoomVisibility Seen(House house, Vector3 eye, Vector3 forward)
    {
        var rooms = new RoomVisibility();
        rooms.Find(house.Map, Looking(eye, forward));
        return rooms;
    }

    /// <summary>
    /// The results follow from the drift past the doorway edges. B's cupboard is 3.4 m ahead, where
    /// the open doorway shows x only up to 3.4 * 0.167 = 0.57, but the box begins at 1.5. C's
    /// corner is 10.5 m ahead, where both doorways together show x up to 0.75, and it too begins at
    /// 1.5. The shut door 0.1 m before the eye still keeps B's table: an eye that close to a
    /// doorway has to see through it, shut or not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, bool, BoxBounds, bool> Cases => new()
    {
        // what, eye, forward, A–B shut, B–C shut, the object, kept
        { "B's table straight through the open doorway", EyeInA, Vector3.UnitZ, false, false, Box(0f, 0.5f, 6f), true },
        { "D's chair, behind the wall at x = 2", EyeInA, Vector3.UnitZ, false, false, Box(4f, 0.5f, 6f), false },
        { "B's cupboard beside the doorway, hidden by the wall at z = 4", EyeInA, Vector3.UnitZ, false, false, Box(1.7f, 1f, 4.4f), false },
        { "B's table with the door from A shut", EyeInA, Vector3.UnitZ, true, false, Box(0f, 0.5f, 6f), false },
        { "C's lamp seen through both doorways in line", EyeInA, Vector3.UnitZ, false, false, Box(0f, 1f, 10f), true },
        { "C's corner, off the line of both doorways", EyeInA, Vector3.UnitZ, false, false, Box(1.7f, 1f, 11.5f), false },
        { "C's lamp with the second door shut", EyeInA, Vector3.UnitZ, false, true, Box(0f, 1f, 10f), false },
        { "A's own chair", EyeInA, Vector3.UnitZ, true, true, Box(1f, 0.5f, 3f), true },
        { "A's chair behind the eye", EyeInA, Vector3.UnitZ, false, false, Box(0f, 0.5f, 0.3f), false },
        { "the wall of the doorway from A: its face is A's edge", EyeInA, Vector3.UnitZ, true, true, new BoxBounds(new Vector3(0.5f, 0f, 4f), new Vector3(2f, Height, 4.1f)), true },
        { "in the doorway looking on into B", new Vector3(0f, 1.6f, 4.05f), Vector3.UnitZ, false, false, Box(0f, 0.5f, 6f), true },
        { "in the doorway looking back into A", new Vector3(0f, 1.6f, 4.05f), -Vector3.UnitZ, false, false, Box(1f, 0.5f, 1f), true },
        { "standing in the doorway of a shut door", new Vector3(0f, 1.6f, 3.9f), Vector3.UnitZ, true, false, Box(0f, 0.5f, 6f), true },
        { "looking from B through the side doorway into D", new Vector3(0f, 1.6f, 5.5f), Vector3.UnitX, false, false, Box(4f, 0.5f, 5.5f), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keeps_what_the_doorways_let_the_eye_see_and_culls_the_rest(string what, Vector3 eye, Vector3 forward, bool abShut, bool bcShut, BoxBounds box, bool kept)
    {
        // BdShut stays false, so D's chair is culled by the sight line and not by a door.
        var house = new House { AbShut = abShut, BcShut = bcShut };
        var rooms = Seen(house, eye, forward);
        // If Find fell back to seeing everything, the cases that expect kept would pass without
        // testing any doorway.
        Assert.False(rooms.SeesEverything, $"{what}: the eye is in a room, so rooms are used");
        Assert.True(rooms.Sees(box) == kept, $"{what}: expected {(kept ? "kept" : "culled")}");
    }

    // The flashlight's lens, held low and to the right of the eye in A; its shadow map looks along the beam with a
    // square view a little wider than the cone.
    private static readonly Vector3 LensInA = new(0.2f, 1.4f, 1.2f);

    public static TheoryData<string, bool, BoxBounds, bool> LensCases => new()
    {
        // what the beam is aimed at, A–B shut, the caster, kept
        { "B's table through the open doorway", false, Box(0f, 0.5f, 6f), true },
        { "C's lamp through both doorways in line", false, Box(0f, 1f, 10f), true },
        { "D's chair, behind the walls at z = 4 and x = 2", false, Box(4f, 0.5f, 6f), false },
        { "B's cupboard beside the doorway, behind the wall at z = 4", false, Box(1.7f, 1f, 4.4f), false },
        { "B's table with the door from A shut", true, Box(0f, 0.5f, 6f), false },
    };

    [Theory]
    [MemberData(nameof(LensCases))]
    public void A_shadow_caster_is_kept_only_where_a_ray_from_the_lens_reaches_it(string what, bool abShut, BoxBounds caster, bool kept)
    {
        var house = new House { AbShut = abShut };
        // Aimed at the caster's own centre, so each case has its caster inside the view volume and
        // a cull can come only from the rooms.
        var beam = ViewVolume.Perspective(LensInA, Vector3.Normalize(caster.Centre - LensInA), Vector3.UnitY, 50f, 1f, 0.03f, 20f);
        Assert.True(beam.Sees(caster), $"{what}: in the beam, so only the walls can rule it out");
        var fromLens = new RoomVisibility();
        fromLens.Find(house.Map, beam);
        Assert.False(fromLens.SeesEverything, $"{what}: the lens is in a room, so rooms are used");
        Assert.True(fromLens.Sees(caster) == kept, $"{what}: expected {(kept ? "kept" : "culled")}");
    }

    [Fact]
    public void A_shut_door_that_does_not_fill_its_frame_still_shows_what_lies_in_line_with_its_slits()
    {
        // The right slit at x 0.47..0.5 of the doorway at z = 4 is, from the eye at z = 1, a sliver of the screen at
        // x / z from 0.157 to 0.167 (3 m ahead); at z = 7, 6 m ahead, that is x 0.94 to 1.
        var house = new House(gaps: true) { AbShut = true };
        var rooms = Seen(house, EyeInA, Vector3.UnitZ);
        Assert.True(rooms.IsVisible(1));
        Assert.True(rooms.Sees(Box(0.97f, 1f, 7f, 0.02f)), "a post in line with the slit");
        // At z = 6, 5 m ahead, the right slit shows x from about 0.78 to 0.83, while the table
        // ends at 0.2.
        Assert.False(rooms.Sees(Box(0f, 0.5f, 6f)), "the table in the middle, behind the leaf");
    }

    /// <summary>
    /// Without a room to start from there are no doorways to follow, so rooms may cull nothing,
    /// even with two doors shut.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1.6f, 2f)]       // outside the house
    [InlineData(float.NaN, 1.6f, 2f)] // an eye nowhere
    public void An_eye_in_no_room_sees_all_the_view_volume_keeps(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var rooms = Seen(new House { AbShut = true, BcShut = true }, eye, Vector3.UnitX);
        Assert.True(rooms.SeesEverything);
        // A NaN eye goes into the view volume as well, so no box is asked about in that case.
        if (float.IsFinite(x)) Assert.True(rooms.Sees(Box(1f, 1f, 6f)));
        var none = new RoomVisibility();
        // A missing map gives the same fallback: D's chair, culled from this eye in Cases, is
        // kept.
        none.Find(null, Looking(EyeInA, Vector3.UnitZ));
        Assert.True(none.SeesEverything && none.Sees(Box(4f, 0.5f, 6f)));
    }

    /// <summary>
    /// A callback that throws may neither escape from Find nor hide a room: drawing too much only
    /// costs time, while culling too much leaves a hole in the picture.
    /// </summary>
    [Fact]
    public void A_door_that_cannot_say_whether_it_is_shut_counts_as_open()
    {
        var house = new House();
        house.AB.IsShut = () => throw new InvalidOperationException("gone");
        Assert.True(Seen(house, EyeInA, Vector3.UnitZ).Sees(Box(0f, 0.5f, 6f)));
    }

    [Fact]
    public void Once_it_knows_the_map_a_frame_allocates_nothing()
    {
        var house = new House(gaps: true) { BcShut = true };
        var rooms = new RoomVisibility();
        var view = Looking(EyeInA, Vector3.UnitZ);
        var table = Box(0f, 0.5f, 6f);
        // One Find and one Sees run before the measurement, so that buffers can grow to their size
        // and first-use costs are not counted.
        rooms.Find(house.Map, view);
        rooms.Sees(table);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Results are gathered in a bool and asserted only after the byte count is read, which
        // keeps assertion code out of the measured stretch.
        bool seen = true;
        for (int frame = 0; frame < 100; frame++)
        {
            // Flips the door each frame so that both the open path and the shut one with slits are
            // measured. Frame 0 shuts it: the table is hidden, and false == false leaves seen
            // true.
            house.AbShut = frame % 2 == 0;
            rooms.Find(house.Map, view);
            seen &= rooms.Sees(table) == !house.AbShut;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(seen);
    }

    /// <summary>
    /// Both plans share one map, but the first object stands 10 m along x and the second at the
    /// origin, switched off at the start. The test then goes through one live plan, two, the other
    /// one alone, and none.
    /// </summary>
    [Fact]
    public void A_plan_gives_the_renderer_its_rooms_where_its_object_stands_and_only_while_it_is_the_one_live()
    {
        var house = new House();
        SceneObject? first = null, second = null;
        using var host = TestWorld.Host(w =>
        {
            first = w.CreateObject("House");
            first.Placement.Position = new Vector3(10f, 0f, 0f);
            first.AddComponent<RoomPlan>(p => p.Map = house.Map);
            second = w.CreateObject("Another house");
            second.AddComponent<RoomPlan>(p => p.Map = house.Map);
            second.SetActive(false);
        });
        host.Step();
        var set = host.World.System<RenderSet>();
        var placed = set.Rooms;
        Assert.NotNull(placed);
        var rooms = new RoomVisibility();
        // The eye and the boxes are shifted by the same 10 m, so the table is kept and D's chair
        // culled just as in Cases.
        rooms.Find(placed, Looking(EyeInA + new Vector3(10f, 0f, 0f), Vector3.UnitZ));
        Assert.True(rooms.Sees(Box(10f, 0.5f, 6f)) && !rooms.Sees(Box(14f, 0.5f, 6f)), "moved with its object");
        second!.SetActive(true);
        // With two live plans the set gives no map at all, and the change shows without another
        // step.
        Assert.Null(set.Rooms);
        first!.SetActive(false);
        // At the origin nothing has to be moved, so the very same map object is expected, not an
        // equal one.
        Assert.Same(house.Map, set.Rooms);
        second.SetActive(false);
        Assert.Null(set.Rooms);
    }

    // ---- against the rays themselves ----

    /// <summary>A wall as a rectangle in the plane x = at (axis 0) or z = at (axis 2), over u (the other ground axis) and y.</summary>
    private readonly record struct Wall(int Axis, float At, float U0, float U1, float Y0, float Y1);

    /// <summary>
    /// Lists the rectangles that Blocked tests. It reads the door flags as they are now, so call it
    /// after they are set. The first eight are walls without a doorway; Holed adds the three that
    /// have one.
    /// </summary>
    private static List<Wall> Walls(House house, bool gaps)
    {
        var walls = new List<Wall>
        {
            new(0, -2f, 0f, 12f, 0f, Height), new(0, 2f, 0f, 4f, 0f, Height), new(0, 2f, 8f, 12f, 0f, Height),
            new(0, 6f, 4f, 8f, 0f, Height), new(2, 0f, -2f, 2f, 0f, Height), new(2, 12f, -2f, 2f, 0f, Height),
            new(2, 4f, 2f, 6f, 0f, Height), new(2, 8f, 2f, 6f, 0f, Height),
        };
        // A wall with a doorway from u0 to u0 + 1, and its leaf when shut (a hair narrower with gaps).
        void Holed(int axis, float at, float from, float to, float u0, bool shut)
        {
            // Two side pieces and one above the door leave a hole 1 m wide and DoorTop high; only
            // a shut door puts a leaf into it.
            walls.Add(new Wall(axis, at, from, u0, 0f, Height));
            walls.Add(new Wall(axis, at, u0 + 1f, to, 0f, Height));
            walls.Add(new Wall(axis, at, u0, u0 + 1f, DoorTop, Height));
            if (shut) walls.Add(gaps ? new Wall(axis, at, u0 + 0.03f, u0 + 0.97f, 0f, DoorTop) : new Wall(axis, at, u0, u0 + 1f, 0f, DoorTop));
        }
        Holed(2, 4f, -2f, 2f, -0.5f, house.AbShut);
        Holed(2, 8f, -2f, 2f, -0.5f, house.BcShut);
        Holed(0, 2f, 4f, 8f, 5f, house.BdShut);
        return walls;
    }

    /// <summary>
    /// Finds where the line crosses each wall's plane and asks whether that point lies within the
    /// rectangle. From (0, 1.6, 1) to (0, 0.5, 6) the plane z = 4 is crossed at t = 3 / 5 = 0.6, at
    /// x = 0 and y = 0.94: inside a shut leaf, but below the piece over an open door.
    /// </summary>
    private static bool Blocked(List<Wall> walls, Vector3 from, Vector3 to)
    {
        foreach (var w in walls)
        {
            float a = w.Axis == 0 ? from.X : from.Z, b = w.Axis == 0 ? to.X : to.Z;
            // A positive product means both ends lie on the same side. With a == b the line runs
            // parallel to the wall, and the division below would be by zero.
            if ((a - w.At) * (b - w.At) > 0f || a == b) continue;
            float t = (w.At - a) / (b - a);
            // Crossings at the very ends are left out, so a wall that merely touches the eye or
            // the target does not block.
            if (t <= 1e-4f || t >= 1f - 1e-4f) continue;
            var p = from + (to - from) * t;
            float u = w.Axis == 0 ? p.Z : p.X;
            // Strict comparisons let a ray along the exact edge pass, so its target counts as
            // reached and has to be kept.
            if (u > w.U0 && u < w.U1 && p.Y > w.Y0 && p.Y < w.Y1) return true;
        }
        return false;
    }

    /// <summary>
    /// The check is one-sided: a speck in plain sight has to be kept, while a hidden one that is
    /// kept is no failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_a_ray_from_the_eye_reaches_is_ever_culled(bool gaps)
    {
        // The fixed seed repeats the same views and specks, so a failing view can be run again.
        var random = new Random(20261225);
        var roomsOf = new[] { Space(-2f, 0f, 2f, 4f), Space(-2f, 4f, 2f, 8f), Space(-2f, 8f, 2f, 12f), Space(2f, 4f, 6f, 8f) };
        Vector3 Inside(BoxBounds r, float margin) => new(
            r.Min.X + margin + random.NextSingle() * (r.Max.X - r.Min.X - 2f * margin),
            r.Min.Y + margin + random.NextSingle() * (r.Max.Y - r.Min.Y - 2f * margin),
            r.Min.Z + margin + random.NextSingle() * (r.Max.Z - r.Min.Z - 2f * margin));
        // One instance serves 400 houses in turn, so results left over from an earlier Find could
        // show up as wrong culls.
        var rooms = new RoomVisibility();
        int reached = 0, culled = 0;
        for (int view = 0; view < 400; view++)
        {
            var house = new House(gaps) { AbShut = random.Next(3) == 0, BcShut = random.Next(3) == 0, BdShut = random.Next(3) == 0 };
            var walls = Walls(house, gaps);
            // The eye stays 10 cm inside a room, so the fallback for an eye in no room cannot
            // apply.
            var eye = Inside(roomsOf[random.Next(4)], 0.1f);
            float yaw = random.NextSingle() * MathF.Tau, pitch = (random.NextSingle() - 0.5f) * 1.2f;
            var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            var volume = Looking(eye, forward);
            rooms.Find(house.Map, volume);
            Assert.False(rooms.SeesEverything);
            for (int k = 0; k < 60; k++)
            {
                // The centre keeps 2 cm from the room's sides and the speck reaches 1 cm, so it
                // does not poke into the next room.
                var p = Inside(roomsOf[random.Next(4)], 0.02f);
                var speck = new BoxBounds(p - new Vector3(0.01f), p + new Vector3(0.01f));
                var e = volume.ToEyeSpace(p);
                var t = volume.ScreenTangents;
                // Works out by hand whether the centre is on screen: past the near plane at 0.05
                // and within both tangents. This keeps the reference independent of volume.Sees,
                // which is used only for counting culls.
                bool inView = e.Z > 0.05f && MathF.Abs(e.X / e.Z) < t.X && MathF.Abs(e.Y / e.Z) < t.Y;
                if (inView && !Blocked(walls, eye, p))
                {
                    reached++;
                    Assert.True(rooms.Sees(speck), $"view {view}: eye {eye} looking {forward}, a speck at {p} in plain sight was culled");
                }
                else if (volume.Sees(speck) && !rooms.Sees(speck)) culled++;
            }
        }
        // Both sides were tried: many specks in sight, and many in the view volume but behind walls culled.
        Assert.True(reached > 1000, $"only {reached} specks in sight");
        // The loop draws 400 * 60 = 24,000 specks. A visibility that culled nothing would pass
        // every check in it and fail only here.
        Assert.True(culled > 1000, $"only {culled} specks culled");
    }
}
