using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Loop;

/// <summary>
/// Runs one frame in a fixed order: fixed steps with their contacts, per-frame steps, due routines, late steps,
/// GUI passes, then removals and a requested scene load. Within a phase components run in creation order.
/// </summary>
public sealed class FrameLoop
{
    private readonly World world;

    internal FrameLoop(World world) => this.world = world;

    /// <summary>The phase running now, for hooks that want to know (and for tests).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time (capped at a third of a second).</summary>
    public void RunFrame(float realSeconds)
    {
        world.Input.Blocked = world.IsInputBlockedByOverlay;
        if (world.IsPausedByOverlay)
        {
            // As a phone pauses a game behind an ad: no game frame, only the overlays go on.
            world.Input.BeginFrame();
            RunOverlays(realSeconds);
            return;
        }
        RunGameFrame(realSeconds);
        RunOverlays(realSeconds);
    }

    private void RunOverlays(float realSeconds)
    {
        var overlays = world.Overlays;
        var drawing = world.OverlayDrawing;
        drawing.Clear();
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (!o.IsShown) continue;
            o.Step(world, realSeconds);
            if (o.IsShown) o.Draw(drawing, world.ScreenSize);
        }
    }

    private void RunGameFrame(float realSeconds)
    {
        var time = world.Time;
        var systems = world.Systems;
        time.BeginFrame(realSeconds);
        world.Input.BeginFrame();

        world.RunPendingFirstEnables();
        Phase = FramePhase.Fixed;
        while (time.TryTakeFixedStep())
        {
            time.InFixedStep = true;
            var list = world.FixedSteppers;
            FixedStepAll(list.Items, list.Count);
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(world, GameTime.FixedDeltaTime);
            time.InFixedStep = false;
            list.Compact();
        }

        world.RunPendingFirstEnables();
        Phase = FramePhase.Step;
        StepAll(world.Steppers.Items, world.Steppers.Count);
        world.Steppers.Compact();

        Phase = FramePhase.Routines;
        world.Routines.RunDue();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterSteps(world);

        Phase = FramePhase.Late;
        LateStepAll(world.LateSteppers.Items, world.LateSteppers.Count);
        world.LateSteppers.Compact();

        Phase = FramePhase.Gui;
        world.Drawing.Clear();
        RunGuiPass(new GuiPass(GuiPassKind.Layout, -1));
        int events = world.Input.GuiEventCount;
        for (int e = 0; e < events; e++) RunGuiPass(new GuiPass(GuiPassKind.Input, e));
        RunGuiPass(new GuiPass(GuiPassKind.Repaint, -1));
        world.GuiSteppers.Compact();

        Phase = FramePhase.EndOfFrame;
        world.RunEndOfFrameRemovals();
        world.RunPendingLoad();
        for (int i = 0; i < systems.Count; i++) systems[i].FrameEnded(world);
        world.Preferences.FrameEnded(time.UnscaledTime);
        Phase = FramePhase.Idle;
    }

    // Each walk is its own small method: inside the long frame method the JIT compiled them noticeably worse.
    // The count is taken once, so components made during a walk wait for the next frame.
    private static void FixedStepAll(Component[] items, int n)
    {
        foreach (var c in new ReadOnlySpan<Component>(items, 0, n))
            if (c.IsStepping) c.RunFixedStep();
    }

    private static void StepAll(Component[] items, int n)
    {
        foreach (var c in new ReadOnlySpan<Component>(items, 0, n))
            if (c.IsStepping) c.RunStep();
    }

    private static void LateStepAll(Component[] items, int n)
    {
        foreach (var c in new ReadOnlySpan<Component>(items, 0, n))
            if (c.IsStepping) c.RunLateStep();
    }

    private void RunGuiPass(GuiPass pass)
    {
        var list = world.GuiSteppers;
        var items = list.Items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.IsStepping) c.RunOnGui(pass);
        }
    }
}

public enum FramePhase { Idle, Fixed, Step, Routines, Late, Gui, EndOfFrame }
