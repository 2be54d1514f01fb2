/*
 * Finds the marked reset methods by reflection when the type is first used and keeps them as a
 * sorted array of delegates. Run calls them one after another with the same options, so an
 * exception from one stops those after it.
 */
using System.Reflection;

namespace Engine;

/// <summary>The engine's <see cref="RuntimeResetAttribute"/> methods, found once and called in order.</summary>
internal static class RuntimeResets
{
    private static readonly Action<RuntimeOptions>[] All = Find();

    internal static void Run(RuntimeOptions options)
    {
        foreach (var reset in All) reset(options);
    }

    private static Action<RuntimeOptions>[] Find()
    {
        // Instance methods are searched too, so a mark on one reaches ToAction and throws instead
        // of being skipped. DeclaredOnly keeps an inherited method from being listed again under a
        // derived type.
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public |
            BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Names break ties in Order, because reflection promises no order of its own.
        return typeof(RuntimeResets).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(Flags))
            .Select(m => (Method: m, Mark: m.GetCustomAttribute<RuntimeResetAttribute>()))
            .Where(x => x.Mark != null)
            .OrderBy(x => x.Mark!.Order)
            .ThenBy(x => x.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(x => x.Method.Name, StringComparer.Ordinal)
            .Select(x => ToAction(x.Method))
            .ToArray();
    }

    private static Action<RuntimeOptions> ToAction(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.IsStatic && method.ReturnType == typeof(void))
        {
            if (parameters.Length == 0)
            {
                var reset = method.CreateDelegate<Action>();
                return _ => reset();
            }
            if (parameters.Length == 1 && parameters[0].ParameterType == typeof(RuntimeOptions))
                return method.CreateDelegate<Action<RuntimeOptions>>();
        }
        throw new InvalidOperationException(
            $"{method.DeclaringType}.{method.Name}: a runtime reset is a static void method taking nothing or the {nameof(RuntimeOptions)}.");
    }
}
