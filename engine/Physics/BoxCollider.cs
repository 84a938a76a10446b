/*
 * Tests rays, swept spheres and resting spheres against a box that may be turned and scaled. Place
 * reduces the object's matrix to a world centre, half extents and unit axes; the queries read only
 * these, so it must run first, which Collider sees to before each cast or overlap. CastShape
 * carries the query into the box's own frame, tries the flat faces, then edges and corners for a
 * sphere that met no face, and turns the contact back to world space.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its
/// object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCentre;
    private Vector3 _half;
    private Matrix4x4 _axes = Matrix4x4.Identity; // rows are the box's unit axes in world space
    private Matrix4x4 _toBox = Matrix4x4.Identity;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        // Abs keeps the half extents from going negative, so the lower bound given to Clamp stays
        // at or below the upper one.
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    protected override Bounds Place(in Matrix4x4 localToWorld)
    {
        _worldCentre = Vector3.Transform(_center, localToWorld);
        var scale = AxisScale(localToWorld);
        _half = _size * 0.5f * scale;
        var x = Axis(localToWorld.M11, localToWorld.M12, localToWorld.M13, scale.X, Vector3.UnitX);
        var y = Axis(localToWorld.M21, localToWorld.M22, localToWorld.M23, scale.Y, Vector3.UnitY);
        var z = Axis(localToWorld.M31, localToWorld.M32, localToWorld.M33, scale.Z, Vector3.UnitZ);
        _axes = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        // The transpose undoes the turn as long as the axes are perpendicular unit vectors.
        _toBox = Matrix4x4.Transpose(_axes);
        // Each box axis adds its absolute world components times its half extent. Half extents of
        // 1 turned 45 degrees about Y reach 0.707 + 0.707 = 1.414 along world X.
        var reach = Vector3.Abs(x) * _half.X + Vector3.Abs(y) * _half.Y + Vector3.Abs(z) * _half.Z;
        return new Bounds(_worldCentre - reach, _worldCentre + reach);
    }

    internal override bool CastShape(in Cast cast, out RaycastHit hit)
    {
        hit = default;
        // Work in the box's frame: a turn keeps distances, so they come back unchanged.
        var o = Vector3.TransformNormal(cast.Origin - _worldCentre, _toBox);
        var d = Vector3.TransformNormal(cast.Direction, _toBox);
        float r = cast.Radius;
        var inner = Vector3.Clamp(o, -_half, _half);
        // A sphere that already touches is settled here, because the edge and corner tests report
        // false for a start within their radius.
        if (r > 0f && Vector3.DistanceSquared(inner, o) <= r * r)
        {
            hit = SphereCollider.AlreadyTouching(ToWorld(inner), cast.Direction);
            return true;
        }
        if (r <= 0f && inner == o) return false; // a ray from inside the box
        var local = new Cast(o, d, cast.MaxDistance, r);
        float best = float.PositiveInfinity;
        Vector3 contact = default, normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
                Face(axis, sign, ref best, ref contact, ref normal);
        }
        // The box grown by the radius is convex, so a face contact is already the first one; edges
        // and corners matter only when no face was met.
        if (r > 0f && best == float.PositiveInfinity)
        {
            for (int axis = 0; axis < 3; axis++)
            {
                // j and k are the two axes across the edge; their signs pick one of four parallel
                // edges.
                int j = (axis + 1) % 3, k = (axis + 2) % 3;
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    for (int sk = -1; sk <= 1; sk += 2)
                    {
                        var a = Corner(axis, -1, j, sj, k, sk);
                        var b = Corner(axis, 1, j, sj, k, sk);
                        if (CastMath.RayCylinder(o, d, a, b, r, out float t, out float s) && t < best)
                        {
                            best = t;
                            contact = a + (b - a) * s;
                            normal = Vector3.Normalize(o + d * t - contact);
                        }
                    }
                }
            }
            for (int corner = 0; corner < 8; corner++)
            {
                // Bits 0, 1 and 2 choose the positive side of X, Y and Z, so corner 5 is +X, -Y,
                // +Z.
                var c = new Vector3((corner & 1) == 0 ? -_half.X : _half.X, (corner & 2) == 0 ? -_half.Y : _half.Y, (corner & 4) == 0 ? -_half.Z : _half.Z);
                if (CastMath.RaySphere(o, d, c, r, out float t) && t < best)
                {
                    best = t;
                    contact = c;
                    normal = Vector3.Normalize(o + d * t - c);
                }
            }
        }
        if (best > cast.MaxDistance) return false;
        hit = new RaycastHit
        {
            Point = ToWorld(contact),
            Normal = Vector3.TransformNormal(normal, _axes),
            Distance = best,
            TriangleIndex = -1,
        };
        return true;

        // Pushes the face out by the radius and finds where the sphere's centre crosses it. With
        // half extent 1, radius 0.5 and a start at x = 5 heading along -X, the plane is 1.5, t is
        // 3.5 and the contact is set back to x = 1.
        void Face(int axis, int sign, ref float bestT, ref Vector3 point, ref Vector3 faceNormal)
        {
            float da = Get(local.Direction, axis);
            // Only a face turned against the motion can be entered; this also keeps da from being
            // zero in the division below.
            if (da * sign >= 0f) return;
            float plane = sign * (Get(_half, axis) + local.Radius);
            float t = (plane - Get(local.Origin, axis)) / da;
            if (t < 0f || t >= bestT) return;
            var p = local.At(t);
            for (int other = 0; other < 3; other++)
                if (other != axis && MathF.Abs(Get(p, other)) > Get(_half, other)) return;
            bestT = t;
            point = Set(p, axis, sign * Get(_half, axis));
            faceNormal = Set(Vector3.Zero, axis, sign);
        }
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var o = Vector3.TransformNormal(centre - _worldCentre, _toBox);
        return Vector3.DistanceSquared(Vector3.Clamp(o, -_half, _half), o) <= radius * radius;
    }

    private Vector3 ToWorld(Vector3 boxPoint) => _worldCentre + Vector3.TransformNormal(boxPoint, _axes);

    private Vector3 Corner(int i, int si, int j, int sj, int k, int sk)
    {
        var p = Set(Vector3.Zero, i, si * Get(_half, i));
        p = Set(p, j, sj * Get(_half, j));
        return Set(p, k, sk * Get(_half, k));
    }

    /// <summary>
    /// An axis scaled to nothing has no direction to normalise, so the fallback keeps NaN out of
    /// the matrices.
    /// </summary>
    private static Vector3 Axis(float x, float y, float z, float length, Vector3 fallback) =>
        length > 1e-20f ? new Vector3(x, y, z) / length : fallback;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
