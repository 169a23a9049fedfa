/*
 * Checks how player options survive on disk: what a launch keeps, what the next one reads back,
 * and how damaged, hand-edited or older values are judged. A test usually puts a prefs.json in the
 * settings subfolder first, through the real store or as raw text, then launches a headless game
 * over the same data folder and reads the options and the log. Tests of persistence close one host
 * before launching the next, so the second can know only what reached the disk. The game's own
 * preferences lie in a separate prefs.json at the top of the data folder, under a stricter rule.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Options;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so every case starts with
/// an empty folder of its own. Hosts are held in using locals or blocks, so they are closed before
/// Dispose deletes the folder.
/// </summary>
public class SettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollow-house-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call builds a new host over the same folder, and the caller must dispose it. Anything
    /// to be found at launch has to be written before this call.
    /// </summary>
    private HeadlessHost Launch() =>
        new(HollowHouseGame.Define(WalkThroughScene.AddTo(new SceneList())), new HeadlessOptions { DataFolder = folder });

    /// <summary>
    /// Writes through the store itself, so the file is well formed and only the values in it are on
    /// trial. It must end before Launch: the store is saved and closed here, and closed before its
    /// log, since using locals are disposed in reverse order.
    /// </summary>
    private void Store(Action<StoredPreferences> write)
    {
        using var log = new GameLog();
        using var store = StoredPreferences.Open(Path.Combine(folder, PlayerSettings.FolderName), log);
        write(store);
        store.Save();
    }

    [Fact]
    public void Options_changed_in_one_launch_are_there_in_the_next_and_never_in_the_games_key_table()
    {
        using (var host = Launch())
        {
            // The values picked for sensitivity, inversion, field of view, touch controls, window
            // size and frame cap differ from the defaults that the next test shows, so a lost
            // option can't pass as a kept one.
            var s = PlayerSettings.Of(host.World);
            s.SetLookSensitivity(2.5f);
            s.SetInvertLook(true);
            s.SetFieldOfView(90f);
            s.SetTouchControls(TouchControlsShown.Never);
            s.SetCrouchToggle(true);
            s.SetWindowSize("1600x900");
            s.SetFrameCap(144);
            s.SetMuteEffects(true);
            s.SetRenderScale(35);
            // No save is called: the changes have to reach the disk through the steps or the
            // closing of the host.
            host.Step(2);
            Assert.False(host.Preferences.HasKey("fieldOfView"));
        }
        Assert.True(File.Exists(Path.Combine(folder, PlayerSettings.FolderName, "prefs.json")));
        using (var host = Launch())
        {
            var s = PlayerSettings.Of(host.World);
            // Read before the second host has made a step, so the options are already loaded by
            // the time the launch returns.
            Assert.Equal((2.5f, true, 90f, TouchControlsShown.Never, true, "1600x900", 144, true),
                (s.LookSensitivity, s.InvertLook, s.FieldOfView, s.TouchControls, s.CrouchToggle, s.WindowSize, s.FrameCap, s.MuteEffects));
            Assert.Equal((35, 0.35f), (s.RenderScalePercent, s.RenderScale));
            // Muting effects brings only their gain to 0; music and ambience stay at 1.
            Assert.Equal(0f, s.GainFor(musicOrAmbience: false));
            Assert.Equal(1f, s.GainFor(musicOrAmbience: true));
            host.Step();
            // The field of view reaches the kit's camera.
            Assert.Equal(90f, host.Get<HollowHouse.Kit.FirstPersonPlayer>().normalFieldOfView);
        }
    }

    [Fact]
    public void Damaged_and_unknown_values_fall_back_to_their_defaults_with_one_error_line_each_and_the_game_starts()
    {
        Store(s =>
        {
            s.SetFloat("fieldOfView", 300f);        // out of range
            s.SetString("lookSensitivity", "fast"); // wrong kind
            s.SetFloat("brightness", float.NaN);   // not a number
            s.SetInt("invertLook", 7);              // not a switch
            s.SetString("touchControls", "sideways");
            s.SetString("windowSize", "12x5");
            s.SetInt("frameCap", 59);
            s.SetString("captionSize", "medium");  // the names are exact
            s.SetFloat("headBob", 0.5f);            // a good value beside them is kept
        });
        using var host = Launch();
        host.Step(3);
        var s = PlayerSettings.Of(host.World);
        // 59 becomes 60 and "12x5" becomes 1280x720, the defaults, not the nearest allowed value.
        // "medium" falls back to Medium, which looks like success, so only its error line below
        // shows the refusal.
        Assert.Equal((60f, 1f, 1f, false, TouchControlsShown.Auto, "1280x720", 60, CaptionSize.Medium, 0.5f),
            (s.FieldOfView, s.LookSensitivity, s.Brightness, s.InvertLook, s.TouchControls, s.WindowSize, s.FrameCap, s.CaptionSize, s.HeadBob));
        var errors = host.Log.Recent.Where(l => l.IsError && l.Text.StartsWith("Settings:", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        foreach (var key in new[] { "fieldOfView", "lookSensitivity", "brightness", "invertLook", "touchControls", "windowSize", "frameCap", "captionSize" })
            Assert.Single(errors, l => l.Contains($"'{key}'", StringComparison.Ordinal));
        // The total catches a line about any further key, such as one for the good headBob.
        Assert.Equal(8, errors.Count);
        Assert.NotNull(host.Find(FirstPersonRig.PlayerName));
    }

    private string SettingsFile => Path.Combine(folder, PlayerSettings.FolderName, "prefs.json");

    /// <summary>
    /// Creates the settings folder itself, because no launch has made it yet, and adds no checksum
    /// to the text.
    /// </summary>
    private void WriteByHand(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, text);
    }

    /// <summary>
    /// BAD and CHECKSUM are replaced by each row. CHECKSUM touches the closing brace so that an
    /// empty text leaves valid JSON; a row that fills it brings its own comma. Good options stand
    /// on both sides of the bad one, to show that reading goes on past it. volumeMusic is kept as
    /// an int and still read as 0f.
    /// </summary>
    private const string HandWritten = """
        {
          "version": 1,
          "values": {
            "fieldOfView": { "float": 90 },
            "invertLook": { "int": 1 },
            "mouseSensitivity": { "float": 2.5 },
            "volumeAll": BAD,
            "windowSize": { "text": "1600x900" },
            "volumeMusic": { "int": 0 },
            "captionSize": { "text": "Large" }
          }CHECKSUM
        }
        """;

    /// <summary>
    /// The first four rows fail on the shape of the entry. The last is a well-formed float, 7,
    /// refused only by the option's range of 0 to 1, hence its "Settings:" prefix.
    /// </summary>
    [Theory]
    // no checksum, a wrong one, each with one bad value of the store's kind or of the option's
    [InlineData("", "{ \"float\": \"loud\" }", "'volumeAll' has a float that is not a number")]
    [InlineData(",\n  \"checksum\": \"0000\"", "{ \"float\": \"loud\" }", "'volumeAll' has a float that is not a number")]
    [InlineData("", "{ \"int\": 1, \"text\": \"x\" }", "'volumeAll' has no single type")]
    [InlineData("", "\"loud\"", "'volumeAll' is not")]
    [InlineData("", "{ \"float\": 7 }", "Settings: 'volumeAll' is not a number from 0 to 1")]
    public void A_settings_file_edited_by_hand_keeps_every_good_option_and_each_bad_one_takes_its_default_with_one_line(string checksum, string bad, string said)
    {
        WriteByHand(HandWritten.Replace("BAD", bad).Replace("CHECKSUM", checksum));
        using (var host = Launch())
        {
            var s = PlayerSettings.Of(host.World);
            Assert.Equal((90f, true, 2.5f, "1600x900", 0f, CaptionSize.Large), (s.FieldOfView, s.InvertLook, s.LookSensitivity, s.WindowSize, s.VolumeMusic, s.CaptionSize));
            Assert.Equal(1f, s.VolumeAll);
            var errors = host.Log.Recent.Where(l => l.IsError).Select(l => l.Text).ToList();
            // Exactly one error in the whole log, so a missing or wrong checksum adds none of its
            // own.
            Assert.Contains(said, Assert.Single(errors));
            Assert.False(File.Exists(SettingsFile + ".corrupt"), "a file that parses is not set aside");
            // A change from the options writes the file whole again, with its checksum.
            s.SetHeadBob(0.25f);
            host.Step(2);
        }
        using (var host = Launch())
        {
            var s = PlayerSettings.Of(host.World);
            Assert.Equal((90f, 0.25f, 1f), (s.FieldOfView, s.HeadBob, s.VolumeAll));
            // Looks at log lines of every level, not only errors: the rewritten file must load
            // without a word about it.
            Assert.DoesNotContain(host.Log.Recent, l => l.Text.Contains("prefs.json", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The rows are JSON cut short, text that is not JSON, and valid JSON whose version is 7 and
    /// not 1, which is treated as damage too.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"values\": { \"fieldOfView\": { \"float\": 90 }")]
    [InlineData("fieldOfView = 90")]
    [InlineData("{ \"version\": 7, \"values\": {} }")]
    public void A_settings_file_that_does_not_parse_is_set_aside_and_the_defaults_are_used(string text)
    {
        WriteByHand(text);
        using var host = Launch();
        Assert.Equal(60f, PlayerSettings.Of(host.World).FieldOfView);
        Assert.Contains("is damaged", Assert.Single(host.Log.Recent, l => l.IsError).Text);
        // The set-aside copy must hold the player's text unchanged, so nothing written by hand is
        // lost.
        Assert.Equal(text, File.ReadAllText(SettingsFile + ".corrupt"));
    }

    [Fact]
    public void The_games_own_preferences_stay_whole_or_nothing()
    {
        // The checksum still guards prefs.json: one edited value there sets the file aside (the backup loads).
        using (var host = Launch()) { host.Preferences.SetInt("Level", 3); host.Preferences.Save(); }
        string main = Path.Combine(folder, "prefs.json");
        // If the replacement matched nothing, the checksum would still hold and the .corrupt check
        // below would fail, so the test can't pass without a real edit.
        File.WriteAllText(main, File.ReadAllText(main).Replace("\"int\": 3", "\"int\": 4"));
        using var again = Launch();
        Assert.NotEqual(4, again.Preferences.GetInt("Level"));
        Assert.True(File.Exists(main + ".corrupt"));
    }

    [Theory]
    [InlineData("100", 100, false)]
    [InlineData("75", 75, false)]
    [InlineData("50", 50, false)]
    [InlineData("35", 35, false)]
    [InlineData("25", 25, false)]
    [InlineData("60", 100, true)]      // within the range, but not a step the screen offers
    [InlineData("0", 100, true)]
    [InlineData("400", 100, true)]
    [InlineData("0.5", 100, true)]     // a share, not per cent
    [InlineData("half", 100, true)]
    public void A_kept_render_scale_is_one_of_the_offered_steps_or_the_default_with_an_error_line(string kept, int percent, bool refused)
    {
        // Each text is stored as the narrowest kind it parses to: "60" as an int, "0.5" as a
        // float, "half" as a string. The invariant culture keeps the point a decimal mark on any
        // machine.
        Store(s =>
        {
            if (int.TryParse(kept, out int i)) s.SetInt("renderScale", i);
            else if (float.TryParse(kept, System.Globalization.CultureInfo.InvariantCulture, out float f)) s.SetFloat("renderScale", f);
            else s.SetString("renderScale", kept);
        });
        using var host = Launch();
        host.Step();
        Assert.Equal(percent, PlayerSettings.Of(host.World).RenderScalePercent);
        // A refused value also reads as 100, so the error line is what tells it from a kept 100.
        Assert.Equal(refused, host.Log.Recent.Any(l => l.IsError && l.Text.StartsWith("Settings: 'renderScale'", StringComparison.Ordinal)));
    }

    [Theory]
    // What is kept of the dynamic resolution and of the render scale, what is read, whether an error line is written.
    [InlineData(null, null, true, false)]      // a fresh installation: on
    [InlineData("0", null, false, false)]
    [InlineData("1", 50, true, false)]
    [InlineData(null, 50, false, false)]       // a scale chosen before there was a dynamic one stays the player's
    [InlineData(null, 100, false, false)]
    [InlineData("2", null, true, true)]        // not a switch
    [InlineData("on", null, true, true)]
    public void The_dynamic_resolution_is_on_unless_the_player_turned_it_off_or_chose_a_scale_before_it_existed(string? dynamic, int? scale, bool on, bool refused)
    {
        // A null writes no key at all. That matters for the row with a scale of 100: it equals the
        // default, yet its mere presence turns dynamic resolution off.
        Store(s =>
        {
            if (dynamic is { } d)
            {
                if (int.TryParse(d, out int i)) s.SetInt("dynamicResolution", i);
                else s.SetString("dynamicResolution", d);
            }
            if (scale is { } percent) s.SetInt("renderScale", percent);
        });
        using (var host = Launch())
        {
            host.Step();
            var settings = PlayerSettings.Of(host.World);
            Assert.Equal(on, settings.DynamicResolution);
            Assert.Equal(refused, host.Log.Recent.Any(l => l.IsError && l.Text.StartsWith("Settings: 'dynamicResolution'", StringComparison.Ordinal)));
            // The opposite choice must outlive the relaunch and outrank what was inferred. With
            // only a scale of 50 kept, the first launch reads off; after switching on, the next
            // reads on, though nothing here removed the scale.
            settings.SetDynamicResolution(!on);
            host.Step(2);
        }
        using var again = Launch();
        again.Step();
        Assert.Equal(!on, PlayerSettings.Of(again.World).DynamicResolution);
    }

    /// <summary>
    /// A change made in play is clamped to the nearest end, 0.25 or 10, unlike a stored value out
    /// of range, which takes the default. NaN has no nearest end and gives the default, 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(99f, 10f)]
    [InlineData(float.NaN, 1f)]
    public void A_change_out_of_range_is_kept_within_it(float asked, float kept)
    {
        using var host = Launch();
        var s = PlayerSettings.Of(host.World);
        s.SetLookSensitivity(asked);
        Assert.Equal(kept, s.LookSensitivity);
    }

    [Theory]
    // The earlier mouse scale (0.2° a pixel at 1) carried over as the same turn; the new key wins when both are there.
    [InlineData(1f, null, 5f)]
    [InlineData(0.3f, null, 1.5f)]
    [InlineData(4f, null, 10f)]     // faster than the new range: its fastest
    [InlineData(1f, 2f, 2f)]
    [InlineData(null, null, 1f)]    // never changed: the new default
    public void A_mouse_sensitivity_chosen_before_turns_the_view_as_it_did(float? old, float? now, float kept)
    {
        // The old scale lives under "lookSensitivity" and the new one under "mouseSensitivity".
        // Old values are multiplied by 5: 0.3 gives 1.5, while 4 would give 20 and is held at 10.
        Store(s =>
        {
            if (old is { } o) s.SetFloat("lookSensitivity", o);
            if (now is { } n) s.SetFloat("mouseSensitivity", n);
        });
        using var host = Launch();
        // The tolerance allows for float rounding in the conversion.
        Assert.Equal(kept, PlayerSettings.Of(host.World).LookSensitivity, 1e-5f);
        // Even the value cut to 10 is a conversion, not damage, so no error line may appear.
        Assert.DoesNotContain(host.Log.Recent, l => l.IsError);
    }

    /// <summary>
    /// Always and Never differ from the default, Auto, so those rows pass only if the stored name
    /// was recognised.
    /// </summary>
    [Theory]
    [InlineData("Shown", TouchControlsShown.Always)]
    [InlineData("Hidden", TouchControlsShown.Never)]
    [InlineData("HiddenWhileKeys", TouchControlsShown.Auto)]
    [InlineData("Always", TouchControlsShown.Always)]
    [InlineData("Never", TouchControlsShown.Never)]
    public void The_on_screen_controls_choice_is_read_by_its_earlier_names_too(string stored, TouchControlsShown read)
    {
        Store(s => s.SetString("touchControls", stored));
        using var host = Launch();
        Assert.Equal(read, PlayerSettings.Of(host.World).TouchControls);
    }
}
