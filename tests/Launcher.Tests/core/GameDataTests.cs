/*
 * Checks the GameData singleton, its default values and how switch_channel applies one
 * ChannelTable row to it. Expected addresses and ids are looked up in LauncherSettings.Current by
 * name or number, while keys and paths are compared with literals. The state under test hangs on
 * the static GameData._instance, so it is cleared before a test and the next read of
 * GameData.Instance builds a new object. The gyroscope test has its own class because it must also
 * start the engine runtime and set a device attitude first.
 */
using Launcher.Build;
using Launcher.Config;
public class GameDataTests
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, theory rows included, so a channel
    /// chosen by one case cannot carry over into the next.
    /// </summary>
    public GameDataTests() => GameData._instance = null;

    static LauncherSettings S => LauncherSettings.Current;

    [Theory]
    [InlineData(Channel.INNERWEB, "test_bucket", "test_bucket", 1, 1, "5b1e7d0c93fa4e62b80c1d7a3f965e24", "test")]
    [InlineData(Channel.INNERWEBNEW, "test_bucket", "test_bucket", 2, 2, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "test")]
    [InlineData(Channel.DoviZezaRazi, "test_bucket", "test_bucket", 1, 1, "5b1e7d0c93fa4e62b80c1d7a3f965e24", "dovizezarazi")]
    [InlineData(Channel.TAPTAP, "main_bucket", "mainland_cdn", 2, 3, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "taptap")]
    [InlineData(Channel.TAPTAPGW, "main_bucket", "mainland_cdn", 2, 2, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "taptap")]
    [InlineData(Channel.TAPHYKB, "main_bucket", "mainland_cdn", 2, 3, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "hykb")]
    [InlineData(Channel.TAPCS, "main_bucket", "mainland_cdn", 2, 3, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "tap_cs")]
    [InlineData(Channel.GWTEST, "main_bucket", "mainland_cdn", 2, 2, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "gwtest")]
    [InlineData(Channel.GWGJ, "official_bucket", "mainland_cdn", 3, 4, "9e07c3f1a6d82b5e4f0c7a19d3e6b52f", "guanwangglobal")]
    [InlineData(Channel.Google, "overseas_bucket", "overseas_cdn", 4, 5, "d06f4b2e9a17c35e8b0d4f61a2c97e3b", "hongkong")]
    [InlineData(Channel.Googlecs, "overseas_bucket", "overseas_cdn", 4, 5, "d06f4b2e9a17c35e8b0d4f61a2c97e3b", "googlecs")]
    [InlineData(Channel.AppleChina, "apple_bucket", "mainland_cdn", 5, 6, "3a9e5d17b0c48f26e1d73b9a05f4c82e", "apple_cs")]
    [InlineData(Channel.AppleGlobal, "apple_overseas_bucket", "overseas_cdn", 6, 7, "e1b5c9f3074ad28e6b1f0c3a97d5e24f", "apple/apple")]
    [InlineData(Channel.UWP, "store_bucket", "overseas_cdn", 7, 8, "9f2a6e04d1b87c35a0e9f2d46b1c38e7", "winstore")]
    [InlineData(Channel.Steam, "steam_bucket", "overseas_cdn", 8, 9, "b7e03c9f5a1d4e82f6c0b3a917e5d24c", "steam")]
    [InlineData(Channel.ZHUBO, "streamer_bucket", "mainland_cdn", 9, 10, "4d8f1a6c0e3b97e5d2a0f4c8b6e13a79", "zhubo")]
    [InlineData(Channel.HUNFU, "mixed_bucket", "mainland_cdn", 10, 11, "c5e91b3f7d0a24e86b1c9f5a3e07d2b4", "hunfu/hunfu")]
    [InlineData(Channel.TAPPC, "main_bucket", "mainland_cdn", 2, 3, "a4f07b3e1c9d52e8f6a0b7c31d4e9f05", "taptap/pc")]
    [InlineData(Channel.ONESTORE, "overseas_bucket", "overseas_cdn", 4, 12, "d06f4b2e9a17c35e8b0d4f61a2c97e3b", "hongkong")]
    [InlineData(Channel.STOVE, "overseas_bucket", "overseas_cdn", 4, 13, "d06f4b2e9a17c35e8b0d4f61a2c97e3b", "onstove")]
    public void Switch_channel_applies_its_row(Channel ch, string web, string web2, int app, int chan, string key, string path)
    {
        // The app and chan arguments are numbers of settings entries, not ids. For TAPTAP, 2 and 3
        // mean S.AppId(2) and S.ChannelId(3), and the two addresses come from different endpoints,
        // main_bucket and mainland_cdn. INNERWEB uses test_bucket for both.
        var data = GameData.Instance;
        data.switch_channel(ch);
        Assert.Equal(S.Endpoint(web), data.WebUrl);
        Assert.Equal(S.Endpoint(web2), data.WebUrl2);
        Assert.Equal(S.AppId(app), data.m_appid);
        Assert.Equal(S.ChannelId(chan), data.m_channelid);
        Assert.Equal(key, data.m_appkey);
        Assert.Equal(path, data.m_chanel);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Switch_channel_outside_the_table_changes_nothing(int value)
    {
        // Switching to Steam first gives the fields values that differ from the defaults, so a
        // reset to the defaults would be noticed as well as a wrong row. Channel values run from 0
        // to 19, which makes 20 the first one past the end and -1 the first one before the start.
        var data = GameData.Instance;
        data.switch_channel(Channel.Steam);
        var before = (data.WebUrl, data.WebUrl2, data.m_appid, data.m_channelid, data.m_appkey, data.m_chanel);
        data.switch_channel((Channel)value);
        Assert.Equal(before, (data.WebUrl, data.WebUrl2, data.m_appid, data.m_channelid, data.m_appkey, data.m_chanel));
    }

    [Fact]
    public void Row_zero_changes_only_the_base_urls()
    {
        var data = GameData.Instance;
        // The snapshot is taken before the switch. It matches afterwards because a new object
        // already carries what the INNERWEB row expects: app id 1, channel id 1, the same key and
        // the path "test". Only the address moves, from default_bucket to test_bucket.
        var identity = (data.m_appid, data.m_channelid, data.m_appkey, data.m_chanel);
        Assert.Equal(S.Endpoint("default_bucket"), data.WebUrl);
        data.switch_channel(Channel.INNERWEB);
        Assert.Equal(identity, (data.m_appid, data.m_channelid, data.m_appkey, data.m_chanel));
        Assert.Equal(S.Endpoint("test_bucket"), data.WebUrl);
    }

    [Fact]
    public void Instance_is_created_once_with_the_defaults()
    {
        var data = GameData.Instance;
        Assert.Same(data, GameData.Instance);
        Assert.Equal(e_language.Simplified, data.m_language);
        Assert.Equal((0, 0, 0), (data.tempGameConfig.bigVersion, data.tempGameConfig.middleVersion, data.tempGameConfig.lowVersion));
        // localGameConfig starts as null while tempGameConfig exists with version 0.0.0, so code
        // that reads the local one needs it assigned first.
        Assert.Null(data.localGameConfig);
        Assert.Equal("/quro.sav", GameData.m_save_name);
        Assert.Equal((1111, 60, "CN", "no", "Android"), (data.m_re_char_ge, data.vistorTimeWarning, data.the_const_region, data.isChannelChangeAccountData, data.m_platform));
        Assert.Equal(S.TestAccountUrl, data.m_account_url);
        Assert.Equal(S.TestChatUrl, data.m_websocket_url);
        Assert.Equal("8e4b2f0d6a19c73e5f1b8d0a2c4e97f3", data.m_present_key);
        Assert.Empty(data.m_save_datas);
        Assert.NotNull(data.m_save_data);
    }

    [Fact]
    public void Get_serverlist_returns_the_first_match_or_null()
    {
        var data = GameData.Instance;
        // Two entries share id 3. Assert.Same compares references, so returning the later entry
        // "b" fails the test, and an id that is not in the list gives null instead of an
        // exception.
        var first = new server_list { m_id = 3, m_name = "a" };
        data.m_server_list.AddRange(new[] { new server_list { m_id = 1 }, first, new server_list { m_id = 3, m_name = "b" } });
        Assert.Same(first, data.get_serverlist(3));
        Assert.Null(data.get_serverlist(4));
    }

    [Fact]
    public void Language_values_are_the_table_columns()
    {
        // Enum.GetValues returns values in ascending order for these non-negative numbers, so
        // comparing with a range proves there are no gaps or duplicates: languages are 1 to 7 and
        // channels 0 to 19. Renumbering a member or adding one without a table row breaks this
        // test.
        Assert.Equal(Enumerable.Range(1, 7), Enum.GetValues<e_language>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 20), Enum.GetValues<Channel>().Select(v => (int)v));
        Assert.Equal(20, ChannelTable.Rows.Count);
        Assert.All(ChannelTable.Rows, r => Assert.Equal(r, ChannelTable.Find(r.Channel)));
    }
}

public class GameDataGyroscopeTests
{
    [Fact]
    public void Gyroscope_reads_the_device_attitude()
    {
        Engine.EngineRuntime.Start();
        GameData._instance = null;
        // Yaw and pitch are non-zero and different, so swapped or negated axes would show up. The
        // comparison is exact, which means get_gyroscope must hand the attitude on without
        // converting it.
        var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0);
        Engine.Gyroscope.Attitude = q;
        Assert.Equal(q, GameData.Instance.get_gyroscope());
    }
}
