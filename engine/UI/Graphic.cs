using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The base of everything a canvas draws: a colour, whether touches hit it, and its
/// geometry. Graphics draw in hierarchy order: a later sibling above an earlier one.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether touches stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable's state multiplies in (see <see cref="Engine.UI.Widgets.Selectable"/>).</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a rectangle; create it with Ui.Create.");

    /// <summary>Grows when something that changes the layout of this graphic changes.</summary>
    public int LayoutVersion { get; protected set; }

    /// <summary>Whether a screen point (pixels, origin bottom-left) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Colour with the state tint and the inherited opacity.</summary>
    protected Color FinalColor(Color c, float alpha)
    {
        var t = TintColor;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * alpha);
    }

    /// <summary>Draws the graphic. <paramref name="alpha"/> is the opacity of the groups above.</summary>
    protected internal abstract void Paint(IUiPainter painter, float alpha);

    /// <summary>Pixels per local unit along x and y, from the world matrix.</summary>
    protected static Vector2 PixelScale(in Matrix4x4 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    protected static Vector2 ToScreen(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
