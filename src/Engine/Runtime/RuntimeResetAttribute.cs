namespace Engine;

/// <summary>
/// Marks the static method that puts its type's process-wide state back to a fresh start. <see cref="EngineRuntime.Start"/>
/// calls every marked method of the engine, lowest <see cref="Order"/> first, passing the run's options to a method
/// that takes them; a type with static state of its own therefore joins the restart where it is declared.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
internal sealed class RuntimeResetAttribute : Attribute
{
    /// <summary>The log: first, so the last run's listeners hear nothing of the restart.</summary>
    public const int First = -100;

    /// <summary>
    /// What ends work still under way (requests, open bundle files): last, once the state that its callbacks may
    /// touch is fresh.
    /// </summary>
    public const int Last = 100;

    public int Order { get; init; }
}
