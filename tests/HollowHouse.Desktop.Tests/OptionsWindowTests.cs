/*
 * Runs the game in a real window and checks that the player's options take effect and are kept. A
 * test writes stored settings into a WindowSession's folder, launches the game, in most cases with
 * a shell script of xdotool presses and clicks, and then reads what the run left behind: the input
 * trace, the log, the stored settings or a screenshot. Settings have to be written before Run, and
 * a trace or log must be deleted between two launches of one session so that the later checks see
 * the later launch alone. Click positions come from MenuPlaces, OptionsPlaces and GameplayPlaces,
 * and they hold for a 1280 × 720 window only.
 */
using System.Globalization;
using System.Text;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Scenes;
using Raylib_cs;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>The player's options in the real window: mouse look, the options screen, rebinding, brightness, the pause.</summary>
[Collection("Window")]
public sealed class OptionsWindowTests
{
    /// <summary>
    /// Throws on the first tool that is not on the path, so a missing program fails the test by
    /// name at once instead of showing up later as input that had no effect.
    /// </summary>
    private static void NeedTools(params string[] tools)
    {
        foreach (var t in tools)
            if (Display.OnPath(t) == null) throw new InvalidOperationException($"{t} is needed (.ci/run installs it).");
    }

    /// <summary>
    /// Shell text for one key press: down, held for the given seconds, up, then a short wait before
    /// the next command. The invariant culture matters, since a culture with a decimal comma would
    /// write "sleep 0,08", which the shell command does not read as 0.08.
    /// </summary>
    private static string Key(string key, double hold = 0.08) => $"xdotool keydown {key}; sleep {hold.ToString(CultureInfo.InvariantCulture)}; xdotool keyup {key}; sleep 0.12";

    /// <summary>As an earlier launch left them: consent given, back from a level, so the menu opens on its level screen.</summary>
    private static void PlayedBefore(WindowSession session)
    {
        // Both are disposed on return, the preferences before the log they were opened with, so
        // the store is closed again before the caller launches the game on the same folder.
        using var log = new GameLog();
        using var stored = StoredPreferences.Open(session.DataDir, log);
        stored.SetInt("consetGDPR", 1);
        stored.SetString("Next", "true");
    }

    /// <summary>
    /// Launches the game once per case and takes the view's turn as the camera's angles in the last
    /// frame less those in the first captured frame. The cases are compared with one another as
    /// well as with the expected angle, so their order in the array matters to the asserts at the
    /// end.
    /// </summary>
    [WindowFact]
    public void With_mouse_look_the_view_turns_by_the_sensitivity_times_the_motion_doubled_and_inverted()
    {
        NeedTools("xdotool");
        // (sensitivity, invert, dx, dy per step) → 10 steps; the mouse turns 0.04° a pixel at 1. The last case never
        // shows the on-screen controls, so its pointer is captured raw by the library; it turns the same.
        var cases = new (float Sensitivity, bool Invert, int Dx, int Dy, bool Raw)[]
            { (1f, false, 100, 0, false), (2f, false, 100, 0, false), (1f, true, 0, 50, false), (1f, false, 0, 50, false), (1f, false, 100, 0, true) };
        var turns = new List<(float Yaw, float Pitch)>();
        foreach (var c in cases)
        {
            // A new session for each case keeps one case's sensitivity, inversion or touch setting
            // from reaching the next.
            using var session = new WindowSession();
            session.Settings(s =>
            {
                s.SetInt("mouseLook", 1);
                s.SetFloat("mouseSensitivity", c.Sensitivity);
                s.SetInt("invertLook", c.Invert ? 1 : 0);
                if (c.Raw) s.SetString("touchControls", "Never");
            });
            // Waits half a second before the first motion and 0.4 s after the last, so that the
            // pointer can be captured first and the final step is drawn before the session ends.
            var steps = new StringBuilder();
            steps.AppendLine("sleep 0.5");
            for (int i = 0; i < 10; i++) steps.AppendLine($"xdotool mousemove_relative -- {c.Dx} {c.Dy}; sleep 0.05");
            steps.AppendLine("sleep 0.4");
            int code = session.Run($"--release {GameScenes.WalkThroughRelease} --trace-input '{session.TracePath}' --frames 100000", steps.ToString());
            Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
            // Frames without a camera are dropped here, so the indexes below count camera frames
            // and not trace lines.
            var frames = session.TraceLines().Select(TraceLine.Parse).Where(f => f.Camera != null).ToList();
            int captured = frames.FindIndex(f => f.Pointer == "captured");
            Assert.True(captured >= 0, "The pointer was never captured:\n" + session.Output);
            // Once captured, the mouse only looks: a touch in the trace would mean that its motion
            // or buttons were still taken for a finger on the screen.
            Assert.DoesNotContain(frames.Skip(captured), f => f.Touches.Count > 0);
            var first = frames[captured].Camera!.Value;
            var last = frames[^1].Camera!.Value;
            turns.Add((last.X - first.X, last.Y - first.Y));
        }
        // Degrees per pixel at sensitivity 1, taken from the game's own values so that the test
        // follows a change to them. At 0.04, ten steps of 100 pixels make 1000 × 0.04 = 40° of
        // yaw, 80° at sensitivity 2, and ten steps of 50 make 20° of pitch, or −20° inverted. The
        // asserts allow 2° either way.
        float unit = new HollowHouse.Kit.FirstPersonLook().sensitivity * HollowHouse.Game.Options.MouseLook.Scale;
        Assert.Equal(1000f * unit, turns[0].Yaw, 2f);
        Assert.Equal(2f * turns[0].Yaw, turns[1].Yaw, 2f);
        Assert.Equal(500f * unit, turns[3].Pitch, 2f);
        Assert.Equal(-turns[3].Pitch, turns[2].Pitch, 2f);
        // A purely sideways motion must leave the pitch alone, give or take a degree.
        Assert.InRange(turns[0].Pitch, -1f, 1f);
        Assert.Equal(turns[0].Yaw, turns[4].Yaw, 2f);
    }

