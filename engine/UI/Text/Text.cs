/*
 * Shows a string by caching two layouts, one placed in the rectangle for drawing and one used only
 * to measure preferred sizes. Setters that affect glyph positions call Changed, which raises a
 * version number; nothing is laid out until Layout or a preferred size is read and finds its
 * recorded version or size out of date. Paint then draws the placed glyphs, once for each shadow
 * or outline copy and a last time for the text itself. Colours, shadow and outline are applied
 * while painting and need no new layout.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.Layout;

namespace Engine.UI.Text;

/// <summary>A text label: font, size, colour, alignment, wrapping, best fit and a small
/// rich-text subset. Glyph positions are worked out on the CPU and kept until something that
/// moves them changes.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    private Font _font = Font.Game;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private bool _richText = true;
    private TextAnchor _alignment;
    private HorizontalWrapMode _horizontal;
    private VerticalWrapMode _vertical;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;

    private readonly TextLayout _layout = new();
    /// <summary>
    /// Separate from _layout so that measuring does not overwrite the glyphs placed for drawing.
    /// </summary>
    private readonly TextLayout _measure = new();
    private int _settingsVersion;
    /// <summary>
    /// Differs from the starting settings version of 0, so the first read builds the layout;
    /// _measuredVersion works the same way.
    /// </summary>
    private int _builtVersion = -1;
    private Vector2 _builtSize;
    private int _measuredVersion = -1;
    /// <summary>
    /// NaN means no height has been measured for a given width. It equals nothing, itself included,
    /// so the cache check in Measure fails as needed.
    /// </summary>
    private float _measuredWidthFor = float.NaN;
    private float _preferredWidth, _preferredHeight;

    /// <summary>The text shown, with its tags when rich text is on.</summary>
    public string Value
    {
        get => _value;
        // Null becomes an empty string before the comparison, so setting null on an empty text
        // changes nothing.
        set { value ??= ""; if (_value == value) return; _value = value; Changed(); }
    }

    public Font Font
    {
        get => _font;
        // Null falls back to Font.Game.
        set { if (_font == value) return; _font = value ?? Font.Game; Changed(); }
    }

    public int FontSize
    {
        get => _fontSize;
        // Negative sizes are stored as 0, and glyphs of size 0 are skipped when painting.
        set { if (_fontSize == value) return; _fontSize = Math.Max(0, value); Changed(); }
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle == value) return; _fontStyle = value; Changed(); }
    }

    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; Changed(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; Changed(); }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set { if (_horizontal == value) return; _horizontal = value; Changed(); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set { if (_vertical == value) return; _vertical = value; Changed(); }
    }

    /// <summary>Distance between lines as a multiple of the font's own line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); }
    }

    /// <summary>Shrinks or grows the size, between the best-fit minimum and maximum, to the largest that fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set { if (_bestFit == value) return; _bestFit = value; Changed(); }
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set { if (_minSize == value) return; _minSize = Math.Max(0, value); Changed(); }
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set { if (_maxSize == value) return; _maxSize = Math.Max(0, value); Changed(); }
    }

    /// <summary>A copy of the glyphs drawn behind them, offset by <see cref="ShadowOffset"/> (clear: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in local units (y upward).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -3);

    /// <summary>A rim around every glyph (clear: none), <see cref="OutlineWidth"/> units wide.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>
    /// Read only in Paint, as the distance the outline copies are moved, so a new width needs no
    /// call to Changed.
    /// </summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>
    /// Any new property that moves glyphs must call this from its setter, or Layout and Measure
    /// keep returning old results.
    /// </summary>
    private void Changed()
    {
        _settingsVersion++;
        LayoutVersion++;
    }

    private TextSettings Settings(Color color) =>
        new(_font, _fontSize, _fontStyle, _richText, _alignment, _horizontal, _vertical, _lineSpacing, color);

    /// <summary>The glyphs as placed in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.RectSize;
            // The size is compared as well because a resized rectangle changes wrapping and
            // alignment without going through Changed.
            if (_builtVersion != _settingsVersion || _builtSize != size)
            {
                _layout.Generate(_value, Settings(Color), size.X, size.Y, _bestFit, _minSize, _maxSize);
                _builtVersion = _settingsVersion;
                _builtSize = size;
            }
            return _layout;
        }
    }

    // ---- layout ----

    public void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Nothing is prepared here; the preferred sizes are measured when they are read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Measure(float.NaN);
            return _preferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height of every line, wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            // The result depends on the current width, so the width has to be settled before this
            // is read.
            Measure(RectTransform.RectSize.X);
            return _preferredHeight;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Passing NaN asks for the width alone. Best fit plays no part here: both passes use the plain
    /// font size.
    /// </summary>
    private void Measure(float width)
    {
        bool wantHeight = !float.IsNaN(width);
        if (_measuredVersion == _settingsVersion && (!wantHeight || _measuredWidthFor == width)) return;
        if (_measuredVersion != _settingsVersion)
        {
            // The box is 0 by 0, which is harmless because overflow in both directions neither
            // wraps nor cuts.
            var unwrapped = Settings(Color) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
            _measure.Generate(_value, unwrapped, 0, 0);
            _preferredWidth = _measure.Width;
            _preferredHeight = _measure.TotalHeight;
            // Forgets the width measured under the old settings, so the next height request is
            // worked out again.
            _measuredWidthFor = float.NaN;
            _measuredVersion = _settingsVersion;
        }
        // Without wrapping, the height from the first pass holds for any width. With it, the text
        // is laid out again in the same buffer, which is why the preferred width was copied out
        // first.
        if (wantHeight && _horizontal == HorizontalWrapMode.Wrap)
        {
            var wrapped = Settings(Color) with { VerticalOverflow = VerticalWrapMode.Overflow };
            _measure.Generate(_value, wrapped, width, 0);
            _preferredHeight = _measure.TotalHeight;
        }
        if (wantHeight) _measuredWidthFor = width;
    }

    // ---- drawing ----

    protected internal override void Paint(IUiPainter painter, float alpha)
    {
        if (_value.Length == 0 || Color.A * alpha <= 0.001f) return;
        // Order matters: shadow, then outline, then the text, so that the text ends up on top.
        if (ShadowColor.A > 0) PaintGlyphs(painter, alpha, ShadowOffset, ShadowColor);
        if (OutlineColor.A > 0)
        {
            // Eight offset copies make an even rim at the sizes interface text is drawn at.
            float w = OutlineWidth, d = w * 0.7071f;
            // 0.7071 is about 1/√2, which puts the diagonal copies as far out as the straight
            // ones: for a width of 2, d is 1.414 and the diagonal distance is again 2.
            PaintGlyphs(painter, alpha, new Vector2(w, 0), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(-w, 0), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(0, w), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(0, -w), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(d, d), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(-d, d), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(d, -d), OutlineColor);
            PaintGlyphs(painter, alpha, new Vector2(-d, -d), OutlineColor);
        }
        // Null lets each glyph use its own colour; the passes above force a single one, even over
        // colour tags.
        PaintGlyphs(painter, alpha, Vector2.Zero, null);
    }

    private void PaintGlyphs(IUiPainter painter, float alpha, Vector2 offset, Color? only)
    {
        var layout = Layout;
        var m = Transform.LocalToWorld;
        var px = PixelScale(m);
        var r = RectTransform.Rect;
        var glyphs = layout.Glyphs;
        // Glyphs are stored line by line, so the first glyph of the first cut line is where
        // drawing stops. With 3 lines and 2 visible, that is Lines[2].FirstGlyph.
        int end = layout.VisibleLineCount < layout.Lines.Count ? layout.Lines[layout.VisibleLineCount].FirstGlyph : glyphs.Length;
        for (int i = 0; i < end; i++)
        {
            ref readonly var g = ref glyphs[i];
            // Tabs are skipped too, since the layout stores them as spaces.
            if (g.Codepoint == ' ' || g.Size <= 0) continue;
            // Baseline is measured from the top edge and is negative below it: with YMax 50 and a
            // baseline of -12, the glyph sits at 38.
            var origin = ToScreen(m, r.X + g.X + offset.X, r.YMax + g.Baseline + offset.Y);
            // Untagged glyphs take the current Color, not the one stored at layout time, so a
            // colour change shows without a rebuild.
            var color = only ?? (g.HasOwnColor ? g.Color : Color);
            painter.Glyph(g.Face, g.Codepoint, g.Size * px.Y, origin, g.Slant, FinalColor(color, alpha));
        }
    }
}
