/*
 * Turns the bytes of a TrueType file into a table of advances by glyph and a map from codepoint to
 * glyph, which together answer how wide a character is. Load reads the file and hands it to Parse,
 * which finds the tables, scales the metrics to ems, has ReadCmap fill the map and then calls the
 * constructor. A lookup runs from Advance through GlyphIndex to AdvanceOfGlyph, with ASCII
 * answered from a cache. Glyph 0 means "no glyph" throughout. The built-in face has empty tables,
 * and the lookups handle that case themselves.
 */
using System.Buffers.Binary;

namespace Engine.UI.Text;

/// <summary>One font file's metrics, read on the CPU from its TrueType tables (head, hhea,
/// hmtx, cmap), so text is measured the same with or without a window. Units are ems.</summary>
public sealed class FontFace
{
    /// <summary>
    /// Holds codepoints above 0xFFFF; it stays empty when the font's map came from a format 4
    /// subtable.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap;
    /// <summary>
    /// Indexed directly by codepoint, so it has either all 65536 entries or, for the built-in face,
    /// none.
    /// </summary>
    private readonly ushort[] _bmp;
    private readonly float[] _advances;
    private readonly float[] _asciiAdvance = new float[128];

    private FontFace(string? path, string family, string style, float ascender, float descender, float lineGap,
        float[] advances, ushort[] bmp, Dictionary<int, ushort> cmap)
    {
        FilePath = path;
        Family = family;
        Style = style;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _bmp = bmp;
        _cmap = cmap;
        // Must come after the assignments above, because both calls read those fields.
        for (int c = 0; c < 128; c++) _asciiAdvance[c] = AdvanceOfGlyph(GlyphIndex(c));
    }

    /// <summary>The TrueType file, or null for the built-in face.</summary>
    public string? FilePath { get; }

    public string Family { get; }

    public string Style { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descender { get; }

    /// <summary>
    /// Added to ascender minus descender for the line height: the built-in face gives 0.8 + 0.2 +
    /// 0.05 = 1.05 ems.
    /// </summary>
    public float LineGap { get; }

    /// <summary>Distance between baselines of consecutive lines, in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    public bool IsBuiltIn => FilePath == null;

    /// <summary>Whether this face has its own slanted design (otherwise italics are slanted when drawn).</summary>
    public bool IsItalic => Style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || Style.Contains("Oblique", StringComparison.OrdinalIgnoreCase);

    public bool IsBold => Style.Contains("Bold", StringComparison.OrdinalIgnoreCase);

    /// <summary>Horizontal advance of a character, in ems.</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < 128 ? _asciiAdvance[codepoint] : AdvanceOfGlyph(GlyphIndex(codepoint));

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    private ushort GlyphIndex(int codepoint)
    {
        // The uint cast turns a negative codepoint into a huge number, so it misses this branch,
        // is not found in the dictionary and ends as glyph 0.
        if ((uint)codepoint < 65536) return _bmp.Length == 0 ? (ushort)0 : _bmp[codepoint];
        return _cmap.TryGetValue(codepoint, out var g) ? g : (ushort)0;
    }

    private float AdvanceOfGlyph(ushort glyph)
    {
        // Only the built-in face has no advances; each of its characters counts as 0.55 em wide.
        if (_advances.Length == 0) return 0.55f;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>A face with plain metrics for when no font file is found; drawn with the window's built-in font.</summary>
    public static FontFace BuiltIn { get; } = new(null, "built-in", "Regular", 0.8f, -0.2f, 0.05f, Array.Empty<float>(), Array.Empty<ushort>(), new Dictionary<int, ushort>());

    /// <summary>Reads a TrueType or OpenType (glyf or CFF) file.</summary>
    public static FontFace Load(string path, string family, string style)
    {
        byte[] data = File.ReadAllBytes(path);
        return Parse(data, path, family, style);
    }

    /// <summary>
    /// Works on bytes already in memory; the path is only stored and quoted in the error message.
    /// </summary>
    internal static FontFace Parse(byte[] data, string path, string family, string style)
    {
        var span = data.AsSpan();
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes per record: tag, checksum,
            // offset, length. Record 1 is at 28 and its offset field at 36.
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)U32(span, rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new InvalidDataException($"'{path}' lacks the tables a font needs.");
        // Font units per em. Being a float, it keeps the divisions below from rounding to whole
        // numbers: 1536 / 2048 gives 0.75.
        float upem = U16(span, head + 18);
        float ascender = S16(span, hhea + 4) / upem;
        float descender = S16(span, hhea + 6) / upem;
        float lineGap = S16(span, hhea + 8) / upem;
        int numHMetrics = U16(span, hhea + 34);
        int numGlyphs = U16(span, maxp + 4);
        var advances = new float[Math.Max(1, numGlyphs)];
        float last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            // Only the first numHMetrics glyphs have their own advance, and later ones repeat the
            // last one read. With 3 metrics and 5 glyphs, glyphs 3 and 4 take the width of glyph
            // 2.
            if (g < numHMetrics) last = U16(span, hmtx + 4 * g) / upem;
            advances[g] = last;
        }
        var bmp = new ushort[65536];
        var extra = new Dictionary<int, ushort>();
        ReadCmap(span, cmap, bmp, extra);
        return new FontFace(path, family, style, ascender, descender, lineGap, advances, bmp, extra);
    }

    /// <summary>
    /// Prefers a format 12 subtable, which can reach beyond 0xFFFF, over format 4. With neither,
    /// the map stays all zero and every character resolves to glyph 0.
    /// </summary>
    private static void ReadCmap(ReadOnlySpan<byte> s, int cmap, ushort[] bmp, Dictionary<int, ushort> extra)
    {
        int count = U16(s, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int sub = cmap + (int)U32(s, rec + 4);
            int format = U16(s, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0)
        {
            uint groups = U32(s, best12 + 12);
            for (uint gi = 0; gi < groups; gi++)
            {
                int g = best12 + 16 + (int)gi * 12;
                uint start = U32(s, g), end = U32(s, g + 4), glyph = U32(s, g + 8);
                // The 0x10FFFF limit also ends the loop when end is the largest uint, which c
                // could never exceed.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    // A group maps consecutive characters to consecutive glyphs: with start 65 and
                    // glyph 36, character 67 gets 38.
                    ushort gid = (ushort)(glyph + (c - start));
                    if (c < 65536) bmp[c] = gid; else extra[(int)c] = gid;
                }
            }
            return;
        }
        if (best4 < 0) return;
        int segX2 = U16(s, best4 + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding field after the
        // end codes.
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(s, ends + 2 * seg), start = U16(s, starts + 2 * seg);
            short delta = (short)U16(s, deltas + 2 * seg);
            int roAt = rangeOffsets + 2 * seg;
            int ro = U16(s, roAt);
            // 0xFFFF is left out because format 4 uses it to mark the closing segment.
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int gid;
                if (ro == 0) gid = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the file, hence roAt
                    // as the base.
                    int at = roAt + ro + 2 * (c - start);
                    gid = at + 1 < s.Length ? U16(s, at) : 0;
                    // Zero must stay zero, or adding delta would turn a missing character into
                    // some real glyph.
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                bmp[c] = (ushort)gid;
            }
        }
    }

    /// <summary>
    /// The file is big-endian. The slice throws when the position lies outside the data.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);

    public override string ToString() => $"{Family} {Style}";
}
