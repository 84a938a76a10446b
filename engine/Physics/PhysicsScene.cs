using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>The colliders and bodies of one world, and the queries over them. Colliders join
/// when enabled on an active object and leave when disabled or destroyed.</summary>
public sealed class PhysicsScene : WorldSystem
{
    // Colliders are kept by their object's layer, so a query reaches only the layers of its mask.
    private readonly List<Collider>[] _byLayer = new List<Collider>[32];
    private int _colliderCount;
    private int _layerChangesSeen = SceneObject.LayerChanges;
    private readonly List<Rigidbody> _bodies = new();

    /// <summary>What queries with <see cref="QueryTriggerInteraction.UseGlobal"/> do with triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Acceleration of bodies that are not kinematic.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => _colliderCount;

    internal void Add(Collider collider)
    {
        if (collider.SceneSlot >= 0) return;
        Insert(collider, collider.SceneObject.Layer);
        _colliderCount++;
    }

    internal void Remove(Collider collider)
    {
        if (collider.SceneSlot < 0) return;
        Take(collider);
        _colliderCount--;
    }

    private void Insert(Collider collider, int layer)
    {
        var list = _byLayer[layer] ??= new List<Collider>();
        collider.SceneLayer = layer;
        collider.SceneSlot = list.Count;
        list.Add(collider);
    }

    private void Take(Collider collider)
    {
        var list = _byLayer[collider.SceneLayer];
        int slot = collider.SceneSlot;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        moved.SceneSlot = slot;
        list.RemoveAt(last);
        collider.SceneSlot = -1;
    }

    /// <summary>Moves colliders whose object changed layer since the last query to their new layer's list.</summary>
    private void FollowLayerChanges()
    {
        int changes = SceneObject.LayerChanges;
        if (changes == _layerChangesSeen) return;
        _layerChangesSeen = changes;
        for (int layer = 0; layer < _byLayer.Length; layer++)
        {
            var list = _byLayer[layer];
            if (list == null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                int now = c.SceneObject.Layer;
                if (now == layer) continue;
                Take(c);
                Insert(c, now);
            }
        }
    }

    internal void Add(Rigidbody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    protected override void FixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, Gravity);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(new Cast(ray.Origin, ray.Direction, maxDistance, 0f), layerMask, triggers, out hit);

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Nearest(new Cast(ray.Origin, ray.Direction, maxDistance, MathF.Max(0f, radius)), layerMask, triggers, out hit);

    /// <summary>Writes the hits of a ray into <paramref name="results"/>: at most one per
    /// collider (its nearest), in no order, up to the buffer's length; later entries are left
    /// as they were. Returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        All(new Cast(ray.Origin, ray.Direction, maxDistance, 0f), results, layerMask, triggers);

    /// <summary>As <see cref="RaycastNonAlloc"/> for a sphere swept along the ray; colliders
    /// that the sphere already overlaps where it starts are reported at distance 0.</summary>
    public int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        All(new Cast(ray.Origin, ray.Direction, maxDistance, MathF.Max(0f, radius)), results, layerMask, triggers);

    /// <summary>Writes the colliders that overlap a sphere into <paramref name="results"/>, up
    /// to its length, and returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        FollowLayerChanges();
        int count = 0;
        bool hitTriggers = HitsTriggers(triggers);
        for (int layer = 0; layer < _byLayer.Length && count < results.Length; layer++)
        {
            var list = _byLayer[layer];
            if (list == null || (layerMask & (1 << layer)) == 0) continue;
            for (int i = 0; i < list.Count && count < results.Length; i++)
            {
                var c = list[i];
                if (Skip(c, hitTriggers)) continue;
                if (c.Overlaps(position, radius)) results[count++] = c;
            }
        }
        return count;
    }

    private bool Nearest(in Cast cast, int layerMask, QueryTriggerInteraction triggers, out RaycastHit nearest)
    {
        nearest = default;
        if (!(cast.MaxDistance >= 0f)) return false;
        FollowLayerChanges();
        bool hitTriggers = HitsTriggers(triggers);
        bool found = false;
        var query = cast;
        for (int layer = 0; layer < _byLayer.Length; layer++)
        {
            var list = _byLayer[layer];
            if (list == null || (layerMask & (1 << layer)) == 0) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (Skip(c, hitTriggers)) continue;
                if (!c.Hit(query, out var hit)) continue;
                if (found && hit.Distance >= nearest.Distance) continue;
                nearest = hit;
                found = true;
                // Later colliders only matter if they are nearer.
                query = new Cast(cast.Origin, cast.Direction, hit.Distance, cast.Radius);
            }
        }
        return found;
    }

    private int All(in Cast cast, RaycastHit[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(cast.MaxDistance >= 0f)) return 0;
        FollowLayerChanges();
        bool hitTriggers = HitsTriggers(triggers);
        int count = 0;
        for (int layer = 0; layer < _byLayer.Length && count < results.Length; layer++)
        {
            var list = _byLayer[layer];
            if (list == null || (layerMask & (1 << layer)) == 0) continue;
            for (int i = 0; i < list.Count && count < results.Length; i++)
            {
                var c = list[i];
                if (Skip(c, hitTriggers)) continue;
                if (c.Hit(cast, out var hit)) results[count++] = hit;
            }
        }
        return count;
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Skip(Collider c, bool hitTriggers) => c.IsDestroyed || (c.IsTrigger && !hitTriggers);
}
