/*
 * Builds bundle sets into a temporary folder with BundleSetWriter, then loads the files back
 * through AssetBundle to see what a running game would find. It also covers which sets are
 * refused, which files a rebuild touches, and how BundleLayout turns a JSON layout into the
 * definitions the writer takes. Def makes those definitions for the writer tests, while the layout
 * tests get theirs from files.
 */
using System.Text;
using BundleBuilder;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class BundleSetWriterTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// xUnit makes a new instance per test, so this runs before each one. Loaded bundles are
    /// process-wide, and one left by an earlier test could otherwise affect a later load.
    /// </summary>
    public BundleSetWriterTests() => AssetBundle.UnloadAll();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The name is passed on exactly as written, so tests can feed the writer mixed case.
    /// </summary>
    private static BundleDefinition Def(string name, string[] deps, params BundleAsset[] assets)
    {
        var d = new BundleDefinition(name);
        d.Dependencies.AddRange(deps);
        d.Assets.AddRange(assets);
        return d;
    }

    [Fact]
    public void Builds_lower_cased_files_and_a_manifest_bundle_answering_indirect_dependencies()
    {
        string outDir = _dir["out"];
        // "UI/Panel" is listed with capitals and referred to as "ui/panel", so dependencies have
        // to be matched after lower-casing.
        BundleSetWriter.Build(
        [
            Def("Atlas/Common", [], new BundleAsset("Common", BundleAssetKind.Atlas, [1])),
            Def("UI/Panel", ["Atlas/Common"], new BundleAsset("Panel", BundleAssetKind.Template, [2])),
            Def("scene/game_main", ["ui/panel"], new BundleAsset("game_main", BundleAssetKind.Scene, [3])),
        ], outDir);

        AssetBundle? panel = AssetBundle.LoadFromFile(Path.Combine(outDir, "ui", "panel"));
        Assert.NotNull(panel);
        Assert.Equal("ui/panel", panel.Name);
        // Lower-casing applies to bundle names only; the asset is still found as "Panel".
        Assert.Equal([2], panel.LoadAssetData("Panel")!.Data);
        Assert.True(File.Exists(Path.Combine(outDir, "atlas", "common")));

        // The manifest travels as an asset inside a bundle of its own, written next to the others,
        // and is loaded the same way.
        AssetBundle? manifestBundle = AssetBundle.LoadFromFile(Path.Combine(outDir, "bundlemanifest"));
        Assert.NotNull(manifestBundle);
        BundleManifest? manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        Assert.NotNull(manifest);
        Assert.Equal(["atlas/common", "ui/panel"], manifest.GetAllDependencies("scene/game_main"));
    }

    /// <summary>
    /// The last column is a fragment of the message, which tells the refusals apart, since they
    /// share one exception type. "BundleManifest" is refused because it lower-cases to the manifest
    /// bundle's own file name.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "not in the set")]
    [InlineData("../a", "", "bad bundle name")]
    [InlineData("/abs", "", "bad bundle name")]
    [InlineData("a//b", "", "bad bundle name")]
    [InlineData("BundleManifest", "", "kept for the manifest")]
    public void Refuses_a_set_it_cannot_build_soundly(string name, string dep, string message)
    {
        var defs = new List<BundleDefinition> { Def(name, dep.Length == 0 ? [] : [dep]) };
        var e = Assert.Throws<ArgumentException>(() => BundleSetWriter.Build(defs, _dir["out"]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_rebuild_writes_only_the_bundles_whose_bytes_changed()
    {
        string outDir = _dir["out"];
        // Only the panel's single data byte varies, so two sets built with the same argument must
        // give identical files.
        List<BundleDefinition> Set(byte panel) =>
        [
            Def("atlas/common", [], new BundleAsset("common", BundleAssetKind.Atlas, [1])),
            Def("ui/panel", ["atlas/common"], new BundleAsset("panel", BundleAssetKind.Template, [panel])),
        ];
        // Build returns the paths it wrote: two bundles and the manifest bundle make 3.
        Assert.Equal(3, BundleSetWriter.Build(Set(2), outDir).Count);
        // An old time stamp on every file makes any rewrite visible, even one that writes the same
        // bytes.
        var past = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (string f in Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(f, past);

        Assert.Empty(BundleSetWriter.Build(Set(2), outDir));
        Assert.All(Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories), f => Assert.Equal(past, File.GetLastWriteTimeUtc(f)));

        // The manifest bundle is not rewritten either, because changing an asset's data alters
        // neither bundle names nor dependencies.
        Assert.Equal([Path.Combine(outDir, "ui", "panel")], BundleSetWriter.Build(Set(3), outDir));
        Assert.Equal([3], AssetBundle.LoadFromFile(Path.Combine(outDir, "ui", "panel"))!.LoadAssetData("panel")!.Data);
    }

    /// <summary>
    /// Both names lower-case to ui/panel and would claim the same output file.
    /// </summary>
    [Fact]
    public void Refuses_two_bundles_whose_names_differ_only_in_case() =>
        Assert.Throws<ArgumentException>(() => BundleSetWriter.Build([Def("UI/Panel", []), Def("ui/panel", [])], _dir["out"]));

    [Fact]
    public void A_layout_file_describes_the_set()
    {
        File.WriteAllText(_dir["panel.json"], "{\"name\":\"Panel\"}");
        // The byte 255 is not valid in UTF-8, so data that passed through text decoding on its way
        // would come back changed.
        File.WriteAllBytes(_dir["code.bin"], [0, 1, 2, 255]);
        // File names are relative to the layout's own folder, not the working directory. The kinds
        // "text" and "Template" differ in case on purpose: both spellings are accepted.
        File.WriteAllText(_dir["layout.json"], """
            {"bundles":[
              {"name":"dll/gamecode","assets":[{"name":"gamecode","kind":"text","file":"code.bin"}]},
              {"name":"ui/panel","dependencies":["dll/gamecode"],
               "assets":[{"name":"Panel","kind":"Template","file":"panel.json"}]}]}
            """);

        List<BundleDefinition> defs = BundleLayout.Load(_dir["layout.json"]);

        Assert.Equal(["dll/gamecode", "ui/panel"], defs.Select(d => d.Name));
        Assert.Equal(["dll/gamecode"], defs[1].Dependencies);
        Assert.Equal(BundleAssetKind.Text, defs[0].Assets[0].Kind);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, defs[0].Assets[0].Data);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"name\":\"Panel\"}"), defs[1].Assets[0].Data);
    }

    [Fact]
    public void A_layout_with_an_unknown_kind_is_refused()
    {
        // The asset file exists, so the kind "movie" is the only thing left to fail on.
        File.WriteAllText(_dir["a.bin"], "x");
        File.WriteAllText(_dir["layout.json"], """{"bundles":[{"name":"a","assets":[{"name":"a","kind":"movie","file":"a.bin"}]}]}""");
        Assert.Throws<FormatException>(() => BundleLayout.Load(_dir["layout.json"]));
    }
}
