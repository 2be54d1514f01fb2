/*
 * Checks that an atomic file write either puts the whole new content in place or leaves the old
 * state, with no temporary file remaining. The BeforeStep hook lets a test act just before a named
 * step, either to throw there or to look at the temporary file. The hook is static, so Dispose has
 * to clear it after each test. Each test has its own directory, and listing it shows any
 * leftovers.
 */
namespace Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-").FullName;

    private string Target => Path.Combine(_dir, "state.json");

    public void Dispose()
    {
        // Left set, the hook would go on throwing or recording in later writes of the same
        // process.
        AtomicFile.BeforeStep = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Sorted names without folders, so a whole directory can be compared with a literal list.
    /// </summary>
    private string[] Files() => Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static void WriteNew(Stream s) => s.Write("new content"u8);

    /// <summary>
    /// Crosses every step of the enum with an existing or absent old file and with default or
    /// owner-only mode, four rows a step. A step added to the enum is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string, bool, bool> Failures()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (string step in Enum.GetNames<AtomicFileStep>())
        {
            foreach (bool old in new[] { true, false })
            {
                foreach (bool ownerOnly in new[] { false, true }) data.Add(step, old, ownerOnly);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_at_any_step_leaves_the_old_file_and_no_temporary(string step, bool old, bool ownerOnly)
    {
        if (old) File.WriteAllText(Target, "old content");
        var failAt = Enum.Parse<AtomicFileStep>(step);
        // Throws before the chosen step is carried out, so a failure at Move finds a finished
        // temporary file that still has to be removed.
        AtomicFile.BeforeStep = (s, _) =>
        {
            if (s == failAt) throw new IOException("disk trouble at " + s);
        };
        var options = new AtomicFileOptions { UnixCreateMode = ownerOnly ? OwnerOnly : null };

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(Target, WriteNew, options));

        // The caller gets the first error itself, not one wrapped or replaced during cleanup.
        Assert.Equal("disk trouble at " + step, e.Message);
        Assert.Equal(old ? ["state.json"] : [], Files());
        if (old) Assert.Equal("old content", File.ReadAllText(Target));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)] // a stale temporary of a crashed write is taken over
    public void A_write_puts_the_new_content_in_place_and_leaves_no_temporary(bool old, bool staleTemporary)
    {
        if (old) File.WriteAllText(Target, "old content, longer than the new");
        // The temporary file is named after the target plus ".tmp". The stale text is longer than
        // the new, so reusing the file without emptying it would leave a tail.
        if (staleTemporary) File.WriteAllText(Target + ".tmp", "left by a crash, and longer than the new content");

        AtomicFile.Write(Target, WriteNew);

        Assert.Equal(["state.json"], Files());
        Assert.Equal("new content", File.ReadAllText(Target));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_made_owner_only_is_never_open_to_others_from_its_first_byte_on()
    {
        if (OperatingSystem.IsWindows()) return; // owner-only modes are a Unix matter
        // A stale temporary open to everyone must not be the one written.
        File.WriteAllText(Target + ".tmp", "stale");
        File.SetUnixFileMode(Target + ".tmp", OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var seen = new List<(AtomicFileStep, UnixFileMode)>();
        AtomicFile.BeforeStep = (step, temp) =>
        {
            // Before Create the path still holds the stale file with its open mode, so that step
            // is left out.
            if (step != AtomicFileStep.Create) seen.Add((step, File.GetUnixFileMode(temp)));
        };

        AtomicFile.Write(Target, WriteNew, new AtomicFileOptions { UnixCreateMode = OwnerOnly });

        // The mode is already owner-only before Write, when no content is in the file yet, and the
        // move carries it over to the target.
        Assert.Equal([(AtomicFileStep.Write, OwnerOnly), (AtomicFileStep.Flush, OwnerOnly), (AtomicFileStep.Move, OwnerOnly)], seen);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(Target));
        Assert.Equal("new content", File.ReadAllText(Target));
    }

    [Fact]
    public void Without_overwrite_a_file_already_there_stays_and_the_write_fails()
    {
        File.WriteAllText(Target, "first");

        // ThrowsAny also accepts subclasses of IOException, which Throws would reject.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(Target, WriteNew, new AtomicFileOptions { Overwrite = false }));

        Assert.Equal(["state.json"], Files());
        Assert.Equal("first", File.ReadAllText(Target));
    }
}
