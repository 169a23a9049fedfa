using System.Numerics;

namespace HollowHouse.Engine.Physics;

/// <summary>
/// An upright capsule moved by the displacement its owner wants: it slides along walls, never passes through
/// solid colliders, stands on floors, climbs steps up to <see cref="StepOffset"/> and walks slopes up to
/// <see cref="SlopeLimit"/>. Gravity is the caller's: add it to your vertical speed every step and pass the
/// result to <see cref="Move"/>; while grounded keep a small downward speed so the floor is felt.
/// </summary>
/// <remarks>
/// The capsule itself is a solid, moving collider: it touches bodies and enters trigger volumes at the fixed
/// steps. It stays <see cref="Skin"/> away from what it stands on or leans against.
/// </remarks>
public sealed class CharacterMover : CapsuleCollider
{
    private const int MaxPlanes = 4;
    private readonly List<Collider> candidates = new(64);
    private readonly Vector3[] planes = new Vector3[MaxPlanes];
    private int planeCount;
    private float groundY;

    /// <summary>Highest step climbed without a jump, in world units.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope walked on, in degrees; steeper ones act as walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float Skin { get; set; } = 0.01f;

    /// <summary>On walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move (its displacement over the frame or fixed step it ran in).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move ran into.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Unit normal of the ground under the capsule after the last move (up when not grounded).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    internal override WorldShape ComputeShape(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale) =>
        CapsuleAt(localToWorld.Translation, rotation, lossyScale, 0f);

