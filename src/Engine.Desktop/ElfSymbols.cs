using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The full symbol table of a 64-bit little-endian ELF shared library, read from its file: the addresses, relative
/// to the library's load base, of functions it holds but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value of each wanted name found in the library's symbol table; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        byte[] elf = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>();
        // "\x7fELF", 64-bit, little-endian: the only kind the window library ships as on Linux.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        for (var i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = Section(elf, sectionsAt, i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            ulong symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(Section(elf, sectionsAt, link)[0x18..]);
            for (ulong s = symbolsAt; s + SymbolSize <= symbolsAt + symbolsSize; s += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = elf.AsSpan((int)s, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                string name = Name(elf, (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol)));
                if (names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(byte[] elf, ulong sectionsAt, int index) =>
        elf.AsSpan((int)sectionsAt + index * SectionHeaderSize, SectionHeaderSize);

    private static string Name(byte[] elf, int at)
    {
        int end = Array.IndexOf(elf, (byte)0, at);
        return Encoding.ASCII.GetString(elf, at, end - at);
    }
}
