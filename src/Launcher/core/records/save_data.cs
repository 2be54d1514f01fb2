using Launcher.Records;
using System;
using System.Collections.Generic;
using bvt;
using protocol.game;

/// <summary>
/// One player account on this device. The field order is the stored order of the save file; a record
/// read from an older file may lack later fields, so lists can be absent and are created before use.
/// </summary>
[Serializable]
public class save_data
{
    public bool m_is_mail_login;
    public bool m_is_verify_login;
    public string m_name;
    /// <summary>
    /// SaveSecrets.Protect puts encrypted text here, or an empty string when no key can be had,
    /// until its undo action runs; m_token_usercenter and m_token_sdk are treated alike. The field
    /// name is bound into the encryption, so renaming one of the three loses the values already
    /// stored.
    /// </summary>
    public string m_pass;
    public string m_uid_usercenter;
    public string m_token_usercenter;
    public string m_bind_mail;
    public string m_bind_phone;
    public string m_uid_sdk;
    public string m_token_sdk;
    public string m_pid;
    public string m_hallshow;
    public int m_sound;
    public int m_gyro;
    public int m_music;
    public int m_language;
    public int m_speed;
    public int m_danmu;
    public bool m_battle_auto;
    public bool m_guild_boss_chouqu;
    public bool m_first_enter_map;
    /// <summary>
    /// The one list of lists in the record. NrbfReader has a special case for it, because the
    /// stored names of the outer and the inner list cannot be told apart by the binder.
    /// </summary>
    public List<List<smsg_chat_chat>>? Chats;
    public List<int>? memory_puzzle;
    public int m_resoultion;
    public int m_quality;
    public int m_fps;
    public int m_antiAliasing;
    public List<bool>? m_pzs;
    public List<bool>? m_equippzs;
    public List<int>? m_roles;
    public List<bool>? m_locks;
    public List<bool>? m_skips;
    public List<post_t_t>? post_Ts;
    /// <summary>
    /// The map restores itself from serialisation data and is completed only after the whole stream
    /// is read, so its entries must not be relied on while a record is still being built.
    /// </summary>
    public Dictionary<int, team>? m_teams;
    public bool m_first_enter_train;
    public bool isAgreedUserPolicy;
    public string birth;
    public string pi;
    public string region;
    public int m_text_language;
    public List<int>? m_item_ids;
    public List<int>? m_save_items;
    public List<elementtime>? elementtimes;
    public bool skip_chouka;
    public bool skip_box;
    public bool skip_select_item;
    public bool skip_armament;
    public List<int>? m_first_scene_ids;
    public bool battle_defeat;
    public bool obtain_first_role;
    public bool first_chou;
    public ulong recurit_time;
    public List<int>? adventure_guide_cells;
    public List<int>? m_equip_dress_list;
    public List<int>? m_make_ups;
    public List<int>? m_huodong_ids;
    public List<int>? m_guide_ids;
    public bool event_guide;
    public bool role_tip;
    public bool anchor_tip;
    public bool vistor_tip;
    public bool vistor_tipmail;
    public bool role_tupo_tip;
    public int m_skill;
    public int m_hall_dress;
    public List<ulong>? m_world_times;

    public save_data()
    {
        m_is_mail_login = true;
        m_is_verify_login = false;
        m_name = "";
        m_pass = "";
        m_uid_usercenter = "";
        m_token_usercenter = "";
        m_bind_mail = "";
        m_bind_phone = "";
        m_uid_sdk = "";
        m_token_sdk = "";
        m_pid = "";
        // This is the four-letter text, not a null reference, so a null-or-empty test does not
        // match it.
        m_hallshow = "null";
        // Copied once, when the record is created: a later change in Setting does not reach an
        // existing record.
        m_sound = Setting.Sound;
        m_gyro = 0;
        m_music = Setting.Music;
        m_language = Setting.Language;
        m_speed = 2;
        m_danmu = 1;
        m_battle_auto = false;
        m_guild_boss_chouqu = false;
        m_first_enter_map = false;
        Chats = new List<List<smsg_chat_chat>>();
        memory_puzzle = new List<int>();
        m_resoultion = Setting.Resolution;
        m_quality = Setting.Quality;
        m_fps = Setting.Fps;
        m_antiAliasing = Setting.AntiAliasing;
        m_pzs = new List<bool>();
        m_equippzs = new List<bool>();
        m_roles = new List<int>();
        m_locks = new List<bool>();
        // Starts with four entries so that indexes 0 to 3 exist at once; clear_data restores the
        // same length.
        m_skips = new List<bool> { false, false, false, false };
        post_Ts = new List<post_t_t>();
        m_teams = new Dictionary<int, team>();
        m_first_enter_train = false;
        isAgreedUserPolicy = false;
        birth = "";
        pi = "";
        region = "";
        m_text_language = Setting.TextLanguage;
        // Unlike the other lists, this one and m_save_items start as null even in a new record, so
        // readers must check before use.
        m_item_ids = null;
        m_save_items = null;
        elementtimes = new List<elementtime>();
        skip_chouka = false;
        skip_box = false;
        skip_select_item = false;
        skip_armament = false;
        m_first_scene_ids = new List<int>();
        battle_defeat = false;
        obtain_first_role = false;
        first_chou = false;
        recurit_time = 0;
        adventure_guide_cells = new List<int>();
        m_equip_dress_list = new List<int>();
        m_make_ups = new List<int>();
        m_huodong_ids = new List<int>();
        m_guide_ids = new List<int>();
        event_guide = false;
        role_tip = false;
        anchor_tip = false;
        vistor_tip = false;
        vistor_tipmail = false;
        role_tupo_tip = false;
        m_skill = 0;
        m_hall_dress = 0;
        m_world_times = new List<ulong>();
    }

