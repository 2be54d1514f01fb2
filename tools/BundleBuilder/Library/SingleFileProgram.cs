using System.IO.Compression;

namespace BundleBuilder;

/// <summary>
/// The files packed into a single-file .NET program: the program's host keeps the offset of a manifest after a
/// fixed marker, and the manifest lists every packed file with its place, its size and its name.
/// </summary>
public static class SingleFileProgram
{
    // The host's marker; the manifest's offset is the 64-bit number just before it, 0 in a host with nothing packed.
    private static readonly byte[] Marker =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    /// <summary>The packed files by name, each read when asked for; empty for a program that packs none.</summary>
    public static Dictionary<string, Func<byte[]>> Files(string program)
    {
        byte[] image = File.ReadAllBytes(program);
        var files = new Dictionary<string, Func<byte[]>>(StringComparer.OrdinalIgnoreCase);
        int marker = image.AsSpan().IndexOf(Marker);
        if (marker < 8) return files;
        long manifest = BitConverter.ToInt64(image, marker - 8);
        if (manifest <= 0 || manifest >= image.Length) return files;

        using var reader = new BinaryReader(new MemoryStream(image, writable: false));
        reader.BaseStream.Position = manifest;
        uint major = reader.ReadUInt32();
        reader.ReadUInt32();
        int count = reader.ReadInt32();
        reader.ReadString();
        // From version 2 on: where the two configuration files lie, and flags.
        if (major >= 2) reader.BaseStream.Position += 4 * sizeof(long) + sizeof(ulong);
        for (int i = 0; i < count; i++)
        {
            long offset = reader.ReadInt64();
            long size = reader.ReadInt64();
            long compressed = major >= 6 ? reader.ReadInt64() : 0;
            reader.ReadByte();
            string name = reader.ReadString();
            files[name] = () => Read(image, offset, size, compressed);
        }
        return files;
    }

    private static byte[] Read(byte[] image, long offset, long size, long compressed)
    {
        if (compressed == 0) return image.AsSpan(checked((int)offset), checked((int)size)).ToArray();
        using var inflate = new DeflateStream(new MemoryStream(image, checked((int)offset), checked((int)compressed), writable: false),
            CompressionMode.Decompress);
        byte[] data = new byte[size];
        inflate.ReadExactly(data);
        return data;
    }
}
