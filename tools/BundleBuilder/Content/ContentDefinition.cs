using System.Text.Json;

namespace ContentBuilder;

/// <summary>One big or middle level: its version, the folder of its files and the versions its manifest names.</summary>
public sealed record LevelDefinition(int Version, string Folder, int MiddleVersion, int LowVersion);

/// <summary>
/// What a content folder holds, from its "content.json":
/// <code>
/// {"resourceVersion":3, "kc":3, "resUrl":"http://127.0.0.1:8080/res", "serverList":"serverlist.xml",
///  "partSize":16777216, "targetLow":5,
///  "big":{"folder":"big","middleVersion":1,"lowVersion":1},
///  "middle":{"version":2,"folder":"middle","lowVersion":1},
///  "patches":"low",
///  "channels":[{"channelid":"10001","name":"google"}], "version":{"review":"0"},
///  "servers":[{"id":"1","tcp":"127.0.0.1","port":"9000","name":"S1","state":"1"}],
///  "notice":{"file":"gonggao.txt","sections":{"en":"notice/en.txt","sim":"notice/sim.txt"}},
///  "earlierBuilds":[{"ver":2,"apk_url":"https://example.com/client-3.apk"}]}
/// </code>
/// The big level's version is the resource version. "patches" is a folder of numbered folders, one per low
/// version. "targetLow" defaults to the highest patch, or to the low version of the last level without patches.
/// Channel, version and server entries are attributes written as given. The notice's sections are text files of
/// the content folder by language code, in the order given. Each earlier launcher build gets a version element of
/// its own, as given, whose "high_ver" defaults to this resource version, so that such a build asks for an update.
/// </summary>
public sealed class ContentDefinition
{
    public int ResourceVersion { get; init; }

    public int Kc { get; init; }

    public string ResUrl { get; set; } = "";

    public string ServerList { get; init; } = "serverlist.xml";

    public long PartSize { get; init; } = 16 * 1024 * 1024;

    public int? TargetLow { get; init; }

    public LevelDefinition? Big { get; init; }

    public LevelDefinition? Middle { get; init; }

    public string? Patches { get; init; }

    public List<Dictionary<string, string>> Channels { get; init; } = [];

    public Dictionary<string, string> VersionAttributes { get; init; } = [];

    public List<Dictionary<string, string>> Servers { get; init; } = [];

    public NoticeDefinition? Notice { get; init; }

    public List<Dictionary<string, string>> EarlierBuilds { get; init; } = [];

    public static ContentDefinition Load(string contentJsonPath)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(contentJsonPath));
        JsonElement root = doc.RootElement;
        int resourceVersion = root.GetProperty("resourceVersion").GetInt32();
        return new ContentDefinition
        {
            ResourceVersion = resourceVersion,
            Kc = root.TryGetProperty("kc", out JsonElement kc) ? kc.GetInt32() : resourceVersion,
            ResUrl = root.TryGetProperty("resUrl", out JsonElement url) ? url.GetString()! : "",
            ServerList = root.TryGetProperty("serverList", out JsonElement list) ? list.GetString()! : "serverlist.xml",
            PartSize = root.TryGetProperty("partSize", out JsonElement part) ? part.GetInt64() : 16 * 1024 * 1024,
            TargetLow = root.TryGetProperty("targetLow", out JsonElement low) ? low.GetInt32() : null,
            Big = Level(root, "big", resourceVersion),
            Middle = Level(root, "middle", null),
            Patches = root.TryGetProperty("patches", out JsonElement p) ? p.GetString() : null,
            Channels = Maps(root, "channels"),
            VersionAttributes = root.TryGetProperty("version", out JsonElement v) ? Map(v) : [],
            Servers = Maps(root, "servers"),
            Notice = root.TryGetProperty("notice", out JsonElement n) ? NoticeOf(n) : null,
            EarlierBuilds = Maps(root, "earlierBuilds"),
        };
    }

    private static LevelDefinition? Level(JsonElement root, string key, int? version)
    {
        if (!root.TryGetProperty(key, out JsonElement e)) return null;
        return new LevelDefinition(
            version ?? e.GetProperty("version").GetInt32(),
            e.GetProperty("folder").GetString()!,
            e.TryGetProperty("middleVersion", out JsonElement m) ? m.GetInt32() : 0,
            e.TryGetProperty("lowVersion", out JsonElement l) ? l.GetInt32() : 0);
    }

    private static NoticeDefinition NoticeOf(JsonElement e) => new(
        e.TryGetProperty("file", out JsonElement file) ? file.GetString()! : NoticeDefinition.DefaultFile,
        e.GetProperty("sections").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToList());

    private static List<Dictionary<string, string>> Maps(JsonElement root, string key) =>
        root.TryGetProperty(key, out JsonElement a) ? a.EnumerateArray().Select(Map).ToList() : [];

    private static Dictionary<string, string> Map(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => p.Name,
            p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
}
