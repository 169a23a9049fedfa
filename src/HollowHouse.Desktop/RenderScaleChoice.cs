namespace HollowHouse.Desktop;

/// <summary>
/// The render scale in use: a <c>--render-scale</c> given for this launch wins over the kept options (the scale and the
/// dynamic resolution) until the player changes one of them, as <c>--fullscreen</c> does; the kept options themselves
/// are never changed by the command line.
/// </summary>
internal sealed class RenderScaleChoice(float? launch, float keptAtLaunch, bool dynamicAtLaunch = false)
{
    private float? launch = launch;

    /// <summary>The scale to draw at, given the option as it is kept now (the dynamic resolution off).</summary>
    public float Current(float kept) => Fixed(kept, dynamic: false) ?? kept;

    /// <summary>The fixed scale to draw at, or null when the dynamic resolution chooses it.</summary>
    public float? Fixed(float kept, bool dynamic)
    {
        if (launch != null && (kept != keptAtLaunch || dynamic != dynamicAtLaunch)) launch = null;
        return launch ?? (dynamic ? null : kept);
    }
}
