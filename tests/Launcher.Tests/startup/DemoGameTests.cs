/*
 * Packs the sample game module into the fixture's packaged folder, loads its assembly, and checks
 * the result against what the launcher relies on. One test loads the packed scene and inspects the
 * components on its root; the other creates the components itself and calls their members by
 * reflection, since the module's types are reached here only as the Type values in LoadDll. Both
 * must pack before LoadAssembly, and read LoadDll only after it.
 */
using System.Reflection;
using BundleBuilder;
using Engine;
using Engine.Bundles;
using Engine.UI;

namespace Launcher.Tests.startup;

/// <summary>The sample game module as the launcher hands over to it: packed, loaded, its scene brought in.</summary>
public sealed class DemoGameTests : IDisposable
{
    private readonly GameModuleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Modules => Path.Combine(AppContext.BaseDirectory, "modules");

    private void PackWithScene()
    {
        BundleSetWriter.Build(GameModulePacker.Bundles(Path.Combine(Modules, "gamecode.dll"),
            Path.Combine(Modules, "game_main.scene.json")), _f.Packaged);
    }

    [Fact]
    public void The_game_scene_comes_in_with_its_root_carrying_both_module_components()
    {
        PackWithScene();
        _f.Hot.LoadAssembly();
        _f.Hot.ResourcesManager!.Clear();

        _f.Hot.ResourcesManager.LoadScene(GameModulePacker.SceneBundle, LoadSceneMode.Additive);
        // The load is followed by one frame before the lookups, which count on the scene's objects
        // being there.
        EngineRuntime.RunFrame();

        SceneObject root = SceneObject.Find("game_main")!;
        Assert.True(root.ActiveInHierarchy);
        // The type is known only at run time, so components are filtered by exact type; Single
        // fails on a missing component and on a duplicate alike.
        Assert.Single(root.GetComponents<Component>(), c => c.GetType() == LoadDll.Configmanager);
        Assert.Single(root.GetComponents<Component>(), c => c.GetType() == LoadDll.sys);
        // Its caption is a text id: what it reads depends on the text tables, which this test does not load.
        Assert.Equal("21712", SceneObject.Find("game_main/start/text")!.GetComponent<UILabel>()!.mId);
        Assert.NotNull(SceneObject.Find("game_main/start")!.GetComponent<UISprite>());
        Assert.DoesNotContain(_f.Log.Lines, l => l.Contains("unknown component", StringComparison.Ordinal));
    }

    [Fact]
    public void The_module_members_the_hooks_call_answer_as_the_contract_says()
    {
        // No scene is packed, because this test builds its own objects.
        BundleSetWriter.Build(GameModulePacker.Bundles(GameModuleFixture.Module("gamecode"), null), _f.Packaged);
        _f.Hot.LoadAssembly();
        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        // Only this id gets a text, so 99999 below shows that an unknown id comes back as itself.
        tables.m_languages_s["20903"] = "Network error";
        main.AddComponent<LauncherScene.LookupRoot>().ConfigManager = tables;

        object config = new SceneObject("game_main").AddComponent(LoadDll.Configmanager!);
        MethodInfo text = LoadDll.Configmanager!.GetMethod("get_t_language")!;
        Assert.Equal("Network error", text.Invoke(config, ["20903"]));
        Assert.Equal("99999", text.Invoke(config, ["99999"]));
        Assert.Null(LoadDll.Configmanager.GetMethod("get_t_language_texture_name")!.Invoke(config, [5]));

        // The button hook calls a fresh instance that sits on no object.
        object sys = Activator.CreateInstance(LoadDll.sys!)!;
        LoadDll.sys!.GetMethod("play_sound_button")!.Invoke(sys, null);
        MethodInfo next = LoadDll.sys.GetMethod("action_continue")!;
        Assert.Equal(false, next.Invoke(sys, null));
        // The same instance answered false just before, so the changed answer comes from this
        // field alone.
        LoadDll.sys.GetField("m_is_guide")!.SetValue(sys, true);
        Assert.Equal(true, next.Invoke(sys, null));
    }
}
