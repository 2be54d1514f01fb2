using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delivery of messages by method name, as input dispatch and host messages use it.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Calls the method on each component of an active object; true when at least one had it.</summary>
    public static bool Deliver(SceneObject o, string method, object? arg)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!o.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Pick(c.GetType(), method, arg);
            if (m == null) continue;
            any = true;
            object?[]? args = m.GetParameters().Length == 0 ? null : new[] { arg };
            World.Guard(() => m.Invoke(c, args));
        }
        return any;
    }

    private static MethodInfo? Pick(Type type, string name, object? arg)
    {
        var candidates = Cache.GetOrAdd((type, name), static key => Collect(key.Item1, key.Item2));
        MethodInfo? none = Array.Find(candidates, m => m.GetParameters().Length == 0);
        if (arg == null && none != null) return none;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) continue;
            var pt = ps[0].ParameterType;
            bool fits = arg == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(arg);
            if (fits) return m;
        }
        // A receiver without a parameter takes the message and ignores the argument.
        return none;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.ToArray();
    }
}
