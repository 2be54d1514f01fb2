namespace Engine;

/// <summary>How <see cref="AtomicFile"/> puts a file in place.</summary>
public sealed record AtomicFileOptions
{
    public static readonly AtomicFileOptions Default = new();

    /// <summary>Replace a file already there; when off, an existing file stays and the write fails.</summary>
    public bool Overwrite { get; init; } = true;

    /// <summary>
    /// Permissions the file has from its creation on; none for the defaults. On Windows, where the folder's
    /// access list serves, no mode is set, but the file is still written through a temporary of its own.
    /// </summary>
    public UnixFileMode? UnixCreateMode { get; init; }
}
