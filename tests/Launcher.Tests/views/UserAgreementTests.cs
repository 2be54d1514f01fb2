/*
 * Exercises the packaged user agreement prompt by clicking its buttons and reading back what it
 * shows, along with the stored consent, the quit request and the update run. Prompt places the
 * template under a chosen language, Click drives it, and Step, Page and Pages take snapshots of
 * the notice and the document view to compare. The notice has a normal and a confirm step, and its
 * two buttons mean different things in each. The language decides whether a document shows whole
 * or is cut into pages at its separator.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using static Launcher.Tests.views.LauncherViews;

namespace Launcher.Tests.views;

/// <summary>The agreement prompt as the launcher packages it, driven through its buttons.</summary>
public sealed class UserAgreementTests
{
    /// <summary>
    /// The assertions compare against these captions, so a changed text must also change in
    /// NormalStep, ConfirmStep or the expected titles.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["21524"] = "Agree", ["21525"] = "Quit", ["20507"] = "OK", ["20137"] = "Cancel",
        ["21389"] = "User agreement", ["21390"] = "Privacy policy",
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// views.
    /// </summary>
    private readonly LauncherViews _views = new(Texts);

    /// <summary>
    /// The language has to be set before the template is placed, because the prompt picks its
    /// document set as it comes up.
    /// </summary>
    private static SceneObject Prompt(e_language language = e_language.Simplified)
    {
        GameData.Instance.m_language = language;
        return Place("templates/user_agreement");
    }

    private static user_agreement Component(SceneObject prompt) => prompt.GetComponent<user_agreement>()!;

    private static TextAsset Doc(string text) => new("doc", Encoding.UTF8.GetBytes(text));

    /// <summary>Which notice step shows: the prompts, the two captions, and whether the document view is hidden.</summary>
    private static (bool Tishi, bool Tishi2, string Agree, string Quit, bool Notice, bool Document) Step(SceneObject p) =>
        (p.FindChild("usernotice/tishi")!.ActiveSelf, p.FindChild("usernotice/tishi2")!.ActiveSelf,
         Text(p, "usernotice/agree/Label"), Text(p, "usernotice/quit/Label"),
         p.FindChild("usernotice")!.ActiveSelf, p.FindChild("document")!.ActiveSelf);

    /// <summary>
    /// The values follow the order of Step: tishi, tishi2, agree caption, quit caption, notice
    /// shown, document shown.
    /// </summary>
    private static readonly (bool, bool, string, string, bool, bool) NormalStep = (true, false, "Agree", "Quit", true, false);
    private static readonly (bool, bool, string, string, bool, bool) ConfirmStep = (false, true, "OK", "Cancel", true, false);

    /// <summary>
    /// Reads the state as it stands, without running a frame; the page count is left to Pages
    /// because it lags behind.
    /// </summary>
    private static (string Text, bool Up, bool Down) Page(SceneObject p) =>
        (Text(p, "document/scroll/text"), p.FindChild("document/up")!.ActiveSelf, p.FindChild("document/down")!.ActiveSelf);

    /// <summary>The page count the document view shows once a frame has passed.</summary>
    private static string Pages(SceneObject p)
    {
        // The caption is refreshed by the frame, not by the click, so reading it without this call
        // would give the old text.
        EngineRuntime.RunFrame();
        return Text(p, "document/pages");
    }

    [Fact]
    public void The_packaged_prompt_is_wired_whole_and_opens_on_the_notice_in_its_normal_step()
    {
        SceneObject p = Prompt();
        user_agreement ua = Component(p);

        // The logged errors are passed as the message so that a failed load names its cause.
        Assert.True(_views.Errors.Count == 0, string.Join("\n", _views.Errors));
        Assert.Same(_views.Root.ConfigManager, ua.ConfigManager);
        Assert.All(new object?[] { ua.m_usernotice_panel, ua.m_user_agreement_panel, ua.m_up_panel, ua.m_down_panel,
            ua.m_tishi, ua.m_tishi2, ua.m_user_agreement_text, ua.m_user_Label_text, ua.m_user_agree, ua.m_user_quit }, Assert.NotNull);
        // The English documents are paged, the Simplified Chinese ones are not.
        Assert.Equal(3, ua.mUserAgreementTxt_en!.Text.Split("<#!#>").Length);
        // Two separators cut a text into three pages.
        Assert.Equal(3, ua.mUserPrivacyTxt_en!.Text.Split("<#!#>").Length);
        Assert.DoesNotContain("<#!#>", ua.mUserAgreementTxt_sim!.Text);
        Assert.DoesNotContain("<#!#>", ua.mUserPrivacyTxt_sim!.Text);
        Assert.Equal(NormalStep, Step(p));
        Assert.False(ua.isen);
    }

    [Fact]
    public void Quit_asks_again_and_a_second_quit_goes_back_to_the_normal_step()
    {
        SceneObject p = Prompt();

        Click(p, "usernotice/quit");
        Assert.Equal(ConfirmStep, Step(p));
        Assert.True(Component(p).isOK);

        // The quit button is captioned Cancel by now, so this click backs out instead of leaving
        // the launcher.
        Click(p, "usernotice/quit");
        Assert.Equal(NormalStep, Step(p));
        Assert.False(Platform.QuitRequested);
    }

    [Fact]
    public void Agree_records_the_consent_hides_the_prompt_and_starts_an_update_run()
    {
        SceneObject p = Prompt();

        Click(p, "usernotice/agree");

        Assert.Equal(1, Preferences.GetInt("user_agreement_isok"));
        Assert.False(p.ActiveSelf);
        Assert.True(_views.RunStarted);
        Assert.False(Platform.QuitRequested);
    }

    [Fact]
    public void Agree_in_the_confirm_step_quits_without_recording_consent_or_starting_a_run()
    {
        SceneObject p = Prompt();
        Click(p, "usernotice/quit");

        // The same button that gave consent in the normal step reads OK here and confirms the
        // quit.
        Click(p, "usernotice/agree");

        Assert.True(Platform.QuitRequested);
        Assert.False(Preferences.HasKey("user_agreement_isok"));
        Assert.False(_views.RunStarted);
    }

    [Theory]
    // the links sent as notice clicks, and a name no handler knows
    [InlineData("agreement")]
    [InlineData("privacy")]
    [InlineData("Agree")]
    public void The_notice_handler_ignores_every_other_name(string name)
    {
        // The handler is called directly with a bare object, since it goes by the object's name
        // alone. "Agree" differs from the real button "agree" only in case and must still do
        // nothing.
        SceneObject p = Prompt();

        Component(p).click(new SceneObject(name));

        Assert.Equal(NormalStep, Step(p));
        Assert.False(_views.RunStarted);
        Assert.False(Platform.QuitRequested);
    }

    [Theory]
    [InlineData("usernotice/agreement", 0, "User agreement", "user_agreement_sim")]
    [InlineData("usernotice/privacy", 1, "Privacy policy", "user_privacy_sim")]
    public void In_Simplified_Chinese_a_document_shows_whole_without_page_buttons(string link, int num, string title, string file)
    {
        SceneObject p = Prompt();

        Click(p, link);

        string whole = PackagedResources.LoadText("docs/" + file)!.Text;
        Assert.Equal((whole, false, false), Page(p));
        Assert.Equal("", Pages(p));
        Assert.Equal(title, Text(p, "document/title"));
        Assert.Equal((false, true), (p.FindChild("usernotice")!.ActiveSelf, p.FindChild("document")!.ActiveSelf));
        // The number tells which document is open: 0 for the agreement, 1 for the privacy policy.
        Assert.Equal(num, Component(p).user_agreement_num);

        // The page buttons move the page number but the document stays whole.
        Click(p, "document/down/downpage");
        Assert.Equal((whole, false, false), Page(p));
        // Pages count from 0, so one click on the down button gives 1 even though the text did not
        // change.
        Assert.Equal(1, Component(p).user_page_num);
    }

    [Fact]
    public void English_documents_turn_page_by_page_and_show_only_the_buttons_that_lead_somewhere()
    {
        SceneObject p = Prompt(e_language.English);
        // Swapping the asset after the prompt is up works because the text is read when the link
        // is clicked.
        Component(p).mUserPrivacyTxt_en = Doc("one<#!#>two<#!#>three");

        Click(p, "usernotice/privacy");
        // On the first of three pages only the down button leads anywhere; the middle page shows
        // both and the last only up.
        Assert.Equal(("one", false, true), Page(p));
        Assert.Equal("1 / 3", Pages(p));
        Assert.Equal("Privacy policy", Text(p, "document/title"));

        Click(p, "document/down/downpage");
        Assert.Equal(("two", true, true), Page(p));
        Click(p, "document/down/downpage");
        Assert.Equal(("three", true, false), Page(p));
        Assert.Equal("3 / 3", Pages(p));
        Click(p, "document/up/uppage");
        Assert.Equal(("two", true, true), Page(p));

        // Opening a document starts it at its first page again.
        Click(p, "usernotice/privacy");
        Assert.Equal(("one", false, true), Page(p));
    }

    [Fact]
    public void A_trailing_page_break_makes_an_empty_last_page()
    {
        // French has no documents of its own here and takes the English ones, as the German and
        // Korean cases below do.
        SceneObject p = Prompt(e_language.French);
        Component(p).mUserAgreementTxt_en = Doc("only<#!#>");

        Click(p, "usernotice/agreement");
        // Splitting "only" plus a separator gives two entries, "only" and an empty one, so the
        // down button is shown and leads to a blank page.
        Assert.Equal(("only", false, true), Page(p));
        Click(p, "document/down/downpage");
        Assert.Equal(("", true, false), Page(p));
    }

    [Fact]
    public void An_English_document_without_page_breaks_shows_empty_with_both_page_buttons_hidden()
    {
        SceneObject p = Prompt(e_language.German);
        Component(p).mUserAgreementTxt_en = Doc("no breaks here");

        Click(p, "usernotice/agreement");

        // Without a separator the paged path shows neither text nor page count, unlike the
        // Simplified Chinese path, which shows its text whole.
        Assert.Equal(("", false, false), Page(p));
        Assert.Equal("", Pages(p));
    }

    [Fact]
    public void Once_another_language_was_seen_the_English_documents_stay_in_use()
    {
        SceneObject p = Prompt(e_language.Korean);
        // The language changes while the prompt is inactive, so the next enable is the first to
        // meet Simplified Chinese; isen was set under Korean and that enable does not clear it.
        p.SetActive(false);
        GameData.Instance.m_language = e_language.Simplified;
        p.SetActive(true);

        Click(p, "usernotice/agreement");

        Assert.True(Component(p).isen);
        Assert.Equal(Component(p).mUserAgreementTxt_en!.Text.Split("<#!#>")[0], Page(p).Text);
    }

    [Fact]
    public void A_document_opened_from_the_confirm_step_returns_to_the_normal_step()
    {
        SceneObject p = Prompt();
        Click(p, "usernotice/quit");

        Click(p, "usernotice/agreement");
        // Opening the document already drops the pending quit, before the view is closed again.
        Assert.False(Component(p).isOK);
        Click(p, "document/agree_content_btn");

        Assert.Equal(NormalStep, Step(p));
    }

    [Fact]
    public void Each_enable_returns_to_the_normal_step()
    {
        SceneObject p = Prompt();
        Click(p, "usernotice/quit");
        Click(p, "usernotice/privacy");

        // The document view is open at this point, so the enable must both hide it and bring the
        // notice back.
        p.SetActive(false);
        p.SetActive(true);

        Assert.Equal(NormalStep, Step(p));
    }

    [Theory]
    [InlineData("agreement")]
    [InlineData("downpage")]
    [InlineData("nothing")]
    public void Every_document_click_puts_the_text_back_at_its_top(string name)
    {
        SceneObject p = Prompt();
        Click(p, "usernotice/privacy");
        SceneObject area = p.FindChild("document/scroll")!;
        // Scrolls the text well away from its start, so that a handler that did nothing would fail
        // the checks below.
        area.GetComponent<UIScrollView>()!.MoveRelative(new Vector3(0, 300, 0));

        // One name opens a document, one turns a page and one is unknown; the scroll reset must
        // not depend on which was clicked.
        Component(p).click_user_agreement(new SceneObject(name));

        // Position and clip offset are checked together, because restoring only one would leave
        // the clip window shifted against the text.
        Assert.Equal(new Vector3(0, 2, 0), area.LocalPosition);
        Assert.Equal(new Vector2(0, 2), area.GetComponent<UIPanel>()!.clipOffset);
    }
}
