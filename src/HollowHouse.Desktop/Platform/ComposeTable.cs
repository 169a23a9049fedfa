using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// The game reads keys and never typed text, yet the window's input method loads a compose table, and that means
/// parsing the locale's whole Compose file (about 20 ms of opening the window under X11). So while the window opens,
/// Xlib is given an empty one. It is set in the C environment that Xlib reads, not in .NET's copy that child
/// processes get, and put back as it was once the window is open.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";
    private static string? before;
    private static bool skipped;

    /// <summary>Call on the main thread before any worker starts: setting a variable is not safe beside other threads reading them.</summary>
    public static void SkipWhileTheWindowOpens()
    {
        if (!OperatingSystem.IsLinux() || skipped) return;
        before = Marshal.PtrToStringUTF8(GetEnv(Variable));
        skipped = SetEnv(Variable, "/dev/null", 1) == 0;
    }

    /// <summary>The window is open (or will not be): the variable is as the player had it.</summary>
    public static void Restore()
    {
        if (!skipped) return;
        skipped = false;
        if (before != null) SetEnv(Variable, before, 1);
        else UnsetEnv(Variable);
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
