using Engine.Core;
using Engine.Rendering;

namespace Engine.Platform;

/// <summary>Draws <see cref="ProfileNotice"/> as a small strip at the top of the screen, over
/// everything else, without taking any touch.</summary>
public sealed class ProfileNoticeOverlay : WorldSystem
{
    public override int DrawOrder => SystemOrder.ProfileNoticeDraw;

    protected override void Draw()
    {
        if (ProfileNotice.Text is not { } text || Graphics.Backend is not { } g) return;
        float w = DeviceInfo.ScreenWidth;
        float size = Math.Clamp(w * 0.026f, 11f, 18f);
        float textWidth = g.MeasureText(text, size);
        float padX = size * 0.7f, padY = size * 0.35f;
        float boxW = Math.Min(w - 8, textWidth + 2 * padX), boxH = size + 2 * padY;
        float x = (w - boxW) / 2, y = size * 0.3f;
        g.FillRoundedRect(x, y, boxW, boxH, boxH / 2, new Color(0.15f, 0.12f, 0.18f, 0.72f));
        g.DrawText(text, x + padX, y + padY, size, new Color(1f, 0.95f, 0.85f, 0.95f));
    }
}
