using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The aim: the camera's strafe tilts (per unit of sideways input, walking and sprinting) and the held item's
/// placement, lowered by the jump dip that the camera hands back each frame. Near a wall the held item is drawn back
/// towards the eye so its lens stays in front of the wall, and its beam is turned to meet the middle of the view.
/// </summary>
public class FirstPersonAim : Component
{
    /// <summary>Camera tilt per unit of sideways input while sprinting.</summary>
    public float sprintStrafeTilt = 30f;

    /// <summary>Camera tilt per unit of sideways input while walking.</summary>
    public float walkStrafeTilt = 15f;

    /// <summary>Written by the camera every frame; negative lowers the held item.</summary>
    public float jumpDip;

    /// <summary>The held item's object (under the camera) and where it rests.</summary>
    public SceneObject? heldItem;
    public Vector3 heldItemRest = new(0.25f, -0.25f, 0.45f);

    /// <summary>Extra vertical offset of the held item from the head-bob, world units.</summary>
    public float bobOffset;

    /// <summary>The held item's beam (the flashlight's spot), aimed at what the middle of the view looks at; optional.</summary>
    public Light? beam;

    /// <summary>Where the lens sits in the held item, and how much room it keeps from a wall, metres.</summary>
    public Vector3 lensOffset = new(0f, 0f, 0.1f);
    public float lensRadius = 0.1f;

    /// <summary>The beam meets the view's middle no nearer than this and no further than <see cref="beamAimReach"/>, metres.</summary>
    public float beamAimNearest = 0.15f;
    public float beamAimReach = 6f;

    /// <summary>How far the held item is drawn back now, 0 (at rest) to 1 (lens at the eye).</summary>
    public float pullBack;

    /// <summary>What the middle of the view meets, metres from the eye (<see cref="beamAimReach"/> when nothing).</summary>
    public float viewDistance;

    private readonly HeadRoom room = new();

    protected override void Step()
    {
        if (heldItem == null || heldItem.IsRemoved) return;
        var rest = heldItemRest + new Vector3(0f, jumpDip + bobOffset, 0f);
        var eye = heldItem.Parent;
        if (eye == null)
        {
            heldItem.Placement.LocalPosition = rest;
            return;
        }
        // The lens is swept from the eye to where it rests; what stops it draws the whole item back along that line.
        var eyeAt = eye.Placement.Position;
        var lensLocal = rest + lensOffset;
        float free = room.Sweep(World, eyeAt, eye.Placement.TransformPoint(lensLocal), lensRadius, Object);
        pullBack = 1f - free;
        heldItem.Placement.LocalPosition = rest - lensLocal * pullBack;
        AimBeam(eye.Placement);
    }

    /// <summary>Turns the beam from the lens (in the eye's space) to the point the middle of the view meets.</summary>
    private void AimBeam(Placement eye)
    {
        if (heldItem == null || beam == null || beam.IsRemoved || beam.Object.Parent != heldItem) return;
        var lens = heldItem.Placement.LocalPosition + beam.Object.Placement.LocalPosition;
        viewDistance = beamAimReach;
        var physics = World.FindSystem<PhysicsWorld>();
        if (physics != null && physics.Raycast(eye.Position, eye.Forward, beamAimReach, out var hit, ignore: HeadRoom.OwnRoot(Object)))
            viewDistance = hit.Distance;
        var target = new Vector3(0f, 0f, MathF.Max(viewDistance, beamAimNearest));
        var way = target - lens;
        if (!(way.LengthSquared() > 1e-8f)) return;
        way = Vector3.Normalize(way);
        // The item itself is not turned in the eye's space, so the eye's space is the item's.
        float yaw = MathF.Atan2(way.X, way.Z) * Placement.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(way.Y, -1f, 1f)) * Placement.Rad2Deg;
        beam.Placement.LocalRotation = Placement.FromEuler(pitch, yaw, 0f);
    }
}
