using System.Numerics;

namespace Engine.Physics;

/// <summary>A ray or a swept sphere in world space, with what every shape test needs.</summary>
internal readonly struct Cast
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly Vector3 InverseDirection;
    public readonly float MaxDistance;
    public readonly float Radius;

    public Cast(Vector3 origin, Vector3 direction, float maxDistance, float radius)
    {
        Origin = origin;
        Direction = direction;
        // A tiny stand-in for zero components keeps the slab test free of 0 * infinity.
        InverseDirection = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        MaxDistance = maxDistance;
        Radius = radius;
    }

    public Vector3 At(float distance) => Origin + Direction * distance;

    private static float Inverse(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0 ? -1e-30f : 1e-30f) : v);
}

/// <summary>Intersection tests of rays and swept spheres with the basic shapes.</summary>
internal static class CastMath
{
    /// <summary>Entry distance of the cast into a box grown by <paramref name="grow"/>, if it
    /// enters before <paramref name="limit"/> (0 when it starts inside).</summary>
    public static bool RayBox(in Cast cast, Vector3 min, Vector3 max, float grow, float limit, out float entry)
    {
        var g = new Vector3(grow);
        var t1 = (min - g - cast.Origin) * cast.InverseDirection;
        var t2 = (max + g - cast.Origin) * cast.InverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        entry = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return entry <= exit && entry <= limit;
    }

    /// <summary>First distance at which a ray from <paramref name="origin"/> meets a sphere, or
    /// false when it misses; a ray starting inside reports false.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - centre;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>First distance at which a ray meets the round side of a capsule around the
    /// segment from <paramref name="a"/> to <paramref name="b"/> (the end spheres not included).</summary>
    public static bool RayCylinder(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance, out float along)
    {
        distance = 0f;
        along = 0f;
        var e = b - a;
        var m = origin - a;
        float ee = Vector3.Dot(e, e);
        if (ee < 1e-20f) return false;
        float ed = Vector3.Dot(e, direction), em = Vector3.Dot(e, m);
        float qa = ee - ed * ed;
        if (qa < 1e-12f * ee) return false; // parallel to the segment: the end spheres decide
        float qb = ee * Vector3.Dot(m, direction) - em * ed;
        float qc = ee * (Vector3.Dot(m, m) - radius * radius) - em * em;
        if (qc <= 0f) return false; // starts inside the infinite cylinder: overlap is tested apart
        float disc = qb * qb - qa * qc;
        if (disc < 0f || qb > 0f) return false;
        distance = (-qb - MathF.Sqrt(disc)) / qa;
        along = (em + ed * distance) / ee;
        return along is >= 0f and <= 1f;
    }

    /// <summary>The point of triangle abc nearest to p, with its corner weights.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 weights)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { weights = new Vector3(1, 0, 0); return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { weights = new Vector3(0, 1, 0); return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float v = d1 / (d1 - d3);
            weights = new Vector3(1 - v, v, 0);
            return a + ab * v;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { weights = new Vector3(0, 0, 1); return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            weights = new Vector3(1 - w, 0, w);
            return a + ac * w;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            weights = new Vector3(0, 1 - w, w);
            return b + (c - b) * w;
        }
        float denom = 1f / (va + vb + vc);
        float v2 = vb * denom, w2 = vc * denom;
        weights = new Vector3(1 - v2 - w2, v2, w2);
        return a + ab * v2 + ac * w2;
    }

    /// <summary>Ray against triangle (a, a + e1, a + e2), either face; distance and the weights
    /// of corners b and c.</summary>
    public static bool RayTriangle(in Cast cast, Vector3 a, Vector3 e1, Vector3 e2, float limit, out float distance, out float u, out float v)
    {
        distance = u = v = 0f;
        var h = Vector3.Cross(cast.Direction, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        var s = cast.Origin - a;
        u = Vector3.Dot(s, h) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(cast.Direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f && distance <= limit;
    }

    /// <summary>A sphere swept along the cast against triangle abc: distance of first contact
    /// (0 when it overlaps at the start), the contact point and its corner weights.</summary>
    public static bool SphereTriangle(in Cast cast, Vector3 a, Vector3 b, Vector3 c, float limit, out float distance, out Vector3 contact, out Vector3 weights)
    {
        float r = cast.Radius;
        var o = cast.Origin;
        var d = cast.Direction;
        var closest = ClosestOnTriangle(o, a, b, c, out weights);
        if (Vector3.DistanceSquared(closest, o) <= r * r)
        {
            distance = 0f;
            contact = closest;
            return true;
        }
        distance = float.PositiveInfinity;
        contact = default;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl > 1e-20f)
        {
            n /= nl;
            float side = Vector3.Dot(o - a, n);
            float sign = side >= 0 ? 1f : -1f;
            float approach = Vector3.Dot(d, n) * sign;
            if (MathF.Abs(side) > r && approach < 0f)
            {
                float t = (MathF.Abs(side) - r) / -approach;
                var p = o + d * t - n * (sign * r);
                var onFace = ClosestOnTriangle(p, a, b, c, out var w);
                if (Vector3.DistanceSquared(onFace, p) < 1e-10f * MathF.Max(1f, nl))
                {
                    distance = t;
                    contact = p;
                    weights = w;
                }
            }
        }
        if (distance == float.PositiveInfinity)
        {
            Edge(a, b, new Vector3(1, 0, 0), new Vector3(0, 1, 0), ref distance, ref contact, ref weights);
            Edge(b, c, new Vector3(0, 1, 0), new Vector3(0, 0, 1), ref distance, ref contact, ref weights);
            Edge(c, a, new Vector3(0, 0, 1), new Vector3(1, 0, 0), ref distance, ref contact, ref weights);
            Corner(a, new Vector3(1, 0, 0), ref distance, ref contact, ref weights);
            Corner(b, new Vector3(0, 1, 0), ref distance, ref contact, ref weights);
            Corner(c, new Vector3(0, 0, 1), ref distance, ref contact, ref weights);
        }
        return distance <= limit;

        void Edge(Vector3 p0, Vector3 p1, Vector3 w0, Vector3 w1, ref float best, ref Vector3 point, ref Vector3 bary)
        {
            if (RayCylinder(o, d, p0, p1, r, out float t, out float s) && t < best)
            {
                best = t;
                point = p0 + (p1 - p0) * s;
                bary = w0 * (1 - s) + w1 * s;
            }
        }

        void Corner(Vector3 p, Vector3 w, ref float best, ref Vector3 point, ref Vector3 bary)
        {
            if (RaySphere(o, d, p, r, out float t) && t < best)
            {
                best = t;
                point = p;
                bary = w;
            }
        }
    }
}
