/*
 * Drives a TouchScreenVal with simulated touches in a headless host and checks its drag, direction
 * and press answers. A Probe component owns the instance, asks it one query per frame and stores
 * the answer, which the tests read after stepping the host. Touches are given with y counted from
 * the bottom, while the area and the drag answers count y from the top, so expected y values of
 * drags have the opposite sign to the finger's movement.
 */
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Controls.Support;
using static HollowHouse.Game.Tests.Controls.ControlsScene;

namespace HollowHouse.Game.Tests.Controls;

public class TouchScreenValTests
{
    /// <summary>Asks its look area one query per frame, as the mapping does.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Reaches from 0.2 to 0.9 of the width and covers the top 0.9 of the height. With W at
        /// 1280 the right edge lies at 1152, so the tests use x 1200 and 1250 as points outside.
        /// </summary>
        public AreaRect Area = new(0.2f * W, 0f, 0.7f * W, 0.9f * H);
        public bool Fix = true;
        public string Query = "drag";
        public TouchScreenVal Val = null!;
        public Vector2 Last;
        public bool Pressed;

        protected override void OnFirstEnable() => Val = new TouchScreenVal(World, Area);

        /// <summary>
        /// Only the field of the chosen query is written; the other keeps its initial value.
        /// </summary>
        protected override void Step()
        {
            if (Query == "drag") Last = Val.OnDragDirection(Fix);
            else if (Query == "direction") Last = Val.OnTouchDirection(Fix);
            else Pressed = Val.OnTouchPress();
        }
    }

    private static (HollowHouse.Engine.Testing.HeadlessHost, Probe) Make(Action<Probe>? setup = null)
    {
        // The press test replaces Area through setup, so setup has to run before OnFirstEnable
        // builds Val from it. The step below lets the probe start before a test sends its first
        // touch. The caller disposes the host.
        Probe p = null!;
        var host = Host(w => p = w.CreateObject("Probe").AddComponent(setup));
        host.Step();
        return (host, p);
    }

    [Fact]
    public void With_the_fix_flag_each_frame_gives_the_movement_since_the_last_in_top_origin_pixels()
    {
        var (host, p) = Make();
        using var _ = host;
        host.Touch(0, 600, 300).Step();
        Assert.Equal(Vector2.Zero, p.Last);
        Assert.Equal(0, p.Val.TrackedFinger);
        host.Touch(0, 612, 305).Step();
        // The finger moved 12 right and 5 up; up is negative when y counts from the top.
        Assert.Equal(new Vector2(12, -5), p.Last);
        host.Step();
        Assert.Equal(Vector2.Zero, p.Last);
    }

    [Fact]
    public void Without_the_fix_flag_it_keeps_giving_the_offset_from_the_landing_point()
    {
        var (host, p) = Make(x => x.Fix = false);
        using var _ = host;
        host.Touch(0, 600, 300).Step();
        host.Touch(0, 630, 280).Step();
        // Measured from the landing point: 630 - 600 = 30, and 20 down is positive. Further steps
        // without movement keep this value, where the fix flag would give zero.
        Assert.Equal(new Vector2(30, 20), p.Last);
        host.Step(3);
        Assert.Equal(new Vector2(30, 20), p.Last);
    }

    [Fact]
    public void A_finger_that_leaves_gives_nothing_outside_stays_tracked_and_gives_the_whole_jump_on_return()
    {
        var (host, p) = Make();
        using var _ = host;
        host.Touch(0, 600, 300).Step();
        host.Touch(0, 610, 300).Step();
        host.Touch(0, 1200, 300).Step(); // x beyond 1152: outside
        Assert.Equal(Vector2.Zero, p.Last);
        Assert.Equal(0, p.Val.TrackedFinger);
        host.Touch(0, 1250, 700).Step();
        Assert.Equal(Vector2.Zero, p.Last);
        host.Touch(0, 700, 200).Step();
        // Points outside do not move the reference, which is still the last point inside, (610,
        // 300). The return to (700, 200) therefore gives 700 - 610 = 90 across and 300 - 200 = 100
        // down.
        Assert.Equal(new Vector2(90, 100), p.Last);
    }

    [Fact]
    public void A_lift_inside_gives_the_last_movement_and_drops_the_finger_in_the_same_query()
    {
        var (host, p) = Make();
        using var _ = host;
        RawFrame(host, T(4, TouchPhase.Began, 600, 300));
        // The lift carries a new position in its own frame, so this one query has to return the
        // movement and also release the finger.
        RawFrame(host, T(4, TouchPhase.Ended, 605, 290));
        Assert.Equal(new Vector2(5, 10), p.Last);
        Assert.Equal(-1, p.Val.TrackedFinger);
    }

    [Fact]
    public void A_lift_anywhere_drops_the_finger()
    {
        var (host, p) = Make();
        using var _ = host;
        RawFrame(host, T(4, TouchPhase.Began, 600, 300));
        // The cancelled touch lies outside the area, so the release must not depend on where the
        // finger is.
        RawFrame(host, T(4, TouchPhase.Cancelled, 1250, 700));
        Assert.Equal(-1, p.Val.TrackedFinger);
    }

    [Fact]
    public void A_second_finger_adds_nothing_and_a_touch_sliding_in_is_never_tracked()
    {
        var (host, p) = Make();
        using var _ = host;
        // Lands outside and then slides in, which must not start tracking. The lift afterwards
        // makes the next touch of finger 0 a new landing.
        host.Touch(0, 1250, 300).Step();
        host.Touch(0, 600, 300).Step(2);
        Assert.Equal(-1, p.Val.TrackedFinger);
        host.Lift(0).Step(2);

        host.Touch(0, 600, 300).Step();
        host.Touch(1, 700, 300).Step();
        host.Touch(1, 760, 340).Step();
        Assert.Equal(Vector2.Zero, p.Last);
        Assert.Equal(0, p.Val.TrackedFinger);
    }

    /// <summary>
    /// Here up is positive, unlike the drag query: 15 up gives (0, 1). The length is dropped, so 20
    /// right gives (1, 0), and no movement gives zero instead of a division by zero length.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 1f, 0f)]
    [InlineData(0f, 15f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_direction_query_gives_a_unit_direction_with_y_up_from_the_second_frame(float dx, float dy, float ex, float ey)
    {
        var (host, p) = Make(x => x.Query = "direction");
        using var _ = host;
        host.Touch(0, 600, 300).Step();
        Assert.Equal(Vector2.Zero, p.Last);
        host.Touch(0, 600 + dx, 300 + dy).Step();
        Assert.Equal(new Vector2(ex, ey), p.Last);
    }

    [Theory]
    [InlineData(500f, 100f, false)] // bottom-origin y 100 is top-origin 620: outside a top band
    [InlineData(500f, 650f, true)]  // top-origin 70: inside
    public void The_press_query_tests_the_top_origin_point(float x, float y, bool pressed)
    {
        var (host, p) = Make(x => { x.Query = "press"; x.Area = new AreaRect(0, 0, W, 200); });
        using var _ = host;
        host.Touch(0, x, y).Step();
        Assert.Equal(pressed, p.Pressed);
        host.Step(); // stationary still counts
        Assert.Equal(pressed, p.Pressed);
        host.Lift(0).Step();
        Assert.False(p.Pressed);
    }
}
