/*
 * Tests how scenes, templates and text resources are read from files or other sources and become
 * objects. Tests write JSON into TempDir, which the fixture sets as the content root, and ask for
 * a load; the objects of a scene appear when Step runs the next frame, or later for an async load.
 * Linker and Document are targets for field values, and Linker notes at wake whether its reference
 * is already set. Problems in the data are expected as logged errors while the loop goes on.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using System.Text;

namespace Engine.Tests;

/// <summary>
/// Has a field for each kind of value the loader is tested with: object, component, list, number,
/// text, vectors and enum. The JSON writes their names in lower case, so fields are matched without
/// regard to case.
/// </summary>
public class Linker : Component
{
    public SceneObject? Target;
    public Recorder? Peer;
    public SceneObject[] Many = Array.Empty<SceneObject>();
    public int Count;
    public string Text = "";
    public System.Numerics.Vector3 Offset;
    public System.Numerics.Vector4 Region;
    public LogType Kind;

    /// <summary>
    /// Writes the target's name, so the journal shows whether references were filled in before the
    /// wake call; a missing target leaves the part after the colon empty.
    /// </summary>
    protected internal override void OnWake() => Recorder.Journal.Add($"{Owner.Name}.linker.wake:{Target?.Name}");
}

public class Document : Component
{
    public TextAsset? body;
    public TextAsset? spare;
    public string title = "";
}

public class SceneTests : EngineTest
{
    private string WriteScene(string name, string json)
    {
        // Scenes.Load looks for this folder and ending under the content root. The full path is
        // returned so that a test can look for it in an error message.
        var dir = Directory.CreateDirectory(Path.Combine(TempDir, "scenes")).FullName;
        var path = Path.Combine(dir, name + ".scene.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The peer reference points at an object but fills a Recorder field, so the loader has to pick
    /// that component from it. The list holds a null, which must keep its place, and the child is
    /// inactive, which must not stop references from reaching it.
    /// </summary>
    private const string Wired = """
        { "objects": [
          { "name": "first", "components": [
              { "type": "Engine.Tests.Linker", "fields": {
                  "target": { "$ref": "second/child" }, "peer": { "$ref": "second/child" },
                  "many": [ { "$ref": "first" }, { "$ref": "second" }, null ],
                  "count": 3, "text": "hi", "offset": [1, 2, 3], "region": [0, 8, 820, 420], "kind": "Warning" } } ] },
          { "name": "second", "children": [
              { "name": "child", "active": false, "components": [ { "type": "Recorder" } ] } ] }
        ] }
        """;

    [Fact]
    public void ASceneWithCrossReferencesLoadsWiredAtTheNextFrame()
    {
        WriteScene("wired", Wired);
        var load = Scenes.Load("wired");
        // Load just queues the work; nothing exists until the next frame.
        Assert.False(load.IsDone);
        Assert.Null(SceneObject.Find("first"));
        Step();
        Assert.True(load.IsDone);
        Assert.Empty(load.Problems);
        var l = SceneObject.Find("first")!.GetComponent<Linker>()!;
        var child = SceneObject.Find("second")!.FindChild("child")!;
        Assert.Same(child, l.Target);
        Assert.Same(child.GetComponent<Recorder>(), l.Peer);
        Assert.Equal(new[] { "first", "second" }, l.Many.Take(2).Select(o => o.Name));
        Assert.Null(l.Many[2]);
        Assert.Equal((3, "hi", new System.Numerics.Vector3(1, 2, 3), LogType.Warning), (l.Count, l.Text, l.Offset, l.Kind));
        Assert.Equal(new System.Numerics.Vector4(0, 8, 820, 420), l.Region);
        // References are in place before anything wakes; the inactive child does not wake.
        Assert.Equal(new[] { "first.linker.wake:child" }, Recorder.Take());
        Assert.Equal("wired", Scenes.Active!.Name);
    }

    [Fact]
    public void ASingleLoadReplacesTheSceneButKeepsPersistentObjectsWithoutASecondWake()
    {
        // No time passes in this test, and the expected journals hold no fixed steps.
        Clock.FrameStep = 0;
        WriteScene("one", """{ "objects": [ { "name": "old", "components": [ { "type": "Recorder" } ] } ] }""");
        WriteScene("two", """{ "objects": [ { "name": "new", "components": [ { "type": "Recorder" } ] } ] }""");
        Scenes.Load("one");
        Step();
        var keeper = new SceneObject("keeper");
        var kept = keeper.AddComponent<Recorder>();
        SceneObject.KeepAcrossLoads(keeper);
        Step();
        // The keeper is added between frames: it wakes and is enabled at once, but starts in the
        // next frame, ahead of that frame's OnFrame calls.
        Assert.Equal(new[] { "old.wake", "old.enable", "old.start", "old.frame", "keeper.wake", "keeper.enable", "keeper.start", "old.frame", "keeper.frame" }, Recorder.Take());

        Scenes.Load("two");
        Step();
        // The old scene is torn down before the new one wakes. The keeper has no second wake,
        // enable or start.
        Assert.Equal(new[] { "old.disable", "old.destroy", "new.wake", "new.enable", "new.start", "keeper.frame", "new.frame" }, Recorder.Take());
        Assert.Same(kept, keeper.GetComponent<Recorder>());
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.Null(SceneObject.Find("old"));
        Assert.Equal(new[] { "two" }, Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheFirstSceneAndItsActiveRole()
    {
        WriteScene("one", """{ "objects": [ { "name": "a" } ] }""");
        WriteScene("two", """{ "objects": [ { "name": "b" } ] }""");
        Scenes.Load("one");
        Step();
        Scenes.Load("two", additive: true);
        Step();
        Assert.NotNull(SceneObject.Find("a"));
        Assert.NotNull(SceneObject.Find("b"));
        Assert.Equal(new[] { "one", "two" }, Scenes.Loaded.Select(s => s.Name));
        // An additive load adds to the list but leaves the active scene alone; an object still
        // knows which scene it came from.
        Assert.Equal("one", Scenes.Active!.Name);
        Assert.Equal("two", SceneObject.Find("b")!.Scene!.Name);
    }

    [Fact]
    public void AnAsyncLoadReportsProgressAndCanBeAwaited()
    {
        WriteScene("game_main", """{ "objects": [ { "name": "game_main" } ] }""");
        string? seen = null;
        // Frame 1 runs the posted routine up to the await, frame 2 passes with nothing loaded, and
        // frame 3 completes the load and resumes the routine, hence game_main@3.
        EngineRuntime.Post(async () =>
        {
            var scene = await Scenes.LoadAsync("game_main", additive: true);
            seen = $"{scene?.Name}@{EngineTime.FrameCount}";
        });
        Step(); // the routine starts and asks for the load
        Step();
        Assert.Null(seen);
        Assert.Null(SceneObject.Find("game_main"));
        Step();
        Assert.Equal("game_main@3", seen);
        Assert.NotNull(SceneObject.Find("game_main"));
    }

    /// <summary>
    /// Each row pairs a faulty file with a piece of the expected message: broken syntax, unknown
    /// component type, reference to a missing path, value of the wrong type, and a root that is not
    /// an object.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { "{ not json", "not valid JSON" },
        { """{ "objects": [ { "name": "a", "components": [ { "type": "NoSuchComponent" } ] } ] }""", "unknown component type 'NoSuchComponent'" },
        { """{ "objects": [ { "name": "a", "components": [ { "type": "Engine.Tests.Linker", "fields": { "target": { "$ref": "a/nowhere" } } } ] } ] }""", "missing path 'a/nowhere'" },
        { """{ "objects": [ { "name": "a", "components": [ { "type": "Engine.Tests.Linker", "fields": { "count": "many" } } ] } ] }""", "Linker.count" },
        { """[1, 2]""", "\"objects\" array" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void ABadSceneFileGivesAnErrorNamingTheFileAndTheProblemAndTheLoopGoesOn(string json, string problem)
    {
        var path = WriteScene("bad", json);
        new SceneObject("alive").AddComponent<Recorder>();
        var load = Scenes.Load("bad", additive: true);
        Step(3);
        Assert.True(load.IsDone);
        var error = Assert.Single(Errors());
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
        Assert.Equal(error, Assert.Single(load.Problems));
        // Three frames ran, and alive got its call in the one with the failed load too.
        Assert.Equal(3, Recorder.Journal.Count(e => e == "alive.frame"));
    }

    [Fact]
    public void AMissingSceneFailsTheLoadWithItsName()
    {
        var load = Scenes.Load("nowhere");
        Step();
        Assert.True(load.IsDone);
        // The load counts as done although it failed; the null Scene shows that nothing was
        // loaded.
        Assert.Null(load.Scene);
        Assert.Contains("'nowhere' not found", Assert.Single(Errors()));
    }

    private sealed class MemorySource(string name, string json) : ISceneSource
    {
        /// <summary>
        /// Null for other names says that this source has no such scene.
        /// </summary>
        public SceneFile? Find(string sceneName) =>
            sceneName == name ? new SceneFile("bundle://" + name, Encoding.UTF8.GetBytes(json)) : null;
    }

    [Fact]
    public void ALaterSourceWinsAndCanNameTypesOfAModuleLoadedFromBytes()
    {
        WriteScene("game_main", """{ "objects": [ { "name": "packaged" } ] }""");
        // Once the module is in the default context, scene data can name its type. The file in the
        // content root has the same scene name and must lose to the source added later.
        var module = AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(BuildModule()));
        Scenes.AddSource(new MemorySource("game_main",
            """{ "objects": [ { "name": "game_main", "components": [ { "type": "sys" } ] } ] }"""));
        Scenes.Load("game_main");
        Step();
        Assert.Empty(Errors());
        Assert.Null(SceneObject.Find("packaged"));
        var c = Assert.Single(SceneObject.Find("game_main")!.Components);
        Assert.Same(module.GetType("sys"), c.GetType());
    }

    /// <summary>A module with one component type "sys", as a downloaded game module would carry.</summary>
    private static byte[] BuildModule()
    {
        // A fresh name for each build, because the default context refuses a different assembly
        // under a name it already holds.
        var ab = new PersistedAssemblyBuilder(new AssemblyName("module" + Guid.NewGuid().ToString("N")), typeof(object).Assembly);
        var mb = ab.DefineDynamicModule("module");
        var tb = mb.DefineType("sys", TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
        // The constructor has to call the base constructor itself: load this, call, return.
        // Component's constructor is looked up as non-public, so the lookup would give null if it
        // were made public.
        var ctor = tb.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, typeof(Component).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        tb.CreateType();
        var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }
}

public class PackagedResourceTests : EngineTest
{
    [Fact]
    public void TextAssetsKeepTheirRawBytesAndDropTheByteOrderMarkFromTheText()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "config"));
        // Starts with the UTF-8 byte order mark, which must stay in Bytes but not show up in Text.
        byte[] raw = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("20903\t你好")];
        File.WriteAllBytes(Path.Combine(TempDir, "config", "t_lang.txt"), raw);
        // The path has no extension, and the asset is named after its last part.
        var asset = PackagedResources.LoadText("config/t_lang")!;
        Assert.Equal("t_lang", asset.Name);
        Assert.Equal(raw, asset.Bytes);
        Assert.Equal("20903\t你好", asset.Text);
        Assert.Null(PackagedResources.LoadText("config/none"));
        // A path that leads out of the content root gives null and no exception.
        Assert.Null(PackagedResources.LoadText("../outside"));
    }

    [Fact]
    public void ATemplateStaysOutOfTheSceneUntilInstantiated()
    {
        File.WriteAllText(Path.Combine(TempDir, "panel.template.json"), """
            { "name": "panel", "components": [ { "type": "Engine.Tests.Linker", "fields": { "target": { "$ref": "panel/button" } } } ],
              "children": [ { "name": "button", "components": [ { "type": "Recorder" } ] } ] }
            """);
        var t = PackagedResources.LoadTemplate("panel")!;
        // The second load returns the same object, so callers share a template and a change to it
        // would show for the others.
        Assert.Same(t, PackagedResources.LoadTemplate("panel"));
        Assert.True(t.IsTemplate);
        Assert.Null(SceneObject.Find("panel"));
        Assert.Empty(Recorder.Journal);

        var copy = SceneObject.Instantiate(t);
        Assert.Same(copy, SceneObject.Find("panel"));
        // The template's reference points at the template's button; in the copy it must point at
        // the copy's own.
        Assert.Same(copy.FindChild("button"), copy.GetComponent<Linker>()!.Target);
        // The parent wakes before the child; Linker writes nothing when enabled.
        Assert.Equal(new[] { "panel.linker.wake:button", "button.wake", "button.enable" }, Recorder.Take());
        Assert.Null(PackagedResources.LoadTemplate("missing"));
        Assert.Contains("template 'missing' not found", Assert.Single(Errors()));
    }

    [Fact]
    public void ASceneObjectMadeFromATemplateKeepsItsInnerReferencesAndTakesTheEntrysOverrides()
    {
        // The inner reference uses the template's own name, panel, though the instances will be
        // called ui and twice.
        File.WriteAllText(Path.Combine(TempDir, "panel.template.json"), """
            { "name": "panel", "active": false,
              "components": [ { "type": "Engine.Tests.Linker", "fields": { "target": { "$ref": "panel/button" } } } ],
              "children": [ { "name": "button", "components": [ { "type": "Recorder" } ] } ] }
            """);
        Directory.CreateDirectory(Path.Combine(TempDir, "scenes"));
        // The reference from root leads to a child that exists only after the template is
        // expanded. The ui entry overrides name, active state and position and adds a child, while
        // twice overrides just the name and broken names a missing template.
        File.WriteAllText(Path.Combine(TempDir, "scenes", "holder.scene.json"), """
            { "objects": [
              { "name": "root", "components": [ { "type": "Engine.Tests.Linker", "fields": { "target": { "$ref": "root/ui/button" } } } ],
                "children": [
                  { "name": "ui", "template": "panel", "active": true, "position": [5, 0, 0],
                    "children": [ { "name": "extra" } ] },
                  { "name": "twice", "template": "panel" },
                  { "name": "broken", "template": "absent" } ] } ] }
            """);
        Scenes.Load("holder");
        EngineRuntime.RunFrame();

        var ui = SceneObject.Find("root/ui")!;
        Assert.Same(ui.FindChild("button"), ui.GetComponent<Linker>()!.Target);
        Assert.Same(ui.FindChild("button"), SceneObject.Find("root")!.GetComponent<Linker>()!.Target);
        Assert.NotNull(ui.FindChild("extra"));
        Assert.Equal(5f, ui.LocalPosition.X);
        var twice = SceneObject.Find("root")!.FindChild("twice")!;
        // With no override, twice keeps the template's inactive state, and it refers to its own
        // button, not to ui's.
        Assert.False(twice.ActiveSelf);
        Assert.Same(twice.FindChild("button"), twice.GetComponent<Linker>()!.Target);
        // The missing template costs one error, while its siblings load.
        Assert.Contains("template 'absent'", Assert.Single(Errors()));
    }

    [Fact]
    public void ATextAssetFieldTakesThePackagedTextItNames()
    {
        Directory.CreateDirectory(Path.Combine(TempDir, "docs"));
        File.WriteAllText(Path.Combine(TempDir, "docs", "terms.txt"), "page one<#!#>page two");
        // A string in a TextAsset field is a resource path, while an object carries the name and
        // encoded bytes itself.
        File.WriteAllText(Path.Combine(TempDir, "doc.template.json"), """
            { "name": "doc", "components": [ { "type": "Engine.Tests.Document", "fields": { "body": "docs/terms", "spare": { "name": "inline", "bytes": "aGk=" } } } ] }
            """);
        File.WriteAllText(Path.Combine(TempDir, "lost.template.json"), """
            { "name": "lost", "components": [ { "type": "Engine.Tests.Document", "fields": { "body": "docs/none", "title": "kept" } } ] }
            """);

        var doc = PackagedResources.LoadTemplate("doc")!.GetComponent<Document>()!;
        Assert.Equal(("terms", "page one<#!#>page two"), (doc.body!.Name, doc.body.Text));
        Assert.Equal(("inline", "hi"), (doc.spare!.Name, doc.spare.Text));
        Assert.Empty(Errors());

        // A missing resource is a problem of that field alone; the rest of the component loads.
        var lost = PackagedResources.LoadTemplate("lost")!.GetComponent<Document>()!;
        Assert.Null(lost.body);
        Assert.Equal("kept", lost.title);
        Assert.Contains("docs/none", Assert.Single(Errors()));
    }
}
