/*
 * Parses a font file held in memory and answers which glyph a character has and how wide it is.
 * The constructor locates the tables, checks the metrics, copies the advances and picks one
 * character map; a file it can't use ends in an exception. GlyphIndex later searches that map in
 * the raw bytes, through LookupFormat4 or LookupFormat12, and Advance scales the result. Lookups
 * fill _glyphCache, so even a call that looks like a plain query changes state. Multi-byte numbers
 * in the file are big-endian.
 */
using System.Buffers.Binary;

namespace Engine.UI.Typography;

/// <summary>
/// Glyph advances read from a TrueType file's 'head', 'hhea', 'hmtx' and 'cmap' tables, so text can be laid out
/// headless. Sizes follow the renderer's convention: a font size is the height from descender to ascender, which is
/// how the desktop backend rasterises the same file, so headless layout matches what is drawn.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Kept for the object's lifetime because character lookups read from it. The array is not
    /// copied, so the caller must not change it afterwards.
    /// </summary>
    readonly byte[] _data;
    readonly ushort[] _advances;
    readonly int _cmapOffset;
    readonly int _cmapFormat;
    /// <summary>
    /// Holds misses as well, stored as 0, so an absent character is searched for only once.
    /// </summary>
    readonly Dictionary<int, int> _glyphCache = new();

    /// <summary>
    /// Not used for scaling here: Advance and AscentAt divide by EmHeight. With ascender 880 and
    /// descender -120, an advance of 500 at size 36 gives 500 * 36 / 1000 = 18.
    /// </summary>
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => _advances.Length;

    /// <summary>Ascender minus descender in font units; one "font size" covers this height.</summary>
    public int EmHeight => Ascender - Descender;

    public FontMetrics(byte[] data)
    {
        _data = data;
        var tables = ReadTableDirectory();
        int head = Require(tables, "head");
        int hhea = Require(tables, "hhea");
        int hmtx = Require(tables, "hmtx");
        int maxp = Require(tables, "maxp");
        int cmap = Require(tables, "cmap");

        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        int numberOfHMetrics = U16(hhea + 34);
        int numGlyphs = U16(maxp + 4);
        // These checks guard later arithmetic: zero metrics would make the index below -1, and
        // EmHeight is a divisor. Ascender and Descender must be set before this point.
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs || EmHeight <= 0)
            throw new InvalidDataException("font has broken horizontal metrics");

        // Each full record is 4 bytes and starts with the advance. Glyphs past the last record
        // repeat its advance: with 5 glyphs and 3 records, glyphs 3 and 4 both read record 2.
        _advances = new ushort[numGlyphs];
        for (int i = 0; i < numGlyphs; i++)
            _advances[i] = (ushort)U16(hmtx + 4 * Math.Min(i, numberOfHMetrics - 1));

        (_cmapOffset, _cmapFormat) = FindUnicodeCmap(cmap);
    }

    public static FontMetrics Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>Glyph index for a Unicode code point; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out int g))
            return g;
        g = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        // An index past the glyph count would overrun _advances, so it is treated as missing.
        if (g >= GlyphCount)
            g = 0;
        _glyphCache[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a code point at the given font size (pixels or canvas units).</summary>
    public float Advance(int codepoint, float fontSize) => _advances[GlyphIndex(codepoint)] * fontSize / EmHeight;

    /// <summary>Distance from the top of a line to its baseline at the given size.</summary>
    public float AscentAt(float fontSize) => Ascender * fontSize / EmHeight;

    /// <summary>
    /// Maps table names to their offsets in the file. Only the start of each table is checked here;
    /// a repeated name keeps its last offset.
    /// </summary>
    Dictionary<string, int> ReadTableDirectory()
    {
        if (_data.Length < 12)
            throw new InvalidDataException("not a TrueType font");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(_data);
        if (tag != 0x00010000 && tag != 0x74727565 /* 'true' */ && tag != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException("not a TrueType font");
        int count = U16(4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < count; i++)
        {
            // The header takes 12 bytes and each record 16, with the name first and the offset 8
            // bytes in.
            int rec = 12 + 16 * i;
            var name = System.Text.Encoding.ASCII.GetString(_data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8));
            // An offset above int.MaxValue turns negative in the cast, hence the test below zero.
            if (offset < 0 || offset >= _data.Length)
                throw new InvalidDataException($"font table '{name}' lies outside the file");
            tables[name] = offset;
        }
        return tables;
    }

    static int Require(Dictionary<string, int> tables, string name) =>
        tables.TryGetValue(name, out int offset) ? offset : throw new InvalidDataException($"font has no '{name}' table");

    (int offset, int format) FindUnicodeCmap(int cmap)
    {
        // Chooses among the Unicode subtables, whose offsets count from the start of cmap. Format
        // 12 outranks format 4 because it can hold code points above 0xFFFF; at equal rank the
        // first one found stays.
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12))
                continue;
            int rank = format == 12 ? 2 : 1;
            if (rank > bestRank)
                (best, bestFormat, bestRank) = (sub, format, rank);
        }
        if (best < 0)
            throw new InvalidDataException("font has no Unicode character map");
        return (best, bestFormat);
    }

    /// <summary>
    /// Binary search over segments sorted by end code; a code point in a gap between segments
    /// yields 0.
    /// </summary>
    int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF)
            return 0;
        int t = _cmapOffset;
        // This field is twice the segment count, which is the byte length of each parallel array.
        // With 3 segments it is 6, so ends begin at t + 14, starts at t + 22 (after 2 padding
        // bytes), deltas at t + 28 and range offsets at t + 34.
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + 2 * mid);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + 2 * mid);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(deltas + 2 * mid);
            int ro = U16(rangeOffsets + 2 * mid);
            // Without a range offset the glyph is the code plus delta, modulo 65536: code 65 with
            // delta -29 gives glyph 36.
            if (ro == 0)
                return (cp + delta) & 0xFFFF;
            // The range offset counts from the position of its own entry, not from the start of
            // the table.
            int at = rangeOffsets + 2 * mid + ro + 2 * (cp - start);
            int g = U16(at);
            // A stored 0 means missing and must stay 0, so delta is not added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search over sorted 12-byte groups of first code, last code and first glyph. In a
    /// group starting at 0x1F600 with glyph 500, code 0x1F602 gives 502. With no groups the loop is
    /// skipped and the result is 0.
    /// </summary>
    int LookupFormat12(int cp)
    {
        int t = _cmapOffset;
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int rec = t + 16 + 12 * mid;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8)) + ((uint)cp - start));
        }
        return 0;
    }

    /// <summary>
    /// Checks the bounds itself so that a file cut short is reported as InvalidDataException, like
    /// the other format errors.
    /// </summary>
    int U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : throw new InvalidDataException("font file is truncated");
    /// <summary>
    /// The cast restores the sign: 0xFF88 becomes -120.
    /// </summary>
    int S16(int at) => (short)U16(at);
}
