using System.Numerics;
using HollowHouse.Engine.Rendering;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The draw in colour: the chunks the view holds, nearest first, then the moving things it sees, then what the player
/// holds over them in its own depth range, each lit by the point lights that reach its box and, where they reach, the
/// flashlight and the shadowed lamp. Where the view can be cut round the beam (<see cref="BeamRegions"/>), each region is
/// drawn under its own scissor, and only the beam's pays for the flashlight.
/// </summary>
internal sealed class LitPass : IDisposable
{
    // One program per setting of the lights a surface receives: the flashlight or not, with its shadow map or not, the
    // shadowed lamp or not, and how many point lights. Each draw takes the one for what reaches its box, so a wall out of
    // the beam pays nothing for it. Built when first needed.
    private const int Counts = LitShader.MaxPointLights + 1;
    private readonly LitShader?[] shaders = new LitShader?[16 * Counts];
    private LitShader? flatShader;
    private readonly MeshDraws draws;
    private readonly TextureCache textures;
    private readonly UnitMeshes units;
    private readonly StaticBatches statics;
    private readonly ViewCulling culling;
    private readonly LightPicker lights;
    private readonly ShadowPasses shadows;

    public LitPass(MeshDraws draws, TextureCache textures, UnitMeshes units, StaticBatches statics, ViewCulling culling, LightPicker lights, ShadowPasses shadows)
    {
        this.draws = draws;
        this.textures = textures;
        this.units = units;
        this.statics = statics;
        this.culling = culling;
        this.lights = lights;
        this.shadows = shadows;
    }

    /// <summary>Builds the plain program (at brightness 1) and tells whether it works.</summary>
    public bool PlainIsValid() => Variant(false, false, false, 1f, 0).IsValid;

    private LitShader Variant(bool spot, bool spotShadows, bool lampShadows, float brightness, int points)
    {
        spotShadows &= spot;
        // A brightness of 1 raises each colour to the power 1: the curve is left out of the program.
        bool curve = brightness != 1f;
        int index = ((curve ? 8 : 0) + (spot ? 4 : 0) + (spotShadows ? 2 : 0) + (lampShadows ? 1 : 0)) * Counts + points;
        var s = shaders[index] ??= new LitShader(spot, spotShadows, lampShadows, curve, points: points);
        if (s.IsValid || index == 0) return s;
        // A variant that does not compile falls back to one without shadow maps, then without the flashlight, then
        // to the plain one.
        if (spotShadows || lampShadows) return Variant(spot, false, false, brightness, points);
        if (spot) return Variant(false, false, false, brightness, points);
        return shaders[0] ??= new LitShader(false, false, false, curve: false);
    }

    /// <summary>
    /// Draws the frame in colour, inside its 3D mode, after the shadow passes and the view's depth
    /// (<paramref name="depthLaid"/>: whether it was laid down first); or, when <paramref name="flat"/>, the same draws
    /// in their flat colour with no light at all.
    /// </summary>
    public void Draw(in FrameView frame, in ScreenProjection view, bool depthLaid, bool flat = false)
    {
        // A software rasteriser pays for blending and for depth writes on every pixel: an opaque surface is drawn
        // without blending, and one whose depth was laid down first without writing it again (only the glowing things
        // and what the player holds write theirs). Neither changes a pixel.
        blending = writesDepth = true;
        shadows.Bind(frame, on: true);
        var spot = frame.Spot;
        if (spot != null && !flat)
        {
            var sp = spot.Placement;
            beam.Find(view, true, sp.Position, sp.Forward, spot.SpotAngle, spot.Range);
        }
        else beam.Find(view, false, default, default, 0f, 0f);
        if (beam.IsCut) FindRects();
        // Every program of the frame is sent its lights when first used in it.
        var shader = flat ? flatShader ??= new LitShader(curve: false, flat: true)
            : Variant(frame.Spot != null, frame.SpotShadow, frame.LampShadow, frame.Brightness, 0);
        if (!flat && shader.LitForFrame != frame.Number) SetLights(shader, frame);
        shader.SetHeldItem(false);
        if (beam.IsCut)
        {
            // Raylib's own batch is drawn first (it leaves no program in use), so that it is not cut too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
        }
        draws.Begin(shader.Shader);
        // Regions do not overlap, so each pixel still meets its surfaces in the order they are drawn in.
        for (int region = 0; region < beam.Count; region++)
        {
            if (beam.IsCut)
            {
                var r = beam[region];
                Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
            }
            DrawRegion(ref shader, frame, region, depthLaid, flat);
        }
        if (beam.IsCut) Rlgl.DisableScissorTest();
        draws.End();
        SetWrites(blend: true, depth: true);
        shadows.Bind(frame, on: false);
    }

