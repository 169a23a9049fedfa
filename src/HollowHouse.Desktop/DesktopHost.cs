using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using HollowHouse.Desktop.Audio;
using HollowHouse.Desktop.Input;
using HollowHouse.Desktop.Platform;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using Raylib_cs;

namespace HollowHouse.Desktop;

/// <summary>
/// The game in a native window: one world, stepped once per drawn frame with the window's input, drawn in 3D,
/// then its canvas and screen textures, then the services' overlays; sound through raylib.
/// </summary>
internal sealed class DesktopHost
{
    private readonly HostOptions options;
    private readonly GameDefinition game;
    private volatile bool terminated;
    private readonly PlayRecording? replay;
    private string? screenshotWanted;

    /// <summary>A host for play, or with <paramref name="replay"/> one that plays a report's recording back in the window.</summary>
    public DesktopHost(HostOptions options, GameDefinition game, PlayRecording? replay = null)
    {
        // A replay opens at the recorded screen size.
        this.options = replay == null ? options : options with { Width = Math.Clamp((int)replay.Start.Screen.X, 160, 16384), Height = Math.Clamp((int)replay.Start.Screen.Y, 120, 16384) };
        this.game = game;
        this.replay = replay;
    }

    /// <summary>The game's name on the title screen is set in this face (OFL, licence beside it).</summary>
    public const string TitleFontFile = "Blankenburg.ttf";

    /// <summary>Exit code when another copy holds the data folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>The log's first line of a launch: what ran, where.</summary>
    private string LaunchLine()
    {
        return $"{game.ProductName} {GameVersion.Text}, release '{options.Release ?? "game"}', on {Environment.MachineName} " +
            $"({RuntimeInformation.OSDescription}, {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}), process {Environment.ProcessId}";
    }

