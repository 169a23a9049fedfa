/*
 * Drives the real game window with xdotool scripts, then judges the run from its input trace and
 * from screenshots. FeelWindowTests.Walk runs a script with mouse look switched on and returns the
 * session, whose trace lines are parsed into frames. The tests search those frames in order, later
 * searches starting from a frame found before, so the sequence of events is checked as well as the
 * events themselves.
 */
using HollowHouse.Engine.Storage;

namespace HollowHouse.Desktop.Tests;

/// <summary>The on-screen controls and the PC keys in the real window, with mouse look on as a player has it.</summary>
[Collection("Window")]
public sealed class ControlsWindowTests
{
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots", "controls");

    private static void MouseLook(StoredPreferences s) => s.SetInt("mouseLook", 1);

    [WindowFact]
    public void After_a_key_the_stick_is_not_drawn_a_press_on_it_draws_it_and_moving_the_mouse_hides_it_again()
    {
        Directory.CreateDirectory(ShotFolder);
        // The stick's thumb sits at 15 % of the width and 25 % of the height from the bottom: (192, 540) from the top.
        using var session = FeelWindowTests.Walk("""
            sleep 0.5; tap w; shot "__FOLDER__/hidden.png"
            xdotool mousemove --window $WID 192 540 mousedown 1; sleep 0.7; import -window $WID "__FOLDER__/shown.png"; xdotool mouseup 1; sleep 0.3
            for i in $(seq 1 6); do xdotool mousemove_relative -- 15 0; sleep 0.05; done
            shot "__FOLDER__/mouse.png"
            """, settings: MouseLook);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        string Trace() => string.Join("\n", session.TraceLines().Where((_, i) => i % 5 == 0));

        int key = frames.FindIndex(f => f.Pressed.Contains("Forward"));
        Assert.True(key >= 0, "W never reached the game:\n" + session.Output);
        Assert.Equal(("hidden", "captured"), (frames[key].Controls, frames[key].Pointer));
        int touched = frames.FindIndex(key, f => f.Touches.Any(t => t.Phase == "Began"));
        Assert.True(touched > key, "The press on the stick was no touch:\n" + Trace());
        // The press was made at y = 540 from the top, but touches count y from the bottom, so in a
        // window 720 pixels high it is expected at 180, within 10 pixels either way.
        var at = frames[touched].Touches[0].Position;
        Assert.InRange(at.X, 182f, 202f);
        Assert.InRange(at.Y, 170f, 190f);
        Assert.Equal(("drawn", "free"), (frames[touched].Controls, frames[touched].Pointer));
        // The button is released before the mouse moves, so the frame sought has no touch left as
        // well as hidden controls.
        int moved = frames.FindIndex(touched, f => f.Touches.Count == 0 && f.Controls == "hidden");
        Assert.True(moved > touched, "Moving the mouse did not hide the controls:\n" + Trace());
        Assert.Equal("captured", frames[^1].Pointer);

        var hidden = new FeelWindowTests.Frame(Path.Combine(session.Folder, "hidden.png"));
        var shown = new FeelWindowTests.Frame(Path.Combine(session.Folder, "shown.png"));
        var mouse = new FeelWindowTests.Frame(Path.Combine(session.Folder, "mouse.png"));
        // The thumb's square, and the ring of the pad around it.
        float h = hidden.Mean(162, 510, 60, 60), s = shown.Mean(162, 510, 60, 60), m = mouse.Mean(162, 510, 60, 60);
        // Copied before the brightness checks, so the pictures are there to look at when one of
        // those fails.
        foreach (var name in new[] { "hidden.png", "shown.png", "mouse.png" })
            File.Copy(Path.Combine(session.Folder, name), Path.Combine(ShotFolder, name), overwrite: true);
        Assert.True(h < 50f && m < 50f, $"The stick's place is not dark with the controls hidden: after the key {h:0.0}, after the mouse {m:0.0}");
        // The stick is judged by its gain over the hidden picture of the same square, so the
        // brightness of the room behind it is not mistaken for the stick.
        Assert.True(s - h >= 40f, $"The stick is not drawn after the press on it: {s:0.0} against {h:0.0} hidden");
    }

    [WindowFact]
    public void E_and_a_click_use_the_medicine_box_under_the_aiming_mark_and_a_click_on_nothing_uses_nothing()
    {
        // 62° down to the box on the table (1550 pixels at 0.04° a pixel), and back up to the far wall.
        using var session = FeelWindowTests.Walk("""
            to_table
            for i in $(seq 1 10); do xdotool mousemove_relative -- 0 155; sleep 0.05; done
            sleep 0.5; tap e; sleep 0.4
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
            for i in $(seq 1 10); do xdotool mousemove_relative -- 0 -155; sleep 0.05; done
            sleep 0.5; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
            """, settings: MouseLook);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        string Trace() => string.Join("\n", session.TraceLines().Where(l => !l.Contains("| pressed |") || l.Contains("texts")));

        int e = frames.FindIndex(f => f.Pressed.Contains("Use"));
        Assert.True(e >= 0, "E never pressed Use:\n" + session.Output);
        // Texts can be null on a frame, so the latest frame up to the press that has a value tells
        // what was on the screen then.
        var markShown = frames.Take(e + 1).LastOrDefault(f => f.Texts != null)?.Texts;
        Assert.True(markShown?.Contains("Take") == true, $"The mark was not on the box when E went down (frame {frames[e].Frame}):\n" + Trace());
        // Uses is a running total: 0 just before E, 1 within ten frames of it, then 2 after the
        // first click.
        Assert.Equal(0, frames[e - 1].Uses);
        Assert.Contains(frames.Skip(e).Take(10), f => f.Uses == 1);

        int click = frames.FindIndex(e, f => f.Pressed.Contains("Aim Click"));
        Assert.True(click > e, "The left button never reached the game as a click:\n" + Trace());
        Assert.Contains(frames.Skip(click).Take(10), f => f.Uses == 2);
        // Starts ten frames on, so that the first click is not found again.
        int away = frames.FindIndex(click + 10, f => f.Pressed.Contains("Aim Click"));
        Assert.True(away > click, "The second click never reached the game:\n" + Trace());
        // The last click is made after looking back up at the far wall, so the total must still be
        // 2.
        Assert.Equal(2, frames[^1].Uses);
        // With mouse look on, a click must reach the game as Aim Click and not as a touch as well.
        Assert.All(frames, f => Assert.Empty(f.Touches));
    }
}
