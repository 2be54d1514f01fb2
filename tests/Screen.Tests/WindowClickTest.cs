using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>Clicks sent to the real window by the X server, as a player's mouse sends them.</summary>
public sealed class WindowClickTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window-click-").FullName;

    /// <summary>Turns its sprite green when its button is clicked, and counts the clicks.</summary>
    public sealed class GreenOnClick : Component
    {
        public int Clicks;

        public void click(SceneObject obj)
        {
            Clicks++;
            obj.GetComponent<UISprite>()!.color = new Engine.Color(0f, 1f, 0f);
        }
    }

    [ScreenFact]
    public void A_click_whose_press_and_release_both_come_between_two_frames_reaches_its_button()
    {
        ScreenContent.StartEngine(_dir, "One-frame click test");
        new SceneObject("root").AddComponent<UIEventDispatcher>();
        var button = new SceneObject("button") { LocalPosition = new Vector3(-100, 50, 0) };
        var sprite = button.AddComponent<UISprite>();
        sprite.atlas = "launcher";
        sprite.spriteName = "white";
        sprite.width = 160;
        sprite.height = 60;
        sprite.color = new Engine.Color(1f, 0f, 0f);
        button.AddComponent<BoxCollider>();
        var counter = button.AddComponent<GreenOnClick>();
        var message = button.AddComponent<UIButtonMessage>();
        message.target = button;
        message.functionName = "click";

        string png = Path.Combine(_dir, "clicked.png");
        var frame = 0;
        var clickedAt = -1;
        Assert.True(DesktopHost.Run(new DesktopHostOptions
        {
            Width = 640, Height = 400, ScreenshotPath = png, ScreenshotWhen = () => clickedAt >= 0 && frame >= clickedAt + (counter.Clicks > 0 ? 2 : 90),
            MaxFrames = 600,
        }, () =>
        {
            frame++;
            if (frame == 3) XDoTool.MoveTo(button);
            // The frame loop waits here for xdotool, so press and release reach the window together, between two
            // frames; on a busy machine the window system may hand them over a few frames later, still together.
            if (frame == 6)
            {
                XDoTool.Click(button);
                clickedAt = frame;
            }
        }));

        Assert.Equal(1, counter.Clicks);
        ScreenshotImage shot = ScreenshotImage.Load(png)!;
        TestPictures.Keep(png, "one-frame-click");
        Engine.Color centre = shot[320 - 100, 200 - 50];
        Assert.True(centre.G > 0.8f && centre.R < 0.2f, "button after the click: " + centre);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
