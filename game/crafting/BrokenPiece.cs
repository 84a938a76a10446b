
/*
 * Hides the piece when it breaks and shows it again on reset. The hammer stage of InputController
 * tests isBroken before it calls Broke, which does not test it itself; BrokenTable passes resets
 * and material changes on to its pieces.
 */
namespace Game.Crafting;

/// <summary>One piece of a broken table: breaks once, with a burst of its own material.</summary>
public sealed class BrokenPiece : Behaviour
{
    public const float BrokenParticleLife = 1f;

    public bool isBroken;
    private MeshRenderer? meshRenderer;

    protected override void Awake() => meshRenderer ??= GetComponent<MeshRenderer>();

    public void Broke()
    {
        isBroken = true;
        // Looked up here as well, so the call works before Awake has run.
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer?.SharedMaterial is { } material)
            ParticleManager.GenerateBrokenParticleAt(material, Transform.Position, Transform.LocalScale.X, BrokenParticleLife);
        SceneObject.SetActive(false);
    }

    public void Reset()
    {
        isBroken = false;
        SceneObject.SetActive(true);
    }

    public void UpdateMaterial(Material material)
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer != null) meshRenderer.SharedMaterial = material;
    }
}
