using HollowHouse.Desktop.Rendering;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The dynamic resolution against machines made of two numbers: what a frame costs whatever the scale (the game's
/// step, the draw calls) and what its pixels cost at full resolution, which goes with the square of the scale.
/// </summary>
public sealed class DynamicScaleTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Frames a machine draws: <paramref name="seconds"/> of them, the scale after each.</summary>
    private static List<float> Play(DynamicScale dynamic, float seconds, float fixedMs, float pixelsMs, float noise = 0f, int seed = 1, float capFps = 0f)
    {
        var random = new Random(seed);
        var scales = new List<float>();
        for (float t = 0; t < seconds;)
        {
            float s = dynamic.Scale;
            float work = (fixedMs + pixelsMs * s * s) / 1000f * (1f + noise * (2f * (float)random.NextDouble() - 1f));
            float period = capFps > 0f ? Math.Max(work, 1f / capFps) : work;
            scales.Add(dynamic.Observe(work, period, Budget));
            t += period;
        }
        return scales;
    }

    public static TheoryData<string, float, float, float, float, float> Machines() => new()
    {
        // what, frame cost apart from pixels (ms), pixels at full resolution (ms), noise (±share), the scale it ends within
        { "fast: full resolution throughout", 3f, 8f, 0f, 1f, 1f },
        { "fast, frames waiting for a 60 fps cap: the wait is not counted", 3f, 6f, 0f, 1f, 1f },
        { "a third too slow at full resolution", 3f, 19f, 0f, 0.6875f, 0.8125f },
        { "twice too slow: the pixels at a half to two thirds", 4f, 30f, 0f, 0.5f, 0.6875f },
        { "too slow even at half: it stays at half", 20f, 30f, 0f, 0.5f, 0.5f },
        { "noisy frames (±40 %) between stepping up and down", 3f, 16f, 0.4f, 0.75f, 0.875f },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_scale_settles_within_its_bounds_and_stays_there(string what, float fixedMs, float pixelsMs, float noise, float low, float high)
    {
        var dynamic = new DynamicScale();
        var settling = Play(dynamic, 10f, fixedMs, pixelsMs, noise, capFps: what.Contains("cap", StringComparison.Ordinal) ? 60f : 0f);
        Assert.All(settling, s => Assert.InRange(s, DynamicScale.Lowest, 1f));
        var after = Play(dynamic, 60f, fixedMs, pixelsMs, noise, seed: 2);
        Assert.True(after.All(s => s >= low && s <= high), $"{what}: the scale went {after.Min()} to {after.Max()}, not within {low} to {high}");
        // Settled: one scale for the whole minute, whatever the noise.
        Assert.True(after.Distinct().Count() == 1, $"{what}: the scale changed {Changes(after)} times in a minute after settling ({string.Join(", ", after.Distinct())}; {string.Join(", ", settling.Distinct())} while settling)");
        // Settled where the frames keep to the budget, unless already at half.
        float s = after[^1];
        float ms = fixedMs + pixelsMs * s * s;
        if (s > DynamicScale.Lowest) Assert.True(ms <= Budget * 1000f, $"{what}: settled at {s}, {ms} ms a frame");
    }

    [Fact]
    public void Over_budget_the_scale_drops_within_a_second_and_comes_back_to_full_once_the_machine_is_fast_again()
    {
        var dynamic = new DynamicScale();
        var slow = Play(dynamic, 1f, 4f, 40f);
        Assert.Equal(DynamicScale.Lowest, slow[^1]);
        // 12.5 ms a frame at full resolution: a machine that can.
        var fast = Play(dynamic, 15f, 3f, 9.5f);
        Assert.Equal(1f, fast[^1]);
        // Up one step at a time, never down on the way.
        for (int i = 1; i < fast.Count; i++)
        {
            Assert.True(fast[i] >= fast[i - 1], $"down from {fast[i - 1]} to {fast[i]} on the way up");
            Assert.True(fast[i] - fast[i - 1] <= DynamicScale.Step + 1e-6f, $"up from {fast[i - 1]} to {fast[i]} in one go");
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void One_long_frame_alone_does_not_drop_the_picture(float hitchSeconds)
    {
        var dynamic = new DynamicScale();
        Play(dynamic, 2f, 3f, 8f);
        dynamic.Observe(hitchSeconds, hitchSeconds, Budget);
        var after = Play(dynamic, 2f, 3f, 8f);
        Assert.All(after, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Nonsense_times_leave_the_scale_as_it_is()
    {
        var dynamic = new DynamicScale();
        foreach (var (work, period, budget) in new[] { (float.NaN, 0.01f, Budget), (0.01f, float.PositiveInfinity, Budget), (0.05f, 0.05f, 0f), (0.05f, 0.05f, -1f) })
            Assert.Equal(1f, dynamic.Observe(work, period, budget));
        Assert.True(dynamic.Smoothed < 0f);
    }

    private static int Changes(List<float> scales)
    {
        int n = 0;
        for (int i = 1; i < scales.Count; i++)
            if (scales[i] != scales[i - 1]) n++;
        return n;
    }
}
