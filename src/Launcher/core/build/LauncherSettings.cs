using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Launcher.Build;


/// <summary>
/// Every host address and built-in key of the launcher, from one JSON file among the packaged resources
/// ("launcher/settings.json"). It is read once, on first use; a missing or malformed file stops the start
/// with a <see cref="LauncherSettingsException"/> that names the file and the key.
/// </summary>
public sealed class LauncherSettings
{
    public const string RelativePath = "launcher/settings.json";

    /// <summary>The endpoint names of the channel table, each an absolute URL ending with "/".</summary>
    public static readonly IReadOnlyList<string> EndpointNames = new[]
    {
        "test_bucket", "main_bucket", "official_bucket", "apple_bucket", "streamer_bucket", "mixed_bucket",
        "overseas_bucket", "apple_overseas_bucket", "store_bucket", "steam_bucket",
        "mainland_cdn", "overseas_cdn", "default_bucket",
    };

    const int AppIdCount = 10;
    const int ChannelIdCount = 13;

    static LauncherSettings? s_current;

    // The next read loads the packaged file again, from the content root of the run that reads it.
    [LauncherReset(Order = LauncherResetAttribute.First)]
    static void Forget() => s_current = null;

    readonly Dictionary<string, string> _endpoints;
    readonly Dictionary<string, string> _appIds;
    readonly Dictionary<string, string> _channelIds;
    readonly Dictionary<string, string> _appKeys;

    /// <summary>The file the values came from, for messages.</summary>
    public string SourcePath { get; }
    /// <summary>32 hex digits; kept for the game module.</summary>
    public string PresentKey { get; }
    /// <summary>Default address of the test account server.</summary>
    public string TestAccountUrl { get; }
    /// <summary>Default WebSocket address of the test chat server.</summary>
    public string TestChatUrl { get; }
    /// <summary>IPv4 address of the test socket server.</summary>
    public string SocketAddress { get; }
    /// <summary>The product's store page that the forced update compares with.</summary>
    public string TapStorePage { get; }

    LauncherSettings(string sourcePath, JsonElement root)
    {
        SourcePath = sourcePath;
        _endpoints = ReadMap(root, "endpoints", EndpointNames, IsBaseUrl, "an absolute http(s) URL ending with \"/\"");
        _appIds = ReadIds(root, "app_ids", 'A', AppIdCount);
        _channelIds = ReadIds(root, "channel_ids", 'C', ChannelIdCount);
        var appIdNames = new List<string>();
        for (int i = 1; i <= AppIdCount; i++) appIdNames.Add("A" + i);
        _appKeys = ReadMap(root, "app_keys", appIdNames, v => IsHex(v, 32), "32 hex digits");
        PresentKey = ReadString(root, "present_key", v => IsHex(v, 32), "32 hex digits");
        TestAccountUrl = ReadString(root, "test_account_url", v => IsUrl(v, "http", "https"), "an absolute http(s) URL");
        TestChatUrl = ReadString(root, "test_chat_url", v => IsUrl(v, "ws", "wss"), "an absolute ws(s) URL");
        SocketAddress = ReadString(root, "socket_address", IsIPv4, "an IPv4 address");
        TapStorePage = ReadString(root, "tap_store_page", v => IsUrl(v, "http", "https"), "an absolute http(s) URL");
    }

    /// <summary>The settings in use; the first read loads them from the packaged resources. Null forgets them, so the next read loads the file again.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static LauncherSettings Current
    {
        get => s_current ??= Load(DefaultPath);
        set => s_current = value;
    }

    /// <summary>Where the packaged settings file lies: under the engine's packaged resources, or the content folder next to the assemblies before the engine runs.</summary>
    public static string DefaultPath => Path.Combine(
        string.IsNullOrEmpty(Engine.Platform.ContentRoot) ? Path.Combine(AppContext.BaseDirectory, "content") : Engine.Platform.ContentRoot,
        RelativePath);

