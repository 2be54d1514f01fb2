/*
 * Checks how HotUpdate loads the library metadata and then the game module, and when it refuses a
 * module. Tests pack bundles into the packaged or the downloaded folder, run the load and compare
 * the "load ..." log lines and the static fields of LoadDll. Packaged modules load without an
 * entry in the manifest, while a downloaded one must match the md5 listed in localGameConfig. The
 * first class calls LoadAssembly() directly; the second runs LoadAssemblyMeta() as a task on the
 * main thread, with frames pumped while a worker computes the digest.
 */
using Launcher.Manifests;
using Launcher.Build;
using Launcher.Modules;
using System.Reflection;
using Engine;
using Engine.Bundles;

namespace Launcher.Tests.startup;

public sealed class HotUpdateLoadAssemblyTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, which also clears the module held by LoadDll; the tests rely on
    /// starting with none.
    /// </summary>
    private readonly GameModuleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The lines of a complete metadata pass in their fixed order. Tests compare against the whole
    /// list or, where the pass breaks off, its beginning.
    /// </summary>
    private static readonly string[] MetadataLines =
    [
        "load metadata start",
        "load metadata:corelib. mode:SuperSet ret:Ok",
        "load metadata:baselib. mode:SuperSet ret:Ok",
        "load metadata:extlib. mode:SuperSet ret:Ok",
    ];

    [Fact]
    public void The_first_run_loads_the_module_and_a_second_run_only_the_metadata()
    {
        _f.Pack(_f.Packaged, "gamecode");

        _f.Hot.LoadAssembly();

        Assert.Equal([.. MetadataLines, "load gamecode start", "load gamecode success"], _f.ModuleLines());
        Assembly module = LoadDll.GameModule!;
        Assert.Equal("gamecode", module.GetName().Name);
        Assert.Same(module.GetType("ConfigManager"), LoadDll.Configmanager);
        Assert.Same(module.GetType("sys"), LoadDll.sys);
        // The module's components are the engine's components, not look-alikes from a second copy of it.
        Assert.True(typeof(Component).IsAssignableFrom(LoadDll.sys));
        // Looks up each referenced assembly among those loaded in the process. Single() raises if
        // a name is loaded twice, so the module must share the launcher's own types and not a
        // second copy of them.
        Assert.Same(typeof(GameManagerL).Assembly, module.GetReferencedAssemblies()
            .Select(a => AppDomain.CurrentDomain.GetAssemblies().Single(l => l.GetName().Name == a.Name))
            .Single(a => a.GetName().Name == "Launcher"));

        Type configmanager = LoadDll.Configmanager!, sys = LoadDll.sys!;
        // Marks where the second run's lines begin, so they can be compared without those of the
        // first.
        int before = _f.ModuleLines().Count;
        _f.Hot.LoadAssembly();

        // A second run repeats the metadata pass but logs no gamecode line and leaves the module
        // and both types as they were.
        Assert.Equal(MetadataLines, _f.ModuleLines().Skip(before));
        Assert.Same(module, LoadDll.GameModule);
        Assert.Same(configmanager, LoadDll.Configmanager);
        Assert.Same(sys, LoadDll.sys);
    }

    [Fact]
    public void A_module_without_sys_leaves_that_field_unset()
    {
        // This module has ConfigManager but no sys type, and its absence must not make the load
        // fail.
        _f.Pack(_f.Packaged, "gamecode_nosys");

        _f.Hot.LoadAssembly();

        Assert.Equal("gamecode_nosys", LoadDll.GameModule!.GetName().Name);
        Assert.Equal("ConfigManager", LoadDll.Configmanager!.FullName);
        Assert.Null(LoadDll.sys);
    }

    [Theory]
    [InlineData(false)] // the bundle file is missing
    [InlineData(true)]  // the bundle is there without the asset
    public void A_missing_second_metadata_module_ends_the_call_after_the_first(bool bundleWithoutAsset)
    {
        string folder = _f.Pack(_f.Packaged, "gamecode");
        // Pack returns the folder with its trailing separator, so paths are built by plain
        // concatenation.
        File.Delete(folder + "dll/baselib");
        if (bundleWithoutAsset)
            BundleWriter.Write(folder + "dll/baselib", "dll/baselib", [new BundleAsset("other", BundleAssetKind.Text, [1])]);

        Assert.ThrowsAny<Exception>(() => _f.Hot.LoadAssembly());

        // The first two entries are the start line and corelib: the pass stops at baselib, so
        // extlib and the game module are never reached.
        Assert.Equal(MetadataLines[..2], _f.ModuleLines());
        Assert.Null(LoadDll.GameModule);
        Assert.Null(LoadDll.sys);
    }

    [Fact]
    public void A_game_module_the_loader_refuses_ends_the_call_with_the_module_unset()
    {
        string folder = _f.Pack(_f.Packaged, "gamecode");
        // Four bytes are a readable text asset but no assembly, so the bundle opens and the
        // failure comes from the assembly loader.
        BundleWriter.Write(folder + "dll/gamecode", "dll/gamecode", [new BundleAsset("gamecode", BundleAssetKind.Text, [0x4D, 0x5A, 1, 2])]);

        Assert.Throws<BadImageFormatException>(() => _f.Hot.LoadAssembly());

        // The start line is written before the load and the success line only after it, so a
        // refused module leaves the first without the second.
        Assert.Equal([.. MetadataLines, "load gamecode start"], _f.ModuleLines());
        Assert.Null(LoadDll.GameModule);
        Assert.Null(LoadDll.Configmanager);
    }

    [Theory]
    [InlineData("dll/baselib")]
    [InlineData("dll/gamecode")]
    public void A_module_bundle_over_the_size_bound_is_refused_before_its_module_is_read(string bundle)
    {
        string folder = _f.Pack(_f.Packaged, "gamecode");
        // The bundle stays readable; its file only grows past the bound, sparsely, so the test costs no disk.
        using (var file = new FileStream(folder + bundle, FileMode.Open)) file.SetLength(HotUpdate.MaxModuleBundleBytes + 1);

        var e = Assert.Throws<CodeModuleRejectedException>(() => _f.Hot.LoadAssembly());

        Assert.Contains(bundle, e.Message);
        Assert.Null(LoadDll.GameModule);
        // Cutting the four characters of "dll/" turns "dll/baselib" into "baselib", the name used
        // in the metadata lines.
        Assert.DoesNotContain(_f.ModuleLines(), l => l.StartsWith("load metadata:" + bundle[4..], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "wrong")]
    [InlineData("", null)]
    [InlineData("Local/", "wrong")]
    public void A_downloaded_module_that_is_not_the_installed_file_is_not_loaded(string folder, string? listedMd5)
    {
        // This module has an assembly name of its own. Other tests load "gamecode" into the same
        // process, so a search for that name could not show that nothing was loaded here.
        string dir = _f.Pack(_f.Data + folder, "gamecode_unchecked");
        // With null the manifest has no entry at all, which must be refused just like a wrong md5.
        if (listedMd5 != null)
            GameData.Instance.localGameConfig!.md5file.Add(new Md5File { name = "dll/gamecode", md5 = listedMd5 });

        var e = Assert.Throws<CodeModuleRejectedException>(() => _f.Hot.LoadAssembly());

        Assert.Contains("dll/gamecode", e.Message);
        // Refusing the module does not delete the downloaded file.
        Assert.True(File.Exists(dir + "dll/gamecode"));
        Assert.Null(LoadDll.GameModule);
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "gamecode_unchecked");
        Assert.Contains(_f.Log.Lines, l => l.Contains("LoadAssembly(): ") && l.Contains("is not loaded"));
        Assert.DoesNotContain("load gamecode success", _f.ModuleLines());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Local/")]
    public void A_downloaded_module_listed_with_its_md5_is_loaded(string folder)
    {
        string dir = _f.Pack(_f.Data + folder, "gamecode");
        // The md5 is listed in upper case, so the comparison has to ignore letter case. The entry
        // is named "dll/gamecode" for both folders, without the "Local/" part.
        GameData.Instance.localGameConfig!.md5file.Add(
            new Md5File { name = "dll/gamecode", md5 = Util.md5file(dir + "dll/gamecode").ToUpperInvariant() });

        _f.Hot.LoadAssembly();

        Assert.Equal("gamecode", LoadDll.GameModule!.GetName().Name);
        Assert.NotNull(LoadDll.sys);
    }

    [Fact]
    public void Outside_bundle_mode_the_module_already_in_the_process_is_taken()
    {
        // Puts the module into the process beforehand, as there is no bundle to load it from in
        // this mode.
        Assembly module = Engine.Modules.CodeModules.Load(GameModuleFixture.Module("gamecode"));
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, Clock = new ManualClock() });
        // DebugMode is static and outlives the test, so the old value is put back even when a
        // check fails.
        bool debugMode = AppConst.DebugMode;
        AppConst.DebugMode = true;
        try
        {
            Assert.False(GameData.Instance.IsBundle());
            _f.Hot.LoadAssembly();

            Assert.Same(module, LoadDll.GameModule);
            Assert.Same(module.GetType("sys"), LoadDll.sys);
            Assert.Same(module.GetType("ConfigManager"), LoadDll.Configmanager);
            // No line at all means that both the metadata pass and the module load were skipped.
            Assert.Empty(_f.ModuleLines());
        }
        finally
        {
            AppConst.DebugMode = debugMode;
        }
    }
}

