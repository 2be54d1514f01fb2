using Launcher.Toolkit;
using Engine;
using Engine.Desktop;
using Engine.UI;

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

        var png = Path.Combine(_dir, "preset.png");
        var frames = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, ScreenshotPath = png, ScreenshotAfterFrames = 4 }, () =>
        {
            if (++frames == 2) label.Color = new Engine.Color(0f, 1f, 0f, 0.4f);
        }));
        var shot = ScreenshotImage.Load(png);
        Assert.NotNull(shot);

        int red = 0, green = 0;
        for (var y = 260; y < 340; y++)
        for (var x = 200; x < 600; x++)
        {
            var c = shot![x, y];
            if (c is { R: > 0.8f, G: < 0.2f, B: < 0.2f }) red++;
            if (c is { G: > 0.2f, R: < 0.2f }) green++;
        }
        Assert.True(red > 500, "red text pixels: " + red);
        Assert.Equal(0, green);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
