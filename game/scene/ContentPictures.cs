/*
 * Paints small pictures in code, layer over layer on a PixelCanvas, so within a method the order
 * of the fills decides what covers what. ThumbnailPicture first runs the outline through FitToBox
 * and hands back the bare canvas, while the other public methods finish with a Sprite. TableIcon
 * and FillerIcon end in Lock when the item is locked, which paints over the finished icon. Pixel y
 * grows downward here, so "up" is a smaller y. The only shared state is constants and one
 * read-only vector; each call works on a canvas of its own.
 */
using System.Numerics;

namespace Game.Scene;

/// <summary>The pictures of the content, drawn when the game loads: level thumbnails from the
/// piece's outline, colour swatches, skin icons and their locked versions, coins.</summary>
public static class ContentPictures
{
    public const int ThumbnailSize = 128;
    public const int IconSize = 96;

    /// <summary>
    /// Points from the centre towards the top left, since pixel y grows downward.
    /// </summary>
    private static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    /// <summary>A metallic picture of the piece, drawn on any thread: bevelled edges catch the
    /// light from the top left.</summary>
    public static PixelCanvas ThumbnailPicture(IReadOnlyList<Vector2[]> outline, Color metal)
    {
        var canvas = new PixelCanvas(ThumbnailSize, ThumbnailSize);
        canvas.FillCircle(new Vector2(ThumbnailSize / 2f), ThumbnailSize * 0.48f, p => Color.Lerp(Color.Hex("#fff6fa"), Color.Hex("#f3e6fb"), p.Y / ThumbnailSize));
        // The margins match (0.14 + 0.72 + 0.14 = 1), so at 128 pixels the piece lies between
        // about 17.9 and 110.1.
        var contours = FitToBox(outline, ThumbnailSize * 0.14f, ThumbnailSize * 0.72f);
        float bevel = ThumbnailSize * 0.06f;
        // The shadow is the fitted outline moved 3 pixels right and 4 down. It must be filled
        // before the piece, which then hides all but the offset rim.
        var shadow = contours.Select(c => c.Select(v => v + new Vector2(3f, 4f)).ToArray()).ToList();
        canvas.FillPolygons(shadow, _ => new Color(0.35f, 0.2f, 0.35f, 0.22f));
        canvas.FillPolygons(contours, p =>
        {
            float d = PixelCanvas.EdgeDistance(contours, p);
            // The bevel is 1 on the outline and fades to 0 at 7.68 pixels inside it; halfway, at
            // 3.84, it is 0.5.
            float edge = MathF.Max(0f, 1f - d / bevel);
            var centre = new Vector2(ThumbnailSize / 2f);
            // The light depends on which side of the picture's centre the pixel lies: 1 towards
            // the top left, -1 towards the bottom right. The tiny offset keeps Normalize from
            // dividing by zero at the exact centre, which would give NaN.
            float lit = Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(0.001f)), LightDir);
            // Brightness falls from 1 at the top to 0.78 at the bottom, and the bevel adds or
            // takes up to 0.35. At mid-height an edge facing the light gets 0.89 + 0.35 = 1.24,
            // the opposite one 0.54.
            float shine = 0.78f + 0.22f * (1f - p.Y / ThumbnailSize) + edge * 0.35f * lit;
            var c = metal * shine;
            float sparkle = MathF.Max(0f, 1f - Vector2.Distance(p, centre + new Vector2(-ThumbnailSize * 0.12f, -ThumbnailSize * 0.14f)) / (ThumbnailSize * 0.18f));
            // Alpha is set back to 1 because the colour was multiplied by the shine, and the piece
            // must stay opaque.
            return Color.Lerp(c with { A = 1f }, Color.White, sparkle * 0.55f);
        });
        return canvas;
    }

    /// <summary>A whole glossy ball of a filler colour, lit from the top left, with room around it
    /// for its soft shadow so no edge of the picture cuts it.</summary>
    public static Sprite Swatch(string name, Color color)
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        var c = new Vector2(size / 2f, size * 0.47f);
        float r = size * 0.38f;
        canvas.Fill(p =>
        {
            // Dividing by the half axes turns the ellipse into a unit circle. The colour below
            // repeats this expression to fade alpha from 0.22 in the middle to 0 at the rim, so
            // change both together or the fade no longer ends at the edge.
            var d = (p - new Vector2(c.X, c.Y + r * 0.92f)) / new Vector2(r * 0.8f, r * 0.2f);
            return d.LengthSquared() <= 1f;
        }, p => new Color(0.3f, 0.18f, 0.32f, 0.22f * (1f - ((p - new Vector2(c.X, c.Y + r * 0.92f)) / new Vector2(r * 0.8f, r * 0.2f)).Length())));
        var light = Vector3.Normalize(new Vector3(-0.45f, -0.6f, 0.66f));
        canvas.FillCircle(c, r, p =>
        {
            var q = (p - c) / r;
            // Rebuilds the height of a unit sphere over the disc: 1 at the centre, 0.8 where q is
            // 0.6 long, 0 at the rim. The clamp keeps a point just past the rim from taking the
            // root of a negative number.
            float z = MathF.Sqrt(MathF.Max(0f, 1f - q.LengthSquared()));
            var n = new Vector3(q.X, q.Y, z);
            float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
            // Compares the mirrored light with the view direction, straight out of the picture.
            // The power of 24 keeps the highlight tight: a match of 0.9 already drops to about
            // 0.08.
            float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, n), Vector3.UnitZ)), 24f);
            // Light thrown back from the table: only the lower half gets it, strongest at the rim.
            // At the very bottom it is 0.5, which the next line turns into 12.5% white.
            float bounce = MathF.Max(0f, q.Y) * (1f - z) * 0.5f;
            var body = Color.Lerp(color * (0.55f + 0.55f * diffuse), Color.White, bounce * 0.25f);
            return Color.Lerp(body with { A = 1f }, Color.White, MathF.Min(1f, specular * 0.9f));
        });
        canvas.Fill(p =>
        {
            var d = (p - (c + new Vector2(-r * 0.36f, -r * 0.42f))) / new Vector2(r * 0.3f, r * 0.17f);
            return d.LengthSquared() <= 1f;
        }, _ => new Color(1f, 1f, 1f, 0.6f));
        return canvas.ToSprite(name);
    }

    /// <summary>A table theme as a small picture of its bench: the table top in its colour under a
    /// soft wall, the mould slab with its cavity and the theme's decorations at the far corners.</summary>
    public static Sprite TableIcon(string name, Color table, Color mould, Color inner, bool locked, string environment = "")
    {
        var canvas = new PixelCanvas(IconSize, IconSize);
        float s = IconSize;
        float horizon = s * 0.34f;
        // Wall and table come from one fill split at the horizon, so they share the same rounded
        // corners.
        canvas.FillRoundedRect(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.16f, p =>
            p.Y < horizon
                ? Color.Lerp(Color.Hex("#fde3ee"), Color.Hex("#f3dcef"), p.Y / horizon)
                : Color.Lerp(table * 1.05f, table * 0.85f, (p.Y - horizon) / (s - horizon)) with { A = 1f });
        // The slab in perspective: narrower at the back.
        bool Slab(Vector2 p, float grow)
        {
            float top = s * 0.44f - grow, bottom = s * 0.84f + grow;
            if (p.Y < top || p.Y > bottom) return false;
            // Runs from 0 at the back edge to 1 at the front, so at 96 pixels the half width grows
            // from 25.9 to 35.5.
            float k = (p.Y - top) / (bottom - top);
            float half = s * (0.27f + 0.1f * k) + grow;
            return MathF.Abs(p.X - s / 2f) <= half;
        }
        // Moving the sample point up shifts the shape down by 3.4 pixels. This darker copy goes
        // first and stays visible below the top face as the slab's thickness.
        canvas.Fill(p => Slab(p - new Vector2(0, s * 0.035f), 0f), _ => (mould * 0.72f) with { A = 1f });
        canvas.Fill(p => Slab(p, 0f), p => Color.Lerp(mould * 1.06f, mould * 0.92f, p.Y / s) with { A = 1f });
        var cavity = new Vector2(s / 2f, s * 0.63f);
        canvas.Fill(p => ((p - cavity) / new Vector2(s * 0.2f, s * 0.11f)).LengthSquared() <= 1f, p => Color.Lerp(inner * 0.7f, inner, (p.Y - cavity.Y + s * 0.11f) / (s * 0.22f)) with { A = 1f });
        // A smaller ellipse in the slab's colour covers the middle of the cavity and leaves a
        // ring, like a mould for a band.
        canvas.Fill(p => ((p - cavity) / new Vector2(s * 0.1f, s * 0.05f)).LengthSquared() <= 1f, _ => (mould * 0.98f) with { A = 1f });
        Decoration(canvas, environment, new Vector2(s * 0.17f, s * 0.42f));
        Decoration(canvas, environment, new Vector2(s * 0.83f, s * 0.4f));
        return locked ? Lock(canvas, name) : canvas.ToSprite(name);
    }

    /// <summary>A theme's decoration in a few strokes, standing on <paramref name="foot"/>.</summary>
    private static void Decoration(PixelCanvas canvas, string kind, Vector2 foot)
    {
        // One unit is 1/96 of the canvas width, so the strokes scale with the picture. Parts are
        // placed by subtracting from foot.Y, as up is negative.
        float u = canvas.Width / 96f;
        switch (kind)
        {
            case "plants":
                canvas.FillRoundedRect(foot.X - 6 * u, foot.Y - 9 * u, 12 * u, 10 * u, 3 * u, Color.Hex("#f6b59a"));
                canvas.FillCircle(foot + new Vector2(0, -14 * u), 7 * u, Color.Hex("#8fd6a0"));
                canvas.FillCircle(foot + new Vector2(4 * u, -17 * u), 4.5f * u, Color.Hex("#a6e3b0"));
                break;
            case "candles":
                canvas.FillRoundedRect(foot.X - 3.5f * u, foot.Y - 16 * u, 7 * u, 16 * u, 2 * u, Color.Hex("#fff4e6"));
                canvas.FillCircle(foot + new Vector2(0, -19 * u), 2.6f * u, Color.Hex("#ffc45c"));
                break;
            case "shells":
                canvas.Fill(p => ((p - (foot + new Vector2(0, -4 * u))) / new Vector2(8 * u, 5 * u)).LengthSquared() <= 1f, _ => Color.Hex("#ffd1dc"));
                break;
            case "books":
                canvas.FillRoundedRect(foot.X - 8 * u, foot.Y - 5 * u, 16 * u, 5 * u, u, Color.Hex("#9fc6f2"));
                canvas.FillRoundedRect(foot.X - 7 * u, foot.Y - 10 * u, 14 * u, 5 * u, u, Color.Hex("#f5a9b8"));
                break;
            case "gems":
                // The sum of the scaled distances gives a rhombus 12 units wide and 16 high,
                // centred 8 above the foot so its lower tip touches it.
                canvas.Fill(p => MathF.Abs(p.X - foot.X) / (6 * u) + MathF.Abs(p.Y - (foot.Y - 8 * u)) / (8 * u) <= 1f, _ => Color.Hex("#b9f0ff"));
                break;
            case "":
                break;
            // A name without a case of its own gets a lamp, as in EnvironmentBuilder.Build. A new
            // theme needs a case in both places for its icon to match the bench.
            default:
                canvas.FillRoundedRect(foot.X - u, foot.Y - 14 * u, 2 * u, 14 * u, u, Color.Hex("#ffe29a"));
                canvas.FillCircle(foot + new Vector2(0, -16 * u), 5 * u, Color.Hex("#fff3c4"));
                break;
        }
    }

    /// <summary>A filler gun variant: body with a nozzle and an accent ring.</summary>
    public static Sprite FillerIcon(string name, Color body, Color accent, bool locked)
    {
        var canvas = new PixelCanvas(IconSize, IconSize);
        float s = IconSize;
        canvas.FillRoundedRect(s * 0.18f, s * 0.22f, s * 0.56f, s * 0.3f, s * 0.12f, p => Color.Lerp(body, body * 0.8f, p.Y / s) with { A = 1f });
        // The nozzle starts at 0.70 while the body ends at 0.74, so the overlap leaves no gap
        // between them.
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
        // The face sits one pixel higher than the rim disc, leaving 5 pixels of rim above and 7
        // below, which reads as thickness.
        canvas.FillCircle(new Vector2(32, 31), 23, p => Color.Lerp(gold * 1.08f, gold, p.Y / 64f) with { A = 1f });
        canvas.FillRoundedRect(28, 19, 8, 24, 4, rim);
        return canvas.ToSprite(name);
    }

    /// <summary>
    /// Veils the finished picture and draws a padlock on the same canvas, so the caller must not
    /// use that canvas as the unlocked icon afterwards. The suffix keeps the two sprites' names
    /// apart.
    /// </summary>
    private static Sprite Lock(PixelCanvas canvas, string name)
    {
        float s = canvas.Width;
        canvas.FillRoundedRect(0, 0, s, s, s * 0.16f, new Color(0.2f, 0.18f, 0.26f, 0.45f));
        canvas.Fill(p =>
        {
            float d = Vector2.Distance(p, new Vector2(s / 2f, s * 0.44f));
            // Keeps the upper part of a ring as the shackle. It is cut at 0.46, just below the
            // lock body's top at 0.44, so the body drawn next hides the ends.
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
        // Aggregate without a seed throws on an empty sequence, so an outline with no points
        // leaves here.
        if (all.Length == 0) return new List<Vector2[]>();
        var min = all.Aggregate(Vector2.Min);
        var max = all.Aggregate(Vector2.Max);
        // The longer side fills the box and the shorter keeps its proportion: an outline 2 by 1 in
        // a box of 92 becomes 92 by 46. The floor avoids dividing by zero when the points
        // coincide.
        float scale = size / MathF.Max(1e-4f, MathF.Max(max.X - min.X, max.Y - min.Y));
        var mid = (min + max) / 2f;
        var centre = new Vector2(offset + size / 2f);
        // The minus flips the vertical axis, because world z grows upward and pixel y downward.
        return outline.Select(c => c.Select(v => new Vector2((v.X - mid.X) * scale + centre.X, -(v.Y - mid.Y) * scale + centre.Y)).ToArray()).ToList();
    }
}
