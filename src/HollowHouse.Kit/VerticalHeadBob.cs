using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The vertical head-bob: while the walker moves on the ground, the head rises and falls twice per stride and
/// nods a little; writes <see cref="ICameraBob.bobAngles"/> and <see cref="ICameraBob.dampOriginY"/> (which also
/// carries the walker's crouch and prone drop).
/// </summary>
public class VerticalHeadBob : Component
{
    /// <summary>Strides per second at walking speed.</summary>
    public float bobFrequency = 1.8f;

    /// <summary>Height of the bob at walking speed, metres, and the nod and roll in degrees.</summary>
    public float bobHeight = 0.035f;
    public float bobPitch = 0.6f;
    public float bobRoll = 0.4f;

    public FirstPersonWalker? walker;
    public FirstPersonAim? aim;
    public ICameraBob? cameraBob;

    /// <summary>Phase of the stride, 0 to 1.</summary>
    public float phase;

    /// <summary>Bob strength now, 0 standing to 1 walking (more when sprinting).</summary>
    public float strength;

    protected override void OnFirstEnable()
    {
        walker ??= Object.GetComponent<FirstPersonWalker>();
        aim ??= Object.GetComponent<FirstPersonAim>();
        cameraBob ??= KitLookup.CameraBob(this);
    }

    protected override void Step()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f) || walker == null || cameraBob == null) return;
        float moving = walker.grounded && walker.walkSpeed > 0f ? walker.HorizontalSpeed / walker.walkSpeed : 0f;
        strength += (MathF.Min(moving, 1.6f) - strength) * MathF.Min(1f, dt * 8f);
        phase = (phase + dt * bobFrequency * MathF.Max(strength, 0.0001f)) % 1f;
        float angle = phase * MathF.Tau;
        float wave = MathF.Sin(angle * 2f);
        cameraBob.dampOriginY = wave * bobHeight * strength - walker.eyeDrop;
        cameraBob.bobAngles = new Vector3(wave * bobPitch * strength, 0f, MathF.Sin(angle) * bobRoll * strength);
        if (aim != null) aim.bobOffset = wave * bobHeight * 0.3f * strength;
    }
}
