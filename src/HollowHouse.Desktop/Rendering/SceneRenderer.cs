using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using Raylib_cs;
using EngineCamera = HollowHouse.Engine.Rendering.Camera;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D view: static renderers merged into a few meshes per scene (one per texture and emission),
/// moving ones one draw each with their placement, lit by the nearest point lights and the flashlight, in fog.
/// Before that, the flashlight's shadow map (and on high quality the nearest main lamp's) is drawn from the light, and
/// the view's depth is laid down alone, so the lit shader runs about once a pixel. What the player holds (anything
/// under the main camera) is drawn last, in its own depth range, and casts nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal readonly struct Batch(Mesh mesh, Picture? texture, Vector3 emission, BoxBounds bounds)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Picture? Texture = texture;
        public readonly Vector3 Emission = emission;
        public readonly BoxBounds Bounds = bounds;
    }

    /// <summary>
    /// Static geometry is baked per cell of this many metres a side (by the centre of each piece), so a view draws and
    /// shades only the cells it sees, each with the lights that reach it.
    /// </summary>
    private const float ChunkSize = 4f;

    /// <summary>
    /// Shadow maps' texels a side. The flashlight's is drawn every frame, and a software rasteriser pays for every
    /// texel of it (1024 cost about as much as all the rest of the shadows); 512 over its cone is about 7 mm at 3 m,
    /// smooth under the bilinear look-up. The lamp's is drawn once, so it can be finer.
    /// </summary>
    private const int SpotMapSize = 512, LampMapSize = 1024;

    /// <summary>The lamp's map looks straight down over this angle: the room below the lamp, not the ceiling beside it.</summary>
    private const float LampMapAngle = 150f;

    // One program per setting of the lights a surface receives: the flashlight or not, with its shadow map or not, the
    // shadowed lamp or not. Each draw takes the one for what reaches its box, so a wall out of the beam pays nothing for it.
    private readonly LitShader?[] shaders = new LitShader?[16];
    private long frameNumber;
    private bool frameSpotShadow, frameLampShadow, heldPass;
    private Vector3 frameEye;
    private RenderSet? frameSet;
    // Where the flashlight's light can fall: its cone out to its range, from the lens forward.
    private ViewVolume spotReach;
    private bool spotReachesAll;
    private LitShader shader;
    private readonly Shader depthShader;
    private readonly TextureCache textures;
    private readonly Dictionary<MeshShape, Mesh> unitMeshes = new();
    private readonly List<Batch> batches = new();
    private readonly Vector3[] pointPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[LitShader.MaxPointLights];
    private readonly float[] pointRanges = new float[LitShader.MaxPointLights];
    private readonly float[] pointDistances = new float[LitShader.MaxPointLights];
    private readonly Light?[] pointLights = new Light?[LitShader.MaxPointLights];
    private int pointCount;
    // Every point light of the frame, and the few picked for the chunk or object being drawn.
    private Light[] allPoints = new Light[16];
    private int allPointCount;
    private readonly Light?[] nearLights = new Light?[LitShader.MaxPointLights];
    private readonly float[] nearDistances = new float[LitShader.MaxPointLights];
    // What the view holds this frame, nearest first.
    private int[] drawOrder = new int[64];
    private float[] drawDistances = new float[64];
    private int drawCount;
    private ViewVolume view;
    // The rooms of the house the eye sees, through their doorways; what lies in none of them is not drawn.
    private readonly RoomVisibility rooms = new();
    // The rooms the flashlight's lens sees the same way: only what a ray from the lens reaches can cast its shadow.
    private readonly RoomVisibility spotRooms = new();
    private readonly MeshDraws draws = new();
    // The moving renderers of the frame, looked at once: several passes draw them.
    private Mover[] movers = new Mover[64];
    private int moverCount;
    private ShadowMap? spotMap, lampMap;
    private Light? lampMapOf;
    private int lampMapVersion = -1;
    private Light? spot, shadowLamp;
    private SceneObject? heldBy;
    private World? builtFor;
    private int builtVersion = -1;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = Variant(false, false, false);
        depthShader = LitShader.LoadDepthShader();
        ShaderIsValid = shader.IsValid && Raylib.IsShaderValid(depthShader);
    }

    public bool ShaderIsValid { get; }

    /// <summary>A new scene is loaded: the pictures neither it nor the scene before it drew leave the card.</summary>
    public void SceneChanged() => textures.SceneChanged();

    /// <summary>
    /// Whether the view's depth is laid down before the lit pass. Without it the picture is the same to the bit (the
    /// nearest surface still wins the depth test, each chunk drawn nearest first), only shaded more often; the first
    /// frame goes without, so one program fewer is built for the driver before anything shows.
    /// </summary>
    public bool DepthFirst { get; set; } = true;

    /// <summary>The player's brightness (1 leaves colours as they are); the shader raises each colour to 1 / brightness.</summary>
    public float Brightness { get; set; } = 1f;

    private float Curve(float c) => MathF.Pow(Math.Clamp(c, 0f, 1f), 1f / Brightness);

    /// <summary>How much goes into shadows; may change between frames.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;

    /// <summary>The 3D view's resolution as a share of the screen's (0.25 to 1), drawn to a smaller target and scaled up.</summary>
    public float RenderScale { get; set; } = 1f;

    private RenderTexture2D scaled;

    /// <summary>Merged meshes drawn per frame (for the benchmark's report).</summary>
    public int BatchCount => batches.Count;

    /// <summary>Of those, the ones the last frame's view held (for the benchmark's report).</summary>
    public int DrawnBatchCount { get; private set; }

    /// <summary>Rooms of the house the last frame's eye saw (0: no rooms known, or culling by rooms was not sure).</summary>
    public int VisibleRoomCount { get; private set; }

    private LitShader Variant(bool spot, bool spotShadows, bool lampShadows)
    {
        spotShadows &= spot;
        // A brightness of 1 raises each colour to the power 1: the curve is left out of the program.
        bool curve = Brightness != 1f;
        int index = (curve ? 8 : 0) + (spot ? 4 : 0) + (spotShadows ? 2 : 0) + (lampShadows ? 1 : 0);
        var s = shaders[index] ??= new LitShader(spot, spotShadows, lampShadows, curve);
        if (s.IsValid || index == 0) return s;
        // A variant that does not compile falls back to one without shadow maps, then without the flashlight, then
        // to the plain one.
        if (spotShadows || lampShadows) return Variant(spot, false, false);
        if (spot) return Variant(false, false, false);
        return shaders[0] ??= new LitShader(false, false, false, curve: false);
    }

    /// <summary>
    /// The program for a surface within <paramref name="box"/>: the flashlight only where its cone and range reach,
    /// the shadowed lamp only within its range. Outside them both add exactly nothing to a pixel, so leaving them out
    /// of the program changes no pixel; they are only no longer paid for.
    /// </summary>
    private void UseProgramFor(in BoxBounds box)
    {
        bool spotHere = spot != null && (spotReachesAll || spotReach.Sees(box));
        bool lampHere = frameLampShadow && box.DistanceTo(shadowLamp!.Placement.Position) < shadowLamp.Range;
        var s = Variant(spotHere, spotHere && frameSpotShadow, lampHere);
        if (s == shader) return;
        shader = s;
        if (s.LitForFrame != frameNumber) SetLights(s);
        draws.Use(s.Shader);
        s.SetHeldItem(heldPass);
    }

    private void FindSpotReach()
    {
        spotReachesAll = spot == null ||
            !ViewVolume.TrySpotCone(spot.Placement.Position, spot.Placement.Forward, spot.Placement.Up, spot.SpotAngle, spot.Range, out spotReach);
    }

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
        var cp = camera.Placement;
        var eye = cp.Position;
        heldBy = camera.Object;
        FindMovers(set);
        FindLights(set, eye);
        view = ViewOf(camera, cp, screen, set);
        rooms.Find(set.Rooms, view);
        VisibleRoomCount = rooms.VisibleRoomCount;
        FindMoversInView();
        bool spotShadow = DrawSpotShadow(set);
        bool lampShadow = DrawLampShadow(set);
        frameNumber++;
        frameSpotShadow = spotShadow;
        frameLampShadow = lampShadow;
        frameEye = eye;
        frameSet = set;
        FindSpotReach();

        var target = ScaledTarget(screen);
        if (target.Id != 0) Raylib.BeginTextureMode(target);
        var bg = camera.Background;
        Raylib.ClearBackground(MeshBuilder.ToColor(new Colour(Curve(bg.R), Curve(bg.G), Curve(bg.B), bg.A)));
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        var view3D = new Camera3D
        {
            Position = GlSpace.Point(eye),
            Target = GlSpace.Point(eye + cp.Forward),
            Up = GlSpace.Point(cp.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view3D);
        SortVisible(eye);

        // Depth first, colour untouched: the lit pass then shades only what is in front. Glowing things (the bulbs) are
        // left to the lit pass: small on screen, hiding little, and rounder than anything else, they cost this pass
        // more than they save it.
        if (DepthFirst)
        {
            Rlgl.ColorMask(false, false, false, false);
            DrawCasters(inView: true);
            Rlgl.ColorMask(true, true, true, true);
            // The rasterising threads lay that depth down while this thread bins the lit pass.
            GlFlush.Now();
        }

        if (spotShadow) Bind(LitShader.SpotShadowUnit, spotMap!.DepthTexture);
        if (lampShadow) Bind(LitShader.LampShadowUnit, lampMap!.DepthTexture);
        heldPass = false;
        uint white = TextureCache.White.Id;
        // Every program of the frame is sent its lights when first used in it.
        shader = Variant(spot != null, spotShadow, lampShadow);
        if (shader.LitForFrame != frameNumber) SetLights(shader);
        shader.SetHeldItem(false);
        draws.Begin(shader.Shader);
        for (int k = 0; k < drawCount; k++)
        {
            var b = batches[drawOrder[k]];
            UseProgramFor(b.Bounds);
            shader.SetSurface(b.Emission, false, Vector3.One, 1f);
            SetLightsFor(b.Bounds, shader.LampShadows);
            draws.Draw(b.Mesh, Matrix4x4.Identity, b.Texture != null ? textures.Get(b.Texture).Id : white, Color.White);
        }

        for (int pass = 0; pass < 2; pass++)
        {
            // The world first, then what the player holds over it.
            bool held = pass == 1;
            heldPass = held;
            shader.SetHeldItem(held);
            for (int i = 0; i < moverCount; i++)
            {
                ref readonly var mv = ref movers[i];
                if (mv.Held != held || (!held && !mv.InView)) continue;
                var m = mv.Renderer.Material;
                UseProgramFor(mv.Bounds);
                shader.SetSurface(Rgb(m.Emission), true, mv.Renderer.Placement.LossyScale, m.TextureScale);
                SetLightsFor(mv.Bounds, shader.LampShadows);
                draws.Draw(UnitMesh(mv.Renderer.Shape), mv.Transform, m.Texture != null ? textures.Get(m.Texture).Id : white, MeshBuilder.ToColor(m.Colour));
            }
        }
        draws.End();
        if (spotShadow) Bind(LitShader.SpotShadowUnit, 0);
        if (lampShadow) Bind(LitShader.LampShadowUnit, 0);
        Raylib.EndMode3D();
        if (target.Id != 0)
        {
            Raylib.EndTextureMode();
            // A render texture is upside down to the screen.
            var t = target.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Color.White);
        }
    }

    /// <summary>The smaller target the view is drawn to below full scale (none at 1), made again when the size changes.</summary>
    private RenderTexture2D ScaledTarget(Vector2 screen)
    {
        float s = Math.Clamp(RenderScale, 0.25f, 1f);
        int w = Math.Max(1, (int)(screen.X * s)), h = Math.Max(1, (int)(screen.Y * s));
        if (s >= 1f || w >= (int)screen.X)
        {
            UnloadScaled();
            return default;
        }
        if (scaled.Id != 0 && scaled.Texture.Width == w && scaled.Texture.Height == h) return scaled;
        UnloadScaled();
        scaled = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        return scaled;
    }

    private void UnloadScaled()
    {
        if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
        scaled = default;
    }

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        if (texture != 0) Rlgl.EnableTexture(texture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Held by the player: under the main camera's object.</summary>
    private bool IsHeld(MeshRenderer r)
    {
        for (var o = r.Object.Parent; o != null; o = o.Parent)
            if (o == heldBy) return true;
        return false;
    }

    /// <summary>The flashlight's shadow map, drawn from its lens along its beam; false when there is none this frame.</summary>
    private bool DrawSpotShadow(RenderSet set)
    {
        if (Shadows == ShadowQuality.Off || spot == null) return false;
        spotMap ??= new ShadowMap(SpotMapSize);
        if (!spotMap.IsValid) return false;
        var p = spot.Placement;
        var from = GlSpace.Point(p.Position);
        // A little wider than the cone, so its soft edge has depth to compare with.
        float fov = MathF.Min(spot.SpotAngle * 1.15f + 4f, 170f), far = MathF.Max(spot.Range, 0.1f);
        spotMap.Begin(from, GlSpace.Point(p.Position + p.Forward), fov, 0.03f, far);
        // The map is square about the beam, so any up will do for what it holds.
        spotRooms.Find(set.Rooms, ViewVolume.Perspective(p.Position, p.Forward, p.Up, fov, 1f, 0.03f, far));
        DrawCasters(inView: false);
        spotMap.End();
        return true;
    }

    /// <summary>
    /// On high quality, the shadow map of the nearest main lamp lighting the view, looking down from it. A lamp hangs
    /// still over a house that does not move, so its map is drawn again only for another lamp or a changed house;
    /// moving things are lit by it but cast no shadow of it.
    /// </summary>
    private bool DrawLampShadow(RenderSet set)
    {
        if (Shadows != ShadowQuality.High || shadowLamp == null) return false;
        lampMap ??= new ShadowMap(LampMapSize);
        if (!lampMap.IsValid) return false;
        if (lampMapOf == shadowLamp && lampMapVersion == set.StaticVersion) return true;
        var from = GlSpace.Point(shadowLamp.Placement.Position);
        lampMap.Begin(from, from - Vector3.UnitY, LampMapAngle, 0.05f, MathF.Max(shadowLamp.Range, 0.1f));
        DrawStatics();
        lampMap.End();
        lampMapOf = shadowLamp;
        lampMapVersion = set.StaticVersion;
        return true;
    }

    private void DrawStatics()
    {
        draws.Begin(depthShader);
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Emission == Vector3.Zero) draws.Draw(batches[i].Mesh, Matrix4x4.Identity, 0, Color.White);
        draws.End();
    }

    /// <summary>A moving renderer as this frame's passes see it.</summary>
    private struct Mover
    {
        public MeshRenderer Renderer;
        public BoxBounds Bounds;
        public Matrix4x4 Transform;
        public bool Held, Glowing, InView;
    }

    /// <summary>The moving renderers, each with its box, placement and whether the player holds it, worked out once a frame.</summary>
    private void FindMovers(RenderSet set)
    {
        var renderers = set.Renderers;
        if (movers.Length < renderers.Count) movers = new Mover[Math.Max(renderers.Count, movers.Length * 2)];
        moverCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic) continue;
            ref var mv = ref movers[moverCount++];
            var world = r.Placement.LocalToWorld;
            mv.Renderer = r;
            mv.Bounds = ShapeData.Of(r.Shape).Bounds.Transformed(world);
            mv.Transform = GlSpace.Transform(world);
            mv.Held = IsHeld(r);
            mv.Glowing = r.Material.Emission != Colour.Black;
            mv.InView = false;
        }
    }

    /// <summary>Marks the movers the eye's rooms see (after the rooms are found).</summary>
    private void FindMoversInView()
    {
        for (int i = 0; i < moverCount; i++)
        {
            ref var mv = ref movers[i];
            mv.InView = !mv.Held && rooms.Sees(mv.Bounds);
        }
    }

    /// <summary>
    /// Depth of the world, without glowing things (a lamp's bulb casts no shadow) and what the player holds. In the
    /// main view (<paramref name="inView"/>) the chunks it holds, nearest first, and the moving things in the rooms it
    /// sees; otherwise those in the rooms the flashlight's lens sees through their doorways, whether the eye sees them
    /// or not (a shadow may fall from a room out of sight).
    /// </summary>
    private void DrawCasters(bool inView)
    {
        draws.Begin(depthShader);
        if (inView)
        {
            for (int k = 0; k < drawCount; k++)
            {
                var b = batches[drawOrder[k]];
                if (b.Emission == Vector3.Zero) draws.Draw(b.Mesh, Matrix4x4.Identity, 0, Color.White);
            }
        }
        else
        {
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.Emission == Vector3.Zero && spotRooms.Sees(b.Bounds)) draws.Draw(b.Mesh, Matrix4x4.Identity, 0, Color.White);
            }
        }
        for (int i = 0; i < moverCount; i++)
        {
            ref readonly var mv = ref movers[i];
            if (mv.Held || mv.Glowing) continue;
            if (!(inView ? mv.InView : spotRooms.Sees(mv.Bounds))) continue;
            draws.Draw(UnitMesh(mv.Renderer.Shape), mv.Transform, 0, Color.White);
        }
        draws.End();
    }

    /// <summary>Keeps the nearest few lights in <paramref name="kept"/>, sorted by distance.</summary>
    private static void KeepNearest(Light?[] kept, float[] distances, ref int count, Light l, float d)
    {
        int at = count;
        while (at > 0 && distances[at - 1] > d) at--;
        if (at >= kept.Length) return;
        int last = Math.Min(count, kept.Length - 1);
        for (int k = last; k > at; k--)
        {
            distances[k] = distances[k - 1];
            kept[k] = kept[k - 1];
        }
        distances[at] = d;
        kept[at] = l;
        if (count < kept.Length) count++;
    }

    private static BoxBounds BoundsOf(MeshRenderer r) => ShapeData.Of(r.Shape).Bounds.Transformed(r.Placement.LocalToWorld);

    /// <summary>
    /// The camera's view, cut short at the fog's end when the fog there is the background's own colour (what lies
    /// beyond would be drawn in that colour over it).
    /// </summary>
    private static ViewVolume ViewOf(EngineCamera camera, Placement cp, Vector2 screen, RenderSet set)
    {
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var v = ViewVolume.Perspective(cp.Position, cp.Forward, cp.Up, camera.FieldOfView, aspect, camera.NearPlane, camera.FarPlane);
        var lighting = set.Lighting;
        if (lighting != null)
        {
            var fog = lighting.FogColour;
            var bg = camera.Background;
            const float same = 0.5f / 255f;
            if (MathF.Abs(fog.R - bg.R) <= same && MathF.Abs(fog.G - bg.G) <= same && MathF.Abs(fog.B - bg.B) <= same)
                v.LimitReach(lighting.FogEnd);
        }
        return v;
    }

    /// <summary>The chunks the view holds, nearest first: the depth pass then hides the most behind the least.</summary>
    private void SortVisible(Vector3 eye)
    {
        if (drawOrder.Length < batches.Count)
        {
            drawOrder = new int[batches.Count];
            drawDistances = new float[batches.Count];
        }
        drawCount = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!rooms.Sees(b.Bounds)) continue;
            float d = b.Bounds.DistanceTo(eye);
            int at = drawCount++;
            while (at > 0 && drawDistances[at - 1] > d)
            {
                drawDistances[at] = drawDistances[at - 1];
                drawOrder[at] = drawOrder[at - 1];
                at--;
            }
            drawDistances[at] = d;
            drawOrder[at] = i;
        }
        DrawnBatchCount = drawCount;
    }

    /// <summary>The point lights whose range reaches the box, the nearest few of them, uploaded for its draw.</summary>
    private void SetLightsFor(in BoxBounds box, bool lampShadow)
    {
        int count = 0;
        for (int i = 0; i < allPointCount; i++)
        {
            var l = allPoints[i];
            if (lampShadow && l == shadowLamp) continue;
            float d = box.DistanceTo(l.Placement.Position);
            if (d < l.Range) KeepNearest(nearLights, nearDistances, ref count, l, d);
        }
        for (int i = 0; i < count; i++)
        {
            var l = nearLights[i]!;
            pointPositions[i] = GlSpace.Point(l.Placement.Position);
            pointColours[i] = Rgb(l.Colour) * l.Intensity;
            pointRanges[i] = MathF.Max(l.Range, 0.01f);
        }
        shader.SetPointLights(pointPositions.AsSpan(0, count), pointColours.AsSpan(0, count), pointRanges.AsSpan(0, count));
    }

    /// <summary>The first live spotlight (the flashlight), the nearest point lights, and among them the nearest main lamp that reaches the eye.</summary>
    private void FindLights(RenderSet set, Vector3 eye)
    {
        pointCount = 0;
        spot = null;
        shadowLamp = null;
        allPointCount = 0;
        var lights = set.Lights;
        if (allPoints.Length < lights.Count) allPoints = new Light[lights.Count];
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Spot)
            {
                spot ??= l;
                continue;
            }
            allPoints[allPointCount++] = l;
            KeepNearest(pointLights, pointDistances, ref pointCount, l, Vector3.DistanceSquared(l.Placement.Position, eye));
        }
        for (int i = 0; i < pointCount && shadowLamp == null; i++)
        {
            var l = pointLights[i]!;
            if (l.CastsShadows && pointDistances[i] < l.Range * l.Range) shadowLamp = l;
        }
    }

    /// <summary>The frame's scene and lights, sent to <paramref name="s"/> the first time it is used in the frame.</summary>
    private void SetLights(LitShader s)
    {
        s.LitForFrame = frameNumber;
        var lighting = frameSet!.Lighting;
        var ambient = lighting != null ? Rgb(lighting.Ambient) : new Vector3(0.1f);
        var fog = lighting != null ? Rgb(lighting.FogColour) : Vector3.Zero;
        s.SetScene(ambient, fog, lighting?.FogStart ?? 1000f, lighting?.FogEnd ?? 2000f, GlSpace.Point(frameEye), Brightness);

        // The lamp with its shadow map is lit apart from the others; those are picked for each draw.
        if (s.LampShadows && frameLampShadow)
            s.SetLamp(GlSpace.Point(shadowLamp!.Placement.Position), Rgb(shadowLamp.Colour) * shadowLamp.Intensity, shadowLamp.Range, lampMap!.Matrix, lampMap.Size);
        if (s.Spot && spot != null)
        {
            var sp = spot.Placement;
            s.SetSpot(true, GlSpace.Point(sp.Position), GlSpace.Point(sp.Forward), Rgb(spot.Colour) * spot.Intensity, spot.Range, spot.SpotAngle);
            if (s.SpotShadows && frameSpotShadow) s.SetSpotShadow(spotMap!.Matrix, spotMap.Size);
        }
        else s.SetSpot(false, default, default, default, 0f, 0f);
    }

    /// <summary>
    /// The merged meshes of a world's static renderers, in memory and not yet uploaded, for the version of the statics
    /// they were made from.
    /// </summary>
    public sealed class PreparedStatics
    {
        internal PreparedStatics(World world, int version, List<Batch> batches)
        {
            World = world;
            Version = version;
            Batches = batches;
        }

        internal World World { get; }
        internal int Version { get; }
        internal List<Batch> Batches { get; }
    }

    /// <summary>
    /// Merges the static renderers without the graphics card, on any thread that owns the world for the while: the
    /// host does it beside the window's opening, so the first frame only uploads them.
    /// </summary>
    public static PreparedStatics PrepareStatics(World world)
    {
        var set = world.System<RenderSet>();
        var builders = new Dictionary<(Picture?, Colour, int, int), (MeshBuilder Builder, BoxBounds Bounds)>();
        var order = new List<(Picture?, Colour, int, int)>();
        foreach (var r in set.Renderers)
        {
            if (!r.IsStatic) continue;
            var bounds = BoundsOf(r);
            var centre = bounds.Centre;
            var key = (r.Material.Texture, r.Material.Emission, (int)MathF.Floor(centre.X / ChunkSize), (int)MathF.Floor(centre.Z / ChunkSize));
            if (!builders.TryGetValue(key, out var chunk))
            {
                chunk = (new MeshBuilder(), BoxBounds.Empty);
                order.Add(key);
            }
            chunk.Builder.AddPlaced(ShapeData.Of(r.Shape), r.Placement.LocalToWorld, r.Material.TextureScale, r.Material.Colour);
            builders[key] = (chunk.Builder, chunk.Bounds.With(bounds));
        }
        var list = new List<Batch>();
        foreach (var key in order)
        {
            var chunk = builders[key];
            foreach (var mesh in chunk.Builder.Collect())
                list.Add(new Batch(mesh, key.Item1, Rgb(key.Item2), chunk.Bounds));
        }
        return new PreparedStatics(world, set.StaticVersion, list);
    }

    /// <summary>Statics merged ahead (<see cref="PrepareStatics"/>); used by the first draw that finds them still current.</summary>
    public PreparedStatics? Prepared { get; set; }

    private void BuildStatics(World world, RenderSet set)
    {
        UnloadBatches();
        var ready = Prepared;
        Prepared = null;
        if (ready == null || ready.World != world || ready.Version != set.StaticVersion)
        {
            if (ready != null) FreeUnuploaded(ready.Batches);
            ready = PrepareStatics(world);
        }
        foreach (var b in ready.Batches)
        {
            var mesh = b.Mesh;
            Raylib.UploadMesh(ref mesh, false);
            batches.Add(new Batch(mesh, b.Texture, b.Emission, b.Bounds));
        }
        builtFor = world;
        builtVersion = set.StaticVersion;
    }

    private static void FreeUnuploaded(List<Batch> list)
    {
        // Memory only: UnloadMesh frees the arrays and asks GL to delete nothing when nothing was uploaded.
        foreach (var b in list) Raylib.UnloadMesh(b.Mesh);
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
        if (Prepared != null) FreeUnuploaded(Prepared.Batches);
        Prepared = null;
        UnloadScaled();
        spotMap?.Dispose();
        lampMap?.Dispose();
        foreach (var m in unitMeshes.Values) Raylib.UnloadMesh(m);
        unitMeshes.Clear();
        foreach (var s in shaders) s?.Dispose();
        Raylib.UnloadShader(depthShader);
    }
}
