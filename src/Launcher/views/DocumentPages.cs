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

    protected override void OnFrame()
    {
        UILabel label = GetComponent<UILabel>()!;
        string count = Count(prompt ?? throw new InvalidOperationException("DocumentPages: prompt is not set"));
        if (label.Text != count) label.Text = count;
    }

    private static string Count(user_agreement p)
    {
        if (!p.isen) return "";
        TextAsset? document = p.user_agreement_num != 0 ? p.mUserPrivacyTxt_en : p.mUserAgreementTxt_en;
        if (document == null || !document.Text.Contains(user_agreement.PageBreak, StringComparison.Ordinal)) return "";
        int pages = document.Text.Split(user_agreement.PageBreak).Length;
        return (p.user_page_num + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
    }
}
