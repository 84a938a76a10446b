/*
 * Keeps triangle geometry as arrays, with a bounding box and a version number derived from them.
 * The array setters, Set and MarkChanged all end in Changed, which recomputes the box from the
 * positions and then raises the version. Arrays are held by reference and handed out live, so an
 * in-place edit goes unnoticed until MarkChanged is called. Normals are computed only when Set
 * receives null for them.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Geometry;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give the zero box at the origin, the same value as a single point there.
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }
}

/// <summary>Triangle geometry: positions, normals, texture coordinates and triangles (three
/// indices each, counter-clockwise seen from outside). <see cref="Version"/> grows on every
/// change, so colliders and renderers know when to rebuild.</summary>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public Vector3[] Positions
    {
        get => _positions;
        set { _positions = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    /// <summary>Texture coordinates in [0, 1], fit for painting.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); Changed(); }
    }

    public int VertexCount => _positions.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Sets everything at once (one version step).</summary>
    public void Set(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, int[] triangles)
    {
        // Fields are assigned directly, since the property setters would run Changed once per
        // array. Positions and triangles must be in place before ComputeNormals reads them.
        _positions = positions;
        _triangles = triangles;
        _uvs = uvs ?? new Vector2[positions.Length];
        if (normals == null)
        {
            _normals = new Vector3[positions.Length];
            ComputeNormals();
        }
        else _normals = normals;
        Changed();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void ComputeNormals()
    {
        Array.Clear(_normals);
        // Leftover indices are ignored: 7 indices give two triangles, as in TriangleCount.
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // The cross product is twice the triangle's area long, so the sum at a shared vertex
            // leans towards larger triangles and a degenerate one adds nothing.
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        // A vertex in no triangle, or whose sum cancels out, has length zero; normalizing it would
        // give NaN, so it points up instead.
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 0 ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
    }

    private void Changed()
    {
        Bounds = Bounds.FromPoints(_positions);
        Version++;
    }
}
