using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Physics;

/// <summary>
/// A volume of a scene object, solid or a trigger, that follows its object's placement. It takes part in contacts
/// and rays while it is switched on (enabled, on an active object).
/// </summary>
/// <remarks>
/// Switching a collider off, or removing it, while it touches something ends those contacts at the next fixed
/// step: the other side (and this side, if its components are still live) hears the leave or end exactly once.
/// Switched off and on again within one fixed step, it carries on as if nothing happened.
/// </remarks>
public abstract class Collider : Component
{
    private static int nextId;
    private bool isTrigger;
    private Vector3 center;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? Physics;
    internal int Slot = -1;
    internal WorldShape Shape;
    internal int ShapeVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal PhysicsBody? Body;
    internal Component? Carrier;
    internal bool IsMoving;
    internal int QueryStamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool InGrid, InLargeList;

    /// <summary>A trigger volume reports enter and leave and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Physics?.CollidersChanged(); } }
    }

    /// <summary>Centre of the volume in its object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeDirty = true; }
    }

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public PhysicsBody? AttachedBody => Body;

    /// <summary>World bounds of the volume as last computed (refreshed before every fixed step and query).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.Min, Shape.Max);

    protected override void OnEnabled() => World.System<PhysicsWorld>().Register(this);

    protected override void OnDisabled() => Physics?.Unregister(this);

    /// <summary>Recomputes the world shape when the placement or a setting changed.</summary>
    internal void RefreshShape()
    {
        var p = Object.Placement;
        int v = p.Version;
        if (!ShapeDirty && v == ShapeVersion) return;
        ShapeVersion = v;
        ShapeDirty = false;
        Shape = ComputeShape(p.LocalToWorld, p.Rotation, p.LossyScale);
    }

    internal abstract WorldShape ComputeShape(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale);

    /// <summary>Marks the shape for recomputation after a setting changed.</summary>
    protected void SettingChanged() => ShapeDirty = true;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; SettingChanged(); }
    }

    internal override WorldShape ComputeShape(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale) =>
        WorldShape.Box(Vector3.Transform(Center, localToWorld), rotation, size * lossyScale * 0.5f);
}

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest of its object's scales.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; SettingChanged(); }
    }

    internal override WorldShape ComputeShape(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var c = Vector3.Transform(Center, localToWorld);
        var s = Vector3.Abs(lossyScale);
        return WorldShape.Capsule(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule standing along its object's y axis: <see cref="Height"/> from end to end, <see cref="Radius"/> round.</summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; SettingChanged(); }
    }

    /// <summary>Full height, ends included; never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = value; SettingChanged(); }
    }

    internal override WorldShape ComputeShape(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(height * 0.5f * s.Y - r, 0f);
        var c = Vector3.Transform(Center, localToWorld);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return WorldShape.Capsule(c - up * half, c + up * half, r);
    }
}
