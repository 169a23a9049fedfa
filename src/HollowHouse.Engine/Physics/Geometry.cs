/*
 * Measures how two placed shapes, boxes or capsules, stand to each other and where a ray first
 * meets one. Separate and Ray look at the shape kinds and hand over to one routine per case; a
 * sphere takes the capsule path with A equal to B. A separation has a unit normal and a signed
 * distance: below zero the shapes overlap, and moving the first shape along the normal by that
 * depth parts them. Capsule against box and ray against box work in the box's own frame and turn
 * the result back to world space with its axes. No state is kept between calls.
 */
using System.Numerics;

namespace HollowHouse.Engine.Physics;

/// <summary>Distances, overlaps and ray hits between boxes and capsules (spheres are capsules of no length).</summary>
internal static class Geometry
{
    /// <summary>
    /// Guards divisions and is compared with lengths as well as squared lengths: against a squared
    /// length it means 0.001 units, while Epsilon * Epsilon there means 0.000001 units.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Projects p onto the line and clamps the fraction to the segment. With a at 0, b at 4 and p
    /// at 6 along X, t is 24 / 16 = 1.5, clamped to 1, so the result is b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of no length (a sphere) would divide zero by zero and spread NaN.
        if (len2 < Epsilon * Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For near-parallel segments denom vanishes and many pairs are equally close, so s
                // starts at 0 and t is fitted to it below.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range, it is pinned to that end and s is solved again for the
                // pinned point; keeping the old s would give a pair that is not the closest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Gap between two shapes and the direction that pushes <paramref name="x"/> away from <paramref name="y"/>.</summary>
    public static void Separate(in WorldShape x, in WorldShape y, out Separation sep)
    {
        if (x.Kind == ShapeKind.Capsule)
        {
            if (y.Kind == ShapeKind.Capsule) CapsuleCapsule(x, y, out sep);
            else CapsuleBox(x, y, out sep);
        }
        else if (y.Kind == ShapeKind.Capsule)
        {
            CapsuleBox(y, x, out sep);
            // The call had the shapes swapped, so its normal pushes y away from x; distance and
            // point hold either way round.
            sep.Normal = -sep.Normal;
        }
        else BoxBox(x, y, out sep);
    }

    private static void CapsuleCapsule(in WorldShape x, in WorldShape y, out Separation sep)
    {
        ClosestBetweenSegments(x.A, x.B, y.A, y.B, out var cx, out var cy);
        var d = cx - cy;
        float dist = d.Length();
        // Axes that meet give no direction to divide out, so the line between centres decides.
        sep.Normal = dist > Epsilon ? d / dist : FallbackNormal(x.Center - y.Center);
        sep.Distance = dist - x.Radius - y.Radius;
        // Apart, this is the middle of the gap; overlapping, it lies on y's surface. Two spheres
        // of radius 1 with centres 3 apart have a gap of 1 and a point 1.5 from y's centre.
        sep.Point = cy + sep.Normal * (y.Radius + MathF.Max(sep.Distance, 0f) * 0.5f);
    }

    private static Vector3 FallbackNormal(Vector3 d)
    {
        float len = d.Length();
        return len > Epsilon ? d / len : Vector3.UnitY;
    }

    private static float DistanceSquaredToBox(Vector3 local, Vector3 h)
    {
        float dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - h.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    private static Vector3 ClampToBox(Vector3 local, Vector3 h) =>
        Vector3.Clamp(local, -h, h);

    /// <summary>
    /// The normal pushes the capsule away from the box. While the capsule's axis stays outside the
    /// box, closest points give the answer; once it enters, they coincide and the overlap along
    /// candidate axes is used instead.
    /// </summary>
    private static void CapsuleBox(in WorldShape cap, in WorldShape box, out Separation sep)
    {
        var a = box.ToBoxLocal(cap.A);
        var b = box.ToBoxLocal(cap.B);
        var h = box.HalfExtents;
        var ab = b - a;

        // Closest points by alternating projection (segment to box and back), which settles in a few rounds
        // for the shapes we meet; the ends are tried exactly, as they are often the answer (standing on a floor).
        float len2 = ab.LengthSquared();
        float t = 0.5f;
        if (len2 > Epsilon * Epsilon)
        {
            float inv = 1f / len2;
            // Starts from the segment's point nearest the box centre, which is the origin in this
            // frame.
            t = Math.Clamp(Vector3.Dot(-a, ab) * inv, 0f, 1f);
            for (int i = 0; i < 6; i++)
            {
                var q0 = ClampToBox(a + ab * t, h);
                float next = Math.Clamp(Vector3.Dot(q0 - a, ab) * inv, 0f, 1f);
                if (MathF.Abs(next - t) < 1e-5f) { t = next; break; }
                t = next;
            }
        }
        float best = DistanceSquaredToBox(a + ab * t, h);
        float fa = DistanceSquaredToBox(a, h);
        // Ties go to end A, so a capsule lying flat on a face reports its contact there.
        if (fa <= best) { best = fa; t = 0f; }
        float fb = DistanceSquaredToBox(b, h);
        if (fb < best) { best = fb; t = 1f; }

        var p = a + ab * t;
        // Compares a squared distance, so it means 0.00001 units; any closer and p - q is too
        // short to give a direction.
        if (best > 1e-10f)
        {
            var q = ClampToBox(p, h);
            float dist = MathF.Sqrt(best);
            var nLocal = (p - q) / dist;
            sep.Normal = box.AxisX * nLocal.X + box.AxisY * nLocal.Y + box.AxisZ * nLocal.Z;
            sep.Distance = dist - cap.Radius;
            sep.Point = box.FromBoxLocal(q);
            return;
        }

        // The segment itself is inside the box: take the axis of least overlap among the box's faces and the
        // segment's crossings with them.
        float bestGap = float.NegativeInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        var mid = (a + b) * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3) axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                var e = i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ;
                axis = Vector3.Cross(ab, e);
                float len = axis.Length();
                // A segment parallel to this box axis has no crossing direction. A sphere skips
                // all three and is left with the faces.
                if (len < 1e-4f) continue;
                axis /= len;
            }
            float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis);
            float capMin = MathF.Min(pa, pb) - cap.Radius, capMax = MathF.Max(pa, pb) + cap.Radius;
            float boxR = MathF.Abs(h.X * axis.X) + MathF.Abs(h.Y * axis.Y) + MathF.Abs(h.Z * axis.Z);
            // The larger of the gaps on both sides; inside, it is negative and nearest zero on the
            // cheapest way out. A vertical axis from Y 0.8 to 1.8, radius 0.3, in a box of half
            // height 1 gives 0.5 - 1 = -0.5.
            float gap = MathF.Max(-boxR - capMax, capMin - boxR);
            // Prefer the faces a little: crossing axes only win when clearly shallower.
            if (i >= 3) gap -= 1e-3f;
            if (gap > bestGap)
            {
                bestGap = gap;
                // The sign of the midpoint picks the same side that gave the larger gap.
                bestAxis = Vector3.Dot(mid, axis) >= 0f ? axis : -axis;
            }
        }
        sep.Normal = box.AxisX * bestAxis.X + box.AxisY * bestAxis.Y + box.AxisZ * bestAxis.Z;
        sep.Distance = bestGap;
        sep.Point = box.FromBoxLocal(ClampToBox(p, h));
    }

    /// <summary>
    /// Separating-axis test over three face axes of each box and nine edge crossings. The largest
    /// gap wins: the least overlap when they meet, but when they are apart diagonally it can be
    /// less than the true corner distance.
    /// </summary>
    private static void BoxBox(in WorldShape x, in WorldShape y, out Separation sep)
    {
        var d = x.Center - y.Center;
        float bestGap = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = Axis(x, i);
            else if (i < 6) axis = Axis(y, i - 3);
            else
            {
                // Counts through all pairs of edges: i = 10 gives 4 / 3 = 1 and 4 % 3 = 1, the Y
                // axes of both.
                axis = Vector3.Cross(Axis(x, (i - 6) / 3), Axis(y, (i - 6) % 3));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
            }
            float rx = Project(x, axis), ry = Project(y, axis);
            float dist = Vector3.Dot(d, axis);
            float gap = MathF.Abs(dist) - rx - ry;
            if (i >= 6) gap -= 1e-3f;
            // Strictly greater, so on equal gaps the earlier axis stays, x's faces first.
            if (gap > bestGap)
            {
                bestGap = gap;
                bestAxis = dist >= 0f ? axis : -axis;
            }
        }
        sep.Normal = bestAxis;
        sep.Distance = bestGap;
        // Between the two surfaces along the axis, under the nearer centre.
        sep.Point = x.Center - bestAxis * (Project(x, bestAxis) + MathF.Min(bestGap, 0f) * 0.5f);
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A cube of half size 1 turned 45 degrees
    /// gives 0.71 + 0.71 = 1.41.
    /// </summary>
    private static float Project(in WorldShape s, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.HalfExtents.X +
        MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.HalfExtents.Y +
        MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.HalfExtents.Z;

    // ---- rays ----

    /// <summary>Distance along a unit ray to the shape's surface; false when missed or when the ray starts inside.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = s.ToBoxLocal(origin);
        // Only rotated, not moved, so the ray keeps its length and t stays a world distance.
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var h = s.HalfExtents;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces cannot be divided by di: it misses when outside
            // them, and otherwise they set no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { distance = 0f; normal = default; return false; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            // Travelling towards the negative side, the ray enters by the positive face, so the
            // normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; nearAxis = i; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) { distance = 0f; normal = default; return false; }
        }
        // A negative tNear means the box is behind or the ray starts inside it.
        if (nearAxis < 0 || tNear < 0f || tNear > maxDistance) { distance = 0f; normal = default; return false; }
        distance = tNear;
        normal = Axis(s, nearAxis) * nearSign;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 ro, Vector3 rd, float maxDistance, out float distance, out Vector3 normal)
    {
        float r = s.Radius;
        var ba = s.B - s.A;
        float baba = Vector3.Dot(ba, ba);
        float t = -1f;
        if (baba > Epsilon * Epsilon)
        {
            var oa = ro - s.A;
            float bard = Vector3.Dot(ba, rd), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(rd, oa), oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the endless cylinder round the axis, scaled by baba so the axis needs
            // no normalising.
            float qa = baba - bard * bard, qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - r * r * baba;
            float hdisc = qb * qb - qa * qc;
            if (hdisc >= 0f && qa > Epsilon)
            {
                float tc = (-qb - MathF.Sqrt(hdisc)) / qa;
                // Position of the hit along the axis times baba: 0 at A, baba at B. Outside that
                // range the end sphere on that side decides.
                float yy = baoa + tc * bard;
                if (yy > 0f && yy < baba) t = tc;
                else
                {
                    var oc = yy <= 0f ? oa : ro - s.B;
                    t = RaySphere(oc, rd, r);
                }
            }
            else if (qa <= Epsilon)
            {
                // Along the axis: only the end caps can be met.
                float t1 = RaySphere(ro - s.A, rd, r), t2 = RaySphere(ro - s.B, rd, r);
                // -1 marks a miss, so it must not win the minimum.
                t = t1 < 0f ? t2 : t2 < 0f ? t1 : MathF.Min(t1, t2);
            }
        }
        else t = RaySphere(ro - s.A, rd, r);

        if (t < 0f || t > maxDistance) { distance = 0f; normal = default; return false; }
        distance = t;
        var p = ro + rd * t;
        // The nearest axis point gives the right normal on the side and on the round ends alike.
        normal = FallbackNormal(p - ClosestOnSegment(p, s.A, s.B));
        return true;
    }

    /// <summary>Nearest entry distance of a unit ray into a sphere at the origin of <paramref name="oc"/>'s frame; -1 if none or inside.</summary>
    private static float RaySphere(Vector3 oc, Vector3 rd, float r)
    {
        float b = Vector3.Dot(oc, rd);
        float c = Vector3.Dot(oc, oc) - r * r;
        if (c < 0f) return -1f; // starts inside
        float h = b * b - c;
        if (h < 0f) return -1f;
        float t = -b - MathF.Sqrt(h);
        // A negative root means the sphere lies behind the ray.
        return t >= 0f ? t : -1f;
    }
}
