using Engine;
using Engine.UI;

/// <summary>Shows the notice the launcher fetched, in the player's language, on the label of its object.</summary>
public class notice_line : Component
{
    protected override void OnStart()
    {
        string? notice = GameData.Instance.m_gonggao;
        if (string.IsNullOrWhiteSpace(notice)) return;
        // The notice file ends each section with its line end.
        GetComponent<UILabel>()!.Text = notice.Trim('\r', '\n');
    }
}
