using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine;

/// <summary>
/// The running game: its scene objects, time, input, stored preferences, log and platform, and the loop that
/// steps them. A host owns one world and calls <see cref="FrameLoop.RunFrame"/> once per frame.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> objects = new();
    private readonly List<IWorldSystem> systems = new();
    private readonly Dictionary<Type, IWorldSystem> systemsByType = new();
    private readonly List<SceneObject> removeAtEnd = new();
    private readonly List<(SceneObject Object, double Due)> removeLater = new();
    private readonly List<SceneObject> activationScratch = new();
    private long nextCreationIndex;
    private int creationSuspended;
    private bool objectsDirty;
    private int pendingLoad = -1;

    public World(SceneList scenes, StoredPreferences preferences, GameLog log, PlatformServices? platform = null)
    {
        SceneList = scenes;
        Preferences = preferences;
        Log = log;
        Platform = platform ?? new PlatformServices(log);
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Loop = new FrameLoop(this);
    }

    public SceneList SceneList { get; }
    public StoredPreferences Preferences { get; }
    public GameLog Log { get; }
    public PlatformServices Platform { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public FrameLoop Loop { get; }

    /// <summary>The 2D drawing of the last game frame: canvas and screen textures.</summary>
    public ScreenDrawList Drawing { get; } = new();

    /// <summary>The overlays' drawing, made afresh every host frame.</summary>
    public ScreenDrawList OverlayDrawing { get; } = new();

    /// <summary>Service overlays, bottom first; see <see cref="IOverlay"/>.</summary>
    public List<IOverlay> Overlays { get; } = new();

    /// <summary>An overlay that pauses the game is shown: the game's frames stand still.</summary>
    public bool IsPausedByOverlay
    {
        get
        {
            foreach (var o in Overlays) if (o.IsShown && o.PausesGame) return true;
            return false;
        }
    }

    public bool IsInputBlockedByOverlay
    {
        get
        {
            foreach (var o in Overlays) if (o.IsShown && o.BlocksInput) return true;
            return false;
        }
    }
    internal RoutineScheduler Routines { get; }

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScreenWidth => ScreenSize.X;
    public float ScreenHeight => ScreenSize.Y;

    /// <summary>The scene loaded last; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            CompactObjects();
            return objects;
        }
    }

    internal readonly PhaseList FixedSteppers = new();
    internal readonly PhaseList Steppers = new();
    internal readonly PhaseList LateSteppers = new();
    internal readonly PhaseList GuiSteppers = new();
    internal readonly List<Component> PendingFirstEnables = new();
    internal IReadOnlyList<IWorldSystem> Systems => systems;

    // ---- objects ----

    /// <summary>Creates a shown root object in the current scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { Scene = ActiveScene, CreationIndex = nextCreationIndex++ };
        objects.Add(o);
        if (parent != null) o.SetParent(parent, keepWorldPlacement: false);
        return o;
    }

    /// <summary>Makes a new object from a template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SuspendCreation();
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
            ResumeCreation();
        }
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null) =>
        Instantiate(template, parent?.Placement.Position ?? Vector3.Zero, parent?.Placement.Rotation ?? Quaternion.Identity, parent);

    /// <summary>First object shown in the hierarchy with this name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsRemoved && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>First object shown in the hierarchy with this tag, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsRemoved && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        var found = new List<SceneObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsRemoved && o.ActiveInHierarchy && o.Tag == tag) found.Add(o);
        }
        return found;
    }

    /// <summary>First live component of the kind on any object shown in the hierarchy (hidden ones too if asked).</summary>
    public T? FindComponent<T>(bool includeHidden = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsRemoved || (!includeHidden && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeHidden = false) where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsRemoved || (!includeHidden && !o.ActiveInHierarchy)) continue;
            o.GetComponents(found);
        }
        return found;
    }

    /// <summary>Keeps a root object (and its children) when later scene loads replace the rest.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Parent != null)
        {
            Log.Error($"KeepAcrossLoads: '{o.Name}' is not a root object; only root objects can be kept.");
            return;
        }
        o.KeptAcrossLoads = true;
    }

    // ---- removal ----

    /// <summary>Removes an object and its children now: they are disabled, told they are removed and leave every step.</summary>
    public void Remove(SceneObject o)
    {
        if (o.IsRemoved) return;
        o.Parent?.RemoveChild(o);
        RemoveTree(o);
        objectsDirty = true;
    }

    /// <summary>Removes a single component now.</summary>
    public void Remove(Component c)
    {
        if (c.IsRemoved) return;
        Routines.StopAll(c);
        if (c.IsLive) { c.IsLive = false; c.RunOnDisabled(); }
        c.IsRemoved = true;
        if (c.IsCreated) c.RunOnRemoved();
        c.Object.ComponentList.Remove(c);
        MarkPhasesDirty();
    }

    /// <summary>Removes the object once the current frame's steps are over.</summary>
    public void RemoveAtEndOfFrame(SceneObject o)
    {
        if (!o.IsRemoved && !removeAtEnd.Contains(o)) removeAtEnd.Add(o);
    }

    /// <summary>Removes the object at the end of the first frame at least this many scaled seconds from now.</summary>
    public void RemoveAfter(SceneObject o, float seconds)
    {
        if (seconds <= 0f) { RemoveAtEndOfFrame(o); return; }
        removeLater.Add((o, Time.TimeAsDouble + seconds));
    }

    private void RemoveTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Routines.StopAll(c);
            if (c.IsLive) { c.IsLive = false; c.RunOnDisabled(); }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.IsRemoved = true;
            if (c.IsCreated) c.RunOnRemoved();
        }
        o.IsRemoved = true;
        o.ActiveInHierarchy = false;
        foreach (var child in o.ChildList.ToArray()) RemoveTree(child);
        MarkPhasesDirty();
    }

    private void MarkPhasesDirty()
    {
        FixedSteppers.Dirty = Steppers.Dirty = LateSteppers.Dirty = GuiSteppers.Dirty = true;
    }

    internal void RunEndOfFrameRemovals()
    {
        if (removeLater.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = removeLater.Count - 1; i >= 0; i--)
            {
                if (removeLater[i].Due > now + GameTime.Tolerance) continue;
                var o = removeLater[i].Object;
                removeLater.RemoveAt(i);
                if (!removeAtEnd.Contains(o)) removeAtEnd.Add(o);
            }
        }
        for (int i = 0; i < removeAtEnd.Count; i++) Remove(removeAtEnd[i]);
        removeAtEnd.Clear();
        CompactObjects();
    }

    private void CompactObjects()
    {
        if (!objectsDirty) return;
        objects.RemoveAll(static o => o.IsRemoved);
        objectsDirty = false;
    }

    // ---- scenes ----

    /// <summary>Asks for a scene by build index; it replaces the current one after this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the scene list ({SceneList.Count} scenes).");
            return;
        }
        pendingLoad = buildIndex;
    }

    /// <summary>Asks for a scene by name; it replaces the current one after this frame.</summary>
    public void LoadScene(string name)
    {
        int index = SceneList.IndexOf(name);
        if (index < 0) { Log.Error($"Scene '{name}' is not in the scene list."); return; }
        pendingLoad = index;
    }

    public bool IsLoadPending => pendingLoad >= 0;

    internal void RunPendingLoad()
    {
        if (pendingLoad < 0) return;
        int index = pendingLoad;
        pendingLoad = -1;
        LoadSceneNow(index);
    }

    /// <summary>Replaces the current scene at once; hosts use it for the first scene, the loop after a frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Preferences.Save();
        foreach (var o in objects.ToArray())
            if (o.Parent == null && !o.KeptAcrossLoads) Remove(o);
        removeAtEnd.RemoveAll(static o => o.IsRemoved);
        removeLater.RemoveAll(static e => e.Object.IsRemoved);
        CompactObjects();
        ActiveScene = new Scene(buildIndex, SceneList.NameOf(buildIndex));
        Time.SceneLoaded();
        foreach (var s in systems) s.SceneUnloaded(this);
        SuspendCreation();
        try
        {
            SceneList.BuilderOf(buildIndex)(this);
        }
        finally
        {
            ResumeCreation();
        }
        foreach (var s in systems) s.SceneLoaded(this);
    }

    // ---- systems ----

    /// <summary>The world's one system of a kind (physics, navigation, drawing lists), made on first use.</summary>
    public T System<T>() where T : class, IWorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        made.Attached(this);
        return made;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- lifecycle ----

    internal void SuspendCreation() => creationSuspended++;

    internal void ResumeCreation()
    {
        if (--creationSuspended > 0) return;
        // Create in creation order whatever was built while creation was held back.
        activationScratch.Clear();
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].IsRemoved) activationScratch.Add(objects[i]);
        foreach (var o in activationScratch) RefreshComponents(o);
        activationScratch.Clear();
    }

    internal void Attach(SceneObject o, Component c)
    {
        if (o.IsRemoved) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed object '{o.Name}'.");
        if (c.Object != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.Object.Name}'.");
        c.Object = o;
        c.CreationIndex = nextCreationIndex++;
        o.ComponentList.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        if (hooks.Fixed) FixedSteppers.Add(c);
        if (hooks.Step) Steppers.Add(c);
        if (hooks.Late) LateSteppers.Add(c);
        if (hooks.Gui) GuiSteppers.Add(c);
        if (creationSuspended == 0) RefreshComponent(c);
    }

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        SetHierarchyActive(o, parentActive && o.ActiveSelf);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        if (o.ActiveInHierarchy != active)
        {
            o.ActiveInHierarchy = active;
            if (!active) Routines.StopAllOn(o);
            if (creationSuspended == 0) RefreshComponents(o);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) SetHierarchyActive(children[i], active && children[i].ActiveSelf);
    }

    private void RefreshComponents(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) RefreshComponent(comps[i]);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsRemoved || creationSuspended > 0) return;
        var o = c.Object;
        if (!o.ActiveInHierarchy)
        {
            if (c.IsLive) { c.IsLive = false; c.RunOnDisabled(); }
            return;
        }
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.RunOnCreate();
            if (c.IsRemoved || !o.ActiveInHierarchy) return;
        }
        bool live = c.Enabled;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            c.RunOnEnabled();
            if (!c.IsFirstEnabled && !c.StartQueued)
            {
                c.StartQueued = true;
                PendingFirstEnables.Add(c);
            }
        }
        else c.RunOnDisabled();
    }

    internal void RunPendingFirstEnables()
    {
        for (int i = 0; i < PendingFirstEnables.Count; i++)
        {
            var c = PendingFirstEnables[i];
            c.StartQueued = false;
            if (c.IsRemoved || c.IsFirstEnabled) continue;
            if (!c.IsLive) continue; // queued again when it is next enabled
            c.IsFirstEnabled = true;
            c.RunOnFirstEnable();
        }
        PendingFirstEnables.Clear();
    }

    /// <summary>Tells every component that the application quits, then writes the preferences.</summary>
    public void Quit()
    {
        foreach (var o in objects.ToArray())
        {
            if (o.IsRemoved) continue;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsRemoved || !c.IsCreated) continue;
                try { c.RunOnQuit(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnQuit failed: {e.Message}"); }
            }
        }
        Preferences.Save();
    }
}
