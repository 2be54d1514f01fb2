/*
 * Tests how launcher widgets reach a game module that is loaded later: labels, inputs and sprites
 * look up text and pictures, while clicks, drags and button messages pass through guide and sound
 * hooks. The link is a pair of component types held in LoadDll; ModuleLoaded points them at the
 * fakes below, and null means not loaded. Lookups and guide questions go to the object named
 * "game_main". The fakes, Journal, LoadDll and UIGuide keep static state that outlives a scene, so
 * the constructor clears it before each test and Cleanup restores the types afterwards.
 */
using Launcher.Toolkit;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

/// <summary>Stand-in for the game module's text and picture lookup.</summary>
public sealed class FakeConfigManager : Component
{
    /// <summary>
    /// Static because the test counts calls without holding the component that answers them.
    /// </summary>
    public static int TextureCalls;

    public string? get_t_language(string id) => "module:" + id;

    public string? get_t_language_texture_name(int id)
    {
        TextureCalls++;
        return "pic_" + id;
    }
}

/// <summary>Stand-in for the game module's guide state and button sound.</summary>
public sealed class FakeSys : Component
{
    /// <summary>
    /// Counts constructions, which shows whether a caller made a new component or used an existing
    /// one.
    /// </summary>
    public static int Created;
    public static int Sounds;
    public static int Continues;
    /// <summary>
    /// The reply to action_continue. It is static so that a test can set it whichever instance is
    /// asked, whereas m_is_guide belongs to one instance.
    /// </summary>
    public static bool Answer = true;

    public bool m_is_guide;

    public FakeSys() => Created++;

    public bool action_continue()
    {
        Continues++;
        return Answer;
    }

    public void play_sound_button() => Sounds++;

    public static void Reset()
    {
        Created = Sounds = Continues = 0;
        Answer = true;
    }
}

/// <summary>Counts the messages a guided object receives.</summary>
public sealed class Journal : Component
{
    /// <summary>
    /// Shared by every Journal, so the order of the lines is the order of delivery across several
    /// objects.
    /// </summary>
    public static readonly List<string> Lines = [];

    /// <summary>
    /// Messages arrive by method name, so these names must match the strings passed to Notify and
    /// the one the drag hook sends.
    /// </summary>
    public void OnClick() => Lines.Add(Owner.Name + ".click");
    public void OnPress(bool down) => Lines.Add(Owner.Name + ".press");
    public void OnHover(bool over) => Lines.Add(Owner.Name + ".hover");
    public void action_continue() => Lines.Add(Owner.Name + ".continue");
}

