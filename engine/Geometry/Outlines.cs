/*
 * Builds named 2D shapes from point lists. Helpers such as Ellipse, Polar and Curve sample closed
 * contours without repeating the first point, Outline turns them into regions, and boolean
 * operations join or cut the parts. Most shapes then pass through Finish, which fits, rounds and
 * fits again; Ring and Infinity have no sharp corners and are just fitted. RoundedRectangle stands
 * apart and keeps the size it is given. ByName holds the builders themselves, so a lookup builds
 * nothing until its result is called.
 */
using System.Numerics;

namespace Engine.Geometry;

/// <summary>Outlines of jewellery pieces, each centred and scaled to just fit the box from
/// -0.5 to 0.5, with softly rounded corners so bevels stay smooth.</summary>
public static class Outlines
{
    /// <summary>
    /// Points on a circle of radius 0.5; Curve and the cap in Ellipse use twice as many, 192.
    /// </summary>
    private const int Detail = 96;

    /// <summary>Every shape of the library by name, for content that names its outline.</summary>
    public static IReadOnlyDictionary<string, Func<Outline>> ByName { get; } = new Dictionary<string, Func<Outline>>(StringComparer.OrdinalIgnoreCase)
    {
        ["ring"] = Ring,
        ["heart"] = Heart,
        ["star"] = Star,
        ["teardrop"] = Teardrop,
        ["clover"] = Clover,
        ["crescent"] = Crescent,
        ["crown"] = Crown,
        ["butterfly"] = Butterfly,
        ["flower"] = Flower,
        ["hexagon"] = Hexagon,
        ["infinity"] = Infinity,
        ["key"] = Key,
    };

    /// <summary>
    /// Both circles run the same way; the even-odd fill of Outline is what makes the inner one a
    /// hole.
    /// </summary>
    public static Outline Ring() => new Outline(Circle(Vector2.Zero, 0.5f), Circle(Vector2.Zero, 0.31f)).FitToUnitBox();

    /// <summary>
    /// The raw curve is 32 units wide, from the notch at (0, 5) for t = 0 to the tip at (0, -17)
    /// for t = pi; Finish brings it to size.
    /// </summary>
    public static Outline Heart() => Finish(new Outline(Curve(t =>
    {
        float s = MathF.Sin(t);
        return new Vector2(16 * s * s * s, 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
    })), 0.015f);

    /// <summary>
    /// Ten corners alternate between tips and notches, giving five tips, the first at the top.
    /// </summary>
    public static Outline Star() => Finish(new Outline(Polar(10, i => i % 2 == 0 ? 0.5f : 0.21f, MathF.PI / 2)), 0.025f);

    /// <summary>
    /// The half-angle sine never goes negative over the turn, so x follows the sign of sin(t): the
    /// right side comes first, then the left. The point is at (0, 1), the round end at (0, -1).
    /// </summary>
    public static Outline Teardrop() => Finish(new Outline(Curve(t => new Vector2(MathF.Sin(t) * MathF.Sin(t / 2), MathF.Cos(t)))), 0.02f);

    public static Outline Clover()
    {
        // The middle disc reaches 0.2 and the leaf circles come in to about 0.175, so they merge
        // into one region.
        var shape = new Outline(Circle(Vector2.Zero, 0.2f));
        for (int i = 0; i < 4; i++)
        {
            // Each leaf is two overlapping circles, a heart pointing at the middle.
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X);
            shape = shape.Union(new Outline(Circle(along * 0.28f + across * 0.075f, 0.115f)));
            shape = shape.Union(new Outline(Circle(along * 0.28f - across * 0.075f, 0.115f)));
            // Turned along the leaf, this ellipse spans 0.05 to 0.27 from the middle and fills the
            // gap between the two circles and the disc.
            shape = shape.Union(new Outline(Ellipse(along * 0.16f, new Vector2(0.11f, 0.07f), a)));
        }
        // The stem starts at the middle so that it merges, and leaves through the gap between the
        // two lower leaves.
        var stem = Outline.Stroke(new[] { Vector2.Zero, new Vector2(0.02f, -0.32f), new Vector2(0.13f, -0.5f) }, 0.08f, false);
        return Finish(shape.Union(stem), 0.015f);
    }

    /// <summary>
    /// The cutting circle reaches about 0.62 from the middle, past the rim at 0.5, so it opens the
    /// disc into two horns; wholly inside, it would leave a ring.
    /// </summary>
    public static Outline Crescent() =>
        Finish(new Outline(Circle(Vector2.Zero, 0.5f)).Subtract(new Outline(Circle(new Vector2(0.2f, 0.1f), 0.4f))), 0.02f);

    public static Outline Crown()
    {
        var body = new Outline(new[]
        {
            new Vector2(-0.42f, -0.3f), new Vector2(0.42f, -0.3f), new Vector2(0.5f, 0.22f), new Vector2(0.24f, 0.02f),
            new Vector2(0f, 0.3f), new Vector2(-0.24f, 0.02f), new Vector2(-0.5f, 0.22f),
        });
        // Each ball sits 0.03 above its point with radius 0.07, so it overlaps the body.
        foreach (var tip in new[] { new Vector2(-0.5f, 0.25f), new Vector2(0f, 0.33f), new Vector2(0.5f, 0.25f) })
            body = body.Union(new Outline(Circle(tip, 0.07f)));
        return Finish(body, 0.015f);
    }

