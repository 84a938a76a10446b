using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Widgets;

namespace Game.Tests.Screens;

internal static class ButtonTaps
{
    /// <summary>Taps the middle of <paramref name="button"/> as a player would, through the pointer events.</summary>
    public static void Tap(this HeadlessHost host, Button button)
    {
        var rect = ((RectTransform)button.Transform).WorldRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
    }
}
