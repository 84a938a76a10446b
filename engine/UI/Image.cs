using System.Numerics;
using Engine.Core;
using Engine.UI.Layout;
using Engine.UI.Sprites;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre.</summary>
    Radial360,
}

/// <summary>Where a fill starts: horizontal fills use Left or Right, vertical ones Bottom or Top,
/// radial ones any of the four.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>A sprite (or a solid colour) drawn in its rectangle.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; LayoutVersion++; }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; LayoutVersion++; }
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Draws slice borders this many times smaller (2: corners half as big).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    // ---- layout ----

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    public float PreferredWidth => _sprite == null ? 0 : _type == ImageType.Sliced ? (_sprite.Border.X + _sprite.Border.Z) / PixelsPerUnitMultiplier : _sprite.Size.X;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => _sprite == null ? 0 : _type == ImageType.Sliced ? (_sprite.Border.Y + _sprite.Border.W) / PixelsPerUnitMultiplier : _sprite.Size.Y;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    // ---- drawing ----

    /// <summary>The part of the rectangle the sprite covers (smaller than the rectangle with preserved aspect).</summary>
    public UiRect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!_preserveAspect || _sprite == null || _type == ImageType.Sliced || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = _sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new UiRect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new UiRect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    public override bool Raycast(Vector2 screenPoint) => DrawnRect.Contains(RectTransform.ScreenToLocal(screenPoint));

    protected internal override void Paint(IUiPainter painter, float alpha)
    {
        var color = FinalColor(Color, alpha);
        if (color.A <= 0.001f) return;
        var m = Transform.LocalToWorld;
        var r = DrawnRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var px = PixelScale(m);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                PaintSliced(painter, m, r, px, color);
                break;
            case ImageType.Filled:
                PaintFilled(painter, m, r, px, color);
                break;
            default:
                var raster = new Vector2(r.Width * px.X, r.Height * px.Y);
                painter.Sprite(_sprite, raster, QuadOf(m, r.X, r.Y, r.XMax, r.YMax), Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    private static Quad QuadOf(in Matrix4x4 m, float x0, float y0, float x1, float y1) =>
        new(ToScreen(m, x0, y0), ToScreen(m, x0, y1), ToScreen(m, x1, y1), ToScreen(m, x1, y0));

    // A sliced sprite drawn only inside the band [x0, x1] x [y0, y1] (a sliced bar that fills up).
    private void PaintSliced(IUiPainter painter, in Matrix4x4 m, UiRect r, Vector2 px, Color color) =>
        PaintSliced(painter, m, r, px, color, new UiRect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2));

    private void PaintSliced(IUiPainter painter, in Matrix4x4 m, UiRect r, Vector2 px, Color color, UiRect band)
    {
        var sprite = _sprite!;
        Vector4 b = sprite.Border / MathF.Max(0.0001f, PixelsPerUnitMultiplier);
        // Borders that do not fit shrink together.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float s = MathF.Min(sx, sy);
        b *= s;
        // The sprite is painted so its border lands on whole pixels at the drawn scale.
        float unitsToPixels = px.X * s / MathF.Max(0.0001f, PixelsPerUnitMultiplier);
        var raster = sprite.Size * unitsToPixels;
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        Vector4 ub = sprite.Border;
        Span<float> us = stackalloc float[] { 0, ub.X / sprite.Size.X, 1 - ub.Z / sprite.Size.X, 1 };
        Span<float> vs = stackalloc float[] { 0, ub.Y / sprite.Size.Y, 1 - ub.W / sprite.Size.Y, 1 };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                float x0 = MathF.Max(xs[i], band.X), x1 = MathF.Min(xs[i + 1], band.XMax);
                float y0 = MathF.Max(ys[j], band.Y), y1 = MathF.Min(ys[j + 1], band.YMax);
                if (x1 <= x0 || y1 <= y0) continue;
                float u0 = Remap(x0, xs[i], xs[i + 1], us[i], us[i + 1]), u1 = Remap(x1, xs[i], xs[i + 1], us[i], us[i + 1]);
                float v0 = Remap(y0, ys[j], ys[j + 1], vs[j], vs[j + 1]), v1 = Remap(y1, ys[j], ys[j + 1], vs[j], vs[j + 1]);
                painter.Sprite(sprite, raster, QuadOf(m, x0, y0, x1, y1), new Vector2(u0, v0), new Vector2(u1, v1), color);
            }
        }
    }

    private static float Remap(float x, float a, float b, float ua, float ub) => b - a <= 0 ? ua : ua + (ub - ua) * (x - a) / (b - a);

    private void PaintFilled(IUiPainter painter, in Matrix4x4 m, UiRect r, Vector2 px, Color color)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        if (_sprite is { HasBorder: true } && FillMethod != FillMethod.Radial360)
        {
            // A nine-sliced sprite keeps its corners and is revealed from the origin edge.
            UiRect band = FillMethod == FillMethod.Horizontal
                ? (FillOrigin == FillOrigin.Right ? new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new UiRect(r.X, r.Y, r.Width * f, r.Height))
                : (FillOrigin == FillOrigin.Top ? new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : new UiRect(r.X, r.Y, r.Width, r.Height * f));
            PaintSliced(painter, m, r, px, color, band);
            return;
        }
        var raster = new Vector2(r.Width * px.X, r.Height * px.Y);
        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == FillOrigin.Right;
            float x0 = fromRight ? r.XMax - r.Width * f : r.X, x1 = fromRight ? r.XMax : r.X + r.Width * f;
            float u0 = fromRight ? 1 - f : 0, u1 = fromRight ? 1 : f;
            painter.Sprite(_sprite, raster, QuadOf(m, x0, r.Y, x1, r.YMax), new Vector2(u0, 0), new Vector2(u1, 1), color);
            return;
        }
        if (FillMethod == FillMethod.Vertical)
        {
            bool fromTop = FillOrigin == FillOrigin.Top;
            float y0 = fromTop ? r.YMax - r.Height * f : r.Y, y1 = fromTop ? r.YMax : r.Y + r.Height * f;
            float v0 = fromTop ? 1 - f : 0, v1 = fromTop ? 1 : f;
            painter.Sprite(_sprite, raster, QuadOf(m, r.X, y0, r.XMax, y1), new Vector2(0, v0), new Vector2(1, v1), color);
            return;
        }
        PaintRadial(painter, m, r, raster, color, f);
    }

    // A fan of triangles from the centre, sweeping from the origin edge's midpoint.
    private void PaintRadial(IUiPainter painter, in Matrix4x4 m, UiRect r, Vector2 raster, Color color, float f)
    {
        float start = FillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        float dir = FillClockwise ? -1 : 1;
        float sweep = f * 2 * MathF.PI;
        const int steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(steps * f));
        var c = r.Center;
        var uvC = new Vector2(0.5f, 0.5f);
        Vector2 prev = EdgePoint(r, start), prevUv = UvOf(r, prev);
        for (int i = 1; i <= n; i++)
        {
            float a = start + dir * sweep * i / n;
            var p = EdgePoint(r, a);
            var uv = UvOf(r, p);
            painter.SpriteTriangle(_sprite, raster, ToScreen(m, c.X, c.Y), uvC, ToScreen(m, prev.X, prev.Y), prevUv, ToScreen(m, p.X, p.Y), uv, color);
            prev = p;
            prevUv = uv;
        }
    }

    // Where a ray from the centre at an angle leaves the rectangle (the rectangle seen as a square in angle).
    private static Vector2 EdgePoint(UiRect r, float angle)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        float k = 1f / MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
        return new Vector2(r.X + r.Width * (0.5f + 0.5f * cx * k), r.Y + r.Height * (0.5f + 0.5f * cy * k));
    }

    private static Vector2 UvOf(UiRect r, Vector2 p) => new((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
}
