/*
 * Lists the SDK's settings, ad units and networks as text on a full-screen page. Lines builds the
 * text from the live MediationSdk, and MediationDebuggerLines returns the same list without
 * opening the view. Draw rebuilds it on each call, so state changes appear while the page is open.
 * Press closes the page through the SDK, which removes it from the overlay list.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>The mediation debugger: how the stand-in is set up, the state of every ad unit and
/// the networks of its auctions. The SDK key is shown masked.</summary>
internal sealed class MediationDebuggerView(MediationSdk sdk) : IMediationOverlay
{
    /// <summary>
    /// Must equal FullscreenAdView.CloseId, since the back key searches the top view's buttons for
    /// that id.
    /// </summary>
    public const string CloseId = "close";

    public IReadOnlyList<OverlayButton> Buttons(float w, float h, double now) =>
        [new(CloseId, FullscreenAdView.CloseRect(w, h), "X")];

    /// <summary>
    /// The id needs no check because Buttons offers only the close button.
    /// </summary>
    public void Press(string buttonId, double now) => sdk.CloseMediationDebugger();

    /// <summary>The lines the debugger shows, top to bottom.</summary>
    public List<string> Lines()
    {
        var s = sdk.Settings;
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            "SDK key: " + MaskKey(sdk.SdkKey),
            "Started: " + (sdk.IsInitialized ? "yes" : "no") + "   country: " + s.CountryCode,
            "Consent dialog: " + s.ConsentDialog + "   user consent: " + (sdk.HasUserConsent ? "given" : "not given"),
            string.Format(c, "Fill {0:0%}   latency {1:0.0#} s   display failures {2:0%}", s.FillRate, s.Latency, s.DisplayFailureRate),
            "",
            "Ad units",
        };
        // A unit appears once per format that has a slot or banner, so one that has never been
        // used adds no line.
        foreach (var (format, unit, state) in sdk.DescribeUnits())
            lines.Add($"  {format,-8} {unit}: {state}");
        lines.Add("");
        lines.Add("Networks");
        // The invariant culture keeps the decimal point: weight 2.5 with prices 0.5 and 12 reads
        // "weight 2.5, $0.5-12.0 CPM".
        foreach (var n in s.Networks)
            lines.Add(string.Format(c, "  {0}: weight {1:0.#}, ${2:0.0#}-{3:0.0#} CPM, {4}", n.Name, n.Weight, n.MinCpm, n.MaxCpm,
                n.DisclosesRevenue ? n.Precision : "undisclosed"));
        return lines;
    }

    /// <summary>Only the ends of the key are shown, never the key itself.</summary>
    public static string MaskKey(string key) =>
        key.Length == 0 ? "(none)" : key.Length <= 8 ? new string('*', key.Length) : $"{key[..4]}...{key[^4..]} ({key.Length} characters)";

    public void Draw(IGraphicsBackend g, float w, float h, double now)
    {
        float u = OverlayPaint.Unit(w, h);
        g.FillRect(0, 0, w, h, OverlayPaint.Paper);
        g.FillRect(0, 0, w, 68 * u, OverlayPaint.Ink);
        g.DrawText("Mediation debugger", 16 * u, 14 * u, 20 * u, Color.White);
        OverlayPaint.TestBadge(g, 16 * u, 40 * u, u, "TEST SDK");
        TestAdArt.CloseIcon(g, Buttons(w, h, now)[0].Rect);
        float y = 84 * u, size = 13 * u;
        foreach (string line in Lines())
        {
            // Headings are recognised by their exact text, so renaming one in Lines must be
            // matched here.
            bool heading = line is "Ad units" or "Networks";
            g.DrawText(OverlayPaint.Fit(g, line, size, w - 32 * u), 16 * u, y, heading ? 15 * u : size, heading ? OverlayPaint.Ink : OverlayPaint.Muted);
            y += heading ? 22 * u : 19 * u;
            // There is no scrolling; lines past the bottom margin are not drawn.
            if (y > h - 20 * u) break;
        }
    }
}
