using System.Numerics;

namespace Engine.Geometry;

/// <summary>Builders of the basic solids, centred on the origin. Each has outward normals and
/// texture coordinates that give every point of its surface its own place in [0, 1].</summary>
public static class Primitives
{
    // Faces of a box: outward normal and two tangents with Cross(u, v) = normal.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    public static Mesh Box(Vector3 size, string name = "box") => RoundedBox(size, 0f, 0, name);

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>,
    /// <paramref name="segments"/> steps to each quarter round.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "rounded box")
    {
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        int arc = radius > 0 ? Math.Max(1, segments) : 0;
        var w = new MeshWriter();
        for (int f = 0; f < Faces.Length; f++)
        {
            var (n, u, v) = Faces[f];
            float hn = Vector3.Dot(Vector3.Abs(n), half), hu = Vector3.Dot(Vector3.Abs(u), half), hv = Vector3.Dot(Vector3.Abs(v), half);
            var us = AxisSteps(hu, radius, arc);
            var vs = AxisSteps(hv, radius, arc);
            var cell = new Vector2(f % 3, f / 3);
            int first = w.VertexCount;
            for (int j = 0; j < vs.Length; j++)
            {
                for (int i = 0; i < us.Length; i++)
                {
                    var dir = Vector3.Normalize(n + u * us[i].Tan + v * vs[j].Tan);
                    var p = n * (hn - radius) + u * us[i].Clamped + v * vs[j].Clamped + dir * radius;
                    var normal = radius > 0 ? dir : n;
                    var uv = (cell + new Vector2(0.02f + 0.96f * i / (us.Length - 1), 0.02f + 0.96f * j / (vs.Length - 1))) / new Vector2(3f, 2f);
                    w.Vertex(p, normal, uv);
                }
            }
            for (int j = 0; j + 1 < vs.Length; j++)
            {
                for (int i = 0; i + 1 < us.Length; i++)
                {
                    int a = first + j * us.Length + i;
                    w.Quad(a, a + 1, a + 1 + us.Length, a + us.Length);
                }
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>Steps across one face along one axis: on the rounded rims the point is the
    /// inner box's edge pushed out along a direction with the given tangent, in the flat middle
    /// it is the coordinate itself.</summary>
    private static (float Clamped, float Tan)[] AxisSteps(float half, float radius, int arc)
    {
        var steps = new List<(float, float)>();
        float inner = half - radius;
        for (int k = 0; k < arc; k++) steps.Add((-inner, MathF.Tan(-MathF.PI / 4 * (arc - k) / arc)));
        steps.Add((-inner, 0f));
        if (inner > 0) steps.Add((inner, 0f));
        for (int k = 1; k <= arc; k++) steps.Add((inner, MathF.Tan(MathF.PI / 4 * k / arc)));
        return steps.ToArray();
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new (float Theta, float Shift, float V)[rings + 1];
        for (int i = 0; i <= rings; i++) rows[i] = (MathF.PI * i / rings, 0f, 1f - (float)i / rings);
        return Revolve(radius, segments, rows, name);
    }

    /// <summary>A sphere of 120 triangles, for objects drawn by the hundred (bubbles).</summary>
    public static Mesh LowSphere(float radius = 0.5f, string name = "low sphere") => Sphere(radius, 12, 6, name);

    /// <summary>A capsule along y, <paramref name="height"/> from tip to tip.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "capsule")
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        float shift = MathF.Max(0f, height * 0.5f - radius);
        float arc = MathF.PI * radius * 0.5f, total = 2 * arc + 2 * shift;
        var rows = new List<(float, float, float)>();
        for (int i = 0; i <= half; i++)
            rows.Add((MathF.PI * 0.5f * i / half, shift, 1f - arc * i / half / total));
        for (int i = 0; i <= half; i++)
            rows.Add((MathF.PI * 0.5f * (1 + (float)i / half), -shift, 1f - (arc + 2 * shift + arc * i / half) / total));
        return Revolve(radius, segments, rows.ToArray(), name);
    }

    /// <summary>Rows of a solid of revolution about y: each row is a circle of the sphere at
    /// polar angle Theta, moved up by Shift, at texture height V.</summary>
    private static Mesh Revolve(float radius, int segments, (float Theta, float Shift, float V)[] rows, string name)
    {
        var w = new MeshWriter();
        int stride = segments + 1;
        foreach (var (theta, shift, v) in rows)
        {
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                w.Vertex(n * radius + new Vector3(0f, shift, 0f), n, new Vector2((float)j / segments, v));
            }
        }
        for (int i = 0; i + 1 < rows.Length; i++)
        {
            bool northPole = rows[i].Theta <= 0f, southPole = rows[i + 1].Theta >= MathF.PI;
            for (int j = 0; j < segments; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                if (!northPole) w.Triangle(a, b, d);
                if (!southPole) w.Triangle(b, c, d);
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>A cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        float top = height * 0.5f, bottom = -top;
        int side = w.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2 * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            float u = (float)j / segments;
            w.Vertex(n * radius + new Vector3(0, bottom, 0), n, new Vector2(u, 0.02f));
            w.Vertex(n * radius + new Vector3(0, top, 0), n, new Vector2(u, 0.48f));
        }
        for (int j = 0; j < segments; j++)
        {
            int b0 = side + 2 * j, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            w.Quad(b0, t0, t1, b1);
        }
        Disc(top, true, new Vector2(0.25f, 0.75f));
        Disc(bottom, false, new Vector2(0.75f, 0.75f));
        return w.ToMesh(name);

        void Disc(float y, bool up, Vector2 centre)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int mid = w.VertexCount;
            w.Vertex(new Vector3(0, y, 0), n, centre);
            for (int j = 0; j < segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var dir = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
                w.Vertex(new Vector3(dir.X * radius, y, dir.Y * radius), n, centre + dir * 0.23f);
            }
            for (int j = 0; j < segments; j++)
            {
                int a = mid + 1 + j, b = mid + 1 + (j + 1) % segments;
                if (up) w.Triangle(mid, b, a);
                else w.Triangle(mid, a, b);
            }
        }
    }
}
