using System.Text;
using Engine.Core;

namespace Engine.UI.Text;

/// <summary>The nine places a text or a layout's children can sit in a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What text does at the rectangle's right edge.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>What text does at the rectangle's bottom edge.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Everything that decides where a text's glyphs go.</summary>
public record struct TextSettings(
    Font Font,
    float Size,
    FontStyle Style,
    bool RichText,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    Color Color);

/// <summary>One glyph placed in the text's box: <see cref="X"/> from the box's left edge and
/// <see cref="Baseline"/> from its top edge (negative, y grows upward).</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public FontFace Face;
    public float Size;
    public float X;
    public float Baseline;
    public float Advance;
    public Color Color;
    public bool HasOwnColor;
    public bool Slant;
    public int CharIndex;
}

/// <summary>One line of placed glyphs.</summary>
public struct TextLine
{
    public int FirstGlyph;
    public int GlyphCount;
    public int FirstChar;
    public int EndChar;
    public float Top;
    public float Height;
    public float Baseline;
    public float Width;
    public float Ascent;
    public float Left;
}

/// <summary>Breaks styled text into lines and places its glyphs in a box. Buffers are kept and
/// reused, so laying out the same text again allocates nothing.</summary>
public sealed class TextLayout
{
    private readonly StringBuilder _visible = new();
    private readonly List<TextRun> _runs = new();
    private char[] _chars = new char[64];
    private int _charCount;
    private PlacedGlyph[] _glyphs = new PlacedGlyph[64];
    private readonly List<TextLine> _lines = new();

    public int GlyphCount { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lines kept after truncation.</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>The widest line (kept or cut).</summary>
    public float Width { get; private set; }

    /// <summary>Height of every line (before truncation).</summary>
    public float TotalHeight { get; private set; }

    /// <summary>Height of the kept lines.</summary>
    public float VisibleHeight { get; private set; }

    /// <summary>The font size used (the best-fit size when best fit chose one).</summary>
    public float Size { get; private set; }

    /// <summary>The text without its tags; character indexes of glyphs refer to it.</summary>
    public int VisibleLength => _charCount;

    /// <summary>Places <paramref name="text"/> in a box of <paramref name="width"/> by
    /// <paramref name="height"/>; with <paramref name="bestFit"/>, the largest whole size between
    /// <paramref name="minSize"/> and <paramref name="maxSize"/> that fits is used.</summary>
    public void Generate(string text, in TextSettings s, float width, float height, bool bestFit = false, int minSize = 0, int maxSize = 0)
    {
        if (!bestFit)
        {
            Run(text, s, s.Size, width, height, place: true);
            return;
        }
        int lo = Math.Max(0, minSize), hi = Math.Max(lo, maxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Run(text, s, mid, width, height, place: false);
            bool fits = TotalHeight <= height + 0.01f && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || Width <= width + 0.01f);
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Run(text, s, best, width, height, place: true);
    }

    private void Run(string text, in TextSettings s, float size, float width, float height, bool place)
    {
        Size = size;
        float scale = s.Size > 0 ? size / s.Size : 0;
        bool baseBold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (s.RichText) RichText.Parse(text, s.Size, _visible, _runs);
        else
        {
            _visible.Clear().Append(text);
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new TextRun(0, text.Length, false, false, s.Size, null));
        }
        _charCount = _visible.Length;
        if (_chars.Length < _charCount) _chars = new char[Math.Max(_charCount, _chars.Length * 2)];
        _visible.CopyTo(0, _chars, 0, _charCount);
        if (_glyphs.Length < _charCount) _glyphs = new PlacedGlyph[Math.Max(_charCount, _glyphs.Length * 2)];

        _lines.Clear();
        GlyphCount = 0;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        var baseFace = s.Font.Face(baseBold, baseItalic);
        int lineStartGlyph = 0, lineStartChar = 0;
        float x = 0;
        int breakGlyph = -1; // first glyph after the last space of the line
        int run = 0;
        for (int ci = 0; ci < _charCount; ci++)
        {
            while (run < _runs.Count - 1 && ci >= _runs[run].Start + _runs[run].Length) run++;
            var r = _runs.Count > 0 ? _runs[run] : new TextRun(0, 0, false, false, s.Size, null);
            char ch = _chars[ci];
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                EndLine(lineStartGlyph, GlyphCount, lineStartChar, ci, baseFace, size);
                lineStartGlyph = GlyphCount;
                lineStartChar = ci + 1;
                x = 0;
                breakGlyph = -1;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && ci + 1 < _charCount && char.IsLowSurrogate(_chars[ci + 1]))
                cp = char.ConvertToUtf32(ch, _chars[ci + 1]);
            if (ch == '\t') cp = ' ';
            bool bold = baseBold || r.Bold, italic = baseItalic || r.Italic;
            var face = s.Font.Face(bold, italic);
            float gsize = r.Size * scale;
            float adv = face.Advance(cp) * gsize;
            if (ch == '\t') adv *= 4;
            if (wrap && cp != ' ' && x + adv > width + 0.01f && GlyphCount > lineStartGlyph)
            {
                int cut = breakGlyph > lineStartGlyph ? breakGlyph : GlyphCount;
                int cutChar = cut < GlyphCount ? _glyphs[cut].CharIndex : ci;
                EndLine(lineStartGlyph, cut, lineStartChar, cutChar, baseFace, size);
                float shift = cut < GlyphCount ? _glyphs[cut].X : x;
                for (int g = cut; g < GlyphCount; g++) _glyphs[g].X -= shift;
                x -= shift;
                lineStartGlyph = cut;
                lineStartChar = cutChar;
                breakGlyph = -1;
            }
            ref var pg = ref _glyphs[GlyphCount++];
            pg.Codepoint = cp;
            pg.Face = face;
            pg.Size = gsize;
            pg.X = x;
            pg.Advance = adv;
            pg.Color = r.Color ?? s.Color;
            pg.HasOwnColor = r.Color.HasValue;
            pg.Slant = italic && !face.IsItalic;
            pg.CharIndex = ci;
            x += adv;
            if (cp == ' ') breakGlyph = GlyphCount;
            if (cp > 0xFFFF) ci++;
        }
        EndLine(lineStartGlyph, GlyphCount, lineStartChar, _charCount, baseFace, size);

