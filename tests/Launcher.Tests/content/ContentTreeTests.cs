/*
 * Builds download-server trees with ContentTreeWriter from small source folders and checks the
 * layout, manifests, archives and remote configuration, mostly through the launcher's own readers.
 * Put writes sources under Src, a build turns them into Out, and Json and Tree read the result
 * back. Many tests start from BuildSample; the others write their own content.json and then build.
 * Tests that parse serverlist.xml or the notice also start the launcher, set the version or
 * language on the shared GameData before the call, and read the outcome from that same singleton.
 */
using Launcher.Manifests;
using ContentBuilder;
using Engine;
using Engine.Archives;
using Launcher.Tests.startup;

namespace Launcher.Tests.content;

/// <summary>Download-server trees built from a small content folder in a temp dir.</summary>
public sealed class ContentTreeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh GUID gives each
    /// case a tree of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tree-" + Guid.NewGuid().ToString("N"));

    private string Src => Path.Combine(_root, "src");

    /// <summary>
    /// No test creates this folder: the first build has to do it.
    /// </summary>
    private string Out => Path.Combine(_root, "out");

    public void Dispose()
    {
        // A file that is still held open leaves the temp folder behind instead of failing the
        // test. A folder that was never created is covered too, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Writes one source file, with the text and its line ends exactly as given. An existing file
    /// is overwritten, which is how a test changes content between two builds.
    /// </summary>
    private void Put(string relative, string text)
    {
        string path = Path.Combine(Src, relative);
        // The relative path may name folders that do not exist yet, such as "low/3/sub".
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// resourceVersion gives the big version, and kc numbers the patch series. Both are 3 here, so
    /// the patches land in the same folder as the big level; a later test uses two different
    /// numbers. With a partSize of 1000, the 1301 bytes of the big level come out as two parts.
    /// </summary>
    private const string ContentJson = """
        {"resourceVersion":3, "kc":3, "resUrl":"http://127.0.0.1:9/res/", "partSize":1000,
         "big":{"folder":"big","middleVersion":1,"lowVersion":1},
         "middle":{"version":2,"folder":"middle","lowVersion":1},
         "patches":"low",
         "channels":[{"channelid":"7","name":"google"}],
         "servers":[{"id":"1","tcp":"127.0.0.1","port":"9000","name":"S1","state":"1"}]}
        """;

    /// <summary>Big level of three files that fill two parts, a middle level of one file, patches 2 and 3.</summary>
    private IReadOnlyList<string> BuildSample()
    {
        Put("content.json", ContentJson);
        // The big level holds 600 + 700 + 1 = 1301 bytes, the figure the batch manifest has to
        // give as its unpacked size.
        Put("big/a.txt", new string('a', 600));
        Put("big/sub/b.txt", new string('b', 700));
        Put("big/z.txt", "z");
        Put("middle/m.txt", "middle");
        // The folder name under "low" is the patch's low version, and the files below it are named
        // relative to that folder.
        Put("low/2/p2.txt", "patch two");
        Put("low/3/sub/p3.txt", "patch three");
        return ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(Src, "content.json")), Src, Out);
    }

    /// <summary>
    /// Goes through the launcher's own reader, so a manifest that the client could not read fails
    /// here as well.
    /// </summary>
    private T Json<T>(string relative) where T : class, new() =>
        ManifestJson.Read<T>(File.ReadAllText(Path.Combine(Out, relative)));

    [Fact]
    public void The_tree_is_laid_out_as_the_client_builds_its_urls()
    {
        IReadOnlyList<string> written = BuildSample();

        // "3/" is the big version and "3/2/" the middle version 2 below it. Parts are counted from
        // 0, as in big.3.0.zip and big.3.1.zip. A patch is named by series and low version, so
        // 3.2.zip is patch 2 of series 3 and has nothing to do with the middle level. The sample
        // has no notice, hence no gonggao.txt.
        string[] expected =
        [
            "3/big.3.0.zip", "3/big.3.1.zip", "3/version.json", "3/zipfile.json",
            "3/2/middle.3.2.0.zip", "3/2/version.json", "3/2/zipfile.json",
            "3/3.2.zip", "3/3.2.json", "3/3.3.zip", "3/3.3.json",
            "serverlist.xml",
        ];
        // Separators are made the same on each system, so that the paths compare with the URL-like
        // names above.
        string[] onDisk = Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Out, f).Replace('\\', '/')).ToArray();
        Assert.Equal(expected.Order(), onDisk.Order());
        Assert.Equal(expected.Order(), written.Select(f => Path.GetRelativePath(Out, f).Replace('\\', '/')).Order());
        // The returned list keeps the order of writing. The configuration comes last, after the
        // manifests and archives that it sends clients to.
        Assert.EndsWith("serverlist.xml", written[^1]);
    }

    [Fact]
    public void Level_manifests_list_every_file_and_the_parts_unpack_to_the_content()
    {
        BuildSample();

        GameConfig big = Json<GameConfig>("3/version.json");
        // The middle and low version of 1 come from the "big" block of content.json, not from the
        // middle level or the patches in the same tree. themd5 is empty here, while a patch
        // manifest carries the digest of its archive there.
        Assert.Equal((3, 1, 1, ""), (big.bigVersion, big.middleVersion, big.lowVersion, big.themd5));
        Assert.Equal(["a.txt", "sub/b.txt", "z.txt"], big.md5file.Select(e => e.name));
        foreach (Md5File e in big.md5file)
        {
            string file = Path.Combine(Src, "big", e.name!);
            // In a level manifest the digest and size are those of the unpacked file. In the batch
            // manifest below, size is that of the zip.
            Assert.Equal((Util.md5file(file), new FileInfo(file).Length), (e.md5, e.size));
        }

        StreamConfig batch = Json<StreamConfig>("3/zipfile.json");
        Assert.Equal(["big.3.0.zip", "big.3.1.zip"], batch.md5file.Select(p => p.name));
        // 600 + 700 + 1 bytes before packing; size, in contrast, adds up the archives as they are
        // downloaded.
        Assert.Equal(1301, batch.uncompresssize);
        Assert.Equal(batch.md5file.Sum(p => p.size), batch.size);
        // The trailing slash is needed by the reads below, which append the file name directly.
        string unpacked = Path.Combine(_root, "unpacked") + "/";
        foreach (Md5File part in batch.md5file)
        {
            string zip = Path.Combine(Out, "3", part.name!);
            Assert.Equal(new FileInfo(zip).Length, part.size);
            // The parts go into one folder one after the other, and together they must give the
            // whole level.
            Assert.Equal(ZipExtractResult.Success, ZipExtractor.Extract(zip, unpacked, null, null, null, null));
        }
        Assert.Equal(new string('b', 700), File.ReadAllText(unpacked + "sub/b.txt"));
        Assert.Equal("z", File.ReadAllText(unpacked + "z.txt"));

        GameConfig middle = Json<GameConfig>("3/2/version.json");
        // Here the middle version is the level's own "version" (2), and the low version is the one
        // set in the "middle" block.
        Assert.Equal((3, 2, 1), (middle.bigVersion, middle.middleVersion, middle.lowVersion));
        Assert.Equal(["m.txt"], middle.md5file.Select(e => e.name));
    }

    [Fact]
    public void Patch_manifests_carry_the_upper_case_digest_of_their_archive()
    {
        BuildSample();

        foreach (int n in new[] { 2, 3 })
        {
            GameConfig patch = Json<GameConfig>($"3/3.{n}.json");
            string zip = Path.Combine(Out, "3", $"3.{n}.zip");
            // The digest is taken over the zip itself and is upper case, unlike the file digests
            // in a level manifest, which match Util.md5file as it stands.
            Assert.Equal(Util.md5file(zip).ToUpperInvariant(), patch.themd5);
            Assert.Matches("^[0-9A-F]{32}$", patch.themd5);
            // A patch names the middle version it belongs to (2, from the middle level) and takes
            // its low version from the folder number.
            Assert.Equal((3, 2, n), (patch.bigVersion, patch.middleVersion, patch.lowVersion));
        }
        Assert.Equal(["sub/p3.txt"], Json<GameConfig>("3/3.3.json").md5file.Select(e => e.name));
    }

    [Fact]
    public void Every_manifest_is_in_the_launchers_own_json_form()
    {
        BuildSample();

        // Read into the launcher's records and written again, each file comes out byte for byte: the same keys,
        // order, number forms and indentation as the client's own rewrite of "version.json".
        foreach (string manifest in new[] { "3/version.json", "3/2/version.json", "3/3.2.json", "3/3.3.json" })
        {
            string text = File.ReadAllText(Path.Combine(Out, manifest));
            Assert.Equal(text, ManifestJson.Write(ManifestJson.Read<GameConfig>(text)));
        }
        // The batch manifests have another record type, so they need a loop of their own; reading
        // them as GameConfig would not give the same text back.
        foreach (string batch in new[] { "3/zipfile.json", "3/2/zipfile.json" })
        {
            string text = File.ReadAllText(Path.Combine(Out, batch));
            Assert.Equal(text, ManifestJson.Write(ManifestJson.Read<StreamConfig>(text)));
        }
    }

    /// <summary>
    /// Takes a snapshot of a folder: relative path with forward slashes to file content. Whole
    /// files are held in memory, which suits trees as small as these.
    /// </summary>
    private Dictionary<string, byte[]> Tree(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes);

    /// <summary>
    /// Loads content.json anew at each call, so edits made since the last build count. The result
    /// lists just the files this build wrote, not the whole tree.
    /// </summary>
    private IReadOnlyList<string> Rebuild() =>
        ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(Src, "content.json")), Src, Out);

    [Fact]
    public void The_same_content_builds_the_same_tree_byte_for_byte()
    {
        BuildSample();
        Dictionary<string, byte[]> first = Tree(Out);
        // With the old tree in place the build would leave unchanged files alone, and the
        // comparison would prove nothing. Deleting it forces each file to be made again.
        Directory.Delete(Out, recursive: true);

        Rebuild();

        Dictionary<string, byte[]> second = Tree(Out);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        // The archives are compared too, so anything in them that differs from build to build,
        // such as a changing time stamp, shows up here.
        Assert.All(first, f => Assert.True(f.Value.AsSpan().SequenceEqual(second[f.Key]), f.Key + " differs"));
    }

    [Fact]
    public void A_rebuild_of_unchanged_content_writes_no_file()
    {
        BuildSample();
        // Set back, so that any write at all would show in the times.
        var past = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (string f in Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(f, past);
        Dictionary<string, byte[]> before = Tree(Out);

        IReadOnlyList<string> written = Rebuild();

        Assert.Empty(written);
        Assert.Equal(before.Keys.Order(), Tree(Out).Keys.Order());
        // Comparing content alone would miss a file rewritten with the same bytes; the old time
        // stamp gives such a write away.
        Assert.All(Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories), f => Assert.Equal(past, File.GetLastWriteTimeUtc(f)));
    }

    [Fact]
    public void A_rebuild_after_one_patch_changed_writes_only_that_patchs_files()
    {
        BuildSample();
        Put("low/3/sub/p3.txt", "patch three, changed");

        IReadOnlyList<string> written = Rebuild();

        // The manifest changes along with the archive because it carries the archive's digest.
        // serverlist.xml stays as it is, since the highest patch number is still 3.
        Assert.Equal(["3/3.3.zip", "3/3.3.json"], written.Select(f => Path.GetRelativePath(Out, f).Replace('\\', '/')));
        // No file with the ending ".new" may be left in the tree once a build is through.
        Assert.DoesNotContain(Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories), f => f.EndsWith(".new", StringComparison.Ordinal));
    }

    [Fact]
    public void The_remote_configuration_reads_back_as_the_tree_targets()
    {
        BuildSample();
        var host = new ScriptedHostActivity();
        LauncherScene.Start(PlatformKind.Android, host);
        GameData data = GameData.Instance;
        // Has to be set before the parse, which picks the version element by this number.
        data.AppVersion = 3;

        data.parse_config_file(File.ReadAllText(Path.Combine(Out, "serverlist.xml")));

        GameConfig target = data.tempGameConfig;
        // Big version from resourceVersion, middle from the middle level, low from the highest
        // patch folder.
        Assert.Equal((3, 2, 3), (target.bigVersion, target.middleVersion, target.lowVersion));
        Assert.Equal(3, data.m_kc);
        Assert.Equal("http://127.0.0.1:9/res", data.m_load_res_url);
        Assert.Equal(data.m_load_res_url, data.m_load_assets_url);
        Assert.Equal("S1", Assert.Single(data.m_server_list).m_name);
    }

    [Fact]
    public void A_patch_series_of_another_number_gets_its_own_version_element()
    {
        // Series number 9 differs from resource version 4, and there is neither a big nor a middle
        // level.
        Put("content.json", """{"resourceVersion":4, "kc":9, "resUrl":"http://h", "patches":"low"}""");
        Put("low/1/x.txt", "x");
        ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(Src, "content.json")), Src, Out);
        LauncherScene.Start(PlatformKind.Android, new ScriptedHostActivity());
        GameData data = GameData.Instance;
        data.AppVersion = 4;

        data.parse_config_file(File.ReadAllText(Path.Combine(Out, "serverlist.xml")));

        // Folder and file name both follow kc, not resourceVersion.
        Assert.True(File.Exists(Path.Combine(Out, "9", "9.1.zip")));
        // The middle version is 0 because no middle level is defined; the low version is 1 from
        // "low/1".
        Assert.Equal((4, 0, 1, 9), (data.tempGameConfig.bigVersion, data.tempGameConfig.middleVersion,
            data.tempGameConfig.lowVersion, data.m_kc));
    }

    /// <summary>
    /// The language codes a notice section may have. French and German are absent, although the
    /// text tables have columns for them.
    /// </summary>
    private static readonly (e_language Language, string Code)[] Languages =
    [
        (e_language.Simplified, "sim"), (e_language.Tranditional, "tran"), (e_language.English, "en"),
        (e_language.Japanese, "jp"), (e_language.Korean, "ko"),
    ];

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void The_notice_reads_back_in_every_language_whatever_line_ends_its_sources_have(string lineEnd)
    {
        string sections = string.Join(", ", Languages.Select(l => $"\"{l.Code}\": \"notice/{l.Code}.txt\""));
        // With $$ the inner two braces mark the inserted value and the third is the brace of the
        // JSON object. The space before the closing braces is needed, because a longer run of
        // braces would not compile.
        Put("content.json", $$"""{"resourceVersion":1, "notice":{"sections":{{{sections}}} } }""");
        foreach ((_, string code) in Languages) Put($"notice/{code}.txt", $"News in {code}{lineEnd}second line");

        Rebuild();
        string notice = File.ReadAllText(Path.Combine(Out, "gonggao.txt"));
        var f = new LaunchFixture();
        try
        {
            // Inside the try, so that the fixture is disposed of even when loading fails.
            f.Load();
            foreach ((e_language language, string code) in Languages)
            {
                // One notice text holds all five sections; gonggaoDeal picks the one for the
                // language set at the time of the call.
                GameData.Instance.m_language = language;
                f.Hot.gonggaoDeal(notice);
                // Each line ends with \r\n, including the last, which had no line end in its
                // source. For "\r" the source "News in en\rsecond line" becomes "News in
                // en\r\nsecond line\r\n".
                Assert.Equal($"News in {code}\r\nsecond line\r\n", GameData.Instance.m_gonggao);
            }
        }
        finally
        {
            f.Dispose();
        }
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("EN")]
    [InlineData("zh")]
    public void A_notice_section_in_a_language_the_launcher_does_not_know_is_refused(string code)
    {
        // The "en" section is valid, so the refusal must come from the second one. "EN" is refused
        // as well: codes are compared with case.
        Put("content.json", $$"""{"resourceVersion":1, "notice":{"sections":{"en":"en.txt","{{code}}":"other.txt"} } }""");
        Put("en.txt", "x");
        Put("other.txt", "y");

        var e = Assert.Throws<FormatException>(() => Rebuild());
        Assert.Contains($"\"{code}\"", e.Message);
        Assert.Contains("sim, tran, en, jp, ko", e.Message);
    }

    /// <summary>
    /// Without "high_ver" the earlier build is asked for the tree's own version, 5; with it, for
    /// the given one, 6. A missing "apk_url" reads back as empty. In the second row kc equals the
    /// earlier build's number, so the patch series and that build share element number 4.
    /// </summary>
    [Theory]
    [InlineData(5, """{"ver":4, "apk_url":"https://example.com/client.apk"}""", 5, "https://example.com/client.apk")]
    [InlineData(4, """{"ver":4, "high_ver":"6"}""", 6, "")]
    public void An_earlier_build_reads_an_element_that_asks_it_to_update(int kc, string earlier, int highVer, string apkUrl)
    {
        Put("content.json", $$"""{"resourceVersion":5, "kc":{{kc}}, "resUrl":"http://h", "patches":"low", "earlierBuilds":[{{earlier}}]}""");
        Put("low/2/x.txt", "x");
        Rebuild();
        LauncherScene.Start(PlatformKind.Android, new ScriptedHostActivity());
        GameData data = GameData.Instance;
        data.AppVersion = 4;

        data.parse_config_file(File.ReadAllText(Path.Combine(Out, "serverlist.xml")));

        Assert.Equal(highVer, data.aotBigver);
        Assert.Equal(apkUrl, data.m_load_apk_url);

        // The build the tree is for reads its own element, which asks nothing, and its patch series, whatever
        // element of that number the earlier build shares.
        data.AppVersion = 5;
        // Cleared by hand, so that the 0 expected below shows that the second parse asked for no
        // update, not that a value from the first was overlooked.
        data.aotBigver = 0;
        data.parse_config_file(File.ReadAllText(Path.Combine(Out, "serverlist.xml")));
        Assert.Equal((0, 2, kc), (data.aotBigver, data.tempGameConfig.lowVersion, data.m_kc));
    }

    /// <summary>
    /// "ver" is required and must be strictly below resourceVersion: for 5, both 5 and 6 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("""{"apk_url":"x"}""", "needs \"ver\"")]
    [InlineData("""{"ver":5}""", "must be below")]
    [InlineData("""{"ver":6}""", "must be below")]
    public void An_earlier_build_that_is_not_earlier_is_refused(string earlier, string message)
    {
        Put("content.json", $$"""{"resourceVersion":5, "earlierBuilds":[{{earlier}}]}""");

        var e = Assert.Throws<FormatException>(() => Rebuild());
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The folder name becomes the low version, so it must be a whole number from 1 up, written
    /// plainly: "x" is no number, "02" has a leading zero and "0" is too low.
    /// </summary>
    [Theory]
    [InlineData("low/x")]
    [InlineData("low/02")]
    [InlineData("low/0")]
    public void A_patch_folder_that_is_no_low_version_is_refused(string folder)
    {
        Put("content.json", """{"resourceVersion":1, "patches":"low"}""");
        Put(folder + "/f.txt", "f");

        Assert.Throws<FormatException>(() =>
            ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(Src, "content.json")), Src, Out));
    }
}
