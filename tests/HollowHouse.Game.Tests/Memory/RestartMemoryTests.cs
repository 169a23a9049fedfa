/*
 * Measures whether restarting level 1 after a catch leaves memory behind. One run is caught and
 * restarted in a loop, and the live heap after the warm-up rounds is compared with the live heap
 * at the end.
 */
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Tests.Level;

namespace HollowHouse.Game.Tests.Memory;

/// <summary>Level 1 caught and restarted again and again keeps nothing of the runs before.</summary>
public sealed class RestartMemoryTests
{
    private const int Restarts = 300;

    [Fact]
    public void Hundreds_of_catches_and_restarts_of_level_1_leave_the_live_heap_where_it_was()
    {
        using var run = HouseRun.LevelOne();
        var caught = run.Panel(GameplayScene.CaughtPanelName);
        long start = 0;
        for (int i = 0; i <= Restarts; i++)
        {
            // The first rounds fill what is made once (pictures, sounds, compiled code); what counts is after them.
            if (i == 10) start = LiveBytes();
            run.Start();
            run.Host.StepUntil(() => run.Shown(GameplayScene.CaughtPanelName), 3000, "the chaser catches the player");
            run.Host.Step(5);
            run.Press(GameplayScene.RestartButtonOf(GameplayScene.CaughtPanelName));
            run.Host.Step(2);
            // Looked up again after the restart; holding on to the earlier panel would itself keep
            // an object of the old run alive.
            caught = run.Panel(GameplayScene.CaughtPanelName);
            Assert.False(caught.ActiveInHierarchy);
        }
        long end = LiveBytes();
        // The limit is 1,048,576 bytes, or 1024 KiB, for all measured rounds together.
        Assert.True(end - start < 1 << 20, $"The live heap grew by {(end - start) / 1024} KiB over {Restarts - 10} restarts ({start / 1024} KiB to {end / 1024} KiB).");
    }

    private static long LiveBytes()
    {
        // Objects with finalizers outlive the first collection; once their finalizers have run,
        // the second can reclaim them.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
