using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>The ray the player uses things with.</summary>
internal static class UseRay
{
    /// <summary>First object along the ray within reach, passing through <paramref name="ignore"/> and its children.</summary>
    public static SceneObject? FirstHit(World world, Vector3 origin, Vector3 direction, float reach, SceneObject ignore)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        if (physics == null) return null;
        // Triggers count: a pickup is often only a trigger volume.
        return physics.Raycast(origin, direction, reach, out var hit, ignore: ignore, triggers: TriggerHits.Hit) ? hit.Object : null;
    }
}
