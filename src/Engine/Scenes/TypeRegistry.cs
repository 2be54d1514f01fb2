using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component types by name across every loaded assembly, including assemblies loaded later (a game
/// module loaded from bytes), so scene data can name the types of code that arrived after start.
/// </summary>
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();

    static TypeRegistry()
    {
        // A failed lookup may succeed once a new module is in.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Cache.Clear();
    }

    /// <summary>The component type with this full name, or this short name when only one type has it; else null.</summary>
    public static Type? ResolveComponent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Cache.GetOrAdd(name, Find);
    }

    /// <summary>Like <see cref="ResolveComponent"/>, with the reason when there is no single answer.</summary>
    public static Type? ResolveComponent(string name, out string? problem)
    {
        problem = null;
        var t = ResolveComponent(name);
        if (t != null) return t;
        var matches = Candidates(name).Select(c => c.FullName).Distinct().ToArray();
        problem = matches.Length > 1
            ? $"component type '{name}' is ambiguous ({string.Join(", ", matches)}); use the full name"
            : $"unknown component type '{name}'";
        return null;
    }

    private static Type? Find(string name)
    {
        Type? exact = null;
        var byShort = new List<Type>();
        foreach (var t in Candidates(name))
        {
            if (t.FullName == name) exact ??= t;
            else byShort.Add(t);
        }
        if (exact != null) return exact;
        return byShort.Select(t => t.FullName).Distinct().Count() == 1 ? byShort[0] : null;
    }

    private static IEnumerable<Type> Candidates(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            catch (Exception) { continue; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName == name || t.Name == name || (t.FullName?.Replace('+', '.') == name)) yield return t;
            }
        }
    }
}
