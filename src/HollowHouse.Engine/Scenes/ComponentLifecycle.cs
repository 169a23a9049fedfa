/*
 * Carries components through creation, enabling, first enabling and disabling by comparing what
 * their object's visibility and their own Enabled flag ask for with what has already run. Attach
 * enters a component in the phase lists its hooks call for, and RefreshActive pushes a change of
 * visibility down the object tree; both lead to RefreshComponent, which makes the transition.
 * First enables are only queued there and wait for RunPendingFirstEnables. Between SuspendCreation
 * and ResumeCreation RefreshComponent does nothing, and the last resume catches up over the whole
 * registry.
 */
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Scenes;

/// <summary>
/// Creation, first enabling, enabling and disabling of components as their objects come and go, and the
/// lists of components each frame phase walks.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly ObjectRegistry registry;
    private readonly RoutineScheduler routines;
    private readonly List<SceneObject> activationScratch = new();
    /// <summary>
    /// A count, so suspensions can nest: after two suspends the first resume leaves 1 and does
    /// nothing, and the second reaches 0 and creates.
    /// </summary>
    private int creationSuspended;

    public ComponentLifecycle(ObjectRegistry registry, RoutineScheduler routines)
    {
        this.registry = registry;
        this.routines = routines;
    }

    public readonly PhaseList FixedSteppers = new();
    public readonly PhaseList Steppers = new();
    public readonly PhaseList LateSteppers = new();
    public readonly PhaseList GuiSteppers = new();
    public readonly List<Component> PendingFirstEnables = new();

    public void MarkPhasesDirty()
    {
        FixedSteppers.Dirty = Steppers.Dirty = LateSteppers.Dirty = GuiSteppers.Dirty = true;
    }

    public void SuspendCreation() => creationSuspended++;

    public void ResumeCreation()
    {
        if (--creationSuspended > 0) return;
        // Create in creation order whatever was built while creation was held back.
        var objects = registry.All;
        activationScratch.Clear();
        // Works on a copy because creation hooks may add objects to the registry. Components
        // attached during the pass are refreshed by Attach itself, since the count is already 0.
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].IsRemoved) activationScratch.Add(objects[i]);
        foreach (var o in activationScratch) RefreshComponents(o);
        activationScratch.Clear();
    }

    public void Attach(SceneObject o, Component c)
    {
        if (o.IsRemoved) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed object '{o.Name}'.");
        if (c.Object != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.Object.Name}'.");
        c.Object = o;
        c.CreationIndex = registry.TakeCreationIndex();
        o.ComponentList.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        // Membership follows the component type's hooks alone, so hiding or disabling a component
        // later leaves these lists as they are.
        if (hooks.Fixed) FixedSteppers.Add(c);
        if (hooks.Step) Steppers.Add(c);
        if (hooks.Late) LateSteppers.Add(c);
        if (hooks.Gui) GuiSteppers.Add(c);
        if (creationSuspended == 0) RefreshComponent(c);
    }

    public void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        SetHierarchyActive(o, parentActive && o.ActiveSelf);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        // An unchanged object is skipped, but its children are still visited. The flag is set
        // before the refresh because RefreshComponent reads it.
        if (o.ActiveInHierarchy != active)
        {
            o.ActiveInHierarchy = active;
            if (!active) routines.StopAllOn(o);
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

    public void RefreshComponent(Component c)
    {
        if (c.IsRemoved || creationSuspended > 0) return;
        var o = c.Object;
        if (!o.ActiveInHierarchy)
        {
            // IsLive changes before the hook runs, so a refresh started from inside the hook does
            // not call it a second time.
            if (c.IsLive) { c.IsLive = false; c.RunOnDisabled(); }
            return;
        }
        // Creation waits for the object to be active in the hierarchy but not for Enabled: a
        // disabled component on a visible object is created, yet not enabled.
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            c.RunOnCreate();
            // OnCreate may have removed the component or hidden its object, and then it must not
            // be enabled.
            if (c.IsRemoved || !o.ActiveInHierarchy) return;
        }
        bool live = c.Enabled;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            c.RunOnEnabled();
            // StartQueued keeps one entry per component: enabled, disabled and enabled again
            // before the queue runs, it is still queued once.
            if (!c.IsFirstEnabled && !c.StartQueued)
            {
                c.StartQueued = true;
                PendingFirstEnables.Add(c);
            }
        }
        else c.RunOnDisabled();
    }

    public void RunPendingFirstEnables()
    {
        // Count is read again on each turn, so components enabled by these hooks get their first
        // enable in the same pass.
        for (int i = 0; i < PendingFirstEnables.Count; i++)
        {
            var c = PendingFirstEnables[i];
            // Cleared before the checks, so that a component skipped for being disabled can enter
            // the queue again.
            c.StartQueued = false;
            if (c.IsRemoved || c.IsFirstEnabled) continue;
            if (!c.IsLive) continue; // queued again when it is next enabled
            c.IsFirstEnabled = true;
            c.RunOnFirstEnable();
        }
        PendingFirstEnables.Clear();
    }

    /// <summary>Tells every created component that the application quits; one that fails is logged and the rest go on.</summary>
    public void Quit(GameLog log)
    {
        foreach (var o in registry.All.ToArray())
        {
            if (o.IsRemoved) continue;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsRemoved || !c.IsCreated) continue;
                try { c.RunOnQuit(); }
                catch (Exception e) { log.Error($"{c.GetType().Name}.OnQuit failed: {e.Message}"); }
            }
        }
    }
}
