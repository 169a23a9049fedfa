namespace HollowHouse.Engine.Scenes;

/// <summary>An object of the world: named, tagged, shown or hidden, placed, with ordered children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Placement = new Placement(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number used by rays and contacts to filter (0 default).</summary>
    public int Layer { get; set; }

    public Placement Placement { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    internal List<SceneObject> ChildList => children;
    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    /// <summary>Shown by its own state, whatever its parents are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown and every parent shown too: only then do its components run.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public bool IsRemoved { get; internal set; }

    /// <summary>Kept when a scene load replaces the others (only root objects can be kept).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The scene this object was created in; kept objects keep the one they were made in.</summary>
    public Scene? Scene { get; internal set; }

    internal long CreationIndex { get; set; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is { } p) o = p;
            return o;
        }
    }

    /// <summary>Shows or hides the object; hiding stops the routines of its components and those of its children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsRemoved) return;
        activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    /// <summary>Moves the object under a new parent (null for root), keeping its world placement if asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent || IsRemoved) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own child '{parent!.Name}'.");
        var pos = Placement.Position;
        var rot = Placement.Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (parent != null) KeptAcrossLoads = false;
        if (keepWorldPlacement)
        {
            Placement.Position = pos;
            Placement.Rotation = rot;
        }
        else Placement.Touch();
        World.Lifecycle.RefreshActive(this);
    }

    /// <summary>Adds a component; <paramref name="setup"/> sets its settings before it is created.</summary>
    public T AddComponent<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = new T();
        setup?.Invoke(c);
        World.Lifecycle.Attach(this, c);
        return c;
    }

    /// <summary>Adds an already constructed component (settings filled in beforehand).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        World.Lifecycle.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) results.Add(t);
    }

    /// <summary>First component of the kind on this object or its children, depth first; hidden children only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeHidden);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Child by name, searched among the direct children; a "a/b" path descends.</summary>
    public SceneObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in o.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Calls the operation of that name on every component of this object that has one.</summary>
    public void SendMessage(string operation, object? argument = null) => Messages.Deliver(this, operation, argument, hasArgument: argument != null);

    /// <summary>Delivers the message to this object, then to each parent in turn.</summary>
    public void SendMessageUpwards(string operation, object? argument = null)
    {
        for (var o = this; o != null; o = o.Parent) o.SendMessage(operation, argument);
    }

    internal void RemoveChild(SceneObject child) => children.Remove(child);

    public override string ToString() => Name;
}
