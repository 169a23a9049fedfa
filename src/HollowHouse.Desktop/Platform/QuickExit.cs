using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// The end of a process whose sound device is still open. Closing raylib's device under PulseAudio holds the exit
/// for one to two seconds, and leaving it open to an ordinary exit races the sound thread against the libraries'
/// teardown; so once the preferences, the log and the window are all closed, the process ends at once.
/// </summary>
internal static partial class QuickExit
{
    /// <summary>Whether ending this way is possible here (a POSIX C library).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Flushes what is still buffered, managed and native, then ends the process with <paramref name="code"/>.</summary>
    public static void Now(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        FlushAll(0);
        Exit(code);
    }

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int FlushAll(nint stream);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
