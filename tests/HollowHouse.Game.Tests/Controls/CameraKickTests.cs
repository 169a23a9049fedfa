/*
 * Checks CameraKick, which places and turns the camera from what the player's walker and aim
 * report. Make builds the chain FPS Main, Camera Kick, Camera Rig, Main Camera, with the player
 * beside it under FPS Main. The walker is switched off, so a value a test writes to it stays until
 * the test changes it, and each step is a frame of 1/60 s. Most checks read an angle or position
 * before and after one frame and compare the change with a value worked out by hand.
 */
using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;
using HollowHouse.Kit;
using static HollowHouse.Game.Tests.Controls.ControlsScene;

namespace HollowHouse.Game.Tests.Controls;

public class CameraKickTests
{
    /// <summary>
    /// The objects a test reaches into. The fields are empty until the scene callback in Make has
    /// run, which happens before Make returns.
    /// </summary>
    private sealed class Rig
    {
        public SceneObject Main = null!, Player = null!, Kick = null!, Camera = null!;
        public FirstPersonWalker Walker = null!;
        public FirstPersonAim Aim = null!;
        public FirstPersonPlayer FpsPlayer = null!;
        public CameraKick Cam = null!;
    }

    /// <summary>The kit's player with its walker held still (the test sets the walker's quantities) and the camera chain.</summary>
    private static (HeadlessHost, Rig) Make()
    {
        var r = new Rig();
        var host = Host(w =>
        {
            r.Main = w.CreateObject("FPS Main");
            r.Player = w.CreateObject("FPS Player", r.Main);
            r.Player.Tag = "Player";
            // Away from the origin, so a camera that fails to follow the player shows up.
            r.Player.Placement.LocalPosition = new Vector3(1f, 1.65f, 2f);
            r.FpsPlayer = r.Player.AddComponent<FirstPersonPlayer>();
            r.Walker = r.Player.AddComponent<FirstPersonWalker>(x => { x.Enabled = false; x.mainObject = r.Main; });
            r.Aim = r.Player.AddComponent<FirstPersonAim>();
            r.Kick = w.CreateObject("Camera Kick", r.Main);
            var rigObj = w.CreateObject("Camera Rig", r.Kick);
            r.Camera = w.CreateObject("Main Camera", rigObj);
            r.Camera.AddComponent<Camera>();
            r.Cam = r.Kick.AddComponent<CameraKick>(c => c.playerObj = r.Player);
        });
        return (host, r);
    }

    /// <summary>
    /// Brings the difference of two angles into -180 up to 180, so a turn across zero reads as the
    /// small step it is: from 1 to 359 degrees the difference is 358, and (358 + 540) % 360 - 180
    /// gives -2. The 540 keeps the left side of the remainder positive for differences down to
    /// -360.
    /// </summary>
    private static float Wrapped(float degrees) => (degrees + 540f) % 360f - 180f;

    [Fact]
    public void Under_time_scale_zero_the_camera_is_neither_moved_nor_turned_and_the_dip_is_frozen()
    {
        var (host, r) = Make();
        using var _ = host;
        // Five frames are about 0.08 s, so the opening dip is under way and a frozen value can be
        // told from a finished one.
        host.Step(5);
        r.Walker.leanAmount = 1f;
        host.World.Time.TimeScale = 0f;
        var pos = r.Camera.Parent!.Placement.LocalPosition;
        var rot = r.Camera.Placement.LocalRotation;
        float dip = r.Cam.LandValue;
        // The player moves and the kick object turns while time stands still; the camera must take
        // over neither, and the kick's 10 degrees must not decay.
        r.Player.Placement.Position += new Vector3(2f, 0f, 0f);
        r.Kick.Placement.LocalRotation = Placement.FromEuler(0f, 0f, 10f);
        host.Step(10);
        Assert.Equal(pos, r.Camera.Parent!.Placement.LocalPosition);
        Assert.Equal(rot, r.Camera.Placement.LocalRotation);
        Assert.Equal(dip, r.Cam.LandValue);
        Assert.Equal(10f, r.Kick.Placement.LocalEulerAngles.Z, 1e-3f);

        host.World.Time.TimeScale = 1f;
        host.Step();
        // The player's move was held back, not lost: the camera starts to follow as soon as time
        // runs again.
        Assert.NotEqual(pos, r.Camera.Parent!.Placement.LocalPosition);
    }

