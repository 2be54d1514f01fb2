/*
 * Holds one call that a component scheduled by method name, due at an engine time in seconds.
 */
using System.Reflection;

namespace Engine;

internal sealed class DelayedCall(Component target, string name, MethodInfo method, double due, double interval)
{
    public Component Target { get; } = target;
    public string Name { get; } = name;
    public MethodInfo Method { get; } = method;
    public double Due { get; set; } = due;

    /// <summary>Negative for a single call.</summary>
    public double Interval { get; } = interval;

    /// <summary>
    /// CancelCalls sets this and leaves the entry in World.Calls.
    /// </summary>
    public bool Cancelled { get; set; }
}
