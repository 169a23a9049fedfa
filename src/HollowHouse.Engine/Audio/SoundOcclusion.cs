using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Audio;

/// <summary>
/// How much of a placed source reaches the listener's ear: a few rays from the ear to points on the source, each
/// counting the solid, still colliders it crosses (walls, floors, shut doors; an open doorway crosses nothing). A crossing
/// as thick as a wall stops a ray's sound; a thin one (a door's leaf, a floorboard slab) stops part of it. A source out
/// of sight round the edge of an open doorway of the house's room map is heard by the way through it, duller the more
/// that way bends (<see cref="BendShare"/>), when nothing stands on that way. The amount,
/// 0 clear to 1 behind a wall, follows its target smoothly, so a door swinging or a figure stepping behind a corner
/// fades rather than jumps; a source that starts sounding takes its amount at once.
/// </summary>
public static class SoundOcclusion
{
    /// <summary>Time constant of the amount's way to its target, in seconds of real time.</summary>
    public const float SmoothingSeconds = 0.15f;

    /// <summary>A crossing at least this thick stops a ray's sound; a thinner one stops a share of it, never less than <see cref="ThinShare"/>.</summary>
    public const float SolidThickness = 0.12f;

    /// <summary>What the thinnest crossing (a door's leaf) stops of a ray's sound.</summary>
    public const float ThinShare = 0.5f;

    // The points on the source the rays go to: above its feet, to either side, and at a figure's chest.
    private static readonly Vector3[] Points = [new(0f, 0.1f, 0f), new(-0.3f, 0.35f, 0f), new(0.3f, 0.35f, 0f), new(0f, 1f, 0f)];

    private const int MostCrossings = 8;

    /// <summary>What a way through a doorway that turns by a right angle stops, all told; a straight one stops nothing.</summary>
    public const float BendShare = 0.7f;

    // A way through a doorway goes from a point this far before its opening to one as far beyond it.
    private const float DoorwayDepth = 0.6f;

    // Doorways whose way is this much longer than the straight line are not tried.
    private const float LongestDetour = 6f;

    /// <summary>
    /// Moves every sounding placed source's amount towards what lies between it and the main camera; called once a
    /// frame with that frame's real seconds. No camera or no colliders: nothing stands between.
    /// </summary>
    internal static void Follow(World world, IReadOnlyList<SoundVoice> voices, float seconds, long frame)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        var camera = voices.Count > 0 ? Camera.MainOf(world) : null;
        var rooms = world.FindSystem<RenderSet>()?.Rooms;
        bool synced = false;
        float step = float.IsFinite(seconds) && seconds > 0f ? 1f - MathF.Exp(-seconds / SmoothingSeconds) : 0f;
        for (int i = 0; i < voices.Count; i++)
        {
            var s = voices[i].Source;
            if (s.OcclusionFrame == frame) continue;
            bool fresh = s.OcclusionFrame != frame - 1;
            s.OcclusionFrame = frame;
            float target = 0f;
            if (s.SpatialBlend > 0f && camera != null && physics != null && physics.ColliderCount > 0)
            {
                var ear = camera.Placement.Position;
                var at = s.Placement.Position;
                // Out of its range it is silent: its amount waits where it was.
                if (!fresh && Vector3.DistanceSquared(ear, at) >= s.MaxDistance * s.MaxDistance) continue;
                if (!synced) { physics.SyncForQuery(); synced = true; }
                target = Amount(physics, rooms, ear, at, s.Object) * s.SpatialBlend;
            }
            s.Occlusion = fresh ? target : s.Occlusion + (target - s.Occlusion) * step;
        }
    }

    private static float Amount(PhysicsWorld physics, RoomMap? rooms, Vector3 ear, Vector3 source, SceneObject? sourceObject)
    {
        var across = new Vector3(source.Z - ear.Z, 0f, ear.X - source.X);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        float sum = 0f;
        for (int i = 0; i < Points.Length; i++)
        {
            var p = Points[i];
            sum += Blocked(physics, ear, source + across * p.X + new Vector3(0f, p.Y, 0f), sourceObject);
        }
        float amount = sum / Points.Length;
        if (rooms == null || amount < 0.05f) return amount;
        var doorways = rooms.Doorways;
        for (int i = 0; i < doorways.Count && amount > 0f; i++)
            amount = MathF.Min(amount, ThroughDoorway(physics, doorways[i], ear, source + new Vector3(0f, Points[1].Y, 0f), sourceObject));
        return amount;
    }

    /// <summary>What the way from the ear through a doorway to the source stops; 1 when it is blocked or leads elsewhere.</summary>
    private static float ThroughDoorway(PhysicsWorld physics, Doorway doorway, Vector3 ear, Vector3 source, SceneObject? sourceObject)
    {
        var centre = doorway.Corner + doorway.Across * 0.5f + doorway.Up * 0.5f;
        var normal = Vector3.Cross(doorway.Across, doorway.Up);
        if (!(normal.LengthSquared() > 1e-8f)) return 1f;
        normal = Vector3.Normalize(normal);
        float earSide = Vector3.Dot(ear - centre, normal), sourceSide = Vector3.Dot(source - centre, normal);
        // Only a doorway with the ear on one side and the source on the other leads from one to the other.
        if (earSide * sourceSide >= 0f) return 1f;
        var through = earSide > 0f ? -normal : normal;
        var near = centre - through * DoorwayDepth;
        var far = centre + through * DoorwayDepth;
        var toNear = near - ear;
        var fromFar = source - far;
        float a = toNear.Length(), b = fromFar.Length();
        if (a + 2f * DoorwayDepth + b > Vector3.Distance(ear, source) + LongestDetour || a < 1e-3f || b < 1e-3f) return 1f;
        if (Blocked(physics, ear, near, null) > 0f || Blocked(physics, far, source, sourceObject) > 0f) return 1f;
        float bend = MathF.Acos(Math.Clamp(Vector3.Dot(toNear / a, through), -1f, 1f)) + MathF.Acos(Math.Clamp(Vector3.Dot(through, fromFar / b), -1f, 1f));
        return MathF.Min(1f, BendShare * bend / (MathF.PI * 0.5f) + Blocked(physics, near, far, null));
    }

    /// <summary>What stands on the way from the ear to a point: the crossings' shares added up, at most 1.</summary>
    private static float Blocked(PhysicsWorld physics, Vector3 from, Vector3 to, SceneObject? sourceObject)
    {
        var d = to - from;
        float length = d.Length();
        // The last centimetres are the source's own footing.
        float reach = length - 0.05f;
        if (!(reach > 0.05f)) return 0f;
        var dir = d / length;
        float at = 0f, sum = 0f;
        for (int n = 0; n < MostCrossings && at < reach; n++)
        {
            var origin = from + dir * at;
            float left = reach - at;
            if (!physics.RaycastNoSync(origin, dir, left, out var hit, ignore: sourceObject)) break;
            var c = hit.Collider;
            // Where the ray leaves it: back from the far end of the way (a way ending inside it leaves it there).
            float exit = left;
            if (Geometry.Ray(c.Shape, origin + dir * left, -dir, left - hit.Distance, out float back, out _)) exit = left - back;
            // Figures and the player move: only the house's still parts muffle.
            if (!c.IsMoving)
            {
                sum += Math.Clamp((exit - hit.Distance) / SolidThickness, ThinShare, 1f);
                if (sum >= 1f) return 1f;
            }
            at += exit + 0.01f;
        }
        return sum;
    }
}
