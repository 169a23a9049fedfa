/*
 * Takes objects and components out of the world, at once through Remove or in RunEndOfFrame for
 * requests collected by AtEndOfFrame and After. An object leaves its parent first, then RemoveTree
 * winds down its components and descends into its children. The registry and the phase lists are
 * only marked here, and the registry is compacted once the frame's removals are done.
 */
using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Scenes;

/// <summary>Removing objects and components: now, at the end of this frame, or after some scaled seconds.</summary>
internal sealed class RemovalQueue
{
    private readonly ObjectRegistry registry;
    private readonly ComponentLifecycle lifecycle;
    private readonly RoutineScheduler routines;
    private readonly GameTime time;
    private readonly List<SceneObject> atEnd = new();
    private readonly List<(SceneObject Object, double Due)> later = new();

    public RemovalQueue(ObjectRegistry registry, ComponentLifecycle lifecycle, RoutineScheduler routines, GameTime time)
    {
        this.registry = registry;
        this.lifecycle = lifecycle;
        this.routines = routines;
        this.time = time;
    }

    public void Remove(SceneObject o)
    {
        if (o.IsRemoved) return;
        o.Parent?.RemoveChild(o);
        RemoveTree(o);
        registry.MarkRemoved();
    }

    public void Remove(Component c)
    {
        if (c.IsRemoved) return;
        routines.StopAll(c);
        // OnDisabled runs while the component still counts as present; OnRemoved follows once it
        // is marked removed, and only if it was ever created.
        if (c.IsLive) { c.IsLive = false; c.RunOnDisabled(); }
        c.IsRemoved = true;
        if (c.IsCreated) c.RunOnRemoved();
        c.Object.ComponentList.Remove(c);
        lifecycle.MarkPhasesDirty();
    }

    public void AtEndOfFrame(SceneObject o)
    {
        if (!o.IsRemoved && !atEnd.Contains(o)) atEnd.Add(o);
    }

    public void After(SceneObject o, float seconds)
    {
        if (seconds <= 0f) { AtEndOfFrame(o); return; }
        later.Add((o, time.TimeAsDouble + seconds));
    }

    private void RemoveTree(SceneObject o)
    {
        var comps = o.ComponentList;
        // Two passes, so that every component here is disabled before the first is marked removed:
        // an OnDisabled hook can still find its siblings through GetComponent.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            routines.StopAll(c);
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
        lifecycle.MarkPhasesDirty();
    }

    public void RunEndOfFrame()
    {
        if (later.Count > 0)
        {
            double now = time.TimeAsDouble;
            // Runs backwards because RemoveAt shifts later entries. Requests A then B falling due
            // in the same frame are therefore queued as B, A.
            for (int i = later.Count - 1; i >= 0; i--)
            {
                if (later[i].Due > now + GameTime.Tolerance) continue;
                var o = later[i].Object;
                later.RemoveAt(i);
                if (!atEnd.Contains(o)) atEnd.Add(o);
            }
        }
        // Objects queued by hooks during this loop are removed in the same pass, and one already
        // gone with its parent is ignored by Remove.
        for (int i = 0; i < atEnd.Count; i++) Remove(atEnd[i]);
        atEnd.Clear();
        registry.Compact();
    }

    /// <summary>Drops requests for objects that a scene load has already removed.</summary>
    public void ForgetRemoved()
    {
        atEnd.RemoveAll(static o => o.IsRemoved);
        later.RemoveAll(static e => e.Object.IsRemoved);
    }
}
