/*
 * Checks the last steps of an update: merging fetched entries into the installed manifest, writing
 * it to disk, unpacking archives and deleting them. UpdateFixture supplies a HotUpdate with a
 * local and a remote GameConfig and a temporary data folder. The merge tests fill both lists, call
 * finish_update() and look at the local list and the written file. The archive tests run
 * ExtractZip through the frame pump, because it works on another thread and resumes on the main
 * one.
 */
using Launcher.Manifests;
using System.Text;
using ArchiveTestSupport;
using Engine;

namespace Launcher.Tests.startup;

public class HotUpdateUnpackTests : IDisposable
{
    private readonly UpdateFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds an entry in which only the values a test cares about need to be named.
    /// </summary>
    private static Md5File Entry(string name, string md5, long size = 10, int priority = 0, int highver = 0,
        int lowver = 0) => new() { name = name, md5 = md5, size = size, priority = priority, highver = highver, lowver = lowver };

    [Fact]
    public void Merge_updates_known_entries_appends_new_ones_and_writes_the_manifest()
    {
        GameConfig local = _f.Hot.localGameConfig!;
        local.bigVersion = 3;
        local.middleVersion = 1;
        local.lowVersion = 7;
        Md5File c = Entry("c", "cc", 5, priority: 4, highver: 1, lowver: 2);
        // "a" is in both lists, "c" only in the local one and "b" only in the remote one, which
        // covers the three cases of the merge.
        local.md5file.AddRange([Entry("a", "x", 1), c]);
        Md5File b = Entry("b", "bb", 99, priority: 1, highver: 8, lowver: 9);
        _f.Hot.remoteGameConfig!.md5file.AddRange([Entry("a", "y", 4096, priority: 2, highver: 50, lowver: 60), b]);

        _f.Hot.finish_update();

        Assert.Equal(["a", "c", "b"], local.md5file.Select(e => e.name));
        Md5File a = local.md5file[0];
        // Md5, size and priority come from the fetched entry, but highver and lowver are the local
        // big and low versions, 3 and 7, and not the fetched 50 and 60.
        Assert.Equal(("y", 4096L, 2, 3, 7), (a.md5, a.size, a.priority, a.highver, a.lowver));
        Assert.Same(c, local.md5file[1]);
        Assert.Equal(("cc", 5L, 4, 1, 2), (c.md5, c.size, c.priority, c.highver, c.lowver));
        // A new entry is added as the same object and keeps its own 8 and 9; the local versions
        // are stamped only on entries that were already there.
        Assert.Same(b, local.md5file[2]);
        Assert.Equal((8, 9), (b.highver, b.lowver));

        byte[] raw = File.ReadAllBytes(_f.ManifestPath);
        // 0xEF is the first byte of a UTF-8 byte order mark, so the manifest must be written
        // without one.
        Assert.NotEqual(0xEF, raw[0]);
        string text = Encoding.UTF8.GetString(raw);
        Assert.Equal(ManifestJson.Write(local), text);
        Assert.Contains('\n', text);
        GameConfig back = ManifestJson.Read<GameConfig>(text);
        Assert.Equal((3, 1, 7, 3), (back.bigVersion, back.middleVersion, back.lowVersion, back.md5file.Count));
    }

    [Fact]
    public void Only_the_first_of_two_installed_entries_with_one_name_is_updated()
    {
        GameConfig local = _f.Hot.localGameConfig!;
        local.md5file.AddRange([Entry("a", "1"), Entry("a", "2")]);
        _f.Hot.remoteGameConfig!.md5file.Add(Entry("a", "new"));

        _f.Hot.finish_update();

        // The search by name stops at the first match, so the second "a" keeps its md5.
        Assert.Equal(["new", "2"], local.md5file.Select(e => e.md5));
    }

    [Fact]
    public void A_new_name_fetched_twice_is_appended_once_and_then_updated_like_an_installed_entry()
    {
        GameConfig local = _f.Hot.localGameConfig!;
        local.lowVersion = 4;
        Md5File first = Entry("n", "1", lowver: 9);
        // The first "n" is unknown and gets appended. The second then finds it in the local list,
        // so it updates that object instead of adding another.
        _f.Hot.remoteGameConfig!.md5file.AddRange([first, Entry("n", "2", 20, lowver: 9)]);

        _f.Hot.finish_update();

        Assert.Same(first, Assert.Single(local.md5file));
        // lowver changes from the fetched 9 to the local 4, which shows that the second pass took
        // the update path.
        Assert.Equal(("2", 20L, 4), (first.md5, first.size, first.lowver));
    }

    [Fact]
    public void Names_match_exactly_so_another_case_is_another_file()
    {
        GameConfig local = _f.Hot.localGameConfig!;
        local.md5file.Add(Entry("Data.bin", "old"));
        _f.Hot.remoteGameConfig!.md5file.Add(Entry("data.bin", "new"));

        _f.Hot.finish_update();

        Assert.Equal([("Data.bin", "old"), ("data.bin", "new")], local.md5file.Select(e => (e.name!, e.md5!)));
    }

