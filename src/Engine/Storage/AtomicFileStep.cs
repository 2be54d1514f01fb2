namespace Engine;

/// <summary>The steps of an <see cref="AtomicFile"/> write, in order.</summary>
public enum AtomicFileStep
{
    Create,
    Write,
    Flush,
    Move,
}
