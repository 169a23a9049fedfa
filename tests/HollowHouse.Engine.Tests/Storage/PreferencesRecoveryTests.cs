/*
 * Damages the files of a preferences store and checks what the next open makes of them. The
 * constructor writes twice through a real store, so that main and backup hold different, known
 * values, and keeps the bytes of both. A test then puts damaged bytes in the folder and opens the
 * store again; the damage has to be in place first, because recovery happens while opening. Which
 * of the three value checks passes tells whether main, the backup or the defaults were loaded.
 * Tests that try many kinds of damage go through AssertRecovers, which clears up so that rounds
 * can share one folder.
 */
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>
/// A damaged main file never stops the game and is never lost: it is kept aside as .corrupt, the backup (or the
/// defaults) is loaded, and the log has exactly one error line about it.
/// </summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The whole files as the constructor left them. Tests cut or change copies of these, so the
    /// arrays themselves have to stay as they are.
    /// </summary>
    private readonly byte[] main;
    private readonly byte[] backup;

    public PreferencesRecoveryTests()
    {
        // The backup holds the first write, main the second.
        using (var prefs = folder.Open(out _))
        {
            prefs.SetInt("Level", 2);
            prefs.SetFloat("Vol", 0.5f);
            prefs.SetString("Next", "false");
            // Ends the first write. The changes below go out when the using block closes the
            // store, and that second write turns this one into the backup.
            prefs.Save();
            prefs.SetInt("Level", 3);
            prefs.SetFloat("Vol", 0.75f);
            prefs.SetString("Next", "true");
            // Set only before the second write, so the presence of this key tells main from
            // backup.
            prefs.SetInt("level2", 2);
        }
        // Read after the store is closed, when the second write has landed.
        main = File.ReadAllBytes(folder.Main);
        backup = File.ReadAllBytes(folder.Backup);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Main_and_backup_load_as_written_when_whole()
    {
        using var prefs = folder.Open(out var log);
        AssertMainValues(prefs);
        // Looks at the whole log and not just its errors: a normal open has nothing to say.
        Assert.Empty(log.Recent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_main_file_cut_at_any_byte_is_kept_aside_and_the_backup_or_defaults_load(bool withBackup)
    {
        // Runs from 0, the empty file, to one byte short of the end. The full length is left out
        // because that file is whole.
        for (int length = 0; length < main.Length; length++)
            AssertRecovers(main.AsSpan(0, length).ToArray(), withBackup, $"cut at {length} of {main.Length}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_all_zero_or_empty_or_foreign_main_file_is_kept_aside(bool withBackup)
    {
        AssertRecovers(new byte[main.Length], withBackup, "zeros");
        AssertRecovers(new byte[4096], withBackup, "a block of zeros");
        AssertRecovers([], withBackup, "empty");
        AssertRecovers("null"u8.ToArray(), withBackup, "null");
        AssertRecovers("{}"u8.ToArray(), withBackup, "an empty object");
        // Well-formed JSON with a version and a sensible value is still refused when the checksum
        // is missing.
        AssertRecovers("{\"version\":1,\"values\":{\"Level\":{\"int\":3}}}"u8.ToArray(), withBackup, "no checksum");
        AssertRecovers(Replace(main, "\"version\": 1", "\"version\": 2"), withBackup, "another version");
        AssertRecovers(Replace(main, "\"int\": 3", "\"int\": 3, \"text\": \"3\""), withBackup, "two types");
        // The edited text is still valid JSON with a valid int, so parsing alone would accept
        // Level as 4.
        AssertRecovers(Replace(main, "\"int\": 3", "\"int\": 4"), withBackup, "an edited value");
        // 99999999999 is valid as a JSON number but lies above int.MaxValue, 2147483647.
        AssertRecovers(Replace(main, "\"int\": 3", "\"int\": 99999999999"), withBackup, "an int out of range");
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Random_bit_flips_in_main_are_recognised(bool withBackup, int flipsPerFile)
    {
        // A fixed seed makes a failing round come back on the next run. Adding the flip count
        // gives the three-flip case its own sequence, while both one-flip cases see the same
        // damage.
        var random = new Random(20240611 + flipsPerFile);
        for (int round = 0; round < 300; round++)
        {
            byte[] damaged = (byte[])main.Clone();
            var flipped = new List<string>();
            for (int f = 0; f < flipsPerFile; f++)
            {
                int at = random.Next(damaged.Length);
                int bit = random.Next(8);
                // XOR with a single set bit turns just that bit over: bit 3 gives the mask 8, so a
                // byte of 0x31 becomes 0x39.
                damaged[at] ^= (byte)(1 << bit);
                flipped.Add($"byte {at} bit {bit}");
            }
            if (damaged.AsSpan().SequenceEqual(main)) continue; // two flips undid each other
            AssertRecovers(damaged, withBackup, string.Join(", ", flipped));
        }
    }

    [Fact]
    public void A_damaged_backup_beside_a_damaged_main_gives_the_defaults_and_both_are_kept()
    {
        // Ten bytes of main and a backup of zeros differ in content and length, so the checks
        // below would notice if the two kept files were mixed up.
        File.WriteAllBytes(folder.Main, main.AsSpan(0, 10).ToArray());
        File.WriteAllBytes(folder.Backup, new byte[backup.Length]);

        using var prefs = folder.Open(out var log);

        AssertDefaults(prefs);
        // One line covers both files; the second failure does not add its own.
        Assert.Single(log.Errors());
        Assert.Equal(main.AsSpan(0, 10).ToArray(), File.ReadAllBytes(folder.Corrupt));
        Assert.Equal(new byte[backup.Length], File.ReadAllBytes(folder.Backup + ".corrupt"));
    }

    [Fact]
    public void A_damaged_backup_alone_gives_the_defaults_with_one_line()
    {
        // With no main at all, the backup is the first file that can be read, and its damage has
        // to be reported just as main's would be.
        File.Delete(folder.Main);
        File.WriteAllBytes(folder.Backup, backup.AsSpan(0, backup.Length / 2).ToArray());

        using var prefs = folder.Open(out var log);

        AssertDefaults(prefs);
        Assert.Single(log.Errors());
        Assert.True(File.Exists(folder.Backup + ".corrupt"));
    }

    [Fact]
    public void A_damaged_backup_behind_a_whole_main_is_not_needed()
    {
        // An empty backup would be refused if it were needed. Main is whole, so its state must not
        // show up as an error.
        File.WriteAllBytes(folder.Backup, []);
        using var prefs = folder.Open(out var log);
        AssertMainValues(prefs);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void Earlier_damaged_files_are_never_overwritten()
    {
        // Takes the first two names, .corrupt and .corrupt.1, so that the damaged main has to go
        // to .corrupt.2.
        File.WriteAllBytes(folder.Corrupt, "first"u8.ToArray());
        File.WriteAllBytes(folder.Corrupt + ".1", "second"u8.ToArray());
        File.WriteAllBytes(folder.Main, "third"u8.ToArray());

        using (var prefs = folder.Open(out var log))
        {
            Assert.Single(log.Errors());
            Assert.Contains("prefs.json.corrupt.2", log.Errors()[0]);
            AssertBackupValues(prefs);
        }

        // Checked after the store has closed, so a write at closing would also be caught if it
        // touched these files.
        Assert.Equal("first", File.ReadAllText(folder.Corrupt));
        Assert.Equal("second", File.ReadAllText(folder.Corrupt + ".1"));
        Assert.Equal("third", File.ReadAllText(folder.Corrupt + ".2"));
    }

    [Fact]
    public void A_damaged_main_that_cannot_be_moved_aside_is_never_written_over_and_is_saved_under_once_freed()
    {
        // One byte short is enough to be refused, and the length differs from that of a whole
        // file, so writing over it would show.
        byte[] damaged = main.AsSpan(0, main.Length - 1).ToArray();
        File.WriteAllBytes(folder.Main, damaged);
        bool blocked = true;
        // Has to be set before the open, which makes the first attempt to move the file. The
        // lambda reads the variable at each call, so clearing it later lets the real move through
        // without setting the hook again.
        PreferencesFile.MoveAsideOnThisThread = path => blocked ? throw new IOException("no room") : PrivateFiles.MoveAside(path);
        try
        {
            using var prefs = folder.Open(out var log);
            AssertBackupValues(prefs);
            Assert.Single(log.Errors());
            Assert.Contains("could not be kept aside", log.Errors()[0]);
            Assert.Contains("Nothing is saved until that name is free again", log.Errors()[0]);

            // Said once: later changes and frames neither write over the damage nor add lines.
            double t = 10;
            // Five rounds of 200 frames at 1/60 s are about 17 seconds of game time, with a change
            // and a save in each. The last round stores 7 + 4 = 11, the value expected at the end.
            for (int i = 0; i < 5; i++)
            {
                prefs.SetInt("Level", 7 + i);
                prefs.Save();
                for (int f = 0; f < 200; f++) prefs.EndFrame(t += 1.0 / 60);
            }
            Assert.Single(log.Errors());
            Assert.Equal(damaged, File.ReadAllBytes(folder.Main));

            // Free again: saved within a few seconds without any further change.
            blocked = false;
            // About 3.3 seconds of frames with no Set call, so the write can only come from the
            // store trying again by itself.
            for (int f = 0; f < 200; f++) prefs.EndFrame(t += 1.0 / 60);
            Assert.Single(log.Errors());
            Assert.Equal(damaged, File.ReadAllBytes(folder.Corrupt));
            using var again = StoredPreferences.Open(folder.Path, new());
            Assert.Equal(11, again.GetInt("Level"));
        }
        finally
        {
            // The hook is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            PreferencesFile.MoveAsideOnThisThread = null;
        }
    }

    [Fact]
    public void After_recovering_from_the_backup_the_next_write_makes_a_whole_main_again()
    {
        File.WriteAllBytes(folder.Main, new byte[16]);
        using (var prefs = folder.Open(out _))
        {
            AssertBackupValues(prefs);
            prefs.SetInt("Level", 5);
        }

        using var again = folder.Open(out var log);
        Assert.Equal(5, again.GetInt("Level"));
        // Vol was not set after the recovery. It reaches the new main because a write holds the
        // recovered values too, not just the changed one.
        Assert.Equal(0.5f, again.GetFloat("Vol"));
        Assert.Empty(log.Errors());
        Assert.Equal(new byte[16], File.ReadAllBytes(folder.Corrupt));
    }

    [Fact]
    public void Temporary_files_left_by_cut_off_writes_are_removed_at_start()
    {
        string killedEarlier = Path.Combine(folder.Path, "prefs.json.12345.tmp");
        File.WriteAllBytes(killedEarlier, main.AsSpan(0, main.Length / 3).ToArray());
        // A complete, valid copy of main under this process's own temporary name: it is removed
        // all the same, whole or not.
        File.WriteAllBytes(folder.Temp, main);

        using var prefs = folder.Open(out var log);

        AssertMainValues(prefs);
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.Names());
        Assert.Empty(log.Errors());
    }

    /// <summary>Puts <paramref name="damaged"/> in place of main, opens, checks, and puts the folder back.</summary>
    private void AssertRecovers(byte[] damaged, bool withBackup, string what)
    {
        File.WriteAllBytes(folder.Main, damaged);
        // Put back each time, so a round does not depend on what the one before left behind.
        if (withBackup) File.WriteAllBytes(folder.Backup, backup);
        else File.Delete(folder.Backup);

        using (var prefs = folder.Open(out var log))
        {
            try
            {
                if (withBackup) AssertBackupValues(prefs);
                else AssertDefaults(prefs);
                Assert.Single(log.Errors());
                // Opening does not write a new main by itself; that waits for a change.
                Assert.False(File.Exists(folder.Main));
                Assert.Equal(damaged, File.ReadAllBytes(folder.Corrupt));
            }
            catch (Exception e)
            {
                // The loops try hundreds of variants in one test, so the message has to name the
                // damage that failed.
                throw new Xunit.Sdk.XunitException($"{what}: {e.Message}");
            }
        }
        // Frees the name for the next round, whose damaged file would otherwise be kept as
        // .corrupt.1 and fail the comparison above.
        File.Delete(folder.Corrupt);
    }

    private static void AssertMainValues(StoredPreferences prefs)
    {
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal(0.75f, prefs.GetFloat("Vol"));
        Assert.Equal("true", prefs.GetString("Next"));
        Assert.Equal(2, prefs.GetInt("level2"));
    }

    private static void AssertBackupValues(StoredPreferences prefs)
    {
        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Equal(0.5f, prefs.GetFloat("Vol"));
        Assert.Equal("false", prefs.GetString("Next"));
        // Shows that these are the values of the first write and that nothing from main was mixed
        // in.
        Assert.False(prefs.HasKey("level2"));
    }

    private static void AssertDefaults(StoredPreferences prefs)
    {
        Assert.False(prefs.HasKey("Level"));
        Assert.False(prefs.HasKey("Vol"));
        Assert.False(prefs.HasKey("Next"));
        Assert.False(prefs.HasKey("level2"));
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        // Stops the test if the file format changes and the text is no longer found. Without this
        // the bytes would come back undamaged and the case would test nothing.
        Assert.Contains(from, text);
        return System.Text.Encoding.UTF8.GetBytes(text.Replace(from, to));
    }
}
