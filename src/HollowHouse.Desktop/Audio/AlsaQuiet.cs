using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Audio;

/// <summary>
/// libasound prints its own complaints to standard error while raylib looks for a sound device (on a machine
/// without a sound card, several lines at every start). The game says once in its log that it runs silently,
/// so ALSA's own error output is turned off.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; one that reads none of the extra arguments is safe to pass.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will complain either.
        }
    }
}
