
namespace Game.Crafting;

/// <summary>A mask surface that shows a painted texture and a render texture through its own block;
/// kept for designers' scenes.</summary>
public sealed class PaintableMask : Behaviour
{
    public const string PaintTextureProperty = "_PaintTexture";
    public const string RenderTextureProperty = "_RenderTexture";

    private readonly MaterialPropertyBlock block = new();
    private MeshFilter? meshFilter;
    private Renderer? meshRenderer;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshRenderer = GetComponent<Renderer>();
    }

    public void ChangeMaskTexture(Mesh mesh, Texture texture)
    {
        block.SetTexture(PaintTextureProperty, texture);
        meshRenderer?.SetPropertyBlock(block);
        if (meshFilter != null) meshFilter.Mesh = mesh;
    }

    public void ChangeRenderTexture(Texture texture)
    {
        block.SetTexture(RenderTextureProperty, texture);
        meshRenderer?.SetPropertyBlock(block);
    }
}
