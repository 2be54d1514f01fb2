using Engine.UI;

namespace Launcher.Toolkit;


/// <summary>
/// Puts this client's behaviour inside the UI toolkit, for every widget of each kind in every scene,
/// launcher and game alike. Installing again replaces the earlier installation.
/// </summary>
public static class LauncherToolkitHooks
{
    public static void Install()
    {
        UIHooks.LabelWoken = GameModuleHooks.TranslateLabel;
        UIHooks.InputWoken = GameModuleHooks.TranslateInput;
        UIHooks.SpriteWoken = GameModuleHooks.ReplaceSprite;
        UIHooks.NotifyFilter = GameModuleHooks.GuideAllows;
        UIHooks.ButtonMessageSending = GameModuleHooks.PlayButtonSound;
        UIHooks.DragStartAllowed = GameModuleHooks.DragMayStart;
        UIHooks.DragEnding = GameModuleHooks.EndDrag;
        UIHooks.LabelPreparingLayout = LabelColorPreset.ManageColor;
        UIHooks.SpriteInitialising = s => s.SetColor();
        UIHooks.SpriteEnabled = SpriteButtonStyle.KeepRedDotSize;
        ReverseSlicedFill.Register();
        UIHooks.GridPlacing = GridAdditions.AddWideScreenColumns;
        UIHooks.GridRepositioned = GridAdditions.AfterReposition;
        UIHooks.GridEnabled = GridAdditions.KeepInitialPosition;
        UIHooks.ScrollViewReleased = ScrollViewAdditions.AfterRelease;
    }
}
