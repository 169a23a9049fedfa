using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Rendering;

public enum MeshShape { Box, Plane, Sphere, Cylinder, Capsule }

/// <summary>Surface of a mesh: colour, an optional generated texture tiled in metres, and emission.</summary>
public sealed class Material
{
    public Colour Colour = Colour.White;
    public Picture? Texture;

    /// <summary>Metres of surface per repeat of the texture.</summary>
    public float TextureScale = 1f;

    /// <summary>Light the surface gives off by itself (0 none).</summary>
    public Colour Emission = Colour.Black;

    public static Material Plain(Colour colour) => new() { Colour = colour };
}

/// <summary>
/// Draws a unit shape (1 m box, 1 m plane facing up, 1 m sphere, cylinder and capsule 1 m wide and 2 m tall)
/// scaled by its object's placement. Renderers marked static are merged into one mesh per scene by the host.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Material Material = new();

    /// <summary>Never moves after the scene is built: the host may merge it with the others.</summary>
    public bool IsStatic;

    /// <summary>Static renderers of different groups are never merged together (a house keeps each storey's apart).</summary>
    public int Group;

    protected override void OnEnabled() => World.System<RenderSet>().Add(this);

    protected override void OnDisabled() => World.System<RenderSet>().Remove(this);
}
