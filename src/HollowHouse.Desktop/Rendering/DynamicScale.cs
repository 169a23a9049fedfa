namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The dynamic resolution: the 3D view's render scale follows the time the frames take, between
/// <see cref="Lowest"/> and 1 in steps of <see cref="Step"/> (so the target is made again only on a step). The frame's
/// time is smoothed over about half a second; near the budget the scale drops at once as far as the pixels would
/// need; when even the next step up would stay well within the budget for a while, it climbs one step; between the
/// two it stays.
/// </summary>
internal sealed class DynamicScale
{
    public const float Lowest = 0.5f, Step = 1f / 16f;
    private const int Steps = 8; // (1 - Lowest) / Step

    // Too slow past 0.92 of the budget. Steps down aim at 0.8 of it, leaving room for the frames slower than the
    // mean; a step up is taken only if the frame would stay under 0.8 even if all of it grew with the pixels, so a
    // step up never lands over 0.92: no see-saw.
    private const float Over = 0.92f, Aim = 0.8f;
    // About this long at the target rate.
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
            // Frame by frame, not by their length: the rate is the frames' count over the time they take, so long
            // frames weighted by their length would make the machine look slower than it is.
            smoothed += (sample - smoothed) * Math.Min(1f, budget / SmoothSeconds);
        }

        if (smoothed > Over * budget && step > 0)
        {
            float want = Scale * MathF.Sqrt(Aim * budget / smoothed);
            MoveTo(Math.Clamp((int)MathF.Floor((want - Lowest) / Step), 0, step - 1));
        }
        else if (step < Steps && smoothed * Grown(Scale + Step, Scale) < Aim * budget)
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

    /// <summary>Starts again at full resolution, the frame now being drawn left out as by <see cref="Forget"/>.</summary>
    public void Reset()
    {
        step = Steps;
        Forget();
    }

    private static float Grown(float to, float from) => to * to / (from * from);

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
