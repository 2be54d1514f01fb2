/*
 * Draws toolkit widgets in a real 800 by 600 window and judges them by the pixels of a saved
 * picture. Each test starts the engine over its own temporary folder and installs the launcher's
 * toolkit hooks before it builds any widget. It then lets After run a few frames and return the
 * picture to be checked.
 */
using Launcher.Toolkit;
using Engine;
using Engine.Desktop;
using Engine.UI;
using static Screen.Tests.WindowShots;

namespace Screen.Tests;

/// <summary>A label's house colour in the real window, after code has given the label another colour.</summary>
public class LabelColorPresetScreenTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("preset-screen-").FullName;

    [ScreenFact]
    public void A_colour_set_by_code_gives_way_to_the_preset_on_screen()
    {
        ScreenContent.StartEngine(_dir, "Preset screen test");
        LauncherToolkitHooks.Install();
        var label = new SceneObject("value").AddComponent<UILabel>();
        label.width = 400;
        label.height = 80;
        label.fontSize = 64;
        label.mColorChoose = ColorChoose.NegativeValue;
        label.Text = "MMMM";

        var frames = 0;
        var shot = After(_dir, "preset", 800, 600, 4, () =>
        {
            // Set from the frame callback, on the second frame, so the preset has to win over a
            // change made while the window is already running.
            if (++frames == 2) label.Color = new Engine.Color(0f, 1f, 0f, 0.4f);
        });
        Assert.NotNull(shot);

        // The 400 by 80 label is centred in the window, so its box spans x 200 to 600 and y 260 to
        // 340.
        int red = Count(shot, 200, 260, 600, 340, c => c is { R: > 0.8f, G: < 0.2f, B: < 0.2f });
        int green = Count(shot, 200, 260, 600, 340, c => c is { G: > 0.2f, R: < 0.2f });
        Assert.True(red > 500, "red text pixels: " + red);
        Assert.Equal(0, green);
    }

    [ScreenFact]
    public void House_styled_buttons_enabled_or_disabled_keep_their_captions_legible()
    {
        ScreenContent.StartEngine(_dir, "Button style screen test");
        LauncherToolkitHooks.Install();
        SceneObject Button(string sprite, float x, string caption)
        {
            var button = new SceneObject(sprite + "-" + caption) { LocalPosition = new System.Numerics.Vector3(x, 0, 0) };
            var s = button.AddComponent<UISprite>();
            (s.atlas, s.spriteName, s.width, s.height) = ("launcher", sprite, 200, 56);
            button.AddComponent<BoxCollider>();
            var label = new SceneObject("Label", button).AddComponent<UILabel>();
            (label.width, label.height, label.depth, label.Text) = (180, 40, 1, caption);
            return button;
        }
        SceneObject gold = Button(SpriteButtonStyle.Gold, -250, "Agree"), blue = Button(SpriteButtonStyle.Blue, 0, "Quit");
        SceneObject off = Button(SpriteButtonStyle.Gold, 250, "Start");
        // Posted to the engine, so the button is disabled once the frames below run, not while the
        // scene is being built.
        EngineRuntime.Post(() => off.GetComponent<UISprite>()!.set_enable(false, false));

        ScreenshotImage shot = After(_dir, "button-styles", 800, 600, 4);

        Assert.Equal(SpriteButtonStyle.Disabled, off.GetComponent<UISprite>()!.spriteName);
        CaptionContrast.AssertReadable(shot, gold, blue, off);
        // The disabled one is grey: its inside beside the caption has no hue.
        Engine.Color inside = shot[400 + 250 - 85, 300];
        // Grey has equal channels, so the largest minus the smallest is near 0. The sample at x
        // 565 lies 15 px inside the button's left edge at 550.
        Assert.True(Math.Max(inside.R, Math.Max(inside.G, inside.B)) - Math.Min(inside.R, Math.Min(inside.G, inside.B)) < 0.05f,
            "disabled button: " + inside);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
