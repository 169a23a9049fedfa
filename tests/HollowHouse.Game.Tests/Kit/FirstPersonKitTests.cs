/*
 * Runs the first-person body in the walk-through scene without a window and checks healing,
 * pausing, jumping, leaning, stance and head bob. A test launches its own host, presses named
 * buttons, steps a number of frames and reads the state the player, walker or camera components
 * expose. Frames last 1/60 s, so step counts are times: 30 steps are half a second. Many checks
 * depend on stepping long enough for a movement to finish first.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Kit;

public class FirstPersonKitTests
{
    /// <summary>
    /// Has no interface or override, so the method name Click is what links it to the pause input;
    /// renaming it would leave the count at zero.
    /// </summary>
    private sealed class PauseButton : Component
    {
        public int Clicks;
        public void Click() => Clicks++;
    }

    private static HeadlessHost Launch()
    {
        var host = new HeadlessHost(WalkThroughScene.AddTo(new SceneList()), new HeadlessOptions { FrameTime = 1f / 60f });
        host.Step();
        return host;
    }

    /// <summary>
    /// The cases cover a capped sum (90 + 25 stops at 100), a plain one, full health, and two
    /// amounts that must change nothing. A NaN that was simply added would turn the hit points into
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(90f, 25f, 100f)]
    [InlineData(50f, 25f, 75f)]
    [InlineData(100f, 25f, 100f)]
    [InlineData(60f, -10f, 60f)]
    [InlineData(60f, float.NaN, 60f)]
    public void Healing_never_goes_above_the_maximum(float before, float amount, float after)
    {
        using var host = Launch();
        var p = host.Find<FirstPersonPlayer>()!;
        p.hitPoints = before;
        p.HealPlayer(amount);
        Assert.Equal(after, p.hitPoints);
    }

    [Fact]
    public void The_pause_input_presses_the_pause_control_only_while_it_is_shown()
    {
        using var host = Launch();
        var button = host.World.CreateObject("Pause Button");
        var pause = button.AddComponent<PauseButton>();
        host.Find<FirstPersonPlayer>()!.pauseControl = button;

        host.Tap("Pause").Step();
        Assert.Equal(1, pause.Clicks);
        host.Step();
        host.Hold("Pause").Step(5); // pressed once, however long it is held
        Assert.Equal(2, pause.Clicks);
        // Lets go before the control is hidden, so the tap below is a new press and the unchanged
        // count is due to the hidden control.
        host.Release("Pause").Step();

        button.SetActive(false);
        host.Tap("Pause").Step();
        Assert.Equal(2, pause.Clicks);
    }

    [Fact]
    public void A_jump_rises_about_half_a_metre_and_lands_after_about_six_tenths_of_a_second()
    {
        using var host = Launch();
        var walker = host.Find<FirstPersonWalker>()!;
        var body = host.Find(FirstPersonRig.PlayerName)!;
        // The body settles on the floor first, because standY is the base for both the height and
        // the landing check.
        host.Step(20);
        float standY = body.Placement.Position.Y;
        host.Tap("Jump").Step();
        Assert.True(walker.jumping);
        float apex = standY;
        // Starts at 1 because the step that began the jump is part of its time.
        int frames = 1;
        // The limit of 120 frames, two seconds, makes a body that never lands fail the time check
        // below instead of looping forever.
        while (!walker.grounded && frames < 120)
        {
            host.Step();
            frames++;
            apex = MathF.Max(apex, body.Placement.Position.Y);
        }
        Assert.InRange(apex - standY, 0.4f, 0.5f);
        // That is 33 to 40 frames.
        Assert.InRange(frames / 60f, 0.55f, 0.67f);
        Assert.False(walker.jumping);
        Assert.Equal(0f, walker.fallingDistance);
        Assert.Equal(standY, body.Placement.Position.Y, 0.02f);
    }

    [Fact]
    public void Leaning_moves_the_head_sideways_up_to_the_lean_distance_and_back()
    {
        using var host = Launch();
        var walker = host.Find<FirstPersonWalker>()!;
        host.Hold("Lean Right").Step(30);
        Assert.Equal(1f, walker.leanAmount);
        Assert.Equal(walker.leanDistance, walker.leanOffset);
        // Gets twice the frames of the first lean, as the head crosses from full right through
        // upright to full left.
        host.Release("Lean Right").Hold("Lean Left").Step(60);
        Assert.Equal(-walker.leanDistance, walker.leanOffset);
        host.Hold("Lean Right").Step(30); // both held: upright
        Assert.Equal(0f, walker.leanAmount);
    }

    [Theory]
    [InlineData("Sprint", true, false)]
    [InlineData("Crouch", false, true)]
    public void Sprint_is_faster_and_crouch_slower_and_lower_than_a_walk(string button, bool faster, bool lower)
    {
        // Measures one walk in a fresh host, so the plain and the altered walk begin from the same
        // place. The first 60 frames let speed and stance settle; the next 30 are timed, and
        // dividing the distance by 0.5 s gives metres per second, so 1.3 m means 2.6.
        float Walk(string? held, out float drop)
        {
            using var host = Launch();
            var body = host.Find(FirstPersonRig.PlayerName)!;
            var walker = host.Find<FirstPersonWalker>()!;
            if (held != null) host.Hold(held);
            host.Hold("Forward").Step(60);
            float z0 = body.Placement.Position.Z;
            host.Step(30);
            drop = walker.eyeDrop;
            Assert.Equal(held == "Sprint", walker.sprinting);
            return (body.Placement.Position.Z - z0) / 0.5f;
        }
        float walk = Walk(null, out _);
        float other = Walk(button, out float eyeDrop);
        Assert.Equal(2.6f, walk, 0.05f);
        Assert.Equal(faster, other > walk);
        Assert.Equal(lower, eyeDrop > 0.5f);
    }

    [Fact]
    public void Letting_go_of_crouch_under_something_low_keeps_the_body_down_until_there_is_room()
    {
        using var host = Launch();
        var walker = host.Find<FirstPersonWalker>()!;
        var body = host.Find(FirstPersonRig.PlayerName)!;
        // Crouches fully before the shelf exists, so that it does not appear inside a standing
        // head.
        host.Hold("Crouch").Step(90);
        Assert.InRange(walker.eyeDrop, walker.crouchDrop - 0.01f, walker.crouchDrop + 0.01f);

        // A low shelf over the crouched head: 1.45 m above the feet, below the standing head at 1.8 m.
        var feet = body.Placement.Position - new System.Numerics.Vector3(0f, walker.eyeHeight, 0f);
        var shelf = host.World.CreateObject("Shelf");
        // The box is 0.2 m thick around its centre, so its underside is at 1.55 - 0.1 = 1.45 m.
        shelf.Placement.Position = feet + new System.Numerics.Vector3(0f, 1.55f, 0f);
        shelf.AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new System.Numerics.Vector3(2f, 0.2f, 2f));

        host.Release("Crouch").Step(90);
        // The button is up, so only the shelf keeps this true; once it is removed, the body rises
        // without further input.
        Assert.True(walker.crouching);
        Assert.InRange(walker.eyeDrop, walker.crouchDrop - 0.01f, walker.crouchDrop + 0.01f);

        host.World.Remove(shelf);
        host.Step(90);
        Assert.False(walker.crouching);
        Assert.Equal(0f, walker.eyeDrop, 0.01f);
    }

    [Fact]
    public void Sideways_input_is_what_the_walker_reports_to_the_camera()
    {
        using var host = Launch();
        var walker = host.Find<FirstPersonWalker>()!;
        host.Hold("Right").Step(2);
        Assert.Equal(1f, walker.sidewaysInput);
        host.Release("Right").Step();
        Assert.Equal(0f, walker.sidewaysInput);
    }

    [Fact]
    public void Walking_bobs_the_head_and_standing_lets_it_settle()
    {
        using var host = Launch();
        var kick = host.Find<CameraKick>()!;
        host.Hold("Forward").Step(40);
        var seen = new List<float>();
        // Samples two thirds of a second of steady walking, since a single reading could fall
        // anywhere in the bob.
        for (int i = 0; i < 40; i++) { host.Step(); seen.Add(kick.dampOriginY); }
        Assert.True(seen.Max() - seen.Min() > 0.03f, "the head rises and falls");
        Assert.NotEqual(0f, kick.dampOriginX);
        host.Release("Forward").Step(120);
        // After two seconds at rest the head need only be within 5 mm, as it settles towards zero.
        Assert.InRange(kick.dampOriginY, -0.005f, 0.005f);
        Assert.InRange(kick.bobAngles.Length(), 0f, 0.05f);
    }
}
