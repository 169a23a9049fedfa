namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The dynamic resolution: the 3D view's render scale follows the time the frames take, between
/// <see cref="Lowest"/> and 1 in steps of <see cref="Step"/> (so the target is made again only on a step). The frame's
/// time is smoothed over about half a second; above the budget the scale drops at once as far as the pixels would
/// need, well below it for a while it climbs one step; between the two it stays.
/// </summary>
internal sealed class DynamicScale
{
    public const float Lowest = 0.5f, Step = 1f / 16f;
    private const int Steps = 8; // (1 - Lowest) / Step

    // Over the budget past 0.95 of it, well below it under 0.7. A step up costs at most (9/8)² ≈ 1.27 times the
    // pixels, less than 0.95 / 0.7, so a step up from well below never lands over the budget: no see-saw.
    private const float Over = 0.95f, Under = 0.7f;
    // A step down aims here, leaving room for the frames that come out slower than the mean.
    private const float Aim = 0.85f;
    private const float SmoothSeconds = 0.5f;
    // After a step (and at the start) the frames are measured afresh this long, their mean the smoothed time from then on.
    private const float SettleSeconds = 0.25f;
    private const float UpAfterSeconds = 0.75f;

    private int step = Steps;
    private float smoothed = -1f;
    private float sinceStep;
    private float settleSum;
    private int settleCount;
    private float below;
    private bool skipNext;

    /// <summary>The scale to draw the next frame at.</summary>
    public float Scale => Lowest + step * Step;

    /// <summary>The smoothed frame time, in seconds (negative before the first frame).</summary>
    public float Smoothed => smoothed;

    /// <summary>
    /// One frame drawn: <paramref name="work"/> seconds spent on it (without the wait for the frame cap), one frame
    /// every <paramref name="period"/> seconds, against a budget of <paramref name="budget"/> seconds a frame.
    /// </summary>
    public float Observe(float work, float period, float budget)
    {
        if (!(budget > 0f) || !float.IsFinite(work) || !float.IsFinite(period)) return Scale;
        if (skipNext)
        {
            skipNext = false;
            return Scale;
        }
        // A hitch (a scene loading, the window moved) counts as no more than two budgets, and for no longer than a
        // frame at 30 fps (or two budgets, if longer): one long frame alone does not drop the picture.
        float sample = Math.Clamp(work, 0f, 2f * budget);
        float span = Math.Clamp(period, 0f, Math.Max(2f * budget, 1f / 30f));
        if (sinceStep < SettleSeconds)
        {
            sinceStep += span;
            settleSum += sample;
            settleCount++;
            if (sinceStep < SettleSeconds) return Scale;
            smoothed = settleSum / settleCount;
        }
        else
        {
            float weight = span / SmoothSeconds;
            smoothed += (sample - smoothed) * Math.Min(1f, weight);
        }

        if (smoothed > Over * budget && step > 0)
        {
            float want = Scale * MathF.Sqrt(Aim * budget / smoothed);
            MoveTo(Math.Clamp((int)MathF.Floor((want - Lowest) / Step), 0, step - 1));
        }
        else if (smoothed < Under * budget && step < Steps)
        {
            below += span;
            if (below >= UpAfterSeconds) MoveTo(step + 1);
        }
        else below = 0f;
        return Scale;
    }

    /// <summary>
    /// Frames to come are not like the last ones (another scene): judge them afresh, from the scale there is, leaving
    /// out the frame now being drawn (the one that loaded it).
    /// </summary>
    public void Forget()
    {
        smoothed = -1f;
        skipNext = true;
        Settle();
    }

    /// <summary>Starts again at full resolution.</summary>
    public void Reset()
    {
        step = Steps;
        smoothed = -1f;
        Settle();
    }

    private void MoveTo(int to)
    {
        step = to;
        Settle();
    }

    private void Settle()
    {
        sinceStep = 0f;
        settleSum = 0f;
        settleCount = 0;
        below = 0f;
    }
}
