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
        runningFrame = ++framesOnThread;
        try { RunHostFrame(realSeconds); }
        finally { runningFrame = 0; }
    }

    // Per thread: tests run several worlds side by side, each on its own thread.
    [ThreadStatic] private static long framesOnThread;
    [ThreadStatic] private static long runningFrame;

    /// <summary>The host frame running on this thread now, 0 between frames: what tells a press of this frame from a later one.</summary>
    internal static long RunningFrame => runningFrame;

    private void RunHostFrame(float realSeconds)
    {
        var overlays = world.OverlayStack;
        world.Recorder?.Capture(world.Input.Submitted, realSeconds);
        world.Input.Blocked = overlays.BlocksInput;
        // As a phone pauses a game behind an ad: no game frame, only the systems' real time and the overlays go on.
        if (overlays.PausesGame) world.Input.BeginFrame();
        else RunGameFrame(realSeconds);
        float real = GameTime.RealFrameSeconds(realSeconds);
        var systems = world.Systems.All;
        for (int i = 0; i < systems.Count; i++) systems[i].HostFrameEnded(world, real);
        overlays.Run(world, realSeconds);
        world.Recorder?.FrameDone();
    }

    /// <summary>
    /// Replaces the current scene at once: hosts use it for the first scene, between frames. During a frame it is
    /// refused, since the phases are walking the scene's objects; a component asks with <see cref="World.LoadScene(int)"/>.
    /// </summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (Phase != FramePhase.Idle)
            throw new InvalidOperationException(
                $"A scene cannot be replaced during the {Phase} phase of a frame: call World.LoadScene, which replaces it at the end of the frame.");
        if (buildIndex < 0 || buildIndex >= world.SceneList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the scene list ({world.SceneList.Count} scenes).");
        world.Scenes.LoadNow(buildIndex);
    }

    private void RunGameFrame(float realSeconds)
    {
        var time = world.Time;
        var systems = world.Systems.All;
        var life = world.Lifecycle;
        time.BeginFrame(realSeconds);
        world.Input.BeginFrame();

        life.RunPendingFirstEnables();
        Phase = FramePhase.Fixed;
        while (time.TryTakeFixedStep())
        {
            time.InFixedStep = true;
            var list = life.FixedSteppers;
            FixedStepAll(list.Items, list.Count);
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(world, GameTime.FixedDeltaTime);
            time.InFixedStep = false;
            list.Compact();
        }

        life.RunPendingFirstEnables();
        Phase = FramePhase.Step;
        StepAll(life.Steppers.Items, life.Steppers.Count);
        life.Steppers.Compact();

        Phase = FramePhase.Routines;
        world.Routines.RunDue();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterSteps(world);

        Phase = FramePhase.Late;
        LateStepAll(life.LateSteppers.Items, life.LateSteppers.Count);
        life.LateSteppers.Compact();

        Phase = FramePhase.Gui;
        world.Drawing.Clear();
        RunGuiPass(new GuiPass(GuiPassKind.Layout, -1));
        int events = world.Input.GuiEventCount;
        for (int e = 0; e < events; e++) RunGuiPass(new GuiPass(GuiPassKind.Input, e));
        RunGuiPass(new GuiPass(GuiPassKind.Repaint, -1));
        life.GuiSteppers.Compact();

        Phase = FramePhase.EndOfFrame;
        world.Removals.RunEndOfFrame();
        world.Scenes.RunPending();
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
        var list = world.Lifecycle.GuiSteppers;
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
