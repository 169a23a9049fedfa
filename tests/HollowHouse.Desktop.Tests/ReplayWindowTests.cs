/*
 * Plays a short game in the real window, has the report key write a report folder, and then
 * replays that report twice: with --verify in a child process without a display, and in a second
 * window session. The damage tests build a small valid recording in memory, spoil it in one named
 * way and check the one error line and the exit code. RunGame starts the executable for the
 * command-line checks, while WindowSession runs the two games that draw. The temporary folder
 * holds the spoiled report and the child's data home, and is deleted after each test case.
 */
using System.Diagnostics;
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Options;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>A problem report from the real window, with real keys and the mouse, played back by --replay --verify.</summary>
[Collection("Window")]
public sealed class ReplayWindowTests : IDisposable
{
    /// <summary>
    /// The click places are worked out for this size and Small records it as the start screen. The
    /// frames in Small repeat the same 1280 by 720 as plain numbers, so change them together.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// xunit makes a new instance for each test case, so every damage starts with an empty folder.
    /// The "no such report" case depends on that: nothing named "report" may be left from another
    /// case.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hollow-house-replay-").FullName;

    /// <summary>
    /// Recursive, because the folder can hold a report folder or what the child wrote under xdg.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The key stays down for the given seconds, and the pause after its release keeps it apart
    /// from the next input. The invariant culture writes 1.2 with a point whatever the machine's
    /// locale.
    /// </summary>
    private static string Hold(string key, double seconds) =>
        $"xdotool keydown {key}; sleep {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}; xdotool keyup {key}; sleep 0.2";

