/*
 * Checks how LoadingL fills its progress bar while the scene game_main loads, and when it runs the
 * action handed to it. The constructor starts the engine on a manual clock of 1/60 second a frame
 * and builds an inactive screen; Loading then adds the component, wires it and activates the
 * screen, which starts the load. Frame counts therefore stand for time: about 60 frames fill the
 * bar. A test that alters the clock step, the scene source or the value label does so before it
 * calls Loading.
 */
using Engine;
using Engine.UI;

namespace Launcher.Tests.views;

public sealed class LoadingLTests
{
    private readonly ManualClock _clock = new(1.0 / 60);
    private readonly MemorySceneSource _source = new("game_main", """{"objects": [{"name": "game_root"}]}""");
    private readonly SceneObject _screen;
    private readonly UISlider _bar;
    private readonly UILabel _value;
    private readonly UILabel _description;

    public LoadingLTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, Clock = _clock });
        Scenes.AddSource(_source);
        _screen = new SceneObject("loading");
        // Kept inactive so that LoadingL, added later, is not enabled before Loading has set its
        // fields.
        _screen.SetActive(false);
        var barObject = new SceneObject("bar", _screen);
        _bar = barObject.AddComponent<UISlider>();
        // A child of the bar, because LoadingL is handed just the bar object and has to find its
        // label named "value" from there.
        _value = new SceneObject("value", barObject).AddComponent<UILabel>();
        _description = new SceneObject("describe", _screen).AddComponent<UILabel>();
        _description.text = "please wait";
    }

    private LoadingL Loading(bool additive = true)
    {
        var l = _screen.AddComponent<LoadingL>();
        l.m_progress_bar = _bar.Owner;
        l.m_discrible = _description;
        l.m_add = additive;
        _screen.SetActive(true);
        return l;
    }

    [Fact]
    public void A_quick_load_still_fills_the_bar_over_a_second_and_runs_the_action_once_when_full()
    {
        var l = Loading();
        int done = 0;
        l.m_action = () => done++;

        EngineRuntime.RunFrame();
        Assert.Equal("1.67%", _value.text);
        Assert.Equal(1f / 60, _bar.value, 5);

        // With the first frame this makes 58 steps, 58/60 = 0.9667. The load is already done, but
        // the action still waits for the bar.
        for (int i = 2; i <= 58; i++) EngineRuntime.RunFrame();
        Assert.NotNull(Scenes.GetByName("game_main"));
        Assert.True(l.m_async!.IsDone);
        Assert.Equal(58f / 60, l.m_progress, 4);
        Assert.Equal(0, done);

        // Frames 59 to 63 go past the 60 needed, which leaves room for rounding in the summed
        // steps and shows that the action is not repeated.
        for (int i = 0; i < 5; i++) EngineRuntime.RunFrame();
        Assert.Equal(1, done);
        Assert.Equal(1f, _bar.value);
        Assert.Equal("100.00%", _value.text);
        Assert.Null(l.m_action);
    }

    [Fact]
    public void The_bar_never_runs_ahead_of_the_load()
    {
        // By time alone a 2 second step would fill the bar, so the 0.9 below has to come from the
        // progress of the load.
        _clock.FrameStep = 2;
        var l = Loading();

        EngineRuntime.RunFrame();

        Assert.Equal(0.9f, l.m_progress);
        Assert.Equal("90.00%", _value.text);
    }

    [Fact]
    public void An_action_set_after_completion_runs_on_the_next_frame()
    {
        var l = Loading();
        for (int i = 0; i < 70; i++) EngineRuntime.RunFrame();

        int done = 0;
        l.m_action = () => done++;
        EngineRuntime.RunFrame();
        EngineRuntime.RunFrame();

        Assert.Equal(1, done);
    }

    [Fact]
    public void A_failing_action_is_not_run_again()
    {
        var l = Loading();
        int runs = 0;
        l.m_action = () =>
        {
            runs++;
            throw new InvalidOperationException("game not ready");
        };

        // The bar is full after about 60 frames, so some ten frames remain in which a kept action
        // would throw again.
        for (int i = 0; i < 70; i++) EngineRuntime.RunFrame();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void Every_enable_empties_the_description_counts_and_restarts_while_load_does_neither()
    {
        var l = Loading();
        Assert.Equal("", _description.text);
        for (int i = 0; i < 30; i++) EngineRuntime.RunFrame();

        _description.text = "tip";
        // Called directly, load resets the progress and the bar but leaves the tip and the enable
        // count alone.
        l.load();
        Assert.Equal(0f, l.m_progress);
        Assert.Equal(0f, _bar.value);
        Assert.Equal("tip", _description.text);
        Assert.Equal(1, l.m_index);

        l.Enabled = false;
        l.Enabled = true;
        Assert.Equal(2, l.m_index);
        Assert.Equal("", _description.text);
    }

    [Fact]
    public void A_scene_the_engine_cannot_load_leaves_the_bar_at_0_and_runs_no_action()
    {
        // The source has to go before Loading, since activating the screen already requests the
        // scene.
        Scenes.RemoveSource(_source);
        var l = Loading();
        int done = 0;
        l.m_action = () => done++;

        for (int i = 0; i < 90; i++) EngineRuntime.RunFrame();

        Assert.Null(l.m_async);
        Assert.Equal(0f, _bar.value);
        Assert.Equal(0, done);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_game_scene_loads_beside_or_instead_of_the_loading_scene(bool additive, int scenes)
    {
        Loading(additive);
        for (int i = 0; i < 3; i++) EngineRuntime.RunFrame();

        Assert.Equal(scenes, Scenes.Loaded.Count);
        Assert.Equal("game_main", Scenes.Loaded[^1].Name);
    }

    [Fact]
    public void A_bar_without_its_value_label_fails_the_frame_step()
    {
        using var log = new core.LogCapture();
        SceneObject.DestroyImmediate(_value.Owner);
        var l = Loading();

        EngineRuntime.RunFrame();

        Assert.NotNull(l.m_async);
        Assert.True(log.Has("'value' label"));
    }
}
