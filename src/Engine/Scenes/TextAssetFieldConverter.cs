using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A text-asset field in scene data names a packaged text resource by its path ("docs/terms"), or carries the
/// asset itself as {"name": ..., "bytes": base64}. A path with no resource behind it is a problem of the field,
/// not an empty text.
/// </summary>
internal sealed class TextAssetFieldConverter : JsonConverter<TextAsset>
{
    public override TextAsset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.StartObject) return JsonSerializer.Deserialize<Inline>(ref reader, options)!.ToAsset();
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("a text asset is given as the path of a packaged text resource or as its name and bytes");
        string path = reader.GetString()!;
        return PackagedResources.LoadText(path)
            ?? throw new JsonException($"no packaged text resource '{path}' under {Platform.ContentRoot}");
    }

    private sealed class Inline
    {
        public string name = "";
        public byte[] bytes = [];

        public TextAsset ToAsset() => new(name, bytes);
    }

    public override void Write(Utf8JsonWriter writer, TextAsset value, JsonSerializerOptions options) =>
        throw new NotSupportedException("text assets are only read from scene data");
}
