using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>Drawing through Raylib: 2D shapes, text and textures for the UI, and the 3D scene.</summary>
internal sealed class RaylibBackend : IGraphicsBackend
{
    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>The 3D renderer and the GPU copies of meshes and textures of this window.</summary>
    internal SceneRenderer Scene { get; } = new();

    public void FillRect(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRaylib(color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        float shorter = MathF.Max(1f, MathF.Min(width, height));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), MathF.Min(1f, 2f * radius / shorter), 12, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, ToRaylib(color));

    public void DrawText(string text, float x, float y, float size, Color color)
    {
        var (font, spacing) = OverlayFont(size);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, spacing, ToRaylib(color));
    }

    public float MeasureText(string text, float size)
    {
        var (font, spacing) = OverlayFont(size);
        return Raylib.MeasureTextEx(font, text, size, spacing).X;
    }

    // ---- the 2D overlays' text face: the game's own font, else Raylib's built-in one ----

    private const int OverlayFontPixels = 64;
    private Raylib_cs.Font? _overlayFont;
    private bool _overlayFontTried;

    private (Raylib_cs.Font Font, float Spacing) OverlayFont(float size)
    {
        if (!_overlayFontTried)
        {
            _overlayFontTried = true;
            string? file = Engine.UI.Font.Game.Face(bold: true, italic: false).FilePath;
            if (file != null)
            {
                var f = Raylib.LoadFontEx(file, OverlayFontPixels, null!, 0);
                if (f.Texture.Id != 0 && f.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    _overlayFont = f;
                }
            }
        }
        return _overlayFont is { } font ? (font, size * 0.02f) : (Raylib.GetFontDefault(), size / 10f);
    }

    public void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint)
    {
        var gpu = Scene.TextureFor(texture);
        var t = new Raylib_cs.Texture2D { Id = gpu.Id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Both kinds keep their rows bottom-up, so the source is read upside down onto the screen.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, ToRaylib(tint));
    }
}
