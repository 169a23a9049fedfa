using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Navigation;

/// <summary>The navigation mesh of the loaded scene, set by its builder; agents without a mesh of their own use it.</summary>
public sealed class NavigationWorld : IWorldSystem
{
    /// <summary>The scene's mesh; cleared when the scene is unloaded.</summary>
    public NavigationMesh? Mesh { get; set; }

    /// <summary>The scene's storeys joined by stairs, or null for a scene of one floor (then only <see cref="Mesh"/> counts).</summary>
    public NavigationLayers? Layers { get; set; }

    void IWorldSystem.SceneUnloaded(World world)
    {
        Mesh = null;
        Layers = null;
    }
}
