namespace Launcher.Download;

/// <summary>
/// Content that does not fit on the device: fetching or unpacking it again would fail the same way until the
/// player makes room, so it is not tried again by itself.
/// </summary>
public sealed class OutOfSpaceException(string folder, long needed, long free, Exception? inner = null)
    : IOException("not enough space under " + folder + ": " + needed + " bytes are needed and " + free + " are free", inner)
{
    /// <summary>Where the content was to be written.</summary>
    public string Folder { get; } = folder;

    /// <summary>The bytes that were still to be written.</summary>
    public long Needed { get; } = needed;

    /// <summary>The bytes free there when it was found out.</summary>
    public long Free { get; } = free;
}
