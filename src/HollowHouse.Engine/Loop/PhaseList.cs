using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Loop;

/// <summary>The components that take part in one phase of the frame, in creation order.</summary>
internal sealed class PhaseList
{
    private Component[] items = new Component[64];
    private int count;

    public bool Dirty;
    public int Count => count;

    /// <summary>The backing array; valid up to <see cref="Count"/>. The loop walks it directly.</summary>
    public Component[] Items => items;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }

    /// <summary>Drops removed components; called between phases, never while one walks the list.</summary>
    public void Compact()
    {
        if (!Dirty) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (!items[i].IsRemoved) items[kept++] = items[i];
        Array.Clear(items, kept, count - kept);
        count = kept;
        Dirty = false;
    }
}

/// <summary>Which steps a component kind overrides, so the loop calls only those.</summary>
internal readonly record struct ComponentHooks(bool Fixed, bool Step, bool Late, bool Gui)
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of([DynamicallyAccessedMembers(Component.LookedUpMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var hooks)) return hooks;
        hooks = new ComponentHooks(Overrides(type, "FixedStep"), Overrides(type, "Step"), Overrides(type, "LateStep"), Overrides(type, "OnGui"));
        return Cache.GetOrAdd(type, hooks);
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.LookedUpMembers)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
