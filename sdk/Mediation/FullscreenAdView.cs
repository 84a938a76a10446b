/*
 * Presents one test ad over the game and decides when it may be closed. MediationSdk creates it
 * when a show succeeds, keeps it as ShownAd and in its overlay list, and drops it in
 * CloseFullscreen. Buttons tells the touch layer what can be pressed at a given moment, and Press
 * hands the close or click back to the SDK. The view schedules nothing itself: the SDK runs the
 * reward timer and reports the result through RewardGranted.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>A shown interstitial or rewarded test ad. An interstitial can be closed once its
/// close delay has passed; a rewarded ad can be closed at any time but pays only once it has run
/// its full length.</summary>
internal sealed class FullscreenAdView : IMediationOverlay
{
    public const string CloseId = "close";
    public const string LearnMoreId = "learn-more";

    private readonly MediationSdk _sdk;
    private readonly double _closeDelay;
    private readonly double _length;

    public FullscreenAdView(MediationSdk sdk, bool rewarded, string unitId, AdInfo ad, double openedAt, double closeDelay, double length)
    {
        _sdk = sdk;
        Rewarded = rewarded;
        UnitId = unitId;
        Ad = ad;
        OpenedAt = openedAt;
        _closeDelay = closeDelay;
        _length = length;
    }

    public bool Rewarded { get; }

    public string UnitId { get; }

    public AdInfo Ad { get; }

    /// <summary>
    /// Must be on the same clock as the now passed to the other methods, because they subtract one
    /// from the other.
    /// </summary>
    public double OpenedAt { get; }

    /// <summary>
    /// Set by MediationSdk.GrantReward, which checks it first so that the reward timer and the
    /// automatic close cannot both pay.
    /// </summary>
    public bool RewardGranted { get; set; }

    /// <summary>
    /// The small tolerance absorbs floating-point rounding, so a check made exactly at the delay
    /// still passes.
    /// </summary>
    public bool CanClose(double now) => Rewarded || now - OpenedAt >= _closeDelay - 1e-9;

    /// <summary>A rewarded ad that has played to its end.</summary>
    public bool PlayedToEnd(double now) => Rewarded && now - OpenedAt >= _length - 1e-9;

    /// <summary>
    /// The SDK schedules GrantReward for this time when a rewarded ad opens.
    /// </summary>
    public double RewardAt => OpenedAt + _length;

    /// <summary>
    /// Also places the debugger's close button and gives the SDK its CloseButtonTouchPosition, so
    /// moving it moves all of them.
    /// </summary>
    public static ScreenRect CloseRect(float w, float h)
    {
        float u = OverlayPaint.Unit(w, h);
        float s = 40 * u;
        return new ScreenRect(w - s - 14 * u, 14 * u, s, s);
    }

    public static ScreenRect LearnMoreRect(float w, float h)
    {
        float u = OverlayPaint.Unit(w, h);
        float bw = MathF.Min(w - 64 * u, 260 * u), bh = 48 * u;
        return new ScreenRect((w - bw) / 2, h * 0.775f, bw, bh);
    }

    public IReadOnlyList<OverlayButton> Buttons(float w, float h, double now)
    {
        var list = new List<OverlayButton>(2) { new(LearnMoreId, LearnMoreRect(w, h), "Learn more") };
        // Leaving the button out until closing is allowed also blocks the back key, which looks
        // for CloseId in this list. Hit testing runs from the last entry, so close would win an
        // overlap.
        if (CanClose(now)) list.Add(new OverlayButton(CloseId, CloseRect(w, h), "X"));
        return list;
    }

    public void Press(string buttonId, double now)
    {
        // A click leaves the ad open; only the close button removes it.
        if (buttonId == CloseId && CanClose(now)) _sdk.CloseFullscreen(this);
        else if (buttonId == LearnMoreId) _sdk.ClickFullscreen(this);
    }

    public void Draw(IGraphicsBackend g, float w, float h, double now)
    {
        float u = OverlayPaint.Unit(w, h);
        var top = Rewarded ? Color.Hex("#ff9a3c") : Color.Hex("#5b4fd6");
        var bottom = Rewarded ? Color.Hex("#ffd166") : Color.Hex("#2ec4b6");
        const int bands = 32;
        // Each band is one pixel taller than its share, so rounding leaves no gaps. Dividing by
        // bands - 1 lets the last band reach the bottom colour exactly.
        for (int i = 0; i < bands; i++)
            g.FillRect(0, h * i / bands, w, h / bands + 1, Color.Lerp(top, bottom, i / (float)(bands - 1)));

        OverlayPaint.TestBadge(g, 14 * u, 22 * u, u);
        string kind = Rewarded ? "Rewarded test ad" : "Interstitial test ad";
        OverlayPaint.TextCentered(g, kind, w / 2, h * 0.16f, 26 * u, Color.White);

        float cx = 28 * u, cy = h * 0.24f, cw = w - 56 * u, ch = h * 0.5f;
        g.FillRoundedRect(cx, cy, cw, ch, 18 * u, new Color(1, 1, 1, 0.94f));
        OverlayPaint.TextCentered(g, "This is a test ad.", w / 2, cy + 26 * u, 20 * u, OverlayPaint.Ink);
        OverlayPaint.TextCentered(g, "No real advertiser is shown.", w / 2, cy + 54 * u, 14 * u, OverlayPaint.Muted);
        float line = cy + 96 * u;
        foreach (string text in new[]
                 {
                     "Network: " + Ad.NetworkName,
                     "Ad unit: " + Ad.AdUnitIdentifier,
                     "Placement: " + (Ad.Placement.Length == 0 ? "(none)" : Ad.Placement),
                     Ad.RevenueDisclosed
                         ? "Revenue: $" + Ad.Revenue.ToString("0.000000", CultureInfo.InvariantCulture) + " (" + Ad.RevenuePrecision + ")"
                         : "Revenue: not disclosed",
                 })
        {
            OverlayPaint.TextCentered(g, OverlayPaint.Fit(g, text, 15 * u, cw - 24 * u), w / 2, line, 15 * u, OverlayPaint.Ink);
            line += 26 * u;
        }
        // The art gets what is left below the text. With a unit of 1 and a height of 640, the card
        // spans 153.6 to 473.6 and the text ends at 353.6, leaving 357.6 to 461.6. The creative
        // debugger reserves 46 units instead of 12, for its box that starts 38 units above the
        // card's bottom.
        float artTop = line + 4 * u, artBottom = cy + ch - (_sdk.CreativeDebuggerEnabled ? 46 : 12) * u;
        if (artBottom - artTop > 40 * u)
            OverlayPaint.SampleCreative(g, w / 2, (artTop + artBottom) / 2, MathF.Min(44 * u, (artBottom - artTop) * 0.4f), top, bottom);
        if (_sdk.CreativeDebuggerEnabled)
        {
            string info = $"Creative debugger: {Ad.CreativeIdentifier} / {Ad.NetworkPlacement}";
            g.FillRoundedRect(cx + 10 * u, cy + ch - 38 * u, cw - 20 * u, 28 * u, 8 * u, OverlayPaint.Ink);
            OverlayPaint.TextCentered(g, OverlayPaint.Fit(g, info, 12 * u, cw - 36 * u), w / 2, cy + ch - 30 * u, 12 * u, OverlayPaint.Badge);
        }

        OverlayPaint.Button(g, new OverlayButton(LearnMoreId, LearnMoreRect(w, h), "Learn more"), OverlayPaint.Ink, Color.White, u);
        DrawProgress(g, w, h, u, now);
        if (CanClose(now)) TestAdArt.CloseIcon(g, CloseRect(w, h));
    }

    private void DrawProgress(IGraphicsBackend g, float w, float h, float u, double now)
    {
        double elapsed = now - OpenedAt;
        string text;
        float share;
        if (Rewarded)
        {
            // A length of zero or less shows a full bar and avoids a division by zero.
            share = _length <= 0 ? 1f : (float)Math.Clamp(elapsed / _length, 0, 1);
            // Rounds up, so with a length of 30 and 12.4 seconds elapsed it says 18 s. The lower
            // bound of 0 covers a frame drawn after the end but before the grant has run.
            text = RewardGranted ? "Reward granted - you can close the ad" : $"Reward in {Math.Ceiling(Math.Max(0, _length - elapsed)):0} s - closing now forfeits it";
        }
        else
        {
            share = _closeDelay <= 0 ? 1f : (float)Math.Clamp(elapsed / _closeDelay, 0, 1);
            text = CanClose(now) ? "You can close the ad" : $"You can close the ad in {Math.Ceiling(_closeDelay - elapsed):0} s";
        }
        float bx = 28 * u, by = h * 0.885f, bw = w - 56 * u, bh = 10 * u;
        g.FillRoundedRect(bx, by, bw, bh, bh / 2, new Color(1, 1, 1, 0.45f));
        // The fill is never narrower than the bar's height, which keeps its rounded ends intact at
        // the start.
        g.FillRoundedRect(bx, by, MathF.Max(bh, bw * share), bh, bh / 2, Color.White);
        OverlayPaint.TextCentered(g, OverlayPaint.Fit(g, text, 14 * u, bw), w / 2, by + 18 * u, 14 * u, Color.White);
    }
}
