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
        try
        {
            if (File.Exists(_path))
                _values = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(_path), JsonOptions) ?? new();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable file loses the preferences, not the start-up; it is rewritten on the next save.
            EngineLog.Warning($"Preferences: cannot read {_path}: {ex.Message}");
            _values = new Dictionary<string, Entry>();
        }
    }
}
