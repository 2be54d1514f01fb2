using Engine;
using Engine.UI;

namespace Launcher.Views;

/// <summary>
/// Keeps its label to the label's size: text that does not fit is cut, and a cut text ends in "...". Only
/// changes of the text after the component woke are looked at.
/// </summary>
public class LabelPatch : Component
{
    private UILabel? _label;
    public string value = "";

    private const string Ellipsis = "...";

    protected override void OnWake()
    {
        _label = GetComponent<UILabel>();
        _label!.OverflowMethod = Overflow.ClampContent;
        value = _label.Text;
    }

    protected override void OnFrame()
    {
        UILabel label = _label!;
        if (label.Text == value) return;
        value = label.Text;
        string shown = label.ProcessedText;
        if (shown != label.Text && shown.Length >= 3)
        {
            label.Text = shown[..^2] + Ellipsis;
            value = label.Text;
        }
    }
}
