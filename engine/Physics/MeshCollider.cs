/*
 * Answers casts and sphere overlaps against a mesh through a triangle tree kept in world space.
 * Place, run by Collider before a query, only stores the matrix and computes a cheap world box, so
 * a query that misses that box never touches the tree. Those that pass it go through PlacedTree,
 * which rebuilds or moves the tree when its recorded versions are out of date. CastShape then
 * turns the tree's contact into a hit with a normal and texture coordinate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>Collides with the triangles of a mesh, either face. Its bounding-volume tree is
/// rebuilt when the mesh (or its version) changes and refitted to the world when the object
/// moves, lazily, at the first query that reaches it.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private TriangleTree? _tree;
    private int _treeMeshVersion = -1;
    private int _treeTransformVersion = -1;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>The mesh whose triangles collide; shared, so edits to it show at the next query.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            // Dropped explicitly because two meshes can carry the same version number, which the
            // check in PlacedTree could not tell apart.
            _tree = null;
            ShapeChanged();
        }
    }

    protected override int SourceVersion => _mesh?.Version ?? 0;

    protected override Bounds Place(in Matrix4x4 localToWorld)
    {
        _localToWorld = localToWorld;
        if (_mesh == null || _mesh.VertexCount == 0) return default;
        var b = _mesh.Bounds;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // Transforming the eight corners of the mesh's box avoids visiting each vertex, at the
        // price of a looser box once the object is turned. Corner 3 is max X, max Y, min Z.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    internal override bool CastShape(in Cast cast, out RaycastHit hit)
    {
        hit = default;
        var tree = PlacedTree();
        if (tree == null || !tree.Cast(cast, cast.MaxDistance, out float distance, out int triangle, out var point, out var weights, out var faceNormal))
            return false;
        Vector3 normal;
        if (cast.Radius > 0f)
        {
            var away = cast.At(distance) - point;
            // The normal points from the contact to the sphere's centre. An overlap at the start,
            // or a centre lying on the contact, gives no usable direction, so the reversed cast
            // direction stands in.
            normal = distance > 0f && away.LengthSquared() > 1e-20f ? Vector3.Normalize(away) : -cast.Direction;
        }
        else normal = Vector3.Dot(faceNormal, cast.Direction) > 0f ? -faceNormal : faceNormal;
        hit = new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            TriangleIndex = triangle,
            BarycentricCoordinate = weights,
            TextureCoord = TextureAt(triangle, weights),
        };
        return true;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var tree = PlacedTree();
        if (tree == null) return false;
        // A swept sphere of no length meets exactly the triangles it overlaps.
        var probe = new Cast(centre, Vector3.UnitY, 0f, MathF.Max(radius, 1e-6f));
        return tree.Cast(probe, 0f, out _, out _, out _, out _, out _);
    }

    /// <summary>
    /// Relies on Place having stored the current matrix. A new tree resets the transform version to
    /// -1 so that the second step places it even when the object has not moved.
    /// </summary>
    private TriangleTree? PlacedTree()
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return null;
        if (_tree == null || _treeMeshVersion != _mesh.Version)
        {
            _tree = new TriangleTree(_mesh.Positions, _mesh.Triangles);
            _treeMeshVersion = _mesh.Version;
            _treeTransformVersion = -1;
        }
        int version = Transform.Version;
        if (_treeTransformVersion != version)
        {
            _tree.Place(_localToWorld);
            _treeTransformVersion = version;
        }
        return _tree;
    }

    /// <summary>
    /// Blends the corner coordinates by the contact's weights. Triangle 4 uses indices 12 to 14,
    /// and weights (0.5, 0.5, 0) give the middle of its first edge. A mesh without one coordinate
    /// per vertex yields zero.
    /// </summary>
    private Vector2 TextureAt(int triangle, Vector3 weights)
    {
        var uvs = _mesh!.Uvs;
        var t = _mesh.Triangles;
        int i = triangle * 3;
        if (uvs.Length != _mesh.VertexCount) return default;
        return uvs[t[i]] * weights.X + uvs[t[i + 1]] * weights.Y + uvs[t[i + 2]] * weights.Z;
    }
}
