using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The look: turns the body about y from <c>lookX</c> and pitches the camera from <c>lookY</c>, and sets the
/// camera's local orientation afresh every frame, so what the camera adds in its late step lasts one frame.
/// </summary>
public class FirstPersonLook : Component
{
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float sensitivity = 0.2f;

    /// <summary>The camera never pitches further up or down than this, degrees.</summary>
    public float pitchLimit = 80f;

    public float yaw;

    /// <summary>Positive looks down.</summary>
    public float pitch;

    /// <summary>How far the view rolls at a full lean, degrees (leaning right rolls the right side down).</summary>
    public float leanRoll = 4f;

    public Camera? playerCamera;
    public IFirstPersonInput? input;

    /// <summary>The walker whose lean rolls the view; found on this object when not wired.</summary>
    public FirstPersonWalker? walker;

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        playerCamera ??= Camera.MainOf(World);
        walker ??= Object.GetComponent<FirstPersonWalker>();
        var e = Placement.EulerAngles;
        yaw = e.Y;
    }

    protected override void Step()
    {
        // Paused: the view stays where it is.
        if (!(Time.TimeScale > 0f)) return;
        if (input != null)
        {
            yaw += input.lookX * sensitivity;
            pitch -= input.lookY * sensitivity;
        }
        yaw %= 360f;
        pitch = Math.Clamp(pitch, -pitchLimit, pitchLimit);
        Placement.Rotation = Placement.FromEuler(0f, yaw, 0f);
        float roll = walker != null ? -walker.leanAmount * leanRoll : 0f;
        if (playerCamera != null) playerCamera.Placement.LocalRotation = Placement.FromEuler(pitch, yaw, roll);
    }
}
