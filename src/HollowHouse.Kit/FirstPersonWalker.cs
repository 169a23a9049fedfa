using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The walker: moves the player's body from <c>moveX</c>/<c>moveY</c> (relative to where the body faces), with
/// sprint, crouch, prone, jump and lean, and keeps the quantities the camera reads: lean offset and amount,
/// sideways input, sprinting, falling distance, jumping, and the main object the player normally stands under.
/// </summary>
public class FirstPersonWalker : Component
{
    /// <summary>The kit's main object: the player object's normal parent.</summary>
    public SceneObject? mainObject;

    /// <summary>Speeds in metres per second.</summary>
    public float walkSpeed = 2.6f;
    public float sprintSpeed = 4.6f;
    public float crouchSpeed = 1.3f;
    public float proneSpeed = 0.6f;

    /// <summary>How fast the horizontal velocity reaches the wanted one, metres per second squared.</summary>
    public float acceleration = 18f;

    /// <summary>
    /// Upward speed at the start of a jump, metres per second, and the fall's acceleration: a person's jump, about
    /// 0.45 m high and 0.6 s from take-off to landing (v² / 2g and 2v / g).
    /// </summary>
    public float jumpSpeed = 2.97f;
    public float gravity = 9.81f;

    /// <summary>How far the head drops when crouching and when prone, metres.</summary>
    public float crouchDrop = 0.55f;
    public float proneDrop = 1.1f;

    /// <summary>How far the head moves sideways at a full lean, metres, and how fast a lean comes (per second).</summary>
    public float leanDistance = 0.4f;
    public float leanSpeed = 5f;

    /// <summary>
    /// Radius of the head: lean, crouch and the bob move the head only where a sphere this size, swept from the
    /// body, fits. Smaller than the body's radius, so it always fits inside the body.
    /// </summary>
    public float headRadius = 0.12f;

    /// <summary>Standing height of the body and of the eyes above the feet, metres; the object sits at the eyes.</summary>
    public float standHeight = 1.8f;
    public float eyeHeight = 1.65f;

    /// <summary>The body's capsule on this object; found when not wired.</summary>
    public CharacterMover? mover;

    public IFirstPersonInput? input;

    // What the walker reports.
    public float leanOffset;
    public float leanAmount;
    public float sidewaysInput;
    public bool sprinting;
    public bool crouching;
    public bool prone;
    public bool jumping;
    public bool grounded = true;
    public float fallingDistance;

    /// <summary>How far the head is below standing height now, metres (eases toward crouch or prone).</summary>
    public float eyeDrop;

    /// <summary>Velocity of the body, metres per second.</summary>
    public Vector3 velocity;

    /// <summary>Horizontal speed of the body this frame.</summary>
    public float HorizontalSpeed => new Vector2(velocity.X, velocity.Z).Length();

    private float airPeakY;
    private readonly List<Collider> overhead = new();
    private readonly HeadRoom headRoom = new();

