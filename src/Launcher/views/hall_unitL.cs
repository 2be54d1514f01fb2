using Launcher.Records;
using Launcher.Views;
using Launcher.Build;
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Engine;
using Engine.Animation;
using Engine.Audio;

/// <summary>
/// A character or decorated object of a hall scene. By <see cref="m_type"/> it plays named XML action scripts
/// (−2), runs a list of commands at fixed times (−1), or drives a character model's clips (any other value).
/// Clicks go through the remote configuration's grade gate and a cool-down. The commands themselves are in
/// the other file of this class.
/// </summary>
public partial class hall_unitL : Component
{
    public List<string> m_parameters = new List<string>();
    public int m_type;
    public bool m_team;
    public bool m_weapon;
    public bool m_wisp;
    public Vector3 m_wisp_pos;
    public bool m_uav;
    public List<AnimationClip> m_anims = new List<AnimationClip>();
    public SceneObject? m_unit;
    public List<float> m_time = new List<float>();
    public List<string> m_action = new List<string>();
    public int m_index = 0;
    public Color m_back_color;
    public SceneObject? m_lookat;
    public List<SceneObject>? m_lookat_targets;
    public float m_lookat_head;
    public float m_lookat_eye;
    public bool m_unit_action;
    public List<string> m_parts = new List<string>();
    public List<string> m_def_parts = new List<string>();
    public List<int> m_dress = new List<int>();
    public int m_def_dress = 10074;
    public string? m_dress_text;
    public bool m_random_dress = true;
    public string m_click_msg = "";
    public float m_click_time = 0;
    public float m_click_max_time = 10;
    public AudioClip? m_sound;
    public AudioSource? m_source = null;
    public TextAsset? m_action_ex;
    public bool m_add_shadow;
    public float m_fade_length = 1;
    public static bool unitflag = false;

    [LauncherReset]
    private static void ResetFlag() => unitflag = false;

    public Dictionary<string, List<s_messageL>> m_actions = new Dictionary<string, List<s_messageL>>();
    public List<s_messageL> m_msgs = new List<s_messageL>();
    public float m_action_time = 0;
    public int m_action_pos = 0;
    public bool m_action_sound = true;
    public int m_save_datas_music = 1;
    public int m_save_datas_voice = 1;
    public bool m_init_action = true;
    public int m_sale_dess;

    private const int ScriptMode = -2;
    private const int TimedListMode = -1;
    private const float HallMusicVolume = 0.6f;
    private const float SoundLinger = 0.5f;

    /// <summary>Set while the timed list is being scheduled, so that an entry run at once cannot restart it from inside.</summary>
    private bool _scheduling;

    /// <summary>The model, unless it was never set or has been destroyed since.</summary>
    private SceneObject? Unit => m_unit is { IsDestroyed: false } ? m_unit : null;

    protected override void OnStart()
    {
        var sources = Hall.GetComponentsInChildren<AudioSource>();
        GameData data = GameData.Instance;
        if (data.m_save_datas.Count >= 1)
        {
            m_save_datas_music = data.m_save_datas[0].m_music;
            m_save_datas_voice = Preferences.GetInt("voice", Setting.Voice);
        }
        foreach (var s in sources) s.volume = m_save_datas_music != 0 ? HallMusicVolume : 0f;
    }

    protected override void OnEnable()
    {
        if (m_type == ScriptMode)
        {
            init_action_xml();
            return;
        }
        if (m_type == TimedListMode)
        {
            init_action();
            return;
        }
        if (unitflag)
        {
            unitflag = false;
            return;
        }
        m_click_time = 0;
        if (Unit == null)
        {
            init();
            return;
        }
        Unit.LocalRotation = Quaternion.Identity;
        init_action();
    }

    protected override void OnFrame()
    {
        if (m_action_pos >= m_msgs.Count) return;
        m_action_time += EngineTime.DeltaTime;
        // Every due message from the first unrun one is run; one not yet due does not stop the scan, and a
        // command that fails leaves its message uncounted so that the next frame runs it again.
        int p = m_action_pos;
        for (int i = p; i < m_msgs.Count; i++)
        {
            s_messageL msg = m_msgs[i];
            if (!(m_action_time > msg.time)) continue;
            foreach (string v in msg.m_values) action_ex(v);
            m_action_pos++;
        }
    }

