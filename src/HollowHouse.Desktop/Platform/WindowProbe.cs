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

    /// <summary>
    /// Starts finding out whether the real window can be opened. The quick questions (is there a display at all, does
    /// it answer) are asked now; the child that opens a hidden window runs while the game loads, and
    /// <see cref="Check.CanOpenWindow"/> waits for it only where the window is about to open.
    /// </summary>
    public static Check Begin()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return new Check(null, "Hollow House cannot open its window: there is no display (DISPLAY is not set).");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) && !XDisplayAnswers())
            return new Check(null, $"Hollow House cannot open its window: there is no display at DISPLAY={display} (no X server answers there).");
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        start.ArgumentList.Add(Option);
        try
        {
            var child = Process.Start(start)!;
            child.StandardOutput.ReadToEndAsync();
            child.StandardError.ReadToEndAsync();
            return new Check(child, "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new Check(null, ""); // cannot ask: let the real window try
        }
    }

    /// <summary>A window check under way.</summary>
    public sealed class Check : IDisposable
    {
        private readonly Process? child;
        private readonly string refused;

        internal Check(Process? child, string refused)
        {
            this.child = child;
            this.refused = refused;
        }

        /// <summary>Whether the real window can be opened; when not, why, in one line. Waits for the child if it still runs.</summary>
        public bool CanOpenWindow(out string why)
        {
            why = refused;
            if (refused.Length > 0) return false;
            if (child == null) return true;
            try
            {
                if (!child.WaitForExit(20_000))
                {
                    child.Kill();
                    return true; // a slow machine, not a broken one: let the real window try
                }
                if (child.ExitCode == 0) return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return true;
            }
            why = "Hollow House cannot open its window: it needs OpenGL 3.3, which this display does not offer.";
            return false;
        }

        /// <summary>Ends the child if the game stops before it asked (a refused option, a held folder).</summary>
        public void Dispose()
        {
            if (child == null) return;
            try
            {
                if (!child.HasExited) child.Kill();
            }
            catch (InvalidOperationException) { }
            child.Dispose();
        }
    }
}
