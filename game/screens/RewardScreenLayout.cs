using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>The layout the colour and theme reward screens share: a dimmed layer, a card with the
/// title and a glow, the prize picture, the collect button and the confetti.</summary>
internal static class RewardScreenLayout
{
    public static (RectTransform Screen, RectTransform Card, Image Prize, Button Collect) Build(RectTransform root, string name, string title)
    {
        var (screen, panel) = Layer(root, name, withBaseAnimator: false);
        Dimmer(screen).SceneObject.SetAsFirstSibling();
        var card = Card(panel, "Card", Center, new Vector2(0, 40), new Vector2(820, 860));
        Label(card, $"<b>{title}</b>", 76, Ink, new Vector2(0, 320), new Vector2(760, 110));
        var glow = Ui.CreateImage("Glow", card, UiSprites.Circle, new Color(1f, 0.85f, 0.93f, 0.9f));
        glow.RectTransform.PlaceAt(Center, new Vector2(0, 40), new Vector2(440, 440));
        glow.RaycastTarget = false;
        var prize = Ui.CreateImage("Prize", panel, null, Color.White);
        prize.RectTransform.PlaceAt(Center, new Vector2(0, 80), new Vector2(320, 320));
        prize.PreserveAspect = true;
        prize.RaycastTarget = false;
        var collect = Pill(card, "Collect", "COLLECT", Pink, Center, new Vector2(0, -300), new Vector2(440, 140), 54);
        ConfettiBurst.Build(panel, Center, new Vector2(0, 120));
        return (screen, card, prize, collect.Button);
    }
}
