using System.Diagnostics;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// Hands a page to the system opener. The URL is one argument of xdg-open, never part of a command line: the small
/// shell only points the opener's input and output at /dev/null (the browser it starts may outlive the game, and
/// writes to a closed pipe would fail) and passes the URL on as <c>$1</c>, untouched.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    private const string Launch = "exec \"$0\" \"$1\" </dev/null >/dev/null 2>&1";
    private readonly string opener;

    public DesktopUrlOpener(string opener = "xdg-open") => this.opener = opener;

    public void Open(string url)
    {
        // Found here, so a missing opener is an error line rather than a silent failure inside the shell.
        string program = Find(opener) ?? throw new FileNotFoundException($"{opener} is not installed");
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Launch);
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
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
