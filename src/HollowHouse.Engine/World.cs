using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine;

/// <summary>
/// The running game as components see it: its scene objects, time, input, stored preferences, log and platform.
/// Each concern lives in a type of its own (objects in <see cref="ObjectRegistry"/>, removal in
/// <see cref="RemovalQueue"/>, loading in <see cref="SceneLoader"/>, creation and enabling in
/// <see cref="ComponentLifecycle"/>, systems in <see cref="WorldSystems"/>, overlays in <see cref="OverlayStack"/>);
/// this class only hands the calls on. A host owns one world and steps it through <see cref="Loop"/>.
/// </summary>
public sealed class World
{
    private readonly OverlayStack overlays = new();

    public World(SceneList scenes, StoredPreferences preferences, GameLog log, PlatformServices? platform = null)
    {
        SceneList = scenes;
        Preferences = preferences;
        Log = log;
        Platform = platform ?? new PlatformServices(log);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Registry = new ObjectRegistry();
        Lifecycle = new ComponentLifecycle(Registry, Routines);
        Removals = new RemovalQueue(Registry, Lifecycle, Routines, Time);
        Scenes = new SceneLoader(this);
        Systems = new WorldSystems(this);
        Loop = new FrameLoop(this);
    }

    public SceneList SceneList { get; }
    public StoredPreferences Preferences { get; }
    public GameLog Log { get; }
    public PlatformServices Platform { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public FrameLoop Loop { get; }

    /// <summary>The play recording every host keeps (<see cref="HostWorld"/> starts it); null in a bare world.</summary>
    public Recording.PlayRecorder? Recorder { get; private set; }

    /// <summary>Starts the play recording with rings of <paramref name="frames"/> frames; before the first scene, so the launch is its first start.</summary>
    public Recording.PlayRecorder StartRecording(int frames = Recording.PlayRecorder.DefaultFrames)
    {
        Recorder ??= Systems.Add(new Recording.PlayRecorder(frames));
        return Recorder;
    }

    internal RoutineScheduler Routines { get; }
    internal ObjectRegistry Registry { get; }
    internal ComponentLifecycle Lifecycle { get; }
    internal RemovalQueue Removals { get; }
    internal SceneLoader Scenes { get; }
    internal WorldSystems Systems { get; }
    internal OverlayStack OverlayStack => overlays;

    /// <summary>The 2D drawing of the last game frame: canvas and screen textures.</summary>
    public ScreenDrawList Drawing { get; } = new();

    /// <summary>The overlays' drawing, made afresh every host frame.</summary>
    public ScreenDrawList OverlayDrawing => overlays.Drawing;

    /// <summary>Service overlays, bottom first; see <see cref="IOverlay"/>.</summary>
    public List<IOverlay> Overlays => overlays.Items;

    /// <summary>An overlay that pauses the game is shown: the game's frames stand still.</summary>
    public bool IsPausedByOverlay => overlays.PausesGame;

    /// <summary>A shown overlay covers the whole screen, so the scene under it need not be drawn.</summary>
    public bool IsHiddenByOverlay => overlays.HidesWorld;

    public bool IsInputBlockedByOverlay => overlays.BlocksInput;

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScreenWidth => ScreenSize.X;
    public float ScreenHeight => ScreenSize.Y;

    // ---- objects ----

    /// <summary>The scene loaded last; null before the first load.</summary>
    public Scene? ActiveScene => Scenes.Active;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => Registry.Live;

    /// <summary>Creates a shown root object in the current scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { Scene = ActiveScene, CreationIndex = Registry.TakeCreationIndex() };
        Registry.Add(o);
        if (parent != null) o.SetParent(parent, keepWorldPlacement: false);
        return o;
    }

    /// <summary>Makes a new object from a template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        Lifecycle.SuspendCreation();
        SceneObject o;
        try
        {
            o = CreateObject(template.Name, parent);
            template.Build(o);
            o.Placement.Position = position;
            o.Placement.Rotation = rotation;
        }
        finally
        {
            Lifecycle.ResumeCreation();
        }
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null) =>
        Instantiate(template, parent?.Placement.Position ?? Vector3.Zero, parent?.Placement.Rotation ?? Quaternion.Identity, parent);

    /// <summary>First object shown in the hierarchy with this name, or null.</summary>
    public SceneObject? FindByName(string name) => Registry.FindByName(name);

    /// <summary>First object shown in the hierarchy with this tag, or null.</summary>
    public SceneObject? FindByTag(string tag) => Registry.FindByTag(tag);

    public List<SceneObject> FindAllByTag(string tag) => Registry.FindAllByTag(tag);

    /// <summary>First live component of the kind on any object shown in the hierarchy (hidden ones too if asked).</summary>
    public T? FindComponent<T>(bool includeHidden = false) where T : class => Registry.FindComponent<T>(includeHidden);

    public List<T> FindComponents<T>(bool includeHidden = false) where T : class => Registry.FindComponents<T>(includeHidden);

    /// <summary>Keeps a root object (and its children) when later scene loads replace the rest.</summary>
    public void KeepAcrossLoads(SceneObject o) => Scenes.KeepAcrossLoads(o);

    // ---- removal ----

    /// <summary>Removes an object and its children now: they are disabled, told they are removed and leave every step.</summary>
    public void Remove(SceneObject o) => Removals.Remove(o);

    /// <summary>Removes a single component now.</summary>
    public void Remove(Component c) => Removals.Remove(c);

    /// <summary>Removes the object once the current frame's steps are over.</summary>
    public void RemoveAtEndOfFrame(SceneObject o) => Removals.AtEndOfFrame(o);

    /// <summary>Removes the object at the end of the first frame at least this many scaled seconds from now.</summary>
    public void RemoveAfter(SceneObject o, float seconds) => Removals.After(o, seconds);

    // ---- scenes ----

    /// <summary>Asks for a scene by build index; it replaces the current one after this frame.</summary>
    public void LoadScene(int buildIndex) => Scenes.Request(buildIndex);

    /// <summary>Asks for a scene by name; it replaces the current one after this frame.</summary>
    public void LoadScene(string name) => Scenes.Request(name);

    // ---- systems ----

    /// <summary>The world's one system of a kind (physics, navigation, drawing lists), made on first use.</summary>
    public T System<T>() where T : class, IWorldSystem, new() => Systems.Get<T>();

    public T? FindSystem<T>() where T : class, IWorldSystem => Systems.Find<T>();

    // ---- lifecycle ----

    /// <summary>Tells every component that the application quits, then writes the preferences.</summary>
    public void Quit()
    {
        Lifecycle.Quit(Log);
        var systems = Systems.All;
        for (int i = 0; i < systems.Count; i++) systems[i].Quitting(this);
        Preferences.Save();
    }
}
