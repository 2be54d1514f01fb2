using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuilder;

/// <summary>
/// The text form the launcher keeps its manifests in: public fields as keys in declaration order, indented,
/// 64-bit sizes in full; digests as 32 lower-case hex digits.
/// </summary>
public static class ManifestText
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static string Md5Of(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
