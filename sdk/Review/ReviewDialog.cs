using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Sdk.Review;

/// <summary>The rating dialog: five stars and a "Not now" button. While it is open it takes every
/// touch (the tap that closes it presses nothing beneath) and the back key means "Not now". On
/// the headless host, where nobody can tap, it closes by itself after a few seconds of real time.</summary>
public sealed class ReviewDialog : WorldSystem, ITouchLayer
{
    public const float HeadlessCloseSeconds = 2f;

    private Action<int>? _closed;
    private float _openedAt;

    public override int InputOrder => SystemOrder.OverlayTimers;

    public override int DrawOrder => SystemOrder.ReviewDialogDraw;

    public bool IsOpen => _closed != null;

    bool ITouchLayer.IsModal => IsOpen;

    protected override void Initialize()
    {
        World.Capture.Add(this, SystemOrder.ReviewDialogLayer);
        World.Capture.Back.Add(SystemOrder.ReviewDialogLayer, () =>
        {
            if (!IsOpen) return false;
            Close(0);
            return true;
        });
    }

    internal static ReviewDialog Open(Action<int> closed)
    {
        var dialog = World.Current.GetSystem<ReviewDialog>();
        dialog._closed = closed;
        dialog._openedAt = GameTime.RealTime;
        return dialog;
    }

    /// <summary>Closes the dialog with a rating of 1 to 5 stars, or 0 for "Not now".</summary>
    public void Close(int stars)
    {
        var closed = _closed;
        _closed = null;
        closed?.Invoke(Math.Clamp(stars, 0, 5));
    }

    private (float X, float Y, float W, float H) Panel()
    {
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        float pw = MathF.Min(w * 0.84f, h * 0.6f), ph = pw * 0.62f;
        return ((w - pw) / 2, (h - ph) / 2, pw, ph);
    }

    protected override void PointerEvents()
    {
        if (IsOpen && Graphics.Backend == null && GameTime.RealTime - _openedAt >= HeadlessCloseSeconds) Close(0);
    }

    TouchClaim ITouchLayer.Claim(Vector2 position) => TouchClaim.None;

    /// <summary>A touch that began while the dialog was open: its release on a star rates, below
    /// the stars it means "Not now".</summary>
    void ITouchLayer.OnTouch(in Touch t)
    {
        if (!IsOpen || t.Phase != TouchPhase.Ended) return;
        var p = new Vector2(t.Position.X, DeviceInfo.ScreenHeight - t.Position.Y);
        var (x, y, w, h) = Panel();
        float star = w / 7f;
        if (p.Y >= y + h * 0.38f && p.Y <= y + h * 0.38f + star)
        {
            int index = (int)((p.X - (x + star)) / star);
            if (index >= 0 && index < 5) Close(index + 1);
        }
        else if (p.Y >= y + h * 0.75f) Close(0);
    }

    protected override void Draw()
    {
        if (!IsOpen || Graphics.Backend is not { } g) return;
        float sw = DeviceInfo.ScreenWidth, sh = DeviceInfo.ScreenHeight;
        g.FillRect(0, 0, sw, sh, new Color(0, 0, 0, 0.45f));
        var (x, y, w, h) = Panel();
        g.FillRoundedRect(x + 4, y + 6, w, h, 24, new Color(0, 0, 0, 0.2f));
        g.FillRoundedRect(x, y, w, h, 24, Color.White);
        float title = w * 0.07f;
        string text = "Enjoying the game?";
        g.DrawText(text, x + (w - g.MeasureText(text, title)) / 2, y + h * 0.12f, title, Color.Hex("#4a3b5c"));
        float star = w / 7f;
        for (int i = 0; i < 5; i++)
            g.FillCircle(new Vector2(x + star * (1.5f + i), y + h * 0.38f + star / 2), star * 0.38f, Color.Hex("#ffc94d"));
        string later = "Not now";
        g.DrawText(later, x + (w - g.MeasureText(later, title * 0.8f)) / 2, y + h * 0.8f, title * 0.8f, Color.Hex("#8a7a9c"));
    }
}
