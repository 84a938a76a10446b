/*
 * Checks the moulded slab and its broken pieces by measuring the finished meshes instead of
 * comparing vertices. MouldSlab.Build makes the whole slab and SlabCutter.Cut makes the pieces
 * from the same outlines, thickness and cavity depth, so the volume of one can be held against the
 * sum of the other. MeshChecks supplies the volume, facing, ray crossing and texture layout
 * figures. The two outlines are shared by the tests and only read.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

public class SlabTests
{
    private static readonly Outline Footprint = Outlines.RoundedRectangle(new Vector2(4f, 3f), 0.2f);
    private static readonly Outline Cavity = Outlines.Heart().Transformed(new Vector2(2f), Vector2.Zero).Offset(0.02f);

    [Fact]
    public void The_slab_is_solid_around_a_sunken_cavity()
    {
        var slab = MouldSlab.Build(Footprint, Cavity, 0.5f, 0.2f);

        // With thickness 0.5 and cavity depth 0.2, a floor 0.3 thick stays under the cavity.
        float expected = Footprint.Area * 0.5f - Cavity.Area * 0.2f;
        Assert.Equal(expected, MeshChecks.SignedVolume(slab), expected * 0.005f);
        Assert.Equal(0, MeshChecks.InwardFaces(slab));
        // Straight down through the cavity: the floor and the bottom; beside it: the top and the bottom.
        Assert.Equal(2, MeshChecks.Crossings(slab, new Vector3(0.315f, 2f, -0.134f), -Vector3.UnitY));
        Assert.Equal(2, MeshChecks.Crossings(slab, new Vector3(1.37f, 2f, 1.11f), -Vector3.UnitY));
        var (overlaps, inRange) = MeshChecks.TextureLayout(slab);
        Assert.True(inRange);
        Assert.Equal(0, overlaps);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void Cut_pieces_cover_the_slab_once(int count)
    {
        var pieces = SlabCutter.Cut(Footprint, Cavity, 0.5f, 0.2f, count, seed: 7);

        Assert.Equal(count, pieces.Count);
        Assert.Equal(Footprint.Area, pieces.Sum(p => p.Footprint.Area), Footprint.Area * 1e-3f);
        // Equal total area alone would let an overlap hide a gap of the same size, so each pair
        // must also be disjoint.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.True(pieces[i].Footprint.Intersect(pieces[j].Footprint).Area < 1e-4f);
        float slabVolume = MeshChecks.SignedVolume(MouldSlab.Build(Footprint, Cavity, 0.5f, 0.2f));
        Assert.Equal(slabVolume, pieces.Sum(p => MeshChecks.SignedVolume(p.Mesh)), slabVolume * 0.005f);
        foreach (var piece in pieces)
        {
            Assert.Equal(0, MeshChecks.InwardFaces(piece.Mesh));
            var centre = piece.Mesh.Bounds.Center;
            Assert.True(MathF.Abs(centre.X) < 1.5f && MathF.Abs(centre.Z) < 1.5f, "a piece's mesh sits about its own middle");
            var (overlaps, inRange) = MeshChecks.TextureLayout(piece.Mesh);
            Assert.True(inRange);
            Assert.Equal(0, overlaps);
        }
    }

    [Fact]
    public void The_same_seed_breaks_the_slab_the_same_way()
    {
        var a = SlabCutter.Cut(Footprint, Cavity, 0.5f, 0.2f, 6, seed: 3);
        var b = SlabCutter.Cut(Footprint, Cavity, 0.5f, 0.2f, 6, seed: 3);

        // Offsets are the only thing compared here, not the piece meshes.
        Assert.Equal(a.Select(p => p.Offset), b.Select(p => p.Offset));
    }
}