    /// <summary>Where the head is now, before the camera's smoothing and bob: the eyes, lowered by the drop, moved by the lean.</summary>
    public Vector3 HeadPosition => Placement.Position + Placement.Right * leanOffset - new Vector3(0f, eyeDrop, 0f);

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        mainObject ??= Object.Parent;
        mover ??= Object.GetComponent<CharacterMover>();
        ShapeBody();
    }

    /// <summary>The capsule shrinks with the head's drop and keeps its feet where they were.</summary>
    private void ShapeBody()
    {
        if (mover == null) return;
        float height = MathF.Max(standHeight - eyeDrop, mover.Radius * 2f);
        if (MathF.Abs(mover.Height - height) < 1e-4f && mover.Center.Y == -eyeHeight + height * 0.5f) return;
        mover.Height = height;
        mover.Center = new Vector3(0f, -eyeHeight + height * 0.5f, 0f);
    }

    protected override void Step()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;

        float mx = input?.moveX ?? 0f;
        float my = input?.moveY ?? 0f;
        sidewaysInput = mx;
        crouching = input != null && input.crouchHold && !input.proneHold;
        prone = input != null && input.proneHold;
        // Let go of crouch or prone under a table: the body stays as low as it is until there is room above.
        if (!prone && eyeDrop > (crouching ? crouchDrop : 0f) + 1e-3f && !HasRoomAbove(crouching ? crouchDrop : 0f))
        {
            if (eyeDrop > crouchDrop + 1e-3f) prone = true;
            else crouching = true;
        }
        sprinting = input != null && input.sprintHold && my > 0f && grounded && !crouching && !prone;

        float speed = prone ? proneSpeed : crouching ? crouchSpeed : sprinting ? sprintSpeed : walkSpeed;
        var wish = Placement.Right * mx + Placement.Forward * my;
        wish.Y = 0f;
        // A direction button and the stick together can ask for 2: walk no faster than full speed.
        float wishLength = wish.Length();
        if (wishLength > 1f) wish /= wishLength;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        var wanted = wish * speed;
        var diff = wanted - horizontal;
        float maxChange = acceleration * dt;
        horizontal = diff.Length() <= maxChange ? wanted : horizontal + Vector3.Normalize(diff) * maxChange;

        float vy = velocity.Y;
        if (grounded && input != null && input.jumpPress && !crouching && !prone)
        {
            vy = jumpSpeed;
            jumping = true;
            grounded = false;
        }
        vy -= gravity * dt;
        velocity = new Vector3(horizontal.X, vy, horizontal.Z);

        grounded = MoveBody(velocity * dt);
        float y = Placement.Position.Y;
        if (grounded)
        {
            if (velocity.Y < 0f) velocity.Y = 0f;
            jumping = false;
            fallingDistance = 0f;
            airPeakY = y;
        }
        else
        {
            // Measured from the highest point of this time in the air.
            airPeakY = MathF.Max(airPeakY, y);
            fallingDistance = airPeakY - y;
        }

        float leanTarget = input == null || input.leanLeftHold == input.leanRightHold ? 0f : input.leanRightHold ? 1f : -1f;
        leanAmount = Approach(leanAmount, leanTarget, leanSpeed * dt);

        float dropTarget = prone ? proneDrop : crouching ? crouchDrop : 0f;
        eyeDrop = Approach(eyeDrop, dropTarget, 3f * dt);
        ShapeBody();
        leanOffset = LeanRoom(leanAmount * leanDistance, dropTarget);
    }

    /// <summary>
    /// The lean offset the walls allow: the head swept sideways from inside the body stops short of a solid, both
    /// where the head is and where crouching or standing up takes it, so the view that follows the head with a lag
    /// is drawn back before the head gets there.
    /// </summary>
    private float LeanRoom(float wanted, float dropTarget)
    {
        if (wanted == 0f || mover == null || !mover.IsActiveAndEnabled) return wanted;
        var side = Placement.Right * wanted;
        var head = Placement.Position - new Vector3(0f, eyeDrop, 0f);
        float room = headRoom.Sweep(World, head, head + side, headRadius, Object);
        if (MathF.Abs(dropTarget - eyeDrop) > 1e-3f)
        {
            var later = Placement.Position - new Vector3(0f, dropTarget, 0f);
            room = MathF.Min(room, headRoom.Sweep(World, later, later + side, headRadius, Object));
        }
        return wanted * room;
    }

    /// <summary>Whether the body, its feet where they are, could rise to a head drop of <paramref name="drop"/> without its head in a solid.</summary>
    private bool HasRoomAbove(float drop)
    {
        if (mover == null || !mover.IsActiveAndEnabled) return true;
        var physics = World.FindSystem<PhysicsWorld>();
        if (physics == null) return true;
        float r = mover.Radius * 0.9f;
        var head = Placement.Position + new Vector3(0f, standHeight - eyeHeight - drop - r, 0f);
        overhead.Clear();
        physics.OverlapSphere(head, r, overhead);
        var own = HeadRoom.OwnRoot(Object);
        for (int i = 0; i < overhead.Count; i++)
            if (!HeadRoom.IsUnder(overhead[i].Object, own)) return false;
        return true;
    }

    /// <summary>Moves the body by a displacement and says whether it stands on something afterwards.</summary>
    protected virtual bool MoveBody(Vector3 displacement)
    {
        if (mover != null && mover.IsActiveAndEnabled)
        {
            mover.Move(displacement);
            return mover.IsGrounded;
        }
        // No capsule: nothing to collide with, and the ground is where the body started.
        var p = Placement.Position + displacement;
        bool onGround = p.Y <= groundY;
        if (onGround) p.Y = groundY;
        Placement.Position = p;
        return onGround;
    }

    private float groundY = float.NaN;

    protected override void OnEnabled()
    {
        if (float.IsNaN(groundY)) groundY = Placement.Position.Y;
    }

    private static float Approach(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);
}
