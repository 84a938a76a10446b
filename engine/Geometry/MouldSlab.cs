using System.Numerics;

namespace Engine.Geometry;

/// <summary>A slab with a sunken cavity: the footprint rises from y = 0 to the slab's height,
/// and where it meets the cavity outline the top is lowered by the cavity's depth.</summary>
public static class MouldSlab
{
    public static Mesh Build(Outline footprint, Outline cavity, float height, float cavityDepth, string name = "mould slab") =>
        Build(footprint, cavity, height, cavityDepth, SurfaceLayout.For(footprint), Vector2.Zero, name);

    /// <summary>Builds the slab with a given texture layout (pieces of one slab share the
    /// slab's layout) and moves it by <paramref name="shift"/> in the plane.</summary>
    public static Mesh Build(Outline footprint, Outline cavity, float height, float cavityDepth, SurfaceLayout layout, Vector2 shift, string name)
    {
        if (footprint.IsEmpty) throw new ArgumentException("The footprint is empty.", nameof(footprint));
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), "A slab needs some height.");
        cavityDepth = Math.Clamp(cavityDepth, 0f, height * 0.95f);
        var floor = cavityDepth > 0 ? footprint.Intersect(cavity) : new Outline();
        var upper = floor.IsEmpty ? footprint : footprint.Subtract(floor);
        float floorHeight = height - cavityDepth;

        var w = new MeshWriter();
        Extrusion.WriteCap(w, OutlineTriangulator.Triangulate(footprint), 0f, up: false, layout);
        if (!floor.IsEmpty) Extrusion.WriteCap(w, OutlineTriangulator.Triangulate(floor), floorHeight, up: true, layout);
        if (!upper.IsEmpty) Extrusion.WriteCap(w, OutlineTriangulator.Triangulate(upper), height, up: true, layout);

        int bands = footprint.Contours.Count + upper.Contours.Count, band = 0;
        foreach (var contour in footprint.Contours) Wall(contour, 0f, floorHeight);
        foreach (var contour in upper.Contours) Wall(contour, floorHeight, height);
        if (shift != Vector2.Zero) w.Translate(new Vector3(shift.X, 0f, shift.Y));
        return w.ToMesh(name);

        void Wall(Vector2[] contour, float from, float to)
        {
            int b = band++;
            if (to <= from) return;
            var cols = ContourColumns.Build(contour);
            var bottom = Extrusion.WallRing(w, cols, 0f, from, along => SurfaceLayout.Side(b, bands, along, 0f), null);
            Extrusion.WallRing(w, cols, 0f, to, along => SurfaceLayout.Side(b, bands, along, 1f), bottom);
        }
    }
}

/// <summary>One piece of a broken slab: its mesh is centred on <see cref="Offset"/>, where the
/// piece sits in the slab's own space.</summary>
public sealed record SlabPiece(Mesh Mesh, Vector3 Offset, Outline Footprint);
