using System.Numerics;

namespace Engine.Geometry;

/// <summary>Breaks a slab into pieces along the cells of scattered seeds (each cell holds the
/// points nearest to its seed), so every piece is a convex chunk of the footprint with its own
/// share of the cavity.</summary>
public static class SlabCutter
{
    private const int Relaxations = 3;

    public static IReadOnlyList<SlabPiece> Cut(Outline footprint, Outline cavity, float height, float cavityDepth, int pieceCount, int seed = 1)
    {
        if (pieceCount < 1) throw new ArgumentOutOfRangeException(nameof(pieceCount), "A slab breaks into at least one piece.");
        var layout = SurfaceLayout.For(footprint);
        var cells = Cells(footprint, pieceCount, seed);
        var pieces = new List<SlabPiece>(cells.Count);
        foreach (var cell in cells)
        {
            var part = footprint.Intersect(cell);
            if (part.IsEmpty || part.Area < 1e-6f) continue;
            var centre = Centroid(part);
            var mesh = MouldSlab.Build(part, cavity, height, cavityDepth, layout, -centre, $"piece {pieces.Count}");
            pieces.Add(new SlabPiece(mesh, new Vector3(centre.X, 0f, centre.Y), part));
        }
        return pieces;
    }

    /// <summary>Cells of seeds spread over the footprint, evened out by moving each seed to
    /// the middle of its cell a few times.</summary>
    internal static List<Outline> Cells(Outline footprint, int count, int seed)
    {
        var random = new System.Random(seed);
        var min = footprint.Min;
        var size = footprint.Size;
        var seeds = new List<Vector2>(count);
        for (int guard = 0; seeds.Count < count && guard < count * 1000; guard++)
        {
            var p = min + new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
            if (footprint.Contains(p)) seeds.Add(p);
        }
        var frameMin = min - size;
        var frameMax = min + size * 2f;
        List<Outline> cells = new();
        for (int round = 0; round <= Relaxations; round++)
        {
            cells.Clear();
            for (int i = 0; i < seeds.Count; i++) cells.Add(new Outline(Cell(seeds, i, frameMin, frameMax)));
            if (round == Relaxations) break;
            for (int i = 0; i < seeds.Count; i++)
            {
                var inside = footprint.Intersect(cells[i]);
                if (!inside.IsEmpty) seeds[i] = Centroid(inside);
            }
        }
        return cells;
    }

    /// <summary>The frame cut down by the half-plane of every other seed.</summary>
    private static Vector2[] Cell(List<Vector2> seeds, int index, Vector2 frameMin, Vector2 frameMax)
    {
        var polygon = new List<Vector2> { frameMin, new(frameMax.X, frameMin.Y), frameMax, new(frameMin.X, frameMax.Y) };
        var s = seeds[index];
        for (int j = 0; j < seeds.Count && polygon.Count > 0; j++)
        {
            if (j == index) continue;
            var normal = seeds[j] - s;
            if (normal.LengthSquared() < 1e-12f) continue;
            float limit = Vector2.Dot(normal, (seeds[j] + s) * 0.5f);
            polygon = ClipHalfPlane(polygon, normal, limit);
        }
        return polygon.ToArray();
    }

    /// <summary>Keeps the part of a convex polygon where Dot(normal, p) is at most the limit.</summary>
    private static List<Vector2> ClipHalfPlane(List<Vector2> polygon, Vector2 normal, float limit)
    {
        var result = new List<Vector2>(polygon.Count + 1);
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = Vector2.Dot(normal, a) - limit, db = Vector2.Dot(normal, b) - limit;
            if (da <= 0) result.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    internal static Vector2 Centroid(Outline outline)
    {
        double area = 0, cx = 0, cy = 0;
        foreach (var contour in outline.Contours)
        {
            for (int i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                double cross = (double)a.X * b.Y - (double)b.X * a.Y;
                area += cross;
                cx += (a.X + b.X) * cross;
                cy += (a.Y + b.Y) * cross;
            }
        }
        return Math.Abs(area) < 1e-12 ? (outline.Min + outline.Max) * 0.5f : new Vector2((float)(cx / (3 * area)), (float)(cy / (3 * area)));
    }
}
