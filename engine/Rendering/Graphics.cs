using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Rendering;

/// <summary>What the window's drawing layer offers to 2D drawing code. Null on the headless
/// host, where nothing is drawn.</summary>
public interface IGraphicsBackend
{
    void FillRect(float x, float y, float width, float height, Color color);
    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawText(string text, float x, float y, float size, Color color);
    float MeasureText(string text, float size);

    /// <summary>Draws a texture (a picture or what a camera drew into a render texture) stretched
    /// over a rectangle and tinted.</summary>
    void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint);
}

/// <summary>The current drawing backend; positions are in pixels from the top-left corner.</summary>
public static class Graphics
{
    public static IGraphicsBackend? Backend { get; set; }
}
