/*
 * Collects the engine assembly's marked reset methods by reflection and adapts each to one
 * delegate shape, so that a start can replay them in mark order.
 */
using System.Reflection;

namespace Engine;

/// <summary>The engine's <see cref="RuntimeResetAttribute"/> methods, found once and called in order.</summary>
internal static class RuntimeResets
{
    /// <summary>
    /// A marked method of the wrong shape throws during this initialisation, so it surfaces as a
    /// TypeInitializationException and no reset runs.
    /// </summary>
    private static readonly Action<RuntimeOptions>[] All = Find();

    internal static void Run(RuntimeOptions options)
    {
        // Nothing is caught here: a reset that throws leaves those after it unrun.
        foreach (var reset in All) reset(options);
    }

    private static Action<RuntimeOptions>[] Find() =>
        MarkedResets.Find(typeof(RuntimeResets).Assembly, typeof(RuntimeResetAttribute), m => ((RuntimeResetAttribute)m).Order)
            .Select(ToAction)
            .ToArray();

    private static Action<RuntimeOptions> ToAction(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.IsStatic && method.ReturnType == typeof(void))
        {
            if (parameters.Length == 0)
            {
                var reset = method.CreateDelegate<Action>();
                // Drops the options, so parameterless resets fit the same array.
                return _ => reset();
            }
            if (parameters.Length == 1 && parameters[0].ParameterType == typeof(RuntimeOptions))
                return method.CreateDelegate<Action<RuntimeOptions>>();
        }
        throw new InvalidOperationException(
            $"{method.DeclaringType}.{method.Name}: a runtime reset is a static void method taking nothing or the {nameof(RuntimeOptions)}.");
    }
}
