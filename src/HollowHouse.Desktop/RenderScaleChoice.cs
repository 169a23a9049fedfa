namespace HollowHouse.Desktop;

/// <summary>
/// The render scale in use: a <c>--render-scale</c> given for this launch wins over the kept option until the player
/// changes that option, as <c>--fullscreen</c> does; the kept option itself is never changed by the command line.
/// </summary>
internal sealed class RenderScaleChoice(float? launch, float keptAtLaunch)
{
    private float? launch = launch;

    /// <summary>The scale to draw at, given the option as it is kept now.</summary>
    public float Current(float kept)
    {
        if (launch != null && kept != keptAtLaunch) launch = null;
        return launch ?? kept;
    }
}
