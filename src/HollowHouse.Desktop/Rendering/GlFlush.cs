using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not offer: a software OpenGL bins a frame's draws on the calling thread and only starts
/// its rasterising threads on them at a flush, so a flush between passes lets the threads fill in one pass while the
/// next is binned. Found in the system's OpenGL library; where there is none it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
