using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.House;

/// <summary>
/// The house's levels as built, their rooms handed to the renderer: from eyes all over the house, whatever a ray from
/// the eye reaches past the walls, floors, ceilings, lintels and shut door leaves is kept by the culling by rooms, on
/// every storey and up and down the stairs.
/// </summary>
public class HouseRoomsTests
{
    private static HeadlessHost Level(int level)
    {
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", _ => { }), HouseBuilder.Filler);
        var host = new HeadlessHost(scenes, new HeadlessOptions { FirstScene = GameplayScene.BuildIndex },
            w => w.Preferences.SetInt("Level", level));
        host.Step();
        // The level's root is shown once its objective is.
        host.Get<GameManager>().ObjectiveDialog();
        host.Step();
        return host;
    }

    private static readonly string[] Blockers = ["Wall", "Lintel", "Floor", "Ceiling", HouseBuilder.LeafName];

    private static bool Crosses(in BoxBounds box, Vector3 from, Vector3 to)
    {
        // The blocker a hair smaller, so a ray grazing its face still counts as reaching past it.
        var min = box.Min + new Vector3(0.002f);
        var max = box.Max - new Vector3(0.002f);
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = from[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (o <= lo || o >= hi) return false;
                continue;
            }
            float a = (lo - o) / di, b = (hi - o) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 >= t1) return false;
        }
        return t1 > 1e-4f && t0 < 1f - 1e-4f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Everything_in_view_that_a_ray_from_the_eye_reaches_is_kept_on_every_level(bool doorsOpen)
    {
        var random = new Random(7);
        // One for all the levels, as the renderer keeps one: a larger house after a smaller.
        var rooms = new RoomVisibility();
        for (int level = 1; level <= GameplayScene.LevelCount; level++)
        {
            using var host = Level(level);
            var world = host.World;
            var set = world.System<RenderSet>();
            var map = set.Rooms;
            Assert.True(map != null && map.RoomCount > 3, $"level {level}: the house hands the renderer its rooms");
            var plan = FloorPlan.ForLevel(level);
            var camera = Camera.MainOf(world)!;
            if (doorsOpen)
                foreach (var o in world.Objects)
                    if (o.Tag == openDoor.DoorTag) o.Placement.LocalRotation = o.Placement.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 100f / 180f);

            var things = new List<(MeshRenderer Renderer, BoxBounds Bounds)>();
            var blockers = new List<BoxBounds>();
            foreach (var r in set.Renderers)
            {
                if (IsUnder(r.Object, camera.Object)) continue;
                var b = Bounds(r);
                things.Add((r, b));
                if (Array.IndexOf(Blockers, r.Object.Name) < 0) continue;
                // A leaf blocks only while it hangs in its frame, its box then as thin as the leaf.
                if (r.Object.Name == HouseBuilder.LeafName && MathF.Min(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z) > HouseBuilder.LeafSize.Z + 0.01f) continue;
                blockers.Add(b);
            }

            var eyes = new List<(Vector3 Eye, float Yaw, float Pitch)>();
            var start = camera.Placement.Position;
            for (int k = 0; k < 8; k++) eyes.Add((start, k * 45f, 0f));
            // Eyes on the floor of every storey, and at each flight's foot looking up it and at its landing looking down.
            var floor = new List<(FloorPlan, int, int)>();
            foreach (var storey in plan.Storeys)
                for (int r = 0; r < storey.Rows; r++)
                    for (int c = 0; c < storey.Columns; c++)
                        if (storey.KindAt(c, r) == CellKind.Floor && storey[c, r] != '\'') floor.Add((storey, c, r));
            for (int k = 0; k < 10; k++)
            {
                var (storey, c, r) = floor[random.Next(floor.Count)];
                eyes.Add((storey.CellCentre(c, r) + new Vector3(random.NextSingle() - 0.5f, 1.6f, random.NextSingle() - 0.5f) * new Vector3(0.6f, 1f, 0.6f),
                    random.NextSingle() * 360f, (random.NextSingle() - 0.5f) * 50f));
            }
            foreach (var f in plan.AllFlights())
            {
                float up = MathF.Atan2(f.StepCols, -f.StepRows) * 180f / MathF.PI;
                var foot = f.Lower.CellCentre(f.Foot.Col, f.Foot.Row) + new Vector3(0f, 1.6f, 0f);
                var landing = f.Upper!.CellCentre(f.Landing.Col, f.Landing.Row) + new Vector3(0f, 1.6f, 0f);
                for (int k = -1; k <= 1; k++)
                {
                    eyes.Add((foot, up + 20f * k, 25f));
                    eyes.Add((landing, up + 180f + 20f * k, -35f));
                }
            }

            var near = new List<BoxBounds>();
            int reached = 0, culled = 0;
            foreach (var (eye, yaw, pitch) in eyes)
            {
                float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
                var forward = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
                var view = ViewVolume.Perspective(eye, forward, Vector3.UnitY, camera.FieldOfView, 16f / 9f, camera.NearPlane, camera.FarPlane);
                rooms.Find(map, view);
                Assert.False(rooms.SeesEverything, $"level {level}: the eye at {eye} stands in a room");
                // A ray to a point in view stays in the view, so only blockers in it can stop one.
                near.Clear();
                foreach (var b in blockers)
                    if (view.Sees(b)) near.Add(b);
                var t = view.ScreenTangents;
                foreach (var (r, b) in things)
                {
                    if (!view.Sees(b)) continue;
                    bool kept = rooms.Sees(b);
                    if (!kept) culled++;
                    for (int i = 0; i < 27; i++)
                    {
                        var f = new Vector3(i % 3, i / 3 % 3, i / 9) * 0.5f;
                        var lo = b.Min + new Vector3(0.001f);
                        var point = lo + (b.Max - new Vector3(0.001f) - lo) * f;
                        var e = view.ToEyeSpace(point);
                        if (e.Z <= camera.NearPlane || MathF.Abs(e.X) >= t.X * e.Z || MathF.Abs(e.Y) >= t.Y * e.Z) continue;
                        bool blocked = false;
                        foreach (var w in near)
                        {
                            if (w.Min == b.Min && w.Max == b.Max) continue;
                            if (Crosses(w, eye, point)) { blocked = true; break; }
                        }
                        if (blocked) continue;
                        reached++;
                        Assert.True(kept, $"level {level}, eye {eye} yaw {yaw} pitch {pitch}: {r.Object.Name} at {b.Centre} is in plain sight at {point} but was culled");
                        break;
                    }
                }
            }
            Assert.True(reached > 100, $"level {level}: only {reached} things in plain sight");
            Assert.True(culled > 50, $"level {level}: only {culled} things in the view volume culled by rooms");
        }
    }

    [Fact]
    public void A_locked_door_shuts_its_doorway_until_it_swings_open()
    {
        using var host = Level(1);
        var map = host.World.System<RenderSet>().Rooms!;
        var door = host.World.FindByTag(openDoor.DoorTag)!;
        Doorway? doorway = null;
        // The doorway of that door: its opening's middle is a hand's breadth from the leaf's middle.
        var leafMiddle = door.Placement.Position + door.Placement.Right * 0.5f;
        foreach (var d in map.Doorways)
            if (Vector3.Distance(d.Corner + d.Across * 0.5f, new Vector3(leafMiddle.X, 0f, leafMiddle.Z)) < 0.1f) doorway = d;
        Assert.NotNull(doorway);
        Assert.True(doorway!.IsShut!());
        Assert.Equal(4, doorway.GapsWhenShut.Count);
        door.GetComponent<HollowHouse.Engine.Animation.AnimationPlayer>()!.Play(EnemyAI.OpenClip);
        host.Step(2);
        Assert.False(doorway.IsShut!(), "swinging, the leaf no longer fills its frame");
    }

    private static bool IsUnder(SceneObject o, SceneObject top)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == top) return true;
        return false;
    }

    private static BoxBounds Bounds(MeshRenderer r)
    {
        // The unit shapes all fit the unit box (cylinder and capsule 2 m tall).
        var half = r.Shape is MeshShape.Cylinder or MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        if (r.Shape == MeshShape.Plane) half.Y = 0f;
        return new BoxBounds(-half, half).Transformed(r.Placement.LocalToWorld);
    }
}
