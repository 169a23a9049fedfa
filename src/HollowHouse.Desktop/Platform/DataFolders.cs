namespace HollowHouse.Desktop.Platform;

/// <summary>Where the installation keeps its data: $XDG_DATA_HOME/hollow-house when that is absolute, else ~/.local/share/hollow-house.</summary>
internal static class DataFolders
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hollow-house");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "hollow-house");
    }
}