    public static string AssetPath(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    public int Run()
    {
        SharedInstances.ResetAll();
        if (replay != null)
        {
            if (ReplayCheck.Refusal(game, replay) is { } refused)
            {
                Console.Error.WriteLine($"error: --replay: the report cannot be replayed: {refused}.");
                return Replay.ReplayLaunch.CannotReplay;
            }
            // A replay plays on a copy of the report's stored values, never on the player's own.
            string copy = ReplayCheck.PrepareFolder(game, replay);
            try { return Run(copy); }
            finally
            {
                try { Directory.Delete(copy, recursive: true); }
                catch (IOException) { }
            }
        }
        return Run(Path.GetFullPath(options.DataDir ?? StoredPreferences.DefaultFolder(game.DataFolderName)));
    }

    private int Run(string folder)
    {
        if (OptionFiles.Problem(options, folder) is { } refused)
        {
            Console.Error.WriteLine("error: " + refused);
            return 2;
        }
        // Whether the window can open is asked first, so that a missing display or old OpenGL is told before any other
        // work. The question loads the GL driver, a good part of the start, so it runs on a worker while the data
        // folder, the log and the store are opened; it is always waited for, so no return leaves it loading.
        ComposeTable.SkipWhileTheWindowOpens();
        var windowCheck = Task.Run(() => (WindowProbe.CanOpenWindow(out string why), why));
        try
        {
            return Run(folder, windowCheck);
        }
        finally
        {
            ((IAsyncResult)windowCheck).AsyncWaitHandle.WaitOne();
            ComposeTable.Restore();
        }
    }

    private int Run(string folder, Task<(bool CanOpen, string Why)> windowCheck)
    {
        // One copy per data folder; the lock also makes the folder (0700) before anything writes into it.
        DataFolderLock? folderLock = null;
        string lockProblem = "";
        try
        {
            folderLock = DataFolderLock.TryTake(folder, out string holder);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"error: {game.ProductName} is already running with the data folder '{folder}' ({holder}).");
                return AlreadyRunning;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lockProblem = e.Message;
        }
        using var heldFolder = folderLock;
        using var log = new GameLog(Console.Error, Path.Combine(folder, game.LogFileName), LaunchLine());
        if (lockProblem.Length > 0) log.Error($"The data folder '{folder}' cannot be locked ({lockProblem}); another copy could write there too.");
        InputTrace? trace = null;
        if (options.TraceInputPath != null)
        {
            trace = InputTrace.Open(options.TraceInputPath, log, out string traceProblem);
            if (trace == null)
            {
                log.Error($"--trace-input '{options.TraceInputPath}' cannot be written: {traceProblem}.");
                return 2;
            }
        }
        using var traceFile = trace;
        // Read while the window check loads the GL driver on its worker (a build compiled ahead binds its file calls
        // at link time, so they do not wait for that loader).
        using var preferences = StoredPreferences.Open(folder, log);

        // Asked to stop (logout, a test's kill -TERM): leave the loop and quit as closing the window would.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; terminated = true; });
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; terminated = true; });
        using var memory = new MemoryReport();

        var (canOpen, why) = windowCheck.GetAwaiter().GetResult();
        if (WindowProbe.AskedChild) log.Info("Window check: the X server offered no OpenGL 3.3 core context; a hidden window was tried in a child process.");
        if (!canOpen)
        {
            log.Error(why);
            return 1;
        }
        // Scene 0 is built on a worker while this thread opens the window (about as long): nothing here touches the
        // world until it is handed over below, and the log takes lines from both.
        RaylibLog.Attach(log);
        var built = Task.Run(() => BuildWorld(preferences, log, folder));
        // The fonts are rasterised on another worker meanwhile; the first frame only uploads the sizes it shows.
        var fonts = new FontSet(AssetPath("DejaVuSans.ttf"), log);
        var titleFont = new FontSet(AssetPath(TitleFontFile), FontSet.DisplaySizes, log);
        fonts.RasteriseAhead();
        titleFont.RasteriseAhead();
        // Then the sound device opens there too, once the window is open: both load libraries, and each waits for the
        // other's loader. The first frames do not wait for it; their sounds start when it is ready.
        var windowOpen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var opening = Task.WhenAll(built, windowOpen.Task).ContinueWith(_ => new SoundOutput(log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        try
        {
            return RunWithWindow(built, windowOpen, opening, fonts, titleFont, folder, log, trace, memory);
        }
        finally
        {
            // Never leave the worker writing into a store or log that is being closed.
            windowOpen.TrySetResult();
            fonts.DropAhead();
            titleFont.DropAhead();
            if (!opening.IsCompleted) ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
            if (opening.IsCompletedSuccessfully) Leave(opening.Result);
        }
    }

    /// <summary>The sound device is still open: the process must end with <see cref="QuickExit"/>, not wait to close it.</summary>
    public bool SoundLeftOpen { get; private set; }

    /// <summary>
    /// The window is closed by now. Closing the sound device can hold the exit for seconds (PulseAudio), so where the
    /// process can end at once it is only silenced and left open; the preferences and the log close after this.
    /// </summary>
    private void Leave(SoundOutput sound)
    {
        if (QuickExit.Available && sound.IsReady)
        {
            sound.Silence();
            SoundLeftOpen = true;
        }
        else sound.Dispose();
    }

    private (World World, SceneRenderer.PreparedStatics Statics) BuildWorld(StoredPreferences preferences, GameLog log, string folder)
    {
        var world = HostWorld.Create(game, preferences, log, folder,
            options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork);
        world.Platform.UrlOpener = new DesktopUrlOpener();
        world.System<AudioSystem>();
        world.ScreenSize = new Vector2(options.Width, options.Height);
        if (world.Recorder is { } recorder)
        {
            recorder.Labels["version"] = GameVersion.Text;
            recorder.Labels["release"] = options.Release ?? "game";
            recorder.Replaying = replay != null;
            // The player's key bindings are a replay's too (the menus and the help read the presses through them).
            string bindingsPath = Path.Combine(folder, BindingsFile.FileName);
            recorder.KeepFile(BindingsFile.FileName, () =>
                PrivateFiles.TryRead(bindingsPath, BindingsFile.LargestReadable, out var bytes, out _) == FileRead.Read ? bytes : null);
        }
        // The host saves the frame it draws next once the game asks (a problem report).
        world.Platform.ScreenshotTo = path => screenshotWanted = path;
        world.Loop.LoadSceneNow(replay?.Start.BuildIndex ?? 0);
        if (replay == null || replay.Start.FromLaunch) BrightnessCalibration.ShowIfFirstLaunch(world);
        // The first frame then only uploads the house's merged meshes.
        var statics = SceneRenderer.PrepareStatics(world);
        return (world, statics);
    }

    private int RunWithWindow(Task<(World World, SceneRenderer.PreparedStatics Statics)> built, TaskCompletionSource windowOpen, Task<SoundOutput> opening,
        FontSet fonts, FontSet titleFont, string folder, GameLog log, InputTrace? trace, MemoryReport memory)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.Width, options.Height, GameVersion.Title(game.ProductName));
        // Before the sound device opens on its worker (its libraries read the environment).
        ComposeTable.Restore();
        windowOpen.TrySetResult();
        if (!Raylib.IsWindowReady())
        {
            GlxCheck.Release();
            log.Error($"{game.ProductName} cannot open its window: it needs a display with OpenGL 3.3.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // The frame cap is kept by the loop (PlayerOptions.FrameCap), so a frame's own time is known apart from its wait.
        Raylib.SetTargetFPS(0);

        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures) { Shadows = options.Shadows };
        var (world, statics) = built.GetAwaiter().GetResult();
        renderer.Prepared = statics;
        var bindingsFile = new BindingsFile(folder, game.DefaultBindings, log);
        var bindings = bindingsFile.Load();
        var input = new InputBackend(bindings, log);
        PlayerBindings.Of(world).Use(bindings, bindingsFile.Save);
        PlayerOptions.LoadGamepadMappings(folder, log);
        try
        {
            if (!renderer.ShaderIsValid)
            {
                log.Error($"{game.ProductName} cannot draw: the lit shader did not compile (OpenGL 3.3 is needed).");
                return 1;
            }
            RunLoop(world, input, renderer, new ScreenDrawer(textures, fonts, titleFont), opening, trace, log, new PlayerOptions(world, options, input, renderer), memory, fonts, titleFont);
            world.Quit();
            bindingsFile.Save(bindings);
            return 0;
        }
        finally
        {
            GlxCheck.Release();
            renderer.Dispose();
            titleFont.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void RunLoop(World world, InputBackend input, SceneRenderer renderer, ScreenDrawer screen, Task<SoundOutput> opening,
        InputTrace? trace, GameLog log, PlayerOptions player, MemoryReport memory, FontSet fonts, FontSet titleFont)
    {
        SoundOutput? sound = null;
        world.ScreenSize = RenderSize();
        // The first frame's depth test alone gives the picture the depth pass would (SceneRenderer.DepthFirst).
        renderer.DepthFirst = false;

        long last = Stopwatch.GetTimestamp();
        long frames = 0;
        var replayInput = new FrameInput();
        bool wasAway = false;
        var scene = world.ActiveScene;
        while (!terminated && !Raylib.WindowShouldClose() && !world.Platform.QuitRequested)
        {
            player.BeforeFrame();
            if (Raylib.IsKeyPressed(KeyboardKey.F6))
            {
                // Shadows off, low, high in turn, for a machine that cannot keep up.
                renderer.Shadows = (ShadowQuality)(((int)renderer.Shadows + 1) % 3);
                log.Info($"Shadows: {renderer.Shadows.ToString().ToLowerInvariant()}");
            }

            // Minimised or in the background: the game's time and sound stand still.
            bool away = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (away)
            {
                // A replay's window out of focus only waits: its lost focus is the recording's.
                if (!wasAway && replay == null)
                {
                    input.LiftAll();
                    player.FocusLost();
                    world.Recorder?.NoteFocusLost();
                }
                wasAway = true;
                sound ??= Opened(opening);
                sound?.Update(world, hold: true);
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                last = Stopwatch.GetTimestamp(); // resume without a jump
                continue;
            }
            wasAway = false;

            long now = Stopwatch.GetTimestamp();
            float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;

            FrameInput frame;
            if (replay != null)
            {
                if (frames >= replay.Frames.Count)
                {
                    log.Info($"The replay has played all {replay.Frames.Count} frames of its recording.");
                    break;
                }
                var recorded = replay.Frames[(int)frames];
                if (recorded.FocusLost) Replay.ReplayLaunch.FocusLost(world);
                world.ScreenSize = new Vector2(recorded.Width, recorded.Height);
                replay.Fill((int)frames, replayInput);
                frame = replayInput;
                dt = recorded.Seconds;
            }
            else
            {
                world.ScreenSize = RenderSize();
                frame = input.Read(world.ScreenSize, dt);
            }
            world.Input.Submit(frame);
            world.Loop.RunFrame(dt);
            if (!ReferenceEquals(world.ActiveScene, scene))
            {
                scene = world.ActiveScene;
                renderer.SceneChanged();
                player.SceneChanged();
            }
            frames++;
            player.AfterFrame();
            trace?.Write(frames, world, frame, input.Captured);
            sound ??= Opened(opening);
            sound?.Update(world, hold: false);

            bool lastFrame = options.Frames is { } limit && frames >= limit;
            Raylib.BeginDrawing();
            // Under a screen that covers everything (the first launch's brightness screen) the scene is not drawn:
            // nothing of it would be seen, and a first launch's first frame comes sooner.
            if (world.IsHiddenByOverlay) Raylib.ClearBackground(Color.Black);
            else
            {
                bool viewDrawn = renderer.Draw(world, world.ScreenSize, screen);
                screen.Draw(world.Drawing, player.TouchControlsDrawn, viewDrawn);
            }
            screen.Draw(world.OverlayDrawing);
            if (lastFrame && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath, log);
            if (screenshotWanted != null)
            {
                SaveScreenshot(screenshotWanted, log);
                KeepPrivate(screenshotWanted);
                screenshotWanted = null;
            }
            long drawn = 0;
            if (player.TimedBeforeSwap)
            {
                Rlgl.DrawRenderBatchActive();
                GlFrame.FinishNow();
                drawn = Stopwatch.GetTimestamp();
            }
            Raylib.EndDrawing();
            if (drawn == 0) drawn = Stopwatch.GetTimestamp();
            player.FrameDrawn((float)Stopwatch.GetElapsedTime(now, drawn).TotalSeconds, dt);
            memory.AfterFrame(log);
            if (frames == 1)
            {
                log.Info($"First frame drawn, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the start");
                StartupProfile.Keep();
                // The window check's X connection was kept until the window had its own; closing it takes a few ms.
                GlxCheck.Release();
                renderer.DepthFirst = true;
                // The sizes the first frame did not show need not stay in memory.
                fonts.DropAhead();
                titleFont.DropAhead();
            }
            if (lastFrame) break;
            WaitForCap(now, player.FrameCap);
        }
        log.Info($"{QuitLine} after {frames} frames");
    }

    private static void WaitForCap(long frameStart, int cap)
    {
        if (cap <= 0) return;
        double left = 1.0 / cap - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }

    /// <summary>The log's line at the end of the last frame; what follows it is the quit.</summary>
    public const string QuitLine = "Quitting";

    private static SoundOutput? Opened(Task<SoundOutput> opening) => opening.IsCompletedSuccessfully ? opening.Result : null;

    private static Vector2 RenderSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // A report's screenshot is the player's like the rest of the data folder; raylib writes it as the umask says.
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void SaveScreenshot(string path, GameLog log)
    {
        // Draw what is batched, then read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, full)) log.Error($"Screenshot '{full}' could not be written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot '{path}' could not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
