using Launcher.Views;
using Launcher.Config;
using Launcher.Dialog;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The prompt that asks for consent to the user agreement and the privacy policy before the content update
/// starts. The notice offers agree and quit; quit first asks again, and only agree in that step ends the
/// client. Two links open the documents: whole for Simplified Chinese, page by page in English otherwise.
/// </summary>
public class user_agreement : Component
{
    public SceneObject? m_usernotice_panel;
    public SceneObject? m_user_agreement_panel;
    public SceneObject? m_up_panel;
    public SceneObject? m_down_panel;
    public SceneObject? m_tishi;
    public SceneObject? m_tishi2;
    public UILabel? m_user_agreement_text;
    public UILabel? m_user_Label_text;
    public ConfigManagerLoadr? ConfigManager;
    public UILabel? m_user_agree;
    public UILabel? m_user_quit;
    public TextAsset? mUserAgreementTxt_sim;
    public TextAsset? mUserPrivacyTxt_sim;
    public TextAsset? mUserAgreementTxt_en;
    public TextAsset? mUserPrivacyTxt_en;
    public bool isen = false;
    public bool isOK;
    public int user_page_num;
    public int user_agreement_num;

    /// <summary>The preference that holds 1 once the player has agreed.</summary>
    internal const string AgreedKey = GameManagerL.AgreedKey;
    internal const string PageBreak = "<#!#>";
    private static readonly Vector2 ScrollStart = new(0f, 2f);

    protected override void OnEnable()
    {
        ConfigManager = GameManagerL._instance!.ConfigManager;
        // Once a non-Chinese language was seen the English documents stay in use for this prompt.
        if (GameData.Instance.m_language != e_language.Simplified) isen = true;
        initview(true);
        // The prompt waits for an answer like any question of the dialog.
        UILabel? notice = m_tishi!.GetComponent<UILabel>();
        PlayerQuestions.Ask(notice?.Text ?? "", string.IsNullOrEmpty(notice?.mId) ? null : notice.mId);
    }

    /// <summary>The notice's buttons: "agree" and "quit".</summary>
    public void click(SceneObject obj)
    {
        switch (obj.Name)
        {
            case "agree" when isOK:
                Platform.Quit();
                break;
            case "agree":
                Preferences.SetInt(AgreedKey, 1);
                Util.SavePreferences(nameof(click));
                Owner.SetActive(false);
                GameManagerL._instance!.checkVersion();
                break;
            case "quit":
                isOK = !isOK;
                inittishi();
                break;
        }
    }

    /// <summary>The document links, the document view's back button and its page buttons.</summary>
    public void click_user_agreement(SceneObject obj)
    {
        // Whatever was clicked, the document starts again at its top.
        SceneObject area = m_user_agreement_text!.Owner.Parent!;
        area.GetComponent<UIPanel>()!.clipOffset = ScrollStart;
        area.LocalPosition = new Vector3(ScrollStart, 0f);
        switch (obj.Name)
        {
            case "agreement":
                OpenDocument(0, mUserAgreementTxt_sim, "21389");
                break;
            case "privacy":
                OpenDocument(1, mUserPrivacyTxt_sim, "21390");
                break;
            case "agree_content_btn":
                initview(true);
                break;
            case "uppage":
                user_page_num--;
                ShowPage();
                break;
            case "downpage":
                user_page_num++;
                ShowPage();
                break;
        }
    }

    private void OpenDocument(int num, TextAsset? simplified, string titleId)
    {
        showupdoen(0, 0);
        user_page_num = 0;
        user_agreement_num = num;
        m_user_agreement_text!.Text = isen ? useragreementtext(num) : simplified!.Text;
        m_user_Label_text!.Text = ConfigManager!.get_t_language(titleId);
        initview(false);
    }

    private void ShowPage()
    {
        TextAsset? simplified = user_agreement_num == 0 ? mUserAgreementTxt_sim : mUserPrivacyTxt_sim;
        m_user_agreement_text!.Text = isen ? useragreementtext(user_agreement_num) : simplified!.Text;
    }

    private void initview(bool isusernotice)
    {
        m_usernotice_panel!.SetActive(isusernotice);
        m_user_agreement_panel!.SetActive(!isusernotice);
        isOK = false;
        inittishi();
    }

    private void inittishi()
    {
        m_tishi!.SetActive(!isOK);
        m_tishi2!.SetActive(isOK);
        m_user_agree!.Text = ConfigManager!.get_t_language(isOK ? "20507" : "21524");
        m_user_quit!.Text = ConfigManager.get_t_language(isOK ? "20137" : "21525");
    }

    private string useragreementtext(int num)
    {
        string text = (num != 0 ? mUserPrivacyTxt_en : mUserAgreementTxt_en)!.Text;
        if (!text.Contains(PageBreak, StringComparison.Ordinal)) return "";
        string[] pages = text.Split(PageBreak);
        showupdoen(user_page_num, pages.Length - 1);
        return pages[user_page_num];
    }

    private void showupdoen(int page, int num)
    {
        m_up_panel!.SetActive(page != 0);
        m_down_panel!.SetActive(page != num);
    }
}
