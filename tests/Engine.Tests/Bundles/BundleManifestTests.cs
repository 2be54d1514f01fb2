/*
 * Checks how BundleManifest answers dependency questions, and how it is stored and read back.
 * Manifests are built in memory by Make from names and direct dependencies, or by Chain for a
 * single line of bundles of a given length. The expected lists are in load order, with a bundle
 * placed after those it needs, and damaged graphs must throw instead of giving a partial order.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public class BundleManifestTests
{
    private static BundleManifest Make(params (string Name, string[] Deps)[] bundles) =>
        new(bundles.Select(b => new KeyValuePair<string, IReadOnlyList<string>>(b.Name, b.Deps)));

    /// <summary>
    /// An unknown name gives an empty list rather than an error, and names are case-sensitive here,
    /// so "UI/Panel" counts as unknown.
    /// </summary>
    [Theory]
    // name, expected order: every bundle after the ones it needs, each once.
    [InlineData("scene/game_main", "atlas/common,ui/panel,font")]
    [InlineData("ui/panel", "atlas/common")]
    [InlineData("atlas/common", "")]
    [InlineData("not-known", "")]
    [InlineData("UI/Panel", "")]
    public void All_dependencies_are_direct_and_indirect_without_repeats(string name, string expected)
    {
        BundleManifest m = Make(
            ("atlas/common", []),
            ("ui/panel", ["atlas/common"]),
            ("font", []),
            ("scene/game_main", ["ui/panel", "atlas/common", "font"]));

        // For scene/game_main, ui/panel comes first but needs atlas/common, giving atlas/common,
        // ui/panel; the scene's own atlas/common is then a repeat and is dropped, and font
        // follows.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), m.GetAllDependencies(name));
    }

    /// <summary>A chain a0 → a1 → … of <paramref name="length"/> bundles, each needing the next.</summary>
    private static BundleManifest Chain(int length) =>
        Make(Enumerable.Range(0, length).Select(i => ("a" + i, i + 1 < length ? new[] { "a" + (i + 1) } : [])).ToArray());

    [Theory]
    // the manifest's damage, the bundle asked for
    [InlineData("a cycle", "a")]
    [InlineData("a cycle below the bundle asked for", "top")]
    [InlineData("a bundle that needs itself", "self")]
    [InlineData("a chain deeper than the bound", "a0")]
    [InlineData("a chain of 100,000", "a0")]
    public void Dependencies_that_no_load_order_satisfies_are_damage(string damage, string name)
    {
        // MaxDepth + 2 bundles put the last one MaxDepth + 1 steps below a0, one past the bound.
        // The chain of 100,000 guards against unbounded recursion, since .NET cannot catch a stack
        // overflow. "top" leads into the cycle a, b, c without being part of it.
        BundleManifest m = damage switch
        {
            "a chain deeper than the bound" => Chain(BundleManifest.MaxDepth + 2),
            "a chain of 100,000" => Chain(100_000),
            _ => Make(("top", ["a"]), ("a", ["b"]), ("b", ["c"]), ("c", ["a"]), ("self", ["self"])),
        };

        Assert.Throws<InvalidDataException>(() => m.GetAllDependencies(name));
    }

    [Fact]
    public void A_chain_as_deep_as_the_bound_is_walked_in_load_order()
    {
        // The asked-for bundle is not in its own list, so MaxDepth + 1 bundles give MaxDepth
        // results, deepest first.
        string[] all = Chain(BundleManifest.MaxDepth + 1).GetAllDependencies("a0");

        Assert.Equal(BundleManifest.MaxDepth, all.Length);
        Assert.Equal("a" + BundleManifest.MaxDepth, all[0]);
        Assert.Equal("a1", all[^1]);
    }

    [Fact]
    public void Survives_its_stored_form()
    {
        BundleManifest m = Make(("x", ["y", "z"]), ("y", ["z"]), ("z", []));
        BundleManifest? back = BundleManifest.FromBytes(m.ToBytes());
        Assert.NotNull(back);
        Assert.Equal(["x", "y", "z"], back.GetAllAssetBundles());
        Assert.Equal(["y", "z"], back.GetDirectDependencies("x"));
        // Direct dependencies keep their declared order y, z, but y needs z, so the load order
        // puts z first.
        Assert.Equal(["z", "y"], back.GetAllDependencies("x"));
    }

    /// <summary>
    /// Covers broken JSON, a wrong root, and wrong types for the table, a dependency list and a
    /// single dependency. Null is the answer to all of them, so callers need no exception handling
    /// for malformed content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"bundles\":[]}")]
    [InlineData("{\"bundles\":{\"a\":\"b\"}}")]
    [InlineData("{\"bundles\":{\"a\":[1]}}")]
    public void Bytes_that_are_no_manifest_read_as_none(string text) =>
        Assert.Null(BundleManifest.FromBytes(Encoding.UTF8.GetBytes(text)));
}
