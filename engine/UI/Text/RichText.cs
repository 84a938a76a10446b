/*
 * Scans marked-up text once, copying plain characters to a builder and recording a run each time
 * the style changes. Parse keeps the open styles, TryTag recognises a tag and reads its value, and
 * AddRun closes the stretch before it. The runs come out in order, without gaps or empty entries,
 * and together cover the visible text. Each kind of tag is tracked separately, so overlapping tags
 * such as <b><i></b></i> work.
 */
using Engine.Core;

namespace Engine.UI.Text;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, float Size, Color? Color);

/// <summary>Splits marked-up text into styled runs. Known tags: &lt;b&gt;, &lt;i&gt;,
/// &lt;size=N&gt; and &lt;color=#rrggbb&gt; (or #rrggbbaa, or a colour name), each closed by its
/// own end tag. A tag that is not one of these, or an end tag with nothing open, stays as text.</summary>
public static class RichText
{
    /// <summary>
    /// Looked up without regard to case. Note that "green" is the half-bright shade, while "lime"
    /// gives Color.Green.
    /// </summary>
    private static readonly (string Name, Color Color)[] Names =
    {
        ("black", Engine.Core.Color.Black), ("white", Engine.Core.Color.White), ("red", Engine.Core.Color.Red),
        ("green", new Color(0, 0.5f, 0)), ("lime", Engine.Core.Color.Green), ("blue", Engine.Core.Color.Blue),
        ("yellow", new Color(1, 1, 0)), ("cyan", Engine.Core.Color.Cyan), ("magenta", Engine.Core.Color.Magenta),
        ("grey", Engine.Core.Color.Gray), ("gray", Engine.Core.Color.Gray), ("orange", new Color(1, 0.65f, 0)),
        ("purple", new Color(0.5f, 0, 0.5f)), ("brown", new Color(0.65f, 0.16f, 0.16f)),
    };

    /// <summary>Parses <paramref name="text"/> into <paramref name="visible"/> (the text without
    /// tags) and <paramref name="runs"/> (ranges of <paramref name="visible"/>).</summary>
    public static void Parse(string text, float baseSize, System.Text.StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        // Counters rather than flags, so nested bold tags need as many end tags before bold stops.
        int bold = 0, italic = 0;
        // Stacks of open sizes and colours, 16 deep; an opening tag beyond that is kept as text.
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        int sizeDepth = 0, colorDepth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && TryTag(text, i, out int tagEnd, out var kind, out bool closing, out float size, out Color color))
            {
                bool applies = kind switch
                {
                    TagKind.Bold => !closing || bold > 0,
                    TagKind.Italic => !closing || italic > 0,
                    TagKind.Size => closing ? sizeDepth > 0 : sizeDepth < sizes.Length,
                    _ => closing ? colorDepth > 0 : colorDepth < colors.Length,
                };
                if (applies)
                {
                    // The run must be added before the state changes, since it carries the old
                    // style. For "a<b>bc</b>" the opening tag adds plain (0, 1) and the end tag
                    // adds bold (1, 2).
                    AddRun(runs, ref runStart, visible.Length, bold, italic, sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize, colorDepth > 0 ? colors[colorDepth - 1] : null);
                    switch (kind)
                    {
                        case TagKind.Bold: bold += closing ? -1 : 1; break;
                        case TagKind.Italic: italic += closing ? -1 : 1; break;
                        case TagKind.Size:
                            if (closing) sizeDepth--; else sizes[sizeDepth++] = size;
                            break;
                        default:
                            if (closing) colorDepth--; else colors[colorDepth++] = color;
                            break;
                    }
                    i = tagEnd + 1;
                    continue;
                }
            }
            // Only this one character is copied for a rejected tag, so a real tag inside it is
            // still found: "<<b>" shows one "<" and then turns bold on.
            visible.Append(ch);
            i++;
        }
        // Closes the last stretch, so a tag left open applies up to the end of the text.
        AddRun(runs, ref runStart, visible.Length, bold, italic, sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize, colorDepth > 0 ? colors[colorDepth - 1] : null);
    }

    private static void AddRun(List<TextRun> runs, ref int runStart, int end, int bold, int italic, float size, Color? color)
    {
        // Adjacent tags leave nothing between them and add no run.
        if (end > runStart) runs.Add(new TextRun(runStart, end - runStart, bold > 0, italic > 0, size, color));
        runStart = end;
    }

    private enum TagKind
    {
        Bold,
        Italic,
        Size,
        Color,
    }

    private static bool TryTag(string text, int start, out int end, out TagKind kind, out bool closing, out float size, out Color color)
    {
        kind = TagKind.Bold;
        size = 0;
        color = Engine.Core.Color.White;
        closing = false;
        // A "<" at the very end is fine: searching from the string's length finds nothing and
        // returns -1.
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        // Tag names are case-sensitive, so "<B>" stays as text.
        if (body.Equals("b", StringComparison.Ordinal)) { kind = TagKind.Bold; return true; }
        if (body.Equals("i", StringComparison.Ordinal)) { kind = TagKind.Italic; return true; }
        // End tags carry no value; "</size=20>" is not recognised.
        if (closing)
        {
            if (body.Equals("size", StringComparison.Ordinal)) { kind = TagKind.Size; return true; }
            if (body.Equals("color", StringComparison.Ordinal)) { kind = TagKind.Color; return true; }
            return false;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            kind = TagKind.Size;
            var v = Unquote(body[5..]);
            // The invariant culture makes "12.5" read the same under every locale. Zero, negative
            // and NaN sizes fail the comparison, which leaves the tag as text.
            return float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size) && size > 0;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            kind = TagKind.Color;
            var v = Unquote(body[6..]);
            if (v.Length > 0 && v[0] == '#') return Engine.Core.Color.TryParseHex(v.ToString(), out color);
            foreach (var (name, c) in Names)
                if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes, so "20" and '20' both give 20; mismatched quotes or a
    /// lone one are left in place.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
