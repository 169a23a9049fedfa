using System.Runtime.InteropServices;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// Asks the X server, in this process, for the OpenGL 3.3 core context the window will need. It costs about what
/// loading the GL driver costs (which the window then finds loaded) where the window probe's child process costs a
/// second .NET start, and it cannot crash: every X error goes to a handler of ours instead of Xlib's, which would end
/// the process.
/// </summary>
internal static class GlxCheck
{
    public enum Answer { Yes, No, CannotAsk, NoServer }

    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxPbufferBit = 0x4, GlxRgbaBit = 0x1;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const int RendererCoreProfileVersion = 0x818B;

    private static int errors;

    // The connection of the question, kept open until the window has its own: closing it unloads the GL driver, which
    // the window would load all over again, and a server left with no client resets itself (Xvfb takes about 40 ms),
    // which the window's connection would wait for.
    private static nint kept;

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref errors);
        return 0;
    }

    /// <summary>
    /// Whether a 3.3 core context can be made on DISPLAY's default screen: NoServer when no X server answers there,
    /// CannotAsk without DISPLAY or without the X or GLX libraries. Call <see cref="Release"/> once the window is open.
    /// </summary>
    public static unsafe Answer CoreContext33()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Answer.CannotAsk;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Answer.CannotAsk;
        }
        if (display == 0) return Answer.NoServer;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        try
        {
            return Ask(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Answer.CannotAsk;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            Release();
            kept = display;
        }
    }

    /// <summary>Closes the question's connection; call once the window is open (or will not be).</summary>
    public static void Release()
    {
        nint display = Interlocked.Exchange(ref kept, 0);
        if (display != 0) XCloseDisplay(display);
    }

    private static unsafe Answer Ask(nint display)
    {
        Volatile.Write(ref errors, 0);
        int screen = XDefaultScreen(display);
        if (CoreVersionOfRenderer(display, screen) is { } version) return version >= 33 ? Answer.Yes : Answer.No;
        int* configAttributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
        nint configs = glXChooseFBConfig(display, screen, configAttributes, out int count);
        if (configs == 0 || count == 0) return Answer.No;
        try
        {
            nint create = glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
            if (create == 0) return Answer.No;
            int* contextAttributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            var createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;
            nint context = createContext(display, *(nint*)configs, 0, 1, contextAttributes);
            XSync(display, 0);
            bool made = context != 0 && Volatile.Read(ref errors) == 0;
            if (context != 0) glXDestroyContext(display, context);
            return made ? Answer.Yes : Answer.No;
        }
        finally
        {
            XFree(configs);
        }
    }

    /// <summary>
    /// Mesa's drivers tell the newest core profile they offer without a context being made (a few ms saved): major * 10
    /// + minor, 0 for none; null where the driver has no such question (then a context is tried).
    /// </summary>
    private static unsafe int? CoreVersionOfRenderer(nint display, int screen)
    {
        var extensions = glXQueryExtensionsString(display, screen);
        if (extensions == null) return null;
        if (!ContainsWord(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(extensions), "GLX_MESA_query_renderer"u8)) return null;
        nint query = glXGetProcAddressARB("glXQueryRendererIntegerMESA"u8);
        if (query == 0) return null;
        uint* values = stackalloc uint[2];
        var ask = (delegate* unmanaged<nint, int, int, int, uint*, int>)query;
        if (ask(display, screen, 0, RendererCoreProfileVersion, values) == 0 || Volatile.Read(ref errors) != 0) return null;
        return (int)(values[0] * 10 + Math.Min(values[1], 9u));
    }

    private static bool ContainsWord(ReadOnlySpan<byte> list, ReadOnlySpan<byte> word)
    {
        foreach (var range in list.Split((byte)' '))
            if (list[range].SequenceEqual(word)) return true;
        return false;
    }

    private static unsafe nint glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        fixed (byte* p = z) return glXGetProcAddressARB(p);
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(nint handler);
    [DllImport("libGL.so.1")] private static extern unsafe nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);
    [DllImport("libGL.so.1")] private static extern unsafe nint glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] private static extern void glXDestroyContext(nint display, nint context);
    [DllImport("libGL.so.1")] private static extern unsafe byte* glXQueryExtensionsString(nint display, int screen);
}
