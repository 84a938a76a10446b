/*
 * Measures a triangle mesh from its arrays alone, so the geometry tests can hold any generator to
 * the same rules. The checks walk the index array three entries at a time, one triangle per round.
 * OpenEdges first has Weld join vertices that were split for normals or texture seams, as it would
 * otherwise see a border at each seam. SignedVolume is meaningful only for a closed mesh, so its
 * result should be read together with that of OpenEdges.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

/// <summary>Properties every generated solid must have, checked by brute force.</summary>
internal static class MeshChecks
{
    /// <summary>Volume by the divergence theorem: positive when the triangles face outward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var p = mesh.Positions;
        var t = mesh.Triangles;
        // Each triangle forms a tetrahedron with the origin, of signed volume a . (b x c) / 6. In
        // a closed mesh the parts outside the solid cancel, wherever the origin lies. The sum is a
        // double to keep rounding small over many triangles.
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(volume / 6);
    }

    /// <summary>Edges that do not have exactly one partner running the other way, after
    /// merging vertices that share a position (seams and creases).</summary>
    public static int OpenEdges(Mesh mesh)
    {
        var ids = Weld(mesh.Positions);
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
            // A triangle with two welded corners has no area. Counting it would leave an edge from
            // a vertex to itself at -1, which would be reported as open.
            if (a == b || b == c || a == c) continue;
            Count(a, b);
            Count(b, c);
            Count(c, a);
        }
        return edges.Values.Count(v => v != 0);

        void Count(int from, int to)
        {
            // Both directions share one key, lower id first, and cancel each other. Triangles (1,
            // 2, 3) and (2, 1, 4) meet on edge (1, 2) with 1 - 1 = 0; a border edge stays at 1 or
            // -1, and two neighbours turning opposite ways give 2 or -2.
            var key = from < to ? (from, to) : (to, from);
            edges[key] = edges.GetValueOrDefault(key) + (from < to ? 1 : -1);
        }
    }

    /// <summary>Triangles whose stored normals point against the way their corners turn.</summary>
    public static int InwardFaces(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        int bad = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            // The length of the cross product is twice the area, so this skips triangles too small
            // to have a dependable direction.
            if (face.LengthSquared() < 1e-14f) continue;
            var stored = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // Only the sign matters, so the summed normals need no normalising. Zero counts as
            // bad, which also catches normals that are missing or lie in the plane of the face.
            if (Vector3.Dot(face, stored) <= 0) bad++;
        }
        return bad;
    }

    /// <summary>Sample points of texture space covered by more than one triangle, and whether
    /// every coordinate lies in [0, 1].</summary>
    public static (int Overlaps, bool InRange) TextureLayout(Mesh mesh, int resolution = 192)
    {
        var uv = mesh.Uvs;
        bool inRange = uv.All(v => v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1);
        var cover = new byte[resolution * resolution];
        var t = mesh.Triangles;
        int overlaps = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = uv[t[i]] * resolution, b = uv[t[i + 1]] * resolution, c = uv[t[i + 2]] * resolution;
            float area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-9f) continue;
            // The box is clamped to the grid, so coordinates outside [0, 1] show up in inRange and
            // do not index past the end of cover.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(resolution - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(resolution - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var s = new Vector2(x + 0.5f, y + 0.5f);
                    // The weights are the shares of the area opposite each corner. Dividing by the
                    // signed area makes them positive inside for either winding, so mirrored
                    // triangles are counted too.
                    float w0 = Cross(b - a, s - a) / area, w1 = Cross(c - b, s - b) / area, w2 = Cross(a - c, s - c) / area;
                    const float inset = 1e-3f;
                    // Leaves out samples on or close to an edge, which two neighbours could
                    // otherwise both claim.
                    if (w0 <= inset || w1 <= inset || w2 <= inset) continue;
                    // The count is compared before it is raised, so the first triangle on a sample
                    // is free and each further one adds 1: three triangles on one sample give 2.
                    if (cover[y * resolution + x]++ > 0) overlaps++;
                }
            }
        }
        return (overlaps, inRange);
    }

    /// <summary>Hits of a line with the mesh, both faces counted, brute force.</summary>
    public static int Crossings(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        var p = mesh.Positions;
        var t = mesh.Triangles;
        int hits = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = p[t[i]];
            var e1 = p[t[i + 1]] - a;
            var e2 = p[t[i + 2]] - a;
            var h = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, h);
            // A determinant near zero means that the line runs parallel to the triangle or that
            // the triangle has no area, and the divisions below would be useless.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, h) / det;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) / det;
            float d = Vector3.Dot(e2, q) / det;
            // d > 0 keeps only hits ahead of the origin, so a line meant to meet both faces must
            // start outside the solid. The limits on u and v include the border, so a line through
            // a shared edge can count for both triangles.
            if (u >= 0 && v >= 0 && u + v <= 1 && d > 0) hits++;
        }
        return hits;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static int[] Weld(Vector3[] positions)
    {
        // The cell size is also the merge distance, so a partner can only lie in the vertex's own
        // cell or one of the 26 around it. For example, x = 0.00009 and x = 0.00011 fall in cells
        // 0 and 1 but are only 0.00002 apart.
        const float cell = 1e-4f;
        var ids = new int[positions.Length];
        var grid = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            int found = -1;
            for (int dx = -1; dx <= 1 && found < 0; dx++)
                for (int dy = -1; dy <= 1 && found < 0; dy++)
                    for (int dz = -1; dz <= 1 && found < 0; dz++)
                        if (grid.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var list))
                            foreach (int j in list)
                                if (Vector3.DistanceSquared(positions[j], p) < cell * cell) { found = ids[j]; break; }
            // Takes over the id of the match and not its index, so the vertex joins the whole
            // group. Merged vertices go into the grid as well, so a chain of close neighbours can
            // become one group wider than a cell.
            ids[i] = found >= 0 ? found : i;
            if (!grid.TryGetValue(key, out var bucket)) grid[key] = bucket = new List<int>();
            bucket.Add(i);
        }
        return ids;
    }
}