    /// <summary>
    /// The return speed is 32 in the level's first second and 4 afterwards. Ten frames are 0.17 s
    /// and seventy are 1.17 s, one on each side of the change.
    /// </summary>
    [Theory]
    [InlineData(10, 32f)]   // within the level's first second
    [InlineData(70, 4f)]    // after it
    public void Own_rotation_decay_and_lean_and_strafe_tilts_run_at_the_return_speed(int framesFirst, float speed)
    {
        var (host, r) = Make();
        using var _ = host;
        host.Step(framesFirst);
        const float dt = 1f / 60f;

        r.Kick.Placement.LocalRotation = Placement.FromEuler(0f, 0f, 10f);
        float z0 = r.Camera.Placement.LocalEulerAngles.Z;
        r.Walker.leanAmount = 1f;
        r.Walker.sidewaysInput = 0.5f;
        host.Step();
        Assert.Equal(speed, r.Cam.ReturnSpeed);
        // One frame takes off a share of dt times speed: at 32 the 10 degrees fall to about 4.67,
        // at 4 to about 9.33.
        Assert.Equal(10f * (1f - dt * speed), r.Kick.Placement.LocalEulerAngles.Z, 1e-2f);
        // A full lean rolls by 3 degrees times dt times speed, which is -1.6 at speed 32 and -0.2
        // at speed 4. Half sideways input adds half the walking strafe tilt on the same scale.
        float expectedTilt = -3f * dt * speed - 0.5f * r.Aim.walkStrafeTilt * dt * speed;
        Assert.Equal(expectedTilt, Wrapped(r.Camera.Placement.LocalEulerAngles.Z - z0), 1e-2f);

        r.Walker.sprinting = true;
        // The roll from the previous frame stays in the camera's angles, so the start value is
        // read again to measure this frame alone. Sprinting changes the strafe part and leaves the
        // lean part as it was.
        z0 = r.Camera.Placement.LocalEulerAngles.Z;
        host.Step();
        expectedTilt = -3f * dt * speed - 0.5f * r.Aim.sprintStrafeTilt * dt * speed;
        Assert.Equal(expectedTilt, Wrapped(r.Camera.Placement.LocalEulerAngles.Z - z0), 1e-2f);
    }

