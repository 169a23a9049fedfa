/*
 * Calls a method by name on an object's components. Deliver walks them in list order, skipping
 * removed ones, and asks Pick for at most one method each. Pick chooses among the candidates
 * cached per type and name, which Receivers gathers by reflection on first use. A component with
 * no fitting method is passed over silently.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HollowHouse.Engine.Scenes;

/// <summary>Named messages: an operation name and at most one argument, found by reflection once per kind and name.</summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static void Deliver(SceneObject target, string operation, object? argument, bool hasArgument)
    {
        var list = target.ComponentList;
        // Indexing the live list, unlike foreach, does not throw if a called method adds a
        // component.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRemoved) continue;
            var method = Pick(c.GetType(), operation, argument, hasArgument);
            if (method == null) continue;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 1 ? [argument] : null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Only this component's call is lost; the loop goes on to the next.
                target.World.Log.Error($"{c.GetType().Name}.{operation} failed: {e.InnerException.Message}");
            }
        }
    }

    private static MethodInfo? Pick([DynamicallyAccessedMembers(Component.LookedUpMembers)] Type type, string operation, object? argument, bool hasArgument)
    {
        if (!Cache.TryGetValue((type, operation), out var candidates))
            candidates = Cache.GetOrAdd((type, operation), Receivers(type, operation));
        MethodInfo? none = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            var pt = ps[0].ParameterType;
            // An argument must fit by its runtime type: a boxed int 5 does not match a float
            // parameter, so a parameterless method is used if there is one. With no argument, the
            // parameter must accept null, as string or int? does.
            if (hasArgument ? pt.IsInstanceOfType(argument) : !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null)
                return m;
        }
        return none;
    }

    /// <summary>The operations of that name declared by the kind or a kind between it and <see cref="Component"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked to derives from Component, whose annotation keeps the methods of each kind that does.")]
    private static MethodInfo[] Receivers([DynamicallyAccessedMembers(Component.LookedUpMembers)] Type type, string operation)
    {
        var found = new List<MethodInfo>();
        // Goes from the most derived type down to the bases, so Pick meets a subclass's method
        // before its base's.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == operation && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
        return found.ToArray();
    }
}