    private WorldShape CapsuleAt(Vector3 position, Quaternion rotation, Vector3 lossyScale, float extra)
    {
        var s = Vector3.Abs(lossyScale);
        float r = Radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(Height * 0.5f * s.Y - r, 0f);
        var c = position + Vector3.Transform(Center * lossyScale, rotation);
        // Always upright, whatever the object's rotation.
        return WorldShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r + extra);
    }

    /// <summary>Moves by the wanted displacement as far as the world allows and says what it ran into.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            Log.Error($"CharacterMover on '{Object.Name}': displacement {displacement} is not a number; not moved.");
            return CollisionFlags.None;
        }
        var physics = World.System<PhysicsWorld>();
        physics.SyncIfStale();
        var placement = Object.Placement;
        var rotation = placement.Rotation;
        var scale = placement.LossyScale;
        var start = placement.Position;
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

        // A plain slide first.
        var posA = start;
        var flagsA = CollisionFlags.None;
        groundY = -2f;
        Slide(physics, ref posA, displacement, rotation, scale, cosLimit, ref flagsA);
        var chosen = posA;
        var flags = flagsA;

        // Blocked at the sides while on the ground: try stepping up, across and down again.
        var across = new Vector3(displacement.X, 0f, displacement.Z);
        if ((flagsA & CollisionFlags.Sides) != 0 && StepOffset > 0f && across.LengthSquared() > 1e-10f &&
            displacement.Y <= 1e-4f && (IsGrounded || (flagsA & CollisionFlags.Below) != 0))
        {
            var posB = start;
            var ignored = CollisionFlags.None;
            groundY = -2f;
            Slide(physics, ref posB, new Vector3(0f, StepOffset, 0f), rotation, scale, cosLimit, ref ignored);
            float raised = posB.Y - start.Y;
            var flagsB = CollisionFlags.None;
            // Across at the raised height nothing lifts it further: a higher step stays a wall.
            Slide(physics, ref posB, across, rotation, scale, 2f, ref flagsB);
            groundY = -2f;
            settling = true;
            Slide(physics, ref posB, new Vector3(0f, -raised + MathF.Min(displacement.Y, 0f), 0f), rotation, scale, cosLimit, ref flagsB);
            settling = false;
            float progressA = Horizontal(posA - start), progressB = Horizontal(posB - start);
            var feet = CapsuleAt(start, rotation, scale, 0f);
            float feetY = feet.A.Y - feet.Radius;
            if ((flagsB & CollisionFlags.Below) != 0 && supportPoint.Y - feetY <= StepOffset + 1e-3f &&
                progressB > progressA + 1e-4f && SupportIsWalkable(physics, cosLimit))
            {
                chosen = posB;
                flags = flagsB;
            }
        }

        placement.Position = chosen;
        physics.Refresh(this);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (chosen - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        GroundNormal = IsGrounded ? lastGroundNormal : Vector3.UnitY;
        return flags;
    }

    private Vector3 lastGroundNormal = Vector3.UnitY;
    private Vector3 supportPoint;
    private bool settling;

    /// <summary>
    /// Whether what the capsule came down on is walkable: a step's edge meets the round bottom at a steep angle,
    /// so look just past the edge for the flat top behind it (a steep ramp has none).
    /// </summary>
    private bool SupportIsWalkable(PhysicsWorld physics, float cosLimit)
    {
        if (groundY >= cosLimit - 1e-4f) return true;
        var inward = new Vector3(-lastGroundNormal.X, 0f, -lastGroundNormal.Z);
        float len = inward.Length();
        if (len < 1e-4f) return false;
        var origin = supportPoint + inward / len * 0.02f + new Vector3(0f, 0.05f, 0f);
        return physics.RaycastNoSync(origin, -Vector3.UnitY, 0.1f, out var hit, ignore: Object) && hit.Normal.Y >= cosLimit - 1e-4f;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void Slide(PhysicsWorld physics, ref Vector3 pos, Vector3 move, Quaternion rotation, Vector3 scale, float cosLimit, ref CollisionFlags flags)
    {
        planeCount = 0;
        var probe = CapsuleAt(pos, rotation, scale, 0f);
        // Steps of at most half the radius: the centre can never cross a wall between two checks.
        float maxStep = MathF.Max(probe.Radius * 0.5f, 1e-3f);
        float len = move.Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / maxStep), 1, 512);
        var step = move / n;
        for (int i = 0; i < n; i++)
        {
            for (int p = 0; p < planeCount; p++)
            {
                float into = Vector3.Dot(step, planes[p]);
                if (into < 0f) step -= planes[p] * into;
            }
            // In a crease of two planes the clipped step may push into the first again: then stop.
            for (int p = 0; p < planeCount; p++)
                if (Vector3.Dot(step, planes[p]) < -1e-6f) { step = Vector3.Zero; break; }
            if (i > 0 && step.LengthSquared() < 1e-14f) break;
            pos += step;
            PushOut(physics, ref pos, rotation, scale, cosLimit, ref flags);
        }
    }

    private void PushOut(PhysicsWorld physics, ref Vector3 pos, Quaternion rotation, Vector3 scale, float cosLimit, ref CollisionFlags flags)
    {
        float skin = MathF.Max(Skin, 0f);
        for (int iter = 0; iter < 4; iter++)
        {
            var shape = CapsuleAt(pos, rotation, scale, skin);
            candidates.Clear();
            physics.QuerySolids(shape.Min, shape.Max, candidates);
            bool pushed = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (c == this || c.Slot < 0 || c.IsTrigger || IsMine(c)) continue;
                if (!shape.BoundsOverlap(c.Shape, 0f)) continue;
                Geometry.Separate(shape, c.Shape, out var sep);
                if (sep.Distance >= 0f) continue;
                float depth = -sep.Distance;
                var nrm = sep.Normal;
                Vector3 push, plane;
                if (settling && nrm.Y > 0.25f)
                {
                    // Coming down after a step up: rest on whatever is below, straight down, and judge it afterwards.
                    flags |= CollisionFlags.Below;
                    push = new Vector3(0f, MathF.Min(depth / nrm.Y, StepOffset + skin), 0f);
                    plane = Vector3.UnitY;
                    if (nrm.Y > groundY) { groundY = nrm.Y; lastGroundNormal = nrm; supportPoint = sep.Point; }
                }
                else if (nrm.Y >= cosLimit - 1e-4f && nrm.Y > 1e-3f)
                {
                    flags |= CollisionFlags.Below;
                    push = nrm * depth;
                    plane = nrm;
                    if (nrm.Y > groundY) { groundY = nrm.Y; lastGroundNormal = nrm; }
                }
                else if (nrm.Y < -0.5f)
                {
                    flags |= CollisionFlags.Above;
                    push = nrm * depth;
                    plane = nrm;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                    var flat = new Vector3(nrm.X, 0f, nrm.Z);
                    float flatLen = flat.Length();
                    if (nrm.Y > 0f && flatLen > 0.05f)
                    {
                        // Too steep to stand on: pushed back, not up, so it cannot be climbed.
                        plane = flat / flatLen;
                        push = plane * (depth / flatLen);
                    }
                    else
                    {
                        push = nrm * depth;
                        plane = nrm;
                    }
                }
                pos += push;
                shape = CapsuleAt(pos, rotation, scale, skin);
                AddPlane(plane);
                pushed = true;
            }
            if (!pushed) break;
        }
    }

    private void AddPlane(Vector3 plane)
    {
        for (int i = 0; i < planeCount; i++)
            if (Vector3.Dot(planes[i], plane) > 0.999f) return;
        if (planeCount < MaxPlanes) planes[planeCount++] = plane;
    }

    private bool IsMine(Collider c)
    {
        if (c.Carrier == this) return true;
        for (var o = c.Object; o != null; o = o.Parent)
            if (o == Object) return true;
        return false;
    }
}
