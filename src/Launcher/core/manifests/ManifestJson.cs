using System.Text.Json;
using System.Text.Json.Serialization;

namespace Launcher.Manifests;


/// <summary>
/// The JSON form of the manifest records: the public fields as keys in declaration order, 64-bit sizes
/// written in full. Readers count on a list in every md5file and on "" for a missing digest, so reading
/// fills those in; they also count on every entry naming its file, so an entry that is null or has no name
/// makes the whole text unreadable.
/// </summary>
public static class ManifestJson
{
    static readonly JsonSerializerOptions Indented = Make(true);
    static readonly JsonSerializerOptions Compact = Make(false);

    static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Writes a record; the indented form is the one "version.json" is stored in.</summary>
    public static string Write<T>(T record, bool indented = true) =>
        JsonSerializer.Serialize(record, indented ? Indented : Compact);

    /// <summary>Reads a record. Malformed text throws <see cref="JsonException"/>; the caller logs it.</summary>
    public static T Read<T>(string json) where T : class, new() =>
        Complete(JsonSerializer.Deserialize<T>(json, Compact));

    /// <summary>
    /// Reads a fetched record that must hold the members of <paramref name="shape"/>: without one the record
    /// is null and <c>Missing</c> says what it lacks. Malformed text throws as <see cref="Read{T}"/> does.
    /// </summary>
    public static (T? Record, string? Missing) ReadFetched<T>(string json, ManifestShape shape) where T : class, new()
    {
        using JsonDocument document = JsonDocument.Parse(json);
        string? missing = shape.Missing(document.RootElement);
        return missing != null ? (null, missing) : (Complete(document.RootElement.Deserialize<T>(Compact)), null);
    }

    private static T Complete<T>(T? read) where T : class
    {
        T record = read ?? throw new JsonException("the JSON text holds null instead of an object");
        switch (record)
        {
            case GameConfig config:
                config.themd5 ??= "";
                config.md5file ??= new();
                CheckEntries(config.md5file);
                break;
            case StreamConfig batch:
                batch.md5file ??= new();
                CheckEntries(batch.md5file);
                break;
        }
        return record;
    }

    /// <summary>
    /// Entries are matched and stored by name; one without it is no file at all, and a manifest holding it
    /// describes nothing that can be installed or compared.
    /// </summary>
    private static void CheckEntries(List<Md5File> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { name.Length: > 0 })
                throw new JsonException("md5file entry " + i + " is null or names no file");
        }
    }
}
