/*
 * Assembles the in-game screen in code and hands its pieces to a TinyGameScreen component. Build
 * makes the layer first, then the header, the round buttons, the next button, the colour picker,
 * the hint and the tutorial hand, storing what the screen needs in its fields. BuildLevelBar and
 * BuildColorPicker make the two repeated rows and return their own components. Nothing here reacts
 * to play: the code only sets the starting state, such as empty bars, hidden ticks and a hidden
 * hand.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the game screen: the header with the level, coins, picture and level bar, the
/// row of round buttons, the next button, the colour picker, the stage hint and the tutorial hand.</summary>
internal static class GameScreenBuilder
{
    /// <summary>The game screen's header card and the row of round buttons under it.</summary>
    private const float HeaderTop = 170f;
    /// <summary>
    /// Also places the round buttons, so changing it moves them along with the card's edges.
    /// </summary>
    private const float HeaderWidth = 1000f;
    private const float ButtonRowY = -395f;
    /// <summary>
    /// Distance between button centres; with buttons 110 wide it leaves a gap of 20.
    /// </summary>
    private const float ButtonRowStep = 130f;

    /// <summary>The stage hint's line, above the colour picker.</summary>
    private const float HintY = 495f;

    public static TinyGameScreen Build(RectTransform root, ScreensSetup setup)
    {
        var (screen, panel) = Layer(root, "GameScreen", withBaseAnimator: true);
        var g = screen.SceneObject.AddComponent<TinyGameScreen>();

        var header = Card(panel, "Header", Top, new Vector2(0, -HeaderTop), new Vector2(HeaderWidth, 200));
        g.CurrentLevelText = Label(header, "Level 1", 52, Ink, new Vector2(60, 45), new Vector2(420, 70), TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        // With the pivot on the left edge, x 60 marks where the text begins, so a longer level
        // number grows to the right.
        g.CurrentLevelText.RectTransform.Pivot = new Vector2(0, 0.5f);
        var image = Ui.CreateImage("LevelImage", header, null, Color.White);
        image.RectTransform.PlaceAt(Center, new Vector2(0, 45), new Vector2(100, 100));
        image.PreserveAspect = true;
        // Decorative images here refuse raycasts so that they cannot take a press meant for a
        // button under them.
        image.RaycastTarget = false;
        g.LevelImage = image;
        g.MoneyText = CoinCounter(header, new Vector2(1, 0.5f), new Vector2(-170, 45));
        g.LevelBar = BuildLevelBar(header);

        // One row under the header card, aligned with its edges in any window: restart,
        // vibration and sound on the left, the shop on the right.
        g.RestartButton = RoundButton(panel, "Restart", ScreenIcons.Restart, Soft, Top, new Vector2(-HeaderWidth / 2 + 55, ButtonRowY), 110).Button;
        // Half the header is 500 and half a button 55, so the restart button's centre is at -445
        // with its edge flush with the card's. This one lands at -315, the sound toggle at -185
        // and the shop at 445.
        var vibration = RoundButton(panel, "Vibration", ScreenIcons.VibrationOn, Lilac, Top, new Vector2(-HeaderWidth / 2 + 55 + ButtonRowStep, ButtonRowY), 110);
        g.VibrationButton = vibration.Button;
        g.VibrationButtonIcon = vibration.Icon;
        // On comes first and off second; code that picks an icon by position relies on this order.
        g.VibrationIcons = new Sprite?[] { ScreenIcons.VibrationOn, ScreenIcons.VibrationOff };
        SoundToggle.Build(panel, Top, new Vector2(-HeaderWidth / 2 + 55 + 2 * ButtonRowStep, ButtonRowY));
        g.ShopButton = RoundButton(panel, "Shop", ScreenIcons.Shop, Pink, Top, new Vector2(HeaderWidth / 2 - 55, ButtonRowY), 110).Button;

        // The caption is empty because the arrow and the DONE label are added to the face
        // separately below.
        var next = Pill(panel, "NextButton", "", Pink, Bottom, new Vector2(0, 175), new Vector2(360, 150), 60);
        g.NextStepButton = next.Button;
        g.ButtonImage = next.Face;
        g.ButtonShadow = next.Lip;
        g.NextAnimator = next.Button.SceneObject.AddComponent<Animator>();
        ScreenClips.NextButton(g.NextAnimator);
        // Created before the arrow so that it is drawn behind it, shifted by (4, -5).
        var shadow = Ui.CreateImage("ArrowShadow", next.Face.RectTransform, UiSprites.ArrowRight, new Color(0, 0, 0, 0.15f));
        shadow.RectTransform.PlaceAt(Center, new Vector2(4, -5), new Vector2(90, 90));
        shadow.RaycastTarget = false;
        var arrow = Ui.CreateImage("Arrow", next.Face.RectTransform, UiSprites.ArrowRight, Color.White);
        arrow.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(90, 90));
        arrow.RaycastTarget = false;
        g.NextIcon = arrow.RectTransform;
        g.NextIconShadow = shadow.RectTransform;
        // Shares the centre of the face with the arrow, and neither is hidden here.
        g.DoneText = Label(next.Face.RectTransform, "<b>DONE</b>", 56, Color.White, Vector2.Zero, new Vector2(300, 100));

        g.ColorPickerRow = BuildColorPicker(panel, setup);
        var hint = Label(panel, "", 40, Ink, new Vector2(0, HintY), new Vector2(980, 70), anchor: Bottom);
        hint.RaycastTarget = false;
        g.HintText = hint;
        // The screen gets the same height as the label was placed at, so the two cannot drift
        // apart.
        g.HintY = HintY;

        // An invisible point under the button's face, so it follows the face when that moves.
        var handTarget = Ui.Create("HandTarget", next.Face.RectTransform).PlaceAt(Center, new Vector2(60, -70), new Vector2(10, 10));
        g.HandTarget = handTarget;
        // Added to the panel last, so the hand is drawn over the other controls.
        var hand = Ui.Create("TutorialHand", panel).PlaceAt(Center, Vector2.Zero, new Vector2(170, 170));
        var handIcon = Ui.CreateImage("Icon", hand, UiSprites.Hand, Color.White);
        handIcon.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(170, 170));
        handIcon.RaycastTarget = false;
        var handAnimator = hand.SceneObject.AddComponent<Animator>();
        ScreenClips.Hand(handAnimator);
        var handObject = hand.SceneObject.AddComponent<TutorialHand>();
        handObject.Animator = handAnimator;
        handObject.Group = hand.SceneObject.AddComponent<CanvasGroup>();
        g.TutorialHand = hand;
        g.TutorialHandObject = handObject;
        hand.SceneObject.SetActive(false);
        return g;
    }

    private static LevelBar BuildLevelBar(RectTransform header)
    {
        var holder = Ui.Create("LevelBar", header).PlaceAt(Center, new Vector2(0, -50), new Vector2(900, 44));
        var bar = holder.SceneObject.AddComponent<LevelBar>();
        var bars = new List<StageBar>();
        for (int i = 0; i < LevelBar.StageCount; i++)
        {
            // Centres run -360, -180, 0, 180, 360, which is symmetric for five stages. Another
            // StageCount needs a new start value, and more stages would also outgrow the 900 wide
            // holder.
            float x = -360 + i * 180;
            var well = Ui.CreateImage($"Stage{i}", holder, UiSprites.RoundedRect(20), Well, ImageType.Sliced);
            // At 166 wide with a step of 180, neighbouring wells are 14 apart.
            well.RectTransform.PlaceAt(Center, new Vector2(x, 0), new Vector2(166, 40));
            well.RaycastTarget = false;
            var fill = Ui.CreateImage("Fill", well.RectTransform, UiSprites.RoundedRect(20), i % 2 == 0 ? Pink : Mint, ImageType.Filled);
            fill.RectTransform.Stretch();
            // The fill covers the whole well and its amount decides how much shows, starting from
            // none.
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            fill.RaycastTarget = false;
            var tick = Ui.CreateImage("Tick", well.RectTransform, UiSprites.Check, Color.White);
            tick.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(34, 34));
            tick.RaycastTarget = false;
            tick.SceneObject.SetActive(false);
            var stage = well.SceneObject.AddComponent<StageBar>();
            stage.FillImage = fill;
            stage.ThickImage = tick;
            bars.Add(stage);
        }
        bar.StageBars = bars.ToArray();
        return bar;
    }

    private static ColorPicker BuildColorPicker(RectTransform panel, ScreensSetup setup)
    {
        int n = setup.Colors.Count;
        float step = 118;
        // The card widens with the number of colours: eight give 984. With none it keeps the width
        // for one, 158.
        var row = Card(panel, "ColorPicker", Bottom, new Vector2(0, 340), new Vector2(Math.Max(1, n) * step + 40, 140));
        var picker = row.SceneObject.AddComponent<ColorPicker>();
        // Created before the swatches so that it lies behind them; at 112 against 92 it shows 10
        // on each side.
        var stroke = Ui.CreateImage("SelectedStroke", row, UiSprites.Ring(0.14f), Pink);
        stroke.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(112, 112));
        stroke.RaycastTarget = false;
        picker.SelectedStroke = stroke.RectTransform;
        var buttons = new List<ColorButton>();
        for (int i = 0; i < n; i++)
        {
            var (color, shine, swatch) = setup.Colors[i];
            // The slot stays at the row's centre and the swatch carries the offset; SelectColor
            // adds the two when it moves the stroke.
            var slot = Ui.Create($"Color{i}", row).PlaceAt(Center, Vector2.Zero, new Vector2(1, 1));
            var face = Ui.CreateImage("Swatch", slot, swatch, Color.White);
            // Spreads the swatches evenly about the centre: with eight, the first is at -413 and
            // the last at 413.
            face.RectTransform.PlaceAt(Center, new Vector2((i - (n - 1) / 2f) * step, 0), new Vector2(92, 92));
            var button = face.SceneObject.AddComponent<Button>();
            // ColorButton reads its image back from this property, so it must be the swatch
            // itself.
            button.TargetGraphic = face;
            var lockImage = Ui.CreateImage("Lock", face.RectTransform, UiSprites.LockBadge, Color.White);
            lockImage.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(70, 70));
            lockImage.RaycastTarget = false;
            var watch = Ui.CreateImage("Watch", face.RectTransform, UiSprites.VideoBadge, Color.White);
            // Anchored to the swatch's lower right corner, unlike the lock in the middle.
            watch.RectTransform.PlaceAt(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(56, 56));
            watch.RaycastTarget = false;
            var cb = slot.SceneObject.AddComponent<ColorButton>();
            cb.ColorPicker = picker;
            // The position in setup.Colors is the colour's identity for progress, the saved choice
            // and the video colours 6 and 7. Reordering that list changes what each saved index
            // means.
            cb.index = i;
            cb.Button = button;
            cb.LockImage = lockImage;
            cb.WatchImage = watch;
            cb.ColorMaterial = color;
            cb.ColorMaterialShine = shine;
            buttons.Add(cb);
        }
        // Handed over once all buttons exist; until then the picker holds an empty array.
        picker.ColorButtons = buttons.ToArray();
        return picker;
    }
}
