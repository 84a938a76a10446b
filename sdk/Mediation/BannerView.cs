using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>One banner ad unit: created at a position, loading and refreshing by itself, drawn as
/// a test strip while shown.</summary>
internal sealed class BannerView(string unitId, BannerPosition position)
{
    public string UnitId { get; } = unitId;

    public BannerPosition Position { get; } = position;

    public Color BackgroundColor { get; set; } = Color.Clear;

    public bool Visible { get; set; }

    public bool Loading { get; set; }

    public AdInfo? Current { get; set; }

    /// <summary>Whether the current ad has been seen; each ad pays once, when first visible.</summary>
    public bool Impressed { get; set; }

    public long Generation { get; set; }

    /// <summary>An adaptive banner: the whole width of the screen, its height from the screen's
    /// size (50 units on a 360-unit-wide phone), at the top or the bottom.</summary>
    public static ScreenRect Rect(BannerPosition position, float w, float h)
    {
        float u = OverlayPaint.Unit(w, h);
        float bh = MathF.Round(50 * u);
        return new ScreenRect(0, position == BannerPosition.BottomCenter ? h - bh : 0, w, bh);
    }

    public void Draw(IGraphicsBackend g, float w, float h, bool creativeDebugger)
    {
        if (!Visible || Current == null) return;
        float u = OverlayPaint.Unit(w, h);
        var r = Rect(Position, w, h);
        if (BackgroundColor.A > 0) g.FillRect(0, r.Y, w, r.Height, BackgroundColor);
        g.FillRect(r.X, r.Y, r.Width, r.Height, Color.Hex("#243b55"));
        g.FillRect(r.X, r.Y, r.Width, 2 * u, OverlayPaint.Badge);
        // The content keeps a phone banner's width in the middle of a wide strip.
        float content = MathF.Min(r.Width, 420 * u);
        float x0 = r.X + (r.Width - content) / 2;
        float badge = OverlayPaint.TestBadge(g, x0 + 8 * u, r.Y + 14 * u, u);
        string text = creativeDebugger ? $"{Current.NetworkName} / {Current.CreativeIdentifier}" : "Test banner - " + Current.NetworkName;
        float left = x0 + badge + 16 * u;
        float room = x0 + content - left - 8 * u;
        var (title, size) = TestAdArt.Fit(g, text, 14 * u, 10 * u, room);
        g.DrawText(title, left, r.Y + 9 * u, size, Color.White);
        string rev = Current.RevenueDisclosed ? "$" + Current.Revenue.ToString("0.000000", CultureInfo.InvariantCulture) : "revenue not disclosed";
        var (line, small) = TestAdArt.Fit(g, rev, 11 * u, 8 * u, room);
        g.DrawText(line, left, r.Y + 29 * u, small, new Color(1, 1, 1, 0.7f));
    }
}