    /// <summary>The game's own executable on a command line, with no display: what a developer runs on a report.</summary>
    private (int Code, string Out, string Err) RunGame(params string[] args)
    {
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        foreach (var a in args) start.ArgumentList.Add(a);
        // Without either variable the child has no display to find, so a replay that tried to open
        // a window would fail here.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Points the child's data home into the test's folder, away from the data of whoever runs
        // the tests.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        using var p = Process.Start(start)!;
        // Both pipes are read while the child runs. Reading one to its end first could leave the
        // child blocked on the other once that is full, and neither side would go on.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game hung on: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    [WindowFact("xdotool")]
    public void A_short_game_with_keys_and_mouse_then_the_report_key_writes_a_report_that_replays_with_verify()
    {
        using var session = new WindowSession();
        // Both are closed before the session starts, since the game opens the same data folder and
        // has to find these values on disk.
        using (var log = new GameLog())
        using (var stored = StoredPreferences.Open(session.DataDir, log))
        {
            stored.SetInt("consetGDPR", 1);
            stored.SetString("Next", "true");
        }
        // The player moved the report to F9: the report keeps the bindings, and the replay reads them again.
        var rebound = new InputBindings().Button(ProblemReport.ReportBinding, InputSource.Key(InputKey.F9));
        // Writes the binding in the form the game itself reads. All[0] has to be the report's
        // binding; the look for key:F9 in the recording below would fail otherwise.
        File.WriteAllText(Path.Combine(session.DataDir, BindingsFile.FileName), InputBindings.LineOf(rebound.All[0]) + "\n");
        // The drag goes from 900 to 1020 in two steps with pauses, so that the moves can reach the
        // game in different frames. F8 is pressed before F9: with the report moved to F9 just one
        // folder may come out, and a report written by F8 as well would fail the Single below.
        int code = session.Run("--offline --frames 100000", $"""
            {MenuPlaces.Click(MenuPlaces.Of(Screen)[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(GameplayPlaces.Start())}
            sleep 0.5
            {Hold("w", 1.2)}
            {Hold("d", 0.4)}
            xdotool mousemove --window $WID 900 360; xdotool mousedown 1; sleep 0.05
            xdotool mousemove --window $WID 960 360; sleep 0.05; xdotool mousemove --window $WID 1020 360; sleep 0.05; xdotool mouseup 1; sleep 0.2
            {Hold("w", 0.8)}
            {Hold("F8", 0.08)}
            {Hold("F9", 0.08)}
            sleep 0.8
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var reports = Directory.GetDirectories(Path.Combine(session.DataDir, "reports"));
        var report = Assert.Single(reports);
        foreach (var file in new[] { "report.txt", PlayRecording.FileName, ProblemReport.ScreenshotName, "prefs.json", "settings.json" })
            Assert.True(File.Exists(Path.Combine(report, file)), $"{file} is missing from {report}:\n{session.Output}");
        // A lower bound and no exact size, as the length of a compressed picture changes with what
        // is drawn.
        Assert.True(new FileInfo(Path.Combine(report, ProblemReport.ScreenshotName)).Length > 1000, "the screenshot is empty");
        // The report is the player's alone, the screenshot too (raylib writes it as the umask says).
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(report))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // The folder also needs the execute bit, without which its owner could not open the
            // files in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(report));
        }
        string text = File.ReadAllText(Path.Combine(report, "report.txt"));
        Assert.Contains("Version: ", text);
        Assert.Contains("Level: 1", text);
        Assert.Contains("Problem report written to", File.ReadAllText(session.LogPath));

        // FromBytes answers null for bytes it refuses and puts the reason in problem, which
        // becomes the failure message.
        var rec = PlayRecording.FromBytes(File.ReadAllBytes(Path.Combine(report, PlayRecording.FileName)), out string problem);
        Assert.True(rec != null, problem);
        Assert.True(rec.Start.FromLaunch);
        // At least one checkpoint must hold a position; without one the replay below could agree
        // with the recording and have compared no position.
        Assert.Contains(rec.Checkpoints, c => c.Positions.Length >= 1);
        // The replay runs on other data folders, which have no bindings file of their own, so the
        // player's F9 has to travel inside the recording.
        Assert.Contains(rec.Start.Files, f => f.Path == BindingsFile.FileName && System.Text.Encoding.UTF8.GetString(f.Bytes).Contains("key:F9"));

        var (exit, stdout, stderr) = RunGame("--replay", report, "--verify");
        Assert.True(exit == 0, $"--verify exited {exit}: {stdout}{stderr}");
        // Anchored at both ends: this one line must be all of the standard output.
        Assert.Matches(@"^The replay met the recording at all \d+ checkpoints over \d+ frames\.\r?\n$", stdout);

        // And played back in the window, on a copy of its stored values: it ends by itself after its last frame.
        using var watch = new WindowSession();
        // No --frames here, so the session ends in time only if the replay stops by itself after
        // its last frame.
        int played = watch.Run($"--replay '{report}'", timeoutSeconds: 90);
        Assert.True(played == 0, $"The replay ended with {played}:\n{watch.Output}");
        Assert.Contains($"The replay has played all {rec.Frames.Count} frames of its recording.", watch.Output);
        Assert.False(Directory.Exists(Path.Combine(watch.DataDir, "reports")), "a replay wrote into the data folder it was given");
    }

    /// <summary>
    /// Each row pairs a damage with a pattern for the error line. The names must be those of the
    /// switch below: a name it does not know writes nothing, and the game would then report a
    /// missing file. "cut short" accepts two messages, because either check may be the one to
    /// notice the cut.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "no such report", "there is no report at" },
        { "an empty folder", "holds no recording.bin" },
        { "an empty file", "not a play recording" },
        { "a picture", "not a play recording" },
        { "a later format", "this build reads format 1" },
        { "cut short", "not a play recording|checksum" },
        { "one byte flipped", "checksum does not match" },
        { "a stored file outside the data folder", "not one under the data folder" },
        { "another game's", "not of Hollow House" },
        { "a scene the game has not", "which this release has not" },
        { "damaged stored values", "stored values are damaged" },
    };

    /// <summary>
    /// Builds a valid recording of 40 frames at 1/60 s, about two thirds of a second. The change
    /// comes last, so it can replace anything set before it.
    /// </summary>
    private static PlayRecording Small(Action<PlayRecording>? change = null)
    {
        var rec = new PlayRecording
        {
            Start = new RecordingStart { BuildIndex = 0, SceneName = MainMenuScene.Name, Screen = Screen, Files = [(StoredPreferences.FileName, StoredPreferences.InMemory().SnapshotBytes())] },
            Names = ["Forward"],
        };
        // The "another game's" case overwrites Labels[0], so the product has to stay the first
        // label.
        rec.Labels.Add(("product", "Hollow House"));
        for (int i = 0; i < 40; i++) rec.Frames.Add(new PlayRecording.Frame { Seconds = 1f / 60f, Width = 1280, Height = 720 });
        change?.Invoke(rec);
        return rec;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_report_is_one_line_and_its_own_exit_code(string damage, string said)
    {
        // Most cases make this path a file and one makes it a folder; --replay is given the same
        // path either way.
        string path = Path.Combine(folder, "report");
        var good = Small().ToBytes();
        void Write(byte[] bytes) => File.WriteAllBytes(path, bytes);
        switch (damage)
        {
            case "no such report": break;
            case "an empty folder": Directory.CreateDirectory(path); break;
            case "an empty file": Write([]); break;
            case "a picture": Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]); break;
            // Byte 8 holds the format number. It is changed without a new checksum, so the
            // expected message also shows that the format is looked at before the checksum.
            case "a later format": good[8] = 2; Write(good); break;
            case "cut short": Write(good[..(good.Length / 2)]); break;
            // Flips one bit in the middle and keeps the length, which leaves the checksum to
            // notice it.
            case "one byte flipped": good[good.Length / 2] ^= 0x40; Write(good); break;
            // This case and the three after it change the recording before ToBytes, so the bytes
            // are well formed and the refusal has to come from the check of the content itself.
            case "a stored file outside the data folder": Write(Small(r => r.Start.Files[0] = ("../prefs.json", r.Start.Files[0].Bytes)).ToBytes()); break;
            case "another game's": Write(Small(r => r.Labels[0] = ("product", "Another Game")).ToBytes()); break;
            case "a scene the game has not": Write(Small(r => r.Start = new RecordingStart { BuildIndex = 40, SceneName = "Nowhere", Screen = Screen }).ToBytes()); break;
            case "damaged stored values": Write(Small(r => r.Start.Files[0] = (StoredPreferences.FileName, "{\"version\":1"u8.ToArray())).ToBytes()); break;
        }
        var (code, stdout, stderr) = RunGame("--replay", path, "--verify");
        // 5 stands for a report that cannot be played, apart from the 2 of a bad command line in
        // the test below.
        Assert.Equal(5, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line only, so a stack trace or a second message fails the case.
        Assert.Single(lines);
        Assert.StartsWith("error: --replay: ", lines[0]);
        Assert.Matches(said, lines[0]);
    }

    [Fact]
    public void Verify_alone_is_refused()
    {
        // Refused for the command line alone, with no report involved.
        var (code, _, stderr) = RunGame("--verify");
        Assert.Equal(2, code);
        Assert.Contains("--verify needs --replay REPORT", stderr);
    }
}