    private void DrawRegion(ref LitShader shader, in FrameView frame, int region, bool depthLaid, bool flat)
    {
        bool lit = beam.Beam(region);
        shader.SetHeldItem(false);
        var batches = statics.All;
        var order = culling.DrawOrder;
        for (int k = 0; k < culling.DrawCount; k++)
        {
            if (beam.IsCut && !(chunkSeen[k] && beam.Meets(region, chunkRects[k]))) continue;
            var b = batches[order[k]];
            if (!flat)
            {
                UseProgramFor(ref shader, frame, b.Bounds, held: false, lit);
                shader.SetSurface(b.Emission, false, Vector3.One, 1f);
            }
            uint texture = textures.Get(b.Texture, out bool opaque).Id;
            SetWrites(blend: !(b.Opaque && opaque), depth: !depthLaid || b.Emission != Vector3.Zero);
            draws.Draw(b.Mesh, Matrix4x4.Identity, texture, Color.White);
        }

        var movers = culling.Movers;
        for (int pass = 0; pass < 2; pass++)
        {
            // The world first, then what the player holds over it.
            bool held = pass == 1;
            shader.SetHeldItem(held);
            for (int i = 0; i < culling.MoverCount; i++)
            {
                ref readonly var mv = ref movers[i];
                if (mv.Held != held || (!held && !mv.InView)) continue;
                if (beam.IsCut && !(moverSeen[i] && beam.Meets(region, moverRects[i]))) continue;
                var m = mv.Renderer.Material;
                if (!flat)
                {
                    UseProgramFor(ref shader, frame, mv.Bounds, held, lit);
                    shader.SetSurface(MeshBuilder.Rgb(m.Emission), true, mv.Renderer.Placement.LossyScale, m.TextureScale);
                }
                var tint = MeshBuilder.ToColor(m.Colour);
                uint texture = textures.Get(m.Texture, out bool opaque).Id;
                SetWrites(blend: !(tint.A == 255 && opaque), depth: !depthLaid || held || mv.Glowing);
                draws.Draw(units.Of(mv.Renderer.Shape), mv.Transform, texture, tint);
            }
        }
    }

    // Where on the screen each chunk and moving thing the frame draws may fall, when the view is cut for the beam.
    private readonly BeamRegions beam = new();
    private PixelRect[] chunkRects = [], moverRects = [];
    private bool[] chunkSeen = [], moverSeen = [];

    private void FindRects()
    {
        var batches = statics.All;
        var order = culling.DrawOrder;
        if (chunkRects.Length < culling.DrawCount)
        {
            chunkRects = new PixelRect[batches.Count];
            chunkSeen = new bool[batches.Count];
        }
        for (int k = 0; k < culling.DrawCount; k++) chunkSeen[k] = beam.Bounds(batches[order[k]].Bounds, out chunkRects[k]);
        if (moverRects.Length < culling.MoverCount)
        {
            moverRects = new PixelRect[culling.Movers.Length];
            moverSeen = new bool[culling.Movers.Length];
        }
        var movers = culling.Movers;
        for (int i = 0; i < culling.MoverCount; i++) moverSeen[i] = beam.Bounds(movers[i].Bounds, out moverRects[i]);
    }

    private bool blending, writesDepth;

    private void SetWrites(bool blend, bool depth)
    {
        if (blend != blending)
        {
            if (blend) Rlgl.EnableColorBlend();
            else Rlgl.DisableColorBlend();
            blending = blend;
        }
        if (depth != writesDepth)
        {
            if (depth) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            writesDepth = depth;
        }
    }

    /// <summary>
    /// Puts in use the program for a surface within <paramref name="box"/>, with the point lights that reach it: the
    /// flashlight only where its cone and range reach, the shadowed lamp only within its range. Outside them both add
    /// exactly nothing to a pixel, so leaving them out of the program changes no pixel; they are only no longer paid for.
    /// Out of the beam's part of the screen (<paramref name="inBeam"/> false) the flashlight is left out too.
    /// </summary>
    private void UseProgramFor(ref LitShader shader, in FrameView frame, in BoxBounds box, bool held, bool inBeam)
    {
        bool spotHere = inBeam && frame.SpotReaches(box);
        bool lampHere = frame.LampReaches(box);
        // The shadowed lamp is lit apart from the others only by a program that has it.
        int points = lights.PickFor(box, lampHere ? frame.ShadowLamp : null);
        var s = Variant(spotHere, spotHere && frame.SpotShadow, lampHere, frame.Brightness, points);
        if (lampHere && !s.LampShadows)
        {
            // Its program did not build: the lamp is one of the point lights again.
            points = lights.PickFor(box, null);
            s = Variant(spotHere, spotHere && frame.SpotShadow, false, frame.Brightness, points);
        }
        if (s != shader)
        {
            shader = s;
            if (s.LitForFrame != frame.Number) SetLights(s, frame);
            draws.Use(s.Shader);
            s.SetHeldItem(held);
        }
        lights.SetPicked(s);
    }

    /// <summary>The frame's scene and lights, sent to <paramref name="s"/> the first time it is used in the frame.</summary>
    private void SetLights(LitShader s, in FrameView frame)
    {
        s.LitForFrame = frame.Number;
        var lighting = frame.Set.Lighting;
        var ambient = lighting != null ? MeshBuilder.Rgb(lighting.Ambient) : new Vector3(0.1f);
        var fog = lighting != null ? MeshBuilder.Rgb(lighting.FogColour) : Vector3.Zero;
        s.SetScene(ambient, fog, lighting?.FogStart ?? 1000f, lighting?.FogEnd ?? 2000f, GlSpace.Point(frame.Eye), frame.Brightness);

        // The lamp with its shadow map is lit apart from the others; those are picked for each draw.
        if (s.LampShadows && frame.LampShadow)
        {
            var lamp = frame.ShadowLamp!;
            var map = shadows.LampMap;
            s.SetLamp(GlSpace.Point(lamp.Placement.Position), MeshBuilder.Rgb(lamp.Colour) * lamp.Intensity, lamp.Range, map.Matrix, map.Size);
        }
        var spot = frame.Spot;
        if (s.Spot && spot != null)
        {
            var sp = spot.Placement;
            s.SetSpot(true, GlSpace.Point(sp.Position), GlSpace.Point(sp.Forward), MeshBuilder.Rgb(spot.Colour) * spot.Intensity, spot.Range, spot.SpotAngle);
            if (s.SpotShadows && frame.SpotShadow) s.SetSpotShadow(shadows.SpotMap.Matrix, shadows.SpotMap.Size);
        }
        else s.SetSpot(false, default, default, default, 0f, 0f);
    }

    public void Dispose()
    {
        foreach (var s in shaders) s?.Dispose();
        flatShader?.Dispose();
    }
}
