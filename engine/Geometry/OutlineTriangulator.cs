using System.Numerics;
using Clipper2Lib;

namespace Engine.Geometry;

/// <summary>Fills an outline with triangles whose corners are the outline's own points, so a
/// cap shares its rim with the walls around it.</summary>
internal static class OutlineTriangulator
{
    /// <summary>Triangles as triples of points, counter-clockwise in the plane.</summary>
    public static List<(Vector2 A, Vector2 B, Vector2 C)> Triangulate(Outline outline)
    {
        var result = new List<(Vector2, Vector2, Vector2)>();
        if (outline.IsEmpty) return result;
        var status = Clipper.Triangulate(outline.Paths, out var triangles, true);
        if (status != TriangulateResult.success)
        {
            // Touching contours can trip the constrained triangulation; a tiny clean-up pass
            // that merges nearly coincident points lets it through.
            var cleaned = Clipper.SimplifyPaths(outline.Paths, 2.0, true);
            status = Clipper.Triangulate(Clipper.Union(cleaned, FillRule.NonZero), out triangles, true);
            if (status != TriangulateResult.success)
                throw new InvalidOperationException($"The outline could not be triangulated ({status}).");
        }
        foreach (var t in triangles)
        {
            if (t.Count != 3) continue;
            var a = Outline.ToPoint(t[0]);
            var b = Outline.ToPoint(t[1]);
            var c = Outline.ToPoint(t[2]);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross == 0) continue;
            result.Add(cross > 0 ? (a, b, c) : (a, c, b));
        }
        return result;
    }
}
