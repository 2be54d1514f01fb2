/*
 * Checks the shipped scenes and text tables from two sides. Some tests load the launcher scene
 * through LaunchFixture and inspect the live objects; others parse the scene files and sources in
 * the repository. PackagedLabels walks the JSON for labels and feeds both the list of text ids and
 * the search for labels without one. RepoRoot finds the checkout by walking up from the test
 * binaries, so those tests must run from somewhere below it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;

namespace Launcher.Tests.startup;

/// <summary>The packaged launcher scene and text tables, as the application ships them.</summary>
public sealed class LauncherSceneDataTests : IDisposable
{
    /// <summary>
    /// Without a base URL the fixture's endpoints accept connections and never answer, so the
    /// launcher stays at its first request while the scene is examined. xUnit makes a new instance,
    /// and so a new fixture, for each text id too.
    /// </summary>
    private readonly LaunchFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_scene_loads_without_problems_and_every_reference_the_launcher_needs_is_set()
    {
        // The frame run by Load wakes the components, which the static instances checked below
        // depend on.
        _f.Load();

        Assert.DoesNotContain(_f.Log.Lines, l => l.Contains("launcher.scene.json", StringComparison.Ordinal));
        SceneObject root = _f.Launcher;
        Channelselect holder = Assert.IsType<Channelselect>(Channelselect._instance);
        Assert.Same(root, holder.Owner);
        Assert.InRange(holder.mResVer, 83, int.MaxValue);

        GameManagerL manager = Assert.IsType<GameManagerL>(GameManagerL._instance);
        Assert.Same(root, manager.Owner);
        Assert.NotNull(manager.ConfigManager);
        Assert.NotNull(manager.ResourcesManager);
        // The text tables sit on the separate object "main", while the manager, the channel holder
        // and the host bridge sit on the launcher root.
        Assert.Same(SceneObject.Find("main"), manager.ConfigManager!.Owner);
        Assert.NotNull(HostBridgeL._instance);
        Assert.Same(root, HostBridgeL._instance!.Owner);

        Camera camera3D = root.FindChild("3DUI/Camera_0")!.GetComponent<Camera>()!;
        Camera cameraUI = root.FindChild("GUI/UICamera")!.GetComponent<Camera>()!;
        Assert.Equal(new[] { cameraUI }, camera3D.stack);

        // The update view is one of the channel holder's descendants and the start made it visible.
        HotUpdate hot = _f.Hot;
        Assert.Same(manager.updatego, hot.Owner);
        Assert.Same(hot, holder.Owner.GetComponentInChildren<HotUpdate>());
        Assert.True(hot.Owner.ActiveSelf);
        Assert.All(new object?[] { hot.m_desc, hot.m_num, hot.m_slider, hot.m_value, hot.m_speed, hot.m_version, hot.m_gift },
            Assert.NotNull);
        Assert.NotNull(hot.Owner.FindChild("Bottom"));

        tishi_box box = _f.Dialog.tishi_dialog_box!.GetComponent<tishi_box>()!;
        Assert.NotNull(box.text);
        // okbutton and cancelbutton refer to the label inside a button, so the button's name is on
        // the parent; m_closebutton is the button object itself.
        Assert.Equal("queding", box.okbutton!.Owner.Parent!.Name);
        Assert.Equal("cancle", box.cancelbutton!.Owner.Parent!.Name);
        Assert.Equal("close", box.m_closebutton!.Name);
    }

    /// <summary>
    /// Every text id written in the launcher's sources, found by their form: five digits in quotes, and every
    /// label's text id in the packaged scenes, the launcher's and the demo game's.
    /// </summary>
    public static TheoryData<string> IdsInSources()
    {
        string src = Path.Combine(RepoRoot(), "src");
        // The set drops duplicates and keeps a fixed order: an id used in several files gives one
        // test case.
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        // The closing quote must follow the fifth digit, so "20903" matches and "209031" does not.
        // Any five-digit string literal under src becomes a test case, whatever it is used for.
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"(\\d{5})\""))
                ids.Add(m.Groups[1].Value);
        foreach (JsonObject label in PackagedLabels())
            if (label["mId"]?.GetValue<string>() is { } id) ids.Add(id);
        var data = new TheoryData<string>();
        foreach (string id in ids) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(IdsInSources))]
    public void Every_text_id_the_launcher_uses_has_a_text_in_all_seven_languages(string id)
    {
        _f.Load();
        ConfigManagerLoadr tables = GameManagerL._instance!.ConfigManager!;
        // The status lines are formatted without arguments; a placeholder there would end the run.
        bool status = id is "20830" or "20822" or "20831" or "20236" or "20825";
        foreach (e_language language in Enum.GetValues<e_language>())
        {
            // The language is set before init is called, and init runs again in each round, so
            // that the lookup goes to the tables of the language under test.
            GameData.Instance.m_language = language;
            tables.init();
            string text = tables.get_t_language(id);
            // A result equal to the id itself, or "0", counts as a missing text.
            Assert.NotEqual(id, text);
            Assert.NotEqual("0", text);
            // Format throws on a text such as "{0} MB" when it gets no arguments, and that
            // exception fails the case; the result itself is not needed.
            if (status) _ = string.Format(CultureInfo.InvariantCulture, text);
        }
    }

    [Fact]
    public void Every_label_of_the_packaged_scenes_that_shows_words_has_a_text_id()
    {
        // A label is reported if it has no mId and its text holds at least one letter: "Start" is
        // caught, while "100%" and an empty text pass. An mId written as JSON null counts as none.
        var untranslated = PackagedLabels()
            .Where(l => l["mId"] == null && l["text"]?.GetValue<string>() is { } text && text.Any(char.IsLetter))
            .Select(l => l["text"]!.GetValue<string>());

        Assert.Empty(untranslated);
    }

    [Fact]
    public void The_settings_button_speaks_the_players_language_from_the_first_frame()
    {
        // The system language has to be in place before Load, because the launcher picks its
        // language within the one frame that Load runs.
        Platform.SystemLanguage = SystemLanguage.German;

        _f.Load();

        Assert.Equal(e_language.German, GameData.Instance.m_language);
        Assert.Equal("Anzeigeeinstellungen", _f.Launcher.FindChild("GUI/UICamera/settings/Label")!.GetComponent<Engine.UI.UILabel>()!.Text);
    }

    /// <summary>The fields of every label in the packaged scenes and templates, the demo game's included.</summary>
    private static IEnumerable<JsonObject> PackagedLabels()
    {
        string content = Path.Combine(RepoRoot(), "content");
        // The parser rejects comments and trailing commas by default; these options let the scene
        // files contain both.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // Only files directly inside these folders are read, not those in subfolders, and a
        // missing folder throws.
        foreach (string folder in new[] { "scenes", "templates", "demo-game" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(content, folder), "*.json"))
                foreach (JsonObject label in Labels(JsonNode.Parse(File.ReadAllText(file), documentOptions: options)))
                    yield return label;

        static IEnumerable<JsonObject> Labels(JsonNode? node)
        {
            // Arrays are flattened here and then leave at the next check, as do plain values and
            // nulls, since none of them is an object.
            if (node is JsonArray array)
                foreach (JsonObject found in array.SelectMany(Labels)) yield return found;
            if (node is not JsonObject o) yield break;
            // The walk goes on into the children after a match, so labels nested below another
            // label are found too. A "type" that is present must be a string, or GetValue throws.
            if (o["type"]?.GetValue<string>() == "UILabel" && o["fields"] is JsonObject fields) yield return fields;
            foreach (var (_, child) in o)
                foreach (JsonObject found in Labels(child)) yield return found;
        }
    }

    private static string RepoRoot()
    {
        // The nearest ancestor holding Launcher.slnx wins; Parent is null above the file system
        // root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Launcher.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
