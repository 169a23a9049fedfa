using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.Controls;

/// <summary>
/// Places the first-person camera in the late step, after the kit has moved the player: follows the head with a
/// short critically damped lag, adds the head-bob, the kick values, the lean and strafe tilts, lets its own
/// object's extra rotation decay, and hands the weapon's landing dip back to the kit's aim.
/// </summary>
public class CameraKick : Component, ICameraBob
{
    /// <summary>The current weapon; written by the kit's switcher, not read here.</summary>
    public SceneObject? gun;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    private Placement? myTransform;
    private FirstPersonWalker? WalkerComponent;
    private FirstPersonAim? AimComponent;
    public FirstPersonPlayer? PlayerComponent;
    private AnimationPlayer? AnimationComponent;
    /// <summary>The player's option: off, the kick animations' yaw, pitch and roll never reach the camera.</summary>
    public bool kicks = true;

    public float CameraYawAmt;
    public float CameraPitchAmt;
    public float CameraRollAmt;
    public Vector3 bobAngles = Vector3.Zero;
    private float returnSpeed = 4f;
    private bool landState;
    private float landStartTime;
    private float landElapsedTime;
    private float landTime = 0.35f;
    private float landAmt = 20f;
    private float landValue;
    private float gunDown;
    public float dampOriginX;
    public float dampOriginY;
    private Vector3 tempLerpPos = Vector3.Zero;
    private Vector3 dampVel = Vector3.Zero;
    private float camSmoothSpeed = 0.075f;
    private float lerpSpeedAmt;
    private Placement? playerObjTransform;
    private Placement? mainCameraTransform;
#pragma warning disable CS0169, IDE0051 // kept for the placement's full shape; nothing here reads it
    private bool leanState;
#pragma warning restore CS0169, IDE0051
    private Vector3 targetPos = Vector3.Zero;
    private float strafeRollAmt;
    private SceneObject? mainCameraObject;

    /// <summary>The smoothing time in use, seconds.</summary>
    public float SmoothingTime => lerpSpeedAmt;

    /// <summary>The rate of the rotation decay and the tilts this frame (32 in a level's first second, else 4).</summary>
    public float ReturnSpeed => returnSpeed;

    /// <summary>The current dip value (units per landing) and what was handed to the aim.</summary>
    public float LandValue => landValue;
    public float GunDown => gunDown;
    public bool LandState => landState;

    Vector3 ICameraBob.bobAngles { get => bobAngles; set => bobAngles = value; }
    float ICameraBob.dampOriginX { get => dampOriginX; set => dampOriginX = value; }
    float ICameraBob.dampOriginY { get => dampOriginY; set => dampOriginY = value; }

    protected override void OnFirstEnable()
    {
        myTransform = Placement;
        playerObjTransform = playerObj?.Placement;
        mainCameraObject = Camera.MainOf(World)?.Object;
        mainCameraTransform = mainCameraObject?.Placement;
        if (playerObj != null)
        {
            WalkerComponent = playerObj.GetComponent<FirstPersonWalker>();
            AimComponent = playerObj.GetComponent<FirstPersonAim>();
            PlayerComponent = playerObj.GetComponent<FirstPersonPlayer>();
        }
        AnimationComponent = Object.GetComponent<AnimationPlayer>();
        SnapToHead();
        if (playerObjTransform == null || mainCameraTransform == null || WalkerComponent == null || AimComponent == null || PlayerComponent == null)
            Log.Error($"CameraKick on '{Object.Name}' needs a player object with the kit's player, walker and aim, and a main camera; the camera is not placed.");
    }

    /// <summary>
    /// Puts the follow point, and the camera with it, at the player's head with no lag left: the follow would
    /// otherwise glide in from the world's origin over the first frames, and "use" would look from there.
    /// </summary>
    public void SnapToHead()
    {
        if (playerObj == null) return;
        var head = playerObj.Placement.Position;
        tempLerpPos = head;
        dampVel = Vector3.Zero;
        // Before the first run the level may still be hidden, and the main camera with it: the rig's own comes first.
        var camera = mainCameraObject ?? Object.FindChild("Camera Parent/Main Camera") ?? Camera.MainOf(World)?.Object;
        if (camera == null) return;
        if (camera.Parent != null) camera.Parent.Placement.Position = head;
        camera.Placement.Position = head;
    }

    protected override void LateStep()
    {
        float dt = Time.DeltaTime;
        if (!(Time.TimeScale > 0f) || !(dt > 0f)) return;
        if (playerObjTransform == null || mainCameraTransform == null || myTransform == null
            || WalkerComponent == null || AimComponent == null || PlayerComponent == null || playerObj == null) return;

        if (!kicks || AnimationComponent == null || !AnimationComponent.IsPlaying())
        {
            CameraYawAmt = 0f;
            CameraPitchAmt = 0f;
            CameraRollAmt = 0f;
        }

        var parent = playerObj.Parent;
        bool normalPlace = (PlayerComponent.detachedRoot && parent == null)
            || (!PlayerComponent.detachedRoot && parent == WalkerComponent.mainObject);
        lerpSpeedAmt = SmoothMotion.MoveTowards(lerpSpeedAmt, normalPlace ? camSmoothSpeed : 0.025f, dt);

        var right = playerObjTransform.Right;
        targetPos = playerObjTransform.Position + right * WalkerComponent.leanOffset;
        tempLerpPos = SmoothMotion.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, dt);

        var cameraPoint = tempLerpPos + right * dampOriginX + new Vector3(0f, dampOriginY, 0f);
        var cameraParent = mainCameraObject!.Parent;
        if (cameraParent != null) cameraParent.Placement.Position = cameraPoint;
        mainCameraTransform.Position = cameraPoint;

        returnSpeed = Time.TimeSinceSceneLoad < 1f ? 32f : 4f;
        strafeRollAmt = WalkerComponent.sprinting ? AimComponent.sprintStrafeTilt : AimComponent.walkStrafeTilt;

        myTransform.LocalRotation = Quaternion.Slerp(myTransform.LocalRotation, Quaternion.Identity, MathF.Min(dt * returnSpeed, 1f));

        var e = mainCameraTransform.LocalEulerAngles;
        mainCameraTransform.LocalEulerAngles = new Vector3(
            e.X - bobAngles.X + CameraPitchAmt * dt * 75f,
            e.Y + bobAngles.Y + CameraYawAmt * dt * 75f,
            e.Z - bobAngles.Z + CameraRollAmt * dt * 75f
                + WalkerComponent.leanAmount * -3f * dt * returnSpeed
                - WalkerComponent.sidewaysInput * strafeRollAmt * dt * returnSpeed);

        float now = Time.Time;
        landElapsedTime = now - landStartTime;
        if (WalkerComponent.fallingDistance < 1.25f && !WalkerComponent.jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && landElapsedTime >= landTime) landState = false;

        if (landElapsedTime >= landTime) landValue = 0f;
        else if (landElapsedTime <= landTime * 0.5f) landValue -= landAmt * dt;
        else landValue += landAmt * dt;

        gunDown = PlayerComponent.zoomed ? landValue / 192f : landValue / 96f;
        AimComponent.jumpDip = gunDown;
    }
}
