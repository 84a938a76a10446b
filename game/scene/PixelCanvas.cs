/*
 * Rasterises shapes into a byte buffer that becomes a sprite. A shape arrives as an inside test or
 * as polygon contours; both routes count how many of a pixel's four samples are covered, ask the
 * shader function for one colour at the pixel centre and pass the two to Blend. Blend composites
 * over what the buffer already holds, so later shapes cover earlier ones and drawing order
 * matters. It reads and rewrites pixels without a lock, so one canvas should be drawn by one
 * thread at a time.
 */
using System.Numerics;

namespace Game.Scene;

/// <summary>A small RGBA picture drawn on the CPU at load time (thumbnails, swatches, icons), with
/// shapes anti-aliased by sampling each pixel four times. Origin top-left, y downward.</summary>
public sealed class PixelCanvas(int width, int height)
{
    /// <summary>
    /// The samples lie on two rows, the first two at y 0.25 and the last two at 0.75. SampleRows
    /// takes its values from entries 0 and 2, so this order matters, and this field must stay
    /// declared above it because static initialisers run in textual order.
    /// </summary>
    private static readonly Vector2[] Samples = { new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };

    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row by row from the top. The buffer starts as
    /// zeros, which is fully transparent.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Fills the points for which <paramref name="inside"/> holds with the colour that
    /// <paramref name="shade"/> gives at the pixel centre, blended by coverage.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color> shade, float minX = 0, float minY = 0, float maxX = float.MaxValue, float maxY = float.MaxValue)
    {
        // The bounds only save work and must enclose the shape, since whatever lies outside them
        // is not drawn. The upper ones are cut to the canvas size before the cast, because the
        // default float.MaxValue does not fit an int.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(Math.Min(maxX, Width))), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(Math.Min(maxY, Height)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                foreach (var s in Samples)
                    if (inside(new Vector2(x + s.X, y + s.Y))) hits++;
                if (hits == 0) continue;
                // Three hits of four give a coverage of 0.75. The centre itself may lie outside
                // the shape on an edge pixel, so the shade function must cope with points slightly
                // beyond it.
                Blend(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)), hits / 4f);
            }
    }

    public void FillCircle(Vector2 centre, float radius, Func<Vector2, Color> shade) =>
        Fill(p => Vector2.DistanceSquared(p, centre) <= radius * radius, shade, centre.X - radius - 1, centre.Y - radius - 1, centre.X + radius + 1, centre.Y + radius + 1);

    public void FillCircle(Vector2 centre, float radius, Color color) => FillCircle(centre, radius, _ => color);

    public void FillRoundedRect(float x, float y, float w, float h, float r, Func<Vector2, Color> shade) =>
        Fill(p => InRoundedRect(p, x, y, w, h, r), shade, x - 1, y - 1, x + w + 1, y + h + 1);

    public void FillRoundedRect(float x, float y, float w, float h, float r, Color color) => FillRoundedRect(x, y, w, h, r, _ => color);

    /// <summary>Fills polygons by the even-odd rule (holes are contours inside others). Each sample
    /// row's edge crossings are found once and sorted, so a sample is inside when an odd number of
    /// them lie to its right: the same test as <see cref="EvenOdd"/>, without walking every edge
    /// for every sample.</summary>
    public void FillPolygons(IReadOnlyList<Vector2[]> contours, Func<Vector2, Color> shade)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var v in c)
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }
        // With no vertices the minimum stays above the maximum and nothing is drawn. The negated
        // form also catches NaN coordinates, for which the comparisons are false.
        if (!(minX <= maxX && minY <= maxY)) return;
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        // Both lists are reused from row to row; Crossings empties them before filling.
        var top = new List<float>();
        var bottom = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            Crossings(contours, y + SampleRows[0], top);
            Crossings(contours, y + SampleRows[1], bottom);
            if (top.Count == 0 && bottom.Count == 0) continue;
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                foreach (var s in Samples)
                    if (OddToTheRight(s.Y == SampleRows[0] ? top : bottom, x + s.X)) hits++;
                if (hits == 0) continue;
                Blend(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)), hits / 4f);
            }
        }
    }

    private static readonly float[] SampleRows = { Samples[0].Y, Samples[2].Y };

    /// <summary>The sorted x of every edge crossing the row at <paramref name="y"/>, worked out as
    /// <see cref="EvenOdd"/> does.</summary>
    private static void Crossings(IReadOnlyList<Vector2[]> contours, float y, List<float> into)
    {
        into.Clear();
        // Starting j at the last vertex closes the contour, so the first point need not be
        // repeated. Counting a vertex exactly on the row as not above keeps a shared corner from
        // being counted twice, and horizontal edges are passed over, so the divisor is not zero.
        // An edge from (2, 0) to (6, 8) crosses y = 2 at x = 3.
        foreach (var c in contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
                if ((c[i].Y > y) != (c[j].Y > y))
                    into.Add((c[j].X - c[i].X) * (y - c[i].Y) / (c[j].Y - c[i].Y) + c[i].X);
        into.Sort();
    }

    private static bool OddToTheRight(List<float> crossings, float x)
    {
        // The scan stops at the first crossing to the right, so the list must be sorted. With
        // crossings 2, 5, 7 and 9, x = 3 has three to its right and is inside, while x = 6 has two
        // and is outside.
        int atOrLeft = 0;
        while (atOrLeft < crossings.Count && !(x < crossings[atOrLeft])) atOrLeft++;
        return ((crossings.Count - atOrLeft) & 1) == 1;
    }

    public static bool InRoundedRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        // A radius over half the shorter side is cut to it, so a 10 by 4 box with radius 5 gets 2
        // and round ends.
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        // This is the nearest point of the box shrunk by r, and p must lie within r of it. In a 10
        // by 10 box at the origin with r = 4, (1, 1) is measured from (4, 4): 18 exceeds 16, so
        // the corner is cut.
        float cx = MathF.Min(MathF.Max(p.X, x + r), x + w - r), cy = MathF.Min(MathF.Max(p.Y, y + r), y + h - r);
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    public static bool EvenOdd(IReadOnlyList<Vector2[]> contours, Vector2 p)
    {
        bool inside = false;
        foreach (var c in contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
                if ((c[i].Y > p.Y) != (c[j].Y > p.Y) && p.X < (c[j].X - c[i].X) * (p.Y - c[i].Y) / (c[j].Y - c[i].Y) + c[i].X)
                    inside = !inside;
        return inside;
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest contour edge.</summary>
    public static float EdgeDistance(IReadOnlyList<Vector2[]> contours, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var c in contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
            {
                Vector2 a = c[j], b = c[i], ab = b - a;
                // The clamp keeps the nearest point on the segment rather than on its endless
                // line; a zero-length edge is treated as its single point.
                float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
            }
        // Squares are compared in the loop, so one root is enough. The distance carries no sign
        // for inside or outside.
        return MathF.Sqrt(best);
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        float da = Pixels[i + 3] / 255f;
        // Source-over blending with colours stored unmultiplied by alpha, hence the division by
        // outA below. Half coverage of an opaque colour on an empty pixel keeps the full colour
        // and stores alpha 128. Zero alpha returns early, before it can divide.
        float outA = a + da * (1 - a);
        if (outA <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = Pixels[i + k] / 255f;
            Pixels[i + k] = ToByte((src * a + dst * da * (1 - a)) / outA);
        }
        Pixels[i + 3] = ToByte(outA);
    }

    /// <summary>
    /// Clamps because shaded colours may exceed 1: 1.04 rounds to 265 and is stored as 255 instead
    /// of wrapping round to 9.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Sprite ToSprite(string name) => Sprite.FromPixels(name, Width, Height, Pixels);
}
