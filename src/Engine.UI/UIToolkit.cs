using System.Reflection;

namespace Engine.UI;

/// <summary>Process-wide toolkit state in one place, so a host or a test can start from a clean toolkit.</summary>
public static class UIToolkit
{
    private static readonly Action[] Resets = FindResets();

    /// <summary>Calls every <see cref="ToolkitResetAttribute"/> method of the toolkit.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }

    private static Action[] FindResets()
    {
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public |
            BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return typeof(UIToolkit).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(Flags))
            .Where(m => m.IsDefined(typeof(ToolkitResetAttribute), inherit: false))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => m.IsStatic && m.ReturnType == typeof(void) && m.GetParameters().Length == 0
                ? m.CreateDelegate<Action>()
                : throw new InvalidOperationException($"{m.DeclaringType}.{m.Name}: a toolkit reset is a static void method without parameters."))
            .ToArray();
    }
}
