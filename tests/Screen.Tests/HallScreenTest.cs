using Engine;
using Engine.Animation;
using Engine.Desktop;
using Engine.Rendering;
using static Screen.Tests.WindowShots;

namespace Screen.Tests;

/// <summary>
/// The demo's hall in a window narrower than its title bar, after a whole update against the demo content, as a
/// player meets it: the notice, the character that waves when clicked, and Start, which shows the loading view
/// and then the stage. Clicks go through the X server's pointer.
/// </summary>
public sealed class HallScreenTest : IAsyncLifetime
{
    private const int Width = 800;
    private const int Height = 600;

    private LauncherWindow _window = null!;

    public async Task InitializeAsync() => _window = await LauncherWindow.ServeDemoAsync();

    public async Task DisposeAsync() => await _window.DisposeAsync();

    private ScreenshotImage Shoot(string name, Func<bool> when, Action? perFrame = null) =>
        WindowShots.Until(_window.Folder, "hall-" + name, Width, Height, when, perFrame);

    /// <summary>A press at a pixel once <paramref name="ready"/> holds, let go three frames later.</summary>
    private sealed class Click(XPointer pointer, int x, int y, Func<bool> ready)
    {
        private int _frame;
        private int _pressedAt = -1;

        public bool Released { get; private set; }

        public void Frame()
        {
            _frame++;
            if (_pressedAt < 0 && ready())
            {
                pointer.Button(x, y, down: true);
                _pressedAt = _frame;
            }
            else if (_pressedAt > 0 && !Released && _frame == _pressedAt + 3)
            {
                pointer.Button(x, y, down: false);
                Released = true;
            }
        }
    }

    [ScreenFact]
    public void The_hall_character_waves_on_a_click_and_Start_shows_the_loading_view_then_the_stage()
    {
        _window.Start("Hall screen test", SystemLanguage.ChineseSimplified);
        // The player agreed at an earlier start.
        Preferences.SetInt(user_agreement.AgreedKey, 1);
        using var pointer = new XPointer();

        // The hall at rest, drawn for a few frames after the hand-over. Start-up sized the window by the saved
        // display choice; the player makes it narrower than the hall's title bar.
        int inHall = 0;
        ScreenshotImage rest = Shoot("rest", () => inHall >= 10, () =>
        {
            if (SceneObject.Find("game_main/hall/figure") == null) return;
            if (inHall++ == 0) Display.SetResolution(Width, Height, fullScreen: false);
        });
        Assert.Equal((Width, Height), (rest.Width, rest.Height));
        // The title bar is shortened to the window, both its rounded ends inside it.
        Assert.True(ButtonColours.Blue(rest[40, 48]) && ButtonColours.Blue(rest[Width - 40, 48]), "title bar ends: " + rest[40, 48] + " " + rest[Width - 40, 48]);
        Assert.False(ButtonColours.Blue(rest[8, 48]), "margin left of the bar: " + rest[8, 48]);
        // The notice is the Chinese section of the demo's notice, whole, in the line at the bottom.
        var notice = SceneObject.Find("game_main/notice/line")!.GetComponent<Engine.UI.UILabel>()!;
        Assert.Equal("欢迎来到演示大厅。", notice.Text);
        Assert.True(Count(rest, 250, Height - 60, 550, Height - 20, c => c is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) > 100, "notice glyphs");
        // The hall speaks the player's language, legibly.
        string Caption(string path) => SceneObject.Find("game_main")!.FindChild(path)!.GetComponent<Engine.UI.UILabel>()!.Text;
        Assert.Equal(("大厅", "开始"), (Caption("top/title"), Caption("start/text")));
        CaptionContrast.AssertReadable(rest, SceneObject.Find("game_main")!);

        // The character's feet lie 110 px above the bottom edge, 30 % of the width left of the middle; its right
        // arm hangs at rest, so the sky shows above its right shoulder.
        int feetX = Width / 2 - (int)(0.3f * Width), feetY = Height - 110;
        bool Arm(Engine.Color c) => c.G > 0.5f && c.B < 0.6f;
        (int X0, int Y0, int X1, int Y1) aboveShoulder = (feetX + 55, feetY - 235, feetX + 105, feetY - 170);
        int Raised(ScreenshotImage s) => Count(s, aboveShoulder.X0, aboveShoulder.Y0, aboveShoulder.X1, aboveShoulder.Y1, Arm);
        Assert.Equal(0, Raised(rest));

        ClipAnimation clips = SceneObject.Find("game_main/hall/figure")!.GetComponent<ClipAnimation>()!;
        var onFigure = new Click(pointer, feetX, feetY - 120, () => true);
        ScreenshotImage wave = Shoot("wave", () => onFigure.Released && clips["wave"] is { IsPlaying: true, Time: > 0.5f, Weight: >= 1f },
            onFigure.Frame);
        Assert.True(Raised(wave) > 150, "raised, gold-tinted arm: " + Raised(wave));

        // Start: the loading view over the hall, its bar on the way up.
        LoadingL view = SceneObject.Find("game_main")!.FindChild("loading")!.GetComponent<LoadingL>()!;
        var onStart = new Click(pointer, Width / 2, Height / 2 + 40, () => !clips.IsPlayingAny);
        ScreenshotImage loading = Shoot("loading", () => onStart.Released && view.Owner.ActiveInHierarchy && view.m_progress is > 0.2f and < 0.8f,
            onStart.Frame);
        int barY = Height - 130 + 8;
        bool Green(Engine.Color c) => c.G > 0.5f && c.G > c.R + 0.2f;
        Assert.True(Green(loading[60 + 20, barY]), "filled bar: " + loading[80, barY]);
        Assert.False(Green(loading[740 - 20, barY]), "empty end of the bar: " + loading[720, barY]);
        Assert.Equal(0, Raised(loading));
        CaptionContrast.AssertReadable(loading, view.Owner);

        // Then the stage alone: its gold bar, its dusk sky, the sunlit figure and the one the sun leaves out.
        ScreenshotImage stage = Shoot("stage", () => view.IsDestroyed && SceneObject.Find("game_main/ground/hero") != null);
        Assert.Null(SceneObject.Find("game_main/hall"));
        Assert.True(ButtonColours.Gold(stage[Width / 2 - 200, 48]), "stage bar: " + stage[Width / 2 - 200, 48]);
        CaptionContrast.AssertReadable(stage, SceneObject.Find("game_main")!);
        Assert.True(stage[10, 130] is var sky && sky.R > sky.B && sky.R > sky.G, "dusk sky: " + stage[10, 130]);
        Engine.Color hero = stage[Width / 2 - 220, feetY - 120], shade = stage[Width / 2 + 100, feetY - 105];
        Assert.True(hero.B > 0.6f, "sunlit figure: " + hero);
        Assert.True(shade is { R: < 0.5f, G: < 0.4f, B: < 0.4f } && shade.R > shade.B, "figure lit by the warm ambient light only: " + shade);
        Assert.Equal(new Engine.Color(0.42f, 0.3f, 0.32f), RenderSettings.AmbientColor);
    }
}
