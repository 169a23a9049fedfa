namespace HollowHouse.Desktop.Audio;

/// <summary>
/// The master's bound: the most the summed voices could reach in one channel, and the factor that keeps it under the
/// ceiling. Turned down at once (a sum past the ceiling would clip in the very next buffer), back up over
/// <see cref="ReleaseSeconds"/>.
/// </summary>
internal static class MixPeak
{
    /// <summary>−1.2 dBFS: under the −1 dBFS the mix must keep, with room for the 16-bit rounding.</summary>
    public const float Ceiling = 0.87f;

    /// <summary>The time constant of the way back up.</summary>
    public const float ReleaseSeconds = 0.4f;

    /// <summary>raylib's gain in the louder channel for its pan (1 left, 0 right): its sine pan law, 0.6875 at the centre.</summary>
    public static float LouderChannel(float pan)
    {
        float left = Math.Clamp(pan, 0f, 1f), right = 1f - left;
        return MathF.Max(0.5f * left * (3f - left * left), 0.5f * right * (3f - right * right));
    }

    /// <summary>The factor after one frame of <paramref name="seconds"/>, for a mix whose summed peak would be <paramref name="worst"/>.</summary>
    public static float NextFactor(float factor, float worst, float seconds)
    {
        float allowed = worst > Ceiling ? Ceiling / worst : 1f;
        if (!float.IsFinite(factor) || factor > 1f) factor = 1f;
        float dt = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        float back = factor + (1f - factor) * MathF.Min(1f, dt / ReleaseSeconds);
        return MathF.Min(back, allowed);
    }
}
