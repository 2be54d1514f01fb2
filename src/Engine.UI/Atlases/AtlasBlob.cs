using System.Buffers.Binary;
using System.Text;

namespace Engine.UI;

/// <summary>
/// How an atlas travels inside a bundle as one asset: the length of the UTF-8 description (4 bytes,
/// little-endian), the description (the same JSON as in the content folder), then the encoded texture.
/// </summary>
public static class AtlasBlob
{
    public static byte[] Pack(string description, byte[] texture)
    {
        var json = Encoding.UTF8.GetBytes(description);
        var blob = new byte[4 + json.Length + texture.Length];
        BinaryPrimitives.WriteInt32LittleEndian(blob, json.Length);
        json.CopyTo(blob, 4);
        texture.CopyTo(blob, 4 + json.Length);
        return blob;
    }

    /// <returns>The description and texture, or null when the blob is too short for what it announces.</returns>
    public static (string Description, byte[] Texture)? Unpack(byte[] blob)
    {
        if (blob.Length < 4) return null;
        var n = BinaryPrimitives.ReadInt32LittleEndian(blob);
        if (n < 0 || n > blob.Length - 4) return null;
        return (Encoding.UTF8.GetString(blob, 4, n), blob[(4 + n)..]);
    }
}
