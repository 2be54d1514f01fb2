using System.Reflection;

namespace Engine;

/// <summary>
/// The methods of an assembly that carry a reset mark, in the order the resets run: by the mark's order where it
/// has one, then by type and name, so that a run is the same each time.
/// </summary>
public static class MarkedResets
{
    private const BindingFlags AllDeclared = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static MethodInfo[] Find(Assembly assembly, Type mark, Func<Attribute, int>? order = null) =>
        assembly.GetTypes()
            .SelectMany(t => t.GetMethods(AllDeclared))
            .Select(m => (Method: m, Mark: m.GetCustomAttribute(mark, inherit: false)))
            .Where(x => x.Mark != null)
            .OrderBy(x => order?.Invoke(x.Mark!) ?? 0)
            .ThenBy(x => x.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(x => x.Method.Name, StringComparer.Ordinal)
            .Select(x => x.Method)
            .ToArray();

    /// <summary>The marked methods as calls; each must be a static void method without parameters.</summary>
    public static Action[] Calls(Assembly assembly, Type mark, Func<Attribute, int>? order = null) =>
        Find(assembly, mark, order)
            .Select(m => m.IsStatic && m.ReturnType == typeof(void) && m.GetParameters().Length == 0
                ? m.CreateDelegate<Action>()
                : throw new InvalidOperationException($"{m.DeclaringType}.{m.Name}: a reset is a static void method without parameters."))
            .ToArray();
}
