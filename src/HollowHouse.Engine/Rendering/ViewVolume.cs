using System.Numerics;
using System.Runtime.CompilerServices;

namespace HollowHouse.Engine.Rendering;

/// <summary>An axis-aligned box around something drawn, in world space.</summary>
public readonly struct BoxBounds(Vector3 min, Vector3 max)
{
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;

    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Extent => (Max - Min) * 0.5f;

    public static readonly BoxBounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;

    public BoxBounds With(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public BoxBounds With(in BoxBounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    /// <summary>The box around this one carried by <paramref name="m"/> (a rotated box grows to hold its corners).</summary>
    public BoxBounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Centre, m);
        var e = Extent;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M21), MathF.Abs(m.M31));
        var y = new Vector3(MathF.Abs(m.M12), MathF.Abs(m.M22), MathF.Abs(m.M32));
        var z = new Vector3(MathF.Abs(m.M13), MathF.Abs(m.M23), MathF.Abs(m.M33));
        var half = new Vector3(Vector3.Dot(x, e), Vector3.Dot(y, e), Vector3.Dot(z, e));
        return new BoxBounds(c - half, c + half);
    }

    /// <summary>Distance from a point to the nearest point of the box (0 inside).</summary>
    public float DistanceTo(Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, Min, Max));
}

/// <summary>
/// What a perspective view can see: six planes around its frustum, cut short where fog hides everything. The renderer
/// asks it which chunks and objects to draw; it is plain arithmetic, so the culling can be checked without a window.
/// </summary>
public struct ViewVolume
{
    [InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    private Planes planes;
    private Vector3 eye;
    private float reach;
    // The eye's own axes and the half-widths of its screen as tangents, for rooms seen through doorways.
    private Vector3 forward, up, right;
    private float tanX, tanY, near;

    public readonly Vector3 Eye => eye;

    /// <summary>The half-width and half-height of the screen as tangents of the view's half angles.</summary>
    public readonly Vector2 ScreenTangents => new(tanX, tanY);

    public readonly float Near => near;

    /// <summary>
    /// The view from <paramref name="eye"/> along <paramref name="forward"/> with <paramref name="up"/> above, a vertical field
    /// of <paramref name="fovYDegrees"/> and width over height <paramref name="aspect"/>; nothing nearer than
    /// <paramref name="near"/> or farther than <paramref name="far"/> is seen.
    /// </summary>
    public static ViewVolume Perspective(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var u = up - f * Vector3.Dot(up, f);
        u = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Perpendicular(f);
        // Left and right are mirror images, so which hand the space is does not matter.
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        float halfY = Math.Clamp(fovYDegrees, 1f, 179f) * (MathF.PI / 360f);
        float halfX = MathF.Atan(MathF.Tan(halfY) * MathF.Max(aspect, 0.01f));
        var v = new ViewVolume { eye = eye, reach = far, forward = f, up = u, right = r, tanX = MathF.Tan(halfX), tanY = MathF.Tan(halfY), near = near };
        v.planes[0] = Through(eye, f, near);
        v.planes[1] = Through(eye, -f, -far);
        v.planes[2] = Through(eye, f * MathF.Sin(halfY) - u * MathF.Cos(halfY), 0f);
        v.planes[3] = Through(eye, f * MathF.Sin(halfY) + u * MathF.Cos(halfY), 0f);
        v.planes[4] = Through(eye, f * MathF.Sin(halfX) - r * MathF.Cos(halfX), 0f);
        v.planes[5] = Through(eye, f * MathF.Sin(halfX) + r * MathF.Cos(halfX), 0f);
        return v;
    }

    /// <summary>
    /// Where a spotlight's cone of <paramref name="angleDegrees"/> can light, out to its <paramref name="range"/>, from
    /// <paramref name="position"/> forward; false where no view holds it (a cone too wide, no range), so anything may be lit.
    /// </summary>
    public static bool TrySpotCone(Vector3 position, Vector3 forward, Vector3 up, float angleDegrees, float range, out ViewVolume cone)
    {
        cone = default;
        if (!(range > 0f) || !(angleDegrees + 1f < 170f) || !(forward.LengthSquared() > 1e-12f)) return false;
        // The cone fits inside a square view of its own angle; a degree more for rounding.
        cone = Perspective(position, forward, up, MathF.Max(angleDegrees, 0f) + 1f, 1f, 0f, range);
        return true;
    }

    /// <summary>Nothing farther from the eye than this is seen (fog that hides all behind it); never beyond the far plane.</summary>
    public void LimitReach(float distance) => reach = MathF.Min(reach, MathF.Max(distance, 0f));

    /// <summary>Whether any part of the box may be in view (a box only near a corner may still be kept).</summary>
    public readonly bool Sees(in BoxBounds box)
    {
        if (box.IsEmpty) return false;
        var c = box.Centre;
        var e = box.Extent;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float radius = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.W + radius < -1e-4f) return false;
        }
        return box.DistanceTo(eye) <= reach;
    }

    /// <summary>
    /// A point in the eye's own space: <c>X</c> along its right, <c>Y</c> along its up, <c>Z</c> along its forward. A point
    /// in front is on screen at (X / Z, Y / Z), within ±<see cref="ScreenTangents"/>.
    /// </summary>
    public readonly Vector3 ToEyeSpace(Vector3 p)
    {
        var d = p - eye;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>
    /// This view held to the part of its screen from (<paramref name="x0"/>, <paramref name="y0"/>) to
    /// (<paramref name="x1"/>, <paramref name="y1"/>), in the tangents of <see cref="ToEyeSpace"/>: what a doorway lets through.
    /// Near plane and reach stay as they were.
    /// </summary>
    public readonly ViewVolume Narrowed(float x0, float x1, float y0, float y1)
    {
        var v = this;
        v.planes[2] = Through(eye, up - forward * y0, 0f);
        v.planes[3] = Through(eye, forward * y1 - up, 0f);
        v.planes[4] = Through(eye, right - forward * x0, 0f);
        v.planes[5] = Through(eye, forward * x1 - right, 0f);
        return v;
    }

    // Inside where dot(n, x) + w >= 0: the plane through eye + n * offset, facing n.
    private static Vector4 Through(Vector3 eye, Vector3 n, float offset)
    {
        n = Vector3.Normalize(n);
        return new Vector4(n, -Vector3.Dot(n, eye) - offset);
    }

    private static Vector3 Perpendicular(Vector3 f) =>
        Vector3.Normalize(Vector3.Cross(f, MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
