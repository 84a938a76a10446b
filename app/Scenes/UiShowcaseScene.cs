/*
 * Builds a static demo screen in one pass: a backdrop, a title row with coins, then five cards
 * stacked downwards. The card methods share a running y through a ref parameter, which
 * ShowcaseCard lowers after each card, so the call order in Build is the order on screen. Each
 * method returns its card for the ShowcaseDirector's list, and the director later animates the
 * cards, opens the drop-down and fills the name field. Values shown are samples fixed in the code,
 * and the listeners only play tweens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Animation;
using Engine.UI.Layout;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Engine.UI.Widgets;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace App.Scenes;

/// <summary>Every widget of the interface toolkit on one portrait screen, in the game's
/// style: buttons, progress fills, badges and icons, rich text, a toggle, an input field, an
/// open drop-down, a clipped scroll list and a grid. The cards, pills, labels, coin counter and grid
/// come from the screens' kit (<see cref="Game.Screens.ScreenKit"/>). Cards slide and fade in as a
/// screen opens.</summary>
internal static class UiShowcaseScene
{
    /// <summary>
    /// Leaves 50 units free on either side of the 1080-unit reference width.
    /// </summary>
    private const float Width = 980;

    [DevScene("ui")]
    public static void Build()
    {
        var canvas = Ui.CreateCanvas("Showcase", new Vector2(1080, 1920), 0.5f);
        var root = (RectTransform)canvas.Transform;
        Ui.CreateImage("Background", root, UiSprites.White, Color.Hex("#ffeaf2")).RectTransform.Stretch();
        var glow = Ui.CreateImage("Glow", root, UiSprites.Circle, new Color(1, 1, 1, 0.55f));
        glow.RectTransform.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, 300), new Vector2(1500, 1500));
        // The glow is decoration, so it is kept out of pointer hits; the hand, shadows and badges
        // below do the same.
        glow.RaycastTarget = false;

        var title = Ui.CreateText("Title", root, "<b>Gleam</b> Bench <color=#ff7aa2>UI</color>", 76, Ink, TextAnchor.MiddleLeft);
        // Stretched across the top with 400 units taken off its width: at 1080 wide it runs from x
        // 60 to 740, which leaves the right-hand end to the coin counter.
        title.RectTransform.Place(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(60, -40), new Vector2(-400, 110));
        var coins = CoinCounter(root, new Vector2(1, 1), new Vector2(-40, -61));
        coins.Value = "<b>1.2K</b>";

        // The director takes each card's position as the end point of its slide in Start, so the
        // cards must be in its list, at their final places, before that runs.
        var director = root.SceneObject.AddComponent<ShowcaseDirector>();
        // The title ends 150 units down, so the first card starts 20 below it. The five heights
        // add up to 1610 and the four gaps between them to 136, which puts the last card's bottom
        // edge at 1916 of the 1920 reference units. A taller or additional card would run off the
        // screen.
        float y = -170;
        director.Cards.Add(ButtonsCard(root, ref y));
        director.Cards.Add(ProgressCard(root, ref y));
        director.Cards.Add(BadgesCard(root, ref y));
        var (controls, dropdown, field) = ControlsCard(root, ref y);
        director.Cards.Add(controls);
        director.Cards.Add(ListsCard(root, ref y));
        director.Dropdown = dropdown;
        director.Field = field;
        director.Coins = coins;
    }

    // ---- cards ----

    private static RectTransform ButtonsCard(RectTransform root, ref float y)
    {
        var card = ShowcaseCard(root, "Buttons", ref y, 250);
        var play = Pill(card, "Play", "PLAY", Pink, Center, new Vector2(-290, -10), new Vector2(340, 130), 58).Button;
        Pill(card, "Shop", "SHOP", Mint, Center, new Vector2(80, -10), new Vector2(260, 130), 50);
        var locked = Pill(card, "Locked", "SOON", Soft, Center, new Vector2(330, -10), new Vector2(170, 130), 40).Button;
        // Shows how a pill looks when it cannot be pressed; the Shop pill stays pressable but has
        // no listener here.
        locked.Interactable = false;
        var hand = Ui.CreateImage("Hand", card, UiSprites.Hand, Color.White);
        hand.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-150, -95), new Vector2(120, 120));
        hand.RectTransform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 25);
        hand.RaycastTarget = false;
        // A loop count of -1 with Yoyo repeats without end, so the hand glides between its placed
        // position and a point 15 units left and 20 up, taking 0.6 seconds each way.
        hand.RectTransform.TweenAnchoredPosition(new Vector2(-165, -75), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Two Yoyo loops make one swell to 1.08 and one return. An odd count would leave the
        // button enlarged.
        play.OnClick.AddListener(() => play.Transform.TweenLocalScale(1.08f, 0.12f).SetLoops(2, LoopType.Yoyo));
        return card;
    }

    private static RectTransform ProgressCard(RectTransform root, ref float y)
    {
        var card = ShowcaseCard(root, "Progress", ref y, 250);
        Label(card, "Stage 3 of 5", 40, Ink, new Vector2(-130, 70), new Vector2(600, 60), TextAnchor.MiddleLeft);
        // One entry per segment, from 0 (empty) to 1 (full). The third, at 0.6, is the stage in
        // progress; the "Stage 3 of 5" label is separate text and has to be changed along with
        // these.
        float[] fills = { 1, 1, 0.6f, 0, 0 };
        for (int i = 0; i < fills.Length; i++)
        {
            // With the 30 taken off below, the segment centres fall at -375, -249, -123, 3 and
            // 129. A step of 126 against a width of 116 leaves gaps of 10.
            float x = -400 + i * 126 + 55;
            var well = Ui.CreateImage($"Segment{i}", card, UiSprites.RoundedRect(18), Well, ImageType.Sliced);
            well.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x - 30, -25), new Vector2(116, 36));
            var fill = Ui.CreateImage("Fill", well.RectTransform, UiSprites.RoundedRect(18), i < 2 ? Mint : Pink, ImageType.Filled);
            fill.RectTransform.Stretch();
            fill.FillMethod = FillMethod.Horizontal;
            // Each fill starts empty and grows to its share, 0.1 seconds after the one before it,
            // so the bar fills from left to right. The last two have a target of 0 and stay empty.
            fill.FillAmount = 0;
            fill.TweenFillAmount(fills[i], 0.6f).SetDelay(0.1f * i);
            // Finished segments get their tick at once, without waiting for the fill to arrive. It
            // hangs on the well, not on the fill, and so is not tied to the fill's amount.
            if (fills[i] >= 1)
            {
                var tick = Ui.CreateImage("Tick", well.RectTransform, UiSprites.Check, Color.White);
                tick.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            }
        }
        var ringBack = Ui.CreateImage("TimerBack", card, UiSprites.Ring(0.28f), Well);
        ringBack.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(370, 0), new Vector2(150, 150));
        var ring = Ui.CreateImage("Timer", ringBack.RectTransform, UiSprites.Ring(0.28f), Sun, ImageType.Filled);
        ring.RectTransform.Stretch();
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // The amount is set directly and does not count down. The "72%" text below repeats it by
        // hand, so the two must be changed together.
        ring.FillAmount = 0.72f;
        Label(ringBack.RectTransform, "<b>72%</b>", 34, Ink, Vector2.Zero, new Vector2(150, 150), TextAnchor.MiddleCenter);
        return card;
    }

    private static RectTransform BadgesCard(RectTransform root, ref float y)
    {
        var card = ShowcaseCard(root, "Badges", ref y, 300);
        var icons = new (Sprite Sprite, Color Tint, string Name)[]
        {
            (UiSprites.Coin, Color.White, "coin"), (UiSprites.LockBadge, Color.White, "lock"), (UiSprites.VideoBadge, Color.White, "video"),
            (UiSprites.Star, Sun, "star"), (UiSprites.ArrowRight, Sky, "next"), (UiSprites.Close, Soft, "close"),
        };
        // Six holders 160 apart run from x -400 to 400, centred on the card. The caption reuses
        // the same x, which keeps it under its icon.
        for (int i = 0; i < icons.Length; i++)
        {
            var (sprite, tint, name) = icons[i];
            float x = -400 + i * 160;
            var holder = Ui.CreateImage(name, card, UiSprites.Circle, Well);
            holder.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, 45), new Vector2(130, 130));
            var icon = Ui.CreateImage("Icon", holder.RectTransform, sprite, tint);
            icon.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92));
            // Fits the sprite inside the 92-unit square without distorting one that is not square
            // itself.
            icon.PreserveAspect = true;
            Label(card, name, 30, Soft, new Vector2(x, -50), new Vector2(150, 40), TextAnchor.MiddleCenter);
        }
        var rich = Label(card, "<b>Bold</b>, <i>italic</i>, <color=#ff7aa2>colour</color> and <size=44>size</size>", 36, Ink,
            new Vector2(0, -110), new Vector2(Width - 80, 60), TextAnchor.MiddleCenter);
        // Lets the text shrink from 36 down to 20 if the line does not fit its box, which is the
        // card's width less 80, or 900 units.
        rich.ResizeTextForBestFit = true;
        rich.ResizeTextMinSize = 20;
        rich.ResizeTextMaxSize = 36;
        return card;
    }

    private static (RectTransform, Dropdown, InputField) ControlsCard(RectTransform root, ref float y)
    {
        var card = ShowcaseCard(root, "Controls", ref y, 250);
        // A switch-style toggle.
        var track = Ui.CreateImage("Vibration", card, UiSprites.RoundedRect(30), Well, ImageType.Sliced);
        track.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-400, 55), new Vector2(110, 60));
        var on = Ui.CreateImage("On", track.RectTransform, UiSprites.RoundedRect(30), Mint, ImageType.Sliced);
        on.RectTransform.Stretch();
        var knob = Ui.CreateImage("Knob", track.RectTransform, UiSprites.Circle, Color.White);
        // Anchored to the track's right edge with a 4-unit margin, the "on" position. At -54 the
        // 52-unit knob ends 4 units from the left edge of the 110-unit track, so -54 is the
        // matching "off" position. Changing either size means working out -54 again.
        knob.RectTransform.PlaceAt(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(52, 52));
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        // Set before the listener is added, so the initial value starts no knob tween; the knob
        // has already been placed to match.
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(v => knob.RectTransform.TweenAnchoredPositionX(v ? -4 : -54, 0.15f));
        Label(card, "Vibration", 38, Ink, new Vector2(-215, 55), new Vector2(240, 60), TextAnchor.MiddleLeft);

        // A name field.
        var fieldBg = Ui.CreateImage("NameField", card, UiSprites.RoundedRect(24), Well, ImageType.Sliced);
        fieldBg.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(220, 55), new Vector2(420, 80));
        var field = fieldBg.SceneObject.AddComponent<InputField>();
        var fieldText = Label(fieldBg.RectTransform, "", 36, Ink, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
        // Replaces the zero size given to Label: the text now stretches with the field, less 24
        // units on each side. The placeholder gets the same box, so typed text appears exactly
        // where the hint stood.
        fieldText.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        var placeholder = Label(fieldBg.RectTransform, "<i>Your name</i>", 36, Soft, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleLeft);
        placeholder.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        // The director later enters "Ada" here and puts the caret at 3, both well within this
        // limit.
        field.CharacterLimit = 16;

        // A colour drop-down whose list opens below.
        var dd = DropdownAt(card, new Vector2(-210, -55));
        // A second input field limited to decimal numbers, shown with a sign and a fraction. Only
        // the name field is returned, since the director focuses that one.
        var amount = Ui.CreateImage("Amount", card, UiSprites.RoundedRect(24), Well, ImageType.Sliced);
        amount.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(220, -55), new Vector2(420, 80));
        var amountField = amount.SceneObject.AddComponent<InputField>();
        var amountText = Label(amount.RectTransform, "", 36, Ink, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter);
        amountText.RectTransform.Stretch();
        amountField.TextComponent = amountText;
        amountField.ContentType = InputContentType.DecimalNumber;
        amountField.Value = "-12.5";
        return (card, dd, field);
    }

    private static Dropdown DropdownAt(RectTransform card, Vector2 pos)
    {
        var bg = Ui.CreateImage("Colour", card, UiSprites.RoundedRect(24), Sky, ImageType.Sliced);
        bg.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), pos, new Vector2(400, 80));
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        // The caption spans -170 to 130 from the button's centre. The chevron begins at 136, so a
        // long option name has to fit in these 300 units to stay clear of it.
        var caption = Label(bg.RectTransform, "", 36, Color.White, new Vector2(-20, 0), new Vector2(300, 80), TextAnchor.MiddleLeft);
        dd.CaptionText = caption;
        var chevron = Ui.CreateImage("Chevron", bg.RectTransform, UiSprites.Chevron, Color.White);
        chevron.RectTransform.PlaceAt(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(44, 44));
        chevron.RaycastTarget = false;

        var template = Ui.Create("List", bg.RectTransform);
        // Anchored to the button's bottom edge with the pivot at its own top, so the list hangs 8
        // units below the button, as wide as the button and 290 high.
        template.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(0, 290));
        var shadow = Ui.CreateImage("Shadow", template, UiSprites.Shadow(24, 14), new Color(0.3f, 0.15f, 0.35f, 0.3f), ImageType.Sliced);
        // Reaches 14 units past the list on every side and sits 6 lower, so more of it shows
        // beneath. It is created before the panel, which covers its middle.
        shadow.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(28, 28));
        shadow.RaycastTarget = false;
        shadow.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Ui.CreateImage("Panel", template, UiSprites.RoundedRect(24), Paper, ImageType.Sliced).RectTransform.Stretch();
        var scroll = template.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Ui.CreateStretched("Viewport", template);
        viewport.SceneObject.AddComponent<RectClip>();
        // The 8-unit inset leaves a window 274 high, room for about four rows of 68. Six options
        // therefore need the scroll rect, and the clip cuts off rows that slide past the edge.
        viewport.OffsetMin = new Vector2(8, 8);
        viewport.OffsetMax = new Vector2(-8, -8);
        var content = Ui.Create("Content", viewport);
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 70));
        scroll.Viewport = viewport;
        scroll.Content = content;
        // The pattern for one option row: a clear background, a highlight that the toggle shows
        // for the selected option, and a text that receives the option's name through ItemText.
        var item = Ui.Create("Item", content);
        item.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 68));
        var itemBg = item.SceneObject.AddComponent<Image>();
        itemBg.Color = Color.Clear;
        var selected = Ui.CreateImage("Selected", item, UiSprites.RoundedRect(18), Well, ImageType.Sliced);
        selected.RectTransform.Stretch();
        var itemToggle = item.SceneObject.AddComponent<Toggle>();
        itemToggle.Graphic = selected;
        var itemText = Label(item, "", 34, Ink, new Vector2(10, 0), Vector2.Zero, TextAnchor.MiddleLeft);
        itemText.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(-60, 0));
        dd.Template = template;
        dd.ItemText = itemText;
        dd.AddOptions(new[] { "Rose", "Mint", "Sky", "Sunny", "Lilac", "Pearl" });
        // Called last, once the template, its item text and the options are all in place.
        dd.PrepareTemplate();
        // Indexed by the option number, so it must keep the order and length of the options above:
        // choosing "Mint" gives 1 and fades the button to Mint. An option without a colour here
        // would raise an index error when chosen.
        var swatches = new[] { Pink, Mint, Sky, Sun, Lilac, Color.Hex("#e9e4ee") };
        dd.OnValueChanged.AddListener(v => bg.TweenColor(swatches[v], 0.2f));
        return dd;
    }

    /// <summary>
    /// Two independent halves: a scrolling level list on the left, whose rows are sized by layout
    /// components, and a fixed grid of skins on the right.
    /// </summary>
    private static RectTransform ListsCard(RectTransform root, ref float y)
    {
        var card = ShowcaseCard(root, "Lists", ref y, 560);
        Label(card, "Levels", 36, Soft, new Vector2(-250, 235), new Vector2(400, 50), TextAnchor.MiddleCenter);
        Label(card, "Skins", 36, Soft, new Vector2(235, 235), new Vector2(400, 50), TextAnchor.MiddleCenter);

        var well = Ui.CreateImage("LevelWell", card, UiSprites.RoundedRect(28), Well, ImageType.Sliced);
        well.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-250, -30), new Vector2(430, 460));
        var scroll = Ui.CreateScrollView("Levels", well.RectTransform, horizontal: false, vertical: true);
        scroll.GetComponent<RectClip>();
        ((RectTransform)scroll.Transform).Stretch();
        var viewport = scroll.Viewport;
        viewport.OffsetMin = new Vector2(14, 14);
        viewport.OffsetMax = new Vector2(-14, -14);
        var list = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 12;
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        // Keeps rows at their preferred 84 units; expanding would spread spare height among them.
        list.ChildForceExpandHeight = false;
        // Makes the content as tall as its rows: 14 of 84 plus 13 gaps of 12 is 1332 units,
        // against a window of 432. Without it the content's height would not follow the number of
        // rows.
        scroll.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Counts from 1 because the number appears in the row's label. Levels 1 to 3 get the open
        // look with a star, the others a paler row with a lock, though every row is a button.
        for (int i = 1; i <= 14; i++)
        {
            var row = Ui.CreateImage($"Level{i}", scroll.Content, UiSprites.RoundedRect(22), i <= 3 ? Paper : new Color(1, 1, 1, 0.7f), ImageType.Sliced);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 84;
            row.SceneObject.AddComponent<Button>();
            Label(row.RectTransform, $"Level {i}", 36, i <= 3 ? Ink : Soft, new Vector2(-40, 0), new Vector2(240, 84), TextAnchor.MiddleLeft);
            var badge = Ui.CreateImage("Badge", row.RectTransform, i <= 3 ? UiSprites.Star : UiSprites.LockBadge, i <= 3 ? Sun : Color.White);
            badge.RectTransform.PlaceAt(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(58, 58));
            badge.RaycastTarget = false;
        }
        // Position 1 is the top of the list, so it opens at Level 1.
        scroll.VerticalNormalizedPosition = 1;

        // Three columns of 130 with two gaps of 20 fill the 430 width exactly. The nine colours
        // make three rows, also 430 high, within the 460 available.
        var gridHolder = Grid(card, "Skins", Center, new Vector2(235, -30), new Vector2(430, 460), 3, new Vector2(130, 130), new Vector2(20, 20));
        var skinColours = new[] { Pink, Mint, Sky, Sun, Lilac, Color.Hex("#ff9f7a"), Color.Hex("#7ad7ff"), Color.Hex("#c2e37a"), Soft };
        for (int i = 0; i < skinColours.Length; i++)
        {
            var cell = Ui.CreateImage($"Skin{i}", gridHolder, UiSprites.RoundedRect(30), i == 1 ? Mint : Paper, ImageType.Sliced);
            var swatch = Ui.CreateImage("Swatch", cell.RectTransform, UiSprites.Circle, skinColours[i]);
            // The second cell stands for the chosen skin: its background is Mint and its swatch a
            // little smaller, so the rim around it widens from 19 to 22 units.
            swatch.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(i == 1 ? 86 : 92, i == 1 ? 86 : 92));
            if (i >= 6)
            {
                // Multiplying by white with alpha 0.35 keeps the hue and only fades the swatch, so
                // the last three skins look locked behind their icon.
                swatch.Color = skinColours[i] * new Color(1, 1, 1, 0.35f);
                var lockIcon = Ui.CreateImage("Lock", cell.RectTransform, UiSprites.Lock, Soft);
                lockIcon.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54));
            }
            cell.SceneObject.AddComponent<Button>();
        }
        return card;
    }

    // ---- pieces ----

    /// <summary>A card of the screens' kit down the middle, under the one before it, with a canvas
    /// group for its fade-in.</summary>
    private static RectTransform ShowcaseCard(RectTransform root, string name, ref float y, float height)
    {
        var card = Card(root, name + "Card", Top, new Vector2(0, y), new Vector2(Width, height));
        // The director fetches this group without a null check, so every card in its list needs
        // one.
        card.SceneObject.AddComponent<CanvasGroup>();
        // Moves y past this card and a gap of 34: after the first card, at -170 and 250 high, the
        // next starts at -454.
        y -= height + 34;
        return card;
    }
}
