using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Collects triangles in GL space and uploads them as raylib meshes, split where 16-bit indices run out.
/// </summary>
internal sealed class MeshBuilder
{
    private const int MaxVertices = 60000;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colours = new();
    private readonly List<int> indices = new();
    private readonly List<Mesh> done = new();

    /// <summary>Adds a shape placed by an engine matrix; UVs are the world's own (metres / repeat), so merged walls tile alike.</summary>
    public void AddPlaced(ShapeData shape, Matrix4x4 engineLocalToWorld, float textureScale, Colour colour)
    {
        if (positions.Count + shape.Positions.Count > MaxVertices) Flush();
        Matrix4x4.Invert(engineLocalToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float scale = textureScale > 0f ? textureScale : 1f;
        var c = ToColor(colour);
        int first = positions.Count;
        for (int i = 0; i < shape.Positions.Count; i++)
        {
            var p = Vector3.Transform(shape.Positions[i], engineLocalToWorld);
            var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            positions.Add(GlSpace.Point(p));
            normals.Add(GlSpace.Point(n));
            uvs.Add(WorldUv(p, n) / scale);
            colours.Add(c);
        }
        AddTriangles(shape, first);
    }

    /// <summary>Adds a unit shape in GL space as it is (a dynamic object's mesh, placed by its matrix at draw time).</summary>
    public void AddUnit(ShapeData shape)
    {
        int first = positions.Count;
        for (int i = 0; i < shape.Positions.Count; i++)
        {
            positions.Add(GlSpace.Point(shape.Positions[i]));
            normals.Add(GlSpace.Point(shape.Normals[i]));
            uvs.Add(shape.Uvs[i]);
            colours.Add(Color.White);
        }
        AddTriangles(shape, first);
    }

    /// <summary>
    /// Adds the part of a placed shape that lies in one cell of the floor (engine x within <paramref name="minX"/> to
    /// <paramref name="maxX"/>, z within <paramref name="minZ"/> to <paramref name="maxZ"/>), its triangles cut at the
    /// cell's sides. A piece lying on a side belongs to the cell at whose low side it lies, so nothing is added twice. Each
    /// cut is worked out from the edge's endpoints in one order whichever side asks, so the cells meet without cracks.
    /// Tells the part's bounds, empty when nothing of the shape lies in the cell.
    /// </summary>
    public BoxBounds AddPlacedWithin(ShapeData shape, Matrix4x4 engineLocalToWorld, float textureScale, Colour colour, float minX, float maxX, float minZ, float maxZ)
    {
        Matrix4x4.Invert(engineLocalToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float scale = textureScale > 0f ? textureScale : 1f;
        var c = ToColor(colour);
        var bounds = BoxBounds.Empty;
        var idx = shape.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            clipA.Clear();
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t + k];
                clipA.Add(new ClipVertex(Vector3.Transform(shape.Positions[i], engineLocalToWorld),
                    Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix))));
            }
            Clip(clipA, clipB, 0, minX, keepAbove: true);
            Clip(clipB, clipA, 0, maxX, keepAbove: false);
            Clip(clipA, clipB, 2, minZ, keepAbove: true);
            Clip(clipB, clipA, 2, maxZ, keepAbove: false);
            if (clipA.Count < 3) continue;
            var centre = Vector3.Zero;
            foreach (var v in clipA) centre += v.Position;
            centre /= clipA.Count;
            if (centre.X >= maxX || centre.Z >= maxZ) continue;
            if (positions.Count + clipA.Count > MaxVertices) Flush();
            int first = positions.Count;
            foreach (var v in clipA)
            {
                positions.Add(GlSpace.Point(v.Position));
                normals.Add(GlSpace.Point(v.Normal));
                uvs.Add(WorldUv(v.Position, v.Normal) / scale);
                colours.Add(c);
                bounds = bounds.With(v.Position);
            }
            for (int k = 1; k + 1 < clipA.Count; k++) AddTriangle(first, first + k, first + k + 1);
        }
        return bounds;
    }

    private readonly record struct ClipVertex(Vector3 Position, Vector3 Normal);

    private readonly List<ClipVertex> clipA = new(), clipB = new();

    /// <summary>The polygon <paramref name="from"/> less what lies beyond <paramref name="value"/> on the axis (0: x, 2: z), into <paramref name="to"/>.</summary>
    private static void Clip(List<ClipVertex> from, List<ClipVertex> to, int axis, float value, bool keepAbove)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % from.Count];
            float da = Side(a.Position, axis, value, keepAbove), db = Side(b.Position, axis, value, keepAbove);
            if (da >= 0f) to.Add(a);
            if (da > 0f && db < 0f || da < 0f && db > 0f) to.Add(Cut(a, b, axis, value));
        }
    }

    private static float Side(Vector3 p, int axis, float value, bool keepAbove)
    {
        float d = (axis == 0 ? p.X : p.Z) - value;
        return keepAbove ? d : -d;
    }

    private static ClipVertex Cut(ClipVertex a, ClipVertex b, int axis, float value)
    {
        if (Before(b.Position, a.Position)) (a, b) = (b, a);
        float ca = axis == 0 ? a.Position.X : a.Position.Z, cb = axis == 0 ? b.Position.X : b.Position.Z;
        float t = (value - ca) / (cb - ca);
        var p = Vector3.Lerp(a.Position, b.Position, t);
        if (axis == 0) p.X = value;
        else p.Z = value;
        return new ClipVertex(p, Vector3.Normalize(Vector3.Lerp(a.Normal, b.Normal, t)));
    }

    private static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    private void AddTriangles(ShapeData shape, int first)
    {
        var idx = shape.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3) AddTriangle(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
    }

    private void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        // Front faces wind counter-clockwise seen from outside; the mirror (or a negative scale) may have flipped them.
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Uploads what was collected; the builder is empty afterwards.</summary>
    public List<Mesh> Build()
    {
        var list = Collect();
        for (int i = 0; i < list.Count; i++)
        {
            var mesh = list[i];
            Raylib.UploadMesh(ref mesh, false);
            list[i] = mesh;
        }
        return list;
    }

    /// <summary>
    /// What was collected as meshes in memory, not yet uploaded (no GL call: any thread may do this); the builder is
    /// empty afterwards.
    /// </summary>
    public List<Mesh> Collect()
    {
        Flush();
        var list = new List<Mesh>(done);
        done.Clear();
        return list;
    }

    private unsafe void Flush()
    {
        if (positions.Count == 0) return;
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Color>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i];
            n[i] = normals[i];
            uv[i] = uvs[i];
            col[i] = colours[i];
        }
        for (int i = 0; i < indices.Count; i++) ix[i] = (ushort)indices[i];
        done.Add(mesh);
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colours.Clear();
        indices.Clear();
    }

    private static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ax >= ay && ax >= az) return new Vector2(p.Z, -p.Y);
        if (ay >= az) return new Vector2(p.X, p.Z);
        return new Vector2(p.X, -p.Y);
    }

    public static Color ToColor(Colour c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>A colour's red, green and blue as the shaders take them.</summary>
    public static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
}
