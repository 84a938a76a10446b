using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>The drawn parts the test ads share with the placeholder ads of ad plugins: a close
/// icon drawn as a cross of round strokes, and text that shrinks to fit its room before it is
/// shortened.</summary>
internal static class TestAdArt
{
    /// <summary>A round close button: a dark disc with a white ring and a white cross.</summary>
    public static void CloseIcon(IGraphicsBackend g, ScreenRect r)
    {
        var c = new Vector2(r.CenterX, r.CenterY);
        float radius = r.Width / 2f;
        g.FillCircle(c, radius, new Color(1f, 1f, 1f, 0.95f));
        g.FillCircle(c, radius * 0.86f, new Color(0.1f, 0.09f, 0.16f, 0.85f));
        Cross(g, c, radius * 0.36f, MathF.Max(1.2f, radius * 0.09f), Color.White);
    }

    /// <summary>Two diagonal strokes of round dabs, <paramref name="arm"/> from the centre to each end.</summary>
    public static void Cross(IGraphicsBackend g, Vector2 c, float arm, float halfWidth, Color color)
    {
        int steps = Math.Max(6, (int)(arm * 2f / MathF.Max(0.5f, halfWidth * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = -1f + 2f * i / steps;
            g.FillCircle(c + new Vector2(t * arm, t * arm), halfWidth, color);
            g.FillCircle(c + new Vector2(t * arm, -t * arm), halfWidth, color);
        }
    }

    /// <summary>The largest size from <paramref name="size"/> down to <paramref name="minSize"/> at
    /// which the text fits, with the text shortened only when even the smallest does not.</summary>
    public static (string Text, float Size) Fit(IGraphicsBackend g, string text, float size, float minSize, float maxWidth)
    {
        for (float s = size; s >= minSize; s -= MathF.Max(0.5f, size * 0.05f))
            if (g.MeasureText(text, s) <= maxWidth) return (text, s);
        return (OverlayPaint.Fit(g, text, minSize, maxWidth), minSize);
    }
}
