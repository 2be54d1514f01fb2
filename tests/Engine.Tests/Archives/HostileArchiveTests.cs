/*
 * Unpacks damaged, misdeclared or conflicting archives over a small installed copy and checks that
 * a failure leaves the folder as it was. The Hostile table pairs each case name with a function
 * that builds the archive and the result code it must give; two theories run it, one from a file
 * on disk and one from bytes in memory. Snapshot, taken before and after, is the proof that
 * nothing changed. Further tests cover links in and around the target directory, and a disk that
 * is too small.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using ArchiveTestSupport;
using Engine.Archives;
using Engine.Tests.Bundles;

namespace Engine.Tests.Archives;

/// <summary>
/// Archives made to fail unpacking over an installed copy. Whatever goes wrong, the routine answers with a
/// failure result, the installed files keep their bytes and nothing new is left behind: no temporary file,
/// no half-written file, no folder the archive created.
/// </summary>
public class HostileArchiveTests
{
    private static readonly CompressionLevel Stored = CompressionLevel.NoCompression;
    private static readonly CompressionLevel Deflated = CompressionLevel.Optimal;
    /// <summary>
    /// This differs from the archive's keep.bin in length (4,000 against 5,000 bytes) and pattern,
    /// so a replaced or partly written file cannot pass for the installed one.
    /// </summary>
    private static readonly byte[] InstalledCopy = ZipFixture.Pattern(4000, 5);

    /// <summary>
    /// A sound entry for a folder that is not installed. Placed ahead of the bad entry, it gives
    /// the unpacker something that must be cleaned up again, both file and folder.
    /// </summary>
    private static (string, byte[], CompressionLevel) Fresh => ("fresh/new.bin", ZipFixture.Pattern(3000), Deflated);

    private static (string, byte[], CompressionLevel) Replacement(CompressionLevel level) =>
        ("installed/keep.bin", ZipFixture.Pattern(5000, 1), level);

    /// <summary>
    /// The archives are functions, so each is built only when its case runs. The number after an
    /// archive picks the entry to spoil, counted from 0: with Fresh first, 1 is the keep.bin entry.
    /// That entry really holds 5,000 bytes, so 4000 declares too little and 6000 too much. The
    /// second-entry case puts the sound replacement first, so keep.bin must survive although its
    /// own entry was good. The over-long name has 304 characters, above the usual limit of 255 for
    /// one name.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Archive, int Result)> Hostile = new()
    {
        ["size declared smaller, stored"] = (() => ZipFixture.Declare(ZipFixture.Build(Fresh, Replacement(Stored)), 1, 4000), ZipExtractResult.Corrupt),
        ["size declared smaller, deflated"] = (() => ZipFixture.Declare(ZipFixture.Build(Fresh, Replacement(Deflated)), 1, 4000), ZipExtractResult.Corrupt),
        ["size declared larger, stored"] = (() => ZipFixture.Declare(ZipFixture.Build(Fresh, Replacement(Stored)), 1, 6000), ZipExtractResult.Corrupt),
        ["size declared larger, deflated"] = (() => ZipFixture.Declare(ZipFixture.Build(Fresh, Replacement(Deflated)), 1, 6000), ZipExtractResult.Corrupt),
        ["bad CRC, stored"] = (() => ZipFixture.WrongCrc(ZipFixture.Build(Fresh, Replacement(Stored)), 1), ZipExtractResult.Corrupt),
        ["bad CRC, deflated"] = (() => ZipFixture.WrongCrc(ZipFixture.Build(Fresh, Replacement(Deflated)), 1), ZipExtractResult.Corrupt),
        ["second entry corrupt"] = (() => ZipFixture.DamageEntry(ZipFixture.Build(Replacement(Deflated),
            ("fresh/second.bin", ZipFixture.Pattern(50_000, 3), Deflated)), 1), ZipExtractResult.Corrupt),
        ["damaged central directory"] = (() => ZipFixture.DamageDirectory(ZipFixture.Build(Fresh, Replacement(Deflated)), 1), ZipExtractResult.Corrupt),
        ["over-long name"] = (() => ZipFixture.Build(Fresh, Replacement(Deflated),
            ("fresh/" + new string('n', 300) + ".bin", ZipFixture.Text("long"), Stored)), ZipExtractResult.WriteFailed),
        ["file then folder"] = (() => ZipFixture.Build(Fresh, Replacement(Deflated), ("clash", ZipFixture.Text("file"), Stored),
            ("clash/inner.txt", ZipFixture.Text("inner"), Stored)), ZipExtractResult.UnsafeEntry),
        ["folder then file"] = (() => ZipFixture.Build(Fresh, Replacement(Deflated), ("clash/inner.txt", ZipFixture.Text("inner"), Stored),
            ("clash", ZipFixture.Text("file"), Stored)), ZipExtractResult.UnsafeEntry),
        ["an installed file where the archive needs a folder"] = (() => ZipFixture.Build(Fresh, Replacement(Deflated),
            ("installed/other.txt/inner.txt", ZipFixture.Text("inner"), Stored)), ZipExtractResult.WriteFailed),
        ["symbolic-link entry"] = (() => ZipFixture.SymbolicLink(ZipFixture.Build(Fresh,
            ("installed/keep.bin", ZipFixture.Text("/etc/passwd"), Stored)), 1), ZipExtractResult.UnsafeEntry),
        // 64 MiB of zeros that say they are 1,000 bytes: a bomb must stop at what it declares.
        ["unpacks far past its declared size"] = (() => ZipFixture.Declare(ZipFixture.Build(Fresh,
            ("installed/keep.bin", new byte[64 << 20], Deflated)), 1, 1000), ZipExtractResult.Corrupt),
    };

    /// <summary>
    /// Only the names go to the theories, which look the case up again, so test output shows a
    /// readable name and no archive bytes.
    /// </summary>
    public static TheoryData<string> HostileCases => new(Hostile.Keys);

    /// <summary>Every file and folder below <paramref name="root"/> with a digest of each file; links are listed, not followed.</summary>
    private static List<string> Snapshot(string root)
    {
        var seen = new List<string>();
        void Walk(string folder)
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(folder))
            {
                string name = Path.GetRelativePath(root, path);
                var info = new FileInfo(path);
                // The link test has to come first: Directory.Exists follows links, so a linked
                // folder would be walked as a real one, and a link to a parent would recurse
                // without end.
                if (info.LinkTarget != null) seen.Add(name + " -> " + info.LinkTarget);
                else if (Directory.Exists(path))
                {
                    // Folders get a line of their own, so an empty one left behind shows up as a
                    // difference.
                    seen.Add(name + "/");
                    Walk(path);
                }
                else seen.Add(name + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))));
            }
        }
        Walk(root);
        // The system lists entries in no promised order, so two snapshots can be compared only
        // once sorted.
        seen.Sort(StringComparer.Ordinal);
        return seen;
    }

    private static void Install(string target)
    {
        Directory.CreateDirectory(Path.Combine(target, "installed"));
        File.WriteAllBytes(Path.Combine(target, "installed", "keep.bin"), InstalledCopy);
        File.WriteAllText(Path.Combine(target, "installed", "other.txt"), "another installed file");
    }

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void A_hostile_archive_fails_and_leaves_the_installed_copy_and_nothing_else(string name)
    {
        using var dir = new TempDir();
        string target = dir["out"];
        Install(target);
        List<string> before = Snapshot(target);
        (Func<byte[]> archive, int expected) = Hostile[name];
        // The archive lies beside the target and not in it, so it does not appear in the
        // snapshots.
        File.WriteAllBytes(dir["a.zip"], archive());
        int[] bytes = [0];

        int result = ZipExtractor.Extract(dir["a.zip"], target + "/", [0], null, bytes, null);

        Assert.Equal(expected, result);
        Assert.Equal(before, Snapshot(target));
        Assert.Equal(InstalledCopy, File.ReadAllBytes(Path.Combine(target, "installed", "keep.bin")));
        // The bound sits above the 55,000 bytes that the second-entry case holds and far below the
        // 67,108,864 of the 64 MiB case, so a count that ran on past the declared 1,000 would
        // break it.
        Assert.InRange(bytes[0], 0, 100_000);
    }

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void The_failure_names_its_cause(string name)
    {
        using var dir = new TempDir();
        Install(dir["out"]);

        // Here the archive is passed as bytes with an empty path, and Unpack returns the outcome
        // with its text where Extract returns only a code.
        ZipExtraction outcome = ZipExtractor.Unpack("", dir["out/"], null, Hostile[name].Archive(), null, null);

        Assert.False(outcome.Succeeded);
        Assert.False(string.IsNullOrWhiteSpace(outcome.Failure));
    }

    /// <summary>Folder links of the target directory, set up by name; each row writes one entry through them.</summary>
    [Theory]
    [InlineData("a folder link out of the target", "linked/evil.txt", ZipExtractResult.UnsafeEntry)]
    [InlineData("a relative folder link climbing out", "up/evil.txt", ZipExtractResult.UnsafeEntry)]
    [InlineData("a link inside to a link out", "inner/evil.txt", ZipExtractResult.UnsafeEntry)]
    [InlineData("a link loop", "loop1/evil.txt", ZipExtractResult.UnsafeEntry)]
    [InlineData("a folder link that stays inside", "alias/x.txt", ZipExtractResult.Success)]
    [InlineData("an installed file linked out of the target", "file.txt", ZipExtractResult.Success)]
    public void Nothing_is_written_through_a_link_out_of_the_target(string setup, string entry, int expected)
    {
        using var dir = new TempDir();
        string target = dir["out"];
        string outside = dir["outside"];
        Directory.CreateDirectory(target);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "file.txt"), "outside");
        switch (setup)
        {
            case "a folder link out of the target":
                Directory.CreateSymbolicLink(Path.Combine(target, "linked"), outside);
                break;
            case "a relative folder link climbing out":
                // A relative link is resolved from the folder that holds it, so this leads from
                // out to its sibling outside.
                Directory.CreateSymbolicLink(Path.Combine(target, "up"), "../outside");
                break;
            case "a link inside to a link out":
                Directory.CreateSymbolicLink(Path.Combine(target, "linked"), outside);
                // The first hop stays inside the target and only the second leaves it, so checking
                // a single hop would miss it.
                Directory.CreateSymbolicLink(Path.Combine(target, "inner"), "linked");
                break;
            case "a link loop":
                Directory.CreateSymbolicLink(Path.Combine(target, "loop1"), "loop2");
                // The two links point at each other, so the path never resolves to a real folder;
                // the entry must be refused without looping for ever.
                Directory.CreateSymbolicLink(Path.Combine(target, "loop2"), "loop1");
                break;
            case "a folder link that stays inside":
                Directory.CreateDirectory(Path.Combine(target, "real"));
                Directory.CreateSymbolicLink(Path.Combine(target, "alias"), "real");
                break;
            case "an installed file linked out of the target":
                // Here the link is the target file itself. Success is expected because the link is
                // replaced by a regular file and not written through.
                File.CreateSymbolicLink(Path.Combine(target, "file.txt"), Path.Combine(outside, "file.txt"));
                break;
        }
        List<string> outsideBefore = Snapshot(outside);
        byte[] zip = ZipFixture.Build((entry, ZipFixture.Text("new"), Deflated));

        int result = ZipExtractor.Extract("", target + "/", null, zip, null, null);

        Assert.Equal(expected, result);
        Assert.Equal(outsideBefore, Snapshot(outside));
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "file.txt")));
        if (expected != ZipExtractResult.Success) return;
        // Just two setups get this far. The one with "folder" in its name writes through alias
        // into real/x.txt; the other replaces file.txt itself.
        string written = Path.Combine(target, setup.Contains("folder") ? "real/x.txt" : "file.txt");
        Assert.Null(new FileInfo(written).LinkTarget);
        Assert.Equal("new", File.ReadAllText(written));
    }

    [Fact]
    public void A_target_directory_reached_through_a_link_is_unpacked_into()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["real"]);
        // The target directory itself may be a link, unlike links below it that lead outside: the
        // caller chose this path, the archive did not.
        Directory.CreateSymbolicLink(dir["link"], dir["real"]);
        byte[] zip = ZipFixture.Build(("sub/x.txt", ZipFixture.Text("x"), Deflated));

        Assert.Equal(ZipExtractResult.Success, ZipExtractor.Extract("", dir["link"] + "/", null, zip, null, null));
        Assert.Equal("x", File.ReadAllText(dir["real/sub/x.txt"]));
    }

    /// <summary>
    /// A small file system of 256 KiB holds the installed copy. One archive declares more than is free; the
    /// other declares little, but each of its files takes a whole page, so the disk fills up while it writes.
    /// </summary>
    [RootTheory]
    [InlineData("declares more than is free", ZipExtractResult.NoSpace)]
    [InlineData("fills the disk while writing", ZipExtractResult.NoSpace)]
    public void A_full_disk_fails_and_leaves_the_installed_copy_and_the_free_space(string setup, int expected)
    {
        using var dir = new TempDir();
        string mount = dir["small"];
        // The small file system is released at the end of this block, before dir removes the
        // folder it is mounted in.
        using (new SmallFileSystem(mount, "256k"))
        {
            string target = Path.Combine(mount, "out");
            Install(target);
            List<string> before = Snapshot(target);
            // Measured after the install, so the comparison at the end also catches space still
            // held by leftovers that a listing would not show.
            long free = new DriveInfo(target).AvailableFreeSpace;
            var entries = new List<(string, byte[], CompressionLevel)> { Replacement(Deflated) };
            // The 1,048,576 zeros deflate to very little, but their declared size is beyond the
            // 262,144 bytes of the disk. The other setup declares only 200 bytes in its small
            // files, yet at 4 KiB a page they need 819,200, so the shortage appears only during
            // writing.
            if (setup == "declares more than is free") entries.Add(("big.bin", new byte[1 << 20], Deflated));
            else for (int i = 0; i < 200; i++) entries.Add(($"many/f{i}", [1], Stored));
            // The archive is stored outside the small disk, so it takes none of the space being
            // measured.
            File.WriteAllBytes(dir["a.zip"], ZipFixture.Build([.. entries]));

            int result = ZipExtractor.Extract(dir["a.zip"], target + "/", null, null, null, null);

            Assert.Equal(expected, result);
            Assert.Equal(before, Snapshot(target));
            Assert.Equal(free, new DriveInfo(target).AvailableFreeSpace);
        }
    }
}
