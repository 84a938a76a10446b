using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>A shape that casts can hit. It takes part in queries while it is enabled on an
/// active object; its world shape follows its transform, recomputed only when the transform
/// (or the shape itself) has changed since the last query.</summary>
public abstract class Collider : Behaviour
{
    private PhysicsScene? _scene;
    private int _placedTransformVersion = -1;
    private int _placedShapeVersion = -1;
    private int _shapeVersion;
    private Bounds _bounds;

    internal int SceneSlot = -1;
    internal int SceneLayer;

    /// <summary>A trigger is skipped by queries that ignore triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body on this object or the nearest one above it.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsurePlaced();
            return _bounds;
        }
    }

    protected override void OnEnable()
    {
        _scene = SceneObject.World.GetSystem<PhysicsScene>();
        _scene.Add(this);
    }

    protected override void OnDisable()
    {
        _scene?.Remove(this);
        _scene = null;
    }

    /// <summary>Tells queries that the shape's own settings changed.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>A version of the shape's own data beyond its settings (a mesh's version).</summary>
    protected virtual int SourceVersion => 0;

    /// <summary>Recomputes the world shape from the object's matrix; returns its world box.</summary>
    protected abstract Bounds Place(in Matrix4x4 localToWorld);

    /// <summary>The nearest contact of a cast with the placed shape.</summary>
    internal abstract bool CastShape(in Cast cast, out RaycastHit hit);

    /// <summary>Whether a sphere overlaps the placed shape.</summary>
    internal abstract bool OverlapsSphere(Vector3 centre, float radius);

    internal bool Hit(in Cast cast, out RaycastHit hit)
    {
        EnsurePlaced();
        if (!CastMath.RayBox(cast, _bounds.Min, _bounds.Max, cast.Radius, cast.MaxDistance, out _))
        {
            hit = default;
            return false;
        }
        if (!CastShape(cast, out hit)) return false;
        hit.Collider = this;
        return true;
    }

    internal bool Overlaps(Vector3 centre, float radius)
    {
        EnsurePlaced();
        var nearest = Vector3.Clamp(centre, _bounds.Min, _bounds.Max);
        return Vector3.DistanceSquared(nearest, centre) <= radius * radius && OverlapsSphere(centre, radius);
    }

    private void EnsurePlaced()
    {
        int transformVersion = Transform.Version;
        int shapeVersion = _shapeVersion + SourceVersion;
        if (transformVersion == _placedTransformVersion && shapeVersion == _placedShapeVersion) return;
        _bounds = Place(Transform.LocalToWorld);
        _placedTransformVersion = transformVersion;
        _placedShapeVersion = shapeVersion;
    }

    /// <summary>Lengths of the matrix's three axes: the world scale along the object's axes.</summary>
    protected static Vector3 AxisScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
