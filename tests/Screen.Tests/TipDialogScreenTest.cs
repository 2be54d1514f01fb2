/*
 * Builds the launcher's tip dialog from bare scene objects, asks a question through root_guil and
 * checks what the window then shows. Each test starts the engine over its temporary folder, calls
 * BuildDialog, posts the question with EngineRuntime.Post and lets DesktopHost.Run draw a few
 * frames before it asserts anything. One test judges the pixels of a saved picture, the other the
 * label's text as it was wrapped. Engine and toolkit are process-wide state, so StartEngine comes
 * before the scene is built, and Dispose resets the toolkit.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>The launcher's tip dialog asking its awaited question, drawn in the real window.</summary>
public class TipDialogScreenTest : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the tests never share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dialog-screen-").FullName;

    /// <summary>
    /// Depth decides what covers what: the dialog frame uses 1, the buttons 2 and the labels 3.
    /// </summary>
    private static UISprite Sprite(SceneObject o, string sprite, int w, int h, int depth)
    {
        var s = o.AddComponent<UISprite>();
        s.atlas = "launcher";
        s.spriteName = sprite;
        s.type = SpriteType.Sliced;
        s.width = w;
        s.height = h;
        s.depth = depth;
        return s;
    }

    private static UILabel Label(SceneObject parent, string name, int width, Engine.Color colour, int depth)
    {
        var l = new SceneObject(name, parent).AddComponent<UILabel>();
        l.width = width;
        l.height = 40;
        l.fontSize = 26;
        l.color = colour;
        l.depth = depth;
        return l;
    }

    /// <summary>
    /// Returns the caption, not the button's object, because tishi_box holds its two buttons as
    /// labels. The click message goes to the dialog object, where tishi_box sits.
    /// </summary>
    private static UILabel Button(SceneObject dialog, string name)
    {
        var button = new SceneObject(name, dialog);
        Sprite(button, "tyan_jin", 160, 50, 2);
        var message = button.AddComponent<UIButtonMessage>();
        message.target = dialog;
        message.functionName = "click";
        // The pale caption the house style gives a gold button.
        return Label(button, "Label", 160, new Engine.Color(0.996f, 0.953f, 0.82f), 3);
    }

    /// <summary>
    /// Fills the text tables before the dialog exists; the first test reads entry 20903 from them
    /// through GameManagerL. The buttons get no position here, so the places the test samples come
    /// from the code that shows the dialog.
    /// </summary>
    private static root_guil BuildDialog()
    {
        new SceneObject("root").AddComponent<UIEventDispatcher>();
        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        tables.m_languages_s["20507"] = "确定";
        tables.m_languages_s["20137"] = "取消";
        tables.m_languages_s["20903"] = "网络连接失败，请重试";
        main.AddComponent<LookupRoot>().ConfigManager = tables;

        var gui = new SceneObject("GUI");
        var dialog = new SceneObject("tishi", gui);
        Sprite(dialog, "dialog_frame", 420, 340, 1);
        var box = dialog.AddComponent<tishi_box>();
        box.text = Label(dialog, "text", 380, Engine.Color.White, 3);
        box.text.Owner.LocalPosition = new Vector3(0, 40, 0);
        box.okbutton = Button(dialog, "queding");
        box.cancelbutton = Button(dialog, "cancle");
        // Wears the same gold sprite as the other buttons, so that a colour test at its centre can
        // tell whether it is drawn.
        box.m_closebutton = new SceneObject("close", dialog) { LocalPosition = new Vector3(190, 150, 0) };
        Sprite(box.m_closebutton, "tyan_jin", 40, 40, 2);
        // Starts hidden, so the dialog is in the picture only if asking the question has shown it.
        dialog.SetActive(false);

        var root = gui.AddComponent<root_guil>();
        root.tishi_dialog_box = dialog;
        return root;
    }

    [ScreenFact]
    public void The_awaited_question_shows_its_message_and_both_buttons_OK_on_the_right()
    {
        ScreenContent.StartEngine(_dir, "Dialog screen test");
        root_guil gui = BuildDialog();
        Task<bool>? answer = null;
        // The action runs during DesktopHost.Run, not here, so answer is still null until the loop
        // has started.
        EngineRuntime.Post(() => answer = gui.show_resource_tishi_dialog_box_async(GameManagerL._instance!.ConfigManager!.get_t_language("20903")));

        var png = Path.Combine(_dir, "dialog.png");
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, ScreenshotPath = png, ScreenshotAfterFrames = 4 }));
        var shot = ScreenshotImage.Load(png);
        Assert.NotNull(shot);
        TestPictures.Keep(png, "dialog");

        // Turns scene units, with the origin in the window's middle and y upwards, into picture
        // pixels counted from the top left: (190, -125) becomes (590, 425).
        Engine.Color At(float x, float y) => shot![(int)(x + 400), (int)(300 - y)];

        // Both buttons at (±125, -125) of the dialog: their gold beside their labels; between them the dark inside.
        Assert.True(ButtonColours.Gold(At(125 + 65, -125)), "OK button: " + At(190, -125));
        Assert.True(ButtonColours.Gold(At(-125 - 65, -125)), "cancel button: " + At(-190, -125));
        // A 160-pixel button centred at ±125 ends 45 pixels from the middle, so x 0 lies well
        // inside the gap.
        Assert.False(ButtonColours.Gold(At(0, -125)), "between the buttons: " + At(0, -125));
        // The close button stays hidden.
        Assert.False(ButtonColours.Gold(At(190, 150)), "close button: " + At(190, 150));

        // Counts near-white pixels in a 380 by 36 strip around the message label, which sits at y
        // 40. A low bound is enough to prove that text was drawn without tying the test to exact
        // glyph shapes.
        int white = 0;
        for (var y = 40 - 18; y < 40 + 18; y++)
        for (var x = -190; x < 190; x++)
            if (At(x, y) is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) white++;
        Assert.True(white > 150, "message pixels: " + white);
        Assert.NotNull(answer);
        // Nobody has clicked, so the question must still be waiting for its answer.
        Assert.False(answer!.IsCompleted);
    }

    [ScreenFact]
    public void A_message_of_long_words_wraps_at_its_spaces_within_the_dialog()
    {
        const string message = "Die Netzwerkverbindung ist fehlgeschlagen. Bitte Netzwerk prüfen und erneut versuchen.";
        ScreenContent.StartEngine(_dir, "Dialog wrap screen test");
        root_guil gui = BuildDialog();
        var text = gui.tishi_dialog_box!.GetComponent<tishi_box>()!.text!;
        // The size the launcher scene gives its dialog message.
        text.width = 440;
        text.height = 160;
        text.fontSize = 24;
        EngineRuntime.Post(() => gui.show_resource_tishi_dialog_box_async(message).Forget());

        // Read while the window's own glyph metrics lay the text out.
        string shown = "";
        var frames = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, MaxFrames = 4 }, () =>
        {
            // Skips the first callback, and each later one overwrites the value, so the last
            // frame's layout is what gets checked.
            if (frames++ > 0) shown = text.ProcessedText;
        }));

        var lines = shown.Split('\n');
        Assert.True(lines.Length >= 2, "one line: " + shown);
        // Joining the lines with spaces gives back the message only if each break replaced one
        // space and no word was split or lost.
        Assert.Equal(message, string.Join(' ', lines));
        // The size asked for must survive: the text has to wrap, not shrink, to fit.
        Assert.Equal(24, text.PrintedFontSize);
        Assert.InRange(text.PrintedSize.X, 1f, text.width);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
