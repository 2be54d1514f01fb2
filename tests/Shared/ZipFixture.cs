using System.Buffers.Binary;
using System.IO.Compression;

namespace ArchiveTestSupport;

/// <summary>ZIP archives made in memory for a test, and damage done to them on purpose.</summary>
public static class ZipFixture
{
    public static byte[] Build(params (string Name, byte[] Data, CompressionLevel Level)[] entries)
    {
        var ms = new MemoryStream();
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
            if (BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(offset)) != 0x04034b50)
                throw new InvalidOperationException("not a local header");
            int compressed = (int)BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(offset + 18));
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 26));
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 28));
            int data = offset + 30 + nameLength + extraLength;
            if (i == index)
            {
                copy[data + compressed / 2] ^= 0x5A;
                return copy;
            }
            offset = data + compressed;
        }
    }

    /// <summary>Offset of the central-directory header of entry <paramref name="index"/>.</summary>
    public static int CentralHeader(byte[] zip, int index)
    {
        int end = zip.Length - 22;
        while (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != 0x06054b50) end--;
        int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
        for (int i = 0; i < index; i++)
        {
            offset += 46 + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(offset + 28)) +
                      BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(offset + 30)) +
                      BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(offset + 32));
        }
        return offset;
    }

    private static int LocalHeader(byte[] zip, int index) =>
        (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(CentralHeader(zip, index) + 42));

    /// <summary>Makes entry <paramref name="index"/> declare another uncompressed size, in both of its headers.</summary>
    public static byte[] Declare(byte[] zip, int index, uint size)
    {
        byte[] copy = (byte[])zip.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(CentralHeader(copy, index) + 24), size);
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(LocalHeader(copy, index) + 22), size);
        return copy;
    }

    /// <summary>Makes entry <paramref name="index"/> store a checksum its data does not have, in both of its headers.</summary>
    public static byte[] WrongCrc(byte[] zip, int index)
    {
        byte[] copy = (byte[])zip.Clone();
        copy[CentralHeader(copy, index) + 16] ^= 0x01;
        copy[LocalHeader(copy, index) + 14] ^= 0x01;
        return copy;
    }

    /// <summary>Breaks the central-directory header of the last entry, so the directory cannot be read.</summary>
    public static byte[] DamageDirectory(byte[] zip, int lastIndex)
    {
        byte[] copy = (byte[])zip.Clone();
        copy[CentralHeader(copy, lastIndex)] ^= 0xFF;
        return copy;
    }

    /// <summary>Marks entry <paramref name="index"/> as a symbolic link, the way Unix archivers store one.</summary>
    public static byte[] SymbolicLink(byte[] zip, int index)
    {
        byte[] copy = (byte[])zip.Clone();
        int central = CentralHeader(copy, index);
        copy[central + 5] = 3; // made on Unix
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(central + 38), 0xA1FFu << 16);
        return copy;
    }
}
