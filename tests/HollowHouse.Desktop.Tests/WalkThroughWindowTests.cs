using HollowHouse.Game.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>The walk-through of the house in the real window: the mouse as the finger on the look area.</summary>
[Collection("Window")]
public sealed class WalkThroughWindowTests
{
    [WindowFact("xdotool")]
    public void Dragging_the_mouse_in_the_look_area_turns_the_camera()
    {
        using var session = new WindowSession();
        // Window pixels, top origin: x 900 → 1100 stays in the right half (the stick's region is the left half)
        // and inside the look area (x 20–90 % of the width).
        var drag = new System.Text.StringBuilder();
        drag.AppendLine("xdotool mousemove --window $WID 900 360; sleep 0.3");
        // Long pauses around the press and the release: on a busy machine a frame can take more than 0.15 s, and a
        // move that arrives in the press's own frame (or the release's) is no drag the game could have seen.
        drag.AppendLine("xdotool mousedown 1; sleep 0.6");
        for (int x = 920; x <= 1100; x += 20) drag.AppendLine($"xdotool mousemove --window $WID {x} 360; sleep 0.05");
        drag.AppendLine("sleep 0.6; xdotool mouseup 1; sleep 0.3");
        Display.Require("xdotool");
        int code = session.Run($"--release {GameScenes.WalkThroughRelease} --trace-input '{session.TracePath}' --frames 3000", drag.ToString());
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        var frames = session.TraceLines().Select(TraceLine.Parse).Where(f => f.Camera != null).ToList();
        Assert.True(frames.Count > 10, "The trace has no camera:\n" + session.Output);
        var began = frames.FindIndex(f => f.Touches.Any(t => t.Phase == "Began"));
        Assert.True(began > 0, "The game saw no press:\n" + session.Output);
        float before = frames[began].Camera!.Value.X;
        float after = frames[^1].Camera!.Value.X;
        // 200 pixels to the right at the look's 0.2 degrees a pixel.
        float sensitivity = new HollowHouse.Kit.FirstPersonLook().sensitivity;
        Assert.Equal(0f, before, 1f);
        Assert.InRange(after - before, 200f * sensitivity - 4f, 200f * sensitivity + 4f);
        Assert.InRange(frames[^1].Camera!.Value.Y, -2f, 2f); // a level drag does not pitch
    }
}
