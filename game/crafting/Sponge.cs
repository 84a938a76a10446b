using Game.Sound;

namespace Game.Crafting;

/// <summary>The sponge: its wipe animation with foam, and the painter that cleans the piece.</summary>
public sealed class Sponge : OneShotAnimation
{
    public ParticleSystemRenderer? ParticleSystemRenderer;
    public ParticleSystem? Particles;
    public SurfacePainter? Painter;

    protected override void Awake()
    {
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        Particles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        Painter ??= GetComponentInChildren<SurfacePainter>(includeInactive: true);
    }

    protected override void BeforeStart() => Particles?.Play();

    protected override void PlayIdle()
    {
        base.PlayIdle();
        GameHaptics.Light();
        GameSounds.SpongeSquish();
    }

    protected override void OnFinished() => Particles?.Stop();

    /// <summary>Paints at a ray-cast hit on the piece, with the sponge as the source.</summary>
    public void Paint(RaycastHit hit)
    {
        if (Painter != null && hit.Collider != null) Painter.Paint(hit.Collider.SceneObject, hit.TextureCoord);
    }

    public void ChangeColor(Material material)
    {
        if (ParticleSystemRenderer != null) ParticleSystemRenderer.SharedMaterial = material;
    }
}
