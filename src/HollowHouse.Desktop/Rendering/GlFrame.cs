using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Three OpenGL calls raylib does not offer as we need them, found in the system's OpenGL library (where they are not,
/// each says so and the caller does without): glFinish, and glBlitFramebuffer with linear filtering, which scales the
/// smaller 3D target up to the screen for about two thirds of what a textured quad costs a software OpenGL.
/// </summary>
internal static unsafe class GlFrame
{
    private const uint ReadFramebuffer = 0x8CA8, Framebuffer = 0x8D40, ColourBit = 0x4000, Linear = 0x2601;

    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)Find("glFinish");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
    private static readonly delegate* unmanaged<uint, uint, void> Bind = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");

    /// <summary>Waits until the driver has drawn everything asked of it so far.</summary>
    public static void FinishNow()
    {
        if (Finish != null) Finish();
    }

    /// <summary>Whether <see cref="BlitToScreen"/> can be used.</summary>
    public static bool CanBlit => Blit != null && Bind != null;

    /// <summary>
    /// Scales the colour of framebuffer <paramref name="source"/> (<paramref name="width"/> × <paramref name="height"/>)
    /// up over the whole screen, filtered; the screen's framebuffer is bound again after, as raylib expects.
    /// </summary>
    public static void BlitToScreen(uint source, int width, int height, int screenWidth, int screenHeight)
    {
        Bind(ReadFramebuffer, source);
        Blit(0, 0, width, height, 0, 0, screenWidth, screenHeight, ColourBit, Linear);
        Bind(Framebuffer, 0);
    }

    private static nint Find(string name)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var library in names)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
                return address;
        return 0;
    }
}
