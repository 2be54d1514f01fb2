using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BundleBuilder;
using Engine.Bundles;

namespace ContentBuilder;

/// <summary>
/// The demo's download-server tree: the sample game module with its scene and its stage as the big level, a
/// middle level and two numbered patches, so that a fresh install goes through every level, and a notice with
/// a section per language. The same inputs give the same files, so a second start finds everything current.
/// </summary>
public static class DemoContent
{
    /// <summary>The launcher scene's resource version, which the remote configuration must name.</summary>
    public const int ResourceVersion = 90;

    /// <summary>
    /// The bundle of the stage, which the hall's start button loads in place of the hall's bundle: its scene is
    /// the game's main scene from then on, so it carries that scene's name.
    /// </summary>
    public const string StageBundle = "stage/game_main";

    // Parts of a few megabytes, so that the batch runs several ranged requests.
    private const long PartSize = 4 * 1024 * 1024;

    private const string ServerList = "serverlist.xml";

    // Stands for the server's address in a kept tree: every start serves it on a port of its own.
    private const string KeptUrl = "http://demo-content.invalid/tree";

    private const int KeptTrees = 4;

    /// <summary>Where the demo keeps its built trees between starts.</summary>
    public static string DefaultCacheDirectory => Path.Combine(Path.GetTempPath(), "launcher-demo-cache");

    /// <summary>
    /// Writes the tree into <paramref name="treeDir"/>, which the client reaches as <paramref name="treeUrl"/>;
    /// <paramref name="channelId"/> is the installation's channel id that the remote configuration answers.
    /// </summary>
    public static void Build(string treeDir, string treeUrl, string channelId, byte[] module, byte[] scene)
    {
        string src = treeDir.TrimEnd('/', '\\') + ".src";
        if (Directory.Exists(src)) Directory.Delete(src, recursive: true);
        WriteContent(src, treeUrl, channelId, module, scene);
        Release(src, treeDir);
        Directory.Delete(src, recursive: true);
    }

    /// <summary>Builds the tree of the content folder <paramref name="contentDir"/> into the served folder <paramref name="treeDir"/>.</summary>
    public static void Release(string contentDir, string treeDir) =>
        ContentTreeWriter.Build(ContentDefinition.Load(Path.Combine(contentDir, "content.json")), contentDir, treeDir);

    /// <summary>
    /// Writes the same tree as <see cref="Build"/> from a copy kept in <paramref name="cacheDir"/> under a key of
    /// all it is made from: the module and scene bytes, the channel id, the files of the base libraries packed
    /// beside the module and the builder's own code. Only when no copy of those inputs is kept is the tree built, once, into
    /// the cache; the server's address is put into the copy's remote configuration. Returns whether it was built.
    /// </summary>
    public static bool BuildCached(string cacheDir, string treeDir, string treeUrl, string channelId, byte[] module, byte[] scene)
    {
        string key = CacheKey(channelId, module, scene);
        string kept = Path.Combine(cacheDir, key);
        bool built = false;
        if (!Directory.Exists(kept))
        {
            // Built beside and renamed into place, so that a kept tree is always whole, whoever else starts now.
            string building = kept + ".building-" + Environment.ProcessId;
            if (Directory.Exists(building)) Directory.Delete(building, recursive: true);
            Build(building, KeptUrl, channelId, module, scene);
            try
            {
                Directory.Move(building, kept);
                built = true;
            }
            catch (IOException) when (Directory.Exists(kept))
            {
                Directory.Delete(building, recursive: true);
            }
        }
        // Marks the tree as used now, for the choice of which trees to keep.
        Directory.SetLastWriteTimeUtc(kept, DateTime.UtcNow);
        if (built) KeepRecentTrees(cacheDir);
        CopyTree(kept, treeDir, treeUrl);
        return built;
    }

