using Engine.UI;

namespace Launcher.Toolkit;

/// <summary>A button message that plays no button sound: the same targets, message and triggers.</summary>
public class SilentButtonMessage : UIButtonMessage
{
    protected override void OnSending() { }
}
