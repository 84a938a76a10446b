/*
 * Checks text from markup to placed glyphs: the rich text parser, font metrics, line layout, best
 * fit, and the sizes and positions a Text component reports. Describe turns parsed runs into a
 * short string, and Settings supplies the common layout options, so each test states only what
 * differs. Layout expectations are worked out from measured widths and heights rather than fixed
 * numbers, since those depend on the font.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Text;

namespace Engine.Tests.UI;

public class TextTests
{
    private static string Describe(string markup)
    {
        var visible = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(markup, 20, visible, runs);
        var s = visible.ToString();
        // A size is written only when it differs from the base of 20 given to Parse, so
        // "a<size=32>trace</size>" gives "a|trace 32".
        return string.Join("|", runs.Select(r =>
            s.Substring(r.Start, r.Length) + (r.Bold ? " b" : "") + (r.Italic ? " i" : "") + (r.Size != 20 ? $" {r.Size}" : "") +
            (r.Color is { } c ? " " + c.ToHex() : "")));
    }

    /// <summary>
    /// Unmatched or malformed tags stay in the visible text, and a tag left open styles everything
    /// up to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>msg</b>\nrest", "msg b|\nrest")]
    [InlineData("<i><b>[FIELD]</b></i>", "[FIELD] b i")]
    [InlineData("a<size=32>trace</size>", "a|trace 32")]
    [InlineData("<color=#ff0000>red</color> <color=#00ff0080>half</color>", "red #ff0000| |half #00ff0080")]
    [InlineData("x < y and </b> stay", "x < y and </b> stay")]
    [InlineData("<size=abc>bad</size>", "<size=abc>bad</size>")]
    [InlineData("<b>open", "open b")]
    public void Rich_text_splits_into_styled_runs(string markup, string expected) =>
        Assert.Equal(expected, Describe(markup));

    private static TextSettings Settings(string font = "Arial.ttf", int size = 40, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap) =>
        new(Font.Get(font), size, FontStyle.Normal, true, TextAnchor.UpperLeft, wrap, VerticalWrapMode.Truncate, 1, Color.White);

    [Fact]
    public void Glyph_metrics_come_from_the_font_file_without_a_window()
    {
        var face = Font.Get("Arial.ttf").Regular;
        Assert.False(face.IsBuiltIn);
        Assert.True(face.Advance('W') > face.Advance('i'));
        Assert.InRange(face.LineHeight, 1.0f, 1.3f);
        var layout = new TextLayout();
        layout.Generate("Wi", Settings(), 1000, 100);
        // Advances are per unit of font size, so the width is their sum times 40.
        Assert.Equal((face.Advance('W') + face.Advance('i')) * 40, layout.Width, 3);
        Assert.True(Font.Game.Regular.Family.Length > 0);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_tall_text_is_cut_at_the_bottom()
    {
        var layout = new TextLayout();
        var s = Settings();
        layout.Generate("alpha beta gamma", s, 1000, 1000);
        float one = layout.TotalHeight;
        Assert.Single(layout.Lines);
        layout.Generate("alpha beta", s, 1000, 1000);
        float twoWords = layout.Width;
        // One unit more than "alpha beta" needs leaves no room for "gamma". The first line's width
        // must then equal the two words alone, without the space at the break.
        layout.Generate("alpha beta gamma", s, twoWords + 1, 1000);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(twoWords, layout.Lines[0].Width, 3);
        // Room for one and a half lines shows one, as a line that fits only partly is dropped.
        layout.Generate("alpha beta gamma", s, twoWords + 1, one * 1.5f);
        Assert.Equal(1, layout.VisibleLineCount);
        // The empty line between two breaks counts as a line.
        layout.Generate("a\n\nb", s, 1000, 1000);
        Assert.Equal(3, layout.Lines.Count);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var layout = new TextLayout();
        var s = Settings();
        const string text = "The quick brown fox jumps over the lazy dog";
        layout.Generate(text, s, 300, 90, bestFit: true, minSize: 0, maxSize: 300);
        int chosen = (int)layout.Size;
        Assert.InRange(chosen, 5, 80);
        var probe = new TextLayout();
        probe.Generate(text, s with { Size = chosen }, 300, 90);
        Assert.True(probe.TotalHeight <= 90);
        // One size larger must overflow, which proves the choice is the largest. TotalHeight
        // therefore has to include lines that truncation hides.
        probe.Generate(text, s with { Size = chosen + 1 }, 300, 90);
        Assert.True(probe.TotalHeight > 90);
        // Short text would fit at a larger size, so maxSize decides.
        layout.Generate("hi", s, 300, 90, bestFit: true, minSize: 0, maxSize: 50);
        Assert.Equal(50, layout.Size);
    }

    [Fact]
    public void A_text_reports_its_preferred_size_and_alignment_places_its_lines()
    {
        new HeadlessHost();
        var parent = Ui.Create("p");
        parent.SizeDelta = new Vector2(400, 200);
        var text = Ui.CreateText("t", parent, "<b>Bold</b> words here", 32, Color.White, TextAnchor.MiddleRight, Font.Get("Arial.ttf"));
        text.RectTransform.Stretch();
        var layout = new TextLayout();
        // With overflow wrapping the zero-sized area does not break the line, which gives the
        // natural size.
        layout.Generate("<b>Bold</b> words here", Settings(size: 32, wrap: HorizontalWrapMode.Overflow), 0, 0);
        Assert.Equal(layout.Width, text.PreferredWidth, 3);
        Assert.Equal(layout.TotalHeight, text.PreferredHeight, 3);
        var placed = text.Layout;
        var line = placed.Lines[0];
        Assert.Equal(400 - line.Width, placed.Glyphs[0].X, 2);
        // Y runs downward from 0 at the top edge as negative numbers, so centring puts the line's
        // top at minus half the spare height.
        Assert.Equal(-(200 - line.Height) / 2, line.Top, 2);
        // A font without a bold face may fall back to its regular one.
        Assert.True(placed.Glyphs[0].Face.IsBold || placed.Glyphs[0].Face == Font.Get("Arial.ttf").Regular);
    }
}
