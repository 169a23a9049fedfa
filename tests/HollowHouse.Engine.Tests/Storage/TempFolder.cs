/*
 * Gives the storage tests a folder of their own, the names of the files the store keeps in it, and
 * a way to open a store there with an empty log. Opening twice on one instance plays two launches
 * over the same files. The caller closes the stores it opened before disposing of the folder.
 */
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards (permissions restored first).</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("hollow-house-prefs-").FullName;

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why that one is written out in full.
    /// </summary>
    public string Path { get; }

    public string Main => System.IO.Path.Combine(Path, PreferencesFile.MainName);
    public string Backup => Main + ".bak";
    /// <summary>The temporary file this process writes through.</summary>
    public string Temp => $"{Main}.{Environment.ProcessId}.tmp";
    public string Corrupt => Main + ".corrupt";

    public string[] Names()
    {
        var names = Directory.GetFileSystemEntries(Path);
        for (int i = 0; i < names.Length; i++) names[i] = System.IO.Path.GetFileName(names[i]);
        // The file system promises no order, so sorting lets tests compare the whole list.
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Opens the store with a fresh log, as a new launch would.</summary>
    public StoredPreferences Open(out GameLog log)
    {
        log = new GameLog();
        return StoredPreferences.Open(Path, log);
    }

    public void Dispose()
    {
        try
        {
            // A test may leave the folder read-only, and its entries could not be deleted then.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
    }
}

internal static class LogExtensions
{
    public static List<string> Errors(this GameLog log)
    {
        // A new list each call, so errors logged later show up only when it is called again.
        var errors = new List<string>();
        foreach (var line in log.Recent) if (line.IsError) errors.Add(line.Text);
        return errors;
    }
}
