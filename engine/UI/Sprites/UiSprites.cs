using System.Numerics;
using Engine.Core;

namespace Engine.UI.Sprites;

/// <summary>The toolkit's own sprites, drawn from shapes when first asked for: rounded
/// rectangles and soft shadows (nine-sliced), circles, rings, icons (white, for tinting) and
/// coloured badges. Icons are 64 units square.</summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly object s_lock = new();
    private const float S = 64f;
    private static readonly Vector2 Box = new(S, S);

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var sprite)) s_cache[key] = sprite = make();
            return sprite;
        }
    }

    /// <summary>A plain white square: a solid fill wherever it is drawn.</summary>
    public static Sprite White => Cached("white", () => new ShapeSource(new Vector2(4, 4)).Fill(_ => -1, Color.White).ToSprite("White"));

    /// <summary>A white rectangle with corners of <paramref name="radius"/> units, nine-sliced so
    /// it stretches to any size; a pill when the rectangle is twice the radius high.</summary>
    public static Sprite RoundedRect(float radius) => Cached($"rr{radius}", () =>
    {
        float side = 2 * radius + 2;
        var size = new Vector2(side, side);
        float b = radius + 1;
        return new ShapeSource(size)
            .Fill(Sdf.RoundedBox(size / 2, size / 2, radius), Color.White)
            .ToSprite($"RoundedRect{radius}", new Vector4(b, b, b, b));
    });

    /// <summary>A soft black shadow of a rounded rectangle, blurred over <paramref name="blur"/>
    /// units; draw it behind a panel, grown by the blur on each side (and a little lower).</summary>
    public static Sprite Shadow(float radius, float blur) => Cached($"sh{radius}:{blur}", () =>
    {
        float side = 2 * (radius + 2 * blur) + 2;
        var size = new Vector2(side, side);
        float b = radius + 2 * blur + 1;
        return new ShapeSource(size)
            .Soft(Sdf.RoundedBox(size / 2, size / 2 - new Vector2(blur), radius), Color.Black, blur)
            .ToSprite($"Shadow{radius}:{blur}", new Vector4(b, b, b, b));
    });

    public static Sprite Circle => Cached("circle", () =>
        new ShapeSource(Box).Fill(Sdf.Circle(Box / 2, S / 2), Color.White).ToSprite("Circle"));

    /// <summary>A ring whose band is <paramref name="thickness"/> of the radius (0 to 1).</summary>
    public static Sprite Ring(float thickness = 0.18f) => Cached($"ring{thickness}", () =>
    {
        float band = S / 2 * Math.Clamp(thickness, 0.01f, 1f);
        return new ShapeSource(Box).Fill(Sdf.Outline(Sdf.Circle(Box / 2, S / 2 - band / 2), band), Color.White).ToSprite("Ring");
    });

    public static Sprite Check => Icon("check", Sdf.Union(Seg(15, 33, 27, 20, 8), Seg(27, 20, 50, 45, 8)));

    public static Sprite Close => Icon("close", Sdf.Union(Seg(18, 18, 46, 46, 8), Seg(18, 46, 46, 18, 8)));

    public static Sprite ArrowRight => Icon("arrowRight", Arrow(0));

    /// <summary>A small downward chevron, as drop-downs show.</summary>
    public static Sprite Chevron => Icon("chevron", Sdf.Union(Seg(18, 40, 32, 26, 7), Seg(32, 26, 46, 40, 7)));

    public static Sprite Star => Icon("star", Sdf.Grow(StarShape(new Vector2(32, 31), 27, 11), 1.5f));

    public static Sprite Lock => Icon("lock", LockShape(Vector2.Zero, 1));

    /// <summary>A gold coin with a rim, a shine and a star, in its own colours.</summary>
    public static Sprite Coin => Cached("coin", () =>
    {
        var c = Box / 2;
        return new ShapeSource(Box)
            .Soft(Sdf.Circle(c, 29), new Color(0, 0, 0, 0.25f), 2, new Vector2(0, -2))
            .Fill(Sdf.Circle(c, 30), Color.Hex("#e59a1c"))
            .Fill(Sdf.Circle(c + new Vector2(0, 1.5f), 27), Color.Hex("#ffcf3f"))
            .Fill(Sdf.Outline(Sdf.Circle(c, 20), 3), Color.Hex("#f2a92a"))
            .Fill(StarShape(c, 12, 5), Color.Hex("#fff3b8"))
            .Fill(Sdf.Intersect(Sdf.Circle(c + new Vector2(0, 1.5f), 27), Sdf.Circle(new Vector2(20, 50), 12)), new Color(1, 1, 1, 0.35f))
            .ToSprite("Coin");
    });

    /// <summary>A grey round badge with a white lock.</summary>
    public static Sprite LockBadge => Cached("lockBadge", () => new ShapeSource(Box)
        .Soft(Sdf.Circle(Box / 2, 29), new Color(0, 0, 0, 0.25f), 2, new Vector2(0, -2))
        .Fill(Sdf.Circle(Box / 2, 30), Color.Hex("#8e8aa6"))
        .Fill(LockShape(new Vector2(12.8f, 12.8f), 0.6f), Color.White)
        .ToSprite("LockBadge"));

    /// <summary>A pink round badge with a white camera: "watch a video".</summary>
    public static Sprite VideoBadge => Cached("videoBadge", () => new ShapeSource(Box)
        .Soft(Sdf.Circle(Box / 2, 29), new Color(0, 0, 0, 0.25f), 2, new Vector2(0, -2))
        .Fill(Sdf.Circle(Box / 2, 30), Color.Hex("#ff6f91"))
        .Fill(VideoShape(new Vector2(12.8f, 12.8f), 0.6f), Color.White)
        .ToSprite("VideoBadge"));

    /// <summary>A white hand with a dark outline, its index finger pointing up.</summary>
    public static Sprite Hand => Cached("hand", () =>
    {
        DistanceField hand = HandShape();
        return new ShapeSource(Box)
            .Soft(hand, new Color(0, 0, 0, 0.22f), 2.5f, new Vector2(1.5f, -2.5f))
            .Fill(Sdf.Grow(hand, 2.6f), Color.Hex("#3b2f4a"))
            .Fill(hand, Color.White)
            .ToSprite("Hand");
    });

    private static Sprite Icon(string key, DistanceField shape) =>
        Cached(key, () => new ShapeSource(Box).Fill(shape, Color.White).ToSprite(key));

    private static DistanceField Seg(float ax, float ay, float bx, float by, float t) => Sdf.Segment(new(ax, ay), new(bx, by), t);

    private static DistanceField Arrow(float angle)
    {
        var shaft = Sdf.Union(Seg(14, 32, 48, 32, 8), Sdf.Union(Seg(34, 46, 49, 32, 8), Seg(34, 18, 49, 32, 8)));
        return Rotate(shaft, Box / 2, angle);
    }

    private static DistanceField Rotate(DistanceField f, Vector2 center, float angle)
    {
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        return p =>
        {
            var d = p - center;
            return f(center + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c));
        };
    }

    private static DistanceField Place(DistanceField f, Vector2 offset, float scale) => p => f((p - offset) / scale) * scale;

    private static DistanceField StarShape(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Sdf.Polygon(pts);
    }

    private static DistanceField LockShape(Vector2 offset, float scale)
    {
        var shackle = Sdf.Intersect(Sdf.Outline(Sdf.RoundedBox(new(32, 42), new(11, 13), 11), 6), p => 34 - p.Y);
        var body = Sdf.Subtract(Sdf.RoundedBox(new(32, 22), new(19, 15), 5),
            Sdf.Union(Sdf.Circle(new(32, 25), 4.5f), Seg(32, 25, 32, 15, 4)));
        return Place(Sdf.Union(shackle, body), offset, scale);
    }

    private static DistanceField VideoShape(Vector2 offset, float scale)
    {
        var body = Sdf.RoundedBox(new(26, 32), new(17, 13), 5);
        var lens = Sdf.Grow(Sdf.Polygon(new(44, 32), new(57, 43), new(57, 21)), 1.5f);
        var play = Sdf.Polygon(new(21, 24), new(33, 32), new(21, 40));
        return Place(Sdf.Subtract(Sdf.Union(body, lens), play), offset, scale);
    }

    private static DistanceField HandShape()
    {
        var finger = Seg(27, 55, 27, 30, 10);
        var palm = Sdf.RoundedBox(new(34, 19), new(14, 13), 7);
        var f2 = Seg(36, 33, 36, 26, 9);
        var f3 = Seg(43.5f, 31, 43.5f, 24, 8.5f);
        var f4 = Seg(50, 28, 50, 20, 7.5f);
        var thumb = Seg(21, 22, 14, 31, 8);
        return Sdf.Union(Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(f2, f3)), Sdf.Union(f4, thumb));
    }
}
