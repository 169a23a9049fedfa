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

    public Camera? playerCamera;
    public IFirstPersonInput? input;

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        playerCamera ??= Camera.MainOf(World);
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
        if (playerCamera != null) playerCamera.Placement.LocalRotation = Placement.FromEuler(pitch, yaw, 0f);
    }
}
