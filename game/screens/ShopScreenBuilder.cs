/*
 * Assembles the shop's object tree in code and hands its parts to a TinyShopScreen, which Build
 * returns. Build works from back to front: dimmer, card, title, coins, tabs, close button, grid,
 * highlight frame, unlock buttons and notifier, so creation order decides what covers what, except
 * where SetAsFirstSibling sends a piece to the back. No skin cells are made here; the screen
 * receives BuildCell as its template and the grid as their container. The unlocker and the cells
 * share one frame sprite, drawn on first use.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the shop: the card with its tabs, close button, grid of skin cells, the lottery's
/// highlight frame, the unlock buttons, the coins and the notifier.</summary>
internal static class ShopScreenBuilder
{
    /// <summary>
    /// Positions inside the card are measured from its centre unless another anchor is given. From
    /// top to bottom, the tabs centre on y 540, the grid spans 440 to -260, the coins sit at -370
    /// and the buttons' container spans -420 to -620. Moving or resizing one of these means
    /// checking its neighbours.
    /// </summary>
    public static TinyShopScreen Build(RectTransform root, ScreensSetup setup)
    {
        var (screen, panel) = Layer(root, "ShopScreen", withBaseAnimator: true);
        // The dimmer is a child of the screen, not of the panel, and goes first among its siblings
        // so that it darkens what lies behind without covering the card.
        Dimmer(screen).SceneObject.SetAsFirstSibling();
        var shop = screen.SceneObject.AddComponent<TinyShopScreen>();
        shop.SkinStore = setup.SkinStore;
        shop.CraftTable = setup.CraftTable;
        var card = Card(panel, "Card", Center, new Vector2(0, -20), new Vector2(980, 1560));
        // The pivot moves to the left edge after placing, so x 70 marks where the title begins,
        // not its middle.
        Label(card, "<b>Shop</b>", 80, Ink, new Vector2(70, -95), new Vector2(360, 110), TextAnchor.MiddleLeft, new Vector2(0, 1)).RectTransform.Pivot = new Vector2(0, 0.5f);
        // The player's coins sit with the offers they pay for, under the grid.
        shop.MoneyText = CoinCounter(card, Center, new Vector2(0, -370));
        // The pill behind the amount is reached through the text's parent. If that parent has no
        // Image, the counter keeps its own colours.
        if (shop.MoneyText.Transform.Parent?.SceneObject.GetComponent<Image>() is { } coinPill) coinPill.Color = Well;

        (Button, SelectableContainer) Tab(string name, string caption, float x)
        {
            // Each tab is 400 wide, so centres at -205 and 205 leave a gap of 10 between them.
            var bg = Ui.CreateImage(name, card, UiSprites.RoundedRect(40), Pink, ImageType.Sliced);
            bg.RectTransform.PlaceAt(Center, new Vector2(x, 540), new Vector2(400, 100));
            var text = Label(bg.RectTransform, $"<b>{caption}</b>", 44, Color.White, Vector2.Zero, new Vector2(380, 90));
            var container = bg.SceneObject.AddComponent<SelectableContainer>();
            // SelectableContainer.Adjust applies these crosswise: the selected tab gets a Pink
            // background with a Well caption, the other a Well background with a Pink caption. The
            // colours set above only hold until Adjust is first called.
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

        // Three cells of 240 with two gaps of 40 take 800 of the 840 units of width; a wider cell
        // or gap has to stay within that.
        var grid = Grid(card, "Grid", Center, new Vector2(0, 90), new Vector2(840, 700), 3, new Vector2(240, 240), new Vector2(40, 40));
        shop.GridContainer = grid;
        // Passed as a method, not called: each call by the shop yields a new cell.
        shop.CellTemplate = BuildCell;

        // At 270 units the highlight reaches 15 past a 240 cell on each side, so it rings the cell
        // it is placed on. It starts both transparent and inactive, so showing it takes activation
        // as well as alpha, and it ignores raycasts so that it can't swallow taps meant for the
        // cells.
        var unlocker = Ui.CreateImage("Unlocker", card, FrameSprite, Sun, ImageType.Sliced);
        unlocker.RectTransform.PlaceAt(Center, Vector2.Zero, new Vector2(270, 270));
        unlocker.RaycastTarget = false;
        unlocker.Color = Sun.WithAlpha(0);
        unlocker.SceneObject.SetActive(false);
        shop.Unlocker = unlocker;

        // Both unlock buttons live in this container, so switching it off hides them together with
        // their captions.
        var buttons = Ui.Create("ButtonContainer", card).PlaceAt(Center, new Vector2(0, -520), new Vector2(900, 200));
        shop.ButtonContainer = buttons.SceneObject;
        var coin = Pill(buttons, "UnlockWithCoin", "", setup.SkinStore.NormalCoinColor, Center, new Vector2(-215, 0), new Vector2(400, 150), 50);
        shop.UnlockNewWithCoinButton = coin.Button;
        // The face and its lip are handed over separately, so that the shop can recolour the two
        // as a pair.
        shop.UnlockNewBG = coin.Face;
        shop.UnlockNewShadow = coin.Lip;
        var coinIcon = Ui.CreateImage("CoinIcon", coin.Face.RectTransform, setup.SkinStore.NormalCoin, Color.White);
        coinIcon.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 90));
        coinIcon.RaycastTarget = false;
        shop.CoinIcon = coinIcon;
        shop.UnlockPriceText = Label(coin.Face.RectTransform, "1.0K", 54, Color.White, new Vector2(40, 0), new Vector2(250, 100));

        var rewarded = Pill(card, "UnlockWithRewarded", "", setup.SkinStore.EarnCoinColor, Center, new Vector2(0, -520), new Vector2(400, 150), 50);
        // The pill is built on the card and then moved into the container, so its position must be
        // set again in the container's terms: x 215 there is (215, -520) on the card, level with
        // the coin button at x -215.
        rewarded.Button.SceneObject.SetParent(buttons.SceneObject);
        ((RectTransform)rewarded.Button.Transform).AnchoredPosition = new Vector2(215, 0);
        rewarded.Lip.Color = setup.SkinStore.EarnCoinColorShadow;
        shop.UnlockNewWithRewardedButton = rewarded.Button;
        var video = Ui.CreateImage("Video", rewarded.Face.RectTransform, UiSprites.VideoBadge, Color.White);
        video.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84));
        video.RaycastTarget = false;
        shop.EarnAmountText = Label(rewarded.Face.RectTransform, "5.0K", 54, Color.White, new Vector2(5, 0), new Vector2(200, 100));
        // The fallback to the stock coin picture keeps this icon visible when the skin store has
        // no NormalCoin.
        var earnCoin = Ui.CreateImage("EarnCoin", rewarded.Face.RectTransform, setup.SkinStore.NormalCoin ?? UiSprites.Coin, Color.White);
        earnCoin.RectTransform.PlaceAt(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(70, 70));
        earnCoin.RaycastTarget = false;
        // The captions lie just under the buttons: a 150 high pill ends at -75, and a 50 high
        // label centred on -112 starts at -87.
        Label(buttons, "<b>UNLOCK A SKIN</b>", 32, Soft, new Vector2(-215, -112), new Vector2(400, 50)).RaycastTarget = false;
        Label(buttons, "<b>WATCH FOR FREE COINS</b>", 32, Soft, new Vector2(215, -112), new Vector2(420, 50)).RaycastTarget = false;

        var notifier = Ui.CreateImage("Notifier", card, UiSprites.RoundedRect(30), Ink, ImageType.Sliced);
        notifier.RectTransform.PlaceAt(Center, new Vector2(215, -520), new Vector2(380, 70));
        // The notifier shares its centre with the rewarded button and is smaller, 380 by 70
        // against 400 by 150. Being first in the card it is drawn behind that button, which covers
        // it while it rests there.
        notifier.SceneObject.SetAsFirstSibling();
        shop.ButtonNotifier = notifier.SceneObject.AddComponent<ButtonNotifier>();
        shop.ButtonNotifier.MessageText = Label(notifier.RectTransform, "", 32, Color.White, Vector2.Zero, new Vector2(360, 60));
        return shop;
    }

    /// <summary>
    /// Makes one parentless, empty cell. The caller has to put it in the grid, then call
    /// SkinItem.Initialize for the tap and UpdateItem for the picture and frame colours.
    /// </summary>
    private static SkinItem BuildCell()
    {
        var cell = Ui.Create("SkinItem");
        cell.SizeDelta = new Vector2(240, 240);
        var well = Ui.CreateImage("Well", cell, UiSprites.RoundedRect(40), Well, ImageType.Sliced);
        well.RectTransform.Stretch();
        var frame = Ui.CreateImage("Frame", cell, FrameSprite, Color.White, ImageType.Sliced);
        frame.RectTransform.Stretch();
        var extra = Ui.CreateImage("ExtraFrame", cell, FrameSprite, Color.White, ImageType.Sliced);
        // Stretched over the cell with 20 units added, this frame measures 260 by 260 around a 240
        // cell, 10 outside the normal frame on each side.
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

    /// <summary>
    /// Kept after the first use so that the shape is drawn once for the unlocker and all cells. It
    /// is white, so each Image can tint it, and its borders of 44 leave a 2 unit middle of the 90
    /// to stretch, which keeps the round corners undistorted at any size.
    /// </summary>
    private static Sprite? frameSprite;
}
