using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Rendering;

public enum LightKind { Point, Spot }

/// <summary>A point light or a spotlight (the player's flashlight) at its object's placement, shining along its forward.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Colour Colour = Colour.White;
    public float Intensity = 1f;

    /// <summary>Distance at which the light has faded out, in metres.</summary>
    public float Range = 8f;

    /// <summary>Full cone angle of a spotlight, in degrees.</summary>
    public float SpotAngle = 45f;

    /// <summary>
    /// A room's main lamp: the host may give it shadows (the nearest such lamp, where the quality setting allows).
    /// The flashlight's spot casts shadows without it.
    /// </summary>
    public bool CastsShadows;

    /// <summary>The heights it lights between (a storey's floor and ceiling): what lies wholly above or below is left dark.</summary>
    public float LitFrom = float.NegativeInfinity, LitTo = float.PositiveInfinity;

    protected override void OnEnabled() => World.System<RenderSet>().Add(this);

    protected override void OnDisabled() => World.System<RenderSet>().Remove(this);
}

/// <summary>Scene-wide lighting: ambient light and distance fog.</summary>
public sealed class SceneLighting : Component
{
    public Colour Ambient = new(0.08f, 0.08f, 0.1f);
    public Colour FogColour = new(0.02f, 0.02f, 0.03f);
    public float FogStart = 4f;
    public float FogEnd = 22f;

    protected override void OnEnabled() => World.System<RenderSet>().Add(this);

    protected override void OnDisabled() => World.System<RenderSet>().Remove(this);
}