    /// <summary>Reads and checks a settings file.</summary>
    public static LauncherSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LauncherSettingsException(path, null, "cannot be read: " + e.Message, e);
        }
        return Parse(path, text);
    }

    /// <summary>Checks settings given as text; <paramref name="path"/> only names them in messages.</summary>
    public static LauncherSettings Parse(string path, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new LauncherSettingsException(path, null,
                $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new LauncherSettingsException(path, null, "must hold one JSON object");
            return new LauncherSettings(path, doc.RootElement);
        }
    }

    /// <summary>The base URL of a channel-table endpoint.</summary>
    public string Endpoint(string name) =>
        _endpoints.TryGetValue(name, out var v) ? v : throw new ArgumentException("unknown endpoint " + name, nameof(name));

    /// <summary>Application id A1 to A10 by its number.</summary>
    public string AppId(int number) => Lookup(_appIds, "A" + number, nameof(number));

    /// <summary>Channel id C1 to C13 by its number.</summary>
    public string ChannelId(int number) => Lookup(_channelIds, "C" + number, nameof(number));

    /// <summary>The application key that belongs to application id A<paramref name="appNumber"/>.</summary>
    public string AppKey(int appNumber) => Lookup(_appKeys, "A" + appNumber, nameof(appNumber));

    static string Lookup(Dictionary<string, string> map, string key, string param) =>
        map.TryGetValue(key, out var v) ? v : throw new ArgumentOutOfRangeException(param, key + " is not a known id");

    Dictionary<string, string> ReadIds(JsonElement root, string section, char prefix, int count)
    {
        var obj = Section(root, section);
        var map = new Dictionary<string, string>();
        for (int i = 1; i <= count; i++)
        {
            // The first id of each kind is a long one; all others carry 16 hex digits.
            int digits = i == 1 ? 32 : 16;
            string name = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            map[name] = ReadValue(obj, section + "." + name, name, v => IsHex(v, digits), digits + " hex digits");
        }
        return map;
    }

    Dictionary<string, string> ReadMap(JsonElement root, string section, IEnumerable<string> names,
        Func<string, bool> valid, string form)
    {
        var obj = Section(root, section);
        var map = new Dictionary<string, string>();
        foreach (var name in names) map[name] = ReadValue(obj, section + "." + name, name, valid, form);
        return map;
    }

    JsonElement Section(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var obj))
            throw new LauncherSettingsException(SourcePath, section, "is missing");
        if (obj.ValueKind != JsonValueKind.Object)
            throw new LauncherSettingsException(SourcePath, section, "must be a JSON object");
        return obj;
    }

    string ReadString(JsonElement root, string key, Func<string, bool> valid, string form) =>
        ReadValue(root, key, key, valid, form);

    string ReadValue(JsonElement obj, string fullKey, string name, Func<string, bool> valid, string form)
    {
        if (!obj.TryGetProperty(name, out var value))
            throw new LauncherSettingsException(SourcePath, fullKey, "is missing");
        if (value.ValueKind != JsonValueKind.String)
            throw new LauncherSettingsException(SourcePath, fullKey, "must be a JSON string");
        var text = value.GetString()!;
        if (!valid(text))
            throw new LauncherSettingsException(SourcePath, fullKey, $"must be {form}, not \"{text}\"");
        return text;
    }

    static bool IsHex(string v, int digits)
    {
        if (v.Length != digits) return false;
        foreach (var c in v)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    static bool IsUrl(string v, params string[] schemes) =>
        Uri.TryCreate(v, UriKind.Absolute, out var uri) && Array.IndexOf(schemes, uri.Scheme) >= 0 && uri.Host.Length > 0;

    static bool IsBaseUrl(string v) => v.EndsWith('/') && IsUrl(v, "http", "https");

    static bool IsIPv4(string v) =>
        IPAddress.TryParse(v, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork && ip.ToString() == v;
}
