/*
 * Answers casts and overlap tests against a sphere kept in world space. Place derives the world
 * centre and radius from the local ones, and CastShape and OverlapsSphere read only those, so a
 * placement has to come before them. A swept sphere is handled as a ray against a sphere grown by
 * the cast's radius.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; a scaled object scales it by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _worldCentre;
    private float _worldRadius;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    protected override Bounds Place(in Matrix4x4 localToWorld)
    {
        _worldCentre = Vector3.Transform(_center, localToWorld);
        var s = AxisScale(localToWorld);
        // A radius of 0.5 under axis scales of 1, 3 and 2 gives 1.5.
        _worldRadius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(_worldRadius);
        return new Bounds(_worldCentre - r, _worldCentre + r);
    }

    internal override bool CastShape(in Cast cast, out RaycastHit hit)
    {
        hit = default;
        float reach = _worldRadius + cast.Radius;
        // Only a swept sphere reports a start overlap here; a plain ray that starts inside goes on
        // to the ray test.
        if (cast.Radius > 0f && Vector3.DistanceSquared(cast.Origin, _worldCentre) <= reach * reach)
        {
            var away = cast.Origin - _worldCentre;
            // Centres closer than about 1e-10 give no usable direction to normalise, so the normal
            // falls back to facing the cast.
            var outward = away.LengthSquared() > 1e-20f ? Vector3.Normalize(away) : -cast.Direction;
            hit = AlreadyTouching(_worldCentre + outward * _worldRadius, cast.Direction);
            return true;
        }
        if (!CastMath.RaySphere(cast.Origin, cast.Direction, _worldCentre, reach, out float distance) || distance > cast.MaxDistance) return false;
        var normal = Vector3.Normalize(cast.At(distance) - _worldCentre);
        // The point uses the world radius, not the reach: with radii 1 and 0.5 the swept centre
        // stops 1.5 away, but the contact lies 1 from the centre.
        hit = new RaycastHit { Point = _worldCentre + normal * _worldRadius, Normal = normal, Distance = distance, TriangleIndex = -1 };
        return true;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        float reach = _worldRadius + radius;
        return Vector3.DistanceSquared(centre, _worldCentre) <= reach * reach;
    }

    /// <summary>A hit for a sphere that starts already touching the shape.</summary>
    internal static RaycastHit AlreadyTouching(Vector3 point, Vector3 direction) =>
        new() { Point = point, Normal = -direction, Distance = 0f, TriangleIndex = -1 };
}
