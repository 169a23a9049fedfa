using HollowHouse.Engine.Storage;

namespace HollowHouse.Desktop;

/// <summary>
/// The options that name a place on disk, checked before anything starts: a place that cannot serve is one clear
/// line and exit 2, not a stack trace later. (The trace file is opened, and so checked, by the host itself.)
/// </summary>
internal static class OptionFiles
{
    /// <summary>Why the options cannot be used, naming the option; null when they can.</summary>
    public static string? Problem(HostOptions options, string dataFolder)
    {
        if (options.DataDir != null)
        {
            try
            {
                PrivateFiles.EnsureFolder(dataFolder);
                if (!Directory.Exists(dataFolder)) return $"--data-dir '{options.DataDir}' is not a folder.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"--data-dir '{options.DataDir}' cannot be used: {e.Message}";
            }
        }
        if (options.ScreenshotPath is { } shot)
        {
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot '{shot}' must name a .png file.";
            string full;
            try
            {
                full = Path.GetFullPath(shot);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return $"--screenshot '{shot}' is not a usable path: {e.Message}";
            }
            if (PrivateFiles.NotARegularFile(full) is { } kind) return $"--screenshot '{shot}' is {kind}, not a file.";
        }
        return null;
    }
}
