using System.Numerics;
using HollowHouse.Engine.Rendering;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The passes that draw depth alone: the flashlight's shadow map every frame, on high quality the nearest main lamp's
/// when it changes, and the view's own depth ahead of the lit pass. Glowing things (a lamp's bulb) and what the player
/// holds cast nothing.
/// </summary>
internal sealed class ShadowPasses : IDisposable
{
    /// <summary>
    /// Shadow maps' texels a side. The flashlight's is drawn every frame, and a software rasteriser pays for every
    /// texel of it (1024 cost about as much as all the rest of the shadows); 512 over its cone is about 7 mm at 3 m,
    /// smooth under the bilinear look-up. The lamp's is drawn once, so it can be finer.
    /// </summary>
    private const int SpotMapSize = 512, LampMapSize = 1024;

    /// <summary>The lamp's map looks straight down over this angle: the room below the lamp, not the ceiling beside it.</summary>
    private const float LampMapAngle = 150f;

    private readonly Shader depthShader;
    private readonly MeshDraws draws;
    private readonly UnitMeshes units;
    private readonly StaticBatches statics;
    private readonly ViewCulling culling;
    // The rooms the flashlight's lens sees through their doorways: only what a ray from the lens reaches can cast its shadow.
    private readonly RoomVisibility spotRooms = new();
    private ShadowMap? spotMap, lampMap;
    private Light? lampMapOf;
    private int lampMapVersion = -1;

    public ShadowPasses(MeshDraws draws, UnitMeshes units, StaticBatches statics, ViewCulling culling)
    {
        this.draws = draws;
        this.units = units;
        this.statics = statics;
        this.culling = culling;
        depthShader = LitShader.LoadDepthShader();
    }

    public bool IsValid => Raylib.IsShaderValid(depthShader);

    /// <summary>The flashlight's map, once drawn.</summary>
    public ShadowMap SpotMap => spotMap!;

    /// <summary>The shadowed lamp's map, once drawn.</summary>
    public ShadowMap LampMap => lampMap!;

    /// <summary>The flashlight's shadow map, drawn from its lens along its beam; false when there is none this frame.</summary>
    public bool DrawSpot(ShadowQuality quality, Light? spot, RenderSet set)
    {
        if (quality == ShadowQuality.Off || spot == null) return false;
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
    /// On high quality, the shadow map of <paramref name="lamp"/> (the nearest main lamp lighting the view), looking down
    /// from it. A lamp hangs still over a house that does not move, so its map is drawn again only for another lamp or a
    /// changed house; moving things are lit by it but cast no shadow of it.
    /// </summary>
    public bool DrawLamp(ShadowQuality quality, Light? lamp, RenderSet set)
    {
        if (quality != ShadowQuality.High || lamp == null) return false;
        lampMap ??= new ShadowMap(LampMapSize);
        if (!lampMap.IsValid) return false;
        if (lampMapOf == lamp && lampMapVersion == set.StaticVersion) return true;
        var from = GlSpace.Point(lamp.Placement.Position);
        lampMap.Begin(from, from - Vector3.UnitY, LampMapAngle, 0.05f, MathF.Max(lamp.Range, 0.1f));
        statics.DrawDepth(draws, depthShader);
        lampMap.End();
        lampMapOf = lamp;
        lampMapVersion = set.StaticVersion;
        return true;
    }

    /// <summary>
    /// The view's depth, colour untouched, so the lit pass then shades only what is in front. Glowing things (the bulbs)
    /// are left to the lit pass: small on screen, hiding little, and rounder than anything else, they cost this pass more
    /// than they save it.
    /// </summary>
    public void DrawViewDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        DrawCasters(inView: true);
        Rlgl.ColorMask(true, true, true, true);
        // The rasterising threads lay that depth down while this thread bins the lit pass.
        draws.Flush();
    }

    /// <summary>
    /// Depth of the world, without glowing things and what the player holds. In the main view (<paramref name="inView"/>)
    /// the chunks it holds, nearest first, and the moving things in the rooms it sees; otherwise those in the rooms the
    /// flashlight's lens sees through their doorways, whether the eye sees them or not (a shadow may fall from a room out
    /// of sight).
    /// </summary>
    private void DrawCasters(bool inView)
    {
        draws.Begin(depthShader);
        var batches = statics.All;
        if (inView)
        {
            var order = culling.DrawOrder;
            for (int k = 0; k < culling.DrawCount; k++)
            {
                var b = batches[order[k]];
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
        var movers = culling.Movers;
        for (int i = 0; i < culling.MoverCount; i++)
        {
            ref readonly var mv = ref movers[i];
            if (mv.Held || mv.Glowing) continue;
            if (!(inView ? mv.InView : spotRooms.Sees(mv.Bounds))) continue;
            draws.Draw(units.Of(mv.Renderer.Shape), mv.Transform, 0, Color.White);
        }
        draws.End();
    }

    /// <summary>Puts the frame's shadow maps on their texture units for the lit pass (<paramref name="on"/>), or takes them off.</summary>
    public void Bind(in FrameView frame, bool on)
    {
        if (frame.SpotShadow) Bind(LitShader.SpotShadowUnit, on ? spotMap!.DepthTexture : 0);
        if (frame.LampShadow) Bind(LitShader.LampShadowUnit, on ? lampMap!.DepthTexture : 0);
    }

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        if (texture != 0) Rlgl.EnableTexture(texture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        spotMap?.Dispose();
        lampMap?.Dispose();
        Raylib.UnloadShader(depthShader);
    }
}
