using System.Numerics;
using Clipper2Lib;

namespace Engine.Geometry;

/// <summary>A 2D region bounded by closed contours: outer contours run counter-clockwise,
/// holes clockwise, as the boolean operations leave them. Builders lay it in the x-z plane
/// (2D y becomes z), seen from above.</summary>
public sealed class Outline
{
    /// <summary>Fixed-point scale of the integer coordinates the clipping library works in.</summary>
    internal const double Scale = 100000.0;

    /// <summary>Largest gap between a round join and its true arc.</summary>
    private const double ArcTolerance = 0.002 * Scale;

    private readonly Paths64 _paths;
    private Vector2[][]? _contours;

    /// <summary>A region from contours of any orientation, filled by the even-odd rule (so an
    /// inner contour cuts a hole).</summary>
    public Outline(params Vector2[][] contours)
    {
        var paths = new Paths64(contours.Length);
        foreach (var c in contours) paths.Add(ToPath(c));
        _paths = Clipper.Union(paths, FillRule.EvenOdd);
    }

    internal Outline(Paths64 cleanPaths) => _paths = cleanPaths;

    /// <summary>The band of <paramref name="width"/> along a line of points (a closed loop
    /// when <paramref name="closed"/>), with round ends and joins.</summary>
    public static Outline Stroke(Vector2[] points, float width, bool closed)
    {
        var paths = new Paths64 { ToPath(points) };
        var band = Clipper.InflatePaths(paths, width * 0.5 * Scale, JoinType.Round, closed ? EndType.Joined : EndType.Round, 2.0, ArcTolerance);
        return new Outline(Clean(Clipper.Union(band, FillRule.NonZero)));
    }

    internal Paths64 Paths => _paths;

    public IReadOnlyList<Vector2[]> Contours => _contours ??= _paths.Select(ToPoints).ToArray();

    public bool IsEmpty => _paths.Count == 0;

    /// <summary>Enclosed area, holes subtracted.</summary>
    public float Area => (float)(Clipper.Area(_paths) / (Scale * Scale));

    public Vector2 Min => Extent().Min;

    public Vector2 Max => Extent().Max;

    public Vector2 Size => Max - Min;

    /// <summary>Grows the region by <paramref name="delta"/> (shrinks it when negative), with
    /// round corners.</summary>
    public Outline Offset(float delta) =>
        new(Clean(Clipper.InflatePaths(_paths, delta * Scale, JoinType.Round, EndType.Polygon, 2.0, ArcTolerance)));

    /// <summary>Rounds convex corners (shrink then grow) and concave ones (grow then shrink).</summary>
    public Outline Rounded(float radius) => Offset(-radius).Offset(2 * radius).Offset(-radius);

    public Outline Union(Outline other) => new(Clipper.Union(_paths, other._paths, FillRule.NonZero));

    public Outline Intersect(Outline other) => new(Clipper.Intersect(_paths, other._paths, FillRule.NonZero));

    public Outline Subtract(Outline other) => new(Clipper.Difference(_paths, other._paths, FillRule.NonZero));

    /// <summary>Scales about the origin, then moves.</summary>
    public Outline Transformed(Vector2 scale, Vector2 offset)
    {
        var result = new Paths64(_paths.Count);
        bool mirror = scale.X * scale.Y < 0;
        foreach (var path in _paths)
        {
            var p = new Path64(path.Count);
            foreach (var q in path) p.Add(new Point64(q.X * scale.X + offset.X * Scale, q.Y * scale.Y + offset.Y * Scale));
            if (mirror) p.Reverse();
            result.Add(p);
        }
        return new Outline(result);
    }

    /// <summary>Scaled uniformly and centred so that it just fits the box from -0.5 to 0.5.</summary>
    public Outline FitToUnitBox()
    {
        if (IsEmpty) return this;
        var (min, max) = Extent();
        float s = 1f / MathF.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) * 0.5f;
        return Transformed(new Vector2(s), -centre * s);
    }

    public bool Contains(Vector2 point)
    {
        var p = new Point64(point.X * Scale, point.Y * Scale);
        int crossings = 0;
        foreach (var path in _paths)
            if (Clipper.PointInPolygon(p, path) != PointInPolygonResult.IsOutside) crossings++;
        return (crossings & 1) == 1;
    }

    /// <summary>Drops points that lie almost on the line through their neighbours: rounding to
    /// the integer grid leaves tiny zig-zags there, which would turn wall normals about.</summary>
    private static Paths64 Clean(Paths64 paths) => Clipper.SimplifyPaths(paths, 0.0005 * Scale, true);

    internal static Path64 ToPath(ReadOnlySpan<Vector2> points)
    {
        var path = new Path64(points.Length);
        foreach (var v in points) path.Add(new Point64(v.X * Scale, v.Y * Scale));
        return path;
    }

    internal static Vector2 ToPoint(Point64 p) => new((float)(p.X / Scale), (float)(p.Y / Scale));

    private static Vector2[] ToPoints(Path64 path)
    {
        var points = new Vector2[path.Count];
        for (int i = 0; i < points.Length; i++) points[i] = ToPoint(path[i]);
        return points;
    }

    private (Vector2 Min, Vector2 Max) Extent()
    {
        if (IsEmpty) return (Vector2.Zero, Vector2.Zero);
        var r = Clipper.GetBounds(_paths);
        return (new Vector2((float)(r.left / Scale), (float)(r.top / Scale)), new Vector2((float)(r.right / Scale), (float)(r.bottom / Scale)));
    }
}
