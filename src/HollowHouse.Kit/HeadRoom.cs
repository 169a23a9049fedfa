using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// How far a sphere can travel from a point it fits at before it touches a solid that is not the player's own:
/// the head, the camera and the held item move only as far as this allows, so none of them pokes through a wall.
/// </summary>
/// <remarks>
/// The player's own things are those under the walker's main object (<see cref="OwnRoot"/>), not everything under the
/// top of the hierarchy: a level holds the player under its root, and its walls are not the player's.
/// </remarks>
public sealed class HeadRoom
{
    private readonly List<Collider> touching = new();

    /// <summary>Halvings of the last step once something is met: about 1 mm at the head's size.</summary>
    private const int Refinements = 7;

    /// <summary>
    /// The fraction (0 to 1) of the way from <paramref name="from"/> to <paramref name="to"/> a sphere of
    /// <paramref name="radius"/> can go touching nothing but colliders under <paramref name="self"/>'s root; 0 when it
    /// does not fit at the start.
    /// </summary>
    public float Sweep(World world, Vector3 from, Vector3 to, float radius, SceneObject self)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        if (physics == null) return 1f;
        var way = to - from;
        float length = way.Length();
        if (!(length > 1e-5f)) return Blocked(physics, from, radius, self) ? 0f : 1f;
        if (Blocked(physics, from, radius, self)) return 0f;
        // Steps of half the radius cannot jump over anything thinner than the sphere.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (radius * 0.5f)));
        float free = 0f;
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            if (!Blocked(physics, from + way * t, radius, self))
            {
                free = t;
                continue;
            }
            float blocked = t;
            for (int k = 0; k < Refinements; k++)
            {
                float mid = (free + blocked) * 0.5f;
                if (Blocked(physics, from + way * mid, radius, self)) blocked = mid;
                else free = mid;
            }
            return free;
        }
        return 1f;
    }

    /// <summary>
    /// The object every part of the player hangs under: the main object of the walker on <paramref name="self"/> or a
    /// parent of it, while <paramref name="self"/> is under it; else the top of <paramref name="self"/>'s hierarchy.
    /// </summary>
    public static SceneObject OwnRoot(SceneObject self)
    {
        if (self.GetComponentInParent<FirstPersonWalker>()?.mainObject is { } main && IsUnder(self, main)) return main;
        return self.Root;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or hangs under it.</summary>
    public static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Whether a sphere there touches a solid of anything but the player.</summary>
    public bool Blocked(World world, Vector3 at, float radius, SceneObject self)
    {
        var physics = world.FindSystem<PhysicsWorld>();
        return physics != null && Blocked(physics, at, radius, self);
    }

    private bool Blocked(PhysicsWorld physics, Vector3 at, float radius, SceneObject self)
    {
        touching.Clear();
        physics.OverlapSphere(at, radius, touching);
        var own = OwnRoot(self);
        for (int i = 0; i < touching.Count; i++)
            if (!IsUnder(touching[i].Object, own)) return true;
        return false;
    }
}
