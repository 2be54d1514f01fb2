/*
 * Builds small ZIP archives in memory and makes repeatable test bytes for them. DamageEntry works
 * on the finished bytes from Build, walking the local headers to find the data of one entry.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Archives;

/// <summary>ZIP archives made in memory for a test, and damage done to them on purpose.</summary>
public static class ZipFixture
{
    public static byte[] Build(params (string Name, byte[] Data, CompressionLevel Level)[] entries)
    {
        var ms = new MemoryStream();
        // Disposing the archive writes the central directory, so it must close before ToArray;
        // leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data, level) in entries)
            {
                using Stream s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    public static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>Compressible bytes of a given length.</summary>
    public static byte[] Pattern(int length, int seed = 0)
    {
        var data = new byte[length];
        // The letter moves on every 7 bytes and each 13th byte is raised by one: with seed 0, byte
        // 0 is 'a' + 1 = 'b' and byte 7 is 'b'. Seeds that differ by 8 give the same bytes.
        for (int i = 0; i < length; i++) data[i] = (byte)("abcdefgh"[(i / 7 + seed) % 8] + (i % 13 == 0 ? 1 : 0));
        return data;
    }

    /// <summary>Flips one byte in the middle of the stored data of entry <paramref name="index"/>.</summary>
    public static byte[] DamageEntry(byte[] zip, int index)
    {
        byte[] copy = (byte[])zip.Clone();
        int offset = 0;
        for (int i = 0; ; i++)
        {
            // An index past the last entry ends here, because the central directory has another
            // signature.
            if (BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(offset)) != 0x04034b50)
                throw new InvalidOperationException("not a local header");
            int compressed = (int)BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(offset + 18));
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 26));
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 28));
            // The fixed part of a local header is 30 bytes, followed by the name, the extra field
            // and the data.
            int data = offset + 30 + nameLength + extraLength;
            if (i == index)
            {
                // XOR with a non-zero value always changes the byte. The entry must have data, and
                // the caller's array stays as it was because the work is done on a copy.
                copy[data + compressed / 2] ^= 0x5A;
                return copy;
            }
            offset = data + compressed;
        }
    }
}
