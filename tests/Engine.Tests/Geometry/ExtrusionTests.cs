/*
 * Checks the solids that Extrusion.Bevelled makes from flat outlines, and the area and inside test
 * of the outlines themselves. MeshChecks does the measuring, and a plain prism, outline area times
 * height, serves as the yardstick for the volume.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

public class ExtrusionTests
{
    public static TheoryData<string> Shapes => new(Outlines.ByName.Keys);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_library_outline_extrudes_to_a_closed_solid_in_the_unit_box(string shape)
    {
        var outline = Outlines.ByName[shape]();
        var mesh = Extrusion.Bevelled(outline, 0.15f, 0.03f);

        // The larger side must fill the unit box to within 0.001, while the smaller one may drop
        // to 0.5 in X or 0.3 in Y.
        Assert.InRange(outline.Size.X, 0.5f, 1.0001f);
        Assert.InRange(outline.Size.Y, 0.3f, 1.0001f);
        Assert.True(MathF.Max(outline.Size.X, outline.Size.Y) > 0.999f);
        Assert.Equal(0, MeshChecks.OpenEdges(mesh));
        Assert.Equal(0, MeshChecks.InwardFaces(mesh));
        // A bevel trims a little volume off the rims; rounding hollow corners adds a trace.
        float prism = outline.Area * 0.15f;
        Assert.InRange(MeshChecks.SignedVolume(mesh), prism * 0.8f, prism * 1.01f);
        var (overlaps, inRange) = MeshChecks.TextureLayout(mesh);
        Assert.True(inRange);
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void A_hole_stays_open_through_the_solid()
    {
        var ring = Extrusion.Bevelled(Outlines.Ring(), 0.2f, 0.04f);

        // The line down the middle passes through the hole, while the one at x = 0.4 enters by the
        // top and leaves by the bottom. The height runs along Y from 0.
        Assert.Equal(0, MeshChecks.Crossings(ring, new Vector3(0f, 1f, 0f), -Vector3.UnitY));
        Assert.Equal(2, MeshChecks.Crossings(ring, new Vector3(0.4f, 1f, 0.01f), -Vector3.UnitY));
        Assert.Equal(0.2f, ring.Bounds.Max.Y, 1e-4f);
        Assert.Equal(0f, ring.Bounds.Min.Y, 1e-4f);
    }

    [Fact]
    public void An_outline_with_a_hole_given_either_way_round_is_the_same_region()
    {
        var outer = Outlines.Circle(Vector2.Zero, 1f);
        var inner = Outlines.Circle(Vector2.Zero, 0.5f);
        var reversed = inner.Reverse().ToArray();

        float a = new Outline(outer, inner).Area, b = new Outline(outer, reversed).Area;

        Assert.Equal(a, b, 1e-4f);
        // The area is pi * (1 - 0.5 * 0.5) = 0.75 pi, about 2.356. The tolerance is wider here
        // because the circles are made of straight pieces.
        Assert.Equal(MathF.PI * 0.75f, a, 0.01f);
        Assert.False(new Outline(outer, inner).Contains(Vector2.Zero));
        Assert.True(new Outline(outer, inner).Contains(new Vector2(0.75f, 0f)));
    }
}
