/*
 * Turns a field name into a delegate that writes a float straight to one component, so reflection
 * is paid at lookup and not at each write. Find splits the name, walks the target's components in
 * order and asks the cache for a setter by runtime type and name; Make compiles one on a miss. The
 * delegate returned stays tied to the component found then.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Animation;

/// <summary>Finds a public float field or property of a component by name and makes a setter for it, once.</summary>
internal static class FloatBinding
{
    /// <summary>
    /// A null value is a remembered miss: that type has no such writable float, so it isn't
    /// searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> Setters = new();

    /// <summary>A setter for "Name" on the first component that has it, or "Kind.Name" on a component of that kind.</summary>
    public static Action<float>? Find(SceneObject target, string field)
    {
        string? kind = null;
        string name = field;
        int dot = field.LastIndexOf('.');
        // "Lamp.Range" gives kind "Lamp" and name "Range"; with no dot, or only a leading one, the
        // whole string stays the name.
        if (dot > 0)
        {
            kind = field[..dot];
            name = field[(dot + 1)..];
        }
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var type = c.GetType();
            // Compares the exact runtime class name, so a base class's name doesn't match.
            if (kind != null && type.Name != kind) continue;
            if (!Setters.TryGetValue((type, name), out var setter)) setter = Setters.GetOrAdd((type, name), Make(type, name));
            if (setter != null) return v => setter(c, v);
        }
        return null;
    }

    private static Action<Component, float>? Make([DynamicallyAccessedMembers(Component.LookedUpMembers)] Type type, string name)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public;
        var component = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(typeof(float), "v");
        Expression? target = null;
        // The type must be exactly float, since the assignment converts nothing.
        if (type.GetField(name, flags) is { FieldType: var ft } f && ft == typeof(float) && !f.IsInitOnly)
            target = Expression.Field(Expression.Convert(component, type), f);
        else if (type.GetProperty(name, flags) is { PropertyType: var pt, CanWrite: true } p && pt == typeof(float) && p.SetMethod is { IsPublic: true })
            target = Expression.Property(Expression.Convert(component, type), p);
        if (target == null) return null;
        return Expression.Lambda<Action<Component, float>>(Expression.Assign(target, value), component, value).Compile();
    }
}
