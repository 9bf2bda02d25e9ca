/*
 * Turns the bytes of a TrueType file into per-character widths and vertical metrics that text
 * layout can query without a graphics device. Load finds the tables it needs, picks a Unicode
 * character map and resolves all 65536 codepoints up front through Format4Glyph, so later queries
 * are plain array reads. CreateFallback fills the same arrays with estimates when there is no font
 * to read. Both end in the private constructor, and nothing here changes an instance afterwards.
 */
using System.Buffers.Binary;

namespace Rotfall.Platform.UI;

/// <summary>
/// Glyph advances and vertical metrics read straight from a TrueType file, so text measures the same with and
/// without a window (headless layout equals what the painter draws). Sizes are in em: a font size of 20 means
/// 20 pixels per em. Kerning is not applied (the painter does not kern either).
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Indexed by codepoint, not glyph, in font units; both factories allocate 65536 entries, so
    /// any value up to 0xFFFF is a valid index.
    /// </summary>
    private readonly ushort[] _advance;
    private readonly ushort _missingAdvance;
    /// <summary>
    /// One bit per codepoint: byte cp &gt;&gt; 3, bit cp &amp; 7. For 'A' (65) that is byte 8, bit
    /// 1.
    /// </summary>
    private readonly byte[] _present;

    private FontMetrics(float unitsPerEm, float ascender, float descender, float lineGap, ushort[] advance,
        ushort missingAdvance, byte[] present, bool isFallback)
    {
        UnitsPerEm = unitsPerEm;
        AscentEm = ascender / unitsPerEm;
        // Font files store the descender as a negative number below the baseline, hence the sign
        // flip: -236 of 1000 units becomes 0.236 em.
        DescentEm = -descender / unitsPerEm;
        LineGapEm = lineGap / unitsPerEm;
        _advance = advance;
        _missingAdvance = missingAdvance;
        _present = present;
        IsFallback = isFallback;
    }

    public float UnitsPerEm { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float AscentEm { get; }

    /// <summary>Depth below the baseline (positive), in em.</summary>
    public float DescentEm { get; }

    public float LineGapEm { get; }

    /// <summary>Ascent plus descent: the pixel height a rasteriser sizes glyphs by, per em.</summary>
    public float HeightEm => AscentEm + DescentEm;

    public float LineHeightEm => AscentEm + DescentEm + LineGapEm;

    /// <summary>True when no font file could be read and widths are estimates.</summary>
    public bool IsFallback { get; }

    public float Advance(int codepoint, float emSize)
    {
        // The unsigned cast turns a negative codepoint into a huge number, so one comparison
        // rejects both ends; such codepoints get the missing glyph's width.
        if ((uint)codepoint > 0xFFFF) return _missingAdvance / UnitsPerEm * emSize;
        return _advance[codepoint] / UnitsPerEm * emSize;
    }

    public bool HasGlyph(int codepoint) =>
        (uint)codepoint <= 0xFFFF && (_present[codepoint >> 3] & (1 << (codepoint & 7))) != 0;

    /// <summary>Rough metrics used when the font file is missing: wide enough that text never overflows less than drawn.</summary>
    public static FontMetrics CreateFallback()
    {
        var adv = new ushort[65536];
        // In units of 1000 per em, a letter is 620, so at size 20 it measures 12.4 pixels; control
        // characters take no width.
        for (var i = 0; i < adv.Length; i++) adv[i] = (ushort)(i == ' ' ? 320 : i < 32 ? 0 : 620);
        var present = new byte[8192];
        // Only printable ASCII, 32 to 126, is reported as present, although every codepoint from
        // 32 up has a width.
        for (var i = 32; i < 127; i++) present[i >> 3] |= (byte)(1 << (i & 7));
        return new FontMetrics(1000, 930, -236, 0, adv, 620, present, true);
    }

    public static FontMetrics Load(byte[] data)
    {
        var span = data.AsSpan();
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // The table directory starts at byte 12 with 16-byte records: the tag comes first and
            // the table's offset from the start of the file sits at byte 8.
            var rec = span.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        // An offset still at -1 means its table was not listed, and all four are needed below.
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Not a TrueType font.");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        var hMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);

        // Each record is 4 bytes and begins with the advance. Glyphs past the last record share
        // its advance: with 3 records, glyph 10 reads record 2, at hmtx + 8.
        static ushort GlyphAdvance(ReadOnlySpan<byte> span, int hmtx, int hMetrics, int glyph) =>
            BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + 4 * Math.Min(glyph, hMetrics - 1))..]);

        var sub = FindUnicodeSubtable(span, cmap);
        var advance = new ushort[65536];
        var present = new byte[8192];
        var missing = GlyphAdvance(span, hmtx, hMetrics, 0);
        for (var cp = 0; cp < 65536; cp++)
        {
            // Without a usable character map every codepoint resolves to glyph 0, so printable
            // widths equal the missing glyph's and nothing is marked present.
            var glyph = sub < 0 ? 0 : Format4Glyph(span, sub, cp);
            advance[cp] = cp < 32 ? (ushort)0 : GlyphAdvance(span, hmtx, hMetrics, glyph);
            if (glyph != 0) present[cp >> 3] |= (byte)(1 << (cp & 7));
        }
        return new FontMetrics(unitsPerEm, ascender, descender, lineGap, advance, missing, present, false);
    }

    /// <summary>
    /// Returns the absolute offset of a format 4 subtable for Unicode, or -1 if there is none. When
    /// several qualify, the last one listed wins.
    /// </summary>
    private static int FindUnicodeSubtable(ReadOnlySpan<byte> span, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = span[(cmap + 4 + 8 * i)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(span[off..]);
            if (format != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) best = off;
        }
        return best;
    }

    /// <summary>
    /// Maps a codepoint to its glyph index, with 0 meaning missing.
    /// </summary>
    private static int Format4Glyph(ReadOnlySpan<byte> span, int sub, int cp)
    {
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(span[(sub + 6)..]) / 2;
        var ends = sub + 14;
        // The extra 2 bytes skip a padding field after the end codes. With 4 segments, ends lie at
        // sub + 14, starts at sub + 24, deltas at sub + 32 and ranges at sub + 40.
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var ranges = deltas + 2 * segCount;
        int lo = 0, hi = segCount - 1;
        // Segments are sorted by end code, so this finds the first one whose end is not below cp;
        // cp may still fall in the gap before its start.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (BinaryPrimitives.ReadUInt16BigEndian(span[(ends + 2 * mid)..]) < cp) lo = mid + 1;
            else hi = mid;
        }
        var end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + 2 * lo)..]);
        var start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + 2 * lo)..]);
        if (cp > end || cp < start) return 0;
        var delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + 2 * lo)..]);
        var rangeOffsetPos = ranges + 2 * lo;
        var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[rangeOffsetPos..]);
        // Glyph arithmetic wraps at 16 bits: cp 65 with delta -29 gives glyph 36.
        if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
        // The range offset counts from the position of its own entry, then 2 bytes per codepoint
        // past the segment's start.
        var addr = rangeOffsetPos + rangeOffset + 2 * (cp - start);
        if (addr + 2 > span.Length) return 0;
        var glyph = BinaryPrimitives.ReadUInt16BigEndian(span[addr..]);
        // A stored 0 means missing and must stay 0, so the delta is added only to other values.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
