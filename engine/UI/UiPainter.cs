using System.Numerics;
using Engine.Core;
using Engine.UI.Sprites;
using Engine.UI.Text;

namespace Engine.UI;

/// <summary>Four corners of a drawn quad in screen pixels (origin bottom-left): lower-left,
/// upper-left, upper-right, lower-right.</summary>
public struct Quad
{
    public Vector2 A, B, C, D;

    public Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        A = a; B = b; C = c; D = d;
    }
}

/// <summary>What graphics draw through. Positions are in screen pixels with the origin at the
/// bottom-left; texture coordinates run 0 to 1 over the sprite with v upward.</summary>
public interface IUiPainter
{
    /// <summary>Limits drawing to a screen rectangle, or lifts the limit (null).</summary>
    void SetClip(UiRect? screenRect);

    /// <summary>A quad of a sprite painted at <paramref name="rasterPixels"/> (for shape
    /// sprites, the size at which to paint them); a null sprite is solid colour.</summary>
    void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color);

    /// <summary>A triangle of a sprite (radial fills).</summary>
    void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color);

    /// <summary>A glyph with its baseline origin at <paramref name="origin"/>, at
    /// <paramref name="pixelSize"/> pixels per em; <paramref name="slant"/> leans it for italics.</summary>
    void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color);
}
