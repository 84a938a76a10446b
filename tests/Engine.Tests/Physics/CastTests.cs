/*
 * Compares ray and sphere casts with slow reference answers on random rays, then checks the
 * details of one mesh hit by hand. For each shape the first test places a single collider, with a
 * turn and an uneven scale, and picks a matching reference function from BruteForce. Every ray is
 * then cast through both the single-hit and the buffer query, and both must agree with the
 * reference. A radius of 0 stands for a plain ray throughout, and anything larger for a swept
 * sphere.
 */
namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Physics;

public class CastTests
{
    private static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 0.3f);
    private static readonly Vector3 Place = new(0.3f, -0.2f, 0.5f);

    public static TheoryData<string, float> Shapes => new()
    {
        { "mesh", 0f },
        { "mesh", 0.15f },
        { "box", 0f },
        { "box", 0.2f },
        { "sphere", 0f },
        { "sphere", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Casts_agree_with_a_brute_force_answer_on_random_rays(string shape, float radius)
    {
        _ = new HeadlessHost();
        var obj = new SceneObject(shape);
        obj.Transform.LocalPosition = Place;
        obj.Transform.LocalRotation = Turn;
        Func<Vector3, Vector3, float, float?> reference;
        // This is a function and not a stored matrix because each case sets its scale later.
        var world = () => obj.Transform.LocalToWorld;
        switch (shape)
        {
            case "mesh":
            {
                obj.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
                // Swept spheres are checked against a coarser piece: the marching answer is slow.
                var mesh = radius == 0f ? Extrusion.Bevelled(Outlines.Star(), 0.3f, 0.05f) : Extrusion.Bevelled(Outlines.Crescent(), 0.3f, 0.05f, 1);
                obj.AddComponent<MeshCollider>().SharedMesh = mesh;
                reference = radius == 0f
                    ? (o, d, max) => BruteForce.RayMesh(mesh, world(), o, d, max)
                    : (o, d, max) => BruteForce.March(BruteForce.DistanceToMesh(mesh, world()), o, d, radius, max);
                break;
            }
            case "box":
            {
                obj.Transform.LocalScale = new Vector3(1.5f, 0.5f, 0.8f);
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 1.2f, 0.6f);
                var half = box.Size * 0.5f;
                // A ray that starts inside a solid box must miss, but marching would report 0
                // there, so that case is answered first. A swept sphere that starts in contact
                // does report 0 and goes on to March.
                reference = (o, d, max) => radius == 0f && BruteForce.InsideBox(half, world(), o)
                    ? null
                    : BruteForce.March(BruteForce.DistanceToBox(half, world()), o, d, radius, max);
                break;
            }
            default:
            {
                obj.Transform.LocalScale = new Vector3(0.5f, 0.9f, 0.7f);
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 0.8f;
                sphere.Center = new Vector3(0.1f, 0f, 0f);
                // A sphere collider stays round under uneven scale and takes the largest factor:
                // 0.8 * 0.9 = 0.72. Its centre goes through the full matrix.
                float worldRadius = 0.8f * 0.9f;
                var centre = Vector3.Transform(sphere.Center, world());
                reference = (o, d, max) => radius == 0f && Vector3.Distance(o, centre) < worldRadius
                    ? null
                    : BruteForce.March(x => MathF.Max(0f, Vector3.Distance(x, centre) - worldRadius), o, d, radius, max);
                break;
            }
        }

        // The seed is built from the case's own values, so a failing ray number can be replayed:
        // box with 0.2 gives 3 * 31 + 20 = 113. String hash codes would differ from run to run.
        var random = new System.Random(shape.Length * 31 + (int)(radius * 100));
        var buffer = new RaycastHit[4];
        int hits = 0;
        for (int i = 0; i < 120; i++)
        {
            // Starts are spread widely and targets lie close to the shape, so many rays hit; the
            // varying length makes some stop short.
            var from = Place + RandomIn(random, 2.5f);
            var towards = Place + RandomIn(random, 0.6f);
            var ray = new Ray(from, towards - from);
            float max = 0.5f + (float)random.NextDouble() * 4f;
            // The reference uses the direction held by the ray, so both answers measure distance
            // in the same unit.
            float? expected = reference(ray.Origin, ray.Direction, max);

            bool found = radius == 0f
                ? Physics.Raycast(ray, out var hit, max)
                : Physics.SphereCast(ray, radius, out hit, max);
            int count = radius == 0f
                ? Physics.RaycastNonAlloc(ray, buffer, max)
                : Physics.SphereCastNonAlloc(ray, radius, buffer, max);

            Assert.True(expected.HasValue == found, $"ray {i}: expected {(expected.HasValue ? "a hit" : "a miss")} ({expected}), got {(found ? hit.Distance : "none")}");
            // There is one collider in the scene, so the buffer may hold one hit at most, even
            // where the ray crosses the shape several times.
            Assert.Equal(found ? 1 : 0, count);
            if (!found) continue;
            hits++;
            Assert.Equal(expected!.Value, hit.Distance, 2e-3f);
            Assert.Equal(hit.Distance, buffer[0].Distance, 1e-5f);
            Assert.Same(obj, hit.SceneObject);
            Assert.Equal(1f, hit.Normal.Length(), 1e-3f);
            Assert.True(Vector3.Dot(hit.Normal, ray.Direction) <= 1e-3f, "the normal faces the caster");
            // For a swept sphere, Distance is how far its centre travels, so the contact point
            // lies one radius from that centre. At distance 0 the shapes may already overlap and
            // this no longer holds, so that case is left out.
            if (radius == 0f) Assert.True(Vector3.Distance(ray.GetPoint(hit.Distance), hit.Point) < 1e-3f);
            else if (hit.Distance > 0f) Assert.Equal(radius, Vector3.Distance(ray.GetPoint(hit.Distance), hit.Point), 2e-3f);
        }
        // Without this, a run in which both sides always miss would pass.
        Assert.True(hits > 20, "enough of the random rays hit to mean something");
    }

    [Fact]
    public void A_mesh_hit_carries_its_triangle_corner_weights_and_texture_coordinate()
    {
        _ = new HeadlessHost();
        var quad = new Mesh("quad");
        quad.Set(
            new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) },
            null,
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var obj = new SceneObject("floor");
        obj.Transform.LocalPosition = new Vector3(10f, 1f, 0f);
        obj.AddComponent<MeshCollider>().SharedMesh = quad;

        // The ray lands at (0.5, 0, 1.5) in the quad's own space. Z is greater than X there, so it
        // falls in the second triangle, with corners 0, 3, 2 and weights 0.25, 0.5, 0.25. Dividing
        // by the side of 2 gives the texture coordinate (0.25, 0.75).
        Assert.True(Physics.Raycast(new Ray(new Vector3(10.5f, 5f, 1.5f), -Vector3.UnitY), out var hit));

        Assert.Equal(4f, hit.Distance, 1e-5f);
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(0.25f, hit.TextureCoord.X, 1e-5f);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 1e-5f);
        var w = hit.BarycentricCoordinate;
        Assert.Equal(1f, w.X + w.Y + w.Z, 1e-5f);
        var corner = quad.Positions;
        // The weights follow the triangle's index order, 0, 3, 2. Adding the position is enough
        // because the object has no turn or scale.
        var rebuilt = corner[0] * w.X + corner[3] * w.Y + corner[2] * w.Z + obj.Transform.Position;
        Assert.True(Vector3.Distance(rebuilt, hit.Point) < 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// Gives a point in a cube reaching extent to each side of the origin, using three draws from
    /// the generator.
    /// </summary>
    private static Vector3 RandomIn(System.Random random, float extent) => new(
        ((float)random.NextDouble() * 2 - 1) * extent,
        ((float)random.NextDouble() * 2 - 1) * extent,
        ((float)random.NextDouble() * 2 - 1) * extent);
}
