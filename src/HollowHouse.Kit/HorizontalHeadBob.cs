using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>The horizontal head-bob: the head sways once to each side per stride; writes <see cref="ICameraBob.dampOriginX"/>.</summary>
public class HorizontalHeadBob : Component
{
    /// <summary>Sway at walking speed, metres.</summary>
    public float swayWidth = 0.03f;

    public FirstPersonWalker? walker;
    public VerticalHeadBob? vertical;
    public ICameraBob? cameraBob;

    private readonly HeadRoom headRoom = new();

    protected override void OnFirstEnable()
    {
        walker ??= Object.GetComponent<FirstPersonWalker>();
        vertical ??= Object.GetComponent<VerticalHeadBob>();
        cameraBob ??= KitLookup.CameraBob(this);
    }

    protected override void Step()
    {
        if (!(Time.DeltaTime > 0f) || vertical == null || cameraBob == null) return;
        // Follows the vertical bob's stride, so the head draws a figure of eight.
        float sway = MathF.Sin(vertical.phase * MathF.Tau) * swayWidth * vertical.strength;
        // Beside a wall the sway stops where the head would touch it.
        if (sway != 0f && walker != null && walker.mover != null && walker.mover.IsActiveAndEnabled)
        {
            var head = walker.HeadPosition;
            sway *= headRoom.Sweep(World, head, head + Placement.Right * sway, walker.headRadius, Object);
        }
        cameraBob.dampOriginX = sway;
    }
}
