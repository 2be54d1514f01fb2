using Engine;
using Engine.Audio;
using Engine.Desktop;

namespace Screen.Tests;

/// <summary>Closing down a window run: what the client stored survives the process, and the window gives back the device.</summary>
public sealed class WindowShutdownTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window-shutdown-").FullName;

    [ScreenFact]
    public void A_window_run_that_quits_leaves_its_preferences_on_disk()
    {
        ScreenContent.StartEngine(_dir, "Window shutdown test");
        Preferences.SetInt("debugsaveint", 4);
        Preferences.SetString("_fenbianlv", "0_2_800x600_1");
        Preferences.SetInt(user_agreement.AgreedKey, 1);
        var frame = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 320, Height = 200 }, () =>
        {
            if (++frame == 3) Platform.Quit();
        }));
        Assert.IsType<HeadlessAudio>(AudioSystem.Backend);

        // A new process reads the file afresh.
        ScreenContent.StartEngine(_dir, "Window shutdown test");
        Assert.Equal((4, "0_2_800x600_1", 1),
            (Preferences.GetInt("debugsaveint"), Preferences.GetString("_fenbianlv"), Preferences.GetInt(user_agreement.AgreedKey)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
