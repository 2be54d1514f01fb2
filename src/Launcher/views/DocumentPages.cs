using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// Shows, on its label, which page of how many the agreement prompt's document view is on, for a document shown
/// page by page; a document shown whole, or one without pages, shows no count.
/// </summary>
public class DocumentPages : Component
{
    public user_agreement? prompt;

    // The page count of the document last shown, so the text is not split again at every frame.
    private TextAsset? _counted;
    private int _pages;

    protected override void OnFrame()
    {
        UILabel label = GetComponent<UILabel>()!;
        string count = Count(prompt ?? throw new InvalidOperationException("DocumentPages: prompt is not set"));
        if (label.Text != count) label.Text = count;
    }

    private string Count(user_agreement p)
    {
        if (!p.isen) return "";
        TextAsset? document = p.user_agreement_num != 0 ? p.mUserPrivacyTxt_en : p.mUserAgreementTxt_en;
        if (document == null) return "";
        if (document != _counted)
        {
            _counted = document;
            _pages = document.Text.Split(user_agreement.PageBreak).Length;
        }
        if (_pages < 2) return "";
        return (p.user_page_num + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pages.ToString(CultureInfo.InvariantCulture);
    }
}
