using HollowHouse.Desktop.Input;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.Options;
using Raylib_cs;

namespace HollowHouse.Desktop;

/// <summary>
/// The player's options where the window has them: full screen or window and its size, vertical sync or a frame
/// cap (kept here, so a frame's own time is known apart from its wait), brightness, the render scale fixed or dynamic, the captured pointer for looking, the touch controls' drawing, and the pause when the window
/// loses its focus in play.
/// </summary>
internal sealed class PlayerOptions
{
    private readonly World world;
    private readonly InputBackend input;
    private readonly SceneRenderer renderer;
    private readonly PlayerSettings settings;
    private int appliedVersion = -1;
    private string appliedSize = "";
    private bool? appliedVSync;
    private readonly OnScreenControls controls;
    // --fullscreen: full screen for this launch only, until the player switches (F11 or the options).
    private bool launchFullScreen;
    private readonly bool fullScreenAtLaunch;
    private readonly RenderScaleChoice renderScale;
    private float loggedScale = -1f;
    private readonly DynamicScale dynamic = new();
    private readonly int? launchTarget;
    // The target the dynamic resolution holds now; 0 while a fixed scale is drawn.
    private int target;
    private float loggedDynamic = -1f, heldFor;

    public PlayerOptions(World world, HostOptions options, InputBackend input, SceneRenderer renderer)
    {
        this.world = world;
        this.input = input;
        this.renderer = renderer;
        settings = PlayerSettings.Of(world);
        // The command line wins for this launch: a full screen asked for, or a size other than the default.
        launchFullScreen = options.Fullscreen;
        fullScreenAtLaunch = settings.FullScreen;
        if (options.Width != 1280 || options.Height != 720) appliedSize = settings.WindowSize;
        renderScale = new RenderScaleChoice(options.RenderScale, settings.RenderScale, settings.DynamicResolution);
        launchTarget = options.TargetFps;
        controls = OnScreenControls.Of(world);
        input.IsTouchControl = p => OnScreenControls.IsOnControl(world, p);
        input.CapturedClick = GameBindings.AimClick;
    }

    /// <summary>Before the frame's input is read: F11, and any change of the options the window carries.</summary>
    public void BeforeFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            bool full = WantsFullScreen;
            launchFullScreen = false;
            settings.SetFullScreen(!full);
        }
        if (settings.Version != appliedVersion) Apply();
        renderer.Brightness = settings.Brightness;
        if (renderScale.Fixed(settings.RenderScale, settings.DynamicResolution) is { } scale)
        {
            target = 0;
            renderer.RenderScale = scale;
            if (scale != loggedScale)
            {
                loggedScale = scale;
                world.Log.Info($"Render scale: {(int)MathF.Round(scale * 100f)}%");
            }
            return;
        }
        int wanted = launchTarget ?? (settings.VSync || settings.FrameCap == 0 ? 60 : settings.FrameCap);
        if (wanted != target)
        {
            // Turned on: from full resolution; another target: the frames so far say nothing of it.
            if (target == 0) dynamic.Reset();
            else dynamic.Forget();
            target = wanted;
            loggedScale = loggedDynamic = -1f;
            heldFor = 0f;
            world.Log.Info($"Dynamic resolution: on, holding {target} fps");
        }
        renderer.RenderScale = dynamic.Scale;
    }

    /// <summary>The frames wait for the cap here, not in raylib: 0 is none.</summary>
    public int FrameCap => settings.VSync ? 0 : settings.FrameCap;

    /// <summary>Under vertical sync the swap waits for the screen: a frame's time is taken before it.</summary>
    public bool TimedBeforeSwap => settings.VSync && target != 0;

    /// <summary>
    /// A frame drawn in <paramref name="work"/> seconds, the last one <paramref name="period"/> seconds long: the
    /// dynamic resolution's next scale, and a log line once it has held a new one for a few seconds.
    /// </summary>
    public void FrameDrawn(float work, float period)
    {
        if (target == 0) return;
        float before = dynamic.Scale;
        float after = dynamic.Observe(work, period, 1f / target);
        heldFor = after == before ? heldFor + period : 0f;
        if (heldFor >= 3f && after != loggedDynamic)
        {
            loggedDynamic = after;
            world.Log.Info($"Dynamic resolution: 3D view at {(int)MathF.Round(after * 100f)}%");
        }
    }

    /// <summary>Another scene: its frames are judged afresh.</summary>
    public void SceneChanged() => dynamic.Forget();

    private bool WantsFullScreen => launchFullScreen || settings.FullScreen;

    private void Apply()
    {
        appliedVersion = settings.Version;
        if (settings.FullScreen != fullScreenAtLaunch) launchFullScreen = false;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (WantsFullScreen != full) Raylib.ToggleBorderlessWindowed();
        if (!WantsFullScreen && settings.WindowSize != appliedSize)
        {
            var (w, h) = settings.WindowPixels();
            if (appliedSize.Length > 0 || w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        }
        appliedSize = settings.WindowSize;
        if (appliedVSync != settings.VSync)
        {
            if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else if (appliedVSync != null) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = settings.VSync;
        }
    }

    /// <summary>The window went to the background: a level in play pauses (no ad), and the pointer is given back.</summary>
    public void FocusLost()
    {
        world.System<FocusPause>().FocusLost(world);
        input.Capture(false);
    }

    /// <summary>
    /// After the game's frame: the pointer is captured while the player plays with mouse look on, except while
    /// playing by touch (the pointer is the finger then, until it moves as a mouse again).
    /// </summary>
    public void AfterFrame()
    {
        input.RawLook = settings.TouchControls == TouchControlsShown.Never;
        input.Capture(settings.MouseLook && PlayState.IsInPlay(world) && !controls.TouchInUse);
    }

    /// <summary>Whether the touch controls are drawn this frame.</summary>
    public bool TouchControlsDrawn => controls.Drawn(world);

    /// <summary>A gamepad mapping database the player keeps in the data folder (SDL's format), loaded over the library's own.</summary>
    public static void LoadGamepadMappings(string folder, GameLog log) => GamepadDatabase.Load(folder, log, Raylib.SetGamepadMappings);
}