/// <summary>
/// Covers the asynchronous step, where the digest runs on a worker and a refusal shows up as a
/// faulted task.
/// </summary>
public sealed class HotUpdateLoadAssemblyMetaTests : IDisposable
{
    private readonly GameModuleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A launcher whose data directory holds a downloaded module, listed with another md5 unless it is listed right.</summary>
    private HotUpdate StartLauncher(string module = "gamecode_unchecked", bool listedRight = false)
    {
        // Restarts the runtime on a folder below the fixture's root, so the bundles packed next
        // land where the launcher reads them and are removed with the fixture.
        GameManagerL root = LauncherScene.Start(PlatformKind.IPhonePlayer, dataPath: Path.Combine(_f.Root, "persistent"));
        root.ConfigManager!.m_languages_s[HotUpdate.ModuleRejectedTextId] = "The game data is damaged";
        var update = new SceneObject("update");
        HotUpdate hot = update.AddComponent<HotUpdate>();
        hot.ResourcesManager = update.AddComponent<ResourcesManagerL>();
        string file = _f.Pack(_f.Data, module) + "dll/gamecode";
        // The right md5 can only be taken after Pack has written the bundle. Otherwise any text
        // that differs from it will do.
        string md5 = listedRight ? Util.md5file(file) : "0123";
        GameData.Instance.localGameConfig!.md5file.Add(new Md5File { name = "dll/gamecode", md5 = md5 });
        return hot;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_downloaded_module_is_digested_on_a_worker_while_the_frames_go_on(bool listedRight)
    {
        HotUpdate hot = StartLauncher("gamecode", listedRight);
        // Disposing also releases the digest, so a failed check does not leave the worker waiting
        // for its time limit.
        using var digest = new HeldDigest();
        hot.FileDigest = digest.Digest;

        Task step = FramePump.OnMain(async () => { await hot.LoadAssemblyMeta(); return true; });
        digest.RunFramesWhileHeld(step);

        // The frames went on while the digest was held, and the module must not be loaded before
        // its result is known.
        Assert.Null(LoadDll.GameModule);

        digest.Release();
        FramePump.UntilOffThread(() => step.IsCompleted);
        if (listedRight)
        {
            // The task has already ended; GetResult() only rethrows a failure with its own
            // exception type.
            step.GetAwaiter().GetResult();
            Assert.Equal("gamecode", LoadDll.GameModule!.GetName().Name);
        }
        else
        {
            // Task.Exception wraps the failure in an AggregateException, so the real one is its
            // InnerException.
            Assert.IsType<CodeModuleRejectedException>(step.Exception!.InnerException);
            Assert.Null(LoadDll.GameModule);
        }
    }

    [Fact]
    public void A_rejected_module_fails_the_step_without_a_question_of_its_own()
    {
        HotUpdate hot = StartLauncher();
        // With a dialog present a question could be shown, which gives the check that none is open
        // its meaning.
        root_guil gui = LauncherScene.AddDialog();

        Task step = FramePump.OnMain(async () => { await hot.LoadAssemblyMeta(); return true; });
        FramePump.UntilOffThread(() => step.IsCompleted);

        // The run's end names the refusal to the player, with the way out that every failed run offers.
        Assert.False(gui.tishi_dialog_box!.ActiveSelf);
        Assert.IsType<CodeModuleRejectedException>(step.Exception!.InnerException);
        Assert.Null(LoadDll.GameModule);
    }

    [Fact]
    public void Without_a_dialog_root_the_step_fails_without_asking()
    {
        // No dialog is added here, so the step has to end by itself without any user interface to
        // turn to.
        HotUpdate hot = StartLauncher();

        Task step = FramePump.OnMain(async () => { await hot.LoadAssemblyMeta(); return true; });
        // The module is digested on a worker: the step ends a few frames later, with no question between.
        FramePump.UntilOffThread(() => step.IsCompleted);

        Assert.True(step.IsFaulted);
        Assert.IsType<CodeModuleRejectedException>(step.Exception!.InnerException);
    }
}
