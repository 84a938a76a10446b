/*
 * Lays out the rate-us popup in code and hands its buttons, animator and event detector to the
 * AndroidRateUsPopup component. Build draws the dimmer before the panel so the card lies over it,
 * applies the rhythm loaded by RateUsSettings and registers the clips of ScreenClips.RateUs. The
 * finished popup is returned with its object switched off.
 */
using System.Numerics;
using Game.Crafting;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the rate-us popup: a dimmed layer, the card with its stars and the rate and later buttons.</summary>
internal static class RateUsPopupBuilder
{
    public static AndroidRateUsPopup Build(RectTransform root)
    {
        var popupRoot = Ui.CreateStretched("RateUsPopup", root);
        popupRoot.SceneObject.AddComponent<CanvasGroup>();
        Dimmer(popupRoot);
        var panel = Ui.CreateStretched("Panel", popupRoot);
        var card = Card(panel, "Card", Center, new Vector2(0, 40), new Vector2(820, 700));
        Label(card, "<b>Enjoying the game?</b>", 64, Ink, new Vector2(0, 230), new Vector2(760, 100));
        Label(card, "Your stars help us polish more jewels.", 36, Soft, new Vector2(0, 150), new Vector2(720, 60));
        // Star centres run from x = -260 to 260 in steps of 130, so i = 2 lands in the middle.
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.CreateImage($"Star{i}", card, UiSprites.Star, Sun);
            star.RectTransform.PlaceAt(Center, new Vector2((i - 2) * 130, 30), new Vector2(110, 110));
            star.RaycastTarget = false;
        }
        var popup = popupRoot.SceneObject.AddComponent<AndroidRateUsPopup>();
        RateUsSettings.Load().Apply(popup);
        popup._rateUsButton = Pill(card, "Rate", "RATE", Pink, Center, new Vector2(0, -120), new Vector2(420, 130), 52).Button;
        popup._laterButton = Pill(card, "Later", "LATER", Soft, Center, new Vector2(0, -270), new Vector2(320, 100), 40).Button;
        // The animator must sit on popupRoot: its clips fade the canvas group there and scale the
        // child named "Panel".
        popup._animator = popupRoot.SceneObject.AddComponent<Animator>();
        ScreenClips.RateUs(popup._animator);
        popup._animEventTriggerDetector = popupRoot.SceneObject.AddComponent<AnimEventTriggerDetector>();
        popupRoot.SceneObject.SetActive(false);
        return popup;
    }
}
