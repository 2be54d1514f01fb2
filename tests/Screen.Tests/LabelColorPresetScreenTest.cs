/*
 * Checks on real pixels that a label's preset colour wins over one set by code. The label starts
 * with the NegativeValue preset, is turned green while frames are running, and the picture taken
 * afterwards must show red text only.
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
            // Waiting for the second frame lets the preset be drawn first, and the frames left
            // give it time to win back.
            if (++frames == 2) label.Color = new Engine.Color(0f, 1f, 0f, 0.4f);
        });
        Assert.NotNull(shot);

        // The 400 × 80 label centred in 800 × 600 covers exactly this area: 400 ± 200 by 300 ± 40.
        int red = Count(shot, 200, 260, 600, 340, c => c is { R: > 0.8f, G: < 0.2f, B: < 0.2f });
        int green = Count(shot, 200, 260, 600, 340, c => c is { G: > 0.2f, R: < 0.2f });
        Assert.True(red > 500, "red text pixels: " + red);
        Assert.Equal(0, green);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