    public static Outline Butterfly()
    {
        var shape = new Outline(Ellipse(new Vector2(0f, -0.02f), new Vector2(0.05f, 0.3f), 0f));
        // Negating both x and the turn mirrors a wing across the y axis.
        foreach (float side in new[] { -1f, 1f })
        {
            shape = shape.Union(new Outline(Ellipse(new Vector2(0.24f * side, 0.12f), new Vector2(0.25f, 0.16f), 0.55f * side)));
            shape = shape.Union(new Outline(Ellipse(new Vector2(0.17f * side, -0.17f), new Vector2(0.15f, 0.11f), -0.7f * side)));
            // The feelers start at y = 0.25, below the body's top at 0.28, so they join it.
            shape = shape.Union(Outline.Stroke(new[] { new Vector2(0.01f * side, 0.25f), new Vector2(0.08f * side, 0.4f), new Vector2(0.14f * side, 0.45f) }, 0.035f, false));
        }
        return Finish(shape, 0.01f);
    }

    public static Outline Flower()
    {
        var petals = new Vector2[Detail * 2];
        for (int i = 0; i < petals.Length; i++)
        {
            float a = 2 * MathF.PI * i / petals.Length;
            // The radius swings between 0.18 and 0.5 five times a turn; the added quarter turn
            // below puts a petal at the top.
            float r = 0.34f + 0.16f * MathF.Cos(5 * a);
            petals[i] = new Vector2(MathF.Cos(a + MathF.PI / 2), MathF.Sin(a + MathF.PI / 2)) * r;
        }
        return Finish(new Outline(petals), 0.01f);
    }

    public static Outline Hexagon() => Finish(new Outline(Polar(6, _ => 0.5f, MathF.PI / 2)), 0.03f);

    public static Outline Infinity()
    {
        var loop = Curve(t =>
        {
            float s = MathF.Sin(t), c = MathF.Cos(t), d = 1 + s * s;
            // The curve runs from (1, 0) through the origin to (-1, 0) and back through the
            // origin, a figure eight 2 units wide.
            return new Vector2(c / d, s * c / d);
        });
        // Stroking keeps the two loops open, where filling the curve would close them. The width
        // is in the curve's units: of 2.22 in all, 0.22 becomes about 0.1 after fitting.
        return Outline.Stroke(loop, 0.22f, closed: true).FitToUnitBox();
    }

    public static Outline Key()
    {
        var bow = new Outline(Circle(new Vector2(-0.3f, 0f), 0.2f), Circle(new Vector2(-0.3f, 0f), 0.09f));
        // The shaft starts at -0.14, inside the bow's rim between -0.21 and -0.1, so it joins
        // without entering the hole. The teeth reach up to y = 0 to overlap the shaft likewise.
        var shaft = new Outline(Rectangle(new Vector2(-0.14f, -0.045f), new Vector2(0.5f, 0.045f)));
        var tooth1 = new Outline(Rectangle(new Vector2(0.3f, -0.16f), new Vector2(0.36f, 0f)));
        var tooth2 = new Outline(Rectangle(new Vector2(0.42f, -0.13f), new Vector2(0.5f, 0f)));
        return Finish(bow.Union(shaft).Union(tooth1).Union(tooth2), 0.012f);
    }

    /// <summary>A rectangle with rounded corners, counter-clockwise.</summary>
    public static Outline RoundedRectangle(Vector2 size, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        var half = size * 0.5f;
        var box = new Outline(Rectangle(-half, half));
        // Shrinking moves the sides in and growing with round joins moves them back, leaving just
        // the corners changed: 4 by 2 with radius 0.5 goes to 3 by 1 and returns to 4 by 2.
        return radius > 0 ? box.Offset(-radius).Offset(radius) : box;
    }

    /// <summary>A circle of <paramref name="points"/> points; by default, as many as keep its
    /// sides short for its size.</summary>
    public static Vector2[] Circle(Vector2 centre, float radius, int points = 0) =>
        Ellipse(centre, new Vector2(radius), 0f, points);

    public static Vector2[] Ellipse(Vector2 centre, Vector2 radii, float turn, int points = 0)
    {
        // Fewer than 3 points means choose by size: radius 0.5 gives 96, 0.07 gives 13 raised to
        // 32, and 1 or more gives 192.
        if (points < 3) points = Math.Clamp((int)(MathF.Max(radii.X, radii.Y) * 2 * Detail), 32, 2 * Detail);
        var result = new Vector2[points];
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        for (int i = 0; i < points; i++)
        {
            float a = 2 * MathF.PI * i / points;
            var p = new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
            // The turn comes after the radii are applied, so it rotates the finished ellipse about
            // its centre.
            result[i] = centre + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        return result;
    }

    private static Vector2[] Rectangle(Vector2 min, Vector2 max) =>
        new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };

    private static Vector2[] Curve(Func<float, Vector2> at, int points = Detail * 2)
    {
        var result = new Vector2[points];
        for (int i = 0; i < points; i++) result[i] = at(2 * MathF.PI * i / points);
        return result;
    }

    private static Vector2[] Polar(int corners, Func<int, float> radius, float start)
    {
        var result = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = start + 2 * MathF.PI * i / corners;
            result[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius(i);
        }
        return result;
    }

    /// <summary>
    /// The first fit makes the rounding a fraction of the longer side whatever units the shape was
    /// drawn in. Rounding trims the tips, so the second fit stretches the shape back to the box.
    /// </summary>
    private static Outline Finish(Outline shape, float rounding) => shape.FitToUnitBox().Rounded(rounding).FitToUnitBox();
}
