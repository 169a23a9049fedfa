using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not offer, found in the system's OpenGL library; where there is none they do
/// nothing.
/// </summary>
internal static unsafe class Gl
{
    private const int Texture2D = 0x0DE1;

    private static readonly nint Library = Open();
    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<int, uint, void> GlBindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, void> GlTexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");

    /// <summary>
    /// glFlush: a software OpenGL bins a frame's draws on the calling thread and only starts its rasterising threads on
    /// them at a flush, so flushes as a frame is drawn let the threads fill in what is binned while the rest is.
    /// </summary>
    public static void Flush()
    {
        if (GlFlush != null) GlFlush();
    }

    /// <summary>Sets one parameter of a 2D texture (raylib's own setter knows only wrapping and filtering); false when it could not.</summary>
    public static bool TexParameter(uint texture, int name, int value)
    {
        if (GlBindTexture == null || GlTexParameteri == null) return false;
        GlBindTexture(Texture2D, texture);
        GlTexParameteri(Texture2D, name, value);
        GlBindTexture(Texture2D, 0);
        return true;
    }

    private static nint Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library)) return library;
        return 0;
    }

    private static nint Find(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
