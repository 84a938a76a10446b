using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A body that carries its object's colliders. A kinematic body (the default) goes
/// exactly where it is moved, at once, so queries in the same frame see it there. A body that
/// is not kinematic flies with its velocity under the scene's gravity at each physics step;
/// nothing here resolves contacts, since the game only moves bodies by hand and queries.</summary>
public sealed class Rigidbody : Behaviour
{
    private PhysicsScene? _scene;

    public bool IsKinematic { get; set; } = true;

    public bool UseGravity { get; set; } = true;

    /// <summary>World units per second; used only when the body is not kinematic.</summary>
    public Vector3 Velocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body and its colliders to a world position, effective at once.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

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

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic) return;
        if (UseGravity) Velocity += gravity * dt;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
    }
}
