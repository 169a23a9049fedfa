/*
 * Replaces the world's objects with those of another scene. Both Request overloads only record a
 * build index, the last valid one winning, and RunPending passes it to LoadNow, which removes the
 * old objects before running the new scene's builder. A bad request logs an error and leaves an
 * earlier pending one in place.
 */
using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Scenes;

/// <summary>Scene loads: asked for during a frame, run at its end; the first one run by the host.</summary>
internal sealed class SceneLoader
{
    private readonly World world;
    private int pending = -1;

    public SceneLoader(World world) => this.world = world;

    public Scene? Active { get; private set; }

    private GameLog Log => world.Log;

    public void Request(int buildIndex)
    {
        var list = world.SceneList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the scene list ({list.Count} scenes).");
            return;
        }
        pending = buildIndex;
    }

    public void Request(string name)
    {
        int index = world.SceneList.IndexOf(name);
        if (index < 0) { Log.Error($"Scene '{name}' is not in the scene list."); return; }
        pending = index;
    }

    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Parent != null)
        {
            Log.Error($"KeepAcrossLoads: '{o.Name}' is not a root object; only root objects can be kept.");
            return;
        }
        // SceneObject.SetParent clears this again once the object gets a parent.
        o.KeptAcrossLoads = true;
    }

    public void RunPending()
    {
        if (pending < 0) return;
        int index = pending;
        // Cleared before loading, so a request made while the scene is built stays pending for the
        // next call.
        pending = -1;
        LoadNow(index);
    }

    public void LoadNow(int buildIndex)
    {
        world.Preferences.SaveInBackground();
        var registry = world.Registry;
        // Loops over a copy, so removals can change the registry meanwhile.
        foreach (var o in registry.All.ToArray())
            if (o.Parent == null && !o.KeptAcrossLoads) world.Remove(o);
        world.Removals.ForgetRemoved();
        registry.Compact();
        Active = new Scene(buildIndex, world.SceneList.NameOf(buildIndex));
        world.Time.SceneLoaded();
        var systems = world.Systems.All;
        foreach (var s in systems) s.SceneUnloaded(world);
        world.Lifecycle.SuspendCreation();
        try
        {
            world.SceneList.BuilderOf(buildIndex)(world);
        }
        finally
        {
            // Creation resumes even if the builder throws; the exception still propagates, and
            // SceneLoaded is then not called.
            world.Lifecycle.ResumeCreation();
        }
        foreach (var s in systems) s.SceneLoaded(world);
    }
}
