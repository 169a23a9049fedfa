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
        cameraBob.dampOriginX = MathF.Sin(vertical.phase * MathF.Tau) * swayWidth * vertical.strength;
    }
}
