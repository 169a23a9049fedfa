/*
 * Checks that values come back after a restart, what the file looks like, and when it is written.
 * A restart is played by disposing one store, which writes what is pending, and opening another on
 * the same folder. The timing tests pass their own clock values to EndFrame and read WriteCount,
 * so they need no real waiting. A change is written at the end of its frame unless the last write
 * was less than WriteInterval ago; Save writes a pending change at once, and with nothing changed
 * neither of them writes.
 */
using System.Text.Json;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>Values that outlive the process, in a file a person can read, written only when something changed.</summary>
public sealed class PreferencesPersistenceTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Picks values that a careless text form would lose: the sign of -0, the smallest and largest
    /// magnitudes, and thirds that need all their digits. 16777217 is one past 2^24 and rounds to
    /// 16777216 as a float. NaN and the infinities have no JSON number form.
    /// </summary>
    public static TheoryData<float> Floats() => new()
    {
        0f, -0f, 1f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1e-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_survives_a_restart_bit_for_bit(float value)
    {
        using (var prefs = folder.Open(out _)) prefs.SetFloat("Vol", value);

        using var again = folder.Open(out var log);
        // Compares bits, because 0 and -0 are equal as floats. The fallback 42 would show up if
        // the key were lost.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("Vol", 42f)));
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Every_type_survives_a_restart_of_the_store_on_the_same_folder()
    {
        using (var prefs = folder.Open(out _))
        {
            prefs.SetInt("Level", 3);
            prefs.SetInt("Min", int.MinValue);
            prefs.SetInt("Max", int.MaxValue);
            prefs.SetFloat("SFXVol", 0.75f);
            prefs.SetString("Next", "true");
            prefs.SetString("Empty", "");
            prefs.SetString("Quotes", "say \"hi\"\\ \n\t\u0000 <&>");
            prefs.SetString("Ünïcödé ключ", "домик 🏚");
            // An empty key is as good as any other.
            prefs.SetInt("", 9);
            prefs.SetInt("ComingFromGP", 1);
            // Set and deleted before any write; the key must not turn up after the restart.
            prefs.DeleteKey("ComingFromGP");
        }

        using var again = folder.Open(out var log);
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(0.75f, again.GetFloat("SFXVol"));
        Assert.Equal("true", again.GetString("Next"));
        Assert.True(again.HasKey("Empty"));
        // The fallback would come back if an empty text were treated as no value.
        Assert.Equal("", again.GetString("Empty", "absent"));
        Assert.Equal("say \"hi\"\\ \n\t\u0000 <&>", again.GetString("Quotes"));
        Assert.Equal("домик 🏚", again.GetString("Ünïcödé ключ"));
        Assert.Equal(9, again.GetInt(""));
        Assert.False(again.HasKey("ComingFromGP"));
        // Level holds an int, so asking for a text gives the fallback and not "3".
        Assert.Equal("x", again.GetString("Level", "x")); // the type came back too
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void A_text_that_is_not_valid_unicode_is_refused_without_harm()
    {
        using (var prefs = folder.Open(out var log))
        {
            // U+D800 is half of a surrogate pair with no partner, which UTF-8 cannot carry.
            prefs.SetString("Broken", "a\uD800b");
            prefs.Save();
            // The one error comes from the set; the Save after it has nothing bad to write and
            // adds none.
            Assert.Single(log.Errors());
        }

        using var again = folder.Open(out var log2);
        Assert.False(again.HasKey("Broken"));
        Assert.Empty(log2.Errors());
    }

    [Fact]
    public void The_file_is_plain_json_with_each_values_type_and_a_checksum()
    {
        using (var prefs = folder.Open(out _))
        {
            prefs.SetInt("Level", 3);
            prefs.SetFloat("Vol", 1f);
            prefs.SetString("Next", "true");
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(folder.Main));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        // Each value is an object whose property name tells the type: "int", "float" or "text".
        Assert.Equal(3, values.GetProperty("Level").GetProperty("int").GetInt32());
        Assert.Equal(1f, values.GetProperty("Vol").GetProperty("float").GetSingle());
        Assert.Equal("true", values.GetProperty("Next").GetProperty("text").GetString());
        // 64 lowercase hex digits, which is 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", root.GetProperty("checksum").GetString());
    }

    [Fact]
    public void The_folder_is_private_to_the_player_and_so_are_the_files()
    {
        // Reading a Unix file mode throws on Windows.
        if (OperatingSystem.IsWindows()) return;
        // Two levels that do not exist yet, so the store has to create the folder itself.
        string nested = Path.Combine(folder.Path, "share", "hollow-house");
        using (var prefs = StoredPreferences.Open(nested, new()))
        {
            prefs.SetInt("Level", 1);
            prefs.Save();
            prefs.SetInt("Level", 2); // the second write makes the backup
        }

        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Owner only: 0700 for the folder, 0600 for both files.
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(nested));
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(nested, "prefs.json")));
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(nested, "prefs.json.bak")));
    }

    [Fact]
    public void The_backup_holds_the_values_of_the_write_before()
    {
        using (var prefs = folder.Open(out _))
        {
            prefs.SetInt("Level", 1);
            prefs.Save();
            prefs.SetInt("Level", 2);
            prefs.Save();
        }
        // With main gone the store must fall back to the backup, which shows what that file holds:
        // 1, the value before the last write.
        File.Delete(folder.Main);

        using var again = folder.Open(out var log);
        Assert.Equal(1, again.GetInt("Level"));
        // A missing main file beside a good backup is no error, unlike a damaged one.
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Frames_in_which_nothing_changed_write_nothing()
    {
        using var prefs = folder.Open(out _);
        var file = prefs.File!;
        double t = 0;
        for (int frame = 0; frame < 30; frame++, t += 1.0 / 60) prefs.EndFrame(t);
        Assert.Equal(0, file.WriteCount);
        // Even the file itself is not created while there is nothing to store.
        Assert.False(File.Exists(folder.Main));

        prefs.SetInt("Level", 3);
        prefs.EndFrame(t);
        Assert.Equal(1, file.WriteCount);
        byte[] written = File.ReadAllBytes(folder.Main);
        var stamp = File.GetLastWriteTimeUtc(folder.Main);

        // Two seconds of frames, far longer than the interval, so a change wrongly taken as
        // pending would be written within the loop.
        for (int frame = 0; frame < 120; frame++)
        {
            t += 1.0 / 60;
            prefs.SetInt("Level", 3); // the same value again is no change
            prefs.EndFrame(t);
        }
        // Even an explicit save writes nothing when no value differs.
        prefs.Save();

        Assert.Equal(1, file.WriteCount);
        Assert.Equal(written, File.ReadAllBytes(folder.Main));
        // The time stamp would reveal a rewrite with the same bytes, which the comparison above
        // cannot see.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(folder.Main));
    }

    [Fact]
    public void Changes_are_written_a_few_times_a_second_at_most_but_always_written()
    {
        using var prefs = folder.Open(out _);
        var file = prefs.File!;

        prefs.SetInt("Level", 1);
        prefs.EndFrame(10.0); // the first change is written at the end of its frame
        Assert.Equal(1, file.WriteCount);

        prefs.SetInt("Level", 2);
        prefs.EndFrame(10.1);
        // A millisecond short of the interval since the write at 10.0, so the 2 still waits.
        prefs.EndFrame(10.0 + StoredPreferences.WriteInterval - 0.001);
        Assert.Equal(1, file.WriteCount);

        // Exactly one interval later counts as long enough. No new change is needed; the pending
        // one goes out.
        prefs.EndFrame(10.0 + StoredPreferences.WriteInterval);
        Assert.Equal(2, file.WriteCount);

        prefs.SetInt("Level", 3);
        prefs.Save(); // a scene load or quit does not wait
        Assert.Equal(3, file.WriteCount);
        // The first store is still open, so the 3 can only have come from the file.
        using var again = StoredPreferences.Open(folder.Path, new());
        Assert.Equal(3, again.GetInt("Level"));
    }

    [Fact]
    public void A_clock_that_starts_again_does_not_hold_a_write_back()
    {
        using var prefs = folder.Open(out _);
        prefs.SetInt("Level", 1);
        prefs.EndFrame(100);
        prefs.SetInt("Level", 2);
        // The clock falls from 100 to 0.016, so the time since the last write comes out as
        // -99.984. Compared plainly with the interval, that would hold the change back until the
        // clock had passed 100 again.
        prefs.EndFrame(0.016);
        Assert.Equal(2, prefs.File!.WriteCount);
    }
}
