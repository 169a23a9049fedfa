using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Testing;

/// <summary>Settings of a headless run.</summary>
public sealed record HeadlessOptions
{
    /// <summary>Real seconds per frame; fixed, so a run is exact.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Data folder for preferences, log and reports; a fresh temporary one when null (removed with the host).</summary>
    public string? DataFolder { get; init; }

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    public NetworkReachability Reachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Echo log lines to standard error.</summary>
    public bool EchoLog { get; init; }

    /// <summary>Frames the play recording's rings hold.</summary>
    public int RecordingFrames { get; init; } = Recording.PlayRecorder.DefaultFrames;

    /// <summary>Build index loaded at launch.</summary>
    public int FirstScene { get; init; }
}

/// <summary>
/// Runs the real scenes with no window and no sound: a fixed frame time, scripted touches, buttons, axes and
/// Escape, and a way to find what is in the world. Every host launch starts from a clean process state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly TouchTracker fingers = new();
    private readonly FrameInput input = new();
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> tapped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly bool ownsFolder;
    private readonly List<InputSource> pressed = new();
    private Vector2 look;
    private bool escapeTap;
    private bool disposed;
    private readonly DataFolderLock? folderLock;

    /// <summary>Runs bare scenes, with no game's names around them (engine tests).</summary>
    public HeadlessHost(SceneList scenes, HeadlessOptions? options = null, Action<World>? configure = null)
        : this(new GameDefinition { Scenes = scenes }, options, configure)
    {
    }

    public HeadlessHost(GameDefinition game, HeadlessOptions? options = null, Action<World>? configure = null)
    {
        Options = options ?? new HeadlessOptions();
        ownsFolder = Options.DataFolder == null;
        DataFolder = Options.DataFolder ?? Directory.CreateTempSubdirectory(game.DataFolderName + "-test-").FullName;
        SharedInstances.ResetAll();
        // The folder is made private before the log or the store writes into it, and held like the desktop holds it.
        string? lockProblem = null, holder = "";
        try
        {
            folderLock = DataFolderLock.TryTake(DataFolder, out holder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lockProblem = e.Message;
        }
        Log = new GameLog(Options.EchoLog ? Console.Error : null, Path.Combine(DataFolder, game.LogFileName));
        if (lockProblem != null) Log.Error($"The data folder '{DataFolder}' cannot be locked ({lockProblem}); running without the lock.");
        if (folderLock == null && lockProblem == null)
        {
            RunsWithoutSaving = true;
            Log.Info($"{game.ProductName} is already running with the data folder '{DataFolder}' ({holder}); this copy runs without saving.");
            Preferences = StoredPreferences.OpenWithoutSaving(DataFolder, Log);
        }
        else Preferences = StoredPreferences.Open(DataFolder, Log);
        World = HostWorld.Create(game, Preferences, Log, DataFolder, Options.Reachability, Options.RecordingFrames);
        World.ScreenSize = Options.ScreenSize;
        configure?.Invoke(World);
        World.Loop.LoadSceneNow(Options.FirstScene);
    }

    public HeadlessOptions Options { get; }
    public World World { get; }
    public GameLog Log { get; }
    public StoredPreferences Preferences { get; }
    public string DataFolder { get; }

    /// <summary>True when another copy held the data folder at launch: nothing of this one is saved.</summary>
    public bool RunsWithoutSaving { get; }

    // ---- scripted input for the coming frames ----

    /// <summary>Puts a finger down (or keeps it down and moves it) at a pixel position, origin bottom-left.</summary>
    public HeadlessHost Touch(int fingerId, float x, float y)
    {
        fingers.Hold(fingerId, new Vector2(x, y));
        return this;
    }

    public HeadlessHost Lift(int fingerId)
    {
        fingers.Lift(fingerId);
        return this;
    }

    /// <summary>Holds a virtual button from the next frame until released.</summary>
    public HeadlessHost Hold(string button)
    {
        held.Add(button);
        return this;
    }

    public HeadlessHost Release(string button)
    {
        held.Remove(button);
        return this;
    }

    /// <summary>Holds a virtual button for the next frame only.</summary>
    public HeadlessHost Tap(string button)
    {
        tapped.Add(button);
        return this;
    }

    public HeadlessHost SetAxis(string axis, float value)
    {
        if (value == 0f) axes.Remove(axis);
        else axes[axis] = value;
        return this;
    }

    /// <summary>A device input goes down in the next frame (what menus and rebinding read), without holding a button.</summary>
    public HeadlessHost Press(InputSource source)
    {
        pressed.Add(source);
        return this;
    }

    /// <summary>Raw pointer motion for the next frame, as a captured mouse gives it (pixels, y down).</summary>
    public HeadlessHost MoveLook(float dx, float dy)
    {
        look += new Vector2(dx, dy);
        return this;
    }

    /// <summary>Presses Escape in the next frame.</summary>
    public HeadlessHost Escape()
    {
        escapeTap = true;
        return this;
    }

    // ---- stepping ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Steps whole frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            StepOne();
            if (condition()) return i;
        }
        throw new TimeoutException($"Condition {what ?? "(unnamed)"} did not hold within {maxFrames} frames.");
    }

    /// <summary>Steps frames for this many seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f));

    /// <summary>Runs one frame of given input and frame time, as a replay does, instead of the scripted input.</summary>
    public void StepWith(FrameInput frame, float frameTime)
    {
        World.Input.Submit(frame);
        World.Loop.RunFrame(frameTime);
        Preferences.WaitForWrites();
    }

    private void StepOne()
    {
        input.Clear();
        fingers.Emit(input.Touches);
        foreach (var b in held) input.HeldButtons.Add(b);
        foreach (var b in tapped) input.HeldButtons.Add(b);
        tapped.Clear();
        foreach (var kv in axes) input.Axes[kv.Key] = kv.Value;
        input.PressedSources.AddRange(pressed);
        pressed.Clear();
        input.LookDelta = look;
        look = Vector2.Zero;
        input.EscapeHeld = escapeTap;
        escapeTap = false;
        World.Input.Submit(input);
        World.Loop.RunFrame(Options.FrameTime);
        // The preferences are written on their own thread; waiting here keeps every run the same.
        Preferences.WaitForWrites();
    }

    // ---- looking ----

    public SceneObject? Find(string name) => World.FindByName(name);

    public T? Find<T>(bool includeHidden = false) where T : class => World.FindComponent<T>(includeHidden);

    public T Get<T>(bool includeHidden = false) where T : class =>
        World.FindComponent<T>(includeHidden) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the world.");

    /// <summary>Quits the application: components are told, the preferences written, the folder removed if it was ours.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Quit();
        Preferences.Dispose();
        Log.Dispose();
        folderLock?.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
