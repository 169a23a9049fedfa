/*
 * Makes writes of the preferences file fail in different ways and checks that values in memory,
 * the files on disk and the log stay as they should. Break sets up one failure and returns the
 * action that undoes it, so a test can break, change a value, look at the damage, heal and try
 * again. Some failures are real obstacles in the file system; the rest are thrown from the
 * BeforeStep hook of the file. Two further tests open a store on a folder that cannot exist and
 * use it from memory.
 */
using System.Runtime.Versioning;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>A write that fails (full disk, no permission) leaves memory and the old file alone and is tried again.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PreferencesWriteFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The names from CreateTemp on have to match members of WriteStep, because Break turns them
    /// into steps by name.
    /// </summary>
    public enum Failure { TempNameTaken, ReadOnlyFolder, CreateTemp, FlushTemp, Backup, Rename }

    public static TheoryData<Failure> Failures()
    {
        var cases = new TheoryData<Failure> { Failure.TempNameTaken, Failure.CreateTemp, Failure.FlushTemp, Failure.Backup, Failure.Rename };
        // Permissions do not stop root, so the case only exists for a normal user.
        if (Environment.UserName != "root") cases.Add(Failure.ReadOnlyFolder);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_keeps_memory_and_disk_logs_once_and_is_retried_at_the_next_change(Failure failure)
    {
        using var prefs = folder.Open(out var log);
        var file = prefs.File!;
        // Two saves give main Level 2 and the backup Level 1, so the files can be told apart, and
        // bring WriteCount to 2.
        prefs.SetInt("Level", 1);
        prefs.Save();
        prefs.SetInt("Level", 2);
        prefs.Save();
        byte[] main = File.ReadAllBytes(folder.Main);
        byte[] backup = File.ReadAllBytes(folder.Backup);

        Action heal = Break(failure, file);
        prefs.SetInt("Level", 3);
        prefs.SetString("Comp", "true");
        double t = 100;
        prefs.EndFrame(t);

        Assert.Single(log.Errors());
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal("true", prefs.GetString("Comp"));
        Assert.Equal(main, File.ReadAllBytes(folder.Main));
        // Failing at the very last step, the backup may already be a second copy of the old main.
        byte[] backupNow = File.ReadAllBytes(folder.Backup);
        Assert.True(backupNow.AsSpan().SequenceEqual(backup) || (failure == Failure.Rename && backupNow.AsSpan().SequenceEqual(main)));
        // File.Exists is false for a directory, so this also holds while TempNameTaken has one
        // standing at that name.
        Assert.False(File.Exists(folder.Temp));

        // Not every frame: the next try comes with the next change.
        for (int frame = 0; frame < 60; frame++) prefs.EndFrame(t += 1.0 / 60);
        Assert.Single(log.Errors());
        // Still the two writes from the start: a failed one is not counted.
        Assert.Equal(2, file.WriteCount);

        heal();
        // Healing alone starts nothing; this change is what brings the next try.
        prefs.SetInt("Level", 4);
        prefs.EndFrame(t += 1.0 / 60);

        Assert.Single(log.Errors());
        Assert.Equal(3, file.WriteCount);
        using var again = StoredPreferences.Open(folder.Path, new());
        Assert.Equal(4, again.GetInt("Level"));
        // Set before the failed write and not again since, so it must have been waiting in memory.
        Assert.Equal("true", again.GetString("Comp"));
    }

    [Fact]
    public void A_failed_write_is_retried_at_quit()
    {
        using (var prefs = folder.Open(out var log))
        {
            Action heal = Break(Failure.TempNameTaken, prefs.File!);
            prefs.SetString("Next", "true");
            prefs.EndFrame(1);
            Assert.Single(log.Errors());
            // Healed before the using block ends, with no further change, so only the write made
            // on closing can bring the value to disk.
            heal();
        }

        using var again = StoredPreferences.Open(folder.Path, new());
        Assert.Equal("true", again.GetString("Next"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_store_in_memory()
    {
        // A plain file cannot hold a folder, so making the one below it must fail.
        string blocked = Path.Combine(folder.Path, "file-in-the-way");
        File.WriteAllText(blocked, "");

        using var prefs = StoredPreferences.Open(Path.Combine(blocked, "hollow-house"), new());
        prefs.SetInt("Level", 2);
        prefs.Save();

        Assert.Equal(2, prefs.GetInt("Level"));
        Assert.Equal(2, prefs.Log.Errors().Count); // one for the folder, one for the write
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\0folder")]
    public void A_folder_name_that_is_no_path_leaves_a_store_in_memory(string name)
    {
        using var prefs = StoredPreferences.Open(name, new());
        prefs.SetInt("Level", 2);
        prefs.Save();

        Assert.Equal(2, prefs.GetInt("Level"));
        // Here the save adds no second line, unlike with the blocked folder above.
        Assert.Single(prefs.Log.Errors());
    }

    /// <summary>Makes the next write fail; returns what undoes it.</summary>
    private Action Break(Failure failure, PreferencesFile file)
    {
        switch (failure)
        {
            case Failure.TempNameTaken:
                // A directory at the temporary name keeps a file from being created there.
                Directory.CreateDirectory(folder.Temp);
                return () => Directory.Delete(folder.Temp);
            case Failure.ReadOnlyFolder:
                // Without the write permission no entry can be added or renamed, but the test can
                // still read main and backup.
                File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return () => File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            default:
                var step = Enum.Parse<WriteStep>(failure.ToString());
                file.BeforeStep = s =>
                {
                    // Other steps run normally, so the write gets as far as the chosen one.
                    if (s == step) throw new IOException("No space left on device");
                };
                return () => file.BeforeStep = null;
        }
    }
}
