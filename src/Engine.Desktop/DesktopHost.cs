using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window host: opens a resizable window titled with the product name, and per frame feeds input to the
/// dispatcher, runs the engine's frame (the same frame the headless host runs) and draws the widgets.
/// </summary>
public static class DesktopHost
{
    /// <summary>Whether a window can be opened here (a display is reachable).</summary>
    public static bool CanOpenWindow =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs the frame loop in a window until it closes; the engine must have been started.</summary>
    /// <returns>False when no window could be opened.</returns>
    public static bool Run(DesktopHostOptions options, Action? perFrame = null)
    {
        if (!CanOpenWindow)
        {
            EngineLog.Error("window: no display to open a window on");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, string.IsNullOrEmpty(Platform.ProductName) ? "Launcher" : Platform.ProductName);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("window: could not be opened");
            return false;
        }
        DesktopDisplay.Attach();
        Raylib.InitAudioDevice();
        var headlessAudio = Engine.Audio.AudioSystem.Backend;
        RaylibAudio? audio = null;
        if (Raylib.IsAudioDeviceReady()) Engine.Audio.AudioSystem.Backend = audio = new RaylibAudio();
        else EngineLog.Warning("audio: no sound device; audio sources stay silent");
        try
        {
            Raylib.SetTargetFPS(Quality.TargetFrameRate > 0 ? Quality.TargetFrameRate : 60);
            using var renderer = new UIRenderer();
            var frame = 0;
            var fps = Quality.TargetFrameRate;
            while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
            {
                if (Quality.TargetFrameRate != fps)
                {
                    fps = Quality.TargetFrameRate;
                    Raylib.SetTargetFPS(fps > 0 ? fps : 60);
                }
                if (Raylib.IsWindowResized()) DesktopDisplay.Report();
                UIScreen.Size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                DesktopInput.Feed();
                EngineRuntime.RunFrame();
                audio?.Update();
                perFrame?.Invoke();
                frame++;
                var drawCalls = UIDrawCalls.Rebuild();
                // Components that follow a draw call (effects kept above a widget) adjust before anything is drawn.
                foreach (var camera in Camera.DrawingOrder()) RenderSystem.WillRender(camera);

                Raylib.BeginDrawing();
                var bg = options.Background;
                Raylib.ClearBackground(new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255));
                renderer.Draw(drawCalls);
                var shoot = options.ScreenshotPath != null
                    && (options.ScreenshotWhen?.Invoke() ?? frame >= options.ScreenshotAfterFrames);
                if (shoot) SaveScreenshot(options.ScreenshotPath!);
                Raylib.EndDrawing();
                if (shoot || (options.MaxFrames > 0 && frame >= options.MaxFrames)) break;
            }
        }
        finally
        {
            DesktopDisplay.Detach();
            if (audio != null)
            {
                Engine.Audio.AudioSystem.Backend = headlessAudio;
                audio.Dispose();
            }
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>Writes what has been drawn into the current frame to a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(img, path)) EngineLog.Error($"screenshot: could not write {path}");
        Raylib.UnloadImage(img);
    }
}
