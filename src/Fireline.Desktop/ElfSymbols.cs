using System.Buffers.Binary;
using System.Text;
using Fireline.Engine.Files;

namespace Fireline.Desktop;

/// <summary>
/// Values of named symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file: for a shared
/// library, their addresses relative to where it is loaded. Every offset is checked against the file's length.
/// </summary>
static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The largest library read; raylib's is about 2 MB.</summary>
    const int MaxBytes = 256 << 20;

    /// <exception cref="InvalidDataException">The file is not such an ELF file, or an offset in it is wrong.</exception>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        // The library raylib was loaded from; a few megabytes, read through the one safe opener all the same.
        var data = SafeFile.ReadAllBytes(path, MaxBytes, "shared library");
        var span = data.AsSpan();
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        var found = new Dictionary<string, ulong>();
        for (int s = 0; s < sectionCount; s++)
        {
            int header = Checked(data, sectionsAt + (ulong)(s * sectionSize), 64);
            if (U32(span, header + 4) != SymbolTable) continue;
            int link = (int)U32(span, header + 40);
            int tableAt = Checked(data, U64(span, header + 24), 0);
            ulong tableSize = U64(span, header + 32), entry = U64(span, header + 56);
            int stringsHeader = Checked(data, sectionsAt + (ulong)(link * sectionSize), 64);
            int stringsAt = Checked(data, U64(span, stringsHeader + 24), 0);
            if (entry < 24) throw new InvalidDataException("bad symbol entry size");
            for (ulong k = 0; k + entry <= tableSize; k += entry)
            {
                int sym = Checked(data, (ulong)tableAt + k, 24);
                int name = Checked(data, (ulong)stringsAt + U32(span, sym), 1);
                int end = span[name..].IndexOf((byte)0);
                if (end <= 0) continue;
                string symbol = Encoding.ASCII.GetString(span.Slice(name, end));
                if (Array.IndexOf(names, symbol) >= 0) found[symbol] = U64(span, sym + 8);
            }
        }
        return found;
    }

    static int Checked(byte[] data, ulong at, int length)
    {
        if (at > (ulong)data.Length || (ulong)data.Length - at < (ulong)length) throw new InvalidDataException("offset beyond the file");
        return (int)at;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);

    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);

    static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
