using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The surface normal at the contact, facing the caster.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>How far the ray (or the sphere's centre) travelled; 0 for a sphere that
    /// already overlapped the collider where it started.</summary>
    public float Distance { get; set; }

    public Collider? Collider { get; set; }

    /// <summary>The triangle of a mesh collider that was hit, -1 for other shapes.</summary>
    public int TriangleIndex { get; set; }

    /// <summary>Weights of the hit triangle's three corners at the contact point.</summary>
    public Vector3 BarycentricCoordinate { get; set; }

    /// <summary>The mesh's texture coordinate at the contact point (mesh colliders only).</summary>
    public Vector2 TextureCoord { get; set; }

    public readonly Transform? Transform => Collider?.Transform;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
