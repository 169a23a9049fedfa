using System.Runtime;
using System.Runtime.CompilerServices;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// The methods compiled on the way to the first frame, recorded in the user's cache folder; the next start has the
/// runtime compile them ahead on a background thread (its multi-core JIT) while this thread does the start's other
/// work. Without the folder or the file a start is as it was: a profile is only ever a hint, and one of another build
/// or a damaged one is ignored by the runtime.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";
    private const string RecordingPattern = "startup.*.jitprofile";
    private static string? folder, recording;
    private static Task? keeping;

    /// <summary>The cache folder of <paramref name="folderName"/>: $XDG_CACHE_HOME when absolute, else ~/.cache.</summary>
    public static string Folder(string? xdgCacheHome, string home, string folderName)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)) return Path.Combine(xdgCacheHome, folderName);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".cache", folderName);
    }

    /// <summary>Plays back the last start's profile, if any, and records this one's beside it.</summary>
    public static void Start(string folderName)
    {
        // A build compiled whole ahead of time has no compiler to warm: no profile, no folder.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            folder = Folder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), folderName);
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Each start records into a file of its own, so two copies starting at once never write one file; the
            // runtime reads and writes the same name, so this start's file begins as a copy of the last profile.
            recording = $"startup.{Environment.ProcessId}.jitprofile";
            string last = Path.Combine(folder, FileName);
            // Whatever stands under this start's name (a link too) is removed first, never written through.
            string mine = Path.Combine(folder, recording);
            File.Delete(mine);
            if (File.Exists(last)) File.Copy(last, mine, overwrite: false);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            recording = null;
        }
    }

    /// <summary>
    /// The first frame is drawn: what comes later is no start. The recording is written and put in place of the last
    /// one on a pool thread, so the next frame does not wait for the file.
    /// </summary>
    public static void Keep()
    {
        if (recording == null || folder == null || keeping != null) return;
        string dir = folder, name = recording;
        recording = null;
        keeping = Task.Run(() =>
        {
            string path = Path.Combine(dir, name);
            try
            {
                ProfileOptimization.StartProfile(null);
                if (File.Exists(path)) File.Move(path, Path.Combine(dir, FileName), overwrite: true);
                // Left by starts that were killed before their first frame.
                foreach (var old in Directory.EnumerateFiles(dir, RecordingPattern))
                    if (File.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-1)) File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Forget(path);
            }
        });
    }

    /// <summary>At the end of the process: a start that drew no frame leaves no profile; a kept one is waited for.</summary>
    public static void End()
    {
        if (keeping != null)
        {
            keeping.Wait();
            return;
        }
        if (recording == null || folder == null) return;
        string path = Path.Combine(folder, recording);
        recording = null;
        ProfileOptimization.StartProfile(null);
        Forget(path);
    }

    private static void Forget(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
