/*
 * Runs the skin shop on one set of cells that serves two menus, table themes and filler skins.
 * Awake makes the cells and wires the buttons; OnEnable picks the filler menu and attaches the ad
 * and back-key handlers, which OnDisable removes. AdjustMenu redraws the tabs, cells and buttons
 * from SkinStore and DataManager after a change of menu, selection or unlocks. A coin unlock draws
 * its winner first, plays RandomizeAnimation and commits in FinishUnlock, with isAnimating holding
 * back the close, tab and coin buttons meanwhile.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Game.Data;
using Game.Flow;
using Game.Sound;
using Services.Ads;

namespace Game.Screens;

/// <summary>The skin shop: pick among unlocked table themes and filler skins, and unlock new
/// ones through a lottery that flashes over the locked cells and lands on a winner chosen in
/// advance. A rewarded video gives a fixed amount of coins.</summary>
public sealed class TinyShopScreen : TinyUI
{
    public const int RewardedCoins = 5000;
    /// <summary>
    /// Each entry is used twice, for a fade in and an equal fade out. The entries add up to 0.765,
    /// so the flashes take 1.53 and the landing adds two FinalSteps, 1.83 altogether. The eleven
    /// entries give steps 0 to 10, which GameSounds.Lottery turns into pitches from 1.15 down to
    /// 0.95.
    /// </summary>
    public static readonly float[] FlashDurations = { 0.025f, 0.025f, 0.04f, 0.04f, 0.05f, 0.06f, 0.075f, 0.09f, 0.11f, 0.125f, 0.125f };
    public const float FinalStep = 0.15f;

    /// <summary>
    /// True from the start of a coin lottery until FinishUnlock ends. UnlockNewItemWithCoin does
    /// not test it, so a caller other than the button's listener has to check IsAnimating first.
    /// </summary>
    private bool isAnimating;
    /// <summary>
    /// 0 is the table menu and 1 the filler menu. The lookups below test only for 1, so another
    /// value would read table data while AdjustMenu lit neither tab.
    /// </summary>
    private int selectedMenu;
    private BackRegistration? backKey;
    private readonly List<SkinItem> skinItems = new();

    public CraftTableScript? CraftTable;
    public SkinStore SkinStore = new();
    public Func<SkinItem>? CellTemplate;
    public SceneObject? ButtonContainer;
    public Button? CloseButton;
    public Button? TableButton;
    public Button? FillerButton;
    public Button? UnlockNewWithCoinButton;
    public Button? UnlockNewWithRewardedButton;
    public RectTransform? GridContainer;
    public SelectableContainer? tableSelectable;
    public SelectableContainer? fillerSelectable;
    public Image? Unlocker;
    public Image? UnlockNewBG;
    public Image? UnlockNewShadow;
    public Image? CoinIcon;
    public Text? UnlockPriceText;
    public Text? EarnAmountText;
    public Text? MoneyText;
    public ButtonNotifier? ButtonNotifier;

    public bool IsAnimating => isAnimating;

    public int SelectedMenu => selectedMenu;

    public IReadOnlyList<SkinItem> SkinItems => skinItems;

    /// <summary>The lottery running now, if any.</summary>
    public Sequence? Lottery { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        selectedMenu = 0;
        CloseButton?.OnClick.AddListener(() => { if (!isAnimating) TinyUIController.Instance?.OpenGameScreen(); });
        TableButton?.OnClick.AddListener(() => SelectMenu(0));
        FillerButton?.OnClick.AddListener(() => SelectMenu(1));
        UnlockNewWithCoinButton?.OnClick.AddListener(() => { if (!isAnimating) UnlockNewItemWithCoin(); });
        UnlockNewWithRewardedButton?.OnClick.AddListener(UnlockNewItemWithRewarded);
        if (CellTemplate != null && GridContainer != null)
        {
            foreach (var _ in SkinStore.TableSkins)
            {
                var item = CellTemplate();
                item.SceneObject.SetParent(GridContainer.SceneObject);
                item.Transform.LocalPosition = Vector3.Zero;
                item.Transform.LocalRotation = Quaternion.Identity;
                item.Initialize(this);
                skinItems.Add(item);
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Each showing starts on the filler menu, whichever tab was used last; AdjustMenu reads
        // this, so it is set first.
        selectedMenu = 1;
        isAnimating = false;
        AdjustMenu();
        WG_AdUtility.OnRewardedAdWatched += OnRewardedAdWatched;
        GameEvents.Send("Screen_Open_Shop");
        // The back key closes the shop as its close button does.
        backKey = World.Current.Capture.Back.Add(SystemOrder.GameScreenBack, () =>
        {
            if (TinyUIController.Instance?.CurrentUIType != TinyUIType.Shop) return false;
            CloseButton?.Press();
            return true;
        });
        if (MoneyText != null) Utils.SetAsKMB(MoneyText, DataManager.CoinCount);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Without this, each reopening would add another handler and one video would pay more than
        // once.
        WG_AdUtility.OnRewardedAdWatched -= OnRewardedAdWatched;
        backKey?.Dispose();
    }

    private void SelectMenu(int menu)
    {
        // Refilling the cells with the other menu's skins during a lottery would change
        // winner.SkinData before FinishUnlock reads it.
        if (isAnimating) return;
        selectedMenu = menu;
        AdjustMenu();
    }

    private SkinData[] SkinsOfMenu => selectedMenu == 1 ? SkinStore.FillerSkins : SkinStore.TableSkins;

    private int[] PricesOfMenu => selectedMenu == 1 ? SkinStore.fillerSkinPrices : SkinStore.tableSkinPrices;

    private int UnlockedOfMenu => selectedMenu == 1 ? DataManager.UnlockedFillerCount : DataManager.UnlockedTableCount;

    private int SelectedIndexOfMenu => selectedMenu == 1 ? DataManager.SelectedFillerSkinIndex : DataManager.SelectedTableSkinIndex;

    /// <summary>The price of the next unlock of the selected kind, or null when all are unlocked.</summary>
    public int? NextPrice
    {
        get
        {
            // Prices go by how many skins are unlocked, not by which one: with 3 unlocked the next
            // costs PricesOfMenu[3], whichever cell wins. The result is null once the count
            // reaches the end of either array.
            int n = UnlockedOfMenu;
            return n < SkinsOfMenu.Length && n < PricesOfMenu.Length ? PricesOfMenu[n] : null;
        }
    }

    public void AdjustMenu()
    {
        tableSelectable?.Adjust(selectedMenu == 0);
        fillerSelectable?.Adjust(selectedMenu == 1);
        if (NextPrice is { } price)
        {
            if (UnlockPriceText != null) Utils.SetAsKMB(UnlockPriceText, price);
            ButtonContainer?.SetActive(true);
        }
        else ButtonContainer?.SetActive(false);
        if (EarnAmountText != null) Utils.SetAsKMB(EarnAmountText, RewardedCoins);
        var skins = SkinsOfMenu;
        for (int k = 0; k < skinItems.Count; k++)
        {
            // Cell k shows skin k. A hidden cell is not updated and may keep a skin of the other
            // menu, so code that walks the cells has to skip inactive ones.
            bool shown = k < skins.Length;
            skinItems[k].SceneObject.SetActive(shown);
            if (shown) skinItems[k].UpdateItem(skins[k], selectedMenu);
        }
        AdjustButtons();
    }

    private void AdjustButtons()
    {
        if (MoneyText != null) Utils.SetAsKMB(MoneyText, DataManager.CoinCount);
        if (NextPrice is not { } price)
        {
            ButtonContainer?.SetActive(false);
            return;
        }
        // Equality is enough: 500 coins buy a skin priced 500. Below the price the button stays in
        // view but cannot be pressed.
        bool affordable = DataManager.CoinCount >= price;
        if (CoinIcon != null) CoinIcon.Sprite = affordable ? SkinStore.NormalCoin : SkinStore.DeathCoin;
        if (UnlockNewBG != null) UnlockNewBG.Color = affordable ? SkinStore.NormalCoinColor : SkinStore.DeathCoinColor;
        if (UnlockNewShadow != null) UnlockNewShadow.Color = affordable ? SkinStore.NormalCoinColorShadow : SkinStore.DeathCoinColorShadow;
        if (UnlockNewWithCoinButton != null) UnlockNewWithCoinButton.Interactable = affordable;
        ButtonContainer?.SetActive(true);
    }

    public int SelectedIndex => SelectedIndexOfMenu;

    /// <summary>A tapped unlocked cell becomes the selected skin of its menu.</summary>
    public void SelectSkin(SkinData skin, int menu)
    {
        // The index is stored before the refresh because ChangeActiveFiller passes no skin along,
        // whereas RefreshTable is handed the skin itself.
        if (menu == 1)
        {
            DataManager.SelectedFillerSkinIndex = skin.Index;
            AdjustMenu();
            ChangeActiveFiller();
        }
        else
        {
            DataManager.SelectedTableSkinIndex = skin.Index;
            AdjustMenu();
            RefreshTable(skin);
        }
    }

    public void RefreshTable(SkinData skin) => CraftTable?.RefreshTable(skin);

    public void ChangeActiveFiller() => CraftTable?.RefreshFiller();

    public void UnlockNewItemWithCoin()
    {
        // Inactive cells are left out because they may hold skins of the other menu, and opened
        // skins so that the lottery always yields a new one.
        var unlockable = skinItems.Where(i => i.SceneObject.ActiveSelf && i.SkinData != null && !SkinItem.IsOpened(i.SkinData.Tag)).ToList();
        if (unlockable.Count == 0 || NextPrice is not { } price || DataManager.CoinCount < price) return;
        var winner = unlockable[Rng.Range(0, unlockable.Count)];
        // Menu and price are captured now, so FinishUnlock charges the price checked above
        // although the coins leave only when the animation completes.
        int menu = selectedMenu;
        isAnimating = true;
        Lottery = RandomizeAnimation(unlockable, winner, () => FinishUnlock(winner, menu, price));
        GameEvents.Send("Button_Shop_UnlockWithCoin");
    }

    private void FinishUnlock(SkinItem winner, int menu, int price)
    {
        // The purchase is committed here, at the animation's end. The balance and the unlocked
        // count have to be written before AdjustMenu, which works out the next price and whether
        // it is affordable from them: going from 3 to 4 unlocked moves the price to entry 4.
        DataManager.CoinCount -= price;
        var skin = winner.SkinData!;
        if (menu == 1)
        {
            DataManager.SelectedFillerSkinIndex = skin.Index;
            ChangeActiveFiller();
            if (DataManager.UnlockedFillerCount < SkinStore.FillerSkins.Length) DataManager.UnlockedFillerCount += 1;
        }
        else
        {
            DataManager.SelectedTableSkinIndex = skin.Index;
            RefreshTable(skin);
            if (DataManager.UnlockedTableCount < SkinStore.TableSkins.Length) DataManager.UnlockedTableCount += 1;
        }
        DataManager.OpenSkin(skin.Tag);
        winner.UpdateItem(skin, menu);
        GameSounds.Reward();
        AdjustMenu();
        // Cleared after the redraw, so the buttons stay blocked until the stored state and the
        // cells agree again.
        isAnimating = false;
        Lottery = null;
    }

    /// <summary>The highlight flashes over the locked cells with slowing speed, then lands on the winner.</summary>
    public Sequence RandomizeAnimation(IReadOnlyList<SkinItem> cells, SkinItem winner, Action onComplete)
    {
        var unlocker = Unlocker!;
        var rect = unlocker.RectTransform;
        unlocker.SceneObject.SetActive(true);
        var sequence = Tweens.Sequence().SetTarget(this);
        if (cells.Count > 1)
        {
            // This cell is not flashed; it only rules itself out for the first flash. A lone cell
            // skips the block and goes straight to the landing, since the loop below could never
            // find a different one.
            var previous = cells[Rng.Range(0, cells.Count)];
            int flash = 0;
            foreach (float duration in FlashDurations)
            {
                int step = flash++;
                SkinItem cell;
                // Draws again until the cell differs from the last, so the highlight moves with
                // every flash: after B, cells A, B and C can give only A or C. All draws happen
                // now, while the sequence is built, not as it plays.
                do cell = cells[Rng.Range(0, cells.Count)]; while (cell == previous);
                var target = cell;
                // The zero-delay call joins the fade-in, so the highlight jumps to its cell as the
                // fade starts, when the flash before has left it transparent.
                sequence.Append(unlocker.TweenFade(1f, duration)).Join(Tweens.DelayedCall(0f, () =>
                {
                    rect.Position = target.Transform.Position;
                    GameSounds.Lottery(step);
                }));
                sequence.Append(unlocker.TweenFade(0f, duration));
                previous = cell;
            }
        }
        // The winner is not compared with the last flashed cell, so the same cell may light up
        // twice running here.
        sequence.Append(unlocker.TweenFade(1f, FinalStep))
            .Join(Tweens.DelayedCall(0f, () =>
            {
                rect.Position = winner.Transform.Position;
                GameSounds.Lottery(FlashDurations.Length, landing: true);
            }))
            .Join(rect.TweenLocalScale(1.3f, FinalStep))
            .Join(winner.Transform.TweenLocalScale(1.25f, FinalStep));
        sequence.Append(unlocker.TweenFade(0f, FinalStep))
            .Join(rect.TweenLocalScale(1f, FinalStep))
            .Join(winner.Transform.TweenLocalScale(1f, FinalStep));
        sequence.OnComplete(onComplete);
        return sequence;
    }

    public void UnlockNewItemWithRewarded()
    {
        if (!WG_AdUtility.HasRewardedVideo())
        {
            ButtonNotifier?.Play("No Video Available", 1f);
            return;
        }
        GameEvents.Send("Button_Rewarded_ShopExtraCoin");
        // The first argument has to match the text OnRewardedAdWatched compares with its from
        // value, or no coins are paid.
        WG_AdUtility.ShowRewardedAd("TripleCoin", "");
    }

    private void OnRewardedAdWatched(string unit, string from, AdResult result)
    {
        if (result != AdResult.REWARD || from != "TripleCoin") return;
        // The unlocks are unchanged, so AdjustButtons is enough: with 1000 coins and a price of
        // 3000, the new balance of 6000 makes the coin button pressable.
        DataManager.CoinCount += RewardedCoins;
        AdjustButtons();
    }
}
