/*
 * Remembers its local position and rotation in Awake and puts them back in ResetBrush, which
 * therefore needs Awake to have run first. Its idle animation comes from OneShotAnimation, with a
 * light pulse added.
 */
using System.Numerics;

namespace Game.Crafting;

/// <summary>A brush tool kept for designers; the game's stages do not use it and it ignores colour choices.</summary>
public sealed class Brush : OneShotAnimation
{
    public MeshRenderer? meshRenderer;
    public ParticleSystem? Particles;
    public Rigidbody? Body;
    private Vector3 startLocalPosition;
    private Quaternion startLocalRotation;

    protected override void Awake()
    {
        // References that are already set are kept; only missing ones are looked up, in hidden
        // children too.
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        Particles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        Body ??= GetComponent<Rigidbody>();
        startLocalPosition = Transform.LocalPosition;
        startLocalRotation = Transform.LocalRotation;
    }

    protected override void PlayIdle()
    {
        base.PlayIdle();
        GameHaptics.Light();
    }

    public void PlayParticle() => Particles?.Play();

    public void StopParticle() => Particles?.Stop();

    public void ResetBrush()
    {
        StopParticle();
        Transform.LocalPosition = startLocalPosition;
        Transform.LocalRotation = startLocalRotation;
    }
}
