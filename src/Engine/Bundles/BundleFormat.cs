using System.Text;

namespace Engine.Bundles;

/// <summary>
/// Layout of a bundle file, little-endian throughout:
/// magic "EBDL", format version (u16), bundle name, asset count (u32), then per asset its kind (u8),
/// name, data offset from the start of the file (u64) and length (u64), then the data blobs.
/// Names are a u16 byte count followed by UTF-8.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "EBDL"u8;

    public const ushort Version = 1;

    public const int MaxNameBytes = ushort.MaxValue;

    public static void WriteName(BinaryWriter w, string name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > MaxNameBytes) throw new ArgumentException($"name too long: {name[..40]}...");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    public static string ReadName(BinaryReader r)
    {
        int length = r.ReadUInt16();
        byte[] bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }
}
