/*
 * Exercises the lock on a data folder, the sharing of one log file and the clearing of temporary
 * files, using a real second process where one process could not show the behaviour. Holder starts
 * a child program and returns only once the child reports that it holds the lock. The test then
 * acts as the second copy, through DataFolderLock, a store or a HeadlessHost, and kills the child
 * to see what is left behind. xUnit builds a new instance of the class for each case, so no case
 * shares its TempFolder with another.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>
/// Two copies of the game on one data folder: the second one is told (and, under test, runs without saving); the
/// lock goes with the process that held it, however it ends; neither copy removes the other's write in progress;
/// both copies' log lines are kept.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class OneCopyPerFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_copy_is_refused_the_folder_runs_without_saving_and_the_lock_dies_with_the_first()
    {
        // Disposing the store puts Level 3 on disk before the child takes the folder, which gives
        // the second copy a value to read.
        using (var prefs = folder.Open(out _)) prefs.SetInt("Level", 3);
        string logPath = Path.Combine(folder.Path, "hollow-house.log");
        using var child = Holder.Start(folder.Path, logPath);

        Assert.Null(DataFolderLock.TryTake(folder.Path, out string holder));
        Assert.Equal($"process {child.Id}", holder);

        // Compared again after the second copy has changed Level, run 30 frames and closed, so a
        // save during a frame or at quit would show up.
        byte[] before = File.ReadAllBytes(folder.Main);
        using (var second = new HeadlessHost(new SceneList().Add("Empty", _ => { }), new HeadlessOptions { DataFolder = folder.Path }))
        {
            Assert.True(second.RunsWithoutSaving);
            Assert.Equal(3, second.Preferences.GetInt("Level"));
            second.Preferences.SetInt("Level", 4);
            second.Step(30);
            Assert.Single(second.Log.Recent, l => l.Text.Contains("already running", StringComparison.Ordinal));
        }
        Assert.Equal(before, File.ReadAllBytes(folder.Main));

        // Kill waits for the child to exit, so the system has already released the lock when
        // TryTake runs.
        child.Kill();
        using var mine = DataFolderLock.TryTake(folder.Path, out _);
        Assert.NotNull(mine);
    }

    /// <summary>
    /// LinkToUsersFile is the case where writing through the name would change a file outside the
    /// folder; DanglingLink is the one where creating through the name would make the link's
    /// target.
    /// </summary>
    public enum Tampering { Deleted, Renamed, Folder, DanglingLink, LinkToUsersFile, Fifo }

    /// <summary>
    /// Reads a file the lock was just let go of. A process another test is starting holds a copy of every descriptor
    /// until its exec, and with it the lock for that moment, which .NET's own read lock then runs into.
    /// </summary>
    private static string ReadWhenFree(string path)
    {
        // With 10 ms between tries, 200 retries last about two seconds; after that the filter is
        // false and the IOException reaches the test.
        for (int tries = 0; ; tries++)
        {
            try { return File.ReadAllText(path); }
            catch (IOException) when (tries < 200) { Thread.Sleep(10); }
        }
    }

    /// <summary>What a player can do to running.lock while a copy runs.</summary>
    private static void Tamper(Tampering how, string lockPath, string usersFile)
    {
        // Deleting or moving the name does not touch the file the child holds open, so its lock
        // stands while the path leads somewhere else or nowhere.
        switch (how)
        {
            case Tampering.Deleted: File.Delete(lockPath); break;
            case Tampering.Renamed: File.Move(lockPath, lockPath + ".old"); break;
            case Tampering.Folder: File.Delete(lockPath); Directory.CreateDirectory(lockPath); break;
            case Tampering.DanglingLink: File.Delete(lockPath); File.CreateSymbolicLink(lockPath, lockPath + ".nowhere"); break;
            case Tampering.LinkToUsersFile: File.Delete(lockPath); File.CreateSymbolicLink(lockPath, usersFile); break;
            case Tampering.Fifo: File.Delete(lockPath); Fifo.Make(lockPath); break;
        }
    }

    [Theory]
    [InlineData(Tampering.Deleted)]
    [InlineData(Tampering.Renamed)]
    [InlineData(Tampering.Folder)]
    [InlineData(Tampering.DanglingLink)]
    [InlineData(Tampering.LinkToUsersFile)]
    [InlineData(Tampering.Fifo)]
    public void Whatever_is_done_to_running_lock_a_second_copy_stays_out_and_a_users_file_is_never_written(Tampering how)
    {
        using var users = new TempFolder();
        string usersFile = Path.Combine(users.Path, "notes.txt"), lockPath = Path.Combine(folder.Path, DataFolderLock.FileName);
        File.WriteAllText(usersFile, "the player's own words\n");
        using (var child = Holder.Start(folder.Path, Path.Combine(folder.Path, "hollow-house.log")))
        {
            Tamper(how, lockPath, usersFile);
            // Run under a time limit because opening a pipe can block; lockPath is passed so that
            // a hung attempt can be released.
            Assert.Null(Fifo.WithinSeconds(() => DataFolderLock.TryTake(folder.Path, out _), lockPath));
            // A store of its own on the folder is kept from writing too.
            var (store, log) = Fifo.WithinSeconds(() => (folder.Open(out var l), l), lockPath);
            using (store)
            {
                store.SetInt("Level", 9);
                store.Save();
                Assert.Contains(log.Errors(), e => e.Contains("is in use by", StringComparison.Ordinal));
            }
            // Checked after the store is disposed: no preferences were written here before, so a
            // missing file shows that neither Save nor closing wrote one.
            Assert.False(File.Exists(folder.Main));
        }

        // With the holder gone the folder is free, and what stood under the name is kept aside, never written through.
        using (var mine = DataFolderLock.TryTake(folder.Path, out _)) Assert.NotNull(mine);
        // The file keeps the id of its last taker after release: process 4321 would leave "4321"
        // and a newline.
        Assert.Equal($"{Environment.ProcessId}\n", ReadWhenFree(lockPath));
        // LinkTarget is null for an ordinary file, so a link left by the tampering was replaced
        // and not followed.
        Assert.Null(new FileInfo(lockPath).LinkTarget);
        Assert.Equal("the player's own words\n", File.ReadAllText(usersFile));
        Assert.False(File.Exists(lockPath + ".nowhere"));
    }

    [Fact]
    public void Within_one_process_the_host_and_its_stores_share_the_lock()
    {
        using var host = DataFolderLock.TryTake(folder.Path, out _);
        Assert.NotNull(host);
        using (var prefs = folder.Open(out var log))
        {
            prefs.SetInt("Level", 2);
            prefs.Save();
            Assert.Empty(log.Errors());
        }
        Assert.True(DataFolderLock.IsHeldHere(folder.Path), "the store let go of the host's lock");
        // The last holder in the process goes here, and the lock with it. The using disposes host
        // once more at the end, so Dispose must stand a second call.
        host!.Dispose();
        Assert.False(DataFolderLock.IsHeldHere(folder.Path));
    }

    [Fact]
    public void Two_logs_on_one_file_keep_every_line_of_both()
    {
        string path = Path.Combine(folder.Path, "shared.log");
        using (var first = new GameLog(null, path))
        using (var second = new GameLog(null, path))
        {
            for (int i = 0; i < 200; i++)
            {
                first.Info($"first {i}");
                second.Info($"second {i}");
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        for (int i = 0; i < 200; i++)
        {
            Assert.EndsWith($" first {i}", lines[2 * i]);
            Assert.EndsWith($" second {i}", lines[2 * i + 1]);
        }
    }

    [Fact]
    public void A_log_shared_with_another_process_keeps_every_line_of_both()
    {
        string path = Path.Combine(folder.Path, "shared.log");
        // The child locks a folder of its own, so the log is all that the two processes share.
        using var child = Holder.Start(Path.Combine(folder.Path, "other"), path);
        using (var mine = new GameLog(null, path))
            for (int i = 0; i < 300; i++)
            {
                mine.Info($"parent {i}");
                // The short pauses stretch the loop, giving the child time to write lines among
                // the parent's.
                if (i % 10 == 0) Thread.Sleep(1);
            }
        child.Kill();

        var lines = File.ReadAllLines(path);
        // The number is what follows the last space, so a line ending in "parent 42" gives 42.
        var parent = lines.Where(l => l.Contains(" parent ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
        var other = lines.Where(l => l.Contains(" child ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
        Assert.Equal(Enumerable.Range(0, 300), parent);
        Assert.NotEmpty(other);
        // The kill comes at no fixed count, so the child's lines need only run on from 0 without a
        // gap: 57 lines must be 0 to 56.
        Assert.Equal(Enumerable.Range(0, other.Count), other);
        // A torn or merged line that matches neither writer would make the total differ.
        Assert.Equal(parent.Count + other.Count, lines.Length);
    }

    [Fact]
    public void Only_the_temporary_files_of_writers_that_are_gone_are_cleared()
    {
        using var running = Holder.Start(Path.Combine(folder.Path, "other"), Path.Combine(folder.Path, "other.log"));
        // The command exits at once, and the pause gives it time to be gone before its id is used
        // as that of a dead writer.
        int gone = Process.Start("true")!.Id;
        Thread.Sleep(200);
        // The writer's process id stands in the file name, and this is how a write in progress is
        // told from a leftover.
        string live = $"{folder.Main}.{running.Id}.tmp", dead = $"{folder.Main}.{gone}.tmp";
        File.WriteAllText(live, "being written");
        File.WriteAllText(dead, "cut off");

        // Opening and closing the store is enough to clear leftovers; no value has to be set.
        using (var prefs = folder.Open(out _)) { }
        Assert.True(File.Exists(live), "another copy's write in progress was removed");
        Assert.False(File.Exists(dead));
        running.Kill();
    }

    /// <summary>A child process that holds a folder's lock and appends to a log until it is killed.</summary>
    private sealed class Holder : IDisposable
    {
        private readonly Process process;

        private Holder(Process process) => this.process = process;

        public int Id => process.Id;

        public static Holder Start(string folder, string logPath)
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "HollowHouse.Engine.CrashWriter"))
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--hold", folder, logPath }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            // Read asynchronously so that the wait can be bounded; a plain ReadLine would block
            // for as long as a silent child lived.
            var first = p.StandardOutput.ReadLineAsync();
            // The timeout is tested first because Result would block on an unfinished read. A
            // child that exits without a word ends the read with null, which is refused as well.
            if (!first.Wait(TimeSpan.FromSeconds(20)) || first.Result != "held")
            {
                p.Kill();
                throw new InvalidOperationException("the child did not take the lock: " + (first.IsCompleted ? first.Result : "no answer"));
            }
            return new Holder(p);
        }

        public void Kill()
        {
            // Tests kill the child themselves and Dispose calls this again, so a second call must
            // do nothing.
            if (process.HasExited) return;
            process.Kill(); // SIGKILL: nothing of the child's runs, the system alone lets go of the lock
            process.WaitForExit();
        }

        public void Dispose()
        {
            // Disposing a Process does not end it; without the kill the child would outlive the
            // test and keep its lock.
            Kill();
            process.Dispose();
        }
    }
}
