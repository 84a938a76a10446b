using System.Numerics;

namespace Game.Scene;

/// <summary>The pictures of the content, drawn when the game loads: level thumbnails from the
/// piece's outline, colour swatches, skin icons and their locked versions, coins.</summary>
public static class ContentPictures
{
    public const int ThumbnailSize = 128;
    public const int IconSize = 96;

    private static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    /// <summary>A metallic picture of the piece: bevelled edges catch the light from the top left.</summary>
    public static Sprite Thumbnail(string name, IReadOnlyList<Vector2[]> outline, Color metal)
    {
        var canvas = new PixelCanvas(ThumbnailSize, ThumbnailSize);
        canvas.FillCircle(new Vector2(ThumbnailSize / 2f), ThumbnailSize * 0.48f, p => Color.Lerp(Color.Hex("#fff6fa"), Color.Hex("#f3e6fb"), p.Y / ThumbnailSize));
        var contours = FitToBox(outline, ThumbnailSize * 0.14f, ThumbnailSize * 0.72f);
        float bevel = ThumbnailSize * 0.06f;
        var shadow = contours.Select(c => c.Select(v => v + new Vector2(3f, 4f)).ToArray()).ToList();
        canvas.FillPolygons(shadow, _ => new Color(0.35f, 0.2f, 0.35f, 0.22f));
        canvas.FillPolygons(contours, p =>
        {
            float d = PixelCanvas.EdgeDistance(contours, p);
            float edge = MathF.Max(0f, 1f - d / bevel);
            var centre = new Vector2(ThumbnailSize / 2f);
            float lit = Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(0.001f)), LightDir);
            float shine = 0.78f + 0.22f * (1f - p.Y / ThumbnailSize) + edge * 0.35f * lit;
            var c = metal * shine;
            float sparkle = MathF.Max(0f, 1f - Vector2.Distance(p, centre + new Vector2(-ThumbnailSize * 0.12f, -ThumbnailSize * 0.14f)) / (ThumbnailSize * 0.18f));
            return Color.Lerp(c with { A = 1f }, Color.White, sparkle * 0.55f);
        });
        return canvas.ToSprite(name);
    }

    /// <summary>A round glossy swatch of a filler colour.</summary>
    public static Sprite Swatch(string name, Color color)
    {
        var canvas = new PixelCanvas(IconSize, IconSize);
        var c = new Vector2(IconSize / 2f);
        canvas.FillCircle(c + new Vector2(0, 3), IconSize * 0.44f, new Color(0.3f, 0.2f, 0.3f, 0.25f));
        canvas.FillCircle(c, IconSize * 0.44f, p => Color.Lerp(color, color * 0.78f, p.Y / IconSize) with { A = 1f });
        canvas.FillCircle(c + new Vector2(-IconSize * 0.13f, -IconSize * 0.14f), IconSize * 0.12f, new Color(1, 1, 1, 0.55f));
        return canvas.ToSprite(name);
    }

    /// <summary>A table theme: its bench, mould and inner surface as a small tile.</summary>
    public static Sprite TableIcon(string name, Color table, Color mould, Color inner, bool locked)
    {
        var canvas = new PixelCanvas(IconSize, IconSize);
        float s = IconSize;
        canvas.FillRoundedRect(s * 0.06f, s * 0.06f, s * 0.88f, s * 0.88f, s * 0.16f, p => Color.Lerp(table, table * 0.85f, p.Y / s) with { A = 1f });
        canvas.FillRoundedRect(s * 0.2f, s * 0.2f, s * 0.6f, s * 0.6f, s * 0.12f, mould);
        canvas.FillCircle(new Vector2(s / 2f), s * 0.17f, inner);
        return locked ? Lock(canvas, name) : canvas.ToSprite(name);
    }

    /// <summary>A filler gun variant: body with a nozzle and an accent ring.</summary>
    public static Sprite FillerIcon(string name, Color body, Color accent, bool locked)
    {
        var canvas = new PixelCanvas(IconSize, IconSize);
        float s = IconSize;
        canvas.FillRoundedRect(s * 0.18f, s * 0.22f, s * 0.56f, s * 0.3f, s * 0.12f, p => Color.Lerp(body, body * 0.8f, p.Y / s) with { A = 1f });
        canvas.FillRoundedRect(s * 0.7f, s * 0.31f, s * 0.16f, s * 0.12f, s * 0.04f, accent);
        canvas.FillRoundedRect(s * 0.26f, s * 0.46f, s * 0.17f, s * 0.34f, s * 0.06f, (body * 0.85f) with { A = 1f });
        canvas.FillRoundedRect(s * 0.44f, s * 0.27f, s * 0.06f, s * 0.2f, s * 0.03f, accent);
        return locked ? Lock(canvas, name) : canvas.ToSprite(name);
    }

    /// <summary>A gold coin, or a grey one when the player cannot afford the price.</summary>
    public static Sprite Coin(string name, bool affordable)
    {
        var canvas = new PixelCanvas(64, 64);
        var gold = affordable ? Color.Hex("#ffc93c") : Color.Hex("#b9b3c0");
        var rim = affordable ? Color.Hex("#e39b12") : Color.Hex("#8e8896");
        canvas.FillCircle(new Vector2(32), 29, rim);
        canvas.FillCircle(new Vector2(32, 31), 23, p => Color.Lerp(gold * 1.08f, gold, p.Y / 64f) with { A = 1f });
        canvas.FillRoundedRect(28, 19, 8, 24, 4, rim);
        return canvas.ToSprite(name);
    }

    private static Sprite Lock(PixelCanvas canvas, string name)
    {
        float s = canvas.Width;
        canvas.FillRoundedRect(0, 0, s, s, s * 0.16f, new Color(0.2f, 0.18f, 0.26f, 0.45f));
        canvas.Fill(p =>
        {
            float d = Vector2.Distance(p, new Vector2(s / 2f, s * 0.44f));
            return d < s * 0.15f && d > s * 0.09f && p.Y < s * 0.46f;
        }, _ => Color.White);
        canvas.FillRoundedRect(s * 0.32f, s * 0.44f, s * 0.36f, s * 0.28f, s * 0.05f, Color.White);
        canvas.FillCircle(new Vector2(s / 2f, s * 0.57f), s * 0.04f, Color.Hex("#5d5470"));
        return canvas.ToSprite(name + "_locked");
    }

    /// <summary>Scales and centres contours (world x, z) into a square box of pixels, z up.</summary>
    private static List<Vector2[]> FitToBox(IReadOnlyList<Vector2[]> outline, float offset, float size)
    {
        var all = outline.SelectMany(c => c).ToArray();
        if (all.Length == 0) return new List<Vector2[]>();
        var min = all.Aggregate(Vector2.Min);
        var max = all.Aggregate(Vector2.Max);
        float scale = size / MathF.Max(1e-4f, MathF.Max(max.X - min.X, max.Y - min.Y));
        var mid = (min + max) / 2f;
        var centre = new Vector2(offset + size / 2f);
        return outline.Select(c => c.Select(v => new Vector2((v.X - mid.X) * scale + centre.X, -(v.Y - mid.Y) * scale + centre.Y)).ToArray()).ToList();
    }
}