    /// <summary>The click reaction; the clicked object that button messages pass along is not needed.</summary>
    public void click(object obj)
    {
        GameData data = GameData.Instance;
        if (!(data.m_isgetgrade && data.m_grade == 0))
        {
            EngineLog.Info("click " + data.m_isgetgrade);
            return;
        }
        EngineLog.Info("click OK");
        if (EngineTime.Time < m_click_time) return;
        if (m_type == ScriptMode)
        {
            action_msg(m_click_msg, true);
            return;
        }
        if (m_type == TimedListMode)
        {
            action_ex(m_click_msg);
            return;
        }
        if (m_sound != null)
        {
            if (m_source == null || m_source.IsDestroyed) m_source = Owner.AddComponent<AudioSource>();
            m_source.clip = m_sound;
            m_source.Play();
            AudioSource played = m_source;
            float linger = m_sound.Length + SoundLinger;
            // The wait is begun on the main thread's own context so that the source is destroyed there,
            // whoever called the click.
            EngineRuntime.Post(() => DestroyAfter(played, linger).Forget());
        }
        m_click_time = EngineTime.Time + m_click_max_time;
        var anim = UnitClips() ?? throw new InvalidOperationException($"{this}: the unit has no clip animation to play on click.");
        CrossFadeAll(anim, m_click_msg.Split(','), 0, m_fade_length);
    }

    public void Clear()
    {
        if (Unit == null) return;
        CancelCalls();
        SceneObject.Destroy(Unit);
    }

    /// <summary>Places the model under this object and gives it its clips. The arguments are the game's and unused here.</summary>
    public void CreateUnit(int templateid, int dress, int shenqi, int glevel, int wingon, int guanghuan, int pinzhi, int wisp, List<int> facedata)
    {
        var unit = Unit ?? throw new InvalidOperationException($"{this}: no unit to create.");
        Quaternion rotation = unit.Rotation;
        Vector3 scale = unit.LossyScale;
        unit.SetParent(Owner);
        unit.LocalRotation = Quaternion.Inverse(Owner.Rotation) * rotation;
        Vector3 parentScale = Owner.LossyScale;
        unit.LocalScale = new Vector3(Ratio(scale.X, parentScale.X), Ratio(scale.Y, parentScale.Y), Ratio(scale.Z, parentScale.Z));
        unit.LocalPosition = Vector3.Zero;
        add_anim();
    }

    public void add_anim()
    {
        foreach (var clip in m_anims)
        {
            var anim = UnitClips() ?? throw new InvalidOperationException($"{this}: the unit has no clip animation for its clips.");
            anim.AddClip(clip, clip.Name);
        }
    }

    private void init()
    {
        if (Unit == null) CancelCalls();
    }

    private bool is_dress(int id) => m_dress.Contains(id);

    private void init_action()
    {
        CancelCalls();
        m_index = 0;
        _scheduling = true;
        try
        {
            foreach (float t in m_time.ToArray())
            {
                if (t != 0) CallLater(nameof(action), t);
                else action();
            }
        }
        finally
        {
            _scheduling = false;
        }
    }

    private void action()
    {
        string entry = m_action[m_index];
        if (entry == "restart")
        {
            // Met by an entry run at once while the list is being set up, a restart would start the list
            // over inside itself without end; the list is being started over at that moment anyway.
            if (!_scheduling) init_action();
            return;
        }
        if (m_type != TimedListMode) return;
        action_ex(entry);
        m_index++;
    }

    private ClipAnimation? UnitClips() =>
        (Unit ?? throw new InvalidOperationException($"{this}: no unit set.")).GetComponent<ClipAnimation>();

    private static void CrossFadeAll(ClipAnimation anim, string[] names, int first, float fade)
    {
        anim.CrossFade(names[first], fade);
        for (int i = first + 1; i < names.Length; i++) anim.QueueCrossFade(names[i], fade);
    }

    private static async Task DestroyAfter(Component c, float seconds)
    {
        await Frames.Seconds(seconds);
        SceneObject.Destroy(c);
    }

    private static float Ratio(float a, float b) => b == 0 ? 0 : a / b;
}
