using System.Numerics;

namespace Engine.Geometry;

/// <summary>Solid pieces made by lifting a 2D outline: the outline lies in the x-z plane (its
/// y becomes z), the solid rises from y = 0 to its thickness, and its top and bottom rims are
/// rounded by a bevel.</summary>
public static class Extrusion
{
    /// <summary>A closed solid of the outline (holes included) with a rounded bevel of
    /// <paramref name="bevel"/> on the top and bottom rims. Hollow corners come out rounded
    /// with at least the bevel.</summary>
    public static Mesh Bevelled(Outline outline, float thickness, float bevel, int bevelSegments = 3, string name = "extrusion")
    {
        if (outline.IsEmpty) throw new ArgumentException("The outline is empty.", nameof(outline));
        if (!(thickness > 0f)) throw new ArgumentOutOfRangeException(nameof(thickness), "A piece needs some thickness.");
        bevel = Math.Clamp(bevel, 0f, thickness * 0.5f);
        bevelSegments = bevel > 0 ? Math.Max(1, bevelSegments) : 0;
        // The caps are the outline shrunk by the bevel; the rings of the bevel grow back out.
        // Hollow corners are first rounded by the bevel, so the rings growing back cannot fold there.
        if (bevel > 0) outline = outline.Offset(bevel).Offset(-bevel);
        var cap = bevel > 0 ? outline.Offset(-bevel) : outline;
        // A neck thinner than two bevels would split the cap into islands whose rims overlap;
        // a narrower bevel keeps the piece in one.
        for (int tries = 0; tries < 4 && bevel > 0 && (cap.IsEmpty || cap.Contours.Count != outline.Contours.Count); tries++)
        {
            bevel *= 0.5f;
            cap = outline.Offset(-bevel);
        }
        if (cap.IsEmpty) throw new ArgumentException("The bevel is wider than the outline.", nameof(bevel));
        var contours = cap.Contours;
        var columns = contours.Select(c => ContourColumns.Build(c)).ToArray();
        // Sharp corners reach a little beyond the outline, so the texture frame spans the rings.
        Vector2 min = outline.Min, max = outline.Max;
        foreach (var cols in columns)
        {
            for (int j = 0; j < cols.Count; j++)
            {
                var p = cols.Points[j] + cols.Miters[j] * bevel;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var layout = new SurfaceLayout(min, max);
        var w = new MeshWriter();
        var triangles = OutlineTriangulator.Triangulate(cap);
        WriteCap(w, triangles, thickness, up: true, layout);
        WriteCap(w, triangles, 0f, up: false, layout);

        for (int c = 0; c < contours.Count; c++)
        {
            var cols = columns[c];
            // The profile from the bottom cap's rim round to the top cap's rim.
            int[]? previous = null;
            for (int s = 0; s <= bevelSegments && bevel > 0; s++)
                previous = BevelRing(w, cols, bevel, BottomAngle(s, bevelSegments), bevel, layout.Bottom, previous);
            var wallBottom = WallRing(w, cols, bevel, bevel, SideBand(c, contours.Count, 0f), null);
            WallRing(w, cols, bevel, thickness - bevel, SideBand(c, contours.Count, 1f), wallBottom);
            previous = null;
            for (int s = 0; s <= bevelSegments && bevel > 0; s++)
                previous = BevelRing(w, cols, bevel, TopAngle(s, bevelSegments), thickness - bevel, layout.Top, previous);
        }
        return w.ToMesh(name);
    }

    // Angles of the bevel profile: -90 degrees is the bottom cap's rim, 0 the wall, 90 the top cap's rim.
    private static float BottomAngle(int s, int segments) => -MathF.PI / 2 + MathF.PI / 2 * s / segments;

    private static float TopAngle(int s, int segments) => MathF.PI / 2 * s / segments;

    private static Func<float, Vector2> SideBand(int band, int bandCount, float up) =>
        along => SurfaceLayout.Side(band, bandCount, along, up);

    /// <summary>One ring of a bevel round the circle centred at <paramref name="centreHeight"/>,
    /// joined to the ring below it when there is one.</summary>
    private static int[] BevelRing(MeshWriter w, ContourColumns cols, float bevel, float angle, float centreHeight,
        Func<Vector2, Vector2> uv, int[]? below)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float height = centreHeight + bevel * sin;
        var ring = new int[cols.Count];
        for (int j = 0; j < cols.Count; j++)
        {
            var p = cols.Points[j] + cols.Miters[j] * (bevel * cos);
            var n = Vector3.Normalize(new Vector3(cols.Normals[j].X * cos, sin, cols.Normals[j].Y * cos));
            ring[j] = w.Vertex(new Vector3(p.X, height, p.Y), n, uv(p));
        }
        if (below != null) Join(w, cols, below, ring);
        return ring;
    }

    /// <summary>A ring of the straight wall, <paramref name="offset"/> outside the contour.</summary>
    internal static int[] WallRing(MeshWriter w, ContourColumns cols, float offset, float height,
        Func<float, Vector2> uv, int[]? below)
    {
        var ring = new int[cols.Count];
        for (int j = 0; j < cols.Count; j++)
        {
            var p = cols.Points[j] + cols.Miters[j] * offset;
            var n = new Vector3(cols.Normals[j].X, 0f, cols.Normals[j].Y);
            ring[j] = w.Vertex(new Vector3(p.X, height, p.Y), n, uv(cols.Along[j]));
        }
        if (below != null) Join(w, cols, below, ring);
        return ring;
    }

    internal static void Join(MeshWriter w, ContourColumns cols, int[] below, int[] above)
    {
        for (int j = 0; j + 1 < cols.Count; j++)
        {
            if (cols.Points[j] == cols.Points[j + 1]) continue; // the two sides of a crease
            w.Quad(below[j], above[j], above[j + 1], below[j + 1]);
        }
    }

    internal static void WriteCap(MeshWriter w, List<(Vector2 A, Vector2 B, Vector2 C)> triangles, float height, bool up, SurfaceLayout layout)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var index = new Dictionary<Vector2, int>();
        foreach (var (a, b, c) in triangles)
        {
            int ia = Corner(a), ib = Corner(b), ic = Corner(c);
            if (up) w.Triangle(ia, ic, ib);
            else w.Triangle(ia, ib, ic);
        }

        int Corner(Vector2 p)
        {
            if (!index.TryGetValue(p, out int i))
            {
                i = w.Vertex(new Vector3(p.X, height, p.Y), normal, up ? layout.Top(p) : layout.Bottom(p));
                index[p] = i;
            }
            return i;
        }
    }
}
