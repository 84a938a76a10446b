using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>Queries over the current world's colliders. Masks are bit sets of object layers
/// (bit n for layer n); none of the queries allocates.</summary>
public static class Physics
{
    /// <summary>The layer that default queries leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static PhysicsScene Scene => World.Current.GetSystem<PhysicsScene>();

    /// <summary>Whether queries that follow the scene's setting report triggers (true unless set).</summary>
    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>. A ray that
    /// starts inside a sphere or box does not hit it; mesh triangles are hit from either side.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(ray, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return direction.LengthSquared() > 0f && Scene.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Writes at most one hit per collider (its nearest) into <paramref name="results"/>,
    /// unsorted, and returns the count; entries past the count are left untouched.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastNonAlloc(ray, results, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        direction.LengthSquared() > 0f ? Scene.RaycastNonAlloc(new Ray(origin, direction), results, maxDistance, layerMask, triggers) : 0;

    /// <summary>The nearest hit of a sphere of <paramref name="radius"/> swept along the ray.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCast(ray, radius, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return direction.LengthSquared() > 0f && Scene.SphereCast(new Ray(origin, direction), radius, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>As <see cref="RaycastNonAlloc(Ray, RaycastHit[], float, int, QueryTriggerInteraction)"/>
    /// for a swept sphere; colliders it overlaps where it starts come back at distance 0.</summary>
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCastNonAlloc(ray, radius, results, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        direction.LengthSquared() > 0f ? Scene.SphereCastNonAlloc(new Ray(origin, direction), radius, results, maxDistance, layerMask, triggers) : 0;

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);
}
