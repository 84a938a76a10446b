using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>A rectangle in pixels from the top-left corner of the window.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;

    public float CenterX => X + Width / 2;

    public float CenterY => Y + Height / 2;
}

/// <summary>A button of an overlay: what it does and where it is.</summary>
public readonly record struct OverlayButton(string Id, ScreenRect Rect, string Label);

/// <summary>A modal view of the stand-in drawn over the game: while one is open it takes every touch.</summary>
internal interface IMediationOverlay
{
    /// <summary>The buttons that can be pressed now, for a window of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    IReadOnlyList<OverlayButton> Buttons(float w, float h, double now);

    void Draw(IGraphicsBackend g, float w, float h, double now);

    void Press(string buttonId, double now);
}

/// <summary>Shared drawing of the stand-in's views: sizes scale with the window, marks say "TEST AD".</summary>
internal static class OverlayPaint
{
    public static readonly Color Dim = new(0.02f, 0.02f, 0.05f, 0.86f);
    public static readonly Color Ink = Color.Hex("#1d1b2a");
    public static readonly Color Paper = Color.Hex("#fbf8ff");
    public static readonly Color Badge = Color.Hex("#ffd23f");
    public static readonly Color Muted = Color.Hex("#6f6a80");

    /// <summary>One design unit: a 360-pixel-wide reference screen.</summary>
    public static float Unit(float w, float h) => MathF.Max(0.6f, MathF.Min(w / 360f, h / 640f));

    public static void TextCentered(IGraphicsBackend g, string text, float cx, float y, float size, Color color) =>
        g.DrawText(text, cx - g.MeasureText(text, size) / 2, y, size, color);

    /// <summary>Text shortened with an ellipsis to fit <paramref name="maxWidth"/>.</summary>
    public static string Fit(IGraphicsBackend g, string text, float size, float maxWidth)
    {
        if (g.MeasureText(text, size) <= maxWidth) return text;
        for (int n = text.Length - 1; n > 1; n--)
        {
            string s = string.Concat(text.AsSpan(0, n), "...");
            if (g.MeasureText(s, size) <= maxWidth) return s;
        }
        return "...";
    }

    /// <summary>Draws the yellow mark that says what this is; returns its width.</summary>
    public static float TestBadge(IGraphicsBackend g, float x, float y, float u, string text = "TEST AD")
    {
        float size = 13 * u;
        float width = g.MeasureText(text, size) + 16 * u;
        g.FillRoundedRect(x, y, width, 22 * u, 6 * u, Badge);
        g.DrawText(text, x + 8 * u, y + 4.5f * u, size, Ink);
        return width;
    }

    /// <summary>A sample creative: three overlapping stones in the format's colours.</summary>
    public static void SampleCreative(IGraphicsBackend g, float cx, float cy, float radius, Color a, Color b)
    {
        g.FillCircle(new System.Numerics.Vector2(cx - radius * 0.9f, cy), radius * 0.8f, Color.Lerp(a, Color.White, 0.25f));
        g.FillCircle(new System.Numerics.Vector2(cx + radius * 0.9f, cy), radius * 0.8f, Color.Lerp(b, Color.White, 0.25f));
        g.FillCircle(new System.Numerics.Vector2(cx, cy - radius * 0.1f), radius, Color.Lerp(a, b, 0.5f));
        g.FillCircle(new System.Numerics.Vector2(cx - radius * 0.35f, cy - radius * 0.45f), radius * 0.22f, new Color(1, 1, 1, 0.75f));
    }

    public static void Button(IGraphicsBackend g, OverlayButton b, Color fill, Color text, float u)
    {
        g.FillRoundedRect(b.Rect.X, b.Rect.Y, b.Rect.Width, b.Rect.Height, MathF.Min(b.Rect.Height / 2, 14 * u), fill);
        float size = MathF.Min(16 * u, b.Rect.Height * 0.5f);
        TextCentered(g, b.Label, b.Rect.CenterX, b.Rect.CenterY - size * 0.45f, size, text);
    }

    public static void CloseButton(IGraphicsBackend g, OverlayButton b, float u)
    {
        g.FillCircle(new System.Numerics.Vector2(b.Rect.CenterX, b.Rect.CenterY), b.Rect.Width / 2, new Color(1, 1, 1, 0.92f));
        float size = b.Rect.Height * 0.55f;
        TextCentered(g, "X", b.Rect.CenterX, b.Rect.CenterY - size * 0.45f, size, Ink);
    }
}
