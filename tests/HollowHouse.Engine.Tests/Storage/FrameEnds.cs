using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

internal static class FrameEnds
{
    /// <summary>Ends a frame and waits for the write it may have handed to the writer, as the headless host does.</summary>
    public static void EndFrame(this StoredPreferences prefs, double unscaledTime)
    {
        prefs.FrameEnded(unscaledTime);
        prefs.WaitForWrites();
    }
}
