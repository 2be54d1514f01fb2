using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window as the frame loop's backend: a resizable window titled with the product name and its audio
/// device; per frame it feeds pointer, keys and size to the engine, and afterwards draws the widgets.
/// </summary>
public sealed class DesktopWindow : IFrameBackend
{
    private readonly DesktopHostOptions _options;
    private readonly Action? _afterFrame;
    private readonly UIRenderer _renderer = new();
    private readonly RaylibAudio? _audio;
    private readonly Engine.Audio.IAudioBackend _headlessAudio;
    private int _frame;
    private bool _closed;

    private DesktopWindow(DesktopHostOptions options, Action? afterFrame)
    {
        _options = options;
        _afterFrame = afterFrame;
        DesktopDisplay.Attach();
        var said = RaylibLog.Holding(Raylib.InitAudioDevice);
        _headlessAudio = Engine.Audio.AudioSystem.Backend;
        if (Raylib.IsAudioDeviceReady())
        {
            Engine.Audio.AudioSystem.Backend = _audio = new RaylibAudio();
            foreach (var (type, text) in said) EngineLog.Write(type, text);
        }
        else
        {
            EngineLog.Warning("audio: no sound device; audio sources stay silent");
        }
    }

    /// <summary>
    /// Opens the window on a started engine; <paramref name="afterFrame"/> runs after each frame, before it is drawn.
    /// </summary>
    /// <returns>Null, with the reason logged, when no window could be opened.</returns>
    public static DesktopWindow? Open(DesktopHostOptions options, Action? afterFrame = null)
    {
        if (!DesktopHost.CanOpenWindow)
        {
            EngineLog.Error("window: no display to open a window on");
            return null;
        }
        RaylibLog.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, string.IsNullOrEmpty(Platform.ProductName) ? "Launcher" : Platform.ProductName);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("window: could not be opened");
            return null;
        }
        // The window library ends the loop on Escape by default; a player's key never ends the client, only
        // closing the window does.
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseButtonQueue.Install();
        return new DesktopWindow(options, afterFrame);
    }

    public bool PollInput()
    {
        if (Raylib.WindowShouldClose()) return false;
        if (Raylib.IsWindowResized()) DesktopDisplay.Report();
        UIScreen.Size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DesktopInput.Feed();
        return true;
    }

    public bool Present()
    {
        _audio?.Update();
        _afterFrame?.Invoke();
        _frame++;
        var drawCalls = UIDrawCalls.Rebuild();
        // Components that follow a draw call (effects kept above a widget) adjust before anything is drawn.
        var cameras = Camera.DrawingOrder();
        foreach (var camera in cameras) RenderSystem.WillRender(camera);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibColor.From(_options.Background with { A = 1f }));
        _renderer.Draw(drawCalls, cameras);
        var shoot = _options.ScreenshotPath != null
            && (_options.ScreenshotWhen?.Invoke() ?? _frame >= _options.ScreenshotAfterFrames);
        if (shoot) DesktopHost.SaveScreenshot(_options.ScreenshotPath!);
        // The frame loop keeps the pace, so ending the drawing never waits here.
        Raylib.EndDrawing();
        return !shoot && (_options.MaxFrames <= 0 || _frame < _options.MaxFrames);
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _renderer.Dispose();
        DesktopDisplay.Detach();
        if (_audio != null)
        {
            Engine.Audio.AudioSystem.Backend = _headlessAudio;
            _audio.Dispose();
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        MouseButtonQueue.Uninstall();
    }
}
