using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The aim: the camera's strafe tilts (per unit of sideways input, walking and sprinting) and the held item's
/// placement, lowered by the jump dip that the camera hands back each frame.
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

    protected override void Step()
    {
        if (heldItem == null || heldItem.IsRemoved) return;
        heldItem.Placement.LocalPosition = heldItemRest + new Vector3(0f, jumpDip + bobOffset, 0f);
    }
}
