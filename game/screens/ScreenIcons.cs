/*
 * Draws the icons from distance fields, functions that are negative inside a shape, combined by
 * union, subtraction and intersection. Each property makes its sprite on first use and keeps it in
 * a static field, so later reads share one sprite. Make fills the shape with white, which lets an
 * image's tint set the final colour.
 */
using System.Numerics;

namespace Game.Screens;

/// <summary>The screens' own white icons (tinted where drawn), 64 units square: restart, the
/// two vibration states and the shop bag.</summary>
internal static class ScreenIcons
{
    private static readonly Vector2 Box = new(64, 64);
    private static Sprite? restart, vibrationOn, vibrationOff, shop;

    public static Sprite Restart => restart ??= Make("Restart", RestartShape());

    public static Sprite VibrationOn => vibrationOn ??= Make("VibrationOn", Sdf.Union(Phone(), Waves()));

    /// <summary>
    /// The wider cut along the same line comes first, so the thinner slash keeps a clear gap on
    /// both sides.
    /// </summary>
    public static Sprite VibrationOff => vibrationOff ??= Make("VibrationOff",
        Sdf.Union(Sdf.Subtract(Phone(), Sdf.Segment(new(12, 8), new(52, 56), 11)), Sdf.Segment(new(12, 8), new(52, 56), 5)));

    public static Sprite Shop => shop ??= Make("Shop", BagShape());

    private static Sprite Make(string name, DistanceField shape) => new ShapeSource(Box).Fill(shape, Color.White).ToSprite(name);

    /// <summary>Three quarters of a ring with an arrow head at its open end.</summary>
    private static DistanceField RestartShape()
    {
        var c = new Vector2(32, 32);
        var ring = Sdf.Outline(Sdf.Circle(c, 17), 7);
        // Negative only where X and Y both exceed 32, the quarter to remove: (40, 50) gives -8 and
        // goes, (40, 20) gives 12 and stays.
        DistanceField quadrant = p => -MathF.Min(p.X - 32, p.Y - 32);
        var arc = Sdf.Subtract(ring, quadrant);
        // The ring's radius of 17 puts its open end at (32, 49), level with the arrow's tip at
        // (44, 49).
        var head = Sdf.Grow(Sdf.Polygon(new(31, 60), new(31, 38), new(44, 49)), 1.5f);
        return Sdf.Union(arc, Sdf.Union(head, Sdf.Segment(new(32, 49), new(38, 49), 6)));
    }

    private static DistanceField Phone() =>
        Sdf.Subtract(Sdf.RoundedBox(new(32, 32), new(12, 21), 5), Sdf.RoundedBox(new(32, 34), new(7, 14), 2));

    private static DistanceField Waves()
    {
        // The radius is the distance of x from 32, so 53 and 11 give 21, and 60 and 4 give 28. The
        // wedge keeps the arc left of centre for dir -1 and right of it for 1.
        DistanceField wave(float x, float dir)
        {
            var arc = Sdf.Outline(Sdf.Circle(new(32, 32), MathF.Abs(x - 32)), 4);
            return Sdf.Intersect(arc, p => dir * (32 - p.X) + MathF.Abs(p.Y - 32) * 0.9f - 2);
        }
        return Sdf.Union(Sdf.Union(wave(53, -1), wave(60, -1)), Sdf.Union(wave(11, 1), wave(4, 1)));
    }

    private static DistanceField BagShape()
    {
        var body = Sdf.RoundedBox(new(32, 25), new(20, 17), 6);
        // The half-plane is negative above Y = 42, so only the upper half of the ring remains as
        // the handle.
        var handle = Sdf.Intersect(Sdf.Outline(Sdf.Circle(new(32, 42), 10), 5), p => 42 - p.Y);
        return Sdf.Union(body, handle);
    }
}
