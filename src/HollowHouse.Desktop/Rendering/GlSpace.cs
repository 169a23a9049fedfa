using System.Numerics;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (z forward), OpenGL's right-handed: every position, direction and matrix
/// crosses over by mirroring z. Mirroring turns triangles inside out, so meshes are wound again on the way.
/// </summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine placement matrix (row vectors) as the column-vector matrix raylib takes, in GL space.</summary>
    public static Matrix4x4 Transform(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(Mirror * engineLocalToWorld * Mirror);
}
