/*
 * Assembles the start screen's object tree and returns its TinyStartScreen, which receives the
 * level picture, the level text and the play button. The drag hint and the moving hand are
 * decoration: nothing keeps a reference to them, and they ignore raycasts so that touches pass
 * through.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the start screen: the level's banner, the drag hint and the play button.</summary>
internal static class StartScreenBuilder
{
    public static TinyStartScreen Build(RectTransform root)
    {
        var (screen, panel) = Layer(root, "StartScreen", withBaseAnimator: false);
        // The layer is made without the base animator, so this one, loaded with the start screen's
        // own clips, takes its place.
        ScreenClips.StartScreen(screen.SceneObject.AddComponent<Animator>());
        var s = screen.SceneObject.AddComponent<TinyStartScreen>();
        var banner = Card(panel, "Banner", Top, new Vector2(0, -250), new Vector2(620, 210));
        var thumb = Ui.CreateImage("LevelImage", banner, null, Color.White);
        thumb.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(115, 0), new Vector2(160, 160));
        thumb.PreserveAspect = true;
        thumb.RaycastTarget = false;
        s.LevelImage = thumb;
        s.LevelText = Label(banner, "Level 1", 64, Ink, new Vector2(135, 25), new Vector2(330, 80), TextAnchor.MiddleLeft);
        Label(banner, "Restore the jewel", 34, Soft, new Vector2(135, -40), new Vector2(330, 50), TextAnchor.MiddleLeft);
        var hint = Label(panel, "<b>Drag over the mould to fill it</b>", 44, Ink, new Vector2(0, 430), new Vector2(900, 80), anchor: Bottom);
        hint.RaycastTarget = false;
        var hand = Ui.CreateImage("Hand", panel, UiSprites.Hand, Color.White);
        hand.RectTransform.PlaceAt(Bottom, new Vector2(0, 620), new Vector2(170, 170));
        hand.RaycastTarget = false;
        // The hand glides from x 0 to 140 in 0.9 seconds and back in the same time, without end.
        hand.RectTransform.TweenAnchoredPosition(new Vector2(140, 620), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var play = Pill(panel, "Play", "PLAY", Pink, Bottom, new Vector2(0, 250), new Vector2(420, 150), 64);
        s.NextStepButton = play.Button;
        return s;
    }
}
