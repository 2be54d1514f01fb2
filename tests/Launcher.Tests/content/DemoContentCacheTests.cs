/*
 * Checks that DemoContent.BuildCached reuses a kept tree when its inputs are unchanged and builds
 * a new one when they differ. The class fixture fills a cache once, the constructor copies it into
 * a folder of the test's own, and the test then calls BuildCached on the copy with a second
 * address. Its return value tells whether a build took place, and the folder names in the cache
 * are compared with DemoContent.CacheKey.
 */
using ContentBuilder;
using Launcher.Tests.startup;

namespace Launcher.Tests.content;

/// <summary>
/// The demo's tree kept in a cache between starts, against a tree built afresh. The kept tree of the sample
/// module and scene is built once for the class; each test works on a copy of that cache.
/// </summary>
public sealed class DemoContentCacheTests : IClassFixture<DemoContentCacheTests.KeptTree>, IDisposable
{
    private const string ChannelId = "7";
    private const string FirstUrl = "http://127.0.0.1:1111/tree/";
    private const string SecondUrl = "http://127.0.0.1:2222/tree/";

    private readonly KeptTree _kept;
    private readonly string _root = Directory.CreateTempSubdirectory("demo-cache-").FullName;

    public DemoContentCacheTests(KeptTree kept)
    {
        _kept = kept;
        // Works on a copy because a changed input adds a folder to the cache, which would upset
        // the other tests' checks of its exact contents.
        CopyFolder(kept.Cache, Cache);
    }

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Unchanged_inputs_take_the_kept_tree_which_is_the_tree_built_afresh_for_the_address_of_each_start()
    {
        string second = Path.Combine(_root, "second");
        string fresh = Path.Combine(_root, "fresh");

        // The address differs from the one the cache was filled with, so a hit must still yield a
        // server list that carries the new address.
        bool built = DemoContent.BuildCached(Cache, second, SecondUrl, ChannelId, _kept.Module, _kept.Scene);
        DemoContent.Build(fresh, SecondUrl, ChannelId, _kept.Module, _kept.Scene);

        Assert.False(built);
        Assert.Equal(Files(fresh), Files(second));
        Assert.Contains("127.0.0.1:2222/tree", File.ReadAllText(Path.Combine(second, "serverlist.xml")));
        Assert.Contains("127.0.0.1:1111/tree", File.ReadAllText(Path.Combine(_kept.FirstTree, "serverlist.xml")));
        // The address takes no part in the key: the cache still holds just the one folder.
        Assert.Equal([_kept.Key], Directory.GetDirectories(Cache).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("module")]
    [InlineData("scene")]
    [InlineData("channel")]
    public void A_changed_input_builds_the_tree_again_beside_the_earlier_one(string changed)
    {
        // One appended byte is enough to require a different key; the other inputs stay as they
        // were.
        byte[] module = changed == "module" ? [.. _kept.Module, 0] : _kept.Module;
        byte[] scene = changed == "scene" ? [.. _kept.Scene, (byte)'\n'] : _kept.Scene;
        string channel = changed == "channel" ? "8" : ChannelId;
        string tree = Path.Combine(_root, "tree");

        bool built = DemoContent.BuildCached(Cache, tree, SecondUrl, channel, module, scene);

        Assert.True(built);
        string key = DemoContent.CacheKey(channel, module, scene);
        Assert.NotEqual(_kept.Key, key);
        // The earlier tree must remain next to the new one, so that going back to the old inputs
        // can still find it.
        Assert.Equal(new[] { key, _kept.Key }.Order(), Directory.GetDirectories(Cache).Select(Path.GetFileName).Order());
        Assert.Equal(Files(Path.Combine(Cache, key)).Keys, Files(tree).Keys);
    }

    /// <summary>Every file below a folder by its relative path, with its bytes as text for comparison.</summary>
    private static SortedDictionary<string, string> Files(string dir) =>
        new(Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToBase64String(File.ReadAllBytes(f))), StringComparer.Ordinal);

    /// <summary>
    /// Copies files only, so empty folders are left out. File.Copy does not overwrite here and
    /// throws if a target already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A cache holding the tree of the sample module and scene, built by a first start at its own address.</summary>
    public sealed class KeptTree : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("demo-kept-").FullName;

        public KeptTree()
        {
            Module = GameModuleFixture.Module("gamecode");
            Scene = GameModuleFixture.Scene("game_main");
            // The cache folder is new, so this call must build. If it does not, the fixture fails
            // and with it the tests of the class.
            Assert.True(DemoContent.BuildCached(Cache, FirstTree, FirstUrl, ChannelId, Module, Scene));
            Key = DemoContent.CacheKey(ChannelId, Module, Scene);
        }

        public byte[] Module { get; }

        public byte[] Scene { get; }

        public string Key { get; }

        public string Cache => Path.Combine(_root, "cache");

        public string FirstTree => Path.Combine(_root, "first");

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
