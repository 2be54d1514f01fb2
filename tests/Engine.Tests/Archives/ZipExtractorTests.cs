/*
 * Runs ZipExtractor against small archives built in memory and checks three things: the result
 * code, the entry and byte counts, and what is left on disk. Most tests go through Run, which
 * saves the archive as a file in a fresh temporary folder and unpacks it below that folder. The
 * in-memory and manifest tests call the extractor directly, because they pass arguments Run does
 * not offer. Taken together, the tests hold the extractor to all or nothing: a refused or damaged
 * archive leaves the target as it was.
 */
using System.IO.Compression;
using Engine.Archives;
using ArchiveTestSupport;
using Engine.Tests.Bundles;

namespace Engine.Tests.Archives;

public class ZipExtractorTests
{
    /// <summary>
    /// Tests name the compression per entry because stored and deflated data are read back along
    /// different paths.
    /// </summary>
    private static readonly CompressionLevel Stored = CompressionLevel.NoCompression;
    private static readonly CompressionLevel Deflated = CompressionLevel.Optimal;

    /// <summary>
    /// Returns the result code together with the first element of both count arrays, the places
    /// where Extract reports its progress.
    /// </summary>
    private static (int Result, int Entries, int Bytes) Run(TempDir dir, byte[] zip, string target = "out/")
    {
        File.WriteAllBytes(dir["a.zip"], zip);
        // Seeded with -7, a count no extraction can give, so an array that Extract left untouched
        // cannot pass for a real 0.
        int[] entries = [-7];
        int[] bytes = [-7];
        int result = ZipExtractor.Extract(dir["a.zip"], dir[target], entries, null, bytes, null);
        return (result, entries[0], bytes[0]);
    }

    [Fact]
    public void Unpacks_folders_and_files_replacing_what_is_there_and_counts_every_byte()
    {
        using var dir = new TempDir();
        byte[] big = ZipFixture.Pattern(1_000_000);
        byte[] zip = ZipFixture.Build(
            ("a/", [], Stored),
            ("a/b.txt", ZipFixture.Text("new"), Deflated),
            ("big.bin", big, Deflated),
            ("empty/inner/", [], Stored));
        // The old file is 25 characters long and the new one 3, so writing over it without
        // truncating would leave a tail that the text comparison catches.
        Directory.CreateDirectory(dir["out/a"]);
        File.WriteAllText(dir["out/a/b.txt"], "a much longer old content");

        var (result, entries, bytes) = Run(dir, zip);

        Assert.Equal(ZipExtractResult.Success, result);
        Assert.Equal("new", File.ReadAllText(dir["out/a/b.txt"]));
        Assert.Equal(big, File.ReadAllBytes(dir["out/big.bin"]));
        Assert.True(Directory.Exists(dir["out/empty/inner"]));
        // The four entries include the two folder entries; the parent folder "empty", which is
        // only implied by a path, is not counted. The bytes are unpacked sizes: 3 + 1,000,000 =
        // 1,000,003.
        Assert.Equal(4, entries);
        Assert.Equal(3 + big.Length, bytes);
    }

