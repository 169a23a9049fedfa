using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HollowHouse.Engine.Platform;
using Raylib_cs;

namespace HollowHouse.Desktop.Platform;

/// <summary>Routes raylib's own lines into the game's log: warnings and errors only, so the console stays quiet.</summary>
internal static unsafe class RaylibLog
{
    private static GameLog? target;

    /// <summary>Lines raylib wrote since the start, warnings and errors (the host reads them to explain a failure).</summary>
    public static int ErrorCount { get; private set; }

    public static void Attach(GameLog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error)
            {
                ErrorCount++;
                target?.Error("raylib: " + message);
            }
            else target?.Info("raylib warning: " + message);
        }
        catch (Exception)
        {
            // Nothing may cross back into native code.
        }
    }
}
