using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using Raylib_cs;
using EngineCamera = HollowHouse.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D view: static renderers merged into a few meshes per scene (one per texture and emission),
/// moving ones one draw each with their placement, lit by the nearest point lights and the flashlight, in fog.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly struct Batch(Mesh mesh, Picture? texture, Vector3 emission)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Picture? Texture = texture;
        public readonly Vector3 Emission = emission;
    }

    private readonly LitShader shader;
    private readonly TextureCache textures;
    private readonly Dictionary<MeshShape, Mesh> unitMeshes = new();
    private readonly List<Batch> batches = new();
    private readonly Vector3[] pointPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[LitShader.MaxPointLights];
    private readonly float[] pointRanges = new float[LitShader.MaxPointLights];
    private readonly float[] pointDistances = new float[LitShader.MaxPointLights];
    private Material material;
    private World? builtFor;
    private int builtVersion = -1;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public bool ShaderIsValid => shader.IsValid;

    /// <summary>The player's brightness (1 leaves colours as they are); the shader raises each colour to 1 / brightness.</summary>
    public float Brightness { get; set; } = 1f;

    private float Curve(float c) => MathF.Pow(Math.Clamp(c, 0f, 1f), 1f / Brightness);

    /// <summary>Merged meshes drawn per frame (for the benchmark's report).</summary>
    public int BatchCount => batches.Count;

    public void Draw(World world, Vector2 screen)
    {
        var set = world.System<RenderSet>();
        var camera = EngineCamera.MainOf(world);
        if (camera == null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        if (builtFor != world || builtVersion != set.StaticVersion) BuildStatics(world, set);
        var bg = camera.Background;
        Raylib.ClearBackground(MeshBuilder.ToColor(new Colour(Curve(bg.R), Curve(bg.G), Curve(bg.B), bg.A)));

        var cp = camera.Placement;
        var eye = cp.Position;
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        var view = new Camera3D
        {
            Position = GlSpace.Point(eye),
            Target = GlSpace.Point(eye + cp.Forward),
            Up = GlSpace.Point(cp.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        SetLights(set, eye);

        var white = TextureCache.White;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = b.Texture != null ? textures.Get(b.Texture) : white;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            shader.SetSurface(b.Emission, false, Vector3.One, 1f);
            Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
        }

        var renderers = set.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic) continue;
            var m = r.Material;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? textures.Get(m.Texture) : white;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshBuilder.ToColor(m.Colour);
            shader.SetSurface(Rgb(m.Emission), true, r.Placement.LossyScale, m.TextureScale);
            Raylib.DrawMesh(UnitMesh(r.Shape), material, GlSpace.Transform(r.Placement.LocalToWorld));
        }
        Raylib.EndMode3D();
    }

    private void SetLights(RenderSet set, Vector3 eye)
    {
        var lighting = set.Lighting;
        var ambient = lighting != null ? Rgb(lighting.Ambient) : new Vector3(0.1f);
        var fog = lighting != null ? Rgb(lighting.FogColour) : Vector3.Zero;
        shader.SetScene(ambient, fog, lighting?.FogStart ?? 1000f, lighting?.FogEnd ?? 2000f, GlSpace.Point(eye), Brightness);

        int count = 0;
        Light? spot = null;
        var lights = set.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Spot)
            {
                spot ??= l;
                continue;
            }
            var p = l.Placement.Position;
            float d = Vector3.DistanceSquared(p, eye);
            // Keep the nearest few, sorted by distance.
            int at = count;
            while (at > 0 && pointDistances[at - 1] > d) at--;
            if (at >= LitShader.MaxPointLights) continue;
            int last = Math.Min(count, LitShader.MaxPointLights - 1);
            for (int k = last; k > at; k--)
            {
                pointDistances[k] = pointDistances[k - 1];
                pointPositions[k] = pointPositions[k - 1];
                pointColours[k] = pointColours[k - 1];
                pointRanges[k] = pointRanges[k - 1];
            }
            pointDistances[at] = d;
            pointPositions[at] = GlSpace.Point(p);
            pointColours[at] = Rgb(l.Colour) * l.Intensity;
            pointRanges[at] = MathF.Max(l.Range, 0.01f);
            if (count < LitShader.MaxPointLights) count++;
        }
        shader.SetPointLights(pointPositions.AsSpan(0, count), pointColours.AsSpan(0, count), pointRanges.AsSpan(0, count));
        if (spot != null)
        {
            var sp = spot.Placement;
            shader.SetSpot(true, GlSpace.Point(sp.Position), GlSpace.Point(sp.Forward), Rgb(spot.Colour) * spot.Intensity, spot.Range, spot.SpotAngle);
        }
        else shader.SetSpot(false, default, default, default, 0f, 0f);
    }

    private void BuildStatics(World world, RenderSet set)
    {
        UnloadBatches();
        var builders = new Dictionary<(Picture?, Colour), MeshBuilder>();
        var order = new List<(Picture?, Colour)>();
        foreach (var r in set.Renderers)
        {
            if (!r.IsStatic) continue;
            var key = (r.Material.Texture, r.Material.Emission);
            if (!builders.TryGetValue(key, out var builder))
            {
                builders[key] = builder = new MeshBuilder();
                order.Add(key);
            }
            builder.AddPlaced(ShapeData.Of(r.Shape), r.Placement.LocalToWorld, r.Material.TextureScale, r.Material.Colour);
        }
        foreach (var key in order)
            foreach (var mesh in builders[key].Build())
                batches.Add(new Batch(mesh, key.Item1, Rgb(key.Item2)));
        builtFor = world;
        builtVersion = set.StaticVersion;
    }

    private Mesh UnitMesh(MeshShape shape)
    {
        if (unitMeshes.TryGetValue(shape, out var mesh)) return mesh;
        var b = new MeshBuilder();
        b.AddUnit(ShapeData.Of(shape));
        mesh = b.Build()[0];
        unitMeshes[shape] = mesh;
        return mesh;
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    private void UnloadBatches()
    {
        foreach (var b in batches) Raylib.UnloadMesh(b.Mesh);
        batches.Clear();
    }

    public void Dispose()
    {
        UnloadBatches();
        foreach (var m in unitMeshes.Values) Raylib.UnloadMesh(m);
        unitMeshes.Clear();
        // The material must not take our shader or a cached texture down with it.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        shader.Dispose();
    }
}