    [Fact]
    public void An_empty_fetched_list_changes_nothing_but_the_manifest_is_rewritten_whole()
    {
        GameConfig local = _f.Hot.localGameConfig!;
        local.md5file.Add(Entry("keep", "k"));
        // The old content is far longer than the new manifest, so a write that did not replace the
        // whole file would leave a tail of x behind.
        File.WriteAllText(_f.ManifestPath, new string('x', 100_000));
        // A temporary file from an earlier run must neither stop the write nor remain after it.
        File.WriteAllText(_f.ManifestPath + ".tmp", "left by a crash");

        _f.Hot.finish_update();

        Assert.Single(local.md5file);
        Assert.Equal(ManifestJson.Write(local), File.ReadAllText(_f.ManifestPath));
        Assert.False(File.Exists(_f.ManifestPath + ".tmp"));
    }

    [Fact]
    public void A_manifest_that_cannot_be_written_raises_and_the_old_file_stays_whole()
    {
        File.WriteAllText(_f.ManifestPath, "{\"lowVersion\":1}");
        // A folder where the temporary file goes makes the write fail before the old file is touched.
        Directory.CreateDirectory(_f.ManifestPath + ".tmp");
        _f.Hot.remoteGameConfig!.md5file.Add(Entry("n", "1"));

        Exception? e = Record.Exception(() => _f.Hot.finish_update());
        // Which of the two types is raised for a directory in the file's place depends on the
        // platform.
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());

        Assert.Equal("{\"lowVersion\":1}", File.ReadAllText(_f.ManifestPath));
        // The merge is done in memory before the write, so the new entry is in the local list
        // although the file on disk is still the old one.
        Assert.Single(_f.Hot.localGameConfig!.md5file);
    }

    [Fact]
    public void Extraction_runs_off_the_main_thread_and_resumes_on_it_with_the_byte_count()
    {
        // The contents add up to 300,000 + 2 bytes, the count expected in progress2[0] below. The
        // first entry also replaces an existing file.
        string zip = _f.Zip("p.zip", ("a/one.txt", new string('1', 300_000)), ("two.txt", "22"));
        Directory.CreateDirectory(Util.DataPath + "a");
        File.WriteAllText(Util.DataPath + "a/one.txt", "old");
        _f.Hot.progress2[0] = 0;
        bool? resumedOnMain = null;

        async Task<bool> Run()
        {
            bool ok = await _f.Hot.ExtractZip(zip, Util.DataPath);
            // Read right after the await, so it records the thread on which the caller continues.
            resumedOnMain = EngineRuntime.IsMainThread;
            return ok;
        }

        Assert.True(FramePump.Run(Run));
        Assert.True(resumedOnMain);
        // The count is updated from the extracting thread, hence the volatile read.
        Assert.Equal(300_002, Volatile.Read(ref _f.Hot.progress2[0]));
        Assert.Equal(new string('1', 300_000), File.ReadAllText(Util.DataPath + "a/one.txt"));
        Assert.Equal("22", File.ReadAllText(Util.DataPath + "two.txt"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("")]
    public void A_refused_or_missing_archive_completes_with_false(string entry)
    {
        // An empty name stands for an archive that does not exist; any other is packed as an entry
        // whose path leads out of the target folder.
        string zip = entry == "" ? Path.Combine(_f.Root, "missing.zip") : _f.Zip("bad.zip", (entry, "x"));

        Assert.False(FramePump.Run(() => _f.Hot.ExtractZip(zip, Util.DataPath)));
        // The ".." cancels "vumar", so this looks for the file directly under the fixture's root.
        Assert.False(File.Exists(Path.Combine(_f.Root, "vumar", "..", "outside.txt")));
    }

    [Theory]
    [InlineData("damaged directory", "directory")]
    [InlineData("bad CRC", "CRC-32")]
    public void A_damaged_archive_completes_with_false_the_installed_copy_stays_and_the_log_names_why(string damage, string cause)
    {
        byte[] zip = ZipFixture.Build(("x.txt", ZipFixture.Text("new"), System.IO.Compression.CompressionLevel.Optimal));
        string path = Path.Combine(_f.Root, "bad.zip");
        File.WriteAllBytes(path, damage == "bad CRC" ? ZipFixture.WrongCrc(zip, 0) : ZipFixture.DamageDirectory(zip, 0));
        // The installed copy has the same name as the archive's entry, so a damaged entry written
        // straight over it would show.
        File.WriteAllText(Util.DataPath + "x.txt", "installed");
        using var log = new Launcher.Tests.core.LogCapture();

        Assert.False(FramePump.Run(() => _f.Hot.ExtractZip(path, Util.DataPath)));
        Assert.Equal("installed", File.ReadAllText(Util.DataPath + "x.txt"));
        // The second argument prints the whole log when the expected cause is missing from it.
        Assert.True(log.Has(cause), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Deleting_removes_a_file_and_a_missing_one_is_fine()
    {
        string path = Path.Combine(_f.Root, "part.zip");
        File.WriteAllText(path, "z");

        _f.Hot.deleteFile(path);
        // The second call finds no file and must return without raising.
        _f.Hot.deleteFile(path);

        Assert.False(File.Exists(path));
    }
}
