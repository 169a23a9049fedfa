using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// The game's persistent key/value store of 32-bit ints, floats and texts. Every read comes from memory; a change
/// is written to the file at the end of its frame (a few times a second at most), on scene loads and at quit. The
/// writing itself happens on a writer thread (<see cref="PreferencesWriter"/>): the frame only hands it a copy.
/// </summary>
public sealed class StoredPreferences : IDisposable
{
    /// <summary>Least unscaled time between two writes from <see cref="FrameEnded"/>.</summary>
    public const double WriteInterval = 0.25;

    private readonly PreferenceValues values;
    private readonly PreferencesFile? file;
    private readonly PreferencesWriter? writer;
    private readonly GameLog log;
    private DataFolderLock? folderLock;
    private bool dirty;
    // The last write failed: the next try waits for the next change (or Save) instead of failing every frame.
    private bool retryAtNextChange;
    // The last Save failed and nothing changed since: quitting right after it must not try and log a second time.
    private bool saveFailed;
    private double lastFrameTime;
    // The version of the newest write whose outcome the frame has taken in.
    private int collectedVersion;
    private double lastWriteTime = double.NegativeInfinity;
    // The most bytes the file can take with the values now: a change that would pass what the loader reads is refused.
    private long fileBound;

    /// <summary>Seconds between tries while a damaged file blocks the main name.</summary>
    private const double BlockedRetryInterval = 2.0;

    private StoredPreferences(GameLog log, PreferenceValues values, PreferencesFile? file)
    {
        this.log = log;
        this.values = values;
        this.file = file;
        if (file != null) writer = new PreferencesWriter(file);
        fileBound = PreferencesFormat.DocumentOverhead;
        foreach (var (key, _) in values.Ints) fileBound += EntryBound(key, null);
        foreach (var (key, _) in values.Floats) fileBound += EntryBound(key, null);
        foreach (var (key, text) in values.Texts) fileBound += EntryBound(key, text);
    }

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/>; a missing or damaged file never stops the game. The store
    /// holds the folder's lock while it is open (shared with the host that already holds it): a second process that
    /// opens a store on the same folder reads the values but keeps its changes in memory, saying so in one line,
    /// so neither process ever writes over the other's keys.
    /// </summary>
    /// <param name="handEditable">
    /// The file is a player's to edit (the settings): a missing or wrong checksum is no damage, and an entry that
    /// cannot be read is left out with one line while the others are kept.
    /// </param>
    public static StoredPreferences Open(string folder, GameLog log, bool handEditable = false)
    {
        PreferencesFile file;
        try
        {
            file = new PreferencesFile(folder, log, handEditable);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            log.Error($"Stored preferences: the folder '{folder}' is not usable ({e.Message}); the values live in memory only.");
            return new StoredPreferences(log, new PreferenceValues(), null);
        }
        DataFolderLock? held;
        try
        {
            held = DataFolderLock.TryTake(file.Folder, out string holder, note: false);
            if (held == null)
            {
                log.Error($"Stored preferences: the folder '{file.Folder}' is in use by {holder}; its values are read, and changes live in memory only.");
                return new StoredPreferences(log, file.LoadWithoutChanges(), null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder is made (or found unusable) by the load below, which says so.
            held = null;
        }
        return new StoredPreferences(log, file.Load(), file) { folderLock = held };
    }

    /// <summary>
    /// Reads the store of a folder another copy of the game holds, touching nothing there: changes live in memory
    /// and are never written.
    /// </summary>
    public static StoredPreferences OpenWithoutSaving(string folder, GameLog log)
    {
        PreferencesFile file;
        try
        {
            file = new PreferencesFile(folder, log);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            return new StoredPreferences(log, new PreferenceValues(), null);
        }
        return new StoredPreferences(log, file.LoadWithoutChanges(), null);
    }

    /// <summary>A store that lives only in memory (tools and benchmarks).</summary>
    public static StoredPreferences InMemory(GameLog? log = null) => new(log ?? new GameLog(), new PreferenceValues(), null);

    /// <summary>
    /// The folder the desktop keeps a game's data in: <c>$XDG_DATA_HOME/name</c> when that is an absolute path,
    /// else <c>~/.local/share/name</c>.
    /// </summary>
    public static string DefaultFolder(string folderName) =>
        DefaultFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folderName);

    internal static string DefaultFolder(string? xdgDataHome, string home, string folderName)
    {
        // A relative XDG path is invalid by the XDG rules and would depend on the working folder.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, folderName);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", folderName);
    }

    /// <summary>The values now, in the file's own format with its checksum: what a replay starts its store from.</summary>
    public byte[] SnapshotBytes() => PreferencesFormat.Encode(values);

    /// <summary>The file name a store keeps in its folder.</summary>
    public const string FileName = PreferencesFile.MainName;

    /// <summary>Whether bytes are an intact store file; a reason when not.</summary>
    public static bool IsIntactFile(ReadOnlySpan<byte> bytes, out string reason) => PreferencesFormat.Decode(bytes, out reason) != null;

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.Ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.Floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.Texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) =>
        key != null && (values.Ints.ContainsKey(key) || values.Floats.ContainsKey(key) || values.Texts.ContainsKey(key));