    /// <summary>
    /// Starts level 1 from the menu's level screen, moves the mouse a little and presses P, then
    /// follows the pointer's state through the trace: captured in play, free at the end.
    /// </summary>
    [WindowFact]
    public void In_play_the_pointer_is_captured_and_the_pause_key_shows_the_pause_panel_and_releases_it()
    {
        NeedTools("xdotool");
        using var session = new WindowSession();
        PlayedBefore(session);
        session.Settings(s => s.SetInt("mouseLook", 1));
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        var start = GameplayPlaces.Start();
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(start)}
            sleep 0.6
            xdotool mousemove_relative -- 30 0; sleep 0.3
            {Key("p")}
            sleep 0.6
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        // The index must be above 0 and not merely found, because the session opens on the menu,
        // where the pointer is not yet captured. A search that finds nothing gives −1 and fails
        // the same check.
        int captured = frames.FindIndex(f => f.Pointer == "captured");
        Assert.True(captured > 0, "The pointer was never captured in play:\n" + session.Output);
        // The search starts at the captured frame, so a Pause press seen earlier in the menu would
        // not count.
        int paused = frames.FindIndex(captured, f => f.Pressed.Contains("Pause"));
        Assert.True(paused > captured, "The pause key never reached the game:\n" + session.Output);
        Assert.Equal("free", frames[^1].Pointer);
        Assert.Contains(frames.Skip(paused), f => f.Texts?.Contains("PAUSED") == true);
        // Before the pause the pointer stayed captured from the start of play.
        var before = frames.Skip(captured).Take(paused - captured).ToList();
        // Take stops just short of the frame with the pause press, in which the pointer may
        // already be free. On failure the message shows the trace from three lines before the
        // capture to three past that stretch; the indexes fit because no frame was filtered out.
        Assert.True(before.All(f => f.Pointer == "captured"), "The pointer was let go before the pause:\n" + string.Join("\n", session.TraceLines().Skip(captured - 3).Take(paused - captured + 6)));
    }

    /// <summary>
    /// Changes two options in one launch, checks that they were stored, and then opens the same
    /// screen in a second launch on the same folder to see them shown. The screenshot taken on the
    /// way is kept in ShotFolder.
    /// </summary>
    [WindowFact]
    public void The_options_screen_changed_with_keys_and_the_mouse_keeps_its_options_across_a_relaunch()
    {
        NeedTools("xdotool", "import");
        string shot = Path.Combine(ShotFolder, "options.png");
        Directory.CreateDirectory(ShotFolder);
        // An old picture would satisfy the File.Exists check at the end, so it goes first. The
        // folder is created before this because File.Delete accepts a missing file but throws on a
        // missing folder.
        File.Delete(shot);
        using var session = new WindowSession();
        PlayedBefore(session);
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        // Begins with Back because PlayedBefore makes the menu open on its level screen; Settings
        // and Options are reached from there. Both launches use it, so both need that starting
        // point.
        string open = $"""
            {MenuPlaces.Click(places[MainMenuScene.BackName])}
            {MenuPlaces.Click(places[MainMenuScene.SettingsButtonName])}
            {MenuPlaces.Click(places[MainMenuScene.OptionsButtonName])}
            """;
        // Row 1 (look sensitivity) two steps up with the keys; row 3 (field of view) two clicks on its right half.
        var fov = OptionsPlaces.ValueRight(3);
        // The screenshot is taken before Escape, while the options are still on screen. The keys
        // act on the selected row, while a click goes straight to the row under it, so the two
        // clicks need no Down presses first.
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {open}
            {Key("Down")}
            {Key("Right")}
            {Key("Right")}
            {MenuPlaces.Click(fov)}
            {MenuPlaces.Click(fov)}
            sleep 0.3
            import -window $WID '{shot}'
            {Key("Escape")}
            sleep 0.3
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        using (var stored = session.ReadSettings())
        {
            Assert.Equal(1.2f, stored.GetFloat("mouseSensitivity"), 0.001f);
            Assert.Equal(70f, stored.GetFloat("fieldOfView"));
        }
        var first = session.TraceLines().Select(TraceLine.Parse).ToList();
        // Escape closed the options only: the menu did not quit on it.
        Assert.True(first.Any(f => f.Overlays?.Contains("Options") == true), "The options screen never showed:\n" + string.Join("\n", session.TraceLines().Where(l => l.Contains("texts") || l.Contains("overlays") || l.Contains("Began"))));
        Assert.Equal("", first[^1].Overlays ?? "");

        // The next launch shows them on the screen.
        File.Delete(session.TracePath);
        // The script starts from the level screen again, so the state that opens the menu there is
        // written anew before the second launch.
        PlayedBefore(session);
        code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", open + "\nsleep 0.3\n", timeoutSeconds: 90);
        Assert.True(code == 0, $"The second session ended with {code}:\n{session.Output}");
        // This script leaves the options open, so the last frame that lists them holds the final
        // values. Last throws if there is none, which fails the test when the screen did not show.
        var shown = session.TraceLines().Select(TraceLine.Parse).Last(f => f.Overlays?.Contains("Options") == true).Overlays!;
        Assert.Contains("1.2x", shown);
        Assert.Contains("70°", shown);
        Assert.True(File.Exists(shot), "No screenshot of the options screen.");
    }

    [WindowFact]
    public void A_rebinding_made_in_the_options_screen_moves_the_player_with_the_new_key_and_not_the_old()
    {
        NeedTools("xdotool");
        using var session = new WindowSession();
        PlayedBefore(session);
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        var start = GameplayPlaces.Start();
        // Options: up twice from the top is "Controls..."; there, down once is Forward; Enter, then the new key.
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.BackName])}
            {MenuPlaces.Click(places[MainMenuScene.SettingsButtonName])}
            {MenuPlaces.Click(places[MainMenuScene.OptionsButtonName])}
            {Key("Up")}
            {Key("Up")}
            {Key("Return")}
            {Key("Down")}
            {Key("Return")}
            {Key("i")}
            {Key("Escape")}
            {Key("Escape")}
            {MenuPlaces.Click(places[MainMenuScene.SettingBackName])}
            {MenuPlaces.Click(places[MainMenuScene.PlayName])}
            {MenuPlaces.Click(places[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(start)}
            sleep 0.4
            {Key("w", 0.6)}
            sleep 0.3
            {Key("i", 0.6)}
            sleep 0.3
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var bindings = File.ReadAllText(Path.Combine(session.DataDir, "bindings.txt"));
        Assert.Contains("button Forward = key:I, key:Up, stick:LeftY", bindings);
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        int play = frames.FindLastIndex(f => f.Texts?.Contains("04 : 19") == true);
        Assert.True(play > 0, "Play never started:\n" + string.Join("\n", session.TraceLines().Where(l => l.Contains("texts") || l.Contains("overlays") || l.Contains("Began"))));
        // Game time with Forward held: about the 0.6 s of the I key only (W held as long would make it twice that).
        double held = 0;
        // Adds the game time from the previous frame to each frame in which Forward is held.
        // Starting at play + 1 keeps the index of the previous frame valid.
        for (int i = play + 1; i < frames.Count; i++)
            if (frames[i].Held.Contains("Forward")) held += frames[i].Time!.Value - frames[i - 1].Time!.Value;
        // Neither key working would give 0 and both about 1.2 s, so the range accepts one hold of
        // 0.6 s with room for uneven frames.
        Assert.InRange(held, 0.3, 0.95);
    }

    /// <summary>
    /// Stands still in level 1 with captions on, turns half round with the mouse, and compares the
    /// side named in the captions before and after the turn.
    /// </summary>
    [WindowFact]
    public void Captions_name_the_side_the_enemys_steps_come_from_and_follow_a_turn()
    {
        NeedTools("xdotool");
        using var session = new WindowSession();
        PlayedBefore(session);
        session.Settings(s =>
        {
            s.SetInt("mouseLook", 1);
            s.SetInt("captions", 1);
        });
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        var start = GameplayPlaces.Start();
        var turn = new StringBuilder();
        // Half a turn: 4500 mouse pixels at 0.04° each.
        for (int i = 0; i < 30; i++) turn.AppendLine("xdotool mousemove_relative -- 150 0; sleep 0.03");
        // The waits of 1.5 s on either side of the turn leave time for footsteps, and so for a
        // caption, in both directions.
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(start)}
            sleep 1.5
            {turn}
            sleep 1.5
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        var said = frames.Where(f => f.Overlays?.Contains("[Footsteps, ") == true).Select(f => (f.Camera?.X ?? 0f, f.Overlays!)).ToList();
        Assert.True(said.Count > 0, "No caption of the enemy's steps:\n" + string.Join("\n", session.TraceLines().Where(l => l.Contains("overlays"))));
        // The enemy starts behind the player in level 1; half a turn later it is ahead.
        Assert.Contains(said, s => s.Item2.Contains("behind", StringComparison.Ordinal));
        // Only the last caption has to say ahead; those shown during the turn may name other
        // sides.
        Assert.Contains("ahead", said[^1].Item2);
    }

    /// <summary>
    /// Takes the focus away by opening a small xmessage window over the running level, gives it
    /// back, and checks that the game is paused and stays so.
    /// </summary>
    [WindowFact("xdotool", "xmessage")]
    public void A_window_that_loses_its_focus_in_play_comes_back_paused_with_no_ad_asked()
    {
        Display.Require("xdotool", "xmessage");
        using var session = new WindowSession();
        PlayedBefore(session);
        session.Settings(s => s.SetInt("mouseLook", 1));
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        var start = GameplayPlaces.Start();
        // The loop looks for the other window for up to 5 s (50 tries, 0.1 s apart), since it
        // needs a moment to appear after its start in the background. Once it is closed, focus is
        // given to the game three times, half a second apart, in case one request is not taken.
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(start)}
            sleep 0.8
            xmessage -geometry 200x100+10+10 elsewhere & XP=$!
            MID=; for i in $(seq 1 50); do MID=$(xdotool search --name '^xmessage$' 2>/dev/null | head -n 1); [ -n "$MID" ] && break; sleep 0.1; done
            xdotool windowfocus $MID; sleep 1
            kill $XP; sleep 0.2
            for i in 1 2 3; do xdotool windowfocus $WID; sleep 0.5; done
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        int captured = frames.FindIndex(f => f.Pointer == "captured");
        Assert.True(captured > 0, "Play never captured the pointer:\n" + session.Output);
        int paused = frames.FindIndex(captured, f => f.Texts?.Contains("PAUSED") == true);
        Assert.True(paused > captured, "The pause panel never showed:\n" + session.Output);
        // Back in the window: the pause panel, the pointer free, game time standing still, and no ad on screen.
        var after = frames.Skip(paused + 1).ToList();
        // Assert.All passes on an empty list, and comparing the first and last time says little
        // over one or two frames, so the checks below need a run of frames after the pause.
        Assert.True(after.Count > 5, "The game did not go on after the focus came back:\n" + session.Output);
        Assert.All(after, f => Assert.Equal("free", f.Pointer));
        Assert.Equal(after[0].Time, after[^1].Time);
        // Looks through the whole session and not just the frames after the pause, so an
        // advertisement at any point fails the test.
        Assert.DoesNotContain(frames, f => f.Overlays?.Contains("Advertisement") == true);
        Assert.Contains("Paused: the window lost its focus", File.ReadAllText(session.LogPath));
    }

    /// <summary>
    /// Draws the same demonstration room at three brightness values and compares the average grey
    /// of a screenshot of each.
    /// </summary>
    [WindowFact]
    public void Brightness_raises_and_lowers_the_drawn_frames_mean_grey()
    {
        var means = new List<double>();
        foreach (float brightness in new[] { 0.6f, 1f, 1.8f })
        {
            using var session = new WindowSession();
            session.Settings(s => s.SetFloat("brightness", brightness));
            var shot = Path.Combine(session.Folder, "shot.png");
            int code = session.Run($"--release {TestReleases.Demo} --frames 30 --screenshot '{shot}'");
            Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
            var image = Raylib.LoadImage(shot);
            // The image is held in the library's native memory, which the garbage collector does
            // not free, so it is unloaded even when reading it throws.
            try
            {
                double sum = 0;
                int n = 0;
                // The 3D view below the demonstration room's panel.
                for (int y = 300; y < 700; y += 8)
                    for (int x = 20; x < 1000; x += 8)
                    {
                        // The grid samples every eighth pixel each way, 123 columns by 50 rows, or
                        // 6150 samples per picture.
                        var c = Raylib.GetImageColor(image, x, y);
                        sum += (c.R + c.G + c.B) / 3.0;
                        n++;
                    }
                means.Add(sum / n);
            }
            finally { Raylib.UnloadImage(image); }
        }
        // Each step up in brightness must raise the mean by more than 3 of 255 levels, so that
        // small differences between two runs do not pass for an effect.
        Assert.True(means[0] < means[1] - 3 && means[1] < means[2] - 3, $"Mean grey at 0.6, 1, 1.8: {string.Join(", ", means.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))}");
    }

    /// <summary>
    /// Three launches share one folder: the first takes its size from the stored option, the other
    /// two from the command line. The stored values are read at the end to show that neither
    /// override was written back.
    /// </summary>
    [WindowFact]
    public void The_window_opens_at_the_size_the_options_keep_and_the_command_line_wins_for_its_launch_only()
    {
        using var session = new WindowSession();
        session.Settings(s => s.SetString("windowSize", "960x540"));
        int code = session.Run($"--release {TestReleases.Demo} --trace-input '{session.TracePath}' --frames 40");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.Equal("960x540", TraceLine.Parse(session.TraceLines()[^1]).Size);

        File.Delete(session.TracePath);
        code = session.Run($"--release {TestReleases.Demo} --size 1024x600 --trace-input '{session.TracePath}' --frames 40");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.Equal("1024x600", TraceLine.Parse(session.TraceLines()[^1]).Size);
        File.Delete(session.TracePath);
        code = session.Run($"--release {TestReleases.Demo} --fullscreen --trace-input '{session.TracePath}' --frames 40");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.Equal("1280x720", TraceLine.Parse(session.TraceLines()[^1]).Size); // the whole virtual screen
        using var kept = session.ReadSettings();
        Assert.Equal("960x540", kept.GetString("windowSize"));
        // The default of 0 lets a key that was not written count as full screen off.
        Assert.Equal(0, kept.GetInt("fullScreen", 0));
    }

    /// <summary>
    /// Follows the render scale through three launches by the lines it leaves in the log:
    /// overridden and then changed by the player, taken from the store, and overridden again.
    /// </summary>
    [WindowFact]
    public void The_renderer_draws_at_the_kept_render_scale_the_command_line_wins_until_the_player_changes_it()
    {
        NeedTools("xdotool");
        using var session = new WindowSession();
        PlayedBefore(session);
        var places = MenuPlaces.Of(new System.Numerics.Vector2(1280, 720));
        // The options page: up seven times from the top (wrapping past Back, Controls..., the captions, crouch and the
        // on-screen controls) is the render scale; Left lowers it one step.
        var up = string.Join("\n", Enumerable.Repeat(Key("Up"), 7));
        int code = session.Run($"--render-scale 0.5 --trace-input '{session.TracePath}' --frames 100000", $"""
            {MenuPlaces.Click(places[MainMenuScene.BackName])}
            {MenuPlaces.Click(places[MainMenuScene.SettingsButtonName])}
            {MenuPlaces.Click(places[MainMenuScene.OptionsButtonName])}
            {up}
            {Key("Left")}
            sleep 0.3
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        // The launch's 50 % first; the player's step down from the kept 100 % then wins over it, and is kept.
        Assert.Equal(["Render scale: 50%", "Render scale: 75%"], ScaleLines(session));
        using (var kept = session.ReadSettings()) Assert.Equal(75, kept.GetInt("renderScale"));

        // Deleted so that ScaleLines returns the next launch's lines alone; the asserts compare
        // the whole list, order and length included.
        File.Delete(session.LogPath);
        code = session.Run($"--release {TestReleases.Demo} --frames 20");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.Equal(["Render scale: 75%"], ScaleLines(session));

        File.Delete(session.LogPath);
        code = session.Run($"--release {TestReleases.Demo} --render-scale 0.25 --frames 20");
        Assert.True(code == 0, $"The game ended with {code}:\n{session.Output}");
        Assert.Equal(["Render scale: 25%"], ScaleLines(session));
        // The launch drew at 25 %, yet the player's 75 % is still what is stored.
        using (var kept = session.ReadSettings()) Assert.Equal(75, kept.GetInt("renderScale"));
    }

    /// <summary>
    /// Cuts off whatever the log writes before "Render scale: " and keeps the rest of the line.
    /// Lines without the text become null, which OfType drops, so the result holds the scales in
    /// the order they were logged.
    /// </summary>
    private static string[] ScaleLines(WindowSession session) =>
        File.ReadAllLines(session.LogPath).Select(l => l.IndexOf("Render scale: ", StringComparison.Ordinal) is int at and >= 0 ? l[at..] : null)
            .OfType<string>().ToArray();

    /// <summary>Where the screenshots are kept after the run (the README's options screen).</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots", "options");
}

/// <summary>Where the options screen draws its rows in a 1280 × 720 window (window pixels, top origin).</summary>
internal static class OptionsPlaces
{
    // The panel (980 × 660) is centred; rows begin 84 below its top, 30 high; values from x 500 of it, 420 wide.
    private const float Left = (1280f - 980f) / 2f, Top = (720f - 660f) / 2f;

    /// <summary>
    /// A point three quarters along the value, on its right half, at the middle of the row; rows
    /// count from 0. Row 3 gives x = 150 + 500 + 315 = 965 and y = 30 + 84 + 90 + 15 = 219.
    /// </summary>
    public static (int X, int Y) ValueRight(int row) => ((int)(Left + 500f + 315f), (int)(Top + 84f + row * 30f + 15f));
}

/// <summary>Where the gameplay scene's start button is, from the scene itself.</summary>
internal static class GameplayPlaces
{
    /// <summary>
    /// Runs the game's scenes without a window, enters level 1 as the menu would, and reads the
    /// button's rectangle after a few steps, so the position follows the scene when its layout
    /// changes.
    /// </summary>
    public static (int X, int Y) Start()
    {
        using var host = new HollowHouse.Engine.Testing.HeadlessHost(GameScenes.Create(), null, w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        host.Get<HollowHouse.Game.Menus.MenuManager>().LevelsClick(1);
        host.Step(3);
        var r = host.Find(GameplayScene.StartButton)!.GetComponent<HollowHouse.Engine.Interface.ButtonWidget>()!.ScreenRect();
        // The rectangle's y is measured from the bottom and xdotool's from the top, so the centre
        // is flipped: y 100 and height 40 would give 720 − 100 − 20 = 600. The 720 has to match
        // the height of the host's screen.
        return ((int)(r.X + r.Width / 2), (int)(720 - r.Y - r.Height / 2));
    }
}
