namespace Game.Crafting;

/// <summary>The dust of a trowelled bubble; its second renderer takes the same block.</summary>
public sealed class DustParticle : ParticleObject
{
    public ParticleSystemRenderer? SecondRenderer;
    public ParticleSystem? SecondSystem;

    protected override void StartEffect()
    {
        base.StartEffect();
        SecondSystem?.Play();
    }

    public override void SetMaterial(Material material)
    {
        base.SetMaterial(material);
        ApplySecondRenderer();
    }

    internal void ApplySecondRenderer()
    {
        if (PropertyBlock != null) SecondRenderer?.SetPropertyBlock(PropertyBlock);
    }
}
