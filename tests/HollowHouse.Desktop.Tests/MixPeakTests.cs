using HollowHouse.Desktop.Audio;

namespace HollowHouse.Desktop.Tests;

/// <summary>The master's bound on the summed voices' peaks.</summary>
public class MixPeakTests
{
    [Theory]
    [InlineData(0.5f, 0.6875f)]  // centred: raylib's pan law gives each channel 0.6875
    [InlineData(1f, 1f)]         // fully left
    [InlineData(0f, 1f)]         // fully right
    [InlineData(7f, 1f)]         // out of range: taken as fully left
    public void The_louder_channel_follows_raylibs_pan_law(float pan, float gain) =>
        Assert.Equal(gain, MixPeak.LouderChannel(pan), 4);

    [Fact]
    public void A_sum_past_the_ceiling_is_turned_down_at_once_and_comes_back_slowly()
    {
        Assert.Equal(1f, MixPeak.NextFactor(1f, 0.5f, 1f / 60f));
        // A sting over close steps: at once exactly down to the ceiling, so no sample of the next buffer can clip.
        float f = MixPeak.NextFactor(1f, 1.74f, 1f / 60f);
        Assert.Equal(MixPeak.Ceiling / 1.74f, f, 5);
        Assert.True(1.74f * f <= MixPeak.Ceiling + 1e-6f);
        // The sum falls back under the ceiling: the factor rises, not in one frame, and is all but whole two seconds on (five times its release).
        float next = MixPeak.NextFactor(f, 0.3f, 1f / 60f);
        Assert.InRange(next, f + 1e-4f, 0.9f);
        for (int i = 0; i < 120; i++) next = MixPeak.NextFactor(next, 0.3f, 1f / 60f);
        Assert.True(next > 0.99f, $"after two seconds the mix is still at {next}");
        // Rising never lets the sum past the ceiling.
        Assert.True(MixPeak.NextFactor(0.5f, 1.6f, 0.2f) * 1.6f <= MixPeak.Ceiling + 1e-6f);
        Assert.Equal(1f, MixPeak.NextFactor(float.NaN, 0.1f, float.NaN));
    }
}