    /// <summary>The key of a kept tree: a digest of every input of <see cref="Build"/> but the server's address.</summary>
    public static string CacheKey(string channelId, byte[] module, byte[] scene)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(ReadOnlySpan<byte> bytes)
        {
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        // The code that writes the tree: this builder, the bundle packer and the bundle format.
        foreach (var assembly in new[] { typeof(DemoContent).Assembly, typeof(GameModulePacker).Assembly, typeof(BundleWriter).Assembly })
        {
            Add(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }
        // The base libraries are the runtime's own, megabytes each, so they are known by file, not read on every
        // start: their folder names the runtime's version, and a library replaced in place has another length
        // or time of writing.
        foreach ((_, string library) in GameModulePacker.MetadataLibraries)
        {
            var file = new FileInfo(Path.Combine(GameModulePacker.RuntimeDirectory, library + ".dll"));
            Add(Encoding.UTF8.GetBytes(file.FullName));
            Add(BitConverter.GetBytes(file.Length));
            Add(BitConverter.GetBytes(file.LastWriteTimeUtc.Ticks));
        }
        Add(Encoding.UTF8.GetBytes(channelId));
        Add(module);
        Add(scene);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void CopyTree(string kept, string treeDir, string treeUrl)
    {
        foreach (string file in Directory.EnumerateFiles(kept, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(kept, file);
            string target = Path.Combine(treeDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (relative != ServerList)
            {
                File.Copy(file, target, overwrite: true);
                continue;
            }
            string text = File.ReadAllText(file);
            if (!text.Contains(KeptUrl, StringComparison.Ordinal)) throw new InvalidDataException(file + " names no server address to replace");
            File.WriteAllText(target, text.Replace(KeptUrl, SecurityElement.Escape(treeUrl.TrimEnd('/')), StringComparison.Ordinal), new UTF8Encoding(false));
        }
    }

    // Demo hosts of other builds may share the cache and read their trees at any time; a tree that no start has
    // used while this many others were is of no more use.
    private static void KeepRecentTrees(string cacheDir)
    {
        var older = new DirectoryInfo(cacheDir).EnumerateDirectories()
            .Where(d => !d.Name.Contains('.', StringComparison.Ordinal))
            .OrderByDescending(d => d.LastWriteTimeUtc)
            .Skip(KeptTrees);
        foreach (DirectoryInfo dir in older)
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Writes the demo's content folder, the builder's input: "content.json", the big level with the module's
    /// bundles, the middle level, the patch folders and the notice's sections, one text file per language.
    /// </summary>
    /// <returns>The files written, those whose bytes changed.</returns>
    public static IReadOnlyList<string> WriteContent(string contentDir, string resUrl, string channelId, byte[] module, byte[] scene)
    {
        List<BundleDefinition> bundles = GameModulePacker.Bundles(module, scene);
        var stage = new BundleDefinition(StageBundle);
        stage.Assets.Add(new BundleAsset("game_main", BundleAssetKind.Scene, StageScene()));
        bundles.Add(stage);
        var written = new List<string>(BundleSetWriter.Build(bundles, Path.Combine(contentDir, "big")));
        void Write(string relative, string text)
        {
            string path = Path.Combine(contentDir, relative);
            if (QuietFile.WriteBytes(path, new UTF8Encoding(false).GetBytes(text))) written.Add(path);
        }
        Write("middle/notes/middle.txt", "The middle level of the demo content.\n");
        Write("low/2/notes/patch.txt", "Patch 2 of the demo content.\n");
        Write("low/3/notes/patch.txt", "Patch 3 of the demo content.\n");
        foreach ((string code, string text) in NoticeSections) Write($"notice/{code}.txt", text + "\n");
        string sections = "{" + string.Join(", ", NoticeSections.Select(n => $"\"{n.Code}\": \"notice/{n.Code}.txt\"")) + "}";
        Write("content.json", $$"""
            {
              "resourceVersion": {{ResourceVersion}},
              "kc": {{ResourceVersion}},
              "resUrl": {{JsonSerializer.Serialize(resUrl)}},
              "serverList": {{JsonSerializer.Serialize(ServerList)}},
              "partSize": {{PartSize}},
              "big": {"folder": "big", "middleVersion": 1, "lowVersion": 1},
              "middle": {"version": 2, "folder": "middle", "lowVersion": 1},
              "patches": "low",
              "channels": [{"channelid": {{JsonSerializer.Serialize(channelId)}}, "name": "demo"}],
              "version": {},
              "servers": [],
              "notice": {"file": "gonggao.txt", "sections": {{sections}}}
            }

            """);
        return written;
    }

    private static byte[] StageScene()
    {
        using Stream s = typeof(DemoContent).Assembly.GetManifestResourceStream("stage.scene.json")
            ?? throw new InvalidOperationException("the demo stage scene is not built into this assembly");
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    private static readonly (string Code, string Text)[] NoticeSections =
    [
        ("sim", "欢迎来到演示大厅。"),
        ("tran", "歡迎來到示範大廳。"),
        ("en", "Welcome to the demo hall."),
        ("jp", "デモロビーへようこそ。"),
        ("ko", "데모 로비에 오신 것을 환영합니다."),
    ];
}
