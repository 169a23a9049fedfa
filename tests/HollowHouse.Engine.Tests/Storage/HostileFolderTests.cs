/*
 * Puts pipes, device links, folders, old damaged copies and open permissions where the engine
 * expects its own files, then checks the log and what is on disk. Most tests follow one path:
 * spoil the temporary folder, open a store or a log on it, count the error lines, save a new
 * value, then open a second time to see what really reached the disk. Opens that could block for
 * good go through Fifo.WithinSeconds. The folder field is shared by the helpers and tests of one
 * case and is disposed after it. The Unix modes, pipes and /dev paths make these tests unfit for
 * Windows.
 */
using System.Runtime.Versioning;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>
/// Things a player (or a prankster) leaves in the data folder: pipes, devices and folders under the game's file names,
/// thousands of old damaged copies, a folder others can write in. The game starts, says so once, loses nothing of its
/// own and goes on saving.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class HostileFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public enum Thing { Fifo, DevZero, DevNull, Folder }

    /// <summary>
    /// The path must be free before the call, because making a link or a pipe fails on a name that
    /// exists. Folder gets a child named "inside", so the directory at the path is not empty and a
    /// plain non-recursive delete cannot remove it.
    /// </summary>
    private void Put(Thing thing, string path)
    {
        switch (thing)
        {
            case Thing.Fifo: Fifo.Make(path); break;
            case Thing.DevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Thing.DevNull: File.CreateSymbolicLink(path, "/dev/null"); break;
            case Thing.Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
        }
    }

    [Theory]
    [InlineData(Thing.Fifo, false)]
    [InlineData(Thing.Fifo, true)]
    [InlineData(Thing.DevZero, false)]
    [InlineData(Thing.DevNull, true)]
    [InlineData(Thing.Folder, false)]
    [InlineData(Thing.Folder, true)]
    public void Something_other_than_a_file_as_prefs_is_damage_kept_aside_and_saving_goes_on(Thing thing, bool withBackup)
    {
        if (withBackup)
        {
            using var first = folder.Open(out _);
            // Two saves leave 5 in the main file and 4 in the backup. With main deleted, 4 is the
            // one value left to recover. The store is disposed after the delete, but it has no
            // change pending then, so main stays missing for Put.
            first.SetInt("Level", 4);
            first.Save();
            first.SetInt("Level", 5);
            first.Save();
            File.Delete(folder.Main);
        }
        Put(thing, folder.Main);

        // Reading a pipe without a writer waits for ever and /dev/zero has no end, so a store that
        // simply read the path would hang here instead of failing.
        var (prefs, log) = Fifo.WithinSeconds(() => (folder.Open(out var l), l), folder.Main);
        using (prefs)
        {
            Assert.Single(log.Errors());
            // 4 comes from the backup; without one the store starts empty and GetInt gives 0.
            Assert.Equal(withBackup ? 4 : 0, prefs.GetInt("Level"));
            // File.Exists answers false for a directory, so the Folder cases need the second test.
            Assert.True(File.Exists(folder.Corrupt) || Directory.Exists(folder.Corrupt), "the damage is kept aside");
            prefs.SetInt("Level", 6);
            prefs.Save();
        }
        // A clean log on this open shows that the save put a proper file under the main name and
        // that the damage is not reported again.
        using var again = folder.Open(out var againLog);
        Assert.Equal(6, again.GetInt("Level"));
        Assert.Empty(againLog.Recent);
    }

    [Theory]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.DevZero)]
    public void A_backup_that_is_not_a_file_with_main_missing_starts_from_the_defaults(Thing thing)
    {
        Put(thing, folder.Backup);
        // With no main file the store turns to the backup, so the same endless read threatens on
        // this path.
        var (prefs, log) = Fifo.WithinSeconds(() => (folder.Open(out var l), l), folder.Backup);
        using (prefs)
        {
            Assert.Single(log.Errors());
            Assert.Equal(0, prefs.GetInt("Level"));
            prefs.SetInt("Level", 2);
            prefs.Save();
        }
        using var again = folder.Open(out _);
        Assert.Equal(2, again.GetInt("Level"));
    }

    [Fact]
    public void A_thousand_kept_damaged_copies_do_not_stop_saving_and_only_the_newest_few_stay()
    {
        using (var first = folder.Open(out _))
        {
            first.SetInt("Level", 3);
            first.Save();
        }
        // Takes the bare name and the numbers .1 to .999, so the next damaged file finds a
        // thousand names in use.
        for (int n = 0; n < 1000; n++) File.WriteAllText(n == 0 ? folder.Corrupt : $"{folder.Corrupt}.{n}", "old damage " + n);
        File.WriteAllText(folder.Main, "{ damaged");

        using (var prefs = folder.Open(out var log))
        {
            Assert.Single(log.Errors());
            prefs.SetInt("Level", 7);
            prefs.Save();
            // Still the one error from the open: neither the crowd of old copies nor the save
            // added another.
            Assert.Single(log.Errors());
        }
        using (var again = folder.Open(out _)) Assert.Equal(7, again.GetInt("Level"));

        var kept = folder.Names().Where(n => n.StartsWith("prefs.json.corrupt", StringComparison.Ordinal)).ToList();
        // 1000 old copies and the new one make 1001, cut down to CorruptKept.
        Assert.Equal(PrivateFiles.CorruptKept, kept.Count);
        // The newest damage is among them: the file just kept aside.
        Assert.Contains(kept, n => File.ReadAllText(Path.Combine(folder.Path, n)) == "{ damaged");
        // The bare name was the first of the old copies, so it must be among those removed.
        Assert.DoesNotContain(kept, n => n == "prefs.json.corrupt");
    }

    [Fact]
    public void A_log_file_that_is_a_pipe_does_not_hold_the_start_and_a_new_log_begins()
    {
        string path = Path.Combine(folder.Path, "game.log");
        Fifo.Make(path);
        // Opening one end of a pipe waits for the other end, and nobody opens it here; the time
        // limit turns a hang into a failure.
        var log = Fifo.WithinSeconds(() => new GameLog(null, path), path);
        using (log)
        {
            log.Info("after the pipe");
            // The one error tells of the pipe and was logged by the constructor, before the Info
            // line.
            Assert.Single(log.Errors());
        }
        Assert.Contains("after the pipe", File.ReadAllText(path));
        Assert.True(File.Exists(path + ".corrupt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_folder_is_private_and_every_file_0600_whether_the_log_or_the_store_comes_first(bool logFirst)
    {
        // Neither "new" nor "data" exists yet, so whichever of the log and the store comes first
        // has to create the folder with the right mode.
        string data = Path.Combine(folder.Path, "new", "data");
        GameLog log;
        StoredPreferences prefs;
        if (logFirst)
        {
            log = new GameLog(null, Path.Combine(data, "game.log"));
            prefs = StoredPreferences.Open(data, log);
        }
        else
        {
            // This log has no path, so the store is the first to touch the folder; the log with a
            // file follows.
            log = new GameLog();
            prefs = StoredPreferences.Open(data, log);
            log = new GameLog(null, Path.Combine(data, "game.log"));
        }
        log.Info("a line");
        prefs.SetInt("Level", 1);
        prefs.Save();
        // The second save makes prefs.json.bak, whose mode is checked below.
        prefs.SetInt("Level", 2);
        prefs.Save();
        log.Dispose();

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(data));
        foreach (var name in new[] { "game.log", "prefs.json", "prefs.json.bak" })
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(data, name)));
    }

    [Fact]
    public void A_folder_others_can_write_in_keeps_its_mode_with_one_warning()
    {
        // These flags add up to 0775: group members may write, others may read and enter.
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(folder.Path, open);
        using var prefs = folder.Open(out var log);
        prefs.SetInt("Level", 1);
        prefs.Save();
        Assert.Equal(open, File.GetUnixFileMode(folder.Path));
        // The warning is not an error line, so the Errors check below stays empty beside it.
        Assert.Single(log.Recent, l => l.Text.StartsWith("Warning: other users can write", StringComparison.Ordinal));
        Assert.Empty(log.Errors());

        // With the private mode back, the same folder opens without a word, so the warning depends
        // on the mode found at each open.
        File.SetUnixFileMode(folder.Path, PrivateFiles.FolderMode);
        using var quiet = folder.Open(out var quietLog);
        Assert.Empty(quietLog.Recent);
    }
}
