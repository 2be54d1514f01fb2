/*
 * Checks how LauncherSettings reads and validates its JSON file, and that a bad file stops
 * GameData from being created. Most tests parse the packaged file, damage one value in memory and
 * expect a LauncherSettingsException naming the file and the dotted key. The last class instead
 * writes a damaged file to disk, points the runtime's content root at it and goes through
 * GameData.Instance.
 */
using Launcher.Build;
using System.Text.Json.Nodes;

public class LauncherSettingsTests
{
    /// <summary>
    /// Parses the file again on each call, so a test may edit the returned tree freely without
    /// affecting others.
    /// </summary>
    static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(LauncherSettings.DefaultPath))!.AsObject();

    [Fact]
    public void The_packaged_file_holds_every_value_in_its_form()
    {
        var s = LauncherSettings.Load(LauncherSettings.DefaultPath);
        foreach (var name in LauncherSettings.EndpointNames)
            Assert.EndsWith("/", s.Endpoint(name));
        // Id lengths are not uniform: app id 1 and channel id 1 have 32 characters, while app id
        // 10 and channel id 13 have 16. The malformed cases below rely on this, for example by
        // giving A1 only 16 characters and C2 a full 32.
        Assert.Equal(32, s.AppId(1).Length);
        Assert.Equal(16, s.AppId(10).Length);
        Assert.Equal(32, s.ChannelId(1).Length);
        Assert.Equal(16, s.ChannelId(13).Length);
        Assert.Equal("5bbca1cf5a2cd317e9ca0d587a9ee731", s.AppKey(1));
        Assert.Equal("8e4b2f0d6a19c73e5f1b8d0a2c4e97f3", s.PresentKey);
        Assert.EndsWith(":8080", s.TestAccountUrl);
        Assert.EndsWith(":9517/ws", s.TestChatUrl);
    }

    [Theory]
    [InlineData("endpoints.main_bucket", null)]
    [InlineData("endpoints.main_bucket", "https://main.example.com")]
    [InlineData("endpoints.mainland_cdn", "ftp://cdn.example.com/")]
    [InlineData("endpoints.test_bucket", "not a url/")]
    [InlineData("app_ids.A1", "0123456789abcdef")]
    [InlineData("app_ids.A7", "0123456789abcdeg")]
    [InlineData("channel_ids.C13", null)]
    [InlineData("channel_ids.C2", "0123456789abcdef0123456789abcdef")]
    [InlineData("app_keys.A10", "c5e91b3f")]
    [InlineData("present_key", null)]
    [InlineData("test_account_url", "192.168.10.20:8080")]
    [InlineData("test_chat_url", "http://192.168.10.21:9517/ws")]
    [InlineData("socket_address", "300.1.1.1")]
    [InlineData("socket_address", "::1")]
    [InlineData("tap_store_page", "")]
    public void A_missing_or_malformed_value_names_file_and_key(string key, string? value)
    {
        var root = Shipped();
        var parts = key.Split('.');
        // A dotted key is looked up one level down: "app_ids.A7" edits A7 inside app_ids, while
        // "present_key" edits the root itself. A null value removes the entry, which tests a
        // missing key and not a JSON null.
        var owner = parts.Length == 2 ? root[parts[0]]!.AsObject() : root;
        if (value is null) owner.Remove(parts[^1]);
        else owner[parts[^1]] = value;

        // The path is only a label for the error message, since Parse receives the text directly.
        // Some rejected values are well formed in themselves, such as "::1", an IPv6 address, or
        // an ftp URL, so the check covers the kind of value as well as its syntax.
        var e = Assert.Throws<LauncherSettingsException>(() => LauncherSettings.Parse("x/settings.json", root.ToJsonString()));
        Assert.Equal(key, e.Key);
        Assert.Contains("x/settings.json", e.Message);
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void A_value_of_the_wrong_json_kind_names_its_key()
    {
        var root = Shipped();
        // A number where text is expected is reported under the full key. When a whole section has
        // the wrong kind, as with the array below, the key is the section's name alone.
        root["app_keys"]!.AsObject()["A3"] = 5;
        Assert.Equal("app_keys.A3", Assert.Throws<LauncherSettingsException>(() => LauncherSettings.Parse("f", root.ToJsonString())).Key);

        root = Shipped();
        root["endpoints"] = new JsonArray();
        Assert.Equal("endpoints", Assert.Throws<LauncherSettingsException>(() => LauncherSettings.Parse("f", root.ToJsonString())).Key);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"endpoints\": {")]
    [InlineData("[1, 2]")]
    public void A_broken_file_names_the_file(string text)
    {
        var e = Assert.Throws<LauncherSettingsException>(() => LauncherSettings.Parse("cfg/settings.json", text));
        // Key is null because no single entry is to blame. "[1, 2]" is valid JSON, but its root is
        // not an object, so it counts as broken too.
        Assert.Null(e.Key);
        Assert.Contains("cfg/settings.json", e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        // The random folder is never created, so the load fails on a path that cannot exist by
        // chance.
        string path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "settings.json");
        var e = Assert.Throws<LauncherSettingsException>(() => LauncherSettings.Load(path));
        Assert.Contains(path, e.Message);
    }
}

public class StartWithBadSettingsTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cached settings and GameData are dropped and the runtime is restarted with its
        // default options, so later tests do not read from the temporary folder. Only then is the
        // folder deleted.
        LauncherSettings.Current = null;
        GameData._instance = null;
        Engine.EngineRuntime.Start();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void The_configuration_fails_to_start_with_the_file_and_key_named()
    {
        Directory.CreateDirectory(_root + "/launcher");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(LauncherSettings.DefaultPath))!.AsObject();
        root["endpoints"]!.AsObject().Remove("default_bucket");
        File.WriteAllText(_root + "/launcher/settings.json", root.ToJsonString());
        // The damaged file must be in place before the runtime starts with this content root.
        // Clearing Current and _instance afterwards forces both to be built again from that file,
        // where cached settings would hide the missing key.
        Engine.EngineRuntime.Start(new Engine.RuntimeOptions { ContentRoot = _root });
        LauncherSettings.Current = null;
        GameData._instance = null;

        var e = Assert.Throws<LauncherSettingsException>(() => GameData.Instance);
        Assert.Equal("endpoints.default_bucket", e.Key);
        Assert.Contains(Path.Combine(_root, "launcher/settings.json"), e.Message);
        // A failed construction must not leave an object behind, or later reads of Instance would
        // return it without reporting the error.
        Assert.Null(GameData._instance);
    }
}
