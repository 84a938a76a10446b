using System.Globalization;
using Engine;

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

    public static ScreenRect Rect(BannerPosition position, float w, float h)
    {
        float u = OverlayPaint.Unit(w, h);
        float bw = MathF.Min(w, 320 * u), bh = 50 * u;
        return new ScreenRect((w - bw) / 2, position == BannerPosition.BottomCenter ? h - bh : 0, bw, bh);
    }

    public void Draw(IGraphicsBackend g, float w, float h, bool creativeDebugger)
    {
        if (!Visible || Current == null) return;
        float u = OverlayPaint.Unit(w, h);
        var r = Rect(Position, w, h);
        if (BackgroundColor.A > 0) g.FillRect(0, r.Y, w, r.Height, BackgroundColor);
        g.FillRect(r.X, r.Y, r.Width, r.Height, Color.Hex("#243b55"));
        g.FillRect(r.X, r.Y, r.Width, 2 * u, OverlayPaint.Badge);
        float badge = OverlayPaint.TestBadge(g, r.X + 8 * u, r.Y + 14 * u, u);
        string text = creativeDebugger ? $"{Current.NetworkName} / {Current.CreativeIdentifier}" : "Test banner - " + Current.NetworkName;
        float size = 13 * u;
        float left = r.X + badge + 16 * u;
        g.DrawText(OverlayPaint.Fit(g, text, size, r.X + r.Width - left - 8 * u), left, r.Y + 11 * u, size, Color.White);
        string rev = Current.RevenueDisclosed ? "$" + Current.Revenue.ToString("0.000000", CultureInfo.InvariantCulture) : "revenue not disclosed";
        g.DrawText(OverlayPaint.Fit(g, rev, 11 * u, r.X + r.Width - left - 8 * u), left, r.Y + 29 * u, 11 * u, new Color(1, 1, 1, 0.7f));
    }
}
