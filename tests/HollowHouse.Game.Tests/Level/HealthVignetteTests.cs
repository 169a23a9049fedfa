using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

/// <summary>How hurt the player is shows at the picture's edges: redder and darker as the hit points fall, a glow when healed.</summary>
public class HealthVignetteTests
{
    /// <summary>The strongest red edge the frame's drawing holds, 0 when none; and whether any of it is drawn over the interface.</summary>
    private static float RedDrawn(HeadlessHost host, out bool overInterface)
    {
        float red = 0f;
        overInterface = false;
        foreach (ref readonly var item in host.World.Drawing.Items)
        {
            if (item.Kind != DrawKind.Picture || item.Picture?.Name != HealthVignette.PictureName) continue;
            if (item.Layer != DrawLayer.View) overInterface = true;
            if (item.Colour.R > 2f * item.Colour.G) red = MathF.Max(red, item.Colour.A);
        }
        return red;
    }

    [Fact]
    public void The_edges_redden_step_by_step_as_the_nails_hurt_and_the_red_recedes_with_a_glow_when_healed()
    {
        // North from the start: the nails, a clear cell, and a medicine box ahead.
        using var run = HouseRun.Of("""
             ###
             #H#
             #.#
             #^#
             #P#
             ###
            """);
        run.Start();
        var host = run.Host;
        var player = host.Get<FirstPersonPlayer>();
        var vignette = host.Get<HealthVignette>();
        host.Step(5);
        Assert.Equal(0f, RedDrawn(host, out _));

        // Stands on the nails: 15 at the first step and 15 a second after, each blow a redder edge than the last.
        host.Hold("Forward").StepUntil(() => player.hitPoints < 100f, 120, "the first step on the nails");
        host.Release("Forward");
        var seen = new List<(float HitPoints, float Strength)>();
        float blowRed = 0f;
        for (int blows = 0; blows < 3; blows++)
        {
            float hp = player.hitPoints;
            host.Step(2);
            blowRed = MathF.Max(blowRed, RedDrawn(host, out bool over));
            Assert.False(over, "the edges are drawn over the interface");
            // Once the blow's flash has gone, the red that stays.
            host.StepSeconds(0.5f);
            seen.Add((hp, vignette.Strength));
            host.StepUntil(() => player.hitPoints < hp, 120, "the next second on the nails");
        }
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i].Strength > seen[i - 1].Strength + 0.05f, $"At {seen[i].HitPoints} hit points the edges are no stronger than at {seen[i - 1].HitPoints}: {seen[i].Strength} vs {seen[i - 1].Strength}");
        // A blow flashes the edges redder than the hurt that stays.
        Assert.True(blowRed > RedDrawn(host, out _) - 0.01f);
        Assert.Equal(vignette.DrawnRed, RedDrawn(host, out _), 0.001f);

        // Off the nails to the box, and taken: the red falls within half a second and the edges glow warm.
        host.Hold("Forward").StepSeconds(0.5f);
        host.Release("Forward").Step(20);
        float before = vignette.Strength, hurt = player.hitPoints;
        host.Tap("Use").Step(2);
        Assert.True(player.hitPoints > hurt, "the medicine was not taken");
        Assert.True(vignette.HealFlash > 0.8f, $"no glow at healing ({vignette.HealFlash})");
        host.StepSeconds(0.5f);
        Assert.InRange(vignette.Strength, 0f, HealthVignette.Hurt(player.hitPoints / player.maximumHitPoints) + 0.001f);
        Assert.True(vignette.Strength < before - 0.1f, $"the red did not recede: {before} then {vignette.Strength}");
        host.StepSeconds(1f);
        Assert.Equal(0f, vignette.HealFlash);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.8f, 0.1f)]
    [InlineData(0.5f, 0.35f)]
    [InlineData(0.2f, 0.7f)]
    [InlineData(0f, 1f)]
    public void The_strength_follows_the_share_of_hit_points(float share, float atLeast)
    {
        float s = HealthVignette.Hurt(share);
        Assert.InRange(s, atLeast, MathF.Min(1f, atLeast + 0.3f));
        Assert.True(HealthVignette.Hurt(share + 0.1f) <= s || share >= 1f);
    }
}