    public void add_world_time(ulong time) => AddUnique(ref m_world_times, time);

    public bool contains_world_time(ulong time) => m_world_times != null && m_world_times.Contains(time);

    public void add_make_ups(int id) => AddUnique(ref m_make_ups, id);

    public bool contains_makeup(int id) => m_make_ups != null && m_make_ups.Contains(id);

    public void remove_makeup(int id) => m_make_ups?.Remove(id);

    public void add_huodong_id(int id) => AddUnique(ref m_huodong_ids, id);

    public bool contains_huodong(int id) => m_huodong_ids != null && m_huodong_ids.Contains(id);

    public void add_guide_id(int id) => AddUnique(ref m_guide_ids, id);

    /// <summary>
    /// Hands out the record's own list, not a copy: what a caller adds is part of the record, and
    /// skips the duplicate check of add_guide_id. A missing list is stored in the field first, so
    /// that such additions are not lost.
    /// </summary>
    public List<int> get_guide_ids() => m_guide_ids ??= new List<int>();

    public void remove_guide_id(int id) => m_guide_ids?.Remove(id);

    public List<elementtime> get_element_times() => elementtimes ??= new List<elementtime>();

    /// <summary>
    /// Takes the field by reference because it may have to assign a new list to it. With a missing
    /// list, adding 7 gives [7], adding 7 again changes nothing, and adding 3 gives [7, 3]: the
    /// order of first insertion is kept.
    /// </summary>
    static void AddUnique<T>(ref List<T>? list, T value)
    {
        list ??= new List<T>();
        if (!list.Contains(value)) list.Add(value);
    }

    /// <summary>Resets the game progress; the account, the settings and the agreement stay.</summary>
    public void clear_data()
    {
        if (Chats != null)
        {
            // Empties the inner lists but keeps the outer one, so the indexes into Chats stay
            // valid: lists of 5, 0 and 2 messages become three empty lists.
            foreach (var chat in Chats) chat.Clear();
        }
        m_first_enter_train = false;
        memory_puzzle?.Clear();
        // This flag and m_first_enter_map become true here but are false in a new record, so a
        // reset record does not equal a fresh one.
        m_battle_auto = true;
        m_first_enter_map = true;
        // Replaced rather than cleared, because an empty list would lose the four entries; this
        // also supplies the list when the file lacked it.
        m_skips = new List<bool> { false, false, false, false };
        m_roles?.Clear();
        m_locks?.Clear();
        post_Ts?.Clear();
        m_teams?.Clear();
        m_item_ids?.Clear();
        // Cleared in place, so a caller still holding the list from get_element_times sees it
        // empty too. A missing list stays null until it is next asked for.
        elementtimes?.Clear();
        skip_chouka = false;
        skip_box = false;
        skip_select_item = false;
        skip_armament = false;
        m_first_scene_ids?.Clear();
        battle_defeat = false;
        obtain_first_role = false;
        first_chou = false;
        recurit_time = 0;
        adventure_guide_cells?.Clear();
        m_equip_dress_list?.Clear();
        m_make_ups?.Clear();
        m_huodong_ids?.Clear();
        m_guide_ids?.Clear();
        event_guide = false;
        role_tip = false;
        role_tupo_tip = false;
        m_skill = 0;
        m_world_times?.Clear();
    }
}
