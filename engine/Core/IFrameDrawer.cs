namespace Engine.Core;

/// <summary>What a host does around the draw step (begin and present the frame).</summary>
public interface IFrameDrawer
{
    void BeginFrame();
    void EndFrame();
}
