/*
 * Times ray and sphere casts against one detailed mesh collider and a sphere cast among many small
 * sphere colliders. Setup builds the scene and two arrays of rays once, from a fixed seed, so the
 * benchmark methods only step through prepared rays with a shared counter. Each query's mask
 * selects a single layer, which keeps the two targets apart.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Physics;

namespace Benchmarks;

/// <summary>Casts as the game makes them. Targets: a ray against a 20,000-triangle mesh
/// collider at most 5 µs median, a sphere cast among 300 bubbles at most 10 µs, and no
/// allocation per query.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class PhysicsBenchmarks
{
    private const int BubbleLayer = 10;
    private const int PieceLayer = 9;
    /// <summary>
    /// Must stay a power of two: the benchmarks wrap their index with RayCount - 1 as a bit mask,
    /// so 256 becomes 0, and even a negative counter after overflow gives 0 to 255.
    /// </summary>
    private const int RayCount = 256;

    private readonly Ray[] _meshRays = new Ray[RayCount];
    private readonly Ray[] _bubbleRays = new Ray[RayCount];
    /// <summary>
    /// Reused by the non-allocating queries, which can report at most five hits each.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[5];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        // Every position below draws from this one sequence, so an added or removed draw changes
        // all that follow.
        var random = new System.Random(5);

        // A jewellery-sized piece of about 20,000 triangles, turned and scaled on the bench.
        var piece = new SceneObject("piece") { Layer = PieceLayer };
        piece.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        piece.Transform.LocalScale = new Vector3(3f, 1f, 2.5f);
        var mesh = Primitives.Sphere(0.5f, 100, 100);
        piece.AddComponent<MeshCollider>().SharedMesh = mesh;
        for (int i = 0; i < RayCount; i++)
        {
            var from = new Vector3(Spread(random, 2f), 10f, Spread(random, 2f));
            // Over the 9.5 units down to the piece's centre, a slope of 0.2 drifts 1.9 units
            // sideways, so some rays can miss.
            _meshRays[i] = new Ray(from, new Vector3(Spread(random, 0.2f), -1f, Spread(random, 0.2f)));
        }

        // 300 bubbles on the table, as the filling stage leaves them.
        for (int i = 0; i < 300; i++)
        {
            var bubble = new SceneObject($"bubble {i}") { Layer = BubbleLayer };
            bubble.Transform.LocalPosition = new Vector3(Spread(random, 2.5f), 0.1f + (float)random.NextDouble() * 0.2f, Spread(random, 3f));
            // With the collider radius of 0.5, this gives world radii from 0.0875 to 0.1375.
            bubble.Transform.LocalScale = new Vector3(0.175f + (float)random.NextDouble() * 0.1f);
            bubble.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        for (int i = 0; i < RayCount; i++)
            _bubbleRays[i] = new Ray(new Vector3(Spread(random, 2.75f), 5f, Spread(random, 3f)), -Vector3.UnitY);
    }

    [Benchmark]
    public bool RaycastMesh20k() => Physics.Raycast(_meshRays[_next++ & (RayCount - 1)], out _, 20f, 1 << PieceLayer);

    [Benchmark]
    public int RaycastNonAllocMesh20k() => Physics.RaycastNonAlloc(_meshRays[_next++ & (RayCount - 1)], _hits, 20f, 1 << PieceLayer, QueryTriggerInteraction.Collide);

    [Benchmark]
    public int SphereCastNonAlloc300Bubbles() =>
        Physics.SphereCastNonAlloc(_bubbleRays[_next++ & (RayCount - 1)], 0.1f, _hits, 10f, 1 << BubbleLayer, QueryTriggerInteraction.Collide);

    [Benchmark]
    public bool SphereCastMesh20k() => Physics.SphereCast(_meshRays[_next++ & (RayCount - 1)], 0.1f, out _, 20f, 1 << PieceLayer);

    /// <summary>
    /// Maps a draw from 0 to 1 onto -extent to extent: 0.75 with extent 2 gives 1.
    /// </summary>
    private static float Spread(System.Random random, float extent) => ((float)random.NextDouble() * 2f - 1f) * extent;
}
