using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Physics;

/// <summary>Slow, plain answers to compare the casts with: every triangle tried, and swept
/// spheres found by marching along the ray with the distance to the shape.</summary>
internal static class BruteForce
{
    public static float? RayMesh(Mesh mesh, Matrix4x4 world, Vector3 o, Vector3 d, float max)
    {
        var p = mesh.Positions.Select(v => Vector3.Transform(v, world)).ToArray();
        var t = mesh.Triangles;
        float? best = null;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = p[t[i]];
            var e1 = p[t[i + 1]] - a;
            var e2 = p[t[i + 2]] - a;
            var n = Vector3.Cross(e1, e2);
            float denom = Vector3.Dot(n, d);
            if (MathF.Abs(denom) < 1e-12f) continue;
            float dist = Vector3.Dot(n, a - o) / denom;
            if (dist < 0 || dist > max) continue;
            var q = o + d * dist - a;
            // Corner weights from areas.
            float area = n.LengthSquared();
            float v = Vector3.Dot(Vector3.Cross(q, e2), n) / area;
            float w = Vector3.Dot(Vector3.Cross(e1, q), n) / area;
            if (v < 0 || w < 0 || v + w > 1) continue;
            if (best == null || dist < best) best = dist;
        }
        return best;
    }

    /// <summary>First distance along the ray at which <paramref name="distanceTo"/> falls to the radius.</summary>
    public static float? March(Func<Vector3, float> distanceTo, Vector3 o, Vector3 d, float radius, float max)
    {
        if (distanceTo(o) <= radius) return 0f;
        const float step = 0.01f;
        float previous = 0f;
        for (float s = step; s <= max + step; s += step)
        {
            float at = MathF.Min(s, max);
            if (distanceTo(o + d * at) <= radius)
            {
                float lo = previous, hi = at;
                for (int i = 0; i < 40; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (distanceTo(o + d * mid) <= radius) hi = mid;
                    else lo = mid;
                }
                return hi;
            }
            previous = at;
            if (at >= max) break;
        }
        return null;
    }

    public static Func<Vector3, float> DistanceToMesh(Mesh mesh, Matrix4x4 world)
    {
        var p = mesh.Positions.Select(v => Vector3.Transform(v, world)).ToArray();
        var t = mesh.Triangles;
        return x =>
        {
            float best = float.MaxValue;
            for (int i = 0; i < t.Length; i += 3)
                best = MathF.Min(best, Vector3.Distance(x, ClosestOnTriangle(x, p[t[i]], p[t[i + 1]], p[t[i + 2]])));
            return best;
        };
    }

    /// <summary>Distance to a solid box of half size <paramref name="half"/> placed by a
    /// turn, a scale along its own axes and a move (so clamping in its frame is exact).</summary>
    public static Func<Vector3, float> DistanceToBox(Vector3 half, Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out var inverse);
        return x =>
        {
            var local = Vector3.Transform(x, inverse);
            var clamped = Vector3.Clamp(local, -half, half);
            return clamped == local ? 0f : Vector3.Distance(Vector3.Transform(clamped, world), x);
        };
    }

    public static bool InsideBox(Vector3 half, Matrix4x4 world, Vector3 x)
    {
        Matrix4x4.Invert(world, out var inverse);
        var local = Vector3.Transform(x, inverse);
        return Vector3.Clamp(local, -half, half) == local;
    }

    /// <summary>Closest point by projecting on the plane, then on each edge when outside.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var onPlane = x - n * Vector3.Dot(x - a, n);
        if (Inside(onPlane, a, b, n) && Inside(onPlane, b, c, n) && Inside(onPlane, c, a, n)) return onPlane;
        var best = OnSegment(x, a, b);
        var bc = OnSegment(x, b, c);
        var ca = OnSegment(x, c, a);
        if (Vector3.DistanceSquared(x, bc) < Vector3.DistanceSquared(x, best)) best = bc;
        if (Vector3.DistanceSquared(x, ca) < Vector3.DistanceSquared(x, best)) best = ca;
        return best;

        static bool Inside(Vector3 p, Vector3 from, Vector3 to, Vector3 normal) => Vector3.Dot(Vector3.Cross(to - from, p - from), normal) >= 0;
    }

    private static Vector3 OnSegment(Vector3 x, Vector3 a, Vector3 b)
    {
        var e = b - a;
        float s = Math.Clamp(Vector3.Dot(x - a, e) / Vector3.Dot(e, e), 0f, 1f);
        return a + e * s;
    }
}
