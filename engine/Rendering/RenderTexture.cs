namespace Engine.Rendering;

/// <summary>A texture a camera draws into (its <see cref="Camera.TargetTexture"/>), which
/// materials and the UI can then show. It lives on the GPU only; on the headless host it
/// keeps its size and nothing is drawn into it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "render texture") : base(width, height, name) { }

    /// <summary>Grows each time a camera has drawn into it.</summary>
    public int DrawCount { get; internal set; }
}
