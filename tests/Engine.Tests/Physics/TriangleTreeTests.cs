/*
 * Builds two trees over one bevelled mesh, one with the default cost depth and one with a cost
 * depth of 0, gives both the same placement and sends 300 identical casts through each. The two
 * must agree on hit or miss and on the distance, for thin rays and for casts with a radius.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriangleTreeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void Trees_split_by_cost_or_by_halves_find_the_same_hits(float radius)
    {
        var mesh = Extrusion.Bevelled(Outlines.Key(), 0.2f, 0.03f);
        var byCost = new TriangleTree(mesh.Positions, mesh.Triangles);
        var byHalves = new TriangleTree(mesh.Positions, mesh.Triangles, costDepth: 0);
        var place = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateRotationY(0.5f);
        byCost.Place(place);
        byHalves.Place(place);
        var random = new System.Random(11);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var from = new Vector3((float)random.NextDouble() * 2 - 1, 2f, (float)random.NextDouble() * 2 - 1);
            var cast = new Cast(from, Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -2f, (float)random.NextDouble() - 0.5f)), 10f, radius);

            bool a = byCost.Cast(cast, 10f, out float da, out int ta, out _, out _, out _);
            bool b = byHalves.Cast(cast, 10f, out float db, out int tb, out _, out _, out _);

            Assert.Equal(a, b);
            if (!a) continue;
            hits++;
            Assert.Equal(da, db, 1e-5f);
            // A cast with a radius can touch neighbouring triangles at the same distance, so the
            // index is compared for rays only.
            if (radius == 0f) Assert.Equal(ta, tb);
        }
        // A miss skips the distance check, so too few hits would let the test pass on almost
        // nothing.
        Assert.True(hits > 30);
    }
}
