using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard of this frame to the toolkit's dispatcher: first every button edge the
/// window received since the last frame, in order, then the pointer as it is now.
/// </summary>
public static class DesktopInput
{
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    {
        (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.Tab, "Tab"),
    };

    public static void Feed()
    {
        while (MouseButtonQueue.TryTake(out var down, out var at)) UIEventDispatcher.ProcessPointer(at, down);
        UIEventDispatcher.ProcessPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
        var typed = new StringBuilder();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (Rune.IsValid(cp)) typed.Append(new Rune(cp).ToString());
        if (typed.Length > 0) UIEventDispatcher.ProcessText(typed.ToString());
        foreach (var (key, name) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) UIEventDispatcher.ProcessKey(name);
    }
}
