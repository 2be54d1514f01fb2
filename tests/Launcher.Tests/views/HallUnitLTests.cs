/*
 * Checks how hall_unitL behaves on the "girl" object, driving it frame by frame on a manual clock
 * and reading back its fields, the hall's children, the recorded audio events and the log. xUnit
 * builds a new instance for each test, so the constructor supplies a fresh runtime and clears
 * static state. A test adds the children its commands name, calls Unit to fill the fields and
 * enable the component, then advances time with Frames. The type passed to Unit selects the
 * behaviour: -2 for timed XML scripts, -1 for single commands and timed lists, 3 or 7 for a unit
 * with a model.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Launcher.Tests.core;

namespace Launcher.Tests.views;

public sealed class HallUnitLTests
{
    /// <summary>
    /// Each frame advances time by 0.1 seconds, so Frames(10) is about one second. A test changes
    /// FrameStep when it needs a paused or shorter frame.
    /// </summary>
    private readonly ManualClock _clock = new(0.1);
    private readonly SceneObject _hall;
    private readonly SceneObject _unitObject;

    public HallUnitLTests()
    {
        EngineRuntime.Start(new RuntimeOptions { Platform = PlatformKind.LinuxEditor, Clock = _clock });
        // These two are static and outlive a test instance. Without the reset, a grade, a saved
        // record or a set flag from one test would change the next.
        GameData._instance = null;
        hall_unitL.unitflag = false;
        _hall = new SceneObject("hall");
        _unitObject = new SceneObject("girl", _hall);
        // Kept inactive so that Unit can add the component and fill its fields before the first
        // enable reads them.
        _unitObject.SetActive(false);
    }

    private static HeadlessAudio Audio => (HeadlessAudio)AudioSystem.Backend;

    /// <summary>
    /// Counts the play events of this one source, so sounds started elsewhere in the hall do not
    /// disturb the number.
    /// </summary>
    private int Plays(AudioSource s) => Audio.Events.Count(e => e.Kind == "play" && e.Source == s);

    /// <summary>The component on an inactive object, set up and then activated (first enable, start on the next frame).</summary>
    private hall_unitL Unit(int type, Action<hall_unitL>? setup = null)
    {
        var u = _unitObject.AddComponent<hall_unitL>();
        u.m_type = type;
        // Must run before SetActive(true): the enable already parses the scripts and runs a list
        // entry whose delay is 0.
        setup?.Invoke(u);
        _unitObject.SetActive(true);
        return u;
    }

    private static TextAsset Xml(string body) => new("scripts", System.Text.Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Commands name their target by object name, so the name given here is what a test writes
    /// after the comma.
    /// </summary>
    private SceneObject Child(string name, bool active = true)
    {
        var o = new SceneObject(name, _hall);
        o.SetActive(active);
        return o;
    }

    private AudioSource Voice(string name)
    {
        var s = Child(name).AddComponent<AudioSource>();
        // With this off and the clip set by hand, a play event for the source comes from a command
        // and not from enabling the object.
        s.playOnEnable = false;
        s.clip = new AudioClip { Name = name, Length = 1f };
        return s;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineRuntime.RunFrame();
    }

    /// <summary>
    /// Opens the gate that click checks first: the grade must have been fetched and must be 0.
    /// Tests that expect a click to act call this before clicking.
    /// </summary>
    private static void AllowClicks()
    {
        GameData.Instance.m_isgetgrade = true;
        GameData.Instance.m_grade = 0;
    }

    /// <summary>
    /// A message with time 0 is not run by the enable itself. It waits for a frame in which time
    /// moves, so three frames with a step of 0 leave the object hidden and the first real step
    /// shows it.
    /// </summary>
    [Fact]
    public void Greeting_script_runs_when_the_frame_time_moves_and_not_while_paused()
    {
        var a = Child("a", active: false);
        _clock.FrameStep = 0;
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0" v0="show_object,a"/></actions></root>"""));

        Frames(3);
        Assert.False(a.ActiveSelf);

        _clock.FrameStep = 1.0 / 60;
        EngineRuntime.RunFrame();
        Assert.True(a.ActiveSelf);
        Assert.Equal(1, u.m_action_pos);
    }

    /// <summary>
    /// Both messages fall due in the same frame, so the last one in the list decides the result:
    /// show then hide ends hidden, hide then show ends visible.
    /// </summary>
    [Theory]
    [InlineData("show_object,a", "hide_object,a", false)]
    [InlineData("hide_object,a", "show_object,a", true)]
    public void Messages_due_in_one_frame_run_in_list_order(string first, string second, bool shown)
    {
        var a = Child("a", active: false);
        Unit(-2, x => x.m_action_ex = Xml($"""
            <root><actions name="girl">
              <action time="0.5" v0="{first}"/>
              <action time="0.5" v0="{second}"/>
            </actions></root>
            """));

        // After five frames of 0.1 the messages at 0.5 have not run yet; the sixth frame runs
        // both.
        Frames(5);
        Assert.False(a.ActiveSelf);
        EngineRuntime.RunFrame();
        Assert.Equal(shown, a.ActiveSelf);
    }

    /// <summary>
    /// Pins what happens when a script's times are not ascending: the position moves past the entry
    /// at 5 while the entry at 1 runs, so script files need ascending times for each message to run
    /// once.
    /// </summary>
    [Fact]
    public void Times_out_of_order_run_the_later_message_twice_and_the_earlier_never()
    {
        var late = Child("late", active: false);
        var hello = Voice("hello");
        var u = Unit(-2, x => x.m_action_ex = Xml("""
            <root><actions name="girl">
              <action time="5" v0="show_object,late"/>
              <action time="1" v0="play_sound,hello"/>
            </actions></root>
            """));

        // Sixty frames reach 6 seconds, beyond both times, so the hidden object shows that its
        // message was passed over and is not merely still waiting.
        Frames(60);

        Assert.Equal(2, Plays(hello));
        Assert.Equal(2, u.m_action_pos);
        Assert.False(late.ActiveSelf);
    }

    /// <summary>
    /// Values are read as v0, v1 and so on until an index is absent. Here v2 is missing, so the
    /// list holds two commands and v3 is not reached.
    /// </summary>
    [Fact]
    public void Command_attributes_end_at_the_first_missing_index()
    {
        SceneObject a = Child("a", false), b = Child("b", false), c = Child("c", false);
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0" v0="show_object,a" v1="show_object,b" v3="show_object,c"/></actions></root>"""));

        EngineRuntime.RunFrame();

        Assert.Equal(["show_object,a", "show_object,b"], u.m_actions["girl"][0].m_values);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.False(c.ActiveSelf);
    }

    /// <summary>
    /// Scripts are stored by name, and a repeated name replaces the whole list instead of adding to
    /// it: "wave" ends with the two entries at 1 and 2. Names are case-sensitive, so "Wave" is a
    /// separate, empty script.
    /// </summary>
    [Fact]
    public void A_later_script_of_the_same_name_replaces_the_earlier()
    {
        var u = Unit(-2, x =>
        {
            x.m_click_msg = "wave";
            x.m_action_ex = Xml("""
                <root>
                  <actions name="wave"><action time="0" v0="show_object,a"/></actions>
                  <actions name="wave"><action time="1" v0="hide_object,a"/><action time="2" v0="x"/></actions>
                  <actions name="Wave"/>
                </root>
                """);
        });

        Assert.Equal(2, u.m_actions["wave"].Count);
        Assert.Equal(1f, u.m_actions["wave"][0].time);
        Assert.Empty(u.m_actions["Wave"]);
    }

    /// <summary>
    /// The position moves on only after all commands of a message have succeeded. The second
    /// command names an object that does not exist, so the message stays at position 0 and its
    /// first command plays again in each of the three frames.
    /// </summary>
    [Fact]
    public void A_failing_command_leaves_its_message_to_run_again_next_frame()
    {
        var hello = Voice("hello");
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0" v0="play_sound,hello" v1="show_object,nowhere"/></actions></root>"""));

        Frames(3);

        Assert.Equal(3, Plays(hello));
        Assert.Equal(0, u.m_action_pos);
    }

    /// <summary>
    /// In script mode m_click_msg is the name of a script, not a command. A click makes that script
    /// the current list, and the next frame runs it.
    /// </summary>
    [Fact]
    public void A_click_script_replaces_the_greeting_and_plays_its_sounds()
    {
        AllowClicks();
        var hello = Voice("hello");
        var u = Unit(-2, x =>
        {
            x.m_click_msg = "poke";
            x.m_action_ex = Xml("""
                <root>
                  <actions name="girl"><action time="0" v0="show_object,hello"/></actions>
                  <actions name="poke"><action time="0" v0="play_sound,hello"/></actions>
                </root>
                """);
        });
        Frames(2);
        // The greeting has run to its end by now, so the list seen after the click can only come
        // from the click.
        Assert.Empty(u.m_msgs);

        u.click(u.Owner);
        EngineRuntime.RunFrame();

        Assert.Same(u.m_actions["poke"], u.m_msgs);
        Assert.Equal(1, Plays(hello));
    }

    /// <summary>
    /// A second enable runs the greeting again, as the position reaching 1 shows, but with
    /// m_action_sound off, so its play_sound command adds no play event.
    /// </summary>
    [Fact]
    public void The_greeting_plays_sounds_only_at_the_first_enable()
    {
        var hello = Voice("hello");
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0" v0="play_sound,hello"/></actions></root>"""));
        Frames(2);
        Assert.Equal(1, Plays(hello));

        u.Enabled = false;
        u.Enabled = true;
        Frames(2);

        Assert.Equal(1, u.m_action_pos);
        Assert.False(u.m_action_sound);
        Assert.Equal(1, Plays(hello));
    }

    /// <summary>
    /// Covers a script without a name, an action without a time and a time that is not a number.
    /// Scripts read before the failure stay stored, while the one being read is not added.
    /// </summary>
    [Theory]
    [InlineData("<root><actions name=\"a\"/><actions/></root>", "XmlException")]
    [InlineData("<root><actions name=\"a\"/><actions name=\"b\"><action v0=\"x\"/></actions></root>", "XmlException")]
    [InlineData("<root><actions name=\"a\"/><actions name=\"b\"><action time=\"soon\"/></actions></root>", "FormatException")]
    public void Bad_scripts_fail_the_enable_and_keep_what_was_read(string xml, string failure)
    {
        using var log = new LogCapture();
        // The first script is renamed to "girl", the name the greeting uses in the other tests.
        // The empty m_msgs therefore shows that the enable stopped before choosing a greeting, not
        // that none was found.
        var u = Unit(-2, x => x.m_action_ex = Xml(xml.Replace("name=\"a\"", "name=\"girl\"")));

        Assert.Equal(["girl"], u.m_actions.Keys);
        Assert.Empty(u.m_msgs);
        Assert.True(u.m_init_action);
        Assert.True(log.Has(failure));
    }

    /// <summary>
    /// Unlike a bad entry inside a valid file, malformed XML or a different root element leaves the
    /// script table empty.
    /// </summary>
    [Theory]
    [InlineData("<root><actions")]
    [InlineData("<scripts><actions name=\"girl\"/></scripts>")]
    public void Unreadable_scripts_store_nothing(string xml)
    {
        var u = Unit(-2, x => x.m_action_ex = Xml(xml));
        Assert.Empty(u.m_actions);
    }

    /// <summary>
    /// With a saved record present, its music value and the "voice" preference are both taken over.
    /// Music 0 silences the bgm source, and voice 0 sets the voice volume to 0 and also suppresses
    /// the play itself.
    /// </summary>
    [Fact]
    public void Start_sets_hall_volumes_and_reads_the_voice_setting_from_the_saved_record()
    {
        var bgm = Child("bgm").AddComponent<AudioSource>();
        var s = new save_data { m_music = 0 };
        GameData.Instance.m_save_datas.Add(s);
        Preferences.SetInt("voice", 0);
        var hello = Voice("hello");
        // The start runs on the first frame, so a time of 0.15 puts the sound after the settings
        // have been read.
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0.15" v0="play_sound,hello"/></actions></root>"""));

        Frames(3);

        Assert.Equal(0, u.m_save_datas_music);
        Assert.Equal(0, u.m_save_datas_voice);
        Assert.Equal(0f, bgm.volume);
        Assert.Equal(0f, hello.volume);
        Assert.Equal(0, Plays(hello));
    }

    /// <summary>
    /// The "voice" preference counts only together with a saved record: it is 0 here, yet the flag
    /// stays 1 and the sound plays. The "voice_volume" preference is applied either way.
    /// </summary>
    [Fact]
    public void Without_a_saved_record_music_stays_on_and_the_voice_flag_stays_1()
    {
        var bgm = Child("bgm").AddComponent<AudioSource>();
        var hidden = Child("hidden", active: false).AddComponent<AudioSource>();
        Preferences.SetInt("voice", 0);
        Preferences.SetFloat("voice_volume", 0.25f);
        var hello = Voice("hello");
        var u = Unit(-2, x => x.m_action_ex = Xml("""<root><actions name="girl"><action time="0.15" v0="play_sound,hello"/></actions></root>"""));

        Frames(3);

        Assert.Equal(1, u.m_save_datas_voice);
        Assert.Equal(0.6f, bgm.volume);
        // An inactive source is not reached when the volumes are set and keeps its 1.
        Assert.Equal(1f, hidden.volume);
        Assert.Equal(0.25f, hello.volume);
        Assert.Equal(1, Plays(hello));
    }

    /// <summary>
    /// Either half of the gate is enough to drop a click. The logged value is m_isgetgrade, so a
    /// fetched but non-zero grade logs "click True" and still does nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true, "click False")]
    [InlineData(true, false, "click True")]
    public void The_grade_gate_drops_clicks(bool gotGrade, bool gradeZero, string line)
    {
        using var log = new LogCapture();
        GameData.Instance.m_isgetgrade = gotGrade;
        GameData.Instance.m_grade = gradeZero ? 0 : 3;
        var a = Child("a", active: false);
        var u = Unit(-1, x => x.m_click_msg = "show_object,a");

        u.click(u.Owner);

        Assert.True(log.Has(line));
        Assert.False(log.Has("click OK"));
        Assert.False(a.ActiveSelf);
    }

    /// <summary>
    /// The "click OK" line is written once the grade gate is passed, before the pause is checked,
    /// so it does not prove that a click had an effect.
    /// </summary>
    [Fact]
    public void A_click_while_clicks_are_paused_is_dropped_after_the_ok_line()
    {
        using var log = new LogCapture();
        AllowClicks();
        var a = Child("a", active: false);
        var u = Unit(-1, x => x.m_click_msg = "pause_click,1.5");
        EngineRuntime.RunFrame();
        u.click(u.Owner);
        float until = u.m_click_time;
        // pause_click stores an end time, not a remaining length: the current time plus 1.5. Four
        // decimals allow for float rounding.
        Assert.Equal(EngineTime.Time + 1.5f, until, 4);

        u.m_click_msg = "show_object,a";
        u.click(u.Owner);
        Assert.False(a.ActiveSelf);
        // Two lines for two clicks, although the second one was dropped.
        Assert.Equal(2, log.Lines.Count(l => l == "click OK"));

        while (EngineTime.Time < until) EngineRuntime.RunFrame();
        u.click(u.Owner);
        Assert.True(a.ActiveSelf);
    }

    /// <summary>
    /// The fields after the command are the object, the animation and the loop flag. The flag is
    /// parsed without regard to case, and the animation plays at normal speed on track 0.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("TRUE", true)]
    public void Skeleton_command_sets_the_animation_on_track_0(string loopField, bool loop)
    {
        AllowClicks();
        var skeleton = Child("npc").AddComponent<SkeletalAnimation>();
        skeleton.animations.Add(new AnimationClip { Name = "idle", Length = 2f });
        var u = Unit(-1, x => x.m_click_msg = "2d_skeleton_anim,npc,idle," + loopField);

        u.click(u.Owner);

        var track = skeleton.Current(0);
        Assert.NotNull(track);
        Assert.Equal("idle", track.AnimationName);
        Assert.Equal(loop, track.Loop);
        Assert.Equal(1f, track.TimeScale);
    }

    /// <summary>
    /// In order: a loop flag that is not a boolean, an object without a skeleton, an unknown
    /// object, a missing argument and a pause that is not a number. In type -1 a click runs the
    /// command directly, so the exception reaches the caller of click.
    /// </summary>
    [Theory]
    [InlineData("2d_skeleton_anim,npc,idle,yes")]
    [InlineData("2d_skeleton_anim,bare,idle,true")]
    [InlineData("show_object,nowhere")]
    [InlineData("hide_object")]
    [InlineData("pause_click,later")]
    public void Commands_that_cannot_act_raise(string command)
    {
        AllowClicks();
        var skeleton = Child("npc").AddComponent<SkeletalAnimation>();
        skeleton.animations.Add(new AnimationClip { Name = "idle", Length = 2f });
        Child("bare");
        var u = Unit(-1, x => x.m_click_msg = command);

        Assert.ThrowsAny<Exception>(() => u.click(u.Owner));
    }

    /// <summary>
    /// The counterpart to the raising commands: an empty or unknown command, or an existing object
    /// that lacks the animator, clips or audio source, is passed over silently.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("dance,npc")]
    [InlineData("object_anim,plain,wave")]
    [InlineData("object_animation,plain,wave")]
    [InlineData("play_sound,plain")]
    public void Unknown_commands_and_missing_optional_components_do_nothing(string command)
    {
        using var log = new LogCapture();
        AllowClicks();
        SceneObject plain = Child("plain");
        var u = Unit(-1, x => x.m_click_msg = command);
        // Taken after the enable, so that only events caused by the click are compared.
        int audioEvents = Audio.Events.Count;

        u.click(u.Owner);

        // The click goes through to its end without a complaint, and leaves the hall as it was.
        Assert.Equal(["click OK"], log.Lines);
        Assert.True(plain.ActiveSelf);
        Assert.Empty(plain.Components);
        Assert.Equal(audioEvents, Audio.Events.Count);
    }

    /// <summary>
    /// The object has both an Animator and a ClipAnimation with a matching clip. The animator wins,
    /// and the clip is left alone.
    /// </summary>
    [Fact]
    public void Object_anim_fires_a_trigger_on_an_animator_before_looking_for_clips()
    {
        AllowClicks();
        var npc = Child("npc");
        var animator = npc.AddComponent<Animator>();
        var clips = npc.AddComponent<ClipAnimation>();
        clips.clips.Add(new AnimationClip { Name = "wave", Length = 1f });
        var u = Unit(-1, x => x.m_click_msg = "object_anim,npc,wave");

        u.click(u.Owner);

        Assert.True(animator.IsTriggerSet("wave"));
        Assert.False(clips.IsPlaying("wave"));
    }

    /// <summary>
    /// The ClipAnimation sits on a child, so the search must go below the named object. object_anim
    /// starts one clip; object_animation starts the first and queues the others behind it.
    /// </summary>
    [Theory]
    [InlineData("object_anim,npc,wave", new[] { "wave" })]
    [InlineData("object_animation,npc,wave,bow,sit", new[] { "wave" })]
    public void Clip_commands_use_the_first_clip_animation_below_the_object(string command, string[] playing)
    {
        AllowClicks();
        var npc = Child("npc");
        var clips = new SceneObject("body", npc).AddComponent<ClipAnimation>();
        foreach (var n in new[] { "wave", "bow", "sit" }) clips.clips.Add(new AnimationClip { Name = n, Length = 0.5f });
        var u = Unit(-1, x => x.m_click_msg = command);

        u.click(u.Owner);

        Assert.Equal(playing, new[] { "wave", "bow", "sit" }.Where(clips.IsPlaying));
        if (command.EndsWith("sit", StringComparison.Ordinal))
        {
            // Each clip lasts 0.5 seconds, so "bow" plays at 0.6 seconds and "sit" at 1.1.
            Frames(6);
            Assert.True(clips.IsPlaying("bow"));
            Frames(5);
            Assert.True(clips.IsPlaying("sit"));
        }
    }

    /// <summary>
    /// Delays count from the start of the list, not from the entry before: the entry at 2 has run
    /// by 2.1 seconds, where added delays would put it at 3.
    /// </summary>
    [Fact]
    public void Timed_list_runs_each_entry_at_its_delay_and_restart_starts_it_over()
    {
        SceneObject a = Child("a", false);
        var u = Unit(-1, x =>
        {
            x.m_time = [0, 1, 2];
            x.m_action = ["show_object,a", "hide_object,a", "restart"];
        });
        // The entry with delay 0 ran inside the enable, without a frame.
        Assert.True(a.ActiveSelf);
        Assert.Equal(1, u.m_index);

        Frames(11);
        Assert.False(a.ActiveSelf);
        Assert.Equal(2, u.m_index);

        // The restart sets the index back to 0 and runs entry 0 at once, which shows the object
        // again, leaves the index at 1 and books the next entry.
        Frames(10);
        Assert.True(a.ActiveSelf);
        Assert.Equal(1, u.m_index);
        Assert.True(u.IsCallPending("action"));
    }

    /// <summary>
    /// With a restart at delay 0, running the list directly would recurse without end. Instead the
    /// index stays 0 and the next run is left as a pending call.
    /// </summary>
    [Fact]
    public void A_restart_run_at_once_does_not_start_the_list_inside_itself()
    {
        var u = Unit(-1, x =>
        {
            x.m_time = [0, 1];
            x.m_action = ["restart", "show_object,a"];
        });
        Assert.Equal(0, u.m_index);
        Assert.True(u.IsCallPending("action"));
    }

    /// <summary>
    /// There are two times but one command. The second call finds no command at index 1, logs the
    /// range error and leaves the index where it was.
    /// </summary>
    [Fact]
    public void Timed_list_past_its_commands_reports_and_runs_nothing()
    {
        using var log = new LogCapture();
        SceneObject a = Child("a", false);
        var u = Unit(-1, x =>
        {
            x.m_time = [0.5f, 1];
            x.m_action = ["show_object,a"];
        });

        Frames(12);

        Assert.True(a.ActiveSelf);
        Assert.Equal(1, u.m_index);
        Assert.True(log.Has("ArgumentOutOfRangeException"));
    }

    /// <summary>
    /// With a model the index stays at 0, and a restart entry books itself again: 35 frames cover
    /// three rounds of one second, and a call is still pending.
    /// </summary>
    [Fact]
    public void Unit_mode_never_advances_the_list_but_restarts_it_from_index_0()
    {
        var model = Child("model");
        var u = Unit(7, x =>
        {
            x.m_unit = model;
            x.m_time = [1];
            x.m_action = ["restart"];
        });
        Frames(35);
        Assert.Equal(0, u.m_index);
        Assert.True(u.IsCallPending("action"));

        var v = _unitObject.AddComponent<hall_unitL>();
        v.m_unit = model;
        v.m_time = [1];
        v.m_action = ["show_object,nowhere"];
        // The object is already active, so the new component was enabled before its fields were
        // set. Turning it off and on runs the enable again with them in place.
        v.Enabled = false;
        v.Enabled = true;
        Frames(15);
        Assert.Equal(0, v.m_index);
        // An entry other than restart books no further call once its second has passed.
        Assert.False(v.IsCallPending("action"));
    }

    /// <summary>
    /// The flag is static and used up by the enable that sees it. That enable leaves the marker
    /// value 42 alone; the next one resets the click time to 0 and turns the model back from 90
    /// degrees to no rotation.
    /// </summary>
    [Fact]
    public void Unitflag_makes_one_enable_do_nothing()
    {
        var model = Child("model");
        model.LocalEuler = new System.Numerics.Vector3(0, 90, 0);
        hall_unitL.unitflag = true;
        var u = Unit(7, x =>
        {
            x.m_unit = model;
            x.m_click_time = 42;
        });
        Assert.False(hall_unitL.unitflag);
        Assert.Equal(42, u.m_click_time);

        u.Enabled = false;
        u.Enabled = true;
        Assert.Equal(0, u.m_click_time);
        Assert.Equal(System.Numerics.Quaternion.Identity, model.LocalRotation);
    }

    /// <summary>
    /// For a unit, m_click_msg lists clip names to play one after the other. The sound gets an
    /// audio source created on the unit's own object, and m_click_max_time sets how long further
    /// clicks are ignored.
    /// </summary>
    [Fact]
    public void Unit_click_plays_the_sound_sets_the_cool_down_and_chains_the_clips()
    {
        AllowClicks();
        var model = Child("model");
        var clips = model.AddComponent<ClipAnimation>();
        foreach (var n in new[] { "joy", "idle" }) clips.clips.Add(new AnimationClip { Name = n, Length = 1f });
        var sound = new AudioClip { Name = "laugh", Length = 1f };
        var u = Unit(3, x =>
        {
            x.m_unit = model;
            x.m_sound = sound;
            x.m_click_msg = "joy,idle";
            x.m_click_max_time = 5;
            x.m_fade_length = 0.2f;
        });
        EngineRuntime.RunFrame();

        u.click(u.Owner);

        var source = u.m_source;
        Assert.NotNull(source);
        Assert.Same(_unitObject, source.Owner);
        Assert.True(source.IsPlaying);
        Assert.Equal(EngineTime.Time + 5, u.m_click_time);
        Assert.True(clips.IsPlaying("joy"));

        Frames(12);
        Assert.True(clips.IsPlaying("idle"));
        Frames(5);
        // 17 frames, or 1.7 seconds, after the click the one-second sound is over and its source
        // has been destroyed, though the field still refers to it.
        Assert.True(source.IsDestroyed);

        u.click(u.Owner);
        // This click falls inside the 5-second cool-down and creates no new source.
        Assert.Same(source, u.m_source);

        // Brings the time since the first click to about 5.7 seconds, past the cool-down.
        Frames(40);
        u.click(u.Owner);
        Assert.NotSame(source, u.m_source);
        Assert.True(u.m_source!.IsPlaying);
    }

    /// <summary>
    /// The cool-down is set before the clips are looked up, so it stands even though the click
    /// fails. The 10 seconds apply because the setup leaves m_click_max_time alone.
    /// </summary>
    [Fact]
    public void Unit_click_without_clips_raises_after_the_cool_down()
    {
        AllowClicks();
        var u = Unit(3, x => x.m_unit = Child("model"));
        EngineRuntime.RunFrame();

        Assert.ThrowsAny<Exception>(() => u.click(u.Owner));
        Assert.Equal(EngineTime.Time + 10, u.m_click_time);
    }

    /// <summary>
    /// The model starts outside the unit at (5, 6, 7). CreateUnit makes it a child at the local
    /// origin and adds the clips from m_anims to its ClipAnimation.
    /// </summary>
    [Fact]
    public void CreateUnit_places_the_model_here_and_gives_it_the_clips()
    {
        var model = new SceneObject("model");
        model.LocalPosition = new System.Numerics.Vector3(5, 6, 7);
        var clips = model.AddComponent<ClipAnimation>();
        var wave = new AnimationClip { Name = "wave", Length = 1f };
        var u = Unit(3, x =>
        {
            x.m_anims = [wave];
        });
        u.m_unit = model;

        u.CreateUnit(1, 2, 3, 4, 5, 6, 7, 8, []);

        Assert.Same(_unitObject, model.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, model.LocalPosition);
        Assert.Same(wave, clips["wave"]?.Clip);
    }

    /// <summary>
    /// CreateUnit needs m_unit to be set beforehand. Clear both destroys the model and cancels the
    /// pending list call.
    /// </summary>
    [Fact]
    public void CreateUnit_without_a_model_raises_and_Clear_destroys_it()
    {
        var u = Unit(3);
        Assert.ThrowsAny<Exception>(() => u.CreateUnit(0, 0, 0, 0, 0, 0, 0, 0, []));

        var model = Child("model");
        u.m_unit = model;
        u.m_time = [5];
        u.m_action = ["restart"];
        u.Enabled = false;
        u.Enabled = true;
        u.Clear();
        // The destruction is checked after a frame has run. One frame is far short of the 5-second
        // delay, so a call that is no longer pending was cancelled, not run.
        EngineRuntime.RunFrame();
        Assert.True(model.IsDestroyed);
        Assert.False(u.IsCallPending("action"));
    }

    /// <summary>
    /// Fills the fields from scene data instead of calling Unit. The restart entry cannot show "a",
    /// so its becoming active proves that the script bytes arrived and ran.
    /// </summary>
    [Fact]
    public void A_scene_file_sets_the_hall_unit_and_its_scripts()
    {
        // The scripts travel inside the scene as the text asset's bytes.
        Scenes.AddSource(new MemorySceneSource("hall", """
            {"objects": [
              {"name": "hall", "children": [
                {"name": "a", "active": false},
                {"name": "girl", "components": [{"type": "hall_unitL", "fields": {
                  "m_type": -2,
                  "m_time": [1.5],
                  "m_action": ["restart"],
                  "m_action_ex": {"name": "girl_scripts", "bytes": "PHJvb3Q+PGFjdGlvbnMgbmFtZT0iZ2lybCI+PGFjdGlvbiB0aW1lPSIwIiB2MD0ic2hvd19vYmplY3QsYSIvPjwvYWN0aW9ucz48L3Jvb3Q+"}
                }}]}
              ]}
            ]}
            """));

        Scenes.Load("hall");
        Frames(2);

        var u = Component.FindFirst<hall_unitL>();
        Assert.NotNull(u);
        Assert.Equal([1.5f], u.m_time);
        Assert.True(SceneObject.Find("hall")!.FindChild("a")!.ActiveSelf);
    }
}
