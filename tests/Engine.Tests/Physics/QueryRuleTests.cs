/*
 * Pins down which colliders a query reports and what it does to the caller's buffer. Stack places
 * small spheres one above another on chosen layers, and a ray or a thin swept sphere goes down
 * through them. A sphere's index in the list is also its height, so hits can be turned back into
 * indices and compared with the expected ones. Results are sorted or compared as sets wherever
 * several hits come back, so no test depends on the order within the buffer.
 */
namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Physics;

public class QueryRuleTests
{
    private static readonly Ray Down = new(new Vector3(0f, 10f, 0f), -Vector3.UnitY);

    /// <summary>Spheres stacked under the ray at heights 0, 1, 2, ... on the given layers.</summary>
    private static List<SphereCollider> Stack(params int[] layers)
    {
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < layers.Length; i++)
        {
            var o = new SceneObject($"sphere {i}") { Layer = layers[i] };
            o.Transform.LocalPosition = new Vector3(0f, i, 0f);
            var s = o.AddComponent<SphereCollider>();
            // A radius of 0.3 with centres 1 apart leaves gaps of 0.4, so the spheres never touch
            // each other.
            s.Radius = 0.3f;
            spheres.Add(s);
        }
        return spheres;
    }

    [Fact]
    public void A_full_buffer_keeps_one_hit_per_collider_and_leaves_the_rest_untouched()
    {
        _ = new HeadlessHost();
        var spheres = Stack(0, 0, 0, 0, 0);
        // No cast can return a negative distance, so -7 shows that an entry was not written.
        var marker = new RaycastHit { Distance = -7f };
        var small = new RaycastHit[3];
        var big = Enumerable.Repeat(marker, 8).ToArray();

        int three = Physics.RaycastNonAlloc(Down, small);
        int all = Physics.RaycastNonAlloc(Down, big, 20f);

        // Only the number and distinctness are checked, because which three of the five colliders
        // fill a short buffer is left open.
        Assert.Equal(3, three);
        Assert.Equal(3, small.Select(h => h.Collider).Distinct().Count());
        Assert.Equal(5, all);
        Assert.All(big.Skip(5), h => Assert.Equal(-7f, h.Distance));
        Assert.Equal(spheres.ToHashSet(), big.Take(5).Select(h => (SphereCollider)h.Collider!).ToHashSet());
        // The distance is to the top of each sphere: the one at height 4 gives 10 - 4 - 0.3 = 5.7.
        foreach (var hit in big.Take(5))
            Assert.Equal(10f - hit.Transform!.Position.Y - 0.3f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void Entries_past_the_count_keep_what_an_earlier_cast_wrote()
    {
        _ = new HeadlessHost();
        var spheres = Stack(0, 0);
        var buffer = new RaycastHit[4];
        Assert.Equal(2, Physics.RaycastNonAlloc(Down, buffer));

        spheres[1].Enabled = false;

        Assert.Equal(1, Physics.RaycastNonAlloc(Down, buffer));
        Assert.Same(spheres[0], buffer[0].Collider);
        // The second entry still holds the earlier hit, so callers must go by the returned count
        // and not look for an empty entry.
        Assert.NotNull(buffer[1].Collider);
    }

    [Fact]
    public void A_vertical_ray_through_a_closed_piece_counts_it_once_at_its_top()
    {
        _ = new HeadlessHost();
        var piece = new SceneObject("piece") { Layer = 9 };
        piece.AddComponent<MeshCollider>().SharedMesh = Extrusion.Bevelled(Outlines.Heart(), 0.2f, 0.04f);
        var hits = new RaycastHit[2];

        // The ray passes through the top and the bottom of the mesh, and the buffer has room for
        // both, but a collider gives only its nearest hit: 5 - 0.2 = 4.8.
        int count = Physics.RaycastNonAlloc(new Ray(new Vector3(0.1f, 5f, -0.05f), -Vector3.UnitY), hits, 20f, 1 << 9, QueryTriggerInteraction.Collide);

        Assert.Equal(1, count);
        Assert.Equal(4.8f, hits[0].Distance, 1e-4f);
    }

    [Fact]
    public void A_sphere_that_starts_inside_colliders_reports_them_at_distance_zero()
    {
        _ = new HeadlessHost();
        Stack(0, 0, 0);
        var hits = new RaycastHit[5];

        // Contact begins when centres are 0.1 + 0.3 = 0.4 apart. The sphere at height 1 is 0.2
        // away and overlaps from the start, the one at 0 is reached after 0.8, and the one at 2
        // lies behind and is not reported.
        int count = Physics.SphereCastNonAlloc(new Ray(new Vector3(0f, 1.2f, 0f), -Vector3.UnitY), 0.1f, hits, 10f);

        Assert.Equal(2, count);
        var distances = hits.Take(count).Select(h => h.Distance).OrderBy(d => d).ToArray();
        Assert.Equal(0f, distances[0]);
        Assert.Equal(1.2f - 0.4f, distances[1], 1e-4f);
    }

    /// <summary>
    /// The default layers leave out layer 2, which is why index 3 turns up only with AllLayers or
    /// its own bit. Rows with Ignore or Collide pair it with the opposite scene default, to show
    /// that the explicit option wins.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, int[]> MaskCases => new()
    {
        // mask, trigger option, scene default for triggers, indices expected (layer 0, layer 5, layer 5 trigger, layer 2)
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, new[] { 0, 1, 2 } },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, new[] { 0, 1 } },
        { Physics.AllLayers, QueryTriggerInteraction.Ignore, true, new[] { 0, 1, 3 } },
        { 1 << 5, QueryTriggerInteraction.Collide, false, new[] { 1, 2 } },
        { 1 << 5, QueryTriggerInteraction.Ignore, true, new[] { 1 } },
        { 1 << 2, QueryTriggerInteraction.UseGlobal, true, new[] { 3 } },
        { 0, QueryTriggerInteraction.Collide, true, new int[0] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Layer_masks_and_the_trigger_option_choose_the_colliders(int mask, QueryTriggerInteraction triggers, bool sceneDefault, int[] expected)
    {
        _ = new HeadlessHost();
        var spheres = Stack(0, 5, 5, 2);
        spheres[2].IsTrigger = true;
        Physics.QueriesHitTriggers = sceneDefault;
        var hits = new RaycastHit[8];

        int rays = Physics.RaycastNonAlloc(Down, hits, 20f, mask, triggers);
        var rayHits = hits.Take(rays).Select(h => spheres.IndexOf((SphereCollider)h.Collider!)).Order().ToArray();
        // The buffer is reused, so Take(swept) is needed to keep leftovers of the ray query out of
        // the result.
        int swept = Physics.SphereCastNonAlloc(Down, 0.05f, hits, 20f, mask, triggers);
        var sphereHits = hits.Take(swept).Select(h => spheres.IndexOf((SphereCollider)h.Collider!)).Order().ToArray();
        bool nearest = Physics.Raycast(Down, out var first, 20f, mask, triggers);

        Assert.Equal(expected, rayHits);
        Assert.Equal(expected, sphereHits);
        Assert.Equal(expected.Length > 0, nearest);
        // The ray comes from above, so the nearest hit is the highest sphere allowed, which has
        // the largest index: for 0, 1, 3 it is sphere 3.
        if (nearest) Assert.Same(spheres[expected.Max()], first.Collider);
    }
}
