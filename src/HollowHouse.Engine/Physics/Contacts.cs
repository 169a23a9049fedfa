using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Physics;

/// <summary>Told when another collider enters or leaves a trigger volume of this object, or this object's collider enters another's trigger.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerLeave(Collider other);
}

/// <summary>Told when a solid body of this object starts touching, goes on touching (every fixed step after the first) and stops touching another.</summary>
public interface IContactHandler
{
    void OnContactBegin(Contact contact);

    void OnContactStay(Contact contact);

    void OnContactEnd(Contact contact);
}

/// <summary>One body contact as seen from one side: the other collider and where they touch.</summary>
public readonly struct Contact
{
    internal Contact(Collider own, Collider other, Vector3 normal, Vector3 point, float separation)
    {
        Collider = own;
        OtherCollider = other;
        Normal = normal;
        Point = point;
        Separation = separation;
    }

    /// <summary>The collider of this side.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the other body.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other body's object (its tag says what it is: "Player", "Door").</summary>
    public SceneObject Other => OtherCollider.Object;

    public string OtherTag => OtherCollider.Object.Tag;

    /// <summary>Unit direction from the other body towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Where they touch, in world space (approximate for deep overlaps).</summary>
    public Vector3 Point { get; }

    /// <summary>The gap between them: about 0 when resting, negative when they overlap.</summary>
    public float Separation { get; }
}

/// <summary>Which sides of a character's capsule met something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What a ray met first.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public float Distance { get; }
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the point, facing the ray's origin.</summary>
    public Vector3 Normal { get; }
}

/// <summary>Whether rays meet trigger volumes.</summary>
public enum TriggerHits
{
    Ignore,
    Hit,
}
