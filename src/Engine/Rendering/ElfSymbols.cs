/*
 * Finds a function's address by scanning a library file on disk rather than asking the loader.
 * Find checks the ELF header, walks the section headers to each full symbol table, and compares
 * every entry's name in the string table linked to it. Nothing is cached, so each call reads the
 * whole file again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>Looks a function up in the full symbol table of a 64-bit little-endian ELF library, local symbols included.</summary>
internal static class ElfSymbols
{
    const uint SymbolTable = 2;
    const int SectionHeaderSize = 64;
    const int SymbolSize = 24;

    /// <summary>The symbol's address relative to where the library is loaded, or 0 when the file has no such symbol.</summary>
    public static ulong Find(string file, string name)
    {
        var elf = File.ReadAllBytes(file);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return 0;
        var sections = Read64(elf, 0x28);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        var wanted = Encoding.ASCII.GetBytes(name);
        for (var i = 0; i < count; i++)
        {
            // A corrupt offset past the int range throws OverflowException here instead of
            // wrapping to a wrong position.
            var header = checked((int)sections + (i * SectionHeaderSize));
            if (BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(header + 4)) != SymbolTable)
                continue;
            var start = checked((int)Read64(elf, header + 0x18));
            var size = checked((int)Read64(elf, header + 0x20));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(header + 0x28));
            var strings = checked((int)Read64(elf, checked((int)sections + ((int)link * SectionHeaderSize) + 0x18)));
            // Entries are 24 bytes, so a 72-byte table at 1000 is read at 1000, 1024 and 1048.
            for (var s = start; s + SymbolSize <= start + size; s += SymbolSize)
            {
                var at = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(s));
                // The zero byte after the name must match too, or "draw" would also match
                // "drawMesh".
                if (at + wanted.Length < elf.Length && elf[at + wanted.Length] == 0 && elf.AsSpan(at, wanted.Length).SequenceEqual(wanted))
                    return Read64(elf, s + 8);
            }
        }

        return 0;
    }

    static ulong Read64(byte[] elf, int at) => BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(at));
}
