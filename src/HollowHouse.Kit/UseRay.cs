using System.Numerics;
using System.Reflection;
using HollowHouse.Engine;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>The ray the player uses things with, and what along it can be used.</summary>
internal static class UseRay
{
    public const string TakePrompt = "Take", OpenPrompt = "Open", DoorTag = "Door";

    private static readonly Dictionary<Type, bool> Receives = new();

    /// <summary>First object along the ray within reach, passing through <paramref name="ignore"/> and its children.</summary>
    public static SceneObject? FirstHit(World world, Vector3 origin, Vector3 direction, float reach, SceneObject ignore)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        if (physics == null) return null;
        // Triggers count: a pickup is often only a trigger volume.
        return physics.Raycast(origin, direction, reach, out var hit, ignore: ignore, triggers: TriggerHits.Hit) ? hit.Object : null;
    }

    /// <summary>
    /// The object that makes <paramref name="hit"/> usable (itself or a parent with a <see cref="UsePrompt"/> or a
    /// "PickUpItem" receiver) and what the prompt says; null when nothing on the way up would take the use.
    /// </summary>
    public static SceneObject? Usable(SceneObject? hit, out string? prompt)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var marked = o.GetComponent<UsePrompt>();
            if (marked != null && marked.IsActiveAndEnabled)
            {
                prompt = marked.text;
                return o;
            }
            if (HasReceiver(o))
            {
                prompt = o.Tag == DoorTag ? OpenPrompt : TakePrompt;
                return o;
            }
        }
        prompt = null;
        return null;
    }

    private static bool HasReceiver(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            var type = c.GetType();
            if (!Receives.TryGetValue(type, out bool receives))
            {
                receives = type.GetMethod(FirstPersonPlayer.PickUpMessage, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) != null;
                Receives[type] = receives;
            }
            if (receives) return true;
        }
        return false;
    }
}
