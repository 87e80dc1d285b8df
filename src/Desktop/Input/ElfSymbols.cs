using System.Buffers.Binary;
using System.Text;

namespace Cubefall.Desktop.Input;

/// <summary>
/// Reads symbol values from the symbol tables of a 64-bit little-endian ELF shared library, the
/// local ones included. raylib links GLFW in without exporting it; its full symbol table still
/// names every function, which is how the window input reaches GLFW's own callbacks.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;
    private const uint DynSym = 11;
    private const int SymbolSize = 24;

    /// <summary>The value (offset from the load address) of each name found; names missing from the file are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return found;
        }

        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionTable + (s * sectionSize)), sectionSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type != SymTab && type != DynSym)
            {
                continue;
            }

            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = span.Slice((int)(sectionTable + (link * sectionSize)), sectionSize);
            var stringsOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var symbol = span.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }

                var nameStart = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var nameLength = span[nameStart..].IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(span.Slice(nameStart, nameLength));
                if (wanted.Contains(name))
                {
                    found.TryAdd(name, value);
                }
            }
        }

        return found;
    }
}
