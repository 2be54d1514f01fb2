using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>The packaged update view in the real window while a simulated batch download reports its progress.</summary>
public class UpdateViewScreenTest : IDisposable
{
    private const long Total = 20L * 1024 * 1024;
    private const long Step = 1536L * 1024;
    private const long Reached = Total * 6 / 10;
    private const float Speed = 1.5f * 1024 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("update-screen-").FullName;
    private readonly List<(string Message, LogType Type)> _log = new();

    /// <summary>What the view reaches at run time: the root's text tables, the host bridge and the channel holder.</summary>
    private static HotUpdate BuildView()
    {
        GameData._instance = null;
        GameManagerL._instance = null;
        HostBridgeL._instance = null;
        Channelselect._instance = null;
        GameData.Instance.m_channelid = "7";
        var main = new SceneObject("main");
        var tables = main.AddComponent<ConfigManagerLoadr>();
        tables.m_languages_s["21364"] = "正在下载资源 {1}MB / {0}MB";
        main.AddComponent<LookupRoot>().ConfigManager = tables;
        main.AddComponent<HostBridgeL>();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        Channelselect._instance = holder.AddComponent<Channelselect>();
        Channelselect._instance.mResVer = 12;

        HotUpdate hot = SceneObject.Instantiate(PackagedResources.LoadTemplate("templates/update_view")!).GetComponent<HotUpdate>()!;
        hot.Owner.FindChild("Bottom")!.SetActive(true);
        hot.localGameConfig = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 4 };
        hot.tempGameConfig = new GameConfig { bigVersion = 3, middleVersion = 2, lowVersion = 6 };
        return hot;
    }

    [ScreenFact]
    public void A_download_in_progress_shows_the_filled_bar_percent_sizes_speed_and_version()
    {
        ScreenContent.StartEngine(_dir, "Update view screen test");
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_log) _log.Add((m, t)); };
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        HotUpdate hot = BuildView();

        // The batch reports once per frame, as the downloader does, until 60 % of it is on disk.
        long curr = 0;
        var png = Path.Combine(_dir, "update.png");
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, ScreenshotPath = png, ScreenshotAfterFrames = 12 }, () =>
        {
            curr = Math.Min(curr + Step, Reached);
            hot.updateSlider3(curr, Total, Speed);
        }));
        Assert.Equal(Reached, curr);
        Assert.Equal(("60.00%", "1.5MB/s(12MB/20MB)", "正在下载资源 12MB / 20MB", "12:3.2.4 -> 3.2.6\n7"),
            (hot.m_value!.Text, hot.m_speed!.Text, hot.m_desc!.Text, hot.m_version!.Text));

        var shot = ScreenshotImage.Load(png);
        Assert.NotNull(shot);
        TestPictures.Keep(png, "update-view");
        Engine.Color At(float x, float y) => shot![(int)(x + 400), (int)(300 - y)];
        int Count(float x0, float x1, float y0, float y1, Func<Engine.Color, bool> match)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
            return n;
        }
        bool Green(Engine.Color c) => c.G > 0.5f && c.G > c.R + 0.2f;

        // "Bottom" sits 130 px above the window's bottom edge; the 680 px bar is 8 px below it, so it spans
        // x -340..340 at y -178, and 60 % of it reaches x 68.
        Assert.True(Green(At(-300, -178)), "filled part, left: " + At(-300, -178));
        Assert.True(Green(At(-150, -184)), "filled part, under the percent: " + At(-150, -184));
        Assert.True(Green(At(40, -184)), "filled part, near its end: " + At(40, -184));
        Assert.False(Green(At(120, -184)), "empty track past the thumb: " + At(120, -184));
        Assert.False(Green(At(300, -178)), "empty track, right: " + At(300, -178));
        // the thumb shows at the fill's end; the end icons stay hidden below 99 %
        Assert.False(Green(At(68, -178)), "thumb: " + At(68, -178));
        Assert.True(Count(-362, -342, -188, -168, c => c is { R: > 0.7f, G: < 0.35f }) == 0, "left end icon shown");

        Assert.True(Count(-380, 380, -125, -91, c => c is { R: > 0.85f, G: > 0.85f, B: > 0.85f }) > 150, "description pixels");
        Assert.True(Count(-100, 100, -189, -167, c => c is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) > 60, "percent pixels");
        Assert.True(Count(-250, 250, -225, -199, c => c is { B: > 0.8f, G: > 0.75f } && c.R < c.B - 0.1f) > 100, "speed line pixels");
        Assert.True(Count(68, 388, -288, -236, c => c.R > 0.6f && Math.Abs(c.R - c.B) < 0.08f && Math.Abs(c.G - c.B) < 0.08f) > 100,
            "version label pixels");
        Assert.DoesNotContain(_log, l => l.Type is LogType.Error or LogType.Exception);
        // The version label's line break is no character to draw.
        Assert.DoesNotContain(_log, l => l.Message.Contains("no glyph", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
