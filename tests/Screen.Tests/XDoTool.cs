using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Screen.Tests;

/// <summary>
/// The X server's pointer moved and clicked with xdotool, as a player's mouse would, over the window titled with
/// the product name. Each call returns once the X server has the events, so a call made between two frames puts
/// everything it sends between those frames.
/// </summary>
internal static class XDoTool
{
    /// <summary>Moves the pointer over the centre of <paramref name="button"/>'s collider, or of its widget when it has none.</summary>
    public static void MoveTo(SceneObject button) => Run("mousemove", "--window", "%1", Pixel(button));

    /// <summary>Moves over <paramref name="button"/> and clicks: press and release at once.</summary>
    public static void Click(SceneObject button) => Run("mousemove", "--window", "%1", Pixel(button), "click", "1");

    /// <summary>Gives the window the keyboard and presses and releases <paramref name="key"/> (an X key name).</summary>
    public static void Key(string key) => Run("windowfocus", "--sync", "%1", [], "key", key);

    private static string[] Pixel(SceneObject button)
    {
        Rect r = button.GetComponent<BoxCollider>()?.WorldRect ?? button.GetComponent<Widget>()!.WorldRect;
        Vector2 ui = r.Center;
        // UI space has its origin at the screen centre and y up; the window's pixels start top-left.
        Vector2 px = new(ui.X + UIScreen.Size.X / 2, UIScreen.Size.Y / 2 - ui.Y);
        return [((int)px.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)px.Y).ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    private static void Run(string command, string window, string target, string[] xy, params string[] more)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "search", "--sync", "--name", "^" + Platform.ProductName + "$", command, window, target })
            info.ArgumentList.Add(a);
        foreach (string a in xy) info.ArgumentList.Add(a);
        foreach (string a in more) info.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the screen tests click with xdotool (apt-get install xdotool)", e);
        }
        using (p)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("xdotool failed (" + p.ExitCode + "): " + err);
        }
    }
}
