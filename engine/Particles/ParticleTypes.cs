using System.Numerics;
using Engine.Core;

namespace Engine.Particles;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's origin in random directions.</summary>
    Point,

    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,

    /// <summary>From inside the upper half of a sphere (+y), outwards.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius, along +z, spreading by the cone angle.</summary>
    Cone,
}

/// <summary>Whether particles move with the emitter after they are born.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A value picked at random between two bounds for each new particle.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public ValueRange(float value) : this(value, value) { }

    public static implicit operator ValueRange(float value) => new(value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A number of particles emitted at once at a time of the emitter's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
