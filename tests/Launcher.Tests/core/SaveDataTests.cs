using Launcher.Records;
using System.Reflection;
using Engine;
using protocol.game;

public class SaveDataTests : IDisposable
{
    /// <summary>
    /// Captured before the test body runs and put back in Dispose, because the value is static and
    /// would otherwise change the defaults seen by other tests.
    /// </summary>
    readonly SystemLanguage _sysLanguage = ConfigData.m_sys_language;

    public void Dispose() => ConfigData.m_sys_language = _sysLanguage;

    /// <summary>
    /// The two settings are derived separately. Traditional Chinese shares language 0 with the
    /// simplified form but has text language 1, while Spanish and Unknown end in the same pair as
    /// English, (1, 2).
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, 0, 0)]
    [InlineData(SystemLanguage.ChineseSimplified, 0, 0)]
    [InlineData(SystemLanguage.ChineseTraditional, 0, 1)]
    [InlineData(SystemLanguage.Japanese, 1, 3)]
    [InlineData(SystemLanguage.Korean, 1, 4)]
    [InlineData(SystemLanguage.French, 1, 5)]
    [InlineData(SystemLanguage.German, 1, 6)]
    [InlineData(SystemLanguage.English, 1, 2)]
    [InlineData(SystemLanguage.Spanish, 1, 2)]
    [InlineData(SystemLanguage.Unknown, 1, 2)]
    public void Language_defaults_follow_the_system_language(SystemLanguage sysLanguage, int language, int textLanguage)
    {
        // Must be set before the record is constructed, since its language fields are filled at
        // that moment.
        ConfigData.m_sys_language = sysLanguage;
        var record = new save_data();
        Assert.Equal(language, Setting.Language);
        Assert.Equal(textLanguage, Setting.TextLanguage);
        Assert.Equal((language, textLanguage), (record.m_language, record.m_text_language));
    }

    [Fact]
    public void A_new_record_has_its_documented_defaults()
    {
        var r = new save_data();
        Assert.True(r.m_is_mail_login);
        Assert.Equal("null", r.m_hallshow);
        Assert.Equal((2, 1), (r.m_speed, r.m_danmu));
        Assert.Equal(new[] { false, false, false, false }, r.m_skips);
        // These two lists start out null while others start out empty, so code that reads them
        // from a new record has to allow for null.
        Assert.Null(r.m_item_ids);
        Assert.Null(r.m_save_items);
        Assert.Equal((1, 1, 1, 0, 0), (r.m_resoultion, r.m_quality, r.m_sound, r.m_fps, r.m_antiAliasing));
        Assert.NotNull(r.Chats);
        Assert.NotNull(r.m_teams);
    }

    [Fact]
    public void Setting_defaults_are_read_when_a_record_is_made()
    {
        // The setting is static, so the old value is restored in the finally block even when an
        // assertion fails.
        int saved = Setting.Quality;
        try
        {
            // Built before the change and still 1 after it: the record copies the setting at
            // construction and does not follow it later.
            var before = new save_data();
            Setting.Quality = 3;
            Assert.Equal(1, before.m_quality);
            Assert.Equal(3, new save_data().m_quality);
        }
        finally
        {
            Setting.Quality = saved;
        }
    }

    [Fact]
    public void Stored_field_order_is_the_record_layout()
    {
        // The save file stores fields in declaration order: a reordering breaks every existing file.
        string[] expected =
        {
            "m_is_mail_login", "m_is_verify_login", "m_name", "m_pass", "m_uid_usercenter", "m_token_usercenter",
            "m_bind_mail", "m_bind_phone", "m_uid_sdk", "m_token_sdk", "m_pid", "m_hallshow", "m_sound", "m_gyro",
            "m_music", "m_language", "m_speed", "m_danmu", "m_battle_auto", "m_guild_boss_chouqu", "m_first_enter_map",
            "Chats", "memory_puzzle", "m_resoultion", "m_quality", "m_fps", "m_antiAliasing", "m_pzs", "m_equippzs",
            "m_roles", "m_locks", "m_skips", "post_Ts", "m_teams", "m_first_enter_train", "isAgreedUserPolicy",
            "birth", "pi", "region", "m_text_language", "m_item_ids", "m_save_items", "elementtimes", "skip_chouka",
            "skip_box", "skip_select_item", "skip_armament", "m_first_scene_ids", "battle_defeat", "obtain_first_role",
            "first_chou", "recurit_time", "adventure_guide_cells", "m_equip_dress_list", "m_make_ups", "m_huodong_ids",
            "m_guide_ids", "event_guide", "role_tip", "anchor_tip", "vistor_tip", "vistor_tipmail", "role_tupo_tip",
            "m_skill", "m_hall_dress", "m_world_times",
        };
        // Reflection promises no order for GetFields. Metadata tokens rise in declaration order
        // within a type, so sorting by them recovers the order in the source.
        var fields = typeof(save_data).GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken);
        Assert.Equal(expected, fields.Select(f => f.Name));
        Assert.Equal(new[] { "zhenxing", "pet", "shenqi", "itemids" },
            typeof(team).GetFields().OrderBy(f => f.MetadataToken).Select(f => f.Name));
    }

    [Fact]
    public void List_helpers_create_absent_lists_and_keep_entries_unique()
    {
        // The initialiser runs after the constructor, so these nulls replace the lists a new
        // record would have, as a record without stored lists might.
        var r = new save_data { m_guide_ids = null, m_make_ups = null, m_world_times = null, m_huodong_ids = null, elementtimes = null };
        Assert.False(r.contains_makeup(1));
        Assert.False(r.contains_world_time(1));
        Assert.False(r.contains_huodong(1));
        // Removing from an absent list does nothing and, as the null check below shows, does not
        // create the list either.
        r.remove_guide_id(3);
        r.remove_makeup(3);
        Assert.Null(r.m_guide_ids);

        // Reading through the helper does create the list and stores it in the record, so later
        // additions go into the same object.
        var ids = r.get_guide_ids();
        Assert.Same(ids, r.m_guide_ids);
        r.add_guide_id(5);
        r.add_guide_id(5);
        Assert.Equal(new[] { 5 }, r.m_guide_ids);

        r.add_world_time(9);
        r.add_world_time(9);
        Assert.True(r.contains_world_time(9));
        Assert.Single(r.m_world_times!);
        r.add_huodong_id(4);
        Assert.True(r.contains_huodong(4));
        // Arguments are evaluated from left to right: the helper creates and stores the list
        // first, and the field is read afterwards.
        Assert.Same(r.get_element_times(), r.elementtimes);
    }

    [Fact]
    public void Removal_takes_only_the_first_occurrence()
    {
        // The adding helpers refuse duplicates, so the repeated entries are put in directly.
        // Removing 1 from 1, 2, 1 leaves 2, 1, and one of the two sevens stays.
        var r = new save_data { m_guide_ids = new() { 1, 2, 1 }, m_make_ups = new() { 7, 7 } };
        r.remove_guide_id(1);
        r.remove_makeup(7);
        Assert.Equal(new[] { 2, 1 }, r.m_guide_ids);
        Assert.Equal(new[] { 7 }, r.m_make_ups);
    }

    [Fact]
    public void Clear_data_resets_progress_and_keeps_account_and_settings()
    {
        // The values differ from the defaults wherever possible, so that a field that was kept can
        // be told from one that was reset. A new field in save_data belongs here and in the
        // assertions for the side it falls on.
        var r = new save_data
        {
            m_name = "SG12", m_pass = "pw", m_sound = 0, m_quality = 3, m_fps = 1, m_resoultion = 2,
            region = "china", m_text_language = 4, m_hall_dress = 6, m_skill = 3, recurit_time = 99,
            skip_box = true, role_tip = true, anchor_tip = true, isAgreedUserPolicy = true,
            m_item_ids = new() { 1 }, m_save_items = new() { 2 }, m_pzs = new() { true },
        };
        // Two chat lists, one filled and one empty. After clearing, both must still exist and be
        // empty, because the outer list keeps its length and only the inner lists are emptied.
        r.Chats!.Add(new() { new smsg_chat_chat() });
        r.Chats.Add(new());
        r.m_roles!.Add(3);
        r.m_teams![1] = new team();
        r.m_skips![0] = true;
        r.m_world_times!.Add(5);
        // A null list has to pass through clear_data without an exception and without being
        // created.
        r.m_guide_ids = null;

        r.clear_data();

        // These two flags are not switched off by the reset but come out as true.
        Assert.True(r.m_battle_auto);
        Assert.True(r.m_first_enter_map);
        Assert.Equal(("SG12", "pw", 0, 3, 1, 2), (r.m_name, r.m_pass, r.m_sound, r.m_quality, r.m_fps, r.m_resoultion));
        Assert.Equal(("china", 4, 6, true, true), (r.region, r.m_text_language, r.m_hall_dress, r.anchor_tip, r.isAgreedUserPolicy));
        Assert.Equal(2, r.Chats.Count);
        Assert.All(r.Chats, Assert.Empty);
        Assert.Empty(r.m_roles);
        Assert.Empty(r.m_teams);
        Assert.Empty(r.m_item_ids);
        Assert.Empty(r.m_world_times);
        // Not every list is progress: m_save_items and m_pzs keep their content, whereas
        // m_item_ids above is emptied.
        Assert.Equal(new[] { 2 }, r.m_save_items);
        Assert.Equal(new[] { true }, r.m_pzs);
        // The array goes back to four false values, so it keeps its length where the lists lose
        // theirs.
        Assert.Equal(new[] { false, false, false, false }, r.m_skips);
        Assert.Null(r.m_guide_ids);
        // The flags do not share one fate: role_tip is reset here, while anchor_tip was asserted
        // above to survive.
        Assert.Equal((0, 0UL, false, false), (r.m_skill, r.recurit_time, r.skip_box, r.role_tip));
    }

    /// <summary>
    /// The name and the parameter count together form the key by which the test finds the method
    /// again, for example "ToType/2".
    /// </summary>
    public static TheoryData<string> ConvertibleMethods() =>
        new(typeof(IConvertible).GetMethods().Select(m => m.Name + "/" + m.GetParameters().Length));

    [Theory]
    [MemberData(nameof(ConvertibleMethods))]
    public void Every_conversion_of_a_team_fails(string method)
    {
        var m = typeof(IConvertible).GetMethods().Single(x => x.Name + "/" + x.GetParameters().Length == method);
        // Only ToType has a parameter of type Type and gets a real one; format providers are
        // passed as null. The conversions must fail before they use any argument.
        object?[] args = m.GetParameters().Select(p => p.ParameterType == typeof(Type) ? (object)typeof(int) : null).ToArray();
        // A call through reflection wraps whatever the method throws, so the exception of interest
        // is the inner one.
        var e = Assert.Throws<TargetInvocationException>(() => m.Invoke(new team(), args));
        Assert.IsType<NotImplementedException>(e.InnerException);
    }

    [Fact]
    public void Elementtime_takes_its_id()
    {
        var e = new elementtime(17);
        Assert.Equal((17, 0UL, false), (e.id, e.time, e.read));
    }
}
