using Engine;
using Engine.UI;

/// <summary>
/// A label of the launcher screen that shows from the moment the scene loads. It woke, and asked for its text,
/// before the start-up read the text tables, so it asks again when it starts: after the launcher root, which
/// lies above it in the scene and starts first.
/// </summary>
public class TranslateAtStart : Component
{
    protected override void OnStart()
    {
        UILabel label = GetComponent<UILabel>() ?? throw new InvalidOperationException("TranslateAtStart: no label on " + Owner.Name);
        if (!string.IsNullOrEmpty(label.mId)) label.Text = GameManagerL.Text(label.mId);
    }
}
