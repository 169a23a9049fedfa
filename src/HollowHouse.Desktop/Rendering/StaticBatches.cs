using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>One merged mesh of static renderers: one texture and emission, one chunk of the floor.</summary>
internal readonly struct Batch(Mesh mesh, Picture? texture, Vector3 emission, BoxBounds bounds, bool opaque)
{
    public readonly Mesh Mesh = mesh;
    public readonly Picture? Texture = texture;
    public readonly Vector3 Emission = emission;
    public readonly BoxBounds Bounds = bounds;
    /// <summary>Whether all its colours are opaque (its texture may still not be).</summary>
    public readonly bool Opaque = opaque;
}

/// <summary>
/// The world's static renderers merged into a few uploaded meshes per chunk (one per texture and emission), made again
/// when the set of statics changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>
    /// Static geometry is baked per cell of this many metres a side (by the centre of each piece), so a view draws and
    /// shades only the cells it sees, each with the lights that reach it.
    /// </summary>
    private const float ChunkSize = 4f;

    private readonly List<Batch> batches = new();
    private World? builtFor;
    private int builtVersion = -1;

    /// <summary>The uploaded batches, in the order they were baked.</summary>
    public List<Batch> All => batches;

    /// <summary>Statics merged ahead (<see cref="Prepare"/>); used by the first draw that finds them still current.</summary>
    public SceneRenderer.PreparedStatics? Prepared { get; set; }

    /// <summary>Bakes and uploads the world's statics again when they are not those last built.</summary>
    public void KeepCurrent(World world, RenderSet set)
    {
        if (builtFor == world && builtVersion == set.StaticVersion) return;
        Unload();
        var ready = Prepared;
        Prepared = null;
        if (ready == null || ready.World != world || ready.Version != set.StaticVersion)
        {
            if (ready != null) FreeUnuploaded(ready.Batches);
            ready = Prepare(world);
        }
        foreach (var b in ready.Batches)
        {
            var mesh = b.Mesh;
            Raylib.UploadMesh(ref mesh, false);
            batches.Add(new Batch(mesh, b.Texture, b.Emission, b.Bounds, b.Opaque));
        }
        builtFor = world;
        builtVersion = set.StaticVersion;
    }

    /// <summary>
    /// Merges the static renderers without the graphics card, on any thread that owns the world for the while: the
    /// host does it beside the window's opening, so the first frame only uploads them.
    /// </summary>
    public static SceneRenderer.PreparedStatics Prepare(World world)
    {
        var set = world.System<RenderSet>();
        var builders = new Dictionary<(Picture?, Colour, int, int, int), (MeshBuilder Builder, BoxBounds Bounds, bool Opaque)>();
        var order = new List<(Picture?, Colour, int, int, int)>();
        var unused = new Dictionary<(Picture?, Colour, int, int, int), MeshBuilder>();
        foreach (var r in set.Renderers)
        {
            if (!r.IsStatic) continue;
            var shape = ShapeData.Of(r.Shape);
            var bounds = shape.Bounds.Transformed(r.Placement.LocalToWorld);
            bool opaque = MeshBuilder.ToColor(r.Material.Colour).A == 255;
            if (bounds.Max.X - bounds.Min.X <= ChunkSize && bounds.Max.Z - bounds.Min.Z <= ChunkSize)
            {
                var centre = bounds.Centre;
                var key = (r.Material.Texture, r.Material.Emission, Cell(centre.X), Cell(centre.Z), r.Group);
                var chunk = ChunkOf(key);
                chunk.Builder.AddPlaced(shape, r.Placement.LocalToWorld, r.Material.TextureScale, r.Material.Colour);
                Keep(key, (chunk.Builder, chunk.Bounds.With(bounds), chunk.Opaque && opaque));
                continue;
            }
            // A long piece (a wall down a corridor, a ceiling over a row of rooms) is cut at the cells' sides: whole, its
            // box would reach every light along it, and each of its pixels would pay for them all.
            for (int cx = Cell(bounds.Min.X); cx <= Cell(bounds.Max.X); cx++)
            for (int cz = Cell(bounds.Min.Z); cz <= Cell(bounds.Max.Z); cz++)
            {
                var key = (r.Material.Texture, r.Material.Emission, cx, cz, r.Group);
                var chunk = ChunkOf(key);
                var part = chunk.Builder.AddPlacedWithin(shape, r.Placement.LocalToWorld, r.Material.TextureScale, r.Material.Colour,
                    cx * ChunkSize, (cx + 1) * ChunkSize, cz * ChunkSize, (cz + 1) * ChunkSize);
                if (part.IsEmpty) continue;
                Keep(key, (chunk.Builder, chunk.Bounds.With(part), chunk.Opaque && opaque));
            }
        }

        void Keep((Picture?, Colour, int, int, int) key, (MeshBuilder, BoxBounds, bool) chunk)
        {
            if (!builders.ContainsKey(key)) order.Add(key);
            builders[key] = chunk;
        }

        (MeshBuilder Builder, BoxBounds Bounds, bool Opaque) ChunkOf((Picture?, Colour, int, int, int) key)
        {
            if (builders.TryGetValue(key, out var chunk)) return chunk;
            // A cell's builder is kept, and takes its place in the order, once something is added to it.
            if (!unused.TryGetValue(key, out var builder)) unused[key] = builder = new MeshBuilder();
            return (builder, BoxBounds.Empty, true);
        }

        var list = new List<Batch>();
        foreach (var key in order)
        {
            var chunk = builders[key];
            foreach (var mesh in chunk.Builder.Collect())
                list.Add(new Batch(mesh, key.Item1, MeshBuilder.Rgb(key.Item2), chunk.Bounds, chunk.Opaque));
        }
        return new SceneRenderer.PreparedStatics(world, set.StaticVersion, list);
    }

    /// <summary>Depth of every batch that does not glow (a lamp's bulb casts no shadow).</summary>
    public void DrawDepth(MeshDraws draws, Shader depthShader)
    {
        draws.Begin(depthShader);
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Emission == Vector3.Zero) draws.Draw(batches[i].Mesh, Matrix4x4.Identity, 0, Color.White);
        draws.End();
    }

    private static int Cell(float metres) => (int)MathF.Floor(metres / ChunkSize);

    private static void FreeUnuploaded(List<Batch> list)
    {
        // Memory only: UnloadMesh frees the arrays and asks GL to delete nothing when nothing was uploaded.
        foreach (var b in list) Raylib.UnloadMesh(b.Mesh);
    }

    private void Unload()
    {
        foreach (var b in batches) Raylib.UnloadMesh(b.Mesh);
        batches.Clear();
    }

    public void Dispose()
    {
        Unload();
        if (Prepared != null) FreeUnuploaded(Prepared.Batches);
        Prepared = null;
    }
}
