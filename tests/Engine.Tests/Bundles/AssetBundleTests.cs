/*
 * Tests the bundle file format from both ends: BundleWriter.Write puts assets on disk, and
 * AssetBundle.LoadFromFile reads them back or returns null for a file it won't accept. Loaded
 * bundles are tracked in static state, so the constructor empties it before a test and TempDir
 * empties it again on disposal. The damage tests write a good file first and then cut or patch its
 * bytes, which ties them to the exact layout the writer produces.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// xUnit makes a new instance for each test, but the loaded bundles are static, so leftovers
    /// from another test would otherwise turn up in AllLoaded.
    /// </summary>
    public AssetBundleTests() => AssetBundle.UnloadAll();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds new arrays on every call, so a comparison with loaded data is by content, never by
    /// shared reference. The bytes of "notes" are not valid UTF-8 (0xFF can't occur in it), so any
    /// decoding to text and back would change them; "empty" covers a length of zero.
    /// </summary>
    private static BundleAsset[] SampleAssets() =>
    [
        new("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes("{\"name\":\"Panel\"}")),
        new("notes", BundleAssetKind.Text, [0xEF, 0xBB, 0xBF, 0x00, 0xFF, 0x0A]),
        new("empty", BundleAssetKind.Text, []),
        new("game_main", BundleAssetKind.Scene, "{}"u8.ToArray()),
    ];

    /// <summary>
    /// The name stored in the bundle stays "ui/panel" whatever file is asked for. TempDir creates
    /// just its root folder, so this relies on the writer creating subfolders such as "ui".
    /// </summary>
    private string WriteSample(string file = "ui/panel")
    {
        string path = _dir[file];
        BundleWriter.Write(path, "ui/panel", SampleAssets());
        return path;
    }

    [Fact]
    public void Written_assets_come_back_with_their_kind_name_and_exact_bytes()
    {
        AssetBundle? bundle = AssetBundle.LoadFromFile(WriteSample());

        Assert.NotNull(bundle);
        Assert.Equal("ui/panel", bundle.Name);
        Assert.Equal(["Panel", "notes", "empty", "game_main"], bundle.AssetNames);
        foreach (BundleAsset expected in SampleAssets())
        {
            BundleAsset? got = bundle.LoadAssetData(expected.Name);
            Assert.NotNull(got);
            Assert.Equal(expected.Kind, got.Kind);
            Assert.Equal(expected.Data, got.Data);
        }
        // A scene has no engine object to turn into here, so the untyped load hands back the raw
        // BundleAsset.
        Assert.IsType<BundleAsset>(bundle.LoadAsset("game_main"));
        // Asset names are exact: another case is another asset.
        Assert.Null(bundle.LoadAssetData("panel"));
        Assert.False(bundle.Contains("missing"));
    }

    [Fact]
    public void A_file_loads_once_while_loaded_and_again_after_unload()
    {
        string path = WriteSample();
        AssetBundle? first = AssetBundle.LoadFromFile(path);
        Assert.NotNull(first);

        // A second load gives null, not the bundle that is already loaded; callers must keep the
        // first reference.
        Assert.Null(AssetBundle.LoadFromFile(path));
        // Another spelling of the same file is still the same file.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_dir.Path, "ui", ".", "..", "ui", "panel")));

        // Fetched before the unload to show that asset data already handed out stays usable after
        // its bundle is gone.
        BundleAsset? before = first.LoadAssetData("Panel");
        first.Unload();
        Assert.False(first.IsLoaded);
        Assert.Null(first.LoadAssetData("Panel"));
        Assert.NotNull(before);
        Assert.Equal(SampleAssets()[0].Data, before.Data);

        AssetBundle? again = AssetBundle.LoadFromFile(path);
        Assert.NotNull(again);
        Assert.True(again.IsLoaded);
        Assert.Contains(again, AssetBundle.AllLoaded);
    }

    [Fact]
    public void Two_copies_of_one_bundle_in_two_files_both_load()
    {
        // Both files carry the same stored name, so the check for an already loaded bundle must go
        // by file path and not by bundle name.
        AssetBundle? a = AssetBundle.LoadFromFile(WriteSample("a/panel"));
        AssetBundle? b = AssetBundle.LoadFromFile(WriteSample("b/panel"));
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Theory]
    [InlineData("")]
    [InlineData("EBD")]
    [InlineData("not a bundle at all, just some text\n")]
    [InlineData("PK\u0003\u0004 a zip header")]
    public void A_file_that_is_not_a_bundle_yields_no_bundle(string content)
    {
        string path = _dir["junk"];
        // WriteAllText adds no byte order mark, so "EBD" becomes exactly three bytes, one short of
        // the four-byte signature.
        File.WriteAllText(path, content);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Empty(AssetBundle.AllLoaded);
    }

    [Fact]
    public void A_missing_file_or_a_folder_yields_no_bundle()
    {
        Assert.Null(AssetBundle.LoadFromFile(_dir["nothing-here"]));
        Assert.Null(AssetBundle.LoadFromFile(_dir.Path));
        Assert.Null(AssetBundle.LoadFromFile(""));
    }

    [Fact]
    public void Every_truncation_of_a_bundle_is_refused()
    {
        byte[] whole = File.ReadAllBytes(WriteSample());
        string path = _dir["cut"];
        for (int length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(path, whole[..length]);
            AssetBundle? b = AssetBundle.LoadFromFile(path);
            // Unloads before asserting, so a bundle that wrongly loaded isn't still registered
            // when the test fails.
            b?.Unload();
            Assert.True(b == null, $"a bundle cut to {length} of {whole.Length} bytes loaded");
        }
    }

    [Theory]
    // "EBDL" at 0, format version at 4, name length at 6, "one" at 8, asset count at 11, first entry at 15.
    [InlineData(0, (byte)'X')]
    [InlineData(4, 0x02)]
    [InlineData(14, 0x7F)]
    [InlineData(15, 0x7F)]
    public void A_damaged_header_is_refused(int position, byte value)
    {
        string path = _dir["one"];
        BundleWriter.Write(path, "one", [new BundleAsset("a", BundleAssetKind.Text, [1, 2, 3])]);
        byte[] bytes = File.ReadAllBytes(path);
        // Positions 0 and 4 hit the signature and the version. Position 14 is the last byte of the
        // four-byte asset count at 11 to 14, and 15 is the first byte of the entry. The file
        // length doesn't change, so the refusal must come from the content.
        bytes[position] = value;
        File.WriteAllBytes(path, bytes);
        Assert.Null(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void An_index_that_points_past_the_end_is_refused()
    {
        string path = _dir["one"];
        BundleWriter.Write(path, "one", [new BundleAsset("a", BundleAssetKind.Text, [1, 2, 3])]);
        byte[] bytes = File.ReadAllBytes(path);
        // The entry's length field is the 8 bytes before the data (3 bytes).
        int lengthField = bytes.Length - 3 - 8;
        // Claims 4 data bytes where 3 remain, the smallest possible overrun, so a bounds check
        // that is off by one fails here.
        BitConverter.GetBytes(4UL).CopyTo(bytes, lengthField);
        File.WriteAllBytes(path, bytes);
        Assert.Null(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void The_writer_refuses_two_assets_of_one_name()
    {
        // The kinds differ on purpose: the name alone must be unique within a bundle.
        Assert.Throws<ArgumentException>(() => BundleWriter.Write(_dir["dup"], "dup",
            [new BundleAsset("a", BundleAssetKind.Text, [1]), new BundleAsset("a", BundleAssetKind.Scene, [2])]));
        Assert.False(File.Exists(_dir["dup"]));
    }

    [Fact]
    public void Rewriting_a_bundle_replaces_the_file_whole()
    {
        string path = _dir["x"];
        // The first version is far larger than the second, so overwriting in place without
        // truncating would leave old bytes behind.
        BundleWriter.Write(path, "x", [new BundleAsset("a", BundleAssetKind.Text, new byte[5000])]);
        BundleWriter.Write(path, "x", [new BundleAsset("b", BundleAssetKind.Text, [9])]);
        AssetBundle? b = AssetBundle.LoadFromFile(path);
        Assert.NotNull(b);
        Assert.Equal(["b"], b.AssetNames);
        Assert.False(File.Exists(path + ".tmp"));
    }
}
