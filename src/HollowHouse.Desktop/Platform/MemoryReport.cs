using System.Runtime.InteropServices;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Desktop.Platform;

/// <summary>
/// The live heap on request: SIGUSR1 asks, and between two frames the game makes a full collection and logs what is
/// left. Long runs (the soak) read it from the log; nothing in play asks for it.
/// </summary>
internal sealed class MemoryReport : IDisposable
{
    /// <summary>The first words of the line, for readers of the log.</summary>
    public const string LineStart = "Memory: live heap after a full collection";

    private const int UserSignal1 = 10;
    private readonly PosixSignalRegistration? registration;
    private volatile bool asked;

    public MemoryReport()
    {
        if (!OperatingSystem.IsLinux()) return;
        registration = PosixSignalRegistration.Create((PosixSignal)UserSignal1, c =>
        {
            c.Cancel = true;
            asked = true;
        });
    }

    /// <summary>Between frames: logs the live heap if it was asked for since the last frame.</summary>
    public void AfterFrame(GameLog log)
    {
        if (!asked) return;
        asked = false;
        log.Info($"{LineStart}: {LiveBytes()} bytes");
    }

    public static long LiveBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public void Dispose() => registration?.Dispose();
}
