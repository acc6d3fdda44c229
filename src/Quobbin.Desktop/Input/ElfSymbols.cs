/*
 * Walks the section headers of a library file read whole into memory and matches the names in each
 * full symbol table against the ones wanted. WindowLibrary adds the offsets found to the load base
 * to get callable addresses. A file of another format gives an empty result, while positions
 * outside the file throw, which WindowLibrary turns into a reason.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quobbin.Desktop.Input;

/// <summary>
/// Reads the addresses of named symbols from the full symbol table of a 64-bit little-endian ELF
/// shared library, including the ones it keeps to itself (not exported), relative to its load base.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Type 2 is the full table; the dynamic one, type 11, is passed over, as it lacks the
    /// library's private functions.
    /// </summary>
    private const int SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>The offsets of <paramref name="names"/> found in the file (missing names are left out).</summary>
    public static Dictionary<string, long> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, long>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 0x40 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
        {
            return found;
        }

        // The checked casts make a position too large for an int throw rather than wrap round to a
        // wrong place.
        var sectionTable = checked((int)BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice(sectionTable + (i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            var symbols = span.Slice(checked((int)BinaryPrimitives.ReadInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadInt64LittleEndian(header[0x20..])));
            // The link field is the index of the section that holds this table's names.
            var link = BinaryPrimitives.ReadInt32LittleEndian(header[0x28..]);
            var strings = span.Slice(sectionTable + (link * SectionHeaderSize), SectionHeaderSize);
            var stringTable = span.Slice(checked((int)BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..])), checked((int)BinaryPrimitives.ReadInt64LittleEndian(strings[0x20..])));
            for (var s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                var value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
                // Zero marks a symbol with no address here, such as an import; kept, it would pass
                // for the load base itself.
                if (value == 0)
                {
                    continue;
                }

                var nameStart = BinaryPrimitives.ReadInt32LittleEndian(symbol);
                var tail = stringTable[nameStart..];
                // A name runs from its start to the next zero byte.
                var name = Encoding.ASCII.GetString(tail[..tail.IndexOf((byte)0)]);
                if (names.Contains(name))
                {
                    found[name] = value;
                }
            }
        }

        return found;
    }
}
