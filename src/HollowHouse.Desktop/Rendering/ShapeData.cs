/*
 * Builds the vertex and index lists of the basic shapes on the CPU and keeps one finished copy of
 * each for the whole process. Callers go through Of, which picks a builder by shape, measures the
 * result's bounds and caches it. The builders append through Vertex, directly or by way of Quad,
 * so positions, normals and texture coordinates stay the same length and one index reads all
 * three. The instance handed out is shared, so its lists must be treated as read-only.
 */
using System.Numerics;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Desktop.Rendering;

/// <summary>Triangles of a unit shape in the engine's own (left-handed) space, before they go to the graphics card.</summary>
internal sealed class ShapeData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    /// <summary>
    /// Three entries per triangle, each a position in the three vertex lists.
    /// </summary>
    public readonly List<int> Indices = new();

    /// <summary>The box around the unit shape, for culling what it is drawn as.</summary>
    public BoxBounds Bounds { get; private set; } = BoxBounds.Empty;

    private static readonly Dictionary<MeshShape, ShapeData> Cache = new();

    /// <summary>
    /// Any value without its own case gets the box.
    /// </summary>
    public static ShapeData Of(MeshShape shape)
    {
        // Held through the build as well as the lookup, so two threads asking for the same new
        // shape can't both build it or see it half filled.
        lock (Cache)
        {
            if (Cache.TryGetValue(shape, out var d)) return d;
            d = shape switch
            {
                MeshShape.Plane => Plane(),
                MeshShape.Sphere => Round(0.5f, 0f, 16, 12),
                MeshShape.Cylinder => Cylinder(24),
                MeshShape.Capsule => Round(0.5f, 1f, 16, 12),
                _ => Box(),
            };
            // Bounds must be complete before the shape enters the cache, because later calls
            // return it as it is.
            foreach (var p in d.Positions) d.Bounds = d.Bounds.With(p);
            Cache[shape] = d;
            return d;
        }
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// The arguments u and v are half edges, so the quad spans twice their length: the plane's 0.5
    /// gives a 1 by 1 square. Corners are not shared between quads, which lets each box face keep
    /// its own flat normal.
    /// </summary>
    private void Quad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        int a = Vertex(centre - u - v, normal, new Vector2(0, 1));
        int b = Vertex(centre + u - v, normal, new Vector2(1, 1));
        int c = Vertex(centre + u + v, normal, new Vector2(1, 0));
        int d = Vertex(centre - u + v, normal, new Vector2(0, 0));
        Indices.AddRange([a, b, c, a, c, d]);
    }

    private static ShapeData Box()
    {
        var s = new ShapeData();
        const float h = 0.5f;
        s.Quad(new(h, 0, 0), new(0, 0, h), new(0, h, 0), Vector3.UnitX);
        s.Quad(new(-h, 0, 0), new(0, 0, -h), new(0, h, 0), -Vector3.UnitX);
        s.Quad(new(0, h, 0), new(h, 0, 0), new(0, 0, h), Vector3.UnitY);
        s.Quad(new(0, -h, 0), new(h, 0, 0), new(0, 0, -h), -Vector3.UnitY);
        s.Quad(new(0, 0, h), new(-h, 0, 0), new(0, h, 0), Vector3.UnitZ);
        s.Quad(new(0, 0, -h), new(h, 0, 0), new(0, h, 0), -Vector3.UnitZ);
        return s;
    }

    private static ShapeData Plane()
    {
        var s = new ShapeData();
        s.Quad(Vector3.Zero, new(0.5f, 0, 0), new(0, 0, 0.5f), Vector3.UnitY);
        return s;
    }

    /// <summary>A sphere (straight 0) or a capsule: two half spheres pulled apart by <paramref name="straight"/> metres.</summary>
    private static ShapeData Round(float r, float straight, int segments, int rings)
    {
        var s = new ShapeData();
        // The ring count must be even for this ring to lie on the equator; with 12 it is ring 6.
        int half = rings / 2;
        int rowLength = segments + 1;
        for (int ring = 0; ring <= rings + (straight > 0 ? 1 : 0); ring++)
        {
            // With a straight part, the equator ring is repeated: once for each half.
            int k = straight > 0 && ring > half ? ring - 1 : ring;
            float lat = MathF.PI * k / rings - MathF.PI / 2f;
            // For the capsule, rings 6 and 7 both have latitude 0 but sit at y -0.5 and 0.5, so
            // the strip between them is the straight wall. With radius 0.5 the whole runs from -1
            // to 1.
            float y = MathF.Sin(lat) * r + (straight > 0 ? (ring > half ? straight / 2f : -straight / 2f) : 0f);
            float cr = MathF.Cos(lat);
            // The last column repeats the first one's position with u at 1 instead of 0, so the
            // texture doesn't run backwards across the seam.
            for (int seg = 0; seg <= segments; seg++)
            {
                float lon = 2f * MathF.PI * seg / segments;
                var n = new Vector3(MathF.Cos(lon) * cr, MathF.Sin(lat), MathF.Sin(lon) * cr);
                s.Vertex(new Vector3(n.X * r, y, n.Z * r), n, new Vector2((float)seg / segments, 1f - (float)ring / (rings + 1)));
            }
        }
        int rows = rings + (straight > 0 ? 1 : 0);
        for (int ring = 0; ring < rows; ring++)
            for (int seg = 0; seg < segments; seg++)
            {
                // With 16 segments a row holds 17 vertices, so the first cell joins 0 and 1 to 17
                // and 18 in the row above.
                int a = ring * rowLength + seg, b = a + 1, c = a + rowLength, d = c + 1;
                s.Indices.AddRange([a, c, b, b, c, d]);
            }
        return s;
    }

    private static ShapeData Cylinder(int segments)
    {
        var s = new ShapeData();
        // Here h is half the height, so the cylinder is 2 tall and 1 across.
        const float r = 0.5f, h = 1f;
        for (int side = 0; side < 2; side++)
            for (int seg = 0; seg <= segments; seg++)
            {
                float lon = 2f * MathF.PI * seg / segments;
                var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
                s.Vertex(new Vector3(n.X * r, side == 0 ? -h : h, n.Z * r), n, new Vector2((float)seg / segments, side == 0 ? 1 : 0));
            }
        for (int seg = 0; seg < segments; seg++)
        {
            int a = seg, b = seg + 1, c = seg + segments + 1, d = c + 1;
            s.Indices.AddRange([a, c, b, b, c, d]);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? -h : h;
            var n = cap == 0 ? -Vector3.UnitY : Vector3.UnitY;
            // The caps get vertices of their own, since the rim needs a vertical normal here and a
            // sideways one on the wall.
            int centre = s.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = s.Positions.Count;
            for (int seg = 0; seg <= segments; seg++)
            {
                float lon = 2f * MathF.PI * seg / segments;
                s.Vertex(new Vector3(MathF.Cos(lon) * r, y, MathF.Sin(lon) * r), n, new Vector2(0.5f + MathF.Cos(lon) * 0.5f, 0.5f + MathF.Sin(lon) * 0.5f));
            }
            for (int seg = 0; seg < segments; seg++) s.Indices.AddRange([centre, first + seg, first + seg + 1]);
        }
        return s;
    }
}
