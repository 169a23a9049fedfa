using System.Numerics;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Desktop.Rendering;

/// <summary>A rectangle of the framebuffer in whole pixels, as a scissor takes it: x from the left, y from the bottom.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// The view cut in two for the lit pass: the rectangle of the screen that the flashlight's cone can light, and the rest
/// in up to four rectangles round it. Outside its cone the flashlight adds exactly nothing to a pixel, so the rest is
/// drawn with a program that leaves it out, and only the pixels in the beam's rectangle pay for it (with its shadow
/// map, the dearest term of the shader). A surface is drawn once in each region its own rectangle reaches.
/// </summary>
internal sealed class BeamRegions
{
    // Whole pixels round the beam's rectangle, for the rounding of the shader and of the rasteriser.
    private const int Margin = 2;

    /// <summary>Below this share of the screen left out, a second draw of the surfaces at its edges costs more than it saves.</summary>
    private const float LeastSaving = 0.2f;

    private readonly PixelRect[] rects = new PixelRect[5];
    private readonly Vector3[] points = new Vector3[24];
    private readonly Vector3[] corners = new Vector3[8];
    private ScreenProjection view;

    /// <summary>How many regions the view is drawn in: 1 when it is not cut (no beam, or a beam over most of it).</summary>
    public int Count { get; private set; } = 1;

    /// <summary>Region <paramref name="i"/>; the first is the beam's when the view is cut.</summary>
    public PixelRect this[int i] => rects[i];

    /// <summary>Whether the flashlight may light anything drawn in region <paramref name="i"/>.</summary>
    public bool Beam(int i) => Count == 1 || i == 0;

    /// <summary>Whether the view is cut at all (a scissor is needed).</summary>
    public bool IsCut => Count > 1;

    /// <summary>
    /// Finds the regions for a view (<paramref name="projection"/>) and its flashlight: the cone from
    /// <paramref name="position"/> along <paramref name="forward"/> over <paramref name="angleDegrees"/> and as far as
    /// <paramref name="range"/>; <paramref name="spotOn"/> false leaves the view whole.
    /// </summary>
    public void Find(in ScreenProjection projection, bool spotOn, Vector3 position, Vector3 forward, float angleDegrees, float range)
    {
        view = projection;
        Count = 1;
        rects[0] = new PixelRect(0, 0, projection.Width, projection.Height);
        if (!spotOn || angleDegrees >= 150f || forward.LengthSquared() < 1e-8f) return;
        // The cone lies within the pyramid from its tip to a square round its end, there as wide as the cone.
        var axis = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        float far = MathF.Max(range, 0.01f);
        float half = far * MathF.Tan(angleDegrees * 0.5f * MathF.PI / 180f);
        var end = position + axis * far;
        corners[0] = end + (side + up) * half;
        corners[1] = end + (side - up) * half;
        corners[2] = end + (-side - up) * half;
        corners[3] = end + (-side + up) * half;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            n = view.AddEdge(position, corners[k], points, n);
            n = view.AddEdge(corners[k], corners[(k + 1) % 4], points, n);
        }
        if (!view.Bound(points, n, Margin, out var beam)) return;
        long area = (long)beam.Width * beam.Height, whole = (long)projection.Width * projection.Height;
        if (whole - area < LeastSaving * whole) return;
        rects[0] = beam;
        Count = 1;
        int w = projection.Width, h = projection.Height;
        Add(new PixelRect(0, 0, w, beam.Y));
        Add(new PixelRect(0, beam.Y + beam.Height, w, h - beam.Y - beam.Height));
        Add(new PixelRect(0, beam.Y, beam.X, beam.Height));
        Add(new PixelRect(beam.X + beam.Width, beam.Y, w - beam.X - beam.Width, beam.Height));
    }

    private void Add(PixelRect r)
    {
        if (!r.IsEmpty) rects[Count++] = r;
    }

    /// <summary>Whether pixels <paramref name="r"/> (a surface's <see cref="Bounds"/>) meet region <paramref name="i"/>.</summary>
    public bool Meets(int i, in PixelRect r)
    {
        var g = rects[i];
        return r.X < g.X + g.Width && g.X < r.X + r.Width && r.Y < g.Y + g.Height && g.Y < r.Y + r.Height;
    }

    /// <summary>The pixels <paramref name="box"/> may cover on the screen, with a pixel's margin; false when it lies behind the eye.</summary>
    public bool Bounds(in BoxBounds box, out PixelRect rect)
    {
        var a = box.Min;
        var b = box.Max;
        for (int k = 0; k < 8; k++)
            corners[k] = new Vector3((k & 1) == 0 ? a.X : b.X, (k & 2) == 0 ? a.Y : b.Y, (k & 4) == 0 ? a.Z : b.Z);
        int n = 0;
        for (int k = 0; k < 8; k++)
        for (int bit = 1; bit < 8; bit <<= 1)
            if ((k & bit) == 0) n = view.AddEdge(corners[k], corners[k | bit], points, n);
        return view.Bound(points, n, 1, out rect);
    }
}

/// <summary>
/// A perspective view as the 3D pass sets it up, for finding where things fall on the framebuffer without it: the eye,
/// its forward and up (engine space), the vertical field of view, the near plane and the framebuffer's size.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Matrix4x4 view;
    private readonly float near, xScale, yScale;

    public ScreenProjection(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float nearPlane, int width, int height)
    {
        Width = width;
        Height = height;
        near = MathF.Max(nearPlane, 1e-4f);
        view = Matrix4x4.CreateLookAt(GlSpace.Point(eye), GlSpace.Point(eye + forward), GlSpace.Point(up));
        yScale = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        xScale = yScale * height / Math.Max(width, 1);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Adds to <paramref name="into"/> from <paramref name="n"/> on what of the edge from <paramref name="a"/> to
    /// <paramref name="b"/> (engine space) lies before the near plane: its ends there, and where it crosses the plane.
    /// Tells the new count. The points are in view space (the eye looking down negative z).
    /// </summary>
    public int AddEdge(Vector3 a, Vector3 b, Vector3[] into, int n)
    {
        var va = Vector3.Transform(GlSpace.Point(a), view);
        var vb = Vector3.Transform(GlSpace.Point(b), view);
        bool inA = va.Z <= -near, inB = vb.Z <= -near;
        if (inA) into[n++] = va;
        if (inB) into[n++] = vb;
        if (inA != inB) into[n++] = Vector3.Lerp(va, vb, (-near - va.Z) / (vb.Z - va.Z));
        return n;
    }

    /// <summary>The whole pixels round the points (view space, before the near plane), widened by <paramref name="margin"/> and kept to the framebuffer; false when there are none or they fall outside it.</summary>
    public bool Bound(Vector3[] pts, int n, int margin, out PixelRect rect)
    {
        rect = default;
        if (n == 0) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            float w = MathF.Max(-p.Z, near);
            float x = (p.X * xScale / w + 1f) * 0.5f * Width, y = (p.Y * yScale / w + 1f) * 0.5f * Height;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // Points just before the near plane at the side of the view project far off the screen: kept to it first.
        int x0 = Math.Max(0, (int)MathF.Floor(Math.Clamp(minX, -1f, Width + 1f)) - margin);
        int y0 = Math.Max(0, (int)MathF.Floor(Math.Clamp(minY, -1f, Height + 1f)) - margin);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(Math.Clamp(maxX, -1f, Width + 1f)) + margin);
        int y1 = Math.Min(Height, (int)MathF.Ceiling(Math.Clamp(maxY, -1f, Height + 1f)) + margin);
        if (x1 <= x0 || y1 <= y0) return false;
        rect = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
