using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// raylib 5.5 crashes inside InitWindow when there is no display or no OpenGL 3.3 context, instead of returning with
/// the window not ready. So a small hidden window is tried first in a child process: if that one dies, this one
/// can still say clearly why it cannot start.
/// </summary>
internal static class WindowProbe
{
    public const string Option = "--probe-window";

    /// <summary>Run in the child: exits 0 when a window with OpenGL 3.3 opens.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "probe");
        bool ready = Raylib.IsWindowReady();
        if (ready) Raylib.CloseWindow();
        return ready ? 0 : 3;
    }

    /// <summary>Whether the X server named by DISPLAY accepts a connection; true when that cannot be asked.</summary>
    private static bool XDisplayAnswers()
    {
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>Whether the real window can be opened; when not, why, in one line.</summary>
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "Hollow House cannot open its window: there is no display (DISPLAY is not set).";
            return false;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) && !XDisplayAnswers())
        {
            why = $"Hollow House cannot open its window: there is no display at DISPLAY={display} (no X server answers there).";
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        start.ArgumentList.Add(Option);
        try
        {
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000))
            {
                p.Kill();
                return true; // a slow machine, not a broken one: let the real window try
            }
            if (p.ExitCode == 0) return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return true; // cannot ask: let the real window try
        }
        why = "Hollow House cannot open its window: it needs OpenGL 3.3, which this display does not offer.";
        return false;
    }
}
