using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using Raylib_cs;
using EngineCamera = HollowHouse.Engine.Rendering.Camera;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D view: static renderers merged into a few meshes per chunk (<see cref="StaticBatches"/>), moving
/// ones one draw each with their placement, lit by the nearest point lights and the flashlight, in fog. A frame finds
/// what the eye sees (<see cref="ViewCulling"/>) and the lights (<see cref="LightPicker"/>); then the flashlight's shadow
/// map (and on high quality the nearest main lamp's) is drawn from the light, and the view's depth is laid down alone
/// (<see cref="ShadowPasses"/>), so the lit shader (<see cref="LitPass"/>) runs about once a pixel. What the player holds
/// (anything under the main camera) is drawn last, in its own depth range, and casts nothing. What the parts share of a
/// frame is its <see cref="FrameView"/>.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshDraws draws = new();
    private readonly UnitMeshes units = new();
    private readonly StaticBatches statics = new();
    private readonly ViewCulling culling = new();
    private readonly LightPicker lights = new();
    private readonly ShadowPasses shadows;
    private readonly LitPass lit;
    private readonly TextureCache textures;
    private readonly ScaledTarget scaled = new();
    private long frameNumber;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shadows = new ShadowPasses(draws, units, statics, culling);
        lit = new LitPass(draws, textures, units, statics, culling, lights, shadows);
        ShaderIsValid = lit.PlainIsValid() && shadows.IsValid;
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

    /// <summary>
    /// Draws the view's surfaces in their flat colours, unlit, with no shadow map and no depth laid first: the render
    /// benchmark's measure of what a frame costs beside its shading.
    /// </summary>
    internal bool Flat { get; set; }

    /// <summary>The player's brightness (1 leaves colours as they are); the shader raises each colour to 1 / brightness.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>How much goes into shadows; may change between frames.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;

    /// <summary>The 3D view's resolution as a share of the screen's (0.25 to 1), drawn to a smaller target and scaled up.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Merged meshes drawn per frame (for the benchmark's report).</summary>
    public int BatchCount => statics.All.Count;

    /// <summary>Of those, the ones the last frame's view held (for the benchmark's report).</summary>
    public int DrawnBatchCount => culling.DrawCount;

    /// <summary>Rooms of the house the last frame's eye saw (0: no rooms known, or culling by rooms was not sure).</summary>
    public int VisibleRoomCount => culling.VisibleRoomCount;

    /// <summary>
    /// Draws the 3D view over <paramref name="screen"/>; below full render scale the world's view layer too, by
    /// <paramref name="viewLayer"/>, into the smaller target with the view. Tells whether it drew that layer (the 2D
    /// lists then leave it out).
    /// </summary>
    public bool Draw(World world, Vector2 screen, ScreenDrawer? viewLayer = null)
    {
        var set = world.System<RenderSet>();
        var camera = EngineCamera.MainOf(world);
        if (camera == null)
        {
            Raylib.ClearBackground(Color.Black);
            return false;
        }
        statics.KeepCurrent(world, set);
        var cp = camera.Placement;
        var eye = cp.Position;
        culling.FindMovers(set, camera.Object);
        lights.Find(set, eye, out var spot, out var shadowLamp);
        culling.FindInView(set.Rooms, ViewCulling.ViewOf(camera, cp, screen, set));
        var quality = Flat ? ShadowQuality.Off : Shadows;
        bool spotShadow = shadows.DrawSpot(quality, spot, set);
        bool lampShadow = shadows.DrawLamp(quality, shadowLamp, set);
        var frame = new FrameView(++frameNumber, set, eye, Brightness, spot, shadowLamp, spotShadow, lampShadow);

        var target = scaled.For(screen, RenderScale);
        if (target.Id != 0) Raylib.BeginTextureMode(target);
        var bg = camera.Background;
        Raylib.ClearBackground(MeshBuilder.ToColor(new Colour(Curve(bg.R), Curve(bg.G), Curve(bg.B), bg.A)));
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = GlSpace.Point(eye),
            Target = GlSpace.Point(eye + cp.Forward),
            Up = GlSpace.Point(cp.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        });
        culling.SortVisible(statics.All, eye);
        bool depthFirst = DepthFirst && !Flat;
        if (depthFirst) shadows.DrawViewDepth();
        var view = new ScreenProjection(eye, cp.Forward, cp.Up, camera.FieldOfView, camera.NearPlane,
            target.Id != 0 ? target.Texture.Width : (int)screen.X, target.Id != 0 ? target.Texture.Height : (int)screen.Y);
        lit.Draw(frame, view, depthFirst, Flat);
        Raylib.EndMode3D();
        if (target.Id == 0) return false;
        bool viewDrawn = viewLayer != null && viewLayer.DrawView(world.Drawing, target.Texture.Width / screen.X, target.Texture.Height / screen.Y);
        scaled.DrawToScreen(screen);
        return viewDrawn;
    }

    private float Curve(float c) => MathF.Pow(Math.Clamp(c, 0f, 1f), 1f / Brightness);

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

    /// <inheritdoc cref="StaticBatches.Prepare"/>
    public static PreparedStatics PrepareStatics(World world) => StaticBatches.Prepare(world);

    /// <summary>Statics merged ahead (<see cref="PrepareStatics"/>); used by the first draw that finds them still current.</summary>
    public PreparedStatics? Prepared
    {
        get => statics.Prepared;
        set => statics.Prepared = value;
    }

    public void Dispose()
    {
        statics.Dispose();
        scaled.Dispose();
        shadows.Dispose();
        units.Dispose();
        lit.Dispose();
    }
}
