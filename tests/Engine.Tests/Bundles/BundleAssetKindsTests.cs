/*
 * Checks what each kind of asset becomes when a bundle is loaded inside a running engine: text,
 * templates and manifests turn into engine objects, scenes become loadable by name, and an atlas
 * stays raw data. It also covers asynchronous loading and the clearing of bundles at start. The
 * constructor starts a fresh runtime, tests write and load through the Write helper, and work that
 * waits for the frame loop is driven by EngineRuntime.RunFrame.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class BundleAssetKindsTests : IDisposable
{
    private readonly TempDir _dir = new();

    public BundleAssetKindsTests() => EngineRuntime.Start();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Uses the file name as the bundle name too. LoadFromFile returns null on refusal and the
    /// result isn't checked here, so a failed load surfaces at the caller's first use of the
    /// bundle.
    /// </summary>
    private AssetBundle Write(string file, params BundleAsset[] assets)
    {
        BundleWriter.Write(_dir[file], file, assets);
        return AssetBundle.LoadFromFile(_dir[file])!;
    }

    [Fact]
    public void Text_templates_and_manifests_come_back_as_engine_objects()
    {
        // "b" has no entry of its own, yet it must still be reported as a dependency of "a".
        var manifest = new BundleManifest([new("a", (IReadOnlyList<string>)["b"])]);
        AssetBundle b = Write("mixed",
            new BundleAsset("gamecode", BundleAssetKind.Text, [0x4D, 0x5A, 0x00, 0xFF]),
            new BundleAsset("Panel", BundleAssetKind.Template,
                Encoding.UTF8.GetBytes("""{ "name": "Panel", "children": [ { "name": "Label" } ] }""")),
            new BundleAsset("BundleManifest", BundleAssetKind.Manifest, manifest.ToBytes()),
            new BundleAsset("atlas", BundleAssetKind.Atlas, [7]));

        TextAsset? text = b.LoadAsset<TextAsset>("gamecode");
        Assert.NotNull(text);
        Assert.Equal("gamecode", text.Name);
        // These bytes aren't valid UTF-8, so they survive only if the text asset keeps its raw
        // data.
        Assert.Equal(new byte[] { 0x4D, 0x5A, 0x00, 0xFF }, text.Bytes);

        SceneObject? template = b.LoadAsset<SceneObject>("Panel");
        Assert.NotNull(template);
        Assert.True(template.IsTemplate);
        Assert.NotNull(template.FindChild("Label"));

        Assert.Equal(["b"], b.LoadAsset<BundleManifest>("BundleManifest")!.GetAllDependencies("a"));
        Assert.Equal([7], b.LoadAsset<BundleAsset>("atlas")!.Data);
    }

    [Fact]
    public void A_scene_in_a_loaded_bundle_loads_by_its_name()
    {
        AssetBundle b = Write("scene/game_main",
            new BundleAsset("game_main", BundleAssetKind.Scene, """{ "objects": [ { "name": "from_bundle" } ] }"""u8.ToArray()));

        Scenes.Load("game_main", additive: true);
        // The scene's objects are looked up after a frame has run, not straight after the Load
        // call.
        EngineRuntime.RunFrame();
        Assert.NotNull(SceneObject.Find("from_bundle"));

        // Once the bundle is gone its scenes are too.
        b.Unload();
        Scenes.Load("game_main", additive: true);
        EngineRuntime.RunFrame();
        // The scene loaded earlier outlives its bundle, and the second Load adds nothing. Two
        // entries would mean the unloaded bundle still served its scene; none would mean the
        // unload took the running scene away.
        Assert.Single(Scenes.Loaded, s => s.Name == "game_main");
    }

    [Fact]
    public void An_asynchronous_load_is_done_at_the_next_frame()
    {
        BundleWriter.Write(_dir["later"], "later", [new BundleAsset("a", BundleAssetKind.Text, [1])]);
        BundleLoadRequest request = AssetBundle.LoadFromFileAsync(_dir["later"]);
        // Both requests are made before any frame runs, so neither can see the other's result yet.
        BundleLoadRequest again = AssetBundle.LoadFromFileAsync(_dir["later"]);
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);

        EngineRuntime.RunFrame();

        // One frame finishes both. A request that yields no bundle still counts as done, so
        // callers must check Bundle as well as IsDone.
        Assert.True(request.IsDone && again.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.NotNull(request.Bundle);
        Assert.True(request.Task.IsCompletedSuccessfully);
        // The second request found the file loaded by the first.
        Assert.Null(again.Bundle);
    }

    [Fact]
    public void A_fresh_runtime_unloads_every_bundle()
    {
        AssetBundle b = Write("one", new BundleAsset("a", BundleAssetKind.Text, [1]));
        EngineRuntime.Start();
        Assert.False(b.IsLoaded);
        Assert.Empty(AssetBundle.AllLoaded);
        // Loading the same path succeeds again, which shows that the restart also released the
        // file's "already loaded" mark.
        Assert.NotNull(AssetBundle.LoadFromFile(_dir["one"]));
    }
}
