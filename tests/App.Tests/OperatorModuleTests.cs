/*
 * Checks the way of a game module from the bundle builder to a running launcher, and the refusals
 * when module and launcher build do not fit. The first test chains the steps through folders under
 * _run.Folder: "module" fills the content folder, "content" turns it into a tree under www, and a
 * launcher copy pointed at the server installs from there. The second spoils either the module or
 * the build with libraries from Generate and expects the pack to fail with a message. Builder runs
 * have their own AppRun, apart from the launcher's _run.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Versioning;
using ContentServing;

namespace App.Tests;

/// <summary>
/// An operator's own game module (tests/OperatorGame, built with the suite) taken as the operator's guide takes it:
/// packed with the bundle builder's "module" command for the launcher build, put into a content folder, built into
/// a tree, served, installed by the launcher and handed over to.
/// </summary>
public sealed class OperatorModuleTests : IDisposable
{
    // The channel of the launcher's build: its id and its folder on the server.
    private const string ChannelId = "6a0b9df5a710f68dc7cd44a73b21d851";
    /// <summary>
    /// The tree is built into this folder under www and content.json gives its address as resUrl,
    /// so both have to come from the same value.
    /// </summary>
    private const string ChannelPath = "test";

    private readonly AppRun _run = new();

    public void Dispose() => _run.Dispose();

    private static string LauncherBuild => Path.GetDirectoryName(AppsUnderTest.LauncherApp)!;

    private static string Scene => Path.Combine(AppContext.BaseDirectory, "operator-game", "game_main.scene.json");

    /// <summary>
    /// The caller owns the returned run and disposes it. Being separate from _run, it keeps the
    /// builder's exit code and output from mixing with the launcher's.
    /// </summary>
    private static AppRun Builder(params string[] args)
    {
        var run = new AppRun();
        run.Start(AppsUnderTest.BundleBuilder, args);
        return run;
    }

    [Fact]
    public async Task An_operators_own_module_is_packed_served_installed_and_handed_over()
    {
        string content = Path.Combine(_run.Folder, "mygame");
        string www = Path.Combine(_run.Folder, "www");
        Directory.CreateDirectory(Path.Combine(www, ChannelPath));
        // Started before content.json is written, because the server's address goes into resUrl.
        await using ContentServer server = await ContentServer.StartAsync(www);

        using (AppRun pack = Builder("module", AppsUnderTest.OperatorGame, Scene, LauncherBuild, Path.Combine(content, "big")))
        {
            Assert.True(pack.ExitCode == 0, pack.Output);
            Assert.Contains(Path.Combine("big", "dll", "gamecode"), pack.Output);
        }
        // With two dollar signs, doubled braces insert a value and single ones are JSON text. The
        // closing braces at the end are kept apart by spaces, since two side by side would not
        // compile as text.
        File.WriteAllText(Path.Combine(content, "content.json"), $$"""
            {"resourceVersion": 90, "resUrl": "{{server.UrlOf(ChannelPath)}}",
             "big": {"folder": "big", "middleVersion": 0, "lowVersion": 1},
             "channels": [{"channelid": "{{ChannelId}}", "name": "mine"}],
             "notice": {"sections": {"en": "notice.txt"} } }
            """);
        File.WriteAllText(Path.Combine(content, "notice.txt"), "Welcome to my game.\n");
        using (AppRun build = Builder("content", content, Path.Combine(www, ChannelPath)))
            Assert.True(build.ExitCode == 0, build.Output);
        // A second build from the same input must find its own earlier result and report it as
        // unchanged.
        using (AppRun again = Builder("content", content, Path.Combine(www, ChannelPath)))
            Assert.Contains("nothing changed in " + Path.Combine(www, ChannelPath), again.Output);
        string app = Path.Combine(LauncherCopy.PointedAt(_run, server.BaseAddress.ToString()), Path.GetFileName(AppsUnderTest.LauncherApp));

        _run.Start(app, "--headless", "--quit-after-handover", "--agree");

        // The requests the server received are added to the failure message to show how far the
        // install came.
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}:\n{_run.Output}\n" +
            string.Join("\n", server.Requests.Select(r => r.ToString())));
        Assert.Contains("hand-over: the game scene is loaded", _run.Output);
        Assert.Contains("my own game runs", _run.Output);
    }

    /// <summary>
    /// The first value selects what is spoiled: "runtime" the module, "none" the whole build,
    /// anything else the types of a generated Engine.dll. Those engines grow so that the check gets
    /// further each time: with only Engine.Component the type EngineLog is lacking, with an empty
    /// EngineLog its method Info(String), and with Info present the complaint moves on to the
    /// OnStart override.
    /// </summary>
    [Theory]
    [InlineData("runtime", "is built for another runtime, .NETCoreApp,Version=v9.0, but the launcher build in")]
    [InlineData("Engine.Component", "is built against another launcher build than the one in")]
    [InlineData("Engine.Component", "the type Engine.EngineLog, which its Engine lacks")]
    [InlineData("Engine.Component Engine.EngineLog", "Engine.EngineLog.Info(String), which its Engine lacks")]
    [InlineData("Engine.Component Engine.EngineLog:Info", "MyGame.OnStart() as an override, which Engine.Component of its Engine does not have")]
    [InlineData("none", "holds no launcher build")]
    public void A_module_that_does_not_fit_the_launcher_build_is_refused_saying_why(string other, string message)
    {
        string build = Path.Combine(_run.Folder, "build");
        string module = AppsUnderTest.OperatorGame;
        Directory.CreateDirectory(build);
        if (other != "none")
        {
            // File.Copy without overwrite throws on an existing file, so the generated Engine.dll
            // has to be written after this loop, over the copied one.
            foreach (string file in Directory.EnumerateFiles(LauncherBuild)) File.Copy(file, Path.Combine(build, Path.GetFileName(file)));
        }
        if (other == "runtime")
        {
            module = Path.Combine(_run.Folder, "gamecode.dll");
            // The copied build stays whole here; only the module is replaced, by one marked as
            // built for version 9.0.
            Generate("gamecode", ".NETCoreApp,Version=v9.0", ["MyGame"], module);
        }
        else if (other != "none")
        {
            // Another build of the engine, which has only these types.
            Generate("Engine", ".NETCoreApp,Version=v10.0", other.Split(' '), Path.Combine(build, "Engine.dll"));
        }
        string big = Path.Combine(_run.Folder, "big");

        using AppRun pack = Builder("module", module, Scene, build, big);

        Assert.True(pack.ExitCode == 1, pack.Output);
        Assert.Contains("bundle-builder: ", pack.Output);
        Assert.Contains(message, pack.Output);
        // A refused pack must not leave even an empty output folder behind.
        Assert.False(Directory.Exists(big));
    }

    /// <summary>
    /// Writes a library of public types, compiled as if for <paramref name="framework"/>: "Type" is an empty type,
    /// "Type:Method" one with a static method of that name that takes a string and does nothing.
    /// </summary>
    private static void Generate(string name, string framework, string[] types, string path)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        // The attribute is only a mark in the metadata: the library still refers to the core
        // library of the running tests, whatever framework it names.
        assembly.SetCustomAttribute(new CustomAttributeBuilder(typeof(TargetFrameworkAttribute).GetConstructor([typeof(string)])!, [framework]));
        ModuleBuilder module = assembly.DefineDynamicModule(name);
        // "Engine.EngineLog:Info" splits into the type name and one method name; without a colon,
        // Skip(1) below yields nothing and the type stays without that method.
        foreach (string[] type in types.Select(t => t.Split(':')))
        {
            TypeBuilder t = module.DefineType(type[0], TypeAttributes.Public);
            t.DefineDefaultConstructor(MethodAttributes.Public);
            foreach (string method in type.Skip(1))
                t.DefineMethod(method, MethodAttributes.Public | MethodAttributes.Static, typeof(void), [typeof(string)]).GetILGenerator().Emit(OpCodes.Ret);
            // Each type has to be completed before the assembly can be saved.
            t.CreateType();
        }
        assembly.Save(path);
    }
}
