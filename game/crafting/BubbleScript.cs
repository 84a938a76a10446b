/*
 * Runs one bubble through a life that repeats. The pool calls Initialize once; each time the
 * bubble is enabled it gets a new look and lands again, and Filled then places it and marks it as
 * inside or outside the shape. Chipped takes only inside bubbles and Trowelled only outside ones,
 * and both end in ChippedRoutine, which hands the bubble back to the pool. Sponged only sinks it
 * and does not return it.
 */
using System.Collections;
using System.Numerics;
using Game.Flow;

namespace Game.Crafting;

/// <summary>One filler bubble: lands with a random size and turn, takes the filler colour through
/// the pool's shared block and leaves by chipping, trowelling or sinking.</summary>
public sealed class BubbleScript : Behaviour
{
    public const float MinScale = 0.175f;
    public const float MaxScale = 0.275f;
    public const float FillingParticleLife = 0.35f;
    public const float ChippingParticleLife = 0.5f;
    public const float DustParticleLife = 1f;
    public const float SinkSpeed = 0.5f;
    public const float SinkDepth = 0.11f;
    public const string LandingState = "Land";

    public Animator? Animator;
    public Collider? Collider;
    public Renderer[] Renderers = Array.Empty<Renderer>();
    public AnimEventTriggerDetector? EventRelay;

    internal bool insideShape;
    internal bool isTrowelled;
    private MaterialPropertyBlock? propertyBlock;

    public bool InsideShape => insideShape;

    public bool IsTrowelled => isTrowelled;

    /// <summary>Once per bubble, by the pool.</summary>
    public void Initialize(MaterialPropertyBlock block)
    {
        propertyBlock = block;
        // A second call would subscribe the handler again, hence one call per bubble.
        if (EventRelay != null) EventRelay.AnimEventOccuredNonParam += HandleLandingEnded;
    }

    protected override void OnEnable()
    {
        if (Animator != null)
        {
            Animator.Enabled = true;
            // A copy used again lands again from the first frame.
            Animator.Play(LandingState, 0, 0f);
        }
        if (Collider != null) Collider.Enabled = true;
        Vector2 p = RandomInsideUnitCircle();
        var look = new Vector3(p.X, 0f, p.Y);
        // A vector this close to zero has no usable direction and normalising it could give NaN,
        // so the bubble keeps the rotation it had.
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = LookRotation(Vector3.Normalize(look));
        float s = Rng.Range(MinScale, MaxScale);
        Transform.LocalScale = new Vector3(s, s, s);
        if (LevelManager.Instance?.SelectedColorMaterial is { } material) SetMaterial(material);
    }

    /// <summary>Writes the material's colours into the shared block and applies it to every part.</summary>
    public void SetMaterial(Material material)
    {
        if (propertyBlock == null) return;
        // The pool gives all its bubbles the same block, so these colours are also what another
        // bubble applies next.
        propertyBlock.SetColor(ShaderProperty.Color, material.Color);
        propertyBlock.SetColor(ShaderProperty.EmissionColor, material.GetColor(ShaderProperty.EmissionColor));
        foreach (var r in Renderers) r.SetPropertyBlock(propertyBlock);
    }

    /// <summary>Dropped by the filling gun at <paramref name="position"/>.</summary>
    public void Filled(Vector3 position, SceneObject parent, bool insideShape)
    {
        // The parent changes first, so that the world position set next is final and the puff
        // appears there.
        SceneObject.SetParent(parent, keepWorldPosition: true);
        Transform.Position = position;
        if (propertyBlock != null) ParticleManager.GenerateFillingParticleAt(propertyBlock, Transform.Position, FillingParticleLife);
        // Both flags are written on every drop, since a reused bubble may carry values from its
        // last use.
        isTrowelled = false;
        this.insideShape = insideShape;
    }

    public void Chipped()
    {
        if (!insideShape) return;
        if (propertyBlock != null) ParticleManager.GenerateChippingParticleAt(propertyBlock, Transform.Position, ChippingParticleLife);
        if (Collider != null) Collider.Enabled = false;
        StartRoutine(ChippedRoutine());
    }

    public void Trowelled()
    {
        if (insideShape) return;
        if (propertyBlock != null) ParticleManager.GenerateDustParticleAt(propertyBlock, Transform.Position, DustParticleLife);
        if (Collider != null) Collider.Enabled = false;
        isTrowelled = true;
        StartRoutine(ChippedRoutine());
    }

    public void Sponged()
    {
        if (Collider != null) Collider.Enabled = false;
        StartRoutine(SpongedRoutine());
    }

    /// <summary>
    /// Waits for the end of the frame, then returns the bubble; with controlChecked false the pool
    /// ignores one it already has back. No yield follows, so the collider and flag are made ready
    /// for the next use in the same step.
    /// </summary>
    private IEnumerator ChippedRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        BubblePool.Instance?.ReturnBubble(this, controlChecked: false);
        if (Collider != null) Collider.Enabled = true;
        insideShape = false;
    }

    private IEnumerator SpongedRoutine()
    {
        Vector3 start = Transform.Position;
        Vector3 p = start;
        // Takes about 0.22 seconds (0.11 / 0.5) and may overshoot by part of a step: at 60 frames
        // a second it stops after 14 steps, about 0.117 down.
        while (p.Y > start.Y - SinkDepth)
        {
            p.Y -= GameTime.DeltaTime * SinkSpeed;
            Transform.Position = new Vector3(start.X, p.Y, start.Z);
            yield return null;
        }
    }

    /// <summary>
    /// Runs when the landing animation reports its end; OnEnable switches the animator on again.
    /// </summary>
    private void HandleLandingEnded()
    {
        if (Animator != null) Animator.Enabled = false;
    }

    private static Vector2 RandomInsideUnitCircle()
    {
        float angle = Rng.Range(0f, MathF.Tau);
        // The square root spreads points evenly over the disc: a value of 0.25 gives radius 0.5,
        // and that inner circle holds a quarter of the area.
        float r = MathF.Sqrt(Rng.Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> about the vertical axis.</summary>
    private static Quaternion LookRotation(Vector3 forward) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
