using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent key-value preferences in one file under the persistent data path. Changes are kept in memory
/// until <see cref="Save"/> (or the host's quit); the file is replaced atomically, so a crash leaves either
/// the old or the new file, never a half-written one.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    // Far above what the client and its game module store; a larger file is not preferences worth reading.
    internal const long MaxFileBytes = 4L << 20;
    internal const string SetAsideSuffix = ".set-aside";

    private static readonly object Gate = new();
    private static Dictionary<string, Entry> _values = new();
    private static string _path = "";
    private static bool _dirty;

    private sealed record Entry(string Type, string Value);

    public static string FilePath => _path;

    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key, "int", out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Get(key, "float", out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Get(key, "string", out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Set(key, "int", value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => Set(key, "float", value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value) => Set(key, "string", value ?? "");

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) _dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            _dirty |= Values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the preferences when they changed, replacing the file whole.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty) return;
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.Write(_path, stream => JsonSerializer.Serialize(stream, Values, JsonOptions));
            _dirty = false;
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private static bool Get(string key, string type, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.TryGetValue(key, out var e) && e.Type == type)
            {
                value = e.Value;
                return true;
            }
        }
        value = "";
        return false;
    }

    private static void Set(string key, string type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values[key] = new Entry(type, value);
            _dirty = true;
        }
    }

    [RuntimeReset]
    internal static void Reset(RuntimeOptions o)
    {
        lock (Gate)
        {
            _path = Path.Combine(o.PersistentDataPath, FileName);
            _values = new Dictionary<string, Entry>();
            _dirty = false;
            _loaded = false;
        }
    }

    // Read at first use, so a problem with the file reaches the log subscribers of the started engine.
    private static bool _loaded;

    private static Dictionary<string, Entry> Values
    {
        get
        {
            if (!_loaded) Load();
            return _values;
        }
    }

    private static void Load()
    {
        _loaded = true;
        _values = new Dictionary<string, Entry>();
        try
        {
            var file = new FileInfo(_path);
            if (!file.Exists) return;
            if (file.Length > MaxFileBytes)
            {
                SetAside(file.Length);
                return;
            }
            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning($"Preferences: {_path} holds no table of values; starting empty");
                return;
            }
            var ignored = new List<string>();
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (EntryOf(property.Value) is { } entry) _values[property.Name] = entry;
                else ignored.Add(property.Name);
            }
            // Left out of the table, a value no getter could read is dropped at the next save.
            if (ignored.Count > 0)
                EngineLog.Warning($"Preferences: {_path}: {ignored.Count} values of no known form read as absent: "
                                  + string.Join(", ", ignored.Take(10)) + (ignored.Count > 10 ? ", ..." : ""));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable file loses the preferences, not the start-up; it is rewritten on the next save.
            EngineLog.Warning($"Preferences: cannot read {_path}: {ex.Message}");
            _values = new Dictionary<string, Entry>();
        }
    }

    /// <summary>A stored value as the setters write it, or null for anything else.</summary>
    private static Entry? EntryOf(JsonElement stored)
    {
        if (stored.ValueKind != JsonValueKind.Object
            || !stored.TryGetProperty(nameof(Entry.Type), out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !stored.TryGetProperty(nameof(Entry.Value), out JsonElement value) || value.ValueKind != JsonValueKind.String)
            return null;
        string t = type.GetString()!;
        string v = value.GetString()!;
        bool readable = t switch
        {
            "int" => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            "float" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            "string" => true,
            _ => false,
        };
        return readable ? new Entry(t, v) : null;
    }

    // Reading a file of hundreds of megabytes whole could end the process; it is kept beside for a look, unread.
    private static void SetAside(long length)
    {
        string aside = _path + SetAsideSuffix;
        try
        {
            File.Move(_path, aside, overwrite: true);
            EngineLog.Warning($"Preferences: {_path} is {length} bytes, more than {MaxFileBytes}; set aside as {aside}, starting empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save replaces it all the same.
            EngineLog.Warning($"Preferences: {_path} is {length} bytes, more than {MaxFileBytes}, and cannot be set aside: {ex.Message}; starting empty");
        }
    }
}