    /// <summary>
    /// The names cover climbing out directly, climbing out after stepping into a folder, an
    /// absolute path, the parent, the target itself as a file, backslashes as separators, and a
    /// drive prefix. Backslash and drive forms must be refused on every platform, not only where
    /// the system gives them meaning.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a\\..\\..\\escape.txt")]
    [InlineData("C:escape.txt")]
    public void An_entry_outside_the_target_is_refused_before_anything_is_written(string badName)
    {
        using var dir = new TempDir();
        // The good entry comes first, so an extractor that checked names one by one while writing
        // would already have unpacked it.
        byte[] zip = ZipFixture.Build(("first.txt", ZipFixture.Text("1"), Stored), (badName, ZipFixture.Text("x"), Stored));

        var (result, _, bytes) = Run(dir, zip);

        Assert.Equal(ZipExtractResult.UnsafeEntry, result);
        Assert.False(File.Exists(dir["out/first.txt"]));
        Assert.False(File.Exists(dir["escape.txt"]));
        // Zero shows that nothing was unpacked at all, rather than unpacked and taken back: a
        // rollback keeps its byte count, as the damaged-entry test shows.
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Safe_dot_segments_inside_the_target_are_kept()
    {
        using var dir = new TempDir();
        // "./" is the target itself as a folder and is accepted, unlike the file entry "." above.
        // "a/./../b.txt" enters a, stays, steps back and so lands on b.txt directly in the target.
        byte[] zip = ZipFixture.Build(("./", [], Stored), ("a/./../b.txt", ZipFixture.Text("b"), Stored));

        Assert.Equal(ZipExtractResult.Success, Run(dir, zip).Result);
        Assert.Equal("b", File.ReadAllText(dir["out/b.txt"]));
    }

    /// <summary>
    /// Runs with both methods because damage can surface differently: stored bytes copy without
    /// complaint until the checksum is compared, while deflated data may already fail to decode.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_entry_fails_and_takes_back_the_entries_before_it(bool deflated)
    {
        using var dir = new TempDir();
        CompressionLevel level = deflated ? Deflated : Stored;
        byte[] first = ZipFixture.Pattern(5000);
        byte[] zip = ZipFixture.Build(("one.bin", first, level), ("two.bin", ZipFixture.Pattern(300_000, 3), level),
            ("three.bin", ZipFixture.Pattern(10), level));

        var (result, entries, bytes) = Run(dir, ZipFixture.DamageEntry(zip, 1));

        Assert.Equal(ZipExtractResult.Corrupt, result);
        // The target folder too was made by this archive.
        Assert.False(Directory.Exists(dir["out"]));
        // Only one.bin was completed before the damage in two.bin; the count stands even though
        // that file was removed again.
        Assert.Equal(1, entries);
        // Between 5,000 and 305,000: all of one.bin plus however much of two.bin came out before
        // the damage was noticed.
        Assert.InRange(bytes, first.Length, first.Length + 300_000);
    }

    [Fact]
    public void A_truncated_or_missing_archive_is_a_failure()
    {
        using var dir = new TempDir();
        byte[] zip = ZipFixture.Build(("one.bin", ZipFixture.Pattern(50_000), Deflated));

        // A zip keeps its directory of entries at the end, so the first half has none and cannot
        // be opened as an archive. That gives the same result as a file that does not exist.
        Assert.Equal(ZipExtractResult.NoArchive, Run(dir, zip[..(zip.Length / 2)]).Result);
        Assert.Equal(ZipExtractResult.NoArchive,
            ZipExtractor.Extract(dir["missing.zip"], dir["out/"], [0], null, [0], null));
    }

    [Fact]
    public void An_archive_in_memory_is_unpacked_and_a_password_is_refused()
    {
        using var dir = new TempDir();
        byte[] zip = ZipFixture.Build(("m.txt", ZipFixture.Text("mem"), Deflated));

        // The archive comes from the byte array, and both count arrays are null, so a caller may
        // leave them out.
        Assert.Equal(ZipExtractResult.Success, ZipExtractor.Extract("", dir["out/"], null, zip, null, null));
        Assert.Equal("mem", File.ReadAllText(dir["out/m.txt"]));
        // The same bytes go to a different folder, so the password is the only difference that
        // matters to the result.
        Assert.Equal(ZipExtractResult.Unsupported, ZipExtractor.Extract("", dir["o2/"], null, zip, null, "secret"));
    }

    [Fact]
    public void A_file_standing_where_a_folder_is_needed_fails_and_stays()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["out"]);
        File.WriteAllText(dir["out/a"], "a file");
        byte[] zip = ZipFixture.Build(("a/b.txt", ZipFixture.Text("b"), Stored));

        // Plain files are replaced by entries of the same name, but a file is not removed to make
        // room for a folder.
        Assert.Equal(ZipExtractResult.WriteFailed, Run(dir, zip).Result);
        Assert.Equal("a file", File.ReadAllText(dir["out/a"]));
    }

    /// <summary>
    /// Hex digits match in either case. A size of 6 is a mismatch even with the right hash, so the
    /// hash alone does not let an entry through.
    /// </summary>
    [Theory]
    // what the manifest lists for b.txt ("new b", MD5 below), the result
    [InlineData(5L, "", ZipExtractResult.Success)]
    [InlineData(5L, "3E6CCDF94150D22DD4B2C94BFBA165BF", ZipExtractResult.Success)]
    [InlineData(5L, "3e6ccdf94150d22dd4b2c94bfba165bf", ZipExtractResult.Success)]
    [InlineData(6L, "3e6ccdf94150d22dd4b2c94bfba165bf", ZipExtractResult.Mismatch)]
    [InlineData(5L, "00000000000000000000000000000000", ZipExtractResult.Mismatch)]
    public void An_entry_that_is_not_the_file_its_manifest_lists_installs_nothing(long size, string md5, int expected)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["out"]);
        File.WriteAllText(dir["out/a.txt"], "old a");
        // a.txt precedes the checked entry, so finding "old a" afterwards proves that a late
        // mismatch also undoes or holds back earlier replacements.
        byte[] zip = ZipFixture.Build(("a.txt", ZipFixture.Text("new a"), Deflated), ("b.txt", ZipFixture.Text("new b"), Deflated));

        // Returning null for a.txt means the manifest does not list it, and it is unpacked
        // unchecked. Unpack is called rather than Extract because its outcome also carries the
        // failure text, which must name the offending entry.
        ZipExtraction outcome = ZipExtractor.Unpack("", dir["out/"], null, zip, null, null,
            name => name == "b.txt" ? new ListedFile(size, md5) : null);

        Assert.Equal(expected, outcome.Result);
        Assert.Equal(expected == ZipExtractResult.Success ? "new a" : "old a", File.ReadAllText(dir["out/a.txt"]));
        Assert.Equal(expected == ZipExtractResult.Success, File.Exists(dir["out/b.txt"]));
        if (expected != ZipExtractResult.Success) Assert.Contains("b.txt", outcome.Failure);
    }
}
