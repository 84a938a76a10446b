using System.Numerics;

namespace Game.Crafting;

/// <summary>A pooled particle effect with its renderer and the property block it was coloured with.</summary>
public class ParticleObject : Behaviour
{
    public ParticleSystem? ParticleSystem;
    public ParticleSystemRenderer? ParticleRenderer;

    private MaterialPropertyBlock? propertyBlock;
    internal ParticlePool? OwnerPool;
    private double killAt;
    private bool killArmed;

    public MaterialPropertyBlock? PropertyBlock => propertyBlock;

    public void SetPropertyBlock(MaterialPropertyBlock block) => propertyBlock = block;

    /// <summary>Writes the material's colours into the kept block and applies it.</summary>
    public virtual void SetMaterial(Material material)
    {
        if (propertyBlock == null) return;
        propertyBlock.SetColor(ShaderProperty.Color, material.Color);
        propertyBlock.SetColor(ShaderProperty.EmissionColor, material.GetColor(ShaderProperty.EmissionColor));
        ParticleRenderer?.SetPropertyBlock(propertyBlock);
    }

    /// <summary>Shows the effect at <paramref name="position"/>, starts it and gives it back after
    /// <paramref name="lifetime"/> seconds of game time.</summary>
    internal void PlayAt(Vector3 position, float lifetime)
    {
        Transform.Position = position;
        SceneObject.SetActive(true);
        StartEffect();
        killAt = GameTime.TimeAsDouble + lifetime;
        killArmed = true;
    }

    protected virtual void StartEffect() => ParticleSystem?.Play();

    /// <summary>The end of the effect's life: checked each frame after the one it started in, so
    /// that playing an effect allocates nothing.</summary>
    protected override void Update()
    {
        if (!killArmed || GameTime.TimeAsDouble < killAt) return;
        killArmed = false;
        ParticleSystem?.Stop();
        ParticleManager.ReturnParticle(this);
    }
}
