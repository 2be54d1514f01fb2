/*
 * Tests the last stage of unpacking a zip over installed files, where temporaries are flushed and
 * then renamed onto their targets. The constructor installs old a.txt and sub/c.txt, and Unpack
 * extracts four entries over them. The tests watch or break single steps through the static
 * StagedUnpack.BeforeStep hook, which is called with the step and its path, and then compare the
 * folder's contents through Files.
 */
using System.IO.Compression;
using ArchiveTestSupport;
using Engine.Archives;
using Engine.Tests.Bundles;

namespace Engine.Tests.Archives;

/// <summary>
/// The step where the checked temporaries take their targets' places: each is on the disk before any rename,
/// and a rename that fails halfway puts back what the renames before it replaced.
/// </summary>
public sealed class CommitStepTests : IDisposable
{
    private static readonly CompressionLevel Deflated = CompressionLevel.Optimal;
    private readonly TempDir _dir = new();
    private readonly List<(UnpackStep Step, string Target)> _steps = [];

    public CommitStepTests()
    {
        Directory.CreateDirectory(_dir["out/sub"]);
        File.WriteAllText(_dir["out/a.txt"], "old a");
        File.WriteAllText(_dir["out/sub/c.txt"], "old c");
    }

    public void Dispose()
    {
        // The hook is static, so one left set would go on recording or throwing in later tests.
        StagedUnpack.BeforeStep = null;
        _dir.Dispose();
    }

    private string Out => _dir["out"];

    /// <summary>a.txt and sub/c.txt replace installed files; b.txt and fresh/d.txt are new.</summary>
    private ZipExtraction Unpack()
    {
        byte[] zip = ZipFixture.Build(("a.txt", ZipFixture.Text("new a"), Deflated), ("b.txt", ZipFixture.Text("new b"), Deflated),
            ("sub/c.txt", ZipFixture.Text("new c"), Deflated), ("fresh/d.txt", ZipFixture.Text("new d"), Deflated));
        return ZipExtractor.Unpack(new MemoryStream(zip), Out + "/");
    }

    /// <summary>
    /// A step may name the temporary or its target; cutting the suffix gives both the same relative
    /// name, with forward slashes on each platform.
    /// </summary>
    private string Relative(string path) =>
        Path.GetRelativePath(Out, path.EndsWith(StagedUnpack.TempSuffix, StringComparison.Ordinal) ? path[..^StagedUnpack.TempSuffix.Length] : path)
            .Replace('\\', '/');

    private List<string> Files() =>
        Directory.GetFiles(Out, "*", SearchOption.AllDirectories).Select(f => Relative(f) + "=" + File.ReadAllText(f))
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_temporary_is_forced_to_the_disk_before_the_first_rename()
    {
        // Several temporaries are forced to the disk at once.
        StagedUnpack.BeforeStep = (step, target) =>
        {
            lock (_steps) _steps.Add((step, Relative(target)));
        };

        Assert.True(Unpack().Succeeded);

        int lastFlush = _steps.FindLastIndex(s => s.Step == UnpackStep.Flush);
        int firstRename = _steps.FindIndex(s => s.Step == UnpackStep.Rename);
        // The flushes run side by side and so come in no fixed order, which is why the names are
        // sorted before comparing.
        Assert.Equal(["a.txt", "b.txt", "fresh/d.txt", "sub/c.txt"],
            _steps.Where(s => s.Step == UnpackStep.Flush).Select(s => s.Target).Order(StringComparer.Ordinal));
        Assert.True(lastFlush < firstRename, string.Join(", ", _steps));
        Assert.Equal(["a.txt=new a", "b.txt=new b", "fresh/d.txt=new d", "sub/c.txt=new c"], Files());
    }

    [Theory]
    // the rename that fails
    [InlineData("a.txt")]
    [InlineData("b.txt")]
    [InlineData("sub/c.txt")]
    [InlineData("fresh/d.txt")]
    public void A_rename_that_fails_puts_back_every_file_replaced_before_it_and_removes_the_new_ones(string failing)
    {
        List<string> before = Files();
        // Throwing from the hook stands in for a rename that the disk refuses. With the failure at
        // fresh/d.txt, files already renamed have to be undone.
        StagedUnpack.BeforeStep = (step, target) =>
        {
            if (step == UnpackStep.Rename && Relative(target) == failing) throw new IOException("the disk refused the rename");
        };

        ZipExtraction outcome = Unpack();

        Assert.Equal(ZipExtractResult.WriteFailed, outcome.Result);
        Assert.Equal(before, Files());
        // Files lists no empty folders, so the folder made for d.txt needs its own check.
        Assert.False(Directory.Exists(_dir["out/fresh"]));
        Assert.Contains("left as found", outcome.Failure);
    }

    [Fact]
    public void Files_that_cannot_be_put_back_are_named_one_by_one()
    {
        StagedUnpack.BeforeStep = (step, target) =>
        {
            if (step == UnpackStep.Rename && Relative(target) == "fresh/d.txt") throw new IOException("the disk refused the rename");
            // The pattern covers both names, so the PutBack test applies to a.txt and b.txt alike.
            // For b.txt, which had no old version, putting back means removing it.
            if (step == UnpackStep.PutBack && Relative(target) is "a.txt" or "b.txt") throw new IOException("the disk refused again");
        };

        ZipExtraction outcome = Unpack();

        Assert.Equal(ZipExtractResult.WriteFailed, outcome.Result);
        // Only sub/c.txt could be put back; a.txt and b.txt keep the new bytes. Names with
        // .replaced~ are left out, so this check does not settle whether such files remain.
        Assert.Equal(["a.txt=new a", "b.txt=new b", "sub/c.txt=old c"], Files().Where(f => !f.Contains(".replaced~", StringComparison.Ordinal)));
        Assert.Contains("hold the archive's bytes: " + Path.Combine(Out, "a.txt") + ", " + Path.Combine(Out, "b.txt"), outcome.Failure);
        Assert.DoesNotContain("left as found", outcome.Failure);
    }
}
