/*
 * Checks that the player's settings reach the view: mouse motion turns the camera by sensitivity
 * and inversion, and the bob and kick settings reach their components. The tests launch the
 * walk-through scene headless, change PlayerSettings, step frames so the change takes hold, then
 * read the camera or the component.
 */
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Options;

public class MouseLookTests
{
    private static HeadlessHost Launch() => new(HollowHouseGame.Define(WalkThroughScene.AddTo(new SceneList())));

    /// <summary>
    /// Yaw is 0 facing +Z and 90 facing +X. Pitch is positive looking down, hence the minus on Y.
    /// The clamp keeps a rounding error just past 1 from making Asin return NaN.
    /// </summary>
    private static (float Yaw, float Pitch) View(HeadlessHost host)
    {
        var f = Camera.MainOf(host.World)!.Placement.Forward;
        return (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>Moves the captured mouse by (dx, dy) pixels, a tenth a frame, and gives the view's turn.</summary>
    private static (float Yaw, float Pitch) Turn(HeadlessHost host, float dx, float dy)
    {
        host.Step(3);
        var before = View(host);
        for (int i = 0; i < 10; i++) host.MoveLook(dx / 10f, dy / 10f).Step();
        host.Step(2);
        var after = View(host);
        // A plain difference, not wrapped at 180°, so the turn must not carry the yaw across that
        // seam.
        return (after.Yaw - before.Yaw, after.Pitch - before.Pitch);
    }

    [Theory]
    // The mouse turns 0.04° a pixel at 1 (the kit's 0.2° a drag pixel, a fifth of a drag pixel a mouse pixel); the
    // sensitivity multiplies it, invert flips the vertical.
    [InlineData(1f, false, 100f, 0f, 4f, 0f)]
    [InlineData(2f, false, 100f, 0f, 8f, 0f)]
    [InlineData(1f, false, 0f, 50f, 0f, 2f)]
    [InlineData(2f, false, 0f, 50f, 0f, 4f)]
    [InlineData(1f, true, 0f, 50f, 0f, -2f)]
    [InlineData(5f, true, -60f, -20f, -12f, 4f)]
    public void The_view_turns_by_the_sensitivity_times_the_mouse_motion(float sensitivity, bool invert, float dx, float dy, float yaw, float pitch)
    {
        using var host = Launch();
        var s = PlayerSettings.Of(host.World);
        s.SetLookSensitivity(sensitivity);
        s.SetInvertLook(invert);
        // The last row traced: -60 × 0.04 × 5 = -12 of yaw, and -20 × 0.04 × 5 = -4 of pitch,
        // which invert makes 4.
        var turn = Turn(host, dx, dy);
        Assert.Equal(yaw, turn.Yaw, 0.05f);
        Assert.Equal(pitch, turn.Pitch, 0.05f);
    }

    [Fact]
    public void Without_mouse_look_or_while_paused_the_mouse_turns_nothing()
    {
        using var host = Launch();
        PlayerSettings.Of(host.World).SetMouseLook(false);
        // Compared exactly, without a tolerance: even a slight drift of the view fails.
        Assert.Equal((0f, 0f), Turn(host, 100f, 40f));
        PlayerSettings.Of(host.World).SetMouseLook(true);
        host.World.Time.TimeScale = 0f;
        Assert.Equal((0f, 0f), Turn(host, 100f, 40f));
        Assert.False(PlayState.IsInPlay(host.World));
        host.World.Time.TimeScale = 1f;
        Assert.True(PlayState.IsInPlay(host.World));
    }

    [Fact]
    public void Head_bob_strength_scales_the_kits_bob_down_to_off_and_camera_kick_switches()
    {
        using var host = Launch();
        host.Step();
        var bob = host.Get<HollowHouse.Kit.VerticalHeadBob>();
        // The height before any change is the reference. The last assertion returns to it, so
        // scaling must start from the full height, not from the value already scaled.
        float full = bob.bobHeight;
        var s = PlayerSettings.Of(host.World);
        s.SetHeadBob(0.5f);
        host.Step();
        Assert.Equal(full * 0.5f, bob.bobHeight, 1e-6f);
        s.SetHeadBob(0f);
        s.SetCameraKick(false);
        host.Step();
        Assert.Equal(0f, bob.bobHeight);
        Assert.Equal(0f, host.Get<HollowHouse.Kit.HorizontalHeadBob>().swayWidth);
        Assert.False(host.Get<HollowHouse.Game.Controls.CameraKick>().kicks);
        s.SetHeadBob(1f);
        host.Step();
        Assert.Equal(full, bob.bobHeight, 1e-6f);
    }
}
