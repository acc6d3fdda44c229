/*
 * Turns each code point into a glyph index through the character map, then into an advance through
 * the metrics table. Read finds the tables and one format 4 subtable first, since GlyphIndex needs
 * that subtable's offset. Offsets passed between the methods count from the start of the font
 * array, and nothing is kept between calls. A missing table or subtable ends in a FormatException.
 */
using System.Buffers.Binary;

namespace Quobbin.Platform.UI;

/// <summary>
/// Reads the horizontal advances of a TrueType font (its cmap, hhea and hmtx tables) and gives
/// them in whole pixels at a letter size as the font rasteriser does: the advance in font units
/// scaled to the pixel height of ascent minus descent, cut to an integer.
/// </summary>
public static class TrueTypeAdvances
{
    public static Dictionary<int, int> Read(byte[] font, IEnumerable<int> codepoints, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(font);
        var cmap = Table(font, "cmap");
        var hhea = Table(font, "hhea");
        var hmtx = Table(font, "hmtx");
        var ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        // Descent is normally negative, so subtracting it adds: ascent 1900, descent -500 and size
        // 24 give 0.01, and 1150 units become 11.
        var scale = pixelSize / (float)(ascent - descent);
        var format4 = UnicodeSubtable(font, cmap);
        var result = new Dictionary<int, int>();
        foreach (var c in codepoints)
        {
            var glyph = GlyphIndex(font, format4, c);
            // Only the first glyphs have a four-byte record of their own; later ones share the
            // last advance. With 3 records, glyph 7 reads entry 2.
            var entry = Math.Min(glyph, metrics - 1);
            var units = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + (4 * entry)));
            // A repeated code point overwrites its entry; an unmapped one gets the advance of
            // glyph 0.
            result[c] = (int)(units * scale);
        }

        return result;
    }

    private static int Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        throw new FormatException($"the font has no {tag} table");
    }

    /// <summary>The format 4 subtable of the Unicode BMP map (platform 3 encoding 1, or platform 0).</summary>
    private static int UnicodeSubtable(byte[] font, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if ((platform == 3 && encoding == 1 || platform == 0) && BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)) == 4)
            {
                return offset;
            }
        }

        throw new FormatException("the font has no Unicode character map of format 4");
    }

    private static int GlyphIndex(byte[] font, int table, int c)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table + 6)) / 2;
        var ends = table + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (2 * s)));
            // Segments are sorted by end code, so the first that reaches c is the only one that
            // can hold it.
            if (c > end)
            {
                continue;
            }

            var start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (2 * s)));
            if (c < start)
            {
                return 0;
            }

            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + (2 * s)));
            var rangeAt = ranges + (2 * s);
            var range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            if (range == 0)
            {
                // The sum wraps at 65536: 61472 with delta 4067 gives glyph 3.
                return (c + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own position: start 65, c 67 and range 8 read
            // at rangeAt + 12.
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt + range + (2 * (c - start))));
            // A stored 0 means no glyph, so delta must not be added to it.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }
}
