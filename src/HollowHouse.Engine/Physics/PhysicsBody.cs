using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Physics;

/// <summary>
/// Makes the colliders of its object (and of its children) a moving body: only pairs with at least one moving
/// collider are tested for contacts. A kinematic body is moved by the game (code, animation, an agent) and
/// pushes nothing; a free body falls under gravity and comes to rest on solid colliders.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool isKinematic;

    /// <summary>Moved only by the game; still enters triggers and touches bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    /// <summary>Whether a free body falls.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity of a free body, units per second.</summary>
    public Vector3 Velocity { get; set; }

    internal readonly List<Collider> Colliders = new(2);

    protected override void OnEnabled() => World.System<PhysicsWorld>().BodiesChanged();

    protected override void OnDisabled() => World.FindSystem<PhysicsWorld>()?.BodiesChanged();
}
