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
    /// <summary>No honest preferences file comes near this; the store refuses values that would pass it.</summary>
    public const long LargestReadable = 64L << 20;

    private readonly GameLog log;
    // Set when a damaged main file could not be moved aside at start: it must not become the backup or be replaced.
    // Written by the writer's thread, read by the frame's.
    private volatile bool damagedMainInPlace;
    private int writeCount;

    public PreferencesFile(string folder, GameLog log, bool handEditable = false)
    {
        HandEditable = handEditable;
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, MainName);
        BackupPath = MainPath + ".bak";
        TempPath = $"{MainPath}.{Environment.ProcessId}.tmp";
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>
    /// A file a player may edit by hand (the settings): read without its checksum, each bad entry left out with a
    /// line, the rest kept. The game's own file is read whole or not at all.
    /// </summary>
    public bool HandEditable { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>True while a damaged file stands under the main name and could not be moved aside.</summary>
    public bool WaitsForMainName => damagedMainInPlace;

    /// <summary>Successful writes so far.</summary>
    internal int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>Tests: replaces how files made on this thread move damaged files aside (to make it fail, as a name that cannot be freed does).</summary>
    [ThreadStatic] internal static Func<string, string>? MoveAsideOnThisThread;

    // Taken when the file is made, so the hook also holds for writes on the writer's thread.
    private readonly Func<string, string> moveAside = MoveAsideOnThisThread ?? PrivateFiles.MoveAside;

    private string MoveAside(string path) => moveAside(path);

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
            if (!PrivateFiles.EnsureFolder(Folder) && PrivateFiles.SharedFolderWarning(Folder) is { } warning) log.Info(warning);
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

        damagedMainInPlace = !KeepAside(MainPath, out string mainOutcome) && NameTaken(MainPath);
        string line = $"Stored preferences: '{MainPath}' is damaged: {mainProblem}; {mainOutcome}; ";
        if (backup != null) line += "loaded the backup.";
        else if (backupExists)
        {
            KeepAside(BackupPath, out string backupOutcome);
            line += $"the backup is damaged too: {backupProblem}; {backupOutcome}; starting from the defaults.";
        }
        else line += "there is no backup; starting from the defaults.";
        if (damagedMainInPlace) line += " Nothing is saved until that name is free again.";
        log.Error(line);
        return backup ?? new PreferenceValues();
    }

    /// <summary>Reads main, else the backup, else nothing, and leaves every file as it is (the folder is another copy's).</summary>
    public PreferenceValues LoadWithoutChanges() =>
        Read(MainPath, out _) ?? Read(BackupPath, out _) ?? new PreferenceValues();

    /// <summary>
    /// Writes the values; on failure the old files stay as they were, one line is said and false returned. The lines go
    /// to <paramref name="lines"/> (the writer's thread passes them to the log later), or to the log when null.
    /// </summary>
    public bool Write(PreferenceValues values, List<LogLine>? lines = null)
    {
        byte[] bytes = PreferencesFormat.Encode(values);
        try
        {
            PrivateFiles.EnsureFolder(Folder);
            if (damagedMainInPlace && !FreeMainName(lines)) return false;
            // Something other than a file under the backup's name would make every write fail.
            if (Directory.Exists(BackupPath)) PrivateFiles.MoveAside(BackupPath);

            BeforeStep?.Invoke(WriteStep.CreateTemp);
            // Removed whatever it is (a dangling link too): the new file is created exclusively, never through a link.
            File.Delete(TempPath);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
            using (var stream = new FileStream(TempPath, options))
            {
                stream.Write(bytes);
                BeforeStep?.Invoke(WriteStep.FlushTemp);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(MainPath) && !PrivateFiles.IsLink(MainPath))
            {
                BeforeStep?.Invoke(WriteStep.Backup);
                // A link under the backup's name is removed, not written through.
                File.Delete(BackupPath);
                if (!NativeFiles.TryHardLink(MainPath, BackupPath)) File.Copy(MainPath, BackupPath, overwrite: false);
            }

            BeforeStep?.Invoke(WriteStep.Rename);
            File.Move(TempPath, MainPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            Say(lines, new LogLine(true, $"Stored preferences could not be written to '{MainPath}': {e.Message}; the values are kept in memory and written at the next change."));
            return false;
        }

        // The rename is done; if the folder cannot be flushed the system does it later.
        NativeFiles.FlushFolder(Folder);
        Interlocked.Increment(ref writeCount);
        return true;
    }

    private void Say(List<LogLine>? lines, LogLine line)
    {
        if (lines != null) lines.Add(line);
        else if (line.IsError) log.Error(line.Text);
        else log.Info(line.Text);
    }

    /// <summary>
    /// Moves the damaged main file aside at last; while it cannot be, writes wait (said once, in the load's line or
    /// here) and each later write tries again.
    /// </summary>
    private bool FreeMainName(List<LogLine>? lines)
    {
        try
        {
            string kept = MoveAside(MainPath);
            damagedMainInPlace = false;
            Say(lines, new LogLine(false, $"Stored preferences: the damaged '{MainPath}' is kept as '{kept}' at last; saving again."));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!NameTaken(MainPath))
            {
                damagedMainInPlace = false;
                return true;
            }
            return false;
        }
    }

    private static bool NameTaken(string path) => File.Exists(path) || Directory.Exists(path);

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
        {
            // Another copy's write in progress is its own; only a writer that is gone leaves a file to clear.
            if (WriterIsRunning(path)) continue;
            if (TryDelete(path)) log.Info($"Stored preferences: removed an unfinished write '{path}'.");
        }
    }

    /// <summary>Whether the process named in a temporary file's name (<c>prefs.json.&lt;id&gt;.tmp</c>) still runs.</summary>
    private static bool WriterIsRunning(string tempPath)
    {
        string name = Path.GetFileName(tempPath);
        int idLength = name.Length - MainName.Length - 1 - ".tmp".Length;
        if (idLength <= 0) return false;
        var id = name.AsSpan(MainName.Length + 1, idLength);
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId || OperatingSystem.IsWindows()) return false;
        return NativeFiles.ProcessExists(pid);
    }

    /// <summary>The values in a file; null with an empty problem when it does not exist.</summary>
    private PreferenceValues? Read(string path, out string problem)
    {
        switch (PrivateFiles.TryRead(path, LargestReadable, out byte[] bytes, out problem))
        {
            case FileRead.Missing:
                problem = "";
                return null;
            case FileRead.Damaged:
                return null;
        }
        if (!HandEditable) return PreferencesFormat.Decode(bytes, out problem);
        var entries = new List<string>();
        var values = HandEditedPreferences.Decode(bytes, out problem, out bool checksumOk, entries);
        if (values == null || checksumOk) return values;
        for (int i = 0; i < entries.Count && i < HandEditedPreferences.ProblemsShown; i++)
            log.Error($"Stored preferences: '{path}': {entries[i]}; it is left out and takes its default.");
        if (entries.Count > HandEditedPreferences.ProblemsShown)
            log.Error($"Stored preferences: '{path}': {entries.Count - HandEditedPreferences.ProblemsShown} more entries cannot be read; they take their defaults.");
        if (entries.Count == 0) log.Info($"Stored preferences: '{path}' was edited by hand (its checksum does not match); it is read as it stands.");
        return values;
    }

    /// <summary>Renames a damaged file aside; <paramref name="outcome"/> says where it went or why it could not move.</summary>
    private bool KeepAside(string path, out string outcome)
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
