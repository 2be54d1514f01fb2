/*
 * Draws one scene of labels, sprites, a slider, a clipped panel and a texture in the real window,
 * then checks single pixels and pixel counts of the saved picture. BuildScene places the widgets
 * at fixed positions, and the assertions rely on those numbers, so a change to one needs a change
 * to the other. The log is collected from before the scene is built, because a missing sprite and
 * missing glyphs show up there. A second class checks that the window reports its size and follows
 * a resolution request.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Screen.Tests;

/// <summary>Opens the real window, draws a small scene of every kind of widget and checks the saved picture.</summary>
public class WindowScreenTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("screen-test-").FullName;
    private readonly List<(string Message, LogType Type)> _log = new();

    /// <summary>
    /// Returns the object rather than the sprite, so that it can serve as a parent or as the
    /// slider's thumb. The position is relative to the parent, and without a tint the sprite keeps
    /// its default colour.
    /// </summary>
    private static SceneObject Sprite(string name, string sprite, Vector2 pos, int w, int h, int depth,
        SpriteType type = SpriteType.Sliced, SceneObject? parent = null, Engine.Color? tint = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(pos, 0) };
        var s = o.AddComponent<UISprite>();
        s.atlas = "launcher";
        s.spriteName = sprite;
        s.type = type;
        s.width = w;
        s.height = h;
        s.depth = depth;
        if (tint is { } c) s.color = c;
        return o;
    }

    /// <summary>
    /// The box is 600 wide, enough for the two headings; the button's caption is narrowed to 160 by
    /// its caller.
    /// </summary>
    private static UILabel Label(string text, Vector2 pos, Engine.Color colour, int depth, SceneObject? parent = null)
    {
        var o = new SceneObject("label", parent) { LocalPosition = new Vector3(pos, 0) };
        var l = o.AddComponent<UILabel>();
        l.width = 600;
        l.height = 40;
        l.fontSize = 28;
        l.color = colour;
        l.depth = depth;
        l.Text = text;
        return l;
    }

    private static void BuildScene()
    {
        new SceneObject("root").AddComponent<UIEventDispatcher>();
        Label("Update 42% done", new Vector2(0, 250), Engine.Color.White, 10);
        var cjk = Label("正在更新资源 한국어", new Vector2(0, 205), new Engine.Color(1f, 0.85f, 0.2f), 10);
        cjk.effectStyle = EffectStyle.Outline;

        Sprite("dialog", "dialog_frame", new Vector2(-170, 40), 360, 220, 1);
        var button = Sprite("button", "tyan_jin", new Vector2(-170, -20), 160, 50, 2);
        Label("确定", Vector2.Zero, new Engine.Color(0.3f, 0.2f, 0f), 3, button).width = 160;

        var clipObj = new SceneObject("clipped") { LocalPosition = new Vector3(230, 40, 0) };
        var panel = clipObj.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = Clipping.Clip;
        // The region is 160 by 160 around the panel's centre at (230, 40), so it covers x 150 to
        // 310 and y -40 to 120. The red square inside it is twice as wide and high, so it would
        // spill over on all sides without clipping.
        panel.baseClipRegion = new Vector4(0, 0, 160, 160);
        Sprite("red", "white", Vector2.Zero, 320, 320, 0, SpriteType.Simple, clipObj, new Engine.Color(1f, 0f, 0f));

        var bar = new SceneObject("bar") { LocalPosition = new Vector3(0, -200, 0) };
        Sprite("bg", "progress_bg", Vector2.Zero, 600, 28, 4, parent: bar);
        var fg = Sprite("fg", "progress_fg", Vector2.Zero, 600, 28, 5, parent: bar);
        var thumb = Sprite("thumb", "progress_thumb", Vector2.Zero, 32, 32, 6, SpriteType.Simple, bar);
        var slider = bar.AddComponent<UISlider>();
        slider.foregroundWidget = fg.GetComponent<UISprite>();
        slider.thumb = thumb;
        // The bar runs from x -300 to 300, so 0.6 of it ends at x 60. The test samples x -200 for
        // the fill and x 200 for the empty track.
        slider.Value = 0.6f;

        // No such sprite exists in the atlas on purpose: the test expects a magenta placeholder
        // and an error that names it.
        Sprite("missing", "no_such_sprite", new Vector2(-300, -110), 60, 40, 7, SpriteType.Simple);

        var radial = Sprite("radial", "white", new Vector2(340, 230), 80, 80, 9, SpriteType.Filled, tint: new Engine.Color(0f, 1f, 0f)).GetComponent<UISprite>()!;
        radial.fillDirection = FillDirection.Radial360;
        // The square covers x 300 to 380 and y 190 to 270, so its quarters meet at (340, 230), and
        // the samples lie 20 pixels from there each way.
        radial.fillAmount = 0.25f;

        var picture = new SceneObject("picture") { LocalPosition = new Vector3(300, -110, 0) };
        var tex = picture.AddComponent<UITexture>();
        tex.texturePath = "atlases/launcher.png";
        tex.textureWidth = tex.textureHeight = 256;
        // Drawn at half size, the picture's top left corner is at (236, -46). The atlas point
        // (208, 60) therefore lands at (236 + 104, -46 - 30) = (340, -76), where the test looks
        // for blue.
        tex.width = tex.height = 128;
        tex.depth = 8;
    }

    [ScreenFact]
    public void WindowShowsLabelsSlicedSpritesProgressBarAndClippedPanel()
    {
        ScreenContent.StartEngine(_dir, "Screen test");
        // The handler may be called from other threads, so additions to the list are locked.
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_log) _log.Add((m, t)); };
        BuildScene();

        var png = Path.Combine(_dir, "screen.png");
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, ScreenshotPath = png, ScreenshotAfterFrames = 3 }));
        var shot = ScreenshotImage.Load(png);
        Assert.NotNull(shot);
        TestPictures.Keep(png, "window");
        Assert.Equal((800, 600), (shot!.Width, shot.Height));

        // The window's middle is the scene's origin and y points up, while picture rows count
        // down: (0, 250) is pixel (400, 50).
        Engine.Color At(float x, float y) => shot[(int)(x + 400), (int)(300 - y)];
        bool IsBackground(Engine.Color c) => c.R < 0.15f && c.G < 0.15f && c.B < 0.2f;

        // Takes every third pixel both ways. This comes before the detailed checks, so a blank
        // window fails with a message that says so.
        var distinct = new HashSet<Engine.Color>();
        for (var y = 0; y < shot.Height; y += 3)
        for (var x = 0; x < shot.Width; x += 3) distinct.Add(shot[x, y]);
        Assert.True(distinct.Count > 100, $"only {distinct.Count} colours: the window looks blank");

        // the clipped panel shows red inside its region only
        Assert.True(At(230, 40) is { R: > 0.9f, G: < 0.1f, B: < 0.1f }, "red inside the clip region: " + At(230, 40));
        // This point and the next lie within the red square's full size, so only clipping can
        // leave the background there.
        Assert.True(IsBackground(At(350, 40)), "outside the clip region, beside: " + At(350, 40));
        Assert.True(IsBackground(At(230, 150)), "outside the clip region, above: " + At(230, 150));

        // progress bar: filled part green, the rest the dark track
        Assert.True(At(-200, -200) is { G: > 0.5f } c1 && c1.G > c1.R + 0.2f, "filled part: " + At(-200, -200));
        Assert.True(At(200, -200).G < 0.3f, "track: " + At(200, -200));

        // the dialog frame keeps a 3-pixel gold edge when stretched; ten pixels in is its dark inside
        Assert.True(At(-348, 40) is { R: > 0.6f, G: > 0.5f, B: < 0.45f }, "frame edge: " + At(-348, 40));
        // The frame's left edge is at -170 - 180 = -350, so the edge sample is 2 pixels in and
        // this one 12. Had the border been stretched along with the frame, gold could reach this
        // far.
        Assert.True(At(-338, 40) is var inside && inside.B > inside.R && inside.R < 0.3f, "frame inside: " + At(-338, 40));

        // gold button beside its label, magenta placeholder for the missing sprite
        Assert.True(ButtonColours.Gold(At(-230, -20)), "button: " + At(-230, -20));
        Assert.True(At(-300, -100) is { R: > 0.9f, G: < 0.1f, B: > 0.9f }, "placeholder: " + At(-300, -100));
        Assert.Contains(_log, l => l.Type == LogType.Error && l.Message.Contains("no_such_sprite"));

        // a quarter of a radial fill: the top-right quadrant only
        Assert.True(At(360, 250) is { G: > 0.9f, R: < 0.1f }, "radial fill: " + At(360, 250));
        Assert.True(IsBackground(At(320, 250)) && IsBackground(At(360, 210)), "outside the radial fill");

        // the texture widget shows the whole atlas at half size: its blue button sits at (208, 60) of 256
        Assert.True(ButtonColours.Blue(At(340, -76)), "texture widget: " + At(340, -76));

        // both labels put glyphs on screen, and the font chain had a glyph for every codepoint
        int Count(float cx, float cy, Func<Engine.Color, bool> match)
        {
            // Looks at a box 500 wide and 36 high around the label's centre, roughly one line of
            // text.
            var n = 0;
            for (var y = cy - 18; y < cy + 18; y++)
            for (var x = cx - 250; x < cx + 250; x++)
                if (match(At(x, y))) n++;
            return n;
        }
        Assert.True(Count(0, 250, c => c is { R: > 0.9f, G: > 0.9f, B: > 0.9f }) > 150, "Latin label pixels");
        Assert.True(Count(0, 205, c => c is { R: > 0.9f, G: > 0.7f, B: < 0.4f }) > 150, "CJK label pixels");
        // A label could pass the pixel count with some characters missing; the log would still
        // tell.
        Assert.DoesNotContain(_log, l => l.Message.Contains("no glyph"));
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Checks the window's size as the toolkit and Display report it, before and after a change of
/// resolution.
/// </summary>
public class WindowDisplayTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("screen-test-").FullName;

    [ScreenFact]
    public void TheWindowReportsItsSizeAndFollowsAResolutionRequest()
    {
        // Started directly with the empty temporary folder as content root, since this scene draws
        // nothing and needs no fonts or atlases.
        EngineRuntime.Start(new RuntimeOptions { Clock = new ManualClock(1.0 / 60), ContentRoot = _dir, PersistentDataPath = _dir });
        UIToolkit.Reset();
        Quality.TargetFrameRate = 1000;
        var sizes = new List<(int, int)>();
        var frame = 0;
        Assert.True(DesktopHost.Run(new DesktopHostOptions { Width = 800, Height = 600, MaxFrames = 8 }, () =>
        {
            // Asked for in the second frame, so the first recorded size is still the one the
            // window was opened with.
            if (++frame == 2) Display.SetResolution(640, 400, FullScreenMode.Windowed);
            sizes.Add(((int)UIScreen.Size.X, (int)UIScreen.Size.Y));
        }));
        Assert.Equal((800, 600), sizes[0]);
        // Only the last frame counts, which leaves the window system several frames to carry out
        // the request.
        Assert.Equal((640, 400), sizes[^1]);
        Assert.Equal((640, 400), (Display.Width, Display.Height));
        Assert.NotEmpty(Display.Displays);
        Assert.NotEmpty(Display.Resolutions);
    }

    public void Dispose()
    {
        UIToolkit.Reset();
        // A folder that cannot be deleted because a file is still in use must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
