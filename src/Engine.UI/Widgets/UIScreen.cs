using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The screen the UI is laid out on. UI space has its origin at the screen centre, y pointing up,
/// one unit per pixel; the host sets the size when the window opens or is resized.
/// </summary>
public static class UIScreen
{
    private static Vector2? _size;

    /// <summary>Screen size in pixels; the engine's display size until a host sets it.</summary>
    public static Vector2 Size
    {
        get => _size ?? new Vector2(Display.Width > 0 ? Display.Width : 1280, Display.Height > 0 ? Display.Height : 720);
        set
        {
            var before = Size;
            _size = value;
            if (before != value) RefreshLayout();
        }
    }

    /// <summary>Tells every live object (those kept across loads included) that the layout must be refreshed ("UpdateAnchors").</summary>
    public static void RefreshLayout()
    {
        foreach (var scene in Scenes.Live)
        foreach (var root in scene.GetRootObjects())
            root.BroadcastMessage("UpdateAnchors", null, requireReceiver: false);
    }

    [ToolkitReset]
    public static void Reset() => _size = null;

    /// <summary>Pixel position (origin top-left, y down) to UI space.</summary>
    public static Vector2 ScreenToUI(Vector2 pixel) => new(pixel.X - Size.X / 2f, Size.Y / 2f - pixel.Y);

    /// <summary>UI space to pixel position (origin top-left, y down).</summary>
    public static Vector2 UIToScreen(Vector2 ui) => new(ui.X + Size.X / 2f, Size.Y / 2f - ui.Y);
}
