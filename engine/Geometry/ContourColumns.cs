using System.Numerics;

namespace Engine.Geometry;

/// <summary>The vertical edges of a wall around one contour: each point of the contour gives a
/// column with its outward direction in the plane and its share of the loop's length. Points at
/// sharp corners give two columns (one per side) so that the walls meet at a crease instead of
/// being shaded round.</summary>
internal readonly struct ContourColumns
{
    private const float CreaseCos = 0.77f; // about 40 degrees of turn

    public readonly Vector2[] Points;
    public readonly Vector2[] Normals;
    public readonly Vector2[] Miters;
    public readonly float[] Along;

    private ContourColumns(Vector2[] points, Vector2[] normals, Vector2[] miters, float[] along)
    {
        Points = points;
        Normals = normals;
        Miters = miters;
        Along = along;
    }

    public int Count => Points.Length;

    /// <summary>Columns around a contour whose material lies to its left (outer contours
    /// counter-clockwise, holes clockwise). The last column repeats the first, with a share of 1,
    /// so texture bands close without wrapping.</summary>
    public static ContourColumns Build(Vector2[] contour, bool creases = true)
    {
        int n = contour.Length;
        var points = new List<Vector2>(n + 8);
        var normals = new List<Vector2>(n + 8);
        var miters = new List<Vector2>(n + 8);
        var along = new List<float>(n + 8);
        float perimeter = 0f;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(contour[i], contour[(i + 1) % n]);
        float walked = 0f;
        for (int i = 0; i < n; i++)
        {
            var prev = contour[(i + n - 1) % n];
            var p = contour[i];
            var next = contour[(i + 1) % n];
            var nIn = EdgeNormal(prev, p);
            var nOut = EdgeNormal(p, next);
            var bisector = nIn + nOut;
            bisector = bisector.LengthSquared() > 1e-12f ? Vector2.Normalize(bisector) : nOut;
            float cos = Vector2.Dot(bisector, nOut);
            var miter = bisector / MathF.Max(0.5f, cos);
            float share = perimeter > 0 ? walked / perimeter : 0f;
            if (creases && Vector2.Dot(nIn, nOut) < CreaseCos)
            {
                Add(p, nIn, miter, share);
                Add(p, nOut, miter, share);
            }
            else Add(p, bisector, miter, share);
            walked += Vector2.Distance(p, next);
        }
        points.Add(points[0]);
        normals.Add(normals[0]);
        miters.Add(miters[0]);
        along.Add(1f);
        return new ContourColumns(points.ToArray(), normals.ToArray(), miters.ToArray(), along.ToArray());

        void Add(Vector2 point, Vector2 normal, Vector2 miter, float share)
        {
            points.Add(point);
            normals.Add(normal);
            miters.Add(miter);
            along.Add(share);
        }
    }

    /// <summary>Outward normal of an edge with the material on its left.</summary>
    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
    }
}
