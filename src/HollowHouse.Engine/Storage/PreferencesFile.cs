using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Storage;

/// <summary>Where a write can be made to fail in tests, just before the step runs.</summary>
internal enum WriteStep { CreateTemp, FlushTemp, Backup, Rename }

/// <summary>
/// The preferences file, its backup and the write that survives a crash or a power cut at any moment:
/// <list type="number">
/// <item>the values go to <c>prefs.json.&lt;process id&gt;.tmp</c>, which is flushed to disk;</item>
/// <item>the backup is made a second name of the current main file (the main file itself stays put);</item>
/// <item>the temporary file is renamed over <c>prefs.json</c>, then the folder is flushed.</item>
/// </list>
/// Main is only ever replaced by a rename, so at every moment it is a complete file holding the last or the new
/// values; the backup holds the last or the one before, and is only needed when main was damaged from outside.
/// The temporary name is the process's own, so a second copy of the game started on the same folder can make a
/// write fail but never put a half-written file in place.
/// </summary>
internal sealed class PreferencesFile
{
    public const string MainName = "prefs.json";
    private const long LargestReadable = 64L << 20;
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly GameLog log;
    // Set when a damaged main file could not be moved aside at start: it must not become the backup or be replaced.
    private bool damagedMainInPlace;

    public PreferencesFile(string folder, GameLog log)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, MainName);
        BackupPath = MainPath + ".bak";
        TempPath = $"{MainPath}.{Environment.ProcessId}.tmp";
        this.log = log;
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>Successful writes so far.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Tests: called before each write step; throwing there makes the write fail at that step.</summary>
    internal Action<WriteStep>? BeforeStep { get; set; }

    /// <summary>
    /// Reads main, else the backup, else nothing. A damaged file is renamed aside (<c>.corrupt</c>) and reported in
    /// one error line; a missing folder or file is a fresh installation.
    /// </summary>
    public PreferenceValues Load()
    {
        try
        {
            EnsureFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Stored preferences: the folder '{Folder}' cannot be made ({e.Message}); the values live in memory only.");
            return new PreferenceValues();
        }
        RemoveUnfinishedWrites();

        var main = Read(MainPath, out string mainProblem);
        if (main != null) return main;
        bool mainExists = mainProblem.Length > 0;

        var backup = Read(BackupPath, out string backupProblem);
        bool backupExists = backupProblem.Length > 0 || backup != null;
        if (!mainExists)
        {
            if (backup != null) log.Info($"Stored preferences: '{MainPath}' is missing; loaded the backup.");
            else if (backupExists)
            {
                KeepAside(BackupPath, out string backupOutcome);
                log.Error($"Stored preferences: the backup '{BackupPath}' is damaged: {backupProblem}; {backupOutcome}; starting from the defaults.");
            }
            return backup ?? new PreferenceValues();
        }

        damagedMainInPlace = !KeepAside(MainPath, out string mainOutcome) && File.Exists(MainPath);
        string line = $"Stored preferences: '{MainPath}' is damaged: {mainProblem}; {mainOutcome}; ";
        if (backup != null) line += "loaded the backup.";
        else if (backupExists)
        {
            KeepAside(BackupPath, out string backupOutcome);
            line += $"the backup is damaged too: {backupProblem}; {backupOutcome}; starting from the defaults.";
        }
        else line += "there is no backup; starting from the defaults.";
        log.Error(line);
        return backup ?? new PreferenceValues();
    }

    /// <summary>Writes the values; on failure the old files stay as they were, one line is logged and false returned.</summary>
    public bool Write(PreferenceValues values)
    {
        byte[] bytes = PreferencesFormat.Encode(values);
        try
        {
            EnsureFolder();
            if (damagedMainInPlace)
            {
                MoveAside(MainPath);
                damagedMainInPlace = false;
            }

            BeforeStep?.Invoke(WriteStep.CreateTemp);
            if (File.Exists(TempPath)) File.Delete(TempPath);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            using (var stream = new FileStream(TempPath, options))
            {
                stream.Write(bytes);
                BeforeStep?.Invoke(WriteStep.FlushTemp);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(MainPath))
            {
                BeforeStep?.Invoke(WriteStep.Backup);
                if (File.Exists(BackupPath)) File.Delete(BackupPath);
                if (!NativeFiles.TryHardLink(MainPath, BackupPath)) File.Copy(MainPath, BackupPath, overwrite: true);
            }

            BeforeStep?.Invoke(WriteStep.Rename);
            File.Move(TempPath, MainPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            log.Error($"Stored preferences could not be written to '{MainPath}': {e.Message}; the values are kept in memory and written at the next change.");
            return false;
        }

        // The rename is done; if the folder cannot be flushed the system does it later.
        NativeFiles.FlushFolder(Folder);
        WriteCount++;
        return true;
    }

    private void EnsureFolder()
    {
        if (Directory.Exists(Folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else Directory.CreateDirectory(Folder, FolderMode);
    }

    /// <summary>Temporary files left by writes that were cut off; main (or the backup) is still whole.</summary>
    private void RemoveUnfinishedWrites()
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Folder, MainName + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var path in leftovers)
            if (TryDelete(path)) log.Info($"Stored preferences: removed an unfinished write '{path}'.");
    }

    /// <summary>The values in a file; null with an empty problem when it does not exist.</summary>
    private static PreferenceValues? Read(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > LargestReadable)
            {
                problem = $"it is too large ({stream.Length} bytes)";
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return null;
        }
        return PreferencesFormat.Decode(bytes, out problem);
    }

    /// <summary>Renames a damaged file aside; <paramref name="outcome"/> says where it went or why it could not move.</summary>
    private static bool KeepAside(string path, out string outcome)
    {
        try
        {
            outcome = $"kept as '{MoveAside(path)}'";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"it could not be kept aside ({e.Message})";
            return false;
        }
    }

    /// <summary>Moves a file to <c>name.corrupt</c>, or <c>name.corrupt.1</c>, … so no earlier damaged file is lost.</summary>
    private static string MoveAside(string path)
    {
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            File.Move(path, target, overwrite: false);
            return target;
        }
        throw new IOException($"too many damaged files are kept beside '{path}'");
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
