/*
 * Assembles the result screen under the given root and fills the fields of its TinyResultScreen:
 * texts, buttons, notifier and animator. Build works from back to front, veil, card, then the
 * reward over the card, because sibling order decides what covers what. ScreenClips.Result
 * animates the pieces by looking them up by name, so the object names and their nesting must match
 * the paths used there. The veil's sprite is drawn once by MakeClearTopVeil and kept in a static
 * field.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the result screen: a veil clear at the top, the card with the feedback, stars
/// and coins won, the triple and collect buttons and the confetti.</summary>
internal static class ResultScreenBuilder
{
    /// <summary>The result's card sits low: the finished piece is admired above it.</summary>
    private const float ResultCardY = -170f;

    public static TinyResultScreen Build(RectTransform root)
    {
        // No base animator: this screen gets its own below, with "Show1" to "Show3" and "End" in
        // place of the plain "Open".
        var (screen, panel) = Layer(root, "ResultScreen", withBaseAnimator: false);
        // The veil leaves the top clear, where the finished piece rises and turns in the light.
        var veil = Dimmer(screen);
        veil.Sprite = ClearTopVeil;
        // The sprite's pixels already carry the Dim colour, so the tint goes to white; keeping
        // Dimmer's tint would apply Dim twice.
        veil.Color = Color.White;
        // Layer has already made the panel, so the later veil must move to first place to draw
        // behind it.
        veil.SceneObject.SetAsFirstSibling();
        var r = screen.SceneObject.AddComponent<TinyResultScreen>();
        var card = Card(panel, "Card", Center, new Vector2(0, ResultCardY), new Vector2(860, 800));
        ConfettiBurst.Build(panel, Center, new Vector2(0, ResultCardY + 420));
        r.MessageText = Label(card, "GREAT!", 96, Pink, new Vector2(0, 300), new Vector2(760, 130));
        var stars = Ui.Create("Stars", card).PlaceAt(Center, new Vector2(0, 155), new Vector2(600, 150));
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.CreateImage($"Star{i}", stars, UiSprites.Star, Sun);
            // The middle star is larger and higher: i = 1 gives x 0, y 25, size 150, while i = 0
            // gives x -170, y 0, size 120.
            star.RectTransform.PlaceAt(Center, new Vector2((i - 1) * 170, i == 1 ? 25 : 0), new Vector2(i == 1 ? 150 : 120, i == 1 ? 150 : 120));
            star.RaycastTarget = false;
        }
        // A child of the panel, not of the card, because the "End" clip looks for "Reward"
        // directly under "Panel".
        var reward = Ui.Create("Reward", panel).PlaceAt(Center, new Vector2(0, ResultCardY + 30), new Vector2(500, 140));
        var coin = Ui.CreateImage("Coin", reward, UiSprites.Coin, Color.White);
        coin.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(130, 130));
        coin.RaycastTarget = false;
        r.MoneyText = Label(reward, "+0", 96, Ink, new Vector2(85, 0), new Vector2(320, 130), TextAnchor.MiddleLeft);
        var triple = Pill(card, "Triple", "COLLECT x3", Mint, Center, new Vector2(0, -120), new Vector2(600, 150), 56);
        // Narrowed by 90 and shifted right by 45, the caption keeps its right edge and leaves 90
        // units on the left for the video badge.
        triple.Caption.RectTransform.Place(Vector2.Zero, Vector2.One, Center, new Vector2(45, 0), new Vector2(-90, 0));
        var video = Ui.CreateImage("Video", triple.Face.RectTransform, UiSprites.VideoBadge, Color.White);
        video.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(80, 80));
        video.RaycastTarget = false;
        r.CollectTripleButton = triple.Button;
        var notifier = Ui.CreateImage("Notifier", card, UiSprites.RoundedRect(30), Ink, ImageType.Sliced);
        notifier.RectTransform.PlaceAt(Center, new Vector2(0, -120), new Vector2(460, 70));
        notifier.SceneObject.SetAsFirstSibling();
        r.ButtonNotifier = notifier.SceneObject.AddComponent<ButtonNotifier>();
        r.ButtonNotifier.MessageText = Label(notifier.RectTransform, "", 34, Color.White, Vector2.Zero, new Vector2(440, 60));
        var collect = Pill(card, "Collect", "COLLECT", Pink, Center, new Vector2(0, -290), new Vector2(420, 130), 50);
        r.CollectButton = collect.Button;
        r.ResultAnimator = screen.SceneObject.AddComponent<Animator>();
        // The clips hold on to r and read its Money and MoneyText while they play, so the amount
        // can be set after this call.
        ScreenClips.Result(r.ResultAnimator, r);
        return r;
    }

    /// <summary>The popups' veil, clear at the top and deepening towards the bottom.</summary>
    private static Sprite ClearTopVeil => clearTopVeil ??= MakeClearTopVeil();

    private static Sprite? clearTopVeil;

    private static Sprite MakeClearTopVeil()
    {
        const int h = 64;
        var canvas = new Game.Scene.PixelCanvas(4, h);
        canvas.Fill(_ => true, p =>
        {
            // Alpha is 0 up to p.Y / h = 0.4 and reaches Dim.A at 0.7. The smoothstep between them
            // flattens at both ends, so no edge shows: at 0.55, k is 0.5 and alpha is half of
            // Dim.A.
            float k = Math.Clamp((p.Y / h - 0.4f) / 0.3f, 0f, 1f);
            return Dim.WithAlpha(Dim.A * k * k * (3f - 2f * k));
        });
        return canvas.ToSprite("ClearTopVeil");
    }
}
