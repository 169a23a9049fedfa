using System.Diagnostics;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Desktop.Platform;

/// <summary>Hands a page to the system opener: the URL is one argument of xdg-open, never a shell's command line.</summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}
