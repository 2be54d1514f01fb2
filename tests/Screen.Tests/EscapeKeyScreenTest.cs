using ContentServing;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Screen.Tests;

/// <summary>A player's keys in the real window: none of them ends the client.</summary>
public sealed class EscapeKeyScreenTest : IAsyncLifetime
{
    private LauncherWindow _window = null!;

    public async Task InitializeAsync()
    {
        _window = await LauncherWindow.ServeDemoAsync();
        // Slow enough that the key surely lands while the big level is still coming in.
        _window.Server.Faults.Set(DemoScreenTest.FirstBigPart, Fault.Trickle(1024 * 1024));
    }

    public async Task DisposeAsync() => await _window.DisposeAsync();

    [ScreenFact]
    public void Escape_pressed_mid_download_leaves_the_window_open_and_the_download_completes()
    {
        _window.Start("Escape key screen test");
        Preferences.SetInt(user_agreement.AgreedKey, 1);
        bool pressed = false, received = false;
        int inGame = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = LauncherWindow.Width, Height = LauncherWindow.Height, MaxFrames = 20000 }, () =>
        {
            Quality.TargetFrameRate = 1000;
            // xdotool's press and release come in one poll of the window, so only the queue of presses shows it.
            for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
                received |= key == (int)KeyboardKey.Escape;
            if (!pressed && GameManagerL._instance?.updatego?.GetComponent<HotUpdate>()?.m_slider is { Value: > 0.05f and < 0.5f })
            {
                XDoTool.Key("Escape");
                pressed = true;
            }
            if (SceneObject.Find("game_main") != null && ++inGame >= 3) Platform.Quit();
        }));
        Assert.True(pressed, "no frame of the download under way");
        Assert.True(inGame >= 3, "the window ended before the hand-over; key received: " + received);
        Assert.True(received, "the window never had the Escape key");
    }
}
