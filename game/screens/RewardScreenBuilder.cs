using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the colour and the theme reward screens, which share one layout: a dimmed
/// layer, a card with the title and a glow, the prize picture, the collect button and the confetti.</summary>
internal static class RewardScreenBuilder
{
    public static TinyColorScreen BuildColor(RectTransform root) =>
        Build<TinyColorScreen>(root, "ColorScreen", "New colour!", (screen, prize, animator) => (screen.ColorImage, screen.ColorAnimator) = (prize, animator));

    public static TinyThemeScreen BuildTheme(RectTransform root) =>
        Build<TinyThemeScreen>(root, "ThemeScreen", "New table!", (screen, prize, animator) => (screen.ThemeImage, screen.ThemeAnimator) = (prize, animator));

    /// <summary>Builds the window with its screen component and reward animator;
    /// <paramref name="wire"/> hands the prize picture and the animator to the screen.</summary>
    private static T Build<T>(RectTransform root, string name, string title, Action<T, Image, Animator> wire) where T : TinyRewardScreen, new()
    {
        var (screen, prize, collect) = Layout(root, name, title);
        var window = screen.SceneObject.AddComponent<T>();
        window.CollectButton = collect;
        var animator = screen.SceneObject.AddComponent<Animator>();
        wire(window, prize, animator);
        ScreenClips.Reward(animator);
        return window;
    }

    private static (RectTransform Screen, Image Prize, Button Collect) Layout(RectTransform root, string name, string title)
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
        return (screen, prize, collect.Button);
    }
}
