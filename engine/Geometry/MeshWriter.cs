using System.Numerics;

namespace Engine.Geometry;

/// <summary>Collects vertices and triangles while a builder runs, then hands them to a mesh in
/// one step.</summary>
internal sealed class MeshWriter
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle whose corners run so that Cross(b - a, c - a) points outward.</summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d in outward order.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Moves every vertex written so far (pieces centred on their own middle).</summary>
    public void Translate(Vector3 delta)
    {
        for (int i = 0; i < _positions.Count; i++) _positions[i] += delta;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _triangles.ToArray());
        return mesh;
    }
}
