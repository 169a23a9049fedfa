using HollowHouse.Engine.Platform;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// Hands a page to the system opener. The URL is one argument of xdg-open, never part of a command line; the
/// opener's input and output are /dev/null (the browser it starts may outlive the game, and writes to a closed pipe
/// would fail), and it starts with every signal at its default (<see cref="ChildProcess"/>), not with the game's
/// ignored SIGPIPE.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string opener;

    public DesktopUrlOpener(string opener = "xdg-open") => this.opener = opener;

    public void Open(string url)
    {
        // Found here, so a missing opener is an error line rather than a silent failure inside the shell.
        string program = Find(opener) ?? throw new FileNotFoundException($"{opener} is not installed");
        ChildProcess.Start(Path.GetFullPath(program), url);
    }

    private static string? Find(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
