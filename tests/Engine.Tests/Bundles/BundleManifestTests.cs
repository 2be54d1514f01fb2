/*
 * Checks how BundleManifest answers dependency questions and survives storage as bytes.
 * GetAllDependencies walks the graph depth first and lists a bundle after what it needs, so the
 * result can be used directly as a load order. Make builds small graphs in a fixed order, which
 * the expected lists depend on.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public class BundleManifestTests
{
    private static BundleManifest Make(params (string Name, string[] Deps)[] bundles) =>
        new(bundles.Select(b => new KeyValuePair<string, IReadOnlyList<string>>(b.Name, b.Deps)));

    /// <summary>
    /// Names are matched with their case, so "UI/Panel" is as unknown as "not-known", and an
    /// unknown name gives an empty list instead of an exception.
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
        // For the scene, "ui/panel" comes first but pulls in "atlas/common" ahead of itself; the
        // scene's own "atlas/common" is then a repeat and is skipped, and "font" ends the list.
        BundleManifest m = Make(
            ("atlas/common", []),
            ("ui/panel", ["atlas/common"]),
            ("font", []),
            ("scene/game_main", ["ui/panel", "atlas/common", "font"]));

        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), m.GetAllDependencies(name));
    }

    [Fact]
    public void A_cycle_ends_and_never_lists_the_bundle_itself()
    {
        BundleManifest m = Make(("a", ["b"]), ("b", ["c"]), ("c", ["a"]));
        // From "a" the walk goes to "b", then "c", whose "a" is the starting point and is dropped;
        // "c" is therefore listed before "b".
        Assert.Equal(["c", "b"], m.GetAllDependencies("a"));
    }

    [Fact]
    public void Survives_its_stored_form()
    {
        BundleManifest m = Make(("x", ["y", "z"]), ("y", ["z"]), ("z", []));
        BundleManifest? back = BundleManifest.FromBytes(m.ToBytes());
        Assert.NotNull(back);
        Assert.Equal(["x", "y", "z"], back.GetAllAssetBundles());
        // Direct dependencies keep the order they were given in, while the full list puts "z"
        // first because "y" needs it.
        Assert.Equal(["y", "z"], back.GetDirectDependencies("x"));
        Assert.Equal(["z", "y"], back.GetAllDependencies("x"));
    }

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
