/*
 * Starts the game as a separate process in awkward surroundings and checks its exit code, error
 * lines and the files it leaves. `RunWithoutWindow` does this for the tests of the data folder,
 * the lock and the display, which rely on the start ending at the window at the latest. The URL
 * opener is instead called inside the test process, with a script standing in for the system's
 * opener. The last test checks only the rule by which window tests are skipped.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using HollowHouse.Desktop.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The host started the way an unlucky or hostile user starts it: pipes in the data folder, a second copy on the same
/// folder, a display that is not there. It ends (or opens) cleanly, saying why in one line.
/// </summary>
[Collection("Window")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostHardeningTests
{
    /// <summary>Runs the game with no display (it stops before its window); kills it if it hangs.</summary>
    private static (int Code, string[] Errors) RunWithoutWindow(string dataDir, string? display = null, params string[] args)
    {
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment, so both display variables must be dealt
        // with, or it could open a window on the developer's own desktop.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Reading begins before the wait, so a child that writes a lot cannot block on a full pipe
        // and look hung.
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game hung at start");
        }
        // Blank lines and surrounding spaces are dropped, which lets the tests compare the number
        // and text of the lines exactly.
        return (p.ExitCode, err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private const string NoDisplay = "error: Hollow House cannot open its window: there is no display (DISPLAY is not set).";

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("hollow-house.log")]
    public void A_pipe_in_the_data_folder_does_not_hold_the_start(string name)
    {
        using var session = new WindowSession();
        Directory.CreateDirectory(session.DataDir);
        // Mode 0600, and 0 means the pipe was made. Opening a pipe for reading blocks until
        // someone writes to it, so a host that simply opened this one would hang and run into the
        // helper's timeout.
        Assert.Equal(0, mkfifo(Path.Combine(session.DataDir, name), 0b110_000_000));

        var (code, errors) = RunWithoutWindow(session.DataDir);
        Assert.Equal(1, code);
        // The complaint about the pipe comes first and the missing display second, which shows
        // that the start went on past the pipe.
        Assert.Equal(2, errors.Length);
        Assert.Contains("not a regular file", errors[0]);
        Assert.Equal(NoDisplay, errors[1]);
    }

    [Fact]
    public void A_fresh_data_folder_is_private_its_log_0600_and_the_log_starts_with_what_ran_where()
    {
        using var session = new WindowSession();
        // The test does not create this subfolder, so the mode checked below is the one the host
        // gave it.
        string data = Path.Combine(session.DataDir, "deeper");
        var (code, _) = RunWithoutWindow(data, null, "--release", "walk-through");
        Assert.Equal(1, code);
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(data));
        string log = Path.Combine(data, "hollow-house.log");
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(log));
        string first = File.ReadLines(log).First();
        // Not anchored at the start, so anything may precede the text, but the line has to end
        // with the process number.
        Assert.Matches(@" Hollow House \S+, release 'walk-through', on \S+ \(.+\), process \d+$", first);
        Assert.Contains(Environment.MachineName, first);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_exits()
    {
        using var session = new WindowSession();
        // Closed again before the bytes are read and the lock is taken, leaving a settled file to
        // compare with at the end.
        using (var prefs = StoredPreferences.Open(session.DataDir, new())) prefs.SetInt("Level", 4);
        byte[] before = File.ReadAllBytes(Path.Combine(session.DataDir, "prefs.json"));
        // This test process plays the first copy, so its own process number is the one expected in
        // the message. The lock has to be held until the second copy has exited.
        using var first = DataFolderLock.TryTake(session.DataDir, out _);
        Assert.NotNull(first);

        var (code, errors) = RunWithoutWindow(session.DataDir);
        Assert.Equal(DesktopHost.AlreadyRunning, code);
        // Exactly one line: no word of the missing display, so the lock is checked before the
        // window is tried.
        Assert.Equal([$"error: Hollow House is already running with the data folder '{Path.GetFullPath(session.DataDir)}' (process {Environment.ProcessId})."], errors);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(session.DataDir, "prefs.json")));
    }

    [Fact]
    public void A_display_that_does_not_exist_is_reported_as_missing_not_as_old_OpenGL()
    {
        using var session = new WindowSession();
        var (code, errors) = RunWithoutWindow(session.DataDir, ":4711");
        Assert.Equal(1, code);
        Assert.Equal(["error: Hollow House cannot open its window: there is no display at DISPLAY=:4711 (no X server answers there)."], errors);
    }

    [Fact]
    public void The_url_opener_writes_to_nothing_gets_the_url_as_one_argument_and_every_signal_at_its_default()
    {
        using var session = new WindowSession();
        string bin = Path.Combine(session.Folder, "bin"), seen = Path.Combine(session.Folder, "seen.txt");
        Directory.CreateDirectory(bin);
        // A stand-in opener: where its output goes, whether its writes work, and the arguments it got.
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"""
            #!/bin/sh
            out=$(readlink /proc/$$/fd/1); err=$(readlink /proc/$$/fd/2)
            sleep 0.3
            echo written || out="$out (write failed)"
            echo written >&2 || err="$err (write failed)"
            # The signals it started with: none ignored (SIGPIPE above all), none blocked.
            ign=$(sed -n 's/^SigIgn:\t//p' /proc/$$/status); blk=$(sed -n 's/^SigBlk:\t//p' /proc/$$/status)
            printf '%s\n%s\n%s\n%s\n%s\n%s\n' "$out" "$err" "$#" "$1" "ignored $ign" "blocked $blk" > '{seen}.part' && mv '{seen}.part' '{seen}'
            """);
        // Mode 0755: without the execute bits the script could not be started.
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), (UnixFileMode)0b111_101_101);
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Put in front, so the script is found before any installed `xdg-open`. The variable
        // belongs to the whole process, hence the `finally` that restores it.
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        try
        {
            // The space, `$(true)`, `&` and quotes would be split or expanded if a shell ever saw
            // this URL; it must arrive unchanged as a single argument.
            new DesktopUrlOpener().Open("https://example.org/a b?x=$(true)&y='1'");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        // The script runs on its own and sleeps first, so its result is polled for. It is written
        // under another name and then renamed, so once `seen` exists it is complete.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(seen) && DateTime.UtcNow < until) Thread.Sleep(50);
        var lines = File.ReadAllLines(seen);
        // Output, error output, argument count and first argument. A failed write would have added
        // "(write failed)" to one of the first two.
        Assert.Equal(["/dev/null", "/dev/null", "1", "https://example.org/a b?x=$(true)&y='1'"], lines[..4]);
        // Signals 1–31 (SIGPIPE is 13); above them are the C library's own, which it keeps to itself.
        foreach (var (line, what) in new[] { (lines[4], "ignored "), (lines[5], "blocked ") })
        {
            Assert.StartsWith(what, line);
            // A hexadecimal mask in which bit n-1 stands for signal n: an ignored SIGPIPE (13)
            // would show as 1000, which the mask for signals 1 to 31 below catches.
            ulong bits = Convert.ToUInt64(line[what.Length..], 16);
            Assert.True((bits & 0x7FFF_FFFFUL) == 0, $"the opener started with signals {what.Trim()}: {line}");
        }

        // No opener installed: one error line, not a silent failure.
        var log = new HollowHouse.Engine.Platform.GameLog();
        var platform = new HollowHouse.Engine.Platform.PlatformServices(log) { UrlOpener = new DesktopUrlOpener("no-such-opener-here") };
        platform.OpenUrl("https://example.org/");
        // `Single` also fails on a second error line, so the missing opener must be reported
        // exactly once.
        Assert.Contains("no-such-opener-here is not installed", Assert.Single(log.Recent, l => l.IsError).Text);
    }

    [Theory]
    [InlineData(true, true, false, null)]
    [InlineData(false, true, false, null)]
    [InlineData(true, false, false, "xdotool is not installed")]
    [InlineData(false, false, false, "xvfb-run (no DISPLAY is set) and xdotool are not installed")]
    [InlineData(false, false, true, null)]
    [InlineData(true, false, true, null)]
    public void A_window_test_without_its_tools_says_which_are_missing_and_runs_to_fail_when_required(
        bool hasDisplay, bool toolsInstalled, bool required, string? reason)
    {
        // The lookup is replaced by a fixed answer for every tool, so the result does not depend
        // on what this machine has installed. A null reason means that the test runs, which
        // `required` forces even when tools are missing.
        string? skip = Display.SkipReasonFor(hasDisplay, _ => toolsInstalled, required, ["xdotool"]);
        if (reason == null) Assert.Null(skip);
        else Assert.StartsWith("Window test skipped: " + reason, skip);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure; the process's umask can take bits away from `mode`.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
