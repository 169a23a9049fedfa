using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>The ray the player uses things with.</summary>
internal static class UseRay
{
    /// <summary>First object along the ray within reach, passing through <paramref name="ignore"/> and its children.</summary>
    public static SceneObject? FirstHit(World world, Vector3 origin, Vector3 direction, float reach, SceneObject ignore)
    {
        // Filled in with the physics world's ray.
        return null;
    }
}
