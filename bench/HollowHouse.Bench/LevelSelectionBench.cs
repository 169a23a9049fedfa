using System.Diagnostics;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Bench;

/// <summary>
/// The level-selection release headless: the selection screen with its turning figure, then the gameplay scene
/// in play on the corridor level, the countdown ticking, then the offer's ring growing. Times each gameplay frame
/// and counts the bytes each frame allocates.
/// </summary>
internal static class LevelSelectionBench
{
    private const int Samples = 6000;

    public static void Run()
    {
        using var host = new HeadlessHost(LevelSelectionRelease.Create(CorridorLevel.Build), new HeadlessOptions());
        host.Step();

        // The selection screen first: a figure turning, the menu music playing.
        host.StepSeconds(SelectionMenuScene.LoadingDelay + 0.1f);
        MainMenuScriptHandler.mmsh!.showSelectionScene();
        host.Step(2);
        Harness.WarmUp(() => host.Step(500));
        long menu = 0;
        for (int i = 0; i < 600; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            menu += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Harness.Report("bytes per frame on the selection screen", menu / 600.0, "B", "0");

        host.World.LoadScene(1);
        host.StepUntil(() => GameplayScript_Handler.gsh is { } g && g.currentLevelModel != null && g.loadingScreen is { ActiveSelf: false }, 600);
        var gsh = GameplayScript_Handler.gsh!;
        var model = gsh.currentLevelModel!;
        model.skipCutSceneHandler();
        gsh.objDialoug!.SetActive(false);
        gsh.showButtons();
        gsh.displayTimerScript();
        host.Step();
        var timer = model.timerScript!;

        void Round()
        {
            timer.time = 900f;
            for (int i = 0; i < 500; i++) host.Step();
        }
        Harness.WarmUp(Round);

        timer.time = 900f;
        var times = new double[Samples];
        long still = 0, ticks = 0;
        int stillFrames = 0, tickFrames = 0;
        for (int i = 0; i < Samples; i++)
        {
            string before = gsh.timerText!.Text;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (ReferenceEquals(before, gsh.timerText.Text)) { still += b; stillFrames++; }
            else { ticks += b; tickFrames++; }
        }
        Array.Sort(times);
        Harness.Report("spawned level frame (corridor), median", Harness.Percentile(times, 0.5), "µs", "<= 2000 µs");
        Harness.Report("spawned level frame (corridor), p99", Harness.Percentile(times, 0.99), "µs", "<= 2000 µs");
        Harness.Report("bytes per spawned level frame, time text unchanged", stillFrames > 0 ? still / (double)stillFrames : 0, "B", "0");
        Harness.Report("bytes per spawned level frame, time text rebuilt", tickFrames > 0 ? ticks / (double)tickFrames : 0, "B");

        // The offer: the ring grows each frame; held still so the level never fails here.
        timer.stopSpinner = true;
        timer.time = 0.4f;
        host.Step(2);
        long ring = 0;
        for (int i = 0; i < 600; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            ring += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Harness.Report("bytes per frame with the offer open", ring / 600.0, "B", "0");
    }
}
