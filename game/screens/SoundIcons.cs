using System.Numerics;

namespace Game.Screens;

/// <summary>The sound switch's two white icons, 64 units square like the other screen icons.</summary>
internal static class SoundIcons
{
    private static readonly Vector2 Box = new(64, 64);
    private static Sprite? on, off;

    public static Sprite On => on ??= Make("SoundOn", Sdf.Union(Speaker(), Waves()));

    public static Sprite Off => off ??= Make("SoundOff",
        Sdf.Union(Speaker(), Sdf.Union(Sdf.Segment(new(42, 22), new(58, 42), 5), Sdf.Segment(new(42, 42), new(58, 22), 5))));

    private static Sprite Make(string name, DistanceField shape) => new ShapeSource(Box).Fill(shape, Color.White).ToSprite(name);

    /// <summary>A small box with a cone opening to the right.</summary>
    private static DistanceField Speaker() =>
        Sdf.Union(Sdf.Grow(Sdf.RoundedBox(new(15, 32), new(7, 8), 2), 0.5f), Sdf.Grow(Sdf.Polygon(new(18, 24), new(34, 10), new(34, 54), new(18, 40)), 1.5f));

    /// <summary>Two arcs in the wedge in front of the cone.</summary>
    private static DistanceField Waves()
    {
        DistanceField arc(float radius) =>
            Sdf.Intersect(Sdf.Outline(Sdf.Circle(new(30, 32), radius), 3.5f), p => MathF.Abs(p.Y - 32) - (p.X - 30) * 1.1f);
        return Sdf.Union(arc(13), arc(23));
    }
}
