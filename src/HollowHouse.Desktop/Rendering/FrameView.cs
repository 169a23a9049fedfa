using System.Numerics;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// One frame of the 3D view as its passes share it: the eye, the render set, the lights picked and which of their
/// shadow maps were drawn. Made once the shadow passes are done and handed down by reference; nothing of it outlives
/// the frame.
/// </summary>
internal readonly struct FrameView
{
    public FrameView(long number, RenderSet set, Vector3 eye, float brightness, Light? spot, Light? shadowLamp, bool spotShadow, bool lampShadow)
    {
        Number = number;
        Set = set;
        Eye = eye;
        Brightness = brightness;
        Spot = spot;
        ShadowLamp = shadowLamp;
        SpotShadow = spotShadow;
        LampShadow = lampShadow;
        SpotReachesAll = spot == null ||
            !ViewVolume.TrySpotCone(spot.Placement.Position, spot.Placement.Forward, spot.Placement.Up, spot.SpotAngle, spot.Range, out SpotReach);
    }

    /// <summary>Counts the frames drawn, so each program is sent the frame's lights once (<see cref="LitShader.LitForFrame"/>).</summary>
    public readonly long Number;
    public readonly RenderSet Set;
    public readonly Vector3 Eye;
    public readonly float Brightness;
    /// <summary>The flashlight, or null.</summary>
    public readonly Light? Spot;
    /// <summary>The main lamp whose shadow may be drawn, or null.</summary>
    public readonly Light? ShadowLamp;
    /// <summary>Whether the flashlight's and the lamp's shadow maps were drawn for this frame.</summary>
    public readonly bool SpotShadow, LampShadow;
    /// <summary>Where the flashlight's light can fall: its cone out to its range, from the lens forward.</summary>
    public readonly ViewVolume SpotReach;
    public readonly bool SpotReachesAll;

    /// <summary>Whether the flashlight may light something within <paramref name="box"/>.</summary>
    public bool SpotReaches(in BoxBounds box) => Spot != null && (SpotReachesAll || SpotReach.Sees(box));

    /// <summary>Whether the shadowed lamp is drawn with its map and may light something within <paramref name="box"/>.</summary>
    public bool LampReaches(in BoxBounds box) => LampShadow && box.DistanceTo(ShadowLamp!.Placement.Position) < ShadowLamp.Range;
}
