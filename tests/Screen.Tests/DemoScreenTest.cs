using ContentBuilder;
using ContentServing;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>
/// The launcher scene in the real window, against the demo content on the content server: the update view
/// while the big level downloads, then the game scene after the hand-over.
/// </summary>
public sealed class DemoScreenTest : IAsyncLifetime
{
    private const string PicturesDirVariable = "LAUNCHER_SCREENSHOTS_DIR";

    // As the launcher asks for it: the big level's directory ends in "/" and the downloader puts another "/"
    // before the part's name. A fault set on any other spelling of the path never strikes.
    internal static readonly string FirstBigPart =
        "/" + LauncherWindow.ChannelPath + "/" + DemoContent.ResourceVersion + "//big." + DemoContent.ResourceVersion + ".0.zip";

    private LauncherWindow _window = null!;

    public async Task InitializeAsync()
    {
        _window = await LauncherWindow.ServeDemoAsync();
        // The first big part comes slowly, so that frames of a download under way are there to see.
        _window.Server.Faults.Set(FirstBigPart, Fault.Trickle(1024 * 1024));
    }

    public async Task DisposeAsync() => await _window.DisposeAsync();

    [ScreenFact]
    public void The_demo_shows_the_update_view_mid_download_and_then_the_game_scene()
    {
        _window.Start("Demo screen test");
        // The player agreed at an earlier start.
        Preferences.SetInt(user_agreement.AgreedKey, 1);

        string download = Path.Combine(_window.Folder, "download.png");
        float shownAt = -1;
        bool MidDownload()
        {
            HotUpdate? hot = GameManagerL._instance?.updatego?.GetComponent<HotUpdate>();
            if (hot?.m_speed is not { Owner.ActiveInHierarchy: true } || hot.m_slider!.Value is <= 0.05f or >= 0.95f) return false;
            shownAt = hot.m_slider.Value;
            return true;
        }
        Assert.True(DesktopHost.Run(new DesktopHostOptions
        {
            Width = 1136, Height = 640, ScreenshotPath = download, ScreenshotWhen = MidDownload, MaxFrames = 20000,
        }, () => Quality.TargetFrameRate = 1000));
        Assert.True(File.Exists(download), "no frame of the download under way was drawn; served: " + Served());
        Assert.InRange(shownAt, 0.05f, 0.95f);

        string hall = Path.Combine(_window.Folder, "hall.png");
        int inGame = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions
        {
            Width = 1136, Height = 640, ScreenshotPath = hall, ScreenshotWhen = () => inGame >= 10, MaxFrames = 20000,
        }, () =>
        {
            Quality.TargetFrameRate = 1000;
            if (SceneObject.Find("game_main") != null) inGame++;
        }));
        Assert.True(File.Exists(hall), "the game scene was never drawn");
        // Without the slow part the whole level can come in between two frames, and the first shot is luck.
        Assert.True(_window.Server.Requests.Any(r => r.PathAndQuery == FirstBigPart && r.Fault == FaultKind.Slow),
            "the first big part did not come slowly; served: " + Served());
        Assert.Null(root_guil._instance!.tishi_dialog_box is { ActiveSelf: true } ? "a question" : null);

        TestPictures.Keep(download, "demo-download");
        TestPictures.Keep(hall, "demo-hall");
        // scripts/screenshots.sh sets this to docs/, whose pictures the README shows.
        if (Environment.GetEnvironmentVariable(PicturesDirVariable) is { Length: > 0 } pictures)
        {
            SaveHalfSize(download, Path.Combine(pictures, "update-view.png"));
            SaveHalfSize(hall, Path.Combine(pictures, "hall.png"));
        }

        // The bar lies 122 px above the bottom edge, 680 px wide about the centre; its left end is filled.
        ScreenshotImage shot = ScreenshotImage.Load(download)!;
        Engine.Color bar = shot[shot.Width / 2 - 330, shot.Height - 122];
        Assert.True(bar.G > 0.5f && bar.G > bar.R + 0.2f, "filled bar: " + bar);
        // The hall's blue title bar spans the top of the game scene.
        ScreenshotImage game = ScreenshotImage.Load(hall)!;
        Engine.Color title = game[game.Width / 2 - 200, 48];
        Assert.True(ButtonColours.Blue(title), "title bar: " + title);
    }

    private static void SaveHalfSize(string source, string target)
    {
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(source);
        try
        {
            Raylib_cs.Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            Assert.True(Raylib_cs.Raylib.ExportImage(image, target), "could not write " + target);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private string Served() =>
        string.Join(", ", _window.Server.Requests.Select(r => r.PathAndQuery + (r.Fault is { } fault ? " (" + fault + ")" : "")));
}