public sealed class GameModuleHooksTests : ToolkitTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the earlier types before
    /// they are set to null.
    /// </summary>
    private readonly Type? _savedConfig = LoadDll.Configmanager;
    private readonly Type? _savedSys = LoadDll.sys;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with no module, no
    /// guide and zeroed counters.
    /// </summary>
    public GameModuleHooksTests()
    {
        LoadDll.Configmanager = null;
        LoadDll.sys = null;
        UIGuide.Reset();
        FakeSys.Reset();
        FakeConfigManager.TextureCalls = 0;
        Journal.Lines.Clear();
    }

    protected override void Cleanup()
    {
        LoadDll.Configmanager = _savedConfig;
        LoadDll.sys = _savedSys;
        UIGuide.Reset();
    }

    /// <summary>
    /// Only registers the types. A test that needs a component must still add it to "game_main"
    /// itself.
    /// </summary>
    private static void ModuleLoaded()
    {
        LoadDll.Configmanager = typeof(FakeConfigManager);
        LoadDll.sys = typeof(FakeSys);
    }

    private static SceneObject LauncherMain()
    {
        var main = new SceneObject("main");
        main.AddComponent<ConfigManagerLoadr>().m_languages_s["20903"] = "launcher text";
        return main;
    }

    /// <summary>
    /// The id and language flag are set while the object is inactive, so the lookup made on
    /// activation sees them. The returned label already shows its final text.
    /// </summary>
    private static UILabel Label(string id, bool language = true, string text = "before")
    {
        var o = new SceneObject("label");
        o.SetActive(false);
        var l = o.AddComponent<UILabel>();
        l.text = text;
        l.mId = id;
        l.mLanguage = language;
        o.SetActive(true);
        return l;
    }

    [Fact]
    public void Before_the_module_labels_read_the_launcher_tables_on_main()
    {
        LauncherMain();
        Assert.Equal("launcher text", Label("20903").text);
        // Translation needs both the flag and an id: with either missing the starting text stays.
        Assert.Equal("before", Label("20903", language: false).text);
        Assert.Equal("before", Label("").text);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Without_main_or_game_main_a_label_keeps_its_text_silently()
    {
        Assert.Equal("before", Label("20903").text);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_game_main_without_either_lookup_is_logged_and_the_launcher_tables_are_looked_for_there_only()
    {
        LauncherMain();
        new SceneObject("game_main");
        // The launcher's "main" does hold this text, yet the existence of "game_main" is enough to
        // stop it being consulted.
        Assert.Equal("before", Label("20903").text);
        // The object name follows the message without a space, and the assertion matches the whole
        // string.
        Assert.Contains("get ConfigManagergame_main", Errors());

        // The launcher's component on game_main serves too.
        SceneObject.Find("game_main")!.AddComponent<ConfigManagerLoadr>().m_languages_s["20903"] = "on game_main";
        Assert.Equal("on game_main", Label("20903").text);
    }

    [Fact]
    public void Once_the_module_is_loaded_its_lookup_on_game_main_wins()
    {
        ModuleLoaded();
        LauncherMain();
        var game = new SceneObject("game_main");
        // Both lookups sit on the same object, so the result shows precedence and not merely which
        // one was available.
        game.AddComponent<ConfigManagerLoadr>();
        game.AddComponent<FakeConfigManager>();
        Assert.Equal("module:20903", Label("20903").text);
    }

    [Fact]
    public void Inputs_translate_their_starting_value_and_keep_values_that_are_no_text_id()
    {
        LauncherMain();
        // Activation comes last here too, because the starting value is translated when the input
        // becomes active.
        UIInput Input(string start)
        {
            var o = new SceneObject("input");
            o.SetActive(false);
            var i = o.AddComponent<UIInput>();
            i.startingValue = start;
            o.SetActive(true);
            return i;
        }
        Assert.Equal("launcher text", Input("20903").startingValue);
        Assert.Equal("player@example.com", Input("player@example.com").startingValue);
        Step();
    }

    [Theory]
    [InlineData(true, 5, true, "pic_5")]
    [InlineData(false, 5, true, "flag")]
    [InlineData(true, -1, true, "flag")]
    [InlineData(true, 5, false, "flag")]
    public void Sprites_take_the_module_picture_for_their_id_only_once_it_is_loaded(bool language, int id, bool loaded, string shown)
    {
        // The fake sits on "game_main" in every case, so in the unloaded case only the missing
        // type registration keeps the sprite's own picture.
        if (loaded) ModuleLoaded();
        new SceneObject("game_main").AddComponent<FakeConfigManager>();
        LauncherMain();
        var s = Sprite("flag", "flag", setup: s => { s.mLanguage = language; s.mId = id; });
        Assert.Equal(shown, s.spriteName);
        // Id -1 means no picture id: the module must not even be asked, which the unchanged sprite
        // name alone would not show.
        if (id == -1) Assert.Equal(0, FakeConfigManager.TextureCalls);
        Assert.DoesNotContain(Errors(), e => e.Contains("Exception"));
    }

    private static (SceneObject Target, SceneObject Skip, SceneObject Other) Guide(bool isGuide)
    {
        ModuleLoaded();
        // The guide flag is read from this instance on "game_main", so it has to be set here and
        // not on another FakeSys.
        new SceneObject("game_main").AddComponent<FakeSys>().m_is_guide = isGuide;
        SceneObject Obj(string n)
        {
            var o = new SceneObject(n);
            o.AddComponent<Journal>();
            return o;
        }
        return (Obj("B"), Obj("skip_guide"), Obj("other"));
    }

    private static void Deliver(params (SceneObject To, string Message)[] messages)
    {
        // A click is sent without an argument and the rest with true, to fit the Journal methods,
        // where OnPress and OnHover take a bool.
        foreach (var (to, message) in messages) UIEventDispatcher.Notify(to, message, message == "OnClick" ? null : true);
    }

    /// <summary>
    /// The last number is how often the module is asked. Only the click on B asks, and only while
    /// m_is_guide is true; with the flag false B is refused without a question. The skip button's
    /// click passes in all three cases.
    /// </summary>
    [Theory]
    [InlineData(true, true, "B.click,skip_guide.click", 1)]
    [InlineData(true, false, "skip_guide.click", 1)]
    [InlineData(false, true, "skip_guide.click", 0)]
    public void A_click_guide_lets_through_the_guided_button_when_the_module_agrees_and_the_skip_button(
        bool isGuide, bool answer, string delivered, int asked)
    {
        var (b, skip, other) = Guide(isGuide);
        UIGuide.m_button = "B";
        FakeSys.Answer = answer;
        // Press and hover on B are sent as well, to show that a click guide holds them back even
        // on the guided button.
        Deliver((b, "OnClick"), (skip, "OnClick"), (other, "OnClick"), (b, "OnPress"), (b, "OnHover"));
        Assert.Equal(delivered, string.Join(",", Journal.Lines));
        Assert.Equal(asked, FakeSys.Continues);
    }

    [Fact]
    public void A_drag_guide_passes_clicks_only_on_skip_and_every_other_message()
    {
        var (b, skip, other) = Guide(isGuide: true);
        UIGuide.m_drag_start_name = "item";
        Deliver((b, "OnClick"), (skip, "OnClick"), (other, "OnPress"), (b, "OnHover"));
        // B's click is missing although B is no drag item: under a drag guide clicks are held back
        // by kind, while press and hover pass on any of these objects.
        Assert.Equal(new[] { "skip_guide.click", "other.press", "B.hover" }, Journal.Lines);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    public void Without_a_guide_everything_is_delivered_and_nothing_is_asked(string? button, string? drag)
    {
        // No module and no "game_main" exist here, so a question to the module would throw, as the
        // next test shows. Delivery therefore also proves that nothing was asked.
        var b = new SceneObject("B");
        b.AddComponent<Journal>();
        UIGuide.m_button = button;
        UIGuide.m_drag_start_name = drag;
        // An end name alone does not start a guide; a button or a drag start name is needed.
        UIGuide.m_drag_end_name = "S";
        Deliver((b, "OnClick"), (b, "OnPress"));
        Assert.Equal(new[] { "B.click", "B.press" }, Journal.Lines);
    }

    [Fact]
    public void A_guided_click_fails_loudly_when_the_module_or_game_main_is_missing()
    {
        var b = new SceneObject("B");
        b.AddComponent<Journal>();
        UIGuide.m_button = "B";
        // Three stages fail in turn: no module type, then no "game_main", then a "game_main"
        // without the module's component. The click is not delivered in any of them.
        Assert.Throws<InvalidOperationException>(() => UIEventDispatcher.Notify(b, "OnClick"));
        ModuleLoaded();
        Assert.Throws<InvalidOperationException>(() => UIEventDispatcher.Notify(b, "OnClick"));
        new SceneObject("game_main");
        Assert.Throws<InvalidOperationException>(() => UIEventDispatcher.Notify(b, "OnClick"));
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void Every_named_button_message_plays_the_sound_on_a_fresh_sys_before_it_is_sent()
    {
        var target = new SceneObject("target");
        target.AddComponent<Journal>();
        var m = new SceneObject("button").AddComponent<UIButtonMessage>();
        m.target = target;
        m.functionName = "OnClick";

        m.Send();
        // Without the module the message still goes out, only silently.
        Assert.Equal(0, FakeSys.Sounds);
        Assert.Single(Journal.Lines);

        ModuleLoaded();
        m.Send();
        m.Send();
        // Two sends construct two instances, so the sound is not played through a shared
        // component.
        Assert.Equal(2, FakeSys.Created);
        Assert.Equal(2, FakeSys.Sounds);

        m.functionName = "";
        m.Send();
        Assert.Equal(2, FakeSys.Sounds);
        // Three named sends were delivered; the one with an empty function name adds neither a
        // line nor a sound.
        Assert.Equal(3, Journal.Lines.Count);
    }

    private static UIDragDropItem Item(string name)
    {
        var i = new SceneObject(name).AddComponent<UIDragDropItem>();
        // The drop hook is given an item in mid-drag, so dragging must start first for the later
        // IsDragging check to mean anything.
        i.StartDragging();
        return i;
    }

    [Fact]
    public void During_a_guided_drag_only_the_named_item_may_start()
    {
        var allowed = UIHooks.DragStartAllowed!;
        // With no guide set, any item may start.
        Assert.True(allowed(Item("any")));
        UIGuide.m_drag_start_name = "item";
        Assert.True(allowed(Item("item")));
        Assert.False(allowed(Item("any")));
    }

    /// <summary>
    /// With an end name, only a hovered object of that name is accepted; another object, or none,
    /// gives a null surface and the guide stays where it is. With a null end name, any hovered
    /// object is accepted and the guide still moves on.
    /// </summary>
    [Theory]
    [InlineData("S", "S", "S", 1)]
    [InlineData("S", "T", null, 0)]
    [InlineData("S", null, null, 0)]
    [InlineData(null, "T", "T", 1)]
    public void A_guided_drop_lands_only_on_its_named_object_and_moves_the_guide_on(string? endName, string? hoveredName, string? landed, int continues)
    {
        var game = new SceneObject("game_main");
        // The guide is moved on by an action_continue message to "game_main", which this Journal
        // records. No module type is needed for that.
        game.AddComponent<Journal>();
        UIGuide.m_drag_start_name = "item";
        UIGuide.m_drag_end_name = endName;
        var item = Item("item");
        var hovered = hoveredName != null ? new SceneObject(hoveredName) : null;

        UIHooks.DragEnding!(item, hovered);
        // A refused drop must end the drag as well, otherwise the item would stay attached to the
        // pointer.
        Assert.False(item.IsDragging);
        Assert.Equal(landed, item.LastSurface?.Name);
        Assert.Equal(continues, Journal.Lines.Count(l => l == "game_main.continue"));
    }

    [Fact]
    public void Without_a_guide_drops_land_on_the_hovered_object_and_send_nothing()
    {
        var game = new SceneObject("game_main");
        game.AddComponent<Journal>();
        var item = Item("item");
        UIHooks.DragEnding!(item, new SceneObject("S"));
        Assert.Equal("S", item.LastSurface?.Name);
        Assert.Empty(Journal.Lines);
    }
}
