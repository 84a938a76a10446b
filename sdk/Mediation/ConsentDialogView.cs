/*
 * Shows a consent panel on the SDK's overlay stack and turns the pressed button into the player's
 * answer. Buttons and Draw both take their geometry from Panel, so what is drawn and what can be
 * touched stay aligned. Press hands the choice to AnswerConsent, which removes the dialog, stores
 * the consent and queues the dismissal event.
 */
using Engine.Core;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>The stand-in's consent dialog: the player agrees to personalised ads or declines.</summary>
internal sealed class ConsentDialogView(MediationSdk sdk) : IMediationOverlay
{
    public const string AcceptId = "accept";
    public const string DeclineId = "decline";

    public static ScreenRect Panel(float w, float h)
    {
        float u = OverlayPaint.Unit(w, h);
        // With a unit of 1 and a width of 360, the panel is min(320, 320) = 320 wide; narrower
        // screens keep 20 units on either side.
        float pw = MathF.Min(w - 40 * u, 320 * u), ph = 290 * u;
        return new ScreenRect((w - pw) / 2, (h - ph) / 2, pw, ph);
    }

    public IReadOnlyList<OverlayButton> Buttons(float w, float h, double now)
    {
        var p = Panel(w, h);
        float u = OverlayPaint.Unit(w, h);
        float bw = p.Width - 40 * u, bh = 44 * u;
        // Draw styles these by index, so Accept must stay first and Decline second.
        return
        [
            new(AcceptId, new ScreenRect(p.X + 20 * u, p.Y + p.Height - 112 * u, bw, bh), "Accept"),
            new(DeclineId, new ScreenRect(p.X + 20 * u, p.Y + p.Height - 60 * u, bw, bh), "Decline"),
        ];
    }

    /// <summary>
    /// An id other than AcceptId counts as a refusal.
    /// </summary>
    public void Press(string buttonId, double now) => sdk.AnswerConsent(buttonId == AcceptId);

    public void Draw(IGraphicsBackend g, float w, float h, double now)
    {
        float u = OverlayPaint.Unit(w, h);
        g.FillRect(0, 0, w, h, OverlayPaint.Dim);
        var p = Panel(w, h);
        g.FillRoundedRect(p.X, p.Y, p.Width, p.Height, 16 * u, OverlayPaint.Paper);
        OverlayPaint.TestBadge(g, p.X + 16 * u, p.Y + 16 * u, u, "TEST CONSENT");
        g.DrawText("Your privacy", p.X + 20 * u, p.Y + 52 * u, 22 * u, OverlayPaint.Ink);
        float y = p.Y + 86 * u;
        foreach (string line in new[] { "Ads in this game can be personalised", "from data about your device.", "You can change this later." })
        {
            g.DrawText(OverlayPaint.Fit(g, line, 14 * u, p.Width - 40 * u), p.X + 20 * u, y, 14 * u, OverlayPaint.Muted);
            y += 20 * u;
        }
        var buttons = Buttons(w, h, now);
        OverlayPaint.Button(g, buttons[0], Color.Hex("#5b4fd6"), Color.White, u);
        OverlayPaint.Button(g, buttons[1], Color.Hex("#e6e1f2"), OverlayPaint.Ink, u);
    }
}
