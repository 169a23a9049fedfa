/*
 * Checks how a launch ends when it cannot go on, and that a good one takes the short way. Without
 * a display or without OpenGL 3.3 the game must exit with 1 and a readable error; where the X
 * server offers 3.3, no window check may be logged. The option tests start no process: they call
 * HostOptions.Parse, which gives either the options or null with a reason.
 */
using System.Diagnostics;

namespace HollowHouse.Desktop.Tests;

[Collection("Window")]
public sealed class StartupTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_stops()
    {
        using var session = new WindowSession();
        // The session only lends its data folder. The game is started directly, so that the
        // display variables can be taken out of its environment.
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(session.DataDir);
        start.Environment.Remove("DISPLAY");
        // Removed too, or a Wayland desktop could still offer the game a display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Read to the end before the wait, so the child cannot block on a full pipe.
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(1, p.ExitCode);
        // Compares all the lines, so anything more on the error output fails.
        Assert.Equal(["error: Hollow House cannot open its window: there is no display (DISPLAY is not set)."],
            err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [WindowFact]
    public void Without_OpenGL_3_3_the_game_says_so_instead_of_crashing()
    {
        using var session = new WindowSession();
        // Mesa can be told to offer no more than OpenGL 2.1.
        int code = session.Run("--frames 5", environment: "MESA_GL_VERSION_OVERRIDE=2.1");
        // A crash would end with another code, so 1 already tells a refusal from a segmentation
        // fault.
        Assert.True(code == 1, $"The game ended with {code}:\n{session.Output}");
        Assert.Contains("error: Hollow House cannot open its window: it needs OpenGL 3.3", session.Output);
        Assert.DoesNotContain("Segmentation", session.Output);
        // The X server said no, so the slower child process had the last word.
        Assert.Contains("Window check: the X server offered no OpenGL 3.3 core context", session.Output);
    }

    [WindowFact]
    public void Where_the_X_server_offers_OpenGL_3_3_no_child_process_is_needed()
    {
        using var session = new WindowSession();
        int code = session.Run("--frames 1");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        // The absence of this prefix is the sign that the X server's answer was enough.
        Assert.DoesNotContain("Window check:", session.Output);
    }

    /// <summary>
    /// Several values lie just outside their range, such as 9 and 1001 for 10 to 1000. NaN has its
    /// own row because each comparison with it is false, so a test for "below 0.25 or above 1"
    /// would let it through. A missing number is reported as ''.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a positive whole number, not '0'.")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not '-3'.")]
    [InlineData("--frames", "--frames needs a positive whole number, not ''.")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '1280'.")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '100x100'.")]
    [InlineData("--screenshot", "--screenshot needs a value.")]
    [InlineData("--fly", "Unknown option '--fly'.")]
    [InlineData("--shadows medium", "--shadows needs off, low or high, not 'medium'.")]
    [InlineData("--render-scale 0.1", "--render-scale needs a number from 0.25 to 1, not '0.1'.")]
    [InlineData("--render-scale 2", "--render-scale needs a number from 0.25 to 1, not '2'.")]
    [InlineData("--render-scale NaN", "--render-scale needs a number from 0.25 to 1, not 'NaN'.")]
    [InlineData("--target-fps 9", "--target-fps needs a whole number of frames a second from 10 to 1000, not '9'.")]
    [InlineData("--target-fps 59.9", "--target-fps needs a whole number of frames a second from 10 to 1000, not '59.9'.")]
    [InlineData("--target-fps 1001", "--target-fps needs a whole number of frames a second from 10 to 1000, not '1001'.")]
    public void Bad_options_are_refused_with_a_reason(string line, string reason)
    {
        // Split at the spaces as a shell would do, so "--frames" alone becomes one argument with
        // no value after it.
        Assert.Null(HostOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Good_options_are_all_read()
    {
        var o = HostOptions.Parse(["--frames", "120", "--size", "960x540", "--offline", "--release", "b", "--data-dir", "/tmp/x", "--screenshot", "s.png", "--fullscreen", "--shadows", "low", "--render-scale", "0.5", "--target-fps", "30"], out var error);
        Assert.Null(error);
        // Compared as a whole, so a value that lands in the wrong property fails too.
        Assert.Equal(new HostOptions { Frames = 120, Width = 960, Height = 540, Offline = true, Release = "b", DataDir = "/tmp/x", ScreenshotPath = "s.png", Fullscreen = true, Shadows = Rendering.ShadowQuality.Low, RenderScale = 0.5f, TargetFps = 30 }, o);
    }
}