    [Fact]
    public void The_landing_dip_sinks_to_about_minus_three_and_a_half_at_half_the_landing_time_and_comes_back()
    {
        var (host, r) = Make();
        using var _ = host;
        var values = new List<(float Elapsed, float Value, float GunDown)>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The player starts on the ground, so the first dip begins with the scene and world
            // time can serve as the dip's own elapsed time.
            values.Add((host.World.Time.Time, r.Cam.LandValue, r.Aim.jumpDip));
        }
        Assert.True(r.Cam.LandState);
        var deepest = values.MinBy(v => v.Value);
        Assert.InRange(deepest.Value, -3.9f, -3.3f);
        // Half of the 0.35 s landing time is 0.175 s. The margin of 0.02 s is a little more than
        // one frame, because the true lowest point may fall between two samples.
        Assert.InRange(deepest.Elapsed, 0.35f * 0.5f - 0.02f, 0.35f * 0.5f + 0.02f);
        // The aim gets the same dip divided by 96, so -3.5 lowers the gun by about 0.036.
        Assert.Equal(deepest.Value / 96f, deepest.GunDown, 1e-6f);
        var atEnd = values.First(v => v.Elapsed >= 0.35f + 1f / 60f);
        Assert.Equal(0f, atEnd.Value);
        Assert.All(values.Where(v => v.Elapsed > 0.38f), v => Assert.Equal(0f, v.Value));
    }

    [Fact]
    public void Zoomed_the_dip_handed_to_the_aim_is_halved()
    {
        var (host, r) = Make();
        using var _ = host;
        r.FpsPlayer.Enabled = false; // keeps its zoomed flag as set
        r.FpsPlayer.zoomed = true;
        // Eight frames are 0.13 s, still inside the dip, so the comparison is not between two
        // zeros. The divisor 192 is twice the 96 used without zoom.
        host.Step(8);
        Assert.Equal(r.Cam.LandValue / 192f, r.Aim.jumpDip, 1e-6f);
    }

    [Fact]
    public void A_new_dip_needs_time_in_the_air_and_the_landing_frame_shows_none_yet()
    {
        var (host, r) = Make();
        using var _ = host;
        // 40 frames are 0.67 s, well past the opening dip, so the jump starts from rest.
        host.Step(40);
        Assert.Equal(0f, r.Cam.LandValue);
        r.Walker.jumping = true;
        host.Step();
        Assert.False(r.Cam.LandState);
        host.Step(10);
        r.Walker.jumping = false;
        host.Step();
        Assert.True(r.Cam.LandState);
        Assert.Equal(0f, r.Cam.LandValue);   // this frame's elapsed was taken before the landing
        host.Step();
        // The dip sinks by 20 per second, so one frame gives a third of a unit. Kept up for 0.175
        // s, that rate reaches the lowest point of about -3.5.
        Assert.Equal(-20f / 60f, r.Cam.LandValue, 1e-5f);

        // A fall of 1.25 or more counts as airborne.
        host.Step(30);
        r.Walker.fallingDistance = 1.25f;
        host.Step();
        Assert.False(r.Cam.LandState);
    }

    [Fact]
    public void The_smoothing_time_grows_from_zero_and_slides_toward_its_target_when_the_player_changes_parent()
    {
        var (host, r) = Make();
        using var _ = host;
        const float dt = 1f / 60f;
        host.Step();
        Assert.Equal(dt, r.Cam.SmoothingTime, 1e-6f);
        host.Step(2);
        Assert.Equal(3f * dt, r.Cam.SmoothingTime, 1e-6f);
        host.Step(3);
        // Five frames of 1/60 s would pass 0.075, so the sixth finds the value resting exactly on
        // its target.
        Assert.Equal(0.075f, r.Cam.SmoothingTime);

        var platform = host.World.CreateObject("Platform");
        // Under another parent the target drops to 0.025, and the time slides there by one dt a
        // frame instead of jumping. Three frames cover the distance of 0.05 and the fourth ends
        // exactly on it.
        r.Player.SetParent(platform);
        host.Step();
        Assert.Equal(0.075f - dt, r.Cam.SmoothingTime, 1e-6f);
        host.Step(3);
        Assert.Equal(0.025f, r.Cam.SmoothingTime);

        r.Player.SetParent(r.Main);
        host.Step();
        Assert.Equal(0.025f + dt, r.Cam.SmoothingTime, 1e-6f);

        // Detached: the normal place is the top of the hierarchy.
        r.FpsPlayer.detachedRoot = true;
        r.Player.SetParent(null);
        host.Step(5);
        Assert.Equal(0.075f, r.Cam.SmoothingTime);
    }

    [Fact]
    public void The_camera_follows_the_head_with_the_lean_and_bob_offsets_and_its_parent_goes_with_it()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Step(60);
        r.Walker.leanOffset = 0.3f;
        r.Cam.dampOriginX = 0.05f;
        r.Cam.dampOriginY = -0.1f;
        host.Step(60);
        // The sideways 0.35 is the lean offset of 0.3 plus the damped 0.05, along the player's own
        // right; the -0.1 is along the world's vertical. The 60 frames before give the smoothing
        // time to settle within a millimetre or so.
        var expected = r.Player.Placement.Position + r.Player.Placement.Right * 0.35f + new Vector3(0f, -0.1f, 0f);
        Assert.True(Vector3.Distance(expected, r.Camera.Placement.Position) < 1e-3f, $"{r.Camera.Placement.Position} vs {expected}");
        Assert.Equal(r.Camera.Placement.Position, r.Camera.Parent!.Placement.Position);
    }

    [Fact]
    public void Bob_angles_are_taken_off_pitch_and_roll_and_added_to_yaw_and_kicks_are_zeroed_without_an_animation()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Step(70);
        var e0 = r.Camera.Placement.LocalEulerAngles;
        r.Cam.bobAngles = new Vector3(1f, 2f, 3f);
        // A kick value with no animation behind it must be cleared before it can turn the camera:
        // the yaw below changes by the bob's 2 degrees and nothing of the 50.
        r.Cam.CameraYawAmt = 50f;
        host.Step();
        var e1 = r.Camera.Placement.LocalEulerAngles;
        Assert.Equal(-1f, Wrapped(e1.X - e0.X), 1e-2f);
        Assert.Equal(2f, Wrapped(e1.Y - e0.Y), 1e-2f);
        Assert.Equal(-3f, Wrapped(e1.Z - e0.Z), 1e-2f);
        Assert.Equal(0f, r.Cam.CameraYawAmt);
    }

    [Fact]
    public void While_a_kick_animation_plays_it_drives_the_kick_values_and_they_turn_the_camera()
    {
        var (host, r) = Make();
        using var _ = host;
        var player = r.Kick.AddComponent<AnimationPlayer>(a =>
        {
            a.PlayAutomatically = false;
            // The curve finds its value by the name CameraPitchAmt, so the two must match. It is
            // level at -4, which makes the expected turn the same in every frame of the clip.
            a.AddClip(new AnimationClip("Kick", 0.5f).FloatCurve("CameraPitchAmt", new Keyframe(0f, -4f), new Keyframe(0.5f, -4f)));
        });
        host.Step(70);
        player.Play("Kick");
        var x0 = r.Camera.Placement.LocalEulerAngles.X;
        host.Step();
        Assert.Equal(-4f, r.Cam.CameraPitchAmt);
        // Kick values turn the camera at 75 times the value per second: -4 gives -5 degrees in one
        // frame.
        Assert.Equal(-4f * 75f / 60f, Wrapped(r.Camera.Placement.LocalEulerAngles.X - x0), 1e-2f);
        // 40 frames outlast the clip's half second; once it has ended the kick value goes back to
        // zero.
        host.Step(40);
        Assert.Equal(0f, r.Cam.CameraPitchAmt);
    }

    [Fact]
    public void Without_the_kit_on_the_player_object_it_says_so_and_leaves_the_camera()
    {
        Camera cam = null!;
        using var host = Host(w =>
        {
            cam = w.CreateObject("Main Camera").AddComponent<Camera>();
            // The player object exists but carries none of the kit's components, so the kick
            // reports the problem in the log and leaves the camera at the origin through the
            // following frames.
            w.CreateObject("Kick").AddComponent<CameraKick>(c => c.playerObj = w.CreateObject("Nobody"));
        });
        host.Step(3);
        Assert.Equal(Vector3.Zero, cam.Placement.Position);
        Assert.Contains(host.Log.RecentTexts(), l => l.Contains("CameraKick on 'Kick' needs"));
    }
}
