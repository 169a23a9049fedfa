/*
 * Plays scripted mouse and keyboard events into a running game window, then checks the trace the
 * game wrote of its frames. Each test opens its own WindowSession, sends its steps through
 * RunOrSkip and only afterwards parses the trace, because TraceLines is empty until a run has
 * written the file. The pauses in the scripts are part of the tests: they give the game time to
 * see each event in a frame of its own.
 */
using System.Numerics;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>Real mouse and keyboard events, sent with xdotool, as the game sees them frame by frame.</summary>
[Collection("Window")]
public sealed class WindowInputTests
{
    [WindowFact("xdotool")]
    public void Mouse_is_finger_zero_counted_from_the_bottom_left()
    {
        using var session = new WindowSession();
        // The 0.25 s between press and move leaves frames in which the finger is down but still,
        // which the Stationary check at the end needs.
        RunOrSkip(session, """
            xdotool mousemove --window $WID 100 200; sleep 0.2
            xdotool mousedown 1; sleep 0.25
            xdotool mousemove --window $WID 300 300; sleep 0.25
            xdotool mouseup 1; sleep 0.2
            """);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        var touches = frames.SelectMany(f => f.Touches.Select(t => (f.Frame, t.Id, t.Phase, t.Position))).ToList();
        Assert.True(touches.Count > 0, "The game saw no touch at all:\n" + session.Output);
        Assert.All(touches, t => Assert.Equal(0, t.Id));

        var began = Assert.Single(touches, t => t.Phase == "Began");
        // xdotool counts y down from the top of the 720 high window and the game counts it up from
        // the bottom, so 200 becomes 520.
        Assert.Equal(new Vector2(100, 720 - 200), began.Position);
        var moved = touches.Where(t => t.Phase == "Moved").ToList();
        Assert.NotEmpty(moved);
        Assert.Equal(new Vector2(300, 720 - 300), moved[^1].Position);
        var ended = Assert.Single(touches, t => t.Phase == "Ended");
        Assert.Equal(new Vector2(300, 720 - 300), ended.Position);
        Assert.True(began.Frame < moved[0].Frame && moved[^1].Frame < ended.Frame, "Phases came out of order.");
        Assert.Contains(touches, t => t.Phase == "Stationary" && t.Frame > began.Frame && t.Frame < moved[0].Frame);
    }

    [WindowFact("xdotool")]
    public void Key_held_over_frames_is_held_in_each_and_pressed_in_the_first()
    {
        using var session = new WindowSession();
        RunOrSkip(session, "xdotool keydown space; sleep 0.5; xdotool keyup space; sleep 0.2");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        var held = frames.Where(f => f.Held.Contains("Jump")).ToList();
        // Half a second of holding need only give ten frames, so a machine drawing 20 a second
        // still passes.
        Assert.True(held.Count >= 10, $"Jump was held in {held.Count} frames only:\n{session.Output}");
        // One unbroken run of frames.
        Assert.Equal(held.Count, held[^1].Frame - held[0].Frame + 1);
        var pressed = frames.Where(f => f.Pressed.Contains("Jump")).ToList();
        Assert.Equal(held[0].Frame, Assert.Single(pressed).Frame);
    }

    [WindowFact("xdotool")]
    public void Button_is_hit_where_it_is_drawn_also_after_a_resize()
    {
        using var session = new WindowSession();
        var b = DemoScene.ButtonRect;
        // The centre of the button, rounded down to whole pixels as xdotool takes them.
        int cx = (int)(b.X + b.Width / 2), cy = (int)(b.Y + b.Height / 2);
        // At 960 × 540 the canvas is drawn at three quarters.
        int sx = cx * 3 / 4, sy = cy * 3 / 4;
        RunOrSkip(session, $"""
            xdotool mousemove --window $WID {cx} {cy}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
            xdotool windowsize $WID 960 540; sleep 0.5
            xdotool mousemove --window $WID {cx} {cy}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
            xdotool mousemove --window $WID {sx} {sy}; sleep 0.15
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.2
            """);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        // Frames without texts are dropped here, so a null Texts in the result of FirstOrDefault
        // below can only mean that no frame matched.
        var texts = frames.Where(f => f.Texts != null).Select(f => (f.Frame, f.Size, Texts: f.Texts!)).ToList();
        var first = texts.FirstOrDefault(t => t.Texts.Contains(DemoScene.MessageAfter(1)));
        Assert.True(first.Texts != null, "The first click did not reach the button:\n" + string.Join("\n", texts));
        Assert.Equal("1280x720", first.Size);
        Assert.Contains(frames, f => f.Size == "960x540");
        // After the resize the old place is off the button (it shrank towards the corner) and the new place is on it.
        var second = texts.Single(t => t.Texts.Contains(DemoScene.MessageAfter(2)));
        Assert.Equal("960x540", second.Size);
        // Three clicks were sent and the middle one must miss, so the count stops at two.
        Assert.DoesNotContain(texts, t => t.Texts.Contains(DemoScene.MessageAfter(3)));
    }

    private static void RunOrSkip(WindowSession session, string steps)
    {
        // Nothing is skipped here: WindowFact has decided that beforehand, and a missing tool now
        // throws.
        Display.Require("xdotool");
        // Run returns the game's own exit code, or 90 when no window appeared. The game is
        // normally stopped by TERM after the steps, so it has to answer that with a clean 0.
        int code = session.Run($"--release {TestReleases.Demo} --trace-input '{session.TracePath}' --frames 3000", steps);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
    }
}
