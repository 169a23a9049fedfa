using System.Numerics;
using HollowHouse.Engine.Interface;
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

    private void AddTriangles(ShapeData shape, int first)
    {
        var idx = shape.Indices;
        for (int t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = first + idx[t], b = first + idx[t + 1], c = first + idx[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var n = normals[a] + normals[b] + normals[c];
            // Front faces wind counter-clockwise seen from outside; the mirror (or a negative scale) may have flipped them.
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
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
