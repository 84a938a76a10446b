
/*
 * Depends on Awake running before OnEnable: Awake stores the renderer's shared material, and each
 * OnEnable then puts GrayColor in its place, so NormalMaterial still gives the material the gem
 * had first, or null without a renderer.
 */
namespace Game.Crafting;

/// <summary>A gem that appears grey with its "Show" animation; kept for designers' scenes.</summary>
public sealed class JewelScript : Behaviour
{
    public Animator? Animator;
    public Collider? Collider;
    public Renderer? Renderer;
    public Material? GrayColor;
    private Material? normalMaterial;

    public Material? NormalMaterial => normalMaterial;

    protected override void Awake() => normalMaterial = Renderer?.SharedMaterial;

    protected override void OnEnable()
    {
        if (Animator != null) Animator.Enabled = true;
        if (Collider != null) Collider.Enabled = true;
        if (Renderer != null && GrayColor != null) Renderer.SharedMaterial = GrayColor;
        Animator?.Play("Show");
    }
}
