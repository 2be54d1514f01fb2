using Launcher.Build;
namespace Launcher.Toolkit;

/// <summary>
/// The game's tutorial guide as the event dispatcher sees it: three process-wide names written by the game
/// module for each guide step. Nothing in the launcher writes them.
/// </summary>
public static class UIGuide
{
    /// <summary>Name of the object whose clicks a click guide lets through.</summary>
    public static string? m_button;
    /// <summary>Name of the only drag-and-drop item that may start a drag; while set, non-click messages keep flowing.</summary>
    public static string? m_drag_start_name;
    /// <summary>Name of the object on which a guided drag must be dropped.</summary>
    public static string? m_drag_end_name;

    public static bool IsSet(string? name) => !string.IsNullOrEmpty(name);

    /// <summary>A guide runs while a guided button or a guided drag item is named.</summary>
    public static bool IsActive => IsSet(m_button) || IsSet(m_drag_start_name);

    [LauncherReset]
    public static void Reset()
    {
        m_button = null;
        m_drag_start_name = null;
        m_drag_end_name = null;
    }
}