        // Stack the lines from the top and keep the ones that fit.
        float top = 0, widest = 0;
        VisibleLineCount = _lines.Count;
        VisibleHeight = 0;
        bool truncate = s.VerticalOverflow == VerticalWrapMode.Truncate;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float box = line.Height * s.LineSpacing;
            line.Top = top;
            line.Baseline = top - (box - line.Height) * 0.5f - line.Ascent;
            line.Height = box;
            _lines[li] = line;
            top -= box;
            if (truncate && -top > height + 0.01f && VisibleLineCount == _lines.Count) VisibleLineCount = li;
            widest = MathF.Max(widest, line.Width);
        }
        TotalHeight = -top;
        for (int li = 0; li < VisibleLineCount; li++) VisibleHeight += _lines[li].Height;
        Width = widest;
        if (!place) return;

        // Align lines and the block in the box.
        float ha = (int)s.Alignment % 3 * 0.5f;
        float va = (int)s.Alignment / 3 * 0.5f;
        float blockOffset = (height - VisibleHeight) * va;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float dx = (width - line.Width) * ha;
            line.Top -= blockOffset;
            line.Baseline -= blockOffset;
            line.Left = dx;
            _lines[li] = line;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                _glyphs[g].X += dx;
                _glyphs[g].Baseline = line.Baseline;
            }
        }
    }

    private void EndLine(int firstGlyph, int endGlyph, int firstChar, int endChar, FontFace baseFace, float size)
    {
        float width = 0, ascent = 0, height = 0;
        int lastVisible = endGlyph - 1;
        while (lastVisible >= firstGlyph && _glyphs[lastVisible].Codepoint == ' ') lastVisible--;
        for (int g = firstGlyph; g < endGlyph; g++)
        {
            ref var pg = ref _glyphs[g];
            ascent = MathF.Max(ascent, pg.Face.Ascender * pg.Size);
            height = MathF.Max(height, pg.Face.LineHeight * pg.Size);
            if (g <= lastVisible) width = pg.X + pg.Advance;
        }
        if (endGlyph == firstGlyph)
        {
            ascent = baseFace.Ascender * size;
            height = baseFace.LineHeight * size;
        }
        _lines.Add(new TextLine
        {
            FirstGlyph = firstGlyph,
            GlyphCount = endGlyph - firstGlyph,
            FirstChar = firstChar,
            EndChar = endChar,
            Width = width,
            Height = height,
            Ascent = ascent,
        });
    }

    /// <summary>Where a caret before character <paramref name="charIndex"/> of the visible text
    /// stands: x from the box's left, the line's top and height.</summary>
    public (float X, float Top, float Height) CaretAt(int charIndex)
    {
        if (_lines.Count == 0) return (0, 0, 0);
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            bool last = li == _lines.Count - 1;
            if (charIndex > line.EndChar && !last) continue;
            float cx = line.GlyphCount > 0 ? _glyphs[line.FirstGlyph].X : line.Left;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                if (_glyphs[g].CharIndex >= charIndex) { cx = _glyphs[g].X; goto found; }
                cx = _glyphs[g].X + _glyphs[g].Advance;
            }
            found:
            return (cx, line.Top, line.Height);
        }
        return (0, 0, 0);
    }
}
