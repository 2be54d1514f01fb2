namespace Engine;

/// <summary>
/// Replaces a file whole or not at all: the new content goes to a temporary file beside the target, is forced
/// to the disk and is then renamed over the target, so a crash at any moment leaves the old file or the new
/// one. A write that fails at any step removes its temporary and leaves the target as it was (or absent).
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: called before each step, with the temporary's path; what it throws fails that step.</summary>
    internal static Action<AtomicFileStep, string>? BeforeStep;

    /// <summary>Writes the file at <paramref name="path"/> with what <paramref name="write"/> puts in the stream.</summary>
    /// <exception cref="IOException">Also when <see cref="AtomicFileOptions.Overwrite"/> is off and the file exists.</exception>
    public static void Write(string path, Action<Stream> write, AtomicFileOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        options ??= AtomicFileOptions.Default;

        // A file with a create mode gets a temporary of its own, created new, so that the mode holds from the
        // first byte: a stale temporary with looser permissions, or another process's, is never taken over.
        // Other files share one temporary name, so what a crash left is reused rather than piling up.
        bool own = options.UnixCreateMode != null;
        string temp = own ? path + "." + Guid.NewGuid().ToString("N") + ".tmp" : path + ".tmp";
        var open = new FileStreamOptions
        {
            Mode = own ? FileMode.CreateNew : FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (options.UnixCreateMode is { } mode && !OperatingSystem.IsWindows()) open.UnixCreateMode = mode;

        bool created = false;
        try
        {
            BeforeStep?.Invoke(AtomicFileStep.Create, temp);
            using (var stream = new FileStream(temp, open))
            {
                created = true;
                BeforeStep?.Invoke(AtomicFileStep.Write, temp);
                write(stream);
                BeforeStep?.Invoke(AtomicFileStep.Flush, temp);
                stream.Flush(flushToDisk: true);
            }
            BeforeStep?.Invoke(AtomicFileStep.Move, temp);
            File.Move(temp, path, options.Overwrite);
        }
        catch
        {
            if (created) DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Writes the whole text as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, AtomicFileOptions? options = null) =>
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, Utf8NoBom, 64 * 1024, leaveOpen: true);
            writer.Write(text);
        }, options);

    private static readonly System.Text.UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // The failure being raised is what the caller must see, not a second one from the clean-up.
    private static void DeleteQuietly(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