    public void SetInt(string key, int value)
    {
        if (!IsUsable(key, "SetInt")) return;
        if (values.Ints.TryGetValue(key, out int old) && old == value) return;
        if (!Fits(key, null, "SetInt")) return;
        values.Floats.Remove(key);
        values.Texts.Remove(key);
        values.Ints[key] = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        if (!IsUsable(key, "SetFloat")) return;
        // The file spells every NaN "NaN", which reads back as this one: store that, so what is kept is what loads.
        if (float.IsNaN(value)) value = float.NaN;
        // Compared by bits: -0 and 0 are different values to store, and NaN equals itself.
        if (values.Floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        if (!Fits(key, null, "SetFloat")) return;
        values.Ints.Remove(key);
        values.Texts.Remove(key);
        values.Floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        if (!IsUsable(key, "SetString")) return;
        if (value == null)
        {
            log.Error($"Stored preferences: SetString(\"{key}\", null) ignored; store an empty text instead.");
            return;
        }
        if (values.Texts.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        if (!IsWholeText(value))
        {
            log.Error($"Stored preferences: SetString(\"{key}\") refused: the text holds a lone surrogate, which the file cannot keep; the old value stays.");
            return;
        }
        if (!Fits(key, value, "SetString")) return;
        values.Ints.Remove(key);
        values.Floats.Remove(key);
        values.Texts[key] = value;
        Changed();
    }

    /// <summary>Afterwards every get of the key returns its default.</summary>
    public void DeleteKey(string key)
    {
        if (!IsUsable(key, "DeleteKey")) return;
        long before = BoundOf(key);
        bool removed = values.Ints.Remove(key) | values.Floats.Remove(key) | values.Texts.Remove(key);
        if (!removed) return;
        fileBound -= before;
        Changed();
    }

    /// <summary>Writes the values to disk now if they changed, and returns when they are there (quit).</summary>
    public void Save()
    {
        // A write already on its way may fail; what Save promises is judged after it.
        WaitForWrites();
        if (!dirty) return;
        lastWriteTime = lastFrameTime;
        dirty = false;
        retryAtNextChange = false;
        writer!.WriteNow(values);
        Collect();
        saveFailed = dirty;
    }

    /// <summary>Starts writing what changed now, without waiting for it (scene loads).</summary>
    public void SaveInBackground()
    {
        Collect();
        if (dirty) Write();
    }

    /// <summary>Called at the end of each frame: writes if something changed, a few times a second at most.</summary>
    public void FrameEnded(double unscaledTime)
    {
        lastFrameTime = unscaledTime;
        Collect();
        if (!dirty) return;
        if (retryAtNextChange)
        {
            // A damaged file in the way: try again now and then, so the values land as soon as the name is free.
            if (file!.WaitsForMainName && (unscaledTime - lastWriteTime >= BlockedRetryInterval || unscaledTime < lastWriteTime)) Write();
            return;
        }
        // A clock that went back (a new world on the same store) must not hold the write off.
        if (unscaledTime - lastWriteTime < WriteInterval && unscaledTime >= lastWriteTime) return;
        Write();
    }

    /// <summary>
    /// Writes what is pending, unless a Save with nothing changed since has just failed (and said so), and returns
    /// once the last write is done.
    /// </summary>
    public void Dispose()
    {
        WaitForWrites();
        if (dirty && !saveFailed) Save();
        writer?.Dispose();
        Collect();
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>Blocks until every write handed so far is done and its outcome taken in (the headless host, tests).</summary>
    internal void WaitForWrites()
    {
        if (writer == null) return;
        writer.WaitUntilIdle();
        Collect();
    }

    internal GameLog Log => log;

    /// <summary>The file behind the store; null for a store in memory.</summary>
    internal PreferencesFile? File => file;

    /// <summary>True while a change has not reached the file (as far as the frame knows).</summary>
    internal bool IsDirty => dirty || (writer != null && writer.HandedVersion != collectedVersion);

    private void Changed()
    {
        if (file == null) return;
        dirty = true;
        retryAtNextChange = false;
        saveFailed = false;
    }

    /// <summary>Hands the values to the writer; its outcome is taken in by <see cref="Collect"/>.</summary>
    private void Write()
    {
        lastWriteTime = lastFrameTime;
        writer!.Hand(values);
        dirty = false;
        retryAtNextChange = false;
    }

    /// <summary>Logs what the writer said; a failed write of the newest values makes them pending again.</summary>
    private void Collect()
    {
        if (writer == null || !writer.Collect(log, out int version, out bool ok)) return;
        collectedVersion = version;
        // A failure of values already replaced by newer ones does not matter: the newer ones are written next.
        if (ok || version != writer.HandedVersion || dirty) return;
        dirty = true;
        retryAtNextChange = true;
    }

    private bool IsUsable(string key, string operation)
    {
        if (key == null)
        {
            log.Error($"Stored preferences: {operation} with no key ignored.");
            return false;
        }
        if (!IsWholeText(key))
        {
            log.Error($"Stored preferences: {operation} refused: the key holds a lone surrogate, which the file cannot keep.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the file would stay within what the loader reads with this key holding a value (a text, or a number
    /// when <paramref name="text"/> is null); when not, one error line and false. Keeps the running bound when true.
    /// </summary>
    private bool Fits(string key, string? text, string operation)
    {
        long after = fileBound - BoundOf(key) + EntryBound(key, text);
        // Only growth is refused: a file loaded near the limit (the bound is a worst case) still takes small changes.
        if (after > PreferencesFile.LargestReadable && after > fileBound)
        {
            log.Error($"Stored preferences: {operation}(\"{Shorten(key)}\") refused: the file would pass {PreferencesFile.LargestReadable} bytes, more than it can load back; the old value stays.");
            return false;
        }
        fileBound = after;
        return true;
    }

    private long BoundOf(string key)
    {
        if (values.Texts.TryGetValue(key, out var text)) return EntryBound(key, text);
        return values.Ints.ContainsKey(key) || values.Floats.ContainsKey(key) ? EntryBound(key, null) : 0;
    }

    private static long EntryBound(string key, string? text) =>
        PreferencesFormat.TextBound(key) + PreferencesFormat.EntryOverhead + (text != null ? PreferencesFormat.TextBound(text) : 0);

    private static string Shorten(string key) => key.Length <= 64 ? key : key[..64] + "…";

    /// <summary>True when every surrogate has its partner: only such text survives the trip through UTF-8.</summary>
    private static bool IsWholeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return false;
        }
        return true;
    }
}
