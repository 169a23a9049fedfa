using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>
/// On the menu's camera, after its drift: while <see cref="stage"/> is shown the camera glides to a fixed view of it
/// (from <see cref="eye"/> towards <see cref="target"/>) and back to its drift when it hides, on real time.
/// </summary>
public sealed class StageView : Component
{
    public SceneObject? stage;
    public Vector3 eye;
    public Vector3 target;
    public float glideSeconds = 0.6f;

    private Quaternion facing;
    private float blend;

    protected override void OnFirstEnable()
    {
        // The view's turn, read off the placement looking there once.
        var (position, rotation) = (Placement.LocalPosition, Placement.LocalRotation);
        Placement.LocalPosition = eye;
        Placement.LookAt(target);
        facing = Placement.LocalRotation;
        Placement.LocalPosition = position;
        Placement.LocalRotation = rotation;
        // Shown from the start, the stage is in view at once.
        if (stage is { ActiveInHierarchy: true }) blend = 1f;
    }

    protected override void LateStep()
    {
        bool shown = stage is { ActiveInHierarchy: true };
        float step = glideSeconds > 0f ? Time.UnscaledDeltaTime / glideSeconds : 1f;
        blend = Math.Clamp(blend + (shown ? step : -step), 0f, 1f);
        if (blend <= 0f) return;
        float s = blend * blend * (3f - 2f * blend);
        Placement.LocalPosition = Vector3.Lerp(Placement.LocalPosition, eye, s);
        Placement.LocalRotation = Quaternion.Slerp(Placement.LocalRotation, facing, s);
    }
}
