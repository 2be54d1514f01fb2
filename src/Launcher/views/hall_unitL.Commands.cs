/*
 * Turns XML action scripts into timed messages and carries out the comma-separated commands they
 * contain. Enabling the object in script mode parses the text into m_actions; starting a script by
 * name points m_msgs at its list and rewinds the clock and position that OnFrame advances. OnFrame
 * then hands each due message's values to action_ex, which also receives the timed list's entries
 * and, in timed-list mode, the click command directly. Commands find their objects by path below
 * the parent, so the unit must have one.
 */
using Launcher.Records;
using Launcher.Views;
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Xml;
using Engine;
using Engine.Animation;
using Engine.Audio;

/// <summary>The action scripts and the commands they, the timed list and clicks run.</summary>
public partial class hall_unitL
{
    private const float ObjectFade = 0.3f;

    /// <summary>The object whose subtree the commands name their objects in: this object's parent.</summary>
    private SceneObject Hall => Owner.Parent ?? throw new InvalidOperationException($"{this}: the hall unit needs a parent object.");

    /// <summary>Reads the scripts of <see cref="m_action_ex"/> and, without a click script, starts the greeting script named like this object.</summary>
    public void init_action_xml()
    {
        m_actions.Clear();
        XmlElement root = ParseScripts(m_action_ex?.Text ?? throw new InvalidOperationException($"{this}: no action scripts set."));
        foreach (XmlElement actions in Elements(root, "actions"))
        {
            var list = new List<s_messageL>();
            foreach (XmlElement action in Elements(actions, "action"))
            {
                var msg = new s_messageL("");
                msg.time = float.Parse(Required(action, "time"), NumberStyles.Float, CultureInfo.InvariantCulture);
                // Values are read from v0 upward until the first missing number: with v0, v1 and
                // v3 present, only two commands are kept.
                for (int i = 0; action.HasAttribute("v" + i); i++) msg.m_values.Add(action.GetAttribute("v" + i));
                list.Add(msg);
            }
            // A later script with the same name replaces the earlier one.
            m_actions[Required(actions, "name")] = list;
        }
        if (m_click_msg == "")
        {
            // Only the first greeting may play sounds; enabling the object again replays it with
            // m_action_sound false.
            action_msg(Owner.Name, m_init_action);
            m_init_action = false;
        }
    }

    private void action_msg(string name, bool sound)
    {
        // An unknown name leaves the script in progress running.
        if (!m_actions.TryGetValue(name, out var msgs)) return;
        // The parsed list is shared, not copied. Progress lives in m_action_pos, so the same
        // script can be started again.
        m_msgs = msgs;
        m_action_time = 0;
        m_action_pos = 0;
        m_action_sound = sound;
    }

    private void action_ex(string msg)
    {
        // Fields are not trimmed. "2d_skeleton_anim,hero,idle,true" gives path "hero", animation
        // "idle" and loop true; an unknown command name does nothing.
        string[] f = msg.Split(',');
        switch (f[0])
        {
            case "show_object":
                Find(f[1]).SetActive(true);
                break;
            case "hide_object":
                Find(f[1]).SetActive(false);
                break;
            case "2d_skeleton_anim":
            {
                var skeleton = Find(f[1]).GetComponent<SkeletalAnimation>()
                    ?? throw new InvalidOperationException($"{this}: '{f[1]}' has no 2D skeletal animation.");
                bool loop = bool.Parse(f[3]);
                skeleton.SetAnimation(0, f[2], loop).TimeScale = 1f;
                break;
            }
            case "object_anim":
            {
                SceneObject o = Find(f[1]);
                var animator = o.GetComponent<Animator>();
                // An Animator takes precedence; clips are tried only without one, and an object
                // with neither is left alone.
                if (animator != null) animator.FireTrigger(f[2]);
                else ClipsOf(o)?.CrossFade(f[2], ObjectFade);
                break;
            }
            case "object_animation":
            {
                var anim = ClipsOf(Find(f[1]));
                // Names start at field 2: "object_animation,body,wave,idle" fades to "wave" and
                // queues "idle".
                if (anim != null) CrossFadeAll(anim, f, 2, ObjectFade);
                break;
            }
            case "play_sound":
                // In a silent run the path is not looked up, so a wrong one throws only when sound
                // is on.
                if (m_action_sound) PlayVoice(Find(f[1]).GetComponent<AudioSource>());
                break;
            case "pause_click":
                // At time 20, "pause_click,3" makes click ignore clicks until 23, replacing any
                // earlier limit, even a later one.
                m_click_time = EngineTime.Time + float.Parse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture);
                break;
        }
    }

    private void PlayVoice(AudioSource? source)
    {
        if (source == null) return;
        if (m_save_datas_voice == 1)
        {
            source.volume = Preferences.GetFloat("voice_volume", Setting.VoiceVolume);
            source.Play();
        }
        else
        {
            // With voice off nothing is started, but a clip already playing on this source is
            // muted.
            source.volume = 0f;
        }
    }

    /// <summary>
    /// When OnFrame runs the command, this exception leaves the message uncounted, so its values
    /// run again from the first one next frame.
    /// </summary>
    private SceneObject Find(string path) =>
        Hall.FindChild(path) ?? throw new InvalidOperationException($"{this}: no object '{path}' below '{Hall.Name}'.");

    /// <summary>The object's own clip animation, or else the first one among its descendants.</summary>
    private static ClipAnimation? ClipsOf(SceneObject o) => o.GetComponent<ClipAnimation>() ?? o.GetComponentInChildren<ClipAnimation>();

    private static XmlElement ParseScripts(string text)
    {
        // Scripts come with downloaded content: no document type is expanded and nothing outside is read.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), settings)) document.Load(reader);
        var root = document.DocumentElement;
        if (root == null || root.Name != "root") throw new XmlException("action scripts: the document element is not 'root'.");
        return root;
    }

    private static IEnumerable<XmlElement> Elements(XmlElement parent, string name)
    {
        // Only direct children match, by case-sensitive name; text and comment nodes are skipped.
        foreach (XmlNode n in parent.ChildNodes)
            if (n is XmlElement e && e.Name == name) yield return e;
    }

    /// <summary>
    /// An attribute that is present but empty is accepted.
    /// </summary>
    private static string Required(XmlElement e, string attribute) =>
        e.HasAttribute(attribute) ? e.GetAttribute(attribute) : throw new XmlException($"action scripts: '{e.Name}' lacks '{attribute}'.");
}
