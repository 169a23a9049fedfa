using HollowHouse.Game.Level.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Level;

/// <summary>The key and its door shown in the house itself: the key glints, more in the flashlight's beam, and its door wears its metal.</summary>
public class KeyGlintTests
{
    [Fact]
    public void The_key_glints_now_and_then_in_the_dark_steadily_in_the_beam_and_not_once_carried()
    {
        using var run = HouseRun.Of("""
             #####
             #.1.#
             #...#
             #...#
             #.P.#
             #####
            """);
        run.Start();
        var host = run.Host;
        var glint = host.Get<KeyGlint>();
        var look = host.Get<FirstPersonLook>();
        var star = glint.star!;

        // Looking down at the key three metres ahead: the beam is on it, the star never out.
        float lowest = 1f, highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            look.pitch = 28f;
            host.Step();
            if (i < 5) continue;
            Assert.True(glint.InBeam, $"frame {i}: the beam is not on the key");
            lowest = MathF.Min(lowest, glint.Brightness);
            highest = MathF.Max(highest, glint.Brightness);
        }
        Assert.True(lowest >= 0.3f && highest > 0.9f, $"in the beam the star ran from {lowest} to {highest}");
        Assert.True(star.ActiveInHierarchy);

        // Flashlight off: it twinkles now and then and is dark between.
        host.Tap("Fire").Step(3);
        int dark = 0, bright = 0;
        for (int i = 0; i < 300; i++)
        {
            look.pitch = 28f;
            host.Step();
            Assert.False(glint.InBeam);
            if (glint.Brightness < 0.01f) dark++;
            if (glint.Brightness > 0.5f) bright++;
        }
        Assert.True(dark > 150 && bright > 5, $"in the dark: {dark} frames out, {bright} bright");

        // Walked over, the key is carried and the star is gone.
        look.pitch = 0f;
        host.Hold("Forward").StepUntil(() => glint.carry!.Carrier != null, 300, "the key taken");
        host.Step();
        Assert.False(star.ActiveInHierarchy);
    }

    [Fact]
    public void A_locked_door_wears_its_keys_metal_on_both_faces()
    {
        using var run = HouseRun.Of("""
             #####
             #.G.#
             ##A##
             #.1.#
             #.P.#
             #####
            """);
        run.Start();
        var plates = run.All("Lock Plate");
        Assert.Equal(2, plates.Count);
        var tint = HollowHouse.Game.House.KeyModel.ColourOf(1);
        foreach (var plate in plates)
            Assert.Equal(tint, plate.GetComponent<HollowHouse.Engine.Rendering.MeshRenderer>()!.Material.Colour);
    }
}
