using System.Diagnostics;
using Raylib_cs;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// raylib 5.5 crashes inside InitWindow when there is no display or no OpenGL 3.3 context, instead of returning with
/// the window not ready. So a small hidden window is tried first in a child process: if that one dies, this one
/// can still say clearly why it cannot start. Where the X server itself offers an OpenGL 3.3 core context the child
/// is not needed.
/// </summary>
internal static class WindowProbe
{
    public const string Option = "--probe-window";

    /// <summary>The X server gave no yes, so the child process was asked (slower; the log says so).</summary>
    public static bool AskedChild { get; private set; }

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
        var answer = GlxCheck.CoreContext33();
        // A display server that is still starting (a login, a test's virtual screen) gets a second of grace.
        for (int tries = 0; answer == GlxCheck.Answer.NoServer && tries < 4; tries++)
        {
            Thread.Sleep(250);
            answer = GlxCheck.CoreContext33();
        }
        // A yes keeps the question's connection until the window is open; anything else has no use for it.
        if (answer != GlxCheck.Answer.Yes) GlxCheck.Release();
        if (answer == GlxCheck.Answer.NoServer)
        {
            why = $"Hollow House cannot open its window: there is no display at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (no X server answers there).";
            return false;
        }
        // A yes from the server is enough; a no or no answer is left to the child, which tries raylib itself.
        if (answer == GlxCheck.Answer.Yes) return true;
        AskedChild = true;
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Run by dotnet, the child is this assembly's dll beside it; a native build is its own executable.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(WindowProbe).Assembly.GetName().Name + ".dll"));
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
