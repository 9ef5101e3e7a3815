/*
 * Measures text by reading advances and vertical metrics out of the raw bytes of a font. Read is
 * the way in: it runs Parse, which indexes the table directory, takes the scalar metrics from head
 * and hhea, then walks the pairs from ReadCmap and stores an advance for each character with a
 * usable glyph. Lookups afterwards touch only that dictionary, not the file. Values stay in font
 * units, so a caller scales them by size / UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The horizontal metrics of a TrueType file (advance widths per character, ascent, descent, line gap),
/// read straight from the file's tables so text can be measured without a graphics context.
/// </summary>
internal sealed class TrueTypeMetrics
{
    /// <summary>
    /// Holds only characters mapped to a real glyph, so a missing key means the font lacks the
    /// character.
    /// </summary>
    readonly Dictionary<int, ushort> advanceByCodepoint = new();

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline.</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int MissingAdvance { get; private set; }

    public bool HasGlyph(int codepoint) => advanceByCodepoint.ContainsKey(codepoint);

    /// <summary>Advance width in font units; the missing glyph's advance for characters the font lacks.</summary>
    public int Advance(int codepoint) => advanceByCodepoint.TryGetValue(codepoint, out var a) ? a : MissingAdvance;

    public IEnumerable<int> Codepoints => advanceByCodepoint.Keys;

    /// <summary>Reads a TrueType (or OpenType) file; throws <see cref="InvalidDataException"/> on a malformed one.</summary>
    public static TrueTypeMetrics Read(byte[] data)
    {
        // The readers below do no length checks of their own; a read past the end surfaces as a
        // range exception and becomes InvalidDataException here.
        try
        {
            return Parse(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("Truncated font file", e);
        }
    }

    static TrueTypeMetrics Parse(byte[] data)
    {
        ReadOnlySpan<byte> d = data;
        var tables = new Dictionary<string, int>();
        var count = U16(d, 4);
        for (var i = 0; i < count; i++)
        {
            // A 12-byte header precedes 16-byte records, each with its tag first and the table's
            // file offset at byte 8; record 2 starts at 44.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = (int)U32(d, rec + 8);
        }

        foreach (var required in new[] { "head", "hhea", "hmtx", "cmap", "maxp" })
        {
            if (!tables.ContainsKey(required))
                throw new InvalidDataException($"Font has no '{required}' table");
        }

        var head = tables["head"];
        var hhea = tables["hhea"];
        var metrics = new TrueTypeMetrics(U16(d, head + 18), S16(d, hhea + 4), S16(d, hhea + 6), S16(d, hhea + 8));
        var longMetrics = U16(d, hhea + 34);
        var glyphCount = U16(d, tables["maxp"] + 4);
        var hmtx = tables["hmtx"];
        // Each long metric is 4 bytes, advance first. Glyphs past the last one share its advance:
        // with 3 long metrics, glyph 7 reads entry 2, at hmtx + 8. It uses data because a local
        // function can't capture the span d.
        ushort AdvanceOf(int glyph) => U16(data, hmtx + 4 * Math.Min(glyph, longMetrics - 1));
        metrics.MissingAdvance = AdvanceOf(0);
        foreach (var (codepoint, glyph) in ReadCmap(data, tables["cmap"]))
        {
            // Glyph 0 is the missing glyph; skipping it lets HasGlyph return false and Advance
            // fall back to MissingAdvance.
            if (glyph > 0 && glyph < glyphCount)
                metrics.advanceByCodepoint[codepoint] = AdvanceOf(glyph);
        }

        return metrics;
    }

    /// <summary>Character to glyph pairs from the best Unicode subtable (format 12, else format 4).</summary>
    static IEnumerable<(int codepoint, int glyph)> ReadCmap(byte[] data, int cmap)
    {
        int format4 = -1, format12 = -1;
        var count = U16(data, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)U32(data, rec + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            var format = U16(data, offset);
            if (format == 12)
                format12 = offset;
            else if (format == 4)
                format4 = offset;
        }

        var pairs = new List<(int, int)>();
        // Format 12 wins because it can reach characters above 0xFFFF, which format 4's 16-bit
        // codes cannot.
        if (format12 >= 0)
        {
            var groups = (int)U32(data, format12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = format12 + 16 + g * 12;
                var start = (int)U32(data, rec);
                var end = (int)U32(data, rec + 4);
                var glyph = (int)U32(data, rec + 8);
                // Glyphs run in step with characters: a group starting at 65 with glyph 36 maps 67
                // to 38. Characters from 0x30000 up are left out.
                for (var c = start; c <= end && c < 0x30000; c++)
                    pairs.Add((c, glyph + c - start));
            }

            return pairs;
        }

        if (format4 < 0)
            throw new InvalidDataException("Font has no Unicode character map");
        // The header stores twice the segment count. Four parallel arrays follow, with 2 padding
        // bytes after the first: for 3 segments they start at 14, 22, 28 and 34.
        var segCount = U16(data, format4 + 6) / 2;
        var ends = format4 + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var ranges = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = S16(data, deltas + s * 2);
            var rangeOffset = U16(data, ranges + s * 2);
            // 0xFFFF only marks the closing segment and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: 61472 + 4067 = 65539 gives glyph 3.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own slot in the array, hence the
                    // slot's address in the sum.
                    var at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // an unrelated glyph.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }

                pairs.Add((c, glyph));
            }
        }

        return pairs;
    }

    /// <summary>
    /// Font files are big-endian. Slice throws when the bytes run out, which Read relies on to
    /// detect truncation.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
