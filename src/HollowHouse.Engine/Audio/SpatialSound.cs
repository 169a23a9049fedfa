using System.Numerics;

namespace HollowHouse.Engine.Audio;

/// <summary>How loud and from which side a source sounds to the listener.</summary>
public static class SpatialSound
{
    /// <summary>
    /// Gain (0 to 1) and pan (−1 left, +1 right) of a source for a listener. A blend of 0 is flat (gain 1, centred);
    /// 1 is fully placed: full gain within <paramref name="minDistance"/>, falling as min/distance beyond it, silent
    /// past <paramref name="maxDistance"/>, panned by the side the source is on.
    /// </summary>
    public static (float Gain, float Pan) For(Vector3 listener, Vector3 listenerRight, Vector3 source, float blend,
        float minDistance, float maxDistance)
    {
        float b = Math.Clamp(blend, 0f, 1f);
        if (b <= 0f) return (1f, 0f);
        var to = source - listener;
        float d = to.Length();
        float min = MathF.Max(minDistance, 0.01f);
        float g;
        if (d >= maxDistance) g = 0f;
        else if (d <= min) g = 1f;
        else
        {
            g = min / d;
            // Fade the last tenth to silence so leaving the range does not click.
            float fadeFrom = maxDistance * 0.9f;
            if (d > fadeFrom) g *= (maxDistance - d) / (maxDistance - fadeFrom);
        }
        float pan = 0f;
        if (d > 1e-4f)
        {
            var right = listenerRight.LengthSquared() > 1e-8f ? Vector3.Normalize(listenerRight) : Vector3.UnitX;
            pan = Math.Clamp(Vector3.Dot(to / d, right), -1f, 1f);
        }
        return (1f + (g - 1f) * b, pan * b);
    }

    /// <summary>The gain of a source fully occluded (behind a wall): about 9 dB down.</summary>
    public const float OccludedGain = 0.35f;

    /// <summary>
    /// Levels of a source's clear clip and of its muffled twin for an occlusion amount (0 to 1): the two cross-fade as
    /// the amount rises, and together fall to <see cref="OccludedGain"/>.
    /// </summary>
    public static (float Clear, float Muffled) Occluded(float occlusion)
    {
        float o = float.IsFinite(occlusion) ? Math.Clamp(occlusion, 0f, 1f) : 0f;
        float g = 1f - o * (1f - OccludedGain);
        return (g * (1f - o), g * o);
    }
}
