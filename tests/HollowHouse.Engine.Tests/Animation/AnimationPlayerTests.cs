/*
 * Checks how AnimationPlayer drives placements and float members while a headless world is stepped
 * frame by frame. Scene builds the camera, hinge and leaf objects with a Kick component and four
 * clips whose simple shapes let expected values be worked out by hand. A test starts a clip, steps
 * the host, then reads the placement, Kick or the player's own state. At normal time scale a step
 * is 1/60 s and the first step after a start shows time 0, so n steps show (n - 1) / 60 s. The
 * curve test at the end needs no world.
 */
using System.Numerics;
using HollowHouse.Engine.Animation;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Animation;

/// <summary>Stands in for a camera whose kick values an animation drives, and reads them in its late step.</summary>
internal sealed class Kick : Component
{
    public float CameraPitchAmt = 0f;
    /// <summary>
    /// A property beside the plain field above, so that both kinds of member are covered as curve
    /// targets.
    /// </summary>
    public float CameraYawAmt { get; set; }
    public float SeenInLateStep;

    /// <summary>
    /// Copies the value at late step time; a player that wrote after the late step would leave the
    /// previous frame's value here.
    /// </summary>
    protected override void LateStep() => SeenInLateStep = CameraPitchAmt;
}

public class AnimationPlayerTests
{
    /// <summary>
    /// Builds the world and hands out its player; the caller disposes the host. The setup callback
    /// runs after the four shared clips are added, so a test can add its own clips or change the
    /// player's options.
    /// </summary>
    private static HeadlessHost Scene(out AnimationPlayer player, Action<SceneObject>? more = null, Action<AnimationPlayer>? setup = null)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local, which
        // is copied out once the host is built.
        AnimationPlayer p = null!;
        var host = new HeadlessHost(new SceneList().Add("t", w =>
        {
            var o = w.CreateObject("camera");
            var hinge = w.CreateObject("hinge", o);
            w.CreateObject("leaf", hinge);
            o.AddComponent<Kick>();
            more?.Invoke(o);
            p = o.AddComponent<AnimationPlayer>(a =>
            {
                // A triangle from 0 up to 2 at half time and back, so a quarter second in it
                // stands at 1.
                a.AddClip(new AnimationClip("Kick", 1f).FloatCurve("CameraPitchAmt", new(0, 0), new(0.5f, 2), new(1, 0)));
                a.AddClip(new AnimationClip("Up", 1f, WrapMode.Loop).Curve("", AnimatedProperty.PositionY, new(0, 0), new(1, 1)));
                // Both keys are 5, so this clip shows 5 at whatever time it is read, which tells
                // it apart from Up, whose keys run from 0 to 1.
                a.AddClip(new AnimationClip("Down", 0.5f, WrapMode.Clamp).Curve("", AnimatedProperty.PositionY, new(0, 5), new(0.5f, 5)));
                a.AddClip(new AnimationClip("DoorOpen", 1f).Vector("hinge/leaf", AnimatedProperty.RotationX, (0, Vector3.Zero), (1, new Vector3(0, 90, 0))));
                setup?.Invoke(a);
            });
        }));
        player = p;
        return host;
    }

    /// <summary>
    /// Counts the steps after which the clip still plays. At scale 1 these show times 0 to 59/60,
    /// which is 60 steps; at scale 0.5 a step advances the clip half as far, so it takes 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    public void Clip_of_one_second_played_once_plays_for_one_second_of_scaled_time(float timeScale, int framesPlaying)
    {
        using var host = Scene(out var player);
        host.World.Time.TimeScale = timeScale;
        player.Play("Kick");
        int playing = 0;
        // The 30 spare frames bound the loop: a clip that never ended would give a count that is
        // too high and fail, not hang.
        for (int i = 0; i < framesPlaying + 30; i++)
        {
            host.Step();
            if (player.IsPlaying()) playing++;
            else break;
        }
        Assert.Equal(framesPlaying, playing);
        Assert.False(player.IsPlaying("Kick"));
        Assert.Equal(1f, player.ClipLength("Kick"));
    }

    [Fact]
    public void Clip_shows_its_first_keys_in_the_frame_it_starts()
    {
        using var host = Scene(out var player);
        // Lets the world run a frame first, so the clip starts in a scene already under way.
        host.Step();
        player.Play("Down");
        host.Step();
        Assert.Equal(5f, player.Object.Placement.LocalPosition.Y);
    }

    [Fact]
    public void Animated_float_field_takes_the_keyed_value_before_the_late_step()
    {
        using var host = Scene(out var player);
        var kick = player.Object.GetComponent<Kick>()!;
        player.Play("Kick");
        host.Step(); // t = 0
        host.Step(15); // t = 0.25
        Assert.Equal(1f, kick.CameraPitchAmt, 3);
        // Equal values show that the player wrote the field before the late step of the same
        // frame.
        Assert.Equal(kick.CameraPitchAmt, kick.SeenInLateStep);
        host.Step(15); // t = 0.5
        Assert.Equal(2f, kick.CameraPitchAmt, 3);
    }

    [Fact]
    public void Float_property_and_explicit_binding_are_driven_too()
    {
        float bound = -1f;
        using var host = Scene(out var player, setup: a =>
        {
            // The curve name may carry the component type before the member. The keys are
            // constant, so a single step is enough to see the value.
            a.AddClip(new AnimationClip("Yaw", 1f).FloatCurve("Kick.CameraYawAmt", new(0, 3), new(1, 3)));
            a.AddClip(new AnimationClip("Roll", 1f).FloatCurve("CameraRollAmt", new(0, 7), new(1, 7)));
        });
        // Kick has no member of this name, so the value can arrive only through this delegate; the
        // start value of -1 shows whether it was called.
        player.BindFloat("CameraRollAmt", v => bound = v);
        player.Play("Yaw");
        host.Step();
        Assert.Equal(3f, player.Object.GetComponent<Kick>()!.CameraYawAmt);
        player.Play("Roll");
        host.Step();
        Assert.Equal(7f, bound);
    }

    [Fact]
    public void Child_found_by_path_turns_and_holds_the_last_keys_after_a_once_clip()
    {
        using var host = Scene(out var player);
        player.Play("DoorOpen");
        // 30 steps reach 29/60 s, and 29/60 of 90 degrees is 43.5, inside the range below.
        host.StepSeconds(0.5f);
        var leaf = player.Object.FindChild("hinge/leaf")!;
        Assert.InRange(leaf.Placement.LocalEulerAngles.Y, 43f, 45.1f); // 29 frames of time after the first
        host.StepSeconds(1f);
        Assert.False(player.IsPlaying());
        Assert.Equal(90f, leaf.Placement.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Loop_starts_over_and_clamp_holds_while_still_playing()
    {
        using var host = Scene(out var player);
        player.Play("Up");
        // The first step shows time 0 and the other 75 add 1.25 s. The loop wraps that to 0.25 s,
        // where Up has y = 0.25.
        host.Step(1 + 75); // t = 1.25
        Assert.Equal(0.25f, player.Object.Placement.LocalPosition.Y, 3);
        Assert.True(player.IsPlaying("Up"));

        player.Play("Down");
        // Six times the length of Down: a clamped clip still counts as playing long after its last
        // key, unlike a once clip.
        host.StepSeconds(3f);
        Assert.True(player.IsPlaying("Down"));
        Assert.False(player.IsPlaying("Up"));
        Assert.Equal(5f, player.Object.Placement.LocalPosition.Y);
    }

    [Fact]
    public void Cross_fade_blends_both_clips_and_ends_on_the_new_one()
    {
        using var host = Scene(out var player);
        player.Play("Up");
        host.Step(31); // Up at y = 0.5
        player.CrossFade("Down", 0.5f);
        // About halfway through the fade Up is near 0.75 and Down at 5, so an even mix is near
        // 2.9. The wide range leaves room for the exact weight.
        host.Step(15); // a quarter second into the fade: between the two
        float mid = player.Object.Placement.LocalPosition.Y;
        Assert.True(player.IsPlaying("Up") && player.IsPlaying("Down"));
        Assert.InRange(mid, 1.5f, 4f);
        // Makes 35 frames since the fade began, past the 30 it lasts, so Up must have been dropped
        // and y must be exactly 5.
        host.Step(20);
        Assert.False(player.IsPlaying("Up"));
        Assert.True(player.IsPlaying("Down"));
        Assert.Equal(5f, player.Object.Placement.LocalPosition.Y);
    }

    [Fact]
    public void Cross_fade_to_a_clip_already_playing_carries_on_without_restarting()
    {
        using var host = Scene(out var player);
        player.CrossFade("Kick", 0.2f);
        host.Step(31);
        // 31 steps brought the clip to 0.5 s and these ten add 1/6 s, giving about 0.667. A
        // restart on any call would leave the time near 0.
        for (int i = 0; i < 10; i++) { player.CrossFade("Kick", 0.2f); host.Step(); }
        Assert.InRange(player.ClipTime("Kick"), 0.65f, 0.7f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Default_clip_plays_when_switched_on_only_if_asked(bool automatically, bool plays)
    {
        using var host = Scene(out var player, setup: a =>
        {
            a.PlayAutomatically = automatically;
            // Scale X is 2 at both keys, so one step tells a playing clip (2) from an untouched
            // object (1).
            a.DefaultClip = new AnimationClip("Idle", 2f, WrapMode.Loop).Curve("", AnimatedProperty.ScaleX, new(0, 2), new(2, 2));
        });
        host.Step();
        Assert.Equal(plays, player.IsPlaying("Idle"));
        Assert.Equal(plays ? 2f : 1f, player.Object.Placement.LocalScale.X);
    }

    [Fact]
    public void Time_scale_zero_holds_the_clip_where_it_is()
    {
        using var host = Scene(out var player);
        player.Play("Up");
        host.Step(16);
        float y = player.Object.Placement.LocalPosition.Y;
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(y, player.Object.Placement.LocalPosition.Y);
        Assert.True(player.IsPlaying());
    }

    /// <summary>
    /// An unknown name does not throw: starting it returns false, its length reads as 0, and the
    /// log names the clip.
    /// </summary>
    [Fact]
    public void Unknown_clip_is_refused_with_a_log_line()
    {
        using var host = Scene(out var player);
        Assert.False(player.Play("Nope"));
        Assert.False(player.CrossFade("Nope", 0.3f));
        Assert.Equal(0f, player.ClipLength("Nope"));
        Assert.Contains(host.Log.RecentTexts(), l => l.Contains("no clip named 'Nope'"));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 3f)]
    [InlineData(2.5f, 1f)]
    [InlineData(9f, 1f)]
    public void Curve_joins_keys_by_straight_lines_and_holds_the_ends(float time, float expected)
    {
        // The keys are given out of order on purpose: the expected values hold only if they are
        // used by time, as 0, 1, 1.5, 2. Before the first key the curve gives 0, after the last it
        // gives 1.
        var curve = new AnimationCurve(new(2, 1), new(0, 0), new(1, 0), new(1.5f, 3));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }
}
