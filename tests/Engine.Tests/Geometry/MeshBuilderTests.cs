/*
 * Holds the ready-made primitives and a few extrusions to the same rules: closed, facing outward,
 * with no overlap in texture space. Test cases carry only a name, which SolidsByName turns into a
 * newly built mesh. The other tests check volume, triangle count and rounding against numbers
 * worked out by hand.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new(SolidsByName.Keys);

    /// <summary>
    /// Solids passes on the keys, so an entry added here is tested without further change, and a
    /// failure names the solid.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> SolidsByName = new()
    {
        ["box"] = () => Primitives.Box(new Vector3(1f, 2f, 3f)),
        ["rounded box"] = () => Primitives.RoundedBox(new Vector3(1f, 0.5f, 2f), 0.15f),
        ["sphere"] = () => Primitives.Sphere(0.5f),
        ["low sphere"] = () => Primitives.LowSphere(),
        ["cylinder"] = () => Primitives.Cylinder(0.4f, 1.5f),
        ["capsule"] = () => Primitives.Capsule(0.3f, 1.4f),
        ["bevelled heart"] = () => Extrusion.Bevelled(Outlines.Heart(), 0.2f, 0.04f),
        ["bevelled ring"] = () => Extrusion.Bevelled(Outlines.Ring(), 0.2f, 0.04f),
        ["flat key"] = () => Extrusion.Bevelled(Outlines.Key(), 0.1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_face_outward_and_have_a_unique_texture_layout(string name)
    {
        var mesh = SolidsByName[name]();

        Assert.Equal(0, MeshChecks.OpenEdges(mesh));
        Assert.Equal(0, MeshChecks.InwardFaces(mesh));
        Assert.True(MeshChecks.SignedVolume(mesh) > 0);
        var (overlaps, inRange) = MeshChecks.TextureLayout(mesh);
        Assert.True(inRange);
        Assert.Equal(0, overlaps);
    }

    [Theory]
    [InlineData("box", 6f)]
    [InlineData("sphere", 0.5236f)]
    [InlineData("cylinder", 0.754f)]
    public void Volumes_match_the_solid(string name, float expected)
    {
        // The expected values are 1 * 2 * 3 = 6, 4/3 * pi * 0.5^3 = 0.5236 and pi * 0.4^2 * 1.5 =
        // 0.754. The 3 % margin is for flat facets, which only approximate a curved surface.
        Assert.Equal(expected, MeshChecks.SignedVolume(SolidsByName[name]()), expected * 0.03f);
    }

    [Fact]
    public void The_low_sphere_stays_cheap_to_draw_by_the_hundred()
    {
        Assert.InRange(Primitives.LowSphere().TriangleCount, 96, 240);
    }

    [Fact]
    public void A_rounded_box_keeps_its_size_and_rounds_its_corners()
    {
        var mesh = Primitives.RoundedBox(new Vector3(2f, 1f, 1f), 0.25f);

        Assert.Equal(new Vector3(-1f, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1f, 0.5f, 0.5f), mesh.Bounds.Max);
        float corner = mesh.Positions.Max(p => Vector3.Dot(p, Vector3.Normalize(new Vector3(1, 1, 1))));
        // A sharp corner at (1, 0.5, 0.5) lies 2 / sqrt(3), about 1.155, along the diagonal, so no
        // vertex may reach 1.105. A true rounding of radius 0.25 ends at 1.25 / sqrt(3) + 0.25,
        // about 0.972.
        Assert.True(corner < Vector3.Dot(new Vector3(1f, 0.5f, 0.5f), Vector3.Normalize(new Vector3(1, 1, 1))) - 0.05f);
    }
}
