using System.Numerics;
using System.Runtime.InteropServices;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Physics;

/// <summary>
/// The world's colliders: finds contacts in every fixed step and tells both objects, moves free bodies, and
/// answers rays. Reached through <c>world.System&lt;PhysicsWorld&gt;()</c>; colliders join it when switched on.
/// </summary>
/// <remarks>
/// Only pairs with at least one moving collider are tested: one on an object (or under a parent) with a
/// <see cref="PhysicsBody"/> or a <see cref="CharacterMover"/>. Two static colliders never meet, so a door moved by an
/// animation needs a kinematic body to enter a trigger. A pair with a trigger reports enter and leave; two solid
/// colliders report begin, stay in each later fixed step, and end. Events are gathered first and told after the
/// step's detection, so handlers may switch colliders off or remove objects freely; what they change is seen at
/// the next fixed step.
/// </remarks>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>Every layer, for rays.</summary>
    public const int AllLayers = -1;

    private readonly List<Collider> colliders = new(512);
    private readonly List<Collider> movers = new(64);
    private readonly List<PhysicsBody> freeBodies = new(16);
    private readonly List<Collider> scratch = new(128);
    private readonly List<Collider> bodyScratch = new(128);
    private readonly List<PendingEvent> events = new(128);
    private readonly Dictionary<long, PairState> pairs = new(512);
    private HashSet<long> previous = new(512);
    private HashSet<long> current = new(512);
    private readonly ColliderGrid grid = new(4f);
    private bool carriersDirty;
    private bool stale = true;
    private bool moversDirty;
    private World? world;

    /// <summary>Acceleration of free bodies, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solid colliders this close count as touching, so a body at rest keeps its contact.</summary>
    public float ContactOffset { get; set; } = 0.02f;

    /// <summary>Number of switched-on colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Number of pairs touching after the last fixed step.</summary>
    public int TouchingPairs => previous.Count;

    void IWorldSystem.Attached(World w) => world = w;

    void IWorldSystem.FixedStep(World w, float deltaTime)
    {
        Sync();
        SimulateFreeBodies(deltaTime);
        DetectPairs();
        Dispatch();
        stale = true;
    }

    // Objects move in every phase; movement brings the shapes up to date once per phase, not once per move.
    void IWorldSystem.AfterSteps(World w) => stale = true;

    void IWorldSystem.FrameEnded(World w) => stale = true;

    /// <summary>Brings the shapes up to date unless that was done already in this phase of the frame.</summary>
    internal void SyncIfStale()
    {
        if (stale || moversDirty || carriersDirty) Sync();
    }

    // ---- membership ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Physics = this;
        c.Slot = colliders.Count;
        colliders.Add(c);
        c.ShapeDirty = true;
        c.RefreshShape();
        AssignCarrier(c);
        if (!c.IsMoving) grid.Insert(c);
        moversDirty = true;
        // A character's capsule carries the colliders under it (a use area, a head trigger).
        if (c is CharacterMover) carriersDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        colliders.RemoveAt(last);
        c.Slot = -1;
        grid.Remove(c);
        if (c.Body != null) c.Body.Colliders.Remove(c);
        c.Body = null;
        c.Carrier = null;
        c.IsMoving = false;
        moversDirty = true;
        if (c is CharacterMover) carriersDirty = true;
        // Its pairs end at the next fixed step: the pair records keep both colliders until then.
    }

    internal void BodiesChanged() => carriersDirty = true;

    internal void CollidersChanged() => moversDirty = true;

    private static Component? FindCarrier(Collider c)
    {
        if (c is CharacterMover) return c;
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody or CharacterMover && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private void AssignCarrier(Collider c)
    {
        var carrier = FindCarrier(c);
        var body = carrier as PhysicsBody;
        if (c.Body != body)
        {
            c.Body?.Colliders.Remove(c);
            body?.Colliders.Add(c);
            c.Body = body;
        }
        c.Carrier = carrier;
        c.IsMoving = carrier != null;
    }

    /// <summary>Brings the shapes up to date for queries made between the phases, leaving the next phase to sync as it would.</summary>
    internal void SyncForQuery()
    {
        bool was = stale;
        Sync();
        stale = was;
    }

    /// <summary>Brings every shape and the broad phase up to date with the objects' placements.</summary>
    internal void Sync()
    {
        stale = false;
        if (carriersDirty)
        {
            carriersDirty = false;
            for (int i = 0; i < colliders.Count; i++) AssignCarrier(colliders[i]);
            moversDirty = true;
        }
        if (moversDirty)
        {
            moversDirty = false;
            movers.Clear();
            freeBodies.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                // Moving colliders stay out of the broad-phase cells: they would be filed again in every step.
                if (!c.IsMoving)
                {
                    if (!c.InGrid) { c.RefreshShape(); grid.Insert(c); }
                    continue;
                }
                if (c.InGrid) grid.Remove(c);
                movers.Add(c);
                if (c.Body is { IsKinematic: false } b && !freeBodies.Contains(b)) freeBodies.Add(b);
            }
            // Creation order of colliders keeps the events of a step in a fixed order.
            movers.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            freeBodies.Sort(static (a, b) => a.Colliders[0].Id.CompareTo(b.Colliders[0].Id));
        }
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i]);
    }

    internal void Refresh(Collider c)
    {
        int before = c.ShapeVersion;
        bool dirty = c.ShapeDirty;
        c.RefreshShape();
        if (c.Slot >= 0 && c.InGrid && (dirty || c.ShapeVersion != before)) grid.Update(c);
    }

    /// <summary>Every collider whose bounds may meet the box, each once: the filed ones and the moving ones.</summary>
    private void Gather(Vector3 min, Vector3 max, List<Collider> results)
    {
        grid.Query(min, max, results);
        int stamp = grid.CurrentStamp;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            ref var s = ref m.Shape;
            if (m.QueryStamp == stamp || s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            m.QueryStamp = stamp;
            results.Add(m);
        }
    }

    // ---- free bodies ----

    private void SimulateFreeBodies(float dt)
    {
        for (int i = 0; i < freeBodies.Count; i++)
        {
            var body = freeBodies[i];
            if (!body.IsActiveAndEnabled || body.IsKinematic) continue;
            var v = body.Velocity;
            if (body.UseGravity) v += Gravity * dt;
            var placement = body.Object.Placement;
            if (v != Vector3.Zero) placement.Position += v * dt;
            RefreshBody(body);
            for (int iter = 0; iter < 4; iter++)
            {
                if (!PushOut(body, ref v)) break;
                RefreshBody(body);
            }
            body.Velocity = v;
        }
    }

    private void RefreshBody(PhysicsBody body)
    {
        for (int i = 0; i < body.Colliders.Count; i++) Refresh(body.Colliders[i]);
    }

    private bool PushOut(PhysicsBody body, ref Vector3 v)
    {
        float bestDepth = 0f;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var bc = body.Colliders[i];
            if (bc.IsTrigger) continue;
            bodyScratch.Clear();
            Gather(bc.Shape.Min, bc.Shape.Max, bodyScratch);
            for (int j = 0; j < bodyScratch.Count; j++)
            {
                var c = bodyScratch[j];
                if (c.IsTrigger || c.Carrier == body || c.Slot < 0 || !bc.Shape.BoundsOverlap(c.Shape, 0f)) continue;
                Geometry.Separate(bc.Shape, c.Shape, out var sep);
                if (sep.Distance < -bestDepth)
                {
                    bestDepth = -sep.Distance;
                    bestNormal = sep.Normal;
                }
            }
        }
        if (bestDepth <= 0f) return false;
        body.Object.Placement.Position += bestNormal * bestDepth;
        float into = Vector3.Dot(v, bestNormal);
        if (into < 0f) v -= bestNormal * into;
        return true;
    }

    // ---- contacts ----

    private enum EventKind : byte { TriggerEnter, TriggerLeave, ContactBegin, ContactStay, ContactEnd }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 Normal, Point;
        public float Distance;
    }

    private struct PairState
    {
        public Collider A, B;
        public bool Trigger;
        public Vector3 Normal, Point;
        public float Distance;
    }

    private static float Tolerance(Collider c) => c is CharacterMover m ? MathF.Max(m.Skin, 0f) : 0f;

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private void DetectPairs()
    {
        current.Clear();
        float offset = MathF.Max(ContactOffset, 0f);
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.Slot < 0) continue;
            float reach = offset + Tolerance(m) + 0.1f;
            scratch.Clear();
            Gather(m.Shape.Min - new Vector3(reach), m.Shape.Max + new Vector3(reach), scratch);
            for (int j = 0; j < scratch.Count; j++)
            {
                var c = scratch[j];
                if (c == m || c.Slot < 0) continue;
                if (c.Carrier != null && c.Carrier == m.Carrier) continue;
                if (c.IsMoving && c.Id < m.Id) continue; // found from that collider's side
                bool trigger = m.IsTrigger || c.IsTrigger;
                float tol = trigger ? 0f : offset + Tolerance(m) + Tolerance(c);
                if (!m.Shape.BoundsOverlap(c.Shape, tol)) continue;
                Geometry.Separate(m.Shape, c.Shape, out var sep);
                if (sep.Distance > tol) continue;

                var (a, b) = m.Id < c.Id ? (m, c) : (c, m);
                var normal = a == m ? sep.Normal : -sep.Normal;
                long key = PairKey(a, b);
                if (!current.Add(key)) continue;
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
                bool wasTouching = existed && previous.Contains(key);
                if (wasTouching && st.Trigger != trigger)
                {
                    // Switched between trigger and solid while touching: close the old kind, open the new.
                    Add(st.Trigger ? EventKind.TriggerLeave : EventKind.ContactEnd, st.A, st.B, st.Normal, st.Point, st.Distance);
                    wasTouching = false;
                }
                st.A = a; st.B = b; st.Trigger = trigger;
                st.Normal = normal; st.Point = sep.Point; st.Distance = sep.Distance;
                if (!wasTouching) Add(trigger ? EventKind.TriggerEnter : EventKind.ContactBegin, a, b, normal, sep.Point, sep.Distance);
                else if (!trigger) Add(EventKind.ContactStay, a, b, normal, sep.Point, sep.Distance);
            }
        }
        foreach (long key in previous)
        {
            if (current.Contains(key)) continue;
            if (!pairs.Remove(key, out var st)) continue;
            Add(st.Trigger ? EventKind.TriggerLeave : EventKind.ContactEnd, st.A, st.B, st.Normal, st.Point, st.Distance);
        }
        (previous, current) = (current, previous);
    }

    private void Add(EventKind kind, Collider a, Collider b, Vector3 normal, Vector3 point, float distance) =>
        events.Add(new PendingEvent { Kind = kind, A = a, B = b, Normal = normal, Point = point, Distance = distance });

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerLeave:
                    bool enter = e.Kind == EventKind.TriggerEnter;
                    TellTrigger(e.A, e.B, enter);
                    TellTrigger(e.B, e.A, enter);
                    break;
                default:
                    TellContact(e.Kind, new Contact(e.A, e.B, e.Normal, e.Point, e.Distance));
                    TellContact(e.Kind, new Contact(e.B, e.A, -e.Normal, e.Point, e.Distance));
                    break;
            }
        }
        events.Clear();
    }

    private void TellTrigger(Collider own, Collider other, bool enter)
    {
        var o = own.Object;
        TellTriggerOn(o, other, enter);
        var carrierObject = own.Carrier?.Object;
        if (carrierObject != null && carrierObject != o) TellTriggerOn(carrierObject, other, enter);
    }

    private void TellTriggerOn(SceneObject o, Collider other, bool enter)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerLeave(other);
            }
            catch (Exception ex)
            {
                world?.Log.Error($"{comps[i].GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerLeave")} on '{o.Name}' failed: {ex.Message}");
            }
        }
    }

    private void TellContact(EventKind kind, Contact contact)
    {
        var o = contact.Collider.Object;
        TellContactOn(o, kind, contact);
        var carrierObject = contact.Collider.Carrier?.Object;
        if (carrierObject != null && carrierObject != o) TellContactOn(carrierObject, kind, contact);
    }

    private void TellContactOn(SceneObject o, EventKind kind, Contact contact)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin: h.OnContactBegin(contact); break;
                    case EventKind.ContactStay: h.OnContactStay(contact); break;
                    default: h.OnContactEnd(contact); break;
                }
            }
            catch (Exception ex)
            {
                world?.Log.Error($"{comps[i].GetType().Name}.{kind} on '{o.Name}' failed: {ex.Message}");
            }
        }
    }

    // ---- queries ----

    /// <summary>
    /// Casts a ray and gives the first collider it meets within <paramref name="maxDistance"/>. Colliders on
    /// <paramref name="ignore"/> (and under it) and <paramref name="ignoreCollider"/> are passed through, as are
    /// layers outside <paramref name="layerMask"/> and, unless asked, trigger volumes. A ray that starts inside a
    /// collider does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = AllLayers,
        SceneObject? ignore = null, Collider? ignoreCollider = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        Sync();
        return RaycastNoSync(origin, direction, maxDistance, out hit, layerMask, ignore, ignoreCollider, triggers);
    }

    internal bool RaycastNoSync(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = AllLayers,
        SceneObject? ignore = null, Collider? ignoreCollider = null, TriggerHits triggers = TriggerHits.Ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        var filter = new RayFilter(layerMask, ignore, ignoreCollider, triggers == TriggerHits.Hit);
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        int stamp = grid.NewStamp();

        var large = grid.Large;
        for (int i = 0; i < large.Count; i++) TestRay(large[i], stamp, origin, dir, filter, ref best, ref bestCollider, ref bestNormal);
        for (int i = 0; i < movers.Count; i++) TestRay(movers[i], stamp, origin, dir, filter, ref best, ref bestCollider, ref bestNormal);

        // Walk the ground cells the ray crosses, nearest first, and stop once a hit lies before the next cell.
        float cs = grid.CellSize;
        int x = grid.CellX(origin.X), z = grid.CellX(origin.Z);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * cs - origin.X) / dir.X;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * cs - origin.Z) / dir.Z;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
        var (minX, minZ, maxX, maxZ) = grid.FiledBounds;
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            if ((x < minX && stepX <= 0) || (x > maxX && stepX >= 0) || (z < minZ && stepZ <= 0) || (z > maxZ && stepZ >= 0)) break;
            var cell = grid.Cell(x, z);
            if (cell != null)
                for (int i = 0; i < cell.Count; i++) TestRay(cell[i], stamp, origin, dir, filter, ref best, ref bestCollider, ref bestNormal);
            float exit = MathF.Min(tMaxX, tMaxZ);
            if (exit >= best || float.IsPositiveInfinity(exit)) break;
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
        }

        if (bestCollider == null) return false;
        hit = new RayHit(bestCollider, best, origin + dir * best, bestNormal);
        return true;
    }

    private readonly record struct RayFilter(int LayerMask, SceneObject? Ignore, Collider? IgnoreCollider, bool HitTriggers);

    private static void TestRay(Collider c, int stamp, Vector3 origin, Vector3 dir, in RayFilter f, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.Slot < 0 || c == f.IgnoreCollider || (c.IsTrigger && !f.HitTriggers)) return;
        var o = c.Object;
        if ((f.LayerMask & (1 << (o.Layer & 31))) == 0) return;
        if (f.Ignore != null)
            for (var p = o; p != null; p = p.Parent)
                if (p == f.Ignore) return;
        if (!Geometry.Ray(c.Shape, origin, dir, best, out float t, out var n)) return;
        if (t < best || bestCollider == null)
        {
            best = t;
            bestCollider = c;
            bestNormal = n;
        }
    }

    /// <summary>Solid colliders whose bounds may meet the box (for movement); the list is filled, not cleared.</summary>
    internal void QuerySolids(Vector3 min, Vector3 max, List<Collider> results) => Gather(min, max, results);

    /// <summary>Every switched-on collider (triggers included) whose volume overlaps the upright box; fills <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results)
    {
        Sync();
        var probe = WorldShape.Box(center, Quaternion.Identity, halfExtents);
        scratch.Clear();
        Gather(probe.Min, probe.Max, scratch);
        int found = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.Slot < 0 || !probe.BoundsOverlap(c.Shape, 0f)) continue;
            Geometry.Separate(probe, c.Shape, out var sep);
            if (sep.Distance >= 0f) continue;
            results.Add(c);
            found++;
        }
        return found;
    }

    /// <summary>Every switched-on collider whose volume overlaps the sphere (triggers only if asked); fills <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Ignore)
    {
        Sync();
        var probe = WorldShape.Capsule(center, center, radius);
        scratch.Clear();
        Gather(probe.Min, probe.Max, scratch);
        int found = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.Slot < 0 || (c.IsTrigger && triggers == TriggerHits.Ignore)) continue;
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || !probe.BoundsOverlap(c.Shape, 0f)) continue;
            Geometry.Separate(probe, c.Shape, out var sep);
            if (sep.Distance > 0f) continue;
            results.Add(c);
            found++;
        }
        return found;
    }
}
