/*
 * Checks that Wipe.Remove deletes a file or a whole folder tree, does not follow symbolic links
 * out of it, and reports what it had to leave behind. The tests build small trees under a
 * temporary root with In and File, call Remove, then inspect both the disk and the returned
 * WipeResult. Dispose deletes the root, so a test must lift its locks before it ends.
 */
using Launcher.Files;

namespace Launcher.Tests.core;

public sealed class WipeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wipe-").FullName;

    private string In(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// Creates missing parent folders first, so a test can name a deep path directly. Its name
    /// hides System.IO.File within this class, which is why that type is written out in full.
    /// </summary>
    private string File(string relative, string text = "x")
    {
        string path = In(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The trailing slash matters because a path such as "data/" can resolve a link to its target.
    /// The tree also holds a dangling link, which has to go although its target does not exist.
    /// </summary>
    [Theory]
    [InlineData("data")]
    [InlineData("data/")]
    public void A_folder_goes_with_everything_in_it_and_a_link_in_it_without_what_it_leads_to(string named)
    {
        File("data/version.json");
        File("data/Local/dll/gamecode");
        Directory.CreateDirectory(In("data/Local/empty"));
        string outside = File("elsewhere/keep.txt");
        Directory.CreateSymbolicLink(In("data/Local/link"), In("elsewhere"));
        System.IO.File.CreateSymbolicLink(In("data/file-link"), outside);
        System.IO.File.CreateSymbolicLink(In("data/dangling"), In("nowhere"));

        WipeResult result = Wipe.Remove(In(named));

        Assert.True(result.Complete, result.Summary);
        Assert.False(Path.Exists(In("data")));
        Assert.Equal("x", System.IO.File.ReadAllText(outside));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("data/")]
    public void A_linked_folder_loses_its_link_and_keeps_the_folder_it_leads_to(string named)
    {
        string kept = File("real/Local/dll/gamecode");
        Directory.CreateSymbolicLink(In("data"), In("real"));

        WipeResult result = Wipe.Remove(In(named));

        Assert.True(result.Complete, result.Summary);
        Assert.False(Path.Exists(In("data")));
        Assert.Equal("x", System.IO.File.ReadAllText(kept));
    }

    [Fact]
    public void A_missing_path_is_nothing_to_remove_and_a_file_is_removed()
    {
        Assert.True(Wipe.Remove(In("none")).Complete);
        string file = File("one.txt");
        Assert.True(Wipe.Remove(file).Complete);
        Assert.False(System.IO.File.Exists(file));
    }

    [LockedEntryFact]
    public void What_cannot_be_removed_is_reported_and_everything_else_goes()
    {
        string stuck = File("data/Local/stuck.bundle");
        File("data/Local/sub/also-stuck.txt");
        File("data/version.json");
        File("data/notes/middle.txt");

        // With data/Local locked, its two direct entries stay and are listed, but the parents
        // data/Local and data are not. Removal carries on past them, so version.json and notes
        // still go. The lock is released before the checks, and the paths are sorted so that the
        // order of the report does not matter.
        WipeResult result;
        using (new LockedEntry(In("data/Local")))
            result = Wipe.Remove(In("data"));

        Assert.False(result.Complete);
        Assert.Equal([In("data/Local/stuck.bundle"), In("data/Local/sub")], result.Left.Select(l => l.Path).Order());
        Assert.All(result.Left, l => Assert.NotEmpty(l.Reason));
        Assert.Contains(stuck, result.Summary);
        Assert.True(System.IO.File.Exists(stuck));
        Assert.False(Path.Exists(In("data/version.json")));
        Assert.False(Path.Exists(In("data/notes")));
    }
}
