using System.Reflection;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// The game's version as players see it, from the build's one setting (Version in Directory.Build.props): the version
/// option prints it, the window's title and the log's first line carry it.
/// </summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The window's title: the game's name and its version.</summary>
    public static string Title(string productName) => $"{productName} {Text}";
}
