using System.Numerics;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>What the screens are built from: the skins, the craft table and the filler colours.</summary>
public sealed class ScreensSetup
{
    public SkinStore SkinStore = new();
    public CraftTableScript? CraftTable;
    public IReadOnlyList<(Material Color, Material Shine, Sprite Swatch)> Colors = Array.Empty<(Material, Material, Sprite)>();
}

/// <summary>Builds the game's canvas: the six screens, the colour picker on the game screen and
/// the rate-us popup, each with its layout and animator states, wired to the controller.</summary>
public static class ScreensBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The game screen's header card and the row of round buttons under it.</summary>
    public const float HeaderTop = 170f;
    public const float HeaderWidth = 1000f;
    public const float ButtonRowY = -395f;
    public const float ButtonRowStep = 130f;

    /// <summary>The result's card sits low: the finished piece is admired above it.</summary>
    public const float ResultCardY = -170f;

    /// <summary>The stage hint's line, above the colour picker.</summary>
    public const float HintY = 495f;

    public static TinyUIController Build(ScreensSetup setup)
    {
        var canvas = Ui.CreateCanvas("TinyUI", ReferenceResolution, 0f, sortingOrder: 10);
        canvas.SceneObject.AddComponent<CanvasAspectFit>();
        var root = (RectTransform)canvas.Transform;
        var controller = root.SceneObject.AddComponent<TinyUIController>();
        controller.StartScreen = BuildStart(root);
        controller.GameScreen = BuildGame(root, setup);
        controller.ResultScreen = BuildResult(root);
        controller.ColorScreen = BuildColor(root);
        controller.ThemeScreen = BuildTheme(root);
        controller.ShopScreen = BuildShop(root, setup);
        controller.RateUsPopup = BuildRateUs(root);
        return controller;
    }

    /// <summary>A hidden full-screen layer with a canvas group (for fades) and a "Panel" to pop.</summary>
    private static (RectTransform Screen, RectTransform Panel) Layer(RectTransform root, string name, bool withBaseAnimator)
    {
        var screen = Ui.CreateStretched(name, root);
        screen.SceneObject.AddComponent<CanvasGroup>();
        var panel = Ui.CreateStretched("Panel", screen);
        if (withBaseAnimator) ScreenClips.Screen(screen.SceneObject.AddComponent<Animator>());
        screen.SceneObject.SetActive(false);
        return (screen, panel);
    }

    // ---- start ----

    private static TinyStartScreen BuildStart(RectTransform root)
    {
        var (screen, panel) = Layer(root, "StartScreen", withBaseAnimator: false);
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
        hand.RectTransform.TweenAnchoredPosition(new Vector2(140, 620), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var play = Pill(panel, "Play", "PLAY", Pink, Bottom, new Vector2(0, 250), new Vector2(420, 150), 64);
        s.NextStepButton = play.Button;
        return s;
    }

    // ---- game ----

    private static TinyGameScreen BuildGame(RectTransform root, ScreensSetup setup)
    {
        var (screen, panel) = Layer(root, "GameScreen", withBaseAnimator: true);
        var g = screen.SceneObject.AddComponent<TinyGameScreen>();

        var header = Card(panel, "Header", Top, new Vector2(0, -HeaderTop), new Vector2(HeaderWidth, 200));
        g.CurrentLevelText = Label(header, "Level 1", 52, Ink, new Vector2(60, 45), new Vector2(420, 70), TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        g.CurrentLevelText.RectTransform.Pivot = new Vector2(0, 0.5f);
        var image = Ui.CreateImage("LevelImage", header, null, Color.White);
        image.RectTransform.PlaceAt(Center, new Vector2(0, 45), new Vector2(100, 100));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        g.LevelImage = image;
        g.MoneyText = CoinCounter(header, new Vector2(1, 0.5f), new Vector2(-170, 45));
        g.LevelBar = BuildLevelBar(header);

        // One row under the header card, aligned with its edges in any window: restart,
        // vibration and sound on the left, the shop on the right.
        g.RestartButton = RoundButton(panel, "Restart", ScreenIcons.Restart, Soft, Top, new Vector2(-HeaderWidth / 2 + 55, ButtonRowY), 110).Button;
        var vibration = RoundButton(panel, "Vibration", ScreenIcons.VibrationOn, Lilac, Top, new Vector2(-HeaderWidth / 2 + 55 + ButtonRowStep, ButtonRowY), 110);
        g.VibrationButton = vibration.Button;
        g.VibrationButtonIcon = vibration.Icon;
        g.VibrationIcons = new Sprite?[] { ScreenIcons.VibrationOn, ScreenIcons.VibrationOff };
        SoundToggle.Build(panel, Top, new Vector2(-HeaderWidth / 2 + 55 + 2 * ButtonRowStep, ButtonRowY));
        g.ShopButton = RoundButton(panel, "Shop", ScreenIcons.Shop, Pink, Top, new Vector2(HeaderWidth / 2 - 55, ButtonRowY), 110).Button;

        var next = Pill(panel, "NextButton", "", Pink, Bottom, new Vector2(0, 175), new Vector2(360, 150), 60);
        g.NextStepButton = next.Button;
        g.ButtonImage = next.Face;
        g.ButtonShadow = next.Lip;
        g.NextAnimator = next.Button.SceneObject.AddComponent<Animator>();
        ScreenClips.NextButton(g.NextAnimator);
        var shadow = Ui.CreateImage("ArrowShadow", next.Face.RectTransform, UiSprites.ArrowRight, new Color(0, 0, 0, 0.15f));
        shadow.RectTransform.PlaceAt(Center, new Vector2(4, -5), new Vector2(90, 90));
        shadow.RaycastTarget = false;
        var arrow = Ui.CreateImage("Arrow", next.Face.RectTransform, UiSprites.ArrowRight, Color.White);
        arrow.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(90, 90));
        arrow.RaycastTarget = false;
        g.NextIcon = arrow.RectTransform;
        g.NextIconShadow = shadow.RectTransform;
        g.DoneText = Label(next.Face.RectTransform, "<b>DONE</b>", 56, Color.White, Vector2.Zero, new Vector2(300, 100));

        g.ColorPickerRow = BuildColorPicker(panel, setup);
        var hint = Label(panel, "", 40, Ink, new Vector2(0, HintY), new Vector2(980, 70), anchor: Bottom);
        hint.RaycastTarget = false;
        g.HintText = hint;
        g.HintY = HintY;

        var handTarget = Ui.Create("HandTarget", next.Face.RectTransform).PlaceAt(Center, new Vector2(60, -70), new Vector2(10, 10));
        g.HandTarget = handTarget;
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
        for (int i = 0; i < PlainScreens.StageCount; i++)
        {
            float x = -360 + i * 180;
            var well = Ui.CreateImage($"Stage{i}", holder, UiSprites.RoundedRect(20), Well, ImageType.Sliced);
            well.RectTransform.PlaceAt(Center, new Vector2(x, 0), new Vector2(166, 40));
            well.RaycastTarget = false;
            var fill = Ui.CreateImage("Fill", well.RectTransform, UiSprites.RoundedRect(20), i % 2 == 0 ? Pink : Mint, ImageType.Filled);
            fill.RectTransform.Stretch();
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
        var row = Card(panel, "ColorPicker", Bottom, new Vector2(0, 340), new Vector2(Math.Max(1, n) * step + 40, 140));
        var picker = row.SceneObject.AddComponent<ColorPicker>();
        var stroke = Ui.CreateImage("SelectedStroke", row, UiSprites.Ring(0.14f), Pink);
        stroke.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(112, 112));
        stroke.RaycastTarget = false;
        picker.SelectedStroke = stroke.RectTransform;
        var buttons = new List<ColorButton>();
        for (int i = 0; i < n; i++)
        {
            var (color, shine, swatch) = setup.Colors[i];
            var slot = Ui.Create($"Color{i}", row).PlaceAt(Center, Vector2.Zero, new Vector2(1, 1));
            var face = Ui.CreateImage("Swatch", slot, swatch, Color.White);
            face.RectTransform.PlaceAt(Center, new Vector2((i - (n - 1) / 2f) * step, 0), new Vector2(92, 92));
            var button = face.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var lockImage = Ui.CreateImage("Lock", face.RectTransform, UiSprites.LockBadge, Color.White);
            lockImage.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(70, 70));
            lockImage.RaycastTarget = false;
            var watch = Ui.CreateImage("Watch", face.RectTransform, UiSprites.VideoBadge, Color.White);
            watch.RectTransform.PlaceAt(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(56, 56));
            watch.RaycastTarget = false;
            var cb = slot.SceneObject.AddComponent<ColorButton>();
            cb.ColorPicker = picker;
            cb.index = i;
            cb.Button = button;
            cb.LockImage = lockImage;
            cb.WatchImage = watch;
            cb.ColorMaterial = color;
            cb.ColorMaterialShine = shine;
            buttons.Add(cb);
        }
        picker.ColorButtons = buttons.ToArray();
        return picker;
    }

    // ---- result and rewards ----

    private static TinyResultScreen BuildResult(RectTransform root)
    {
        var (screen, panel) = Layer(root, "ResultScreen", withBaseAnimator: false);
        // The veil leaves the top clear, where the finished piece rises and turns in the light.
        var veil = Dimmer(screen);
        veil.Sprite = ClearTopVeil;
        veil.Color = Color.White;
        veil.SceneObject.SetAsFirstSibling();
        var r = screen.SceneObject.AddComponent<TinyResultScreen>();
        var card = Card(panel, "Card", Center, new Vector2(0, ResultCardY), new Vector2(860, 800));
        ConfettiBurst.Build(panel, Center, new Vector2(0, ResultCardY + 420));
        r.MessageText = Label(card, "GREAT!", 96, Pink, new Vector2(0, 300), new Vector2(760, 130));
        var stars = Ui.Create("Stars", card).PlaceAt(Center, new Vector2(0, 155), new Vector2(600, 150));
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.CreateImage($"Star{i}", stars, UiSprites.Star, Sun);
            star.RectTransform.PlaceAt(Center, new Vector2((i - 1) * 170, i == 1 ? 25 : 0), new Vector2(i == 1 ? 150 : 120, i == 1 ? 150 : 120));
            star.RaycastTarget = false;
        }
        var reward = Ui.Create("Reward", panel).PlaceAt(Center, new Vector2(0, ResultCardY + 30), new Vector2(500, 140));
        var coin = Ui.CreateImage("Coin", reward, UiSprites.Coin, Color.White);
        coin.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(130, 130));
        coin.RaycastTarget = false;
        r.MoneyText = Label(reward, "+0", 96, Ink, new Vector2(85, 0), new Vector2(320, 130), TextAnchor.MiddleLeft);
        var triple = Pill(card, "Triple", "COLLECT x3", Mint, Center, new Vector2(0, -120), new Vector2(600, 150), 56);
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
        ScreenClips.Result(r.ResultAnimator, r);
        return r;
    }

    private static (RectTransform Screen, RectTransform Card, Image Prize, Button Collect) RewardLayout(RectTransform root, string name, string title)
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

    private static TinyColorScreen BuildColor(RectTransform root)
    {
        var (screen, _, prize, collect) = RewardLayout(root, "ColorScreen", "New colour!");
        var c = screen.SceneObject.AddComponent<TinyColorScreen>();
        c.ColorImage = prize;
        c.CollectButton = collect;
        c.ColorAnimator = screen.SceneObject.AddComponent<Animator>();
        ScreenClips.Reward(c.ColorAnimator);
        return c;
    }

    private static TinyThemeScreen BuildTheme(RectTransform root)
    {
        var (screen, _, prize, collect) = RewardLayout(root, "ThemeScreen", "New table!");
        var t = screen.SceneObject.AddComponent<TinyThemeScreen>();
        t.ThemeImage = prize;
        t.CollectButton = collect;
        t.ThemeAnimator = screen.SceneObject.AddComponent<Animator>();
        ScreenClips.Reward(t.ThemeAnimator);
        return t;
    }

    // ---- shop ----

    private static TinyShopScreen BuildShop(RectTransform root, ScreensSetup setup)
    {
        var (screen, panel) = Layer(root, "ShopScreen", withBaseAnimator: true);
        Dimmer(screen).SceneObject.SetAsFirstSibling();
        var shop = screen.SceneObject.AddComponent<TinyShopScreen>();
        shop.SkinStore = setup.SkinStore;
        shop.CraftTable = setup.CraftTable;
        var card = Card(panel, "Card", Center, new Vector2(0, -20), new Vector2(980, 1560));
        Label(card, "<b>Shop</b>", 80, Ink, new Vector2(70, -95), new Vector2(360, 110), TextAnchor.MiddleLeft, new Vector2(0, 1)).RectTransform.Pivot = new Vector2(0, 0.5f);
        // The player's coins sit with the offers they pay for, under the grid.
        shop.MoneyText = CoinCounter(card, Center, new Vector2(0, -370));
        if (shop.MoneyText.Transform.Parent?.SceneObject.GetComponent<Image>() is { } coinPill) coinPill.Color = Well;

        (Button, SelectableContainer) Tab(string name, string caption, float x)
        {
            var bg = Ui.CreateImage(name, card, UiSprites.RoundedRect(40), Pink, ImageType.Sliced);
            bg.RectTransform.PlaceAt(Center, new Vector2(x, 540), new Vector2(400, 100));
            var text = Label(bg.RectTransform, $"<b>{caption}</b>", 44, Color.White, Vector2.Zero, new Vector2(380, 90));
            var container = bg.SceneObject.AddComponent<SelectableContainer>();
            container.DefaultColor = Pink;
            container.SelectedColor = Well;
            container.BackgroundImage = bg;
            container.MenuName = text;
            var button = bg.SceneObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            return (button, container);
        }
        (shop.FillerButton, shop.fillerSelectable) = Tab("FillerTab", "FILLERS", -205);
        (shop.TableButton, shop.tableSelectable) = Tab("TableTab", "TABLES", 205);
        // Built after the tabs so nothing covers it; a dark cross on a tinted face reads at a glance.
        var close = RoundButton(card, "Close", UiSprites.Close, Ink, new Vector2(1, 1), new Vector2(-45, -45), 104);
        close.Button.TargetGraphic!.Color = Well;
        shop.CloseButton = close.Button;

        var grid = Ui.Create("Grid", card).PlaceAt(Center, new Vector2(0, 90), new Vector2(840, 700));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.CellSize = new Vector2(240, 240);
        layout.Spacing = new Vector2(40, 40);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        shop.GridContainer = grid;
        shop.CellTemplate = BuildCell;

        var unlocker = Ui.CreateImage("Unlocker", card, FrameSprite, Sun, ImageType.Sliced);
        unlocker.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(270, 270));
        unlocker.RaycastTarget = false;
        unlocker.Color = Sun.WithAlpha(0);
        unlocker.SceneObject.SetActive(false);
        shop.Unlocker = unlocker;

        var buttons = Ui.Create("ButtonContainer", card).PlaceAt(Center, new Vector2(0, -520), new Vector2(900, 200));
        shop.ButtonContainer = buttons.SceneObject;
        var coin = Pill(buttons, "UnlockWithCoin", "", setup.SkinStore.NormalCoinColor, Center, new Vector2(-215, 0), new Vector2(400, 150), 50);
        shop.UnlockNewWithCoinButton = coin.Button;
        shop.UnlockNewBG = coin.Face;
        shop.UnlockNewShadow = coin.Lip;
        var coinIcon = Ui.CreateImage("CoinIcon", coin.Face.RectTransform, setup.SkinStore.NormalCoin, Color.White);
        coinIcon.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 90));
        coinIcon.RaycastTarget = false;
        shop.CoinIcon = coinIcon;
        shop.UnlockPriceText = Label(coin.Face.RectTransform, "1.0K", 54, Color.White, new Vector2(40, 0), new Vector2(250, 100));

        var rewarded = Pill(card, "UnlockWithRewarded", "", setup.SkinStore.EarnCoinColor, Center, new Vector2(0, -520), new Vector2(400, 150), 50);
        rewarded.Button.SceneObject.SetParent(buttons.SceneObject);
        ((RectTransform)rewarded.Button.Transform).AnchoredPosition = new Vector2(215, 0);
        rewarded.Lip.Color = setup.SkinStore.EarnCoinColorShadow;
        shop.UnlockNewWithRewardedButton = rewarded.Button;
        var video = Ui.CreateImage("Video", rewarded.Face.RectTransform, UiSprites.VideoBadge, Color.White);
        video.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84));
        video.RaycastTarget = false;
        shop.EarnAmountText = Label(rewarded.Face.RectTransform, "5.0K", 54, Color.White, new Vector2(5, 0), new Vector2(200, 100));
        var earnCoin = Ui.CreateImage("EarnCoin", rewarded.Face.RectTransform, setup.SkinStore.NormalCoin ?? UiSprites.Coin, Color.White);
        earnCoin.RectTransform.PlaceAt(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(70, 70));
        earnCoin.RaycastTarget = false;
        Label(buttons, "<b>UNLOCK A SKIN</b>", 32, Soft, new Vector2(-215, -112), new Vector2(400, 50)).RaycastTarget = false;
        Label(buttons, "<b>WATCH FOR FREE COINS</b>", 32, Soft, new Vector2(215, -112), new Vector2(420, 50)).RaycastTarget = false;

        var notifier = Ui.CreateImage("Notifier", card, UiSprites.RoundedRect(30), Ink, ImageType.Sliced);
        notifier.RectTransform.PlaceAt(Center, new Vector2(215, -520), new Vector2(380, 70));
        notifier.SceneObject.SetAsFirstSibling();
        shop.ButtonNotifier = notifier.SceneObject.AddComponent<ButtonNotifier>();
        shop.ButtonNotifier.MessageText = Label(notifier.RectTransform, "", 32, Color.White, Vector2.Zero, new Vector2(360, 60));
        return shop;
    }

    private static SkinItem BuildCell()
    {
        var cell = Ui.Create("SkinItem");
        cell.SizeDelta = new Vector2(240, 240);
        var well = Ui.CreateImage("Well", cell, UiSprites.RoundedRect(40), Well, ImageType.Sliced);
        well.RectTransform.Stretch();
        var frame = Ui.CreateImage("Frame", cell, FrameSprite, Color.White, ImageType.Sliced);
        frame.RectTransform.Stretch();
        var extra = Ui.CreateImage("ExtraFrame", cell, FrameSprite, Color.White, ImageType.Sliced);
        extra.RectTransform.Place(Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(20, 20));
        extra.RaycastTarget = false;
        var icon = Ui.CreateImage("Icon", cell, null, Color.White);
        icon.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(190, 190));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var item = cell.SceneObject.AddComponent<SkinItem>();
        item.Frame = frame;
        item.ExtraFrame = extra;
        item.Icon = icon;
        item.Button = cell.SceneObject.AddComponent<Button>();
        item.Button.TargetGraphic = well;
        return item;
    }

    /// <summary>A rounded outline, nine-sliced: the cell's frame.</summary>
    private static Sprite FrameSprite => frameSprite ??= new ShapeSource(new Vector2(90, 90))
        .Fill(Sdf.Outline(Sdf.RoundedBox(new Vector2(45, 45), new Vector2(41, 41), 38), 7), Color.White)
        .ToSprite("CellFrame", new Vector4(44, 44, 44, 44));

    private static Sprite? frameSprite;

    /// <summary>The popups' veil, clear at the top and deepening towards the bottom.</summary>
    private static Sprite ClearTopVeil => clearTopVeil ??= MakeClearTopVeil();

    private static Sprite? clearTopVeil;

    private static Sprite MakeClearTopVeil()
    {
        const int h = 64;
        var canvas = new Game.Scene.PixelCanvas(4, h);
        canvas.Fill(_ => true, p =>
        {
            float k = Math.Clamp((p.Y / h - 0.4f) / 0.3f, 0f, 1f);
            return Dim.WithAlpha(Dim.A * k * k * (3f - 2f * k));
        });
        return canvas.ToSprite("ClearTopVeil");
    }

    // ---- rate us ----

    private static AndroidRateUsPopup BuildRateUs(RectTransform root)
    {
        var popupRoot = Ui.CreateStretched("RateUsPopup", root);
        popupRoot.SceneObject.AddComponent<CanvasGroup>();
        Dimmer(popupRoot);
        var panel = Ui.CreateStretched("Panel", popupRoot);
        var card = Card(panel, "Card", Center, new Vector2(0, 40), new Vector2(820, 700));
        Label(card, "<b>Enjoying the game?</b>", 64, Ink, new Vector2(0, 230), new Vector2(760, 100));
        Label(card, "Your stars help us polish more jewels.", 36, Soft, new Vector2(0, 150), new Vector2(720, 60));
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
        popup._animator = popupRoot.SceneObject.AddComponent<Animator>();
        ScreenClips.RateUs(popup._animator);
        popup._animEventTriggerDetector = popupRoot.SceneObject.AddComponent<AnimEventTriggerDetector>();
        popupRoot.SceneObject.SetActive(false);
        return popup;
    }
}

/// <summary>Puts the drawn screens over a built main scene.</summary>
public static class MainSceneScreens
{
    /// <summary>Builds the screens for the scene's skins, craft table and filler colours; from
    /// then on the game runs on them instead of the plain screens.</summary>
    public static TinyUIController Build(Game.Scene.MainSceneParts parts)
    {
        var colors = GameScreens.Current is PlainScreens plain ? plain.Colors : Array.Empty<(Material, Material)>();
        return ScreensBuilder.Build(new ScreensSetup
        {
            SkinStore = parts.Craft.SkinStore,
            CraftTable = parts.Craft,
            Colors = colors.Select((c, i) => (c.Color, c.Shine, Game.Scene.ContentPictures.Swatch($"swatch {i}", c.Color.Color))).ToArray(),
        });
    }
}
