/*
 * Keeps one screen current and switches through OpenCanvas, which closes the old screen, shows the
 * new one and records its type. The Open methods wrap that call, let the result, colour and theme
 * screens fill themselves, and set isUIOpen. Awake registers the controller as Instance and as
 * GameScreens.Current, through which other code reaches it, and OnDestroy withdraws it. Several
 * members just forward to the game screen and do nothing without one. ButtonPosition uses the
 * current screen to decide which buttons can be pressed.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Sprites;
using Engine.UI.Widgets;
using Game.Data;
using Game.Flow;

namespace Game.Screens;

/// <summary>Shows one screen at a time, remembers which, tells the input whether a full-screen
/// window blocks the bench and announces when a reward window has closed.</summary>
public sealed class TinyUIController : Behaviour, IGameScreens, IButtonLocator
{
    /// <summary>
    /// Static, so subscribers outlast any one controller: OnDestroy leaves them in place and
    /// ResetStatics drops them all.
    /// </summary>
    private static Action? anyRewardWindowClosed;
    private TinyUI? currentScreen;

    public static TinyUIController? Instance { get; private set; }

    public TinyStartScreen? StartScreen;
    public TinyGameScreen? GameScreen;
    public TinyResultScreen? ResultScreen;
    public TinyColorScreen? ColorScreen;
    public TinyThemeScreen? ThemeScreen;
    public TinyShopScreen? ShopScreen;
    public AndroidRateUsPopup? RateUsPopup;

    /// <summary>
    /// Changes as soon as a switch is made, while the screen being left may still be playing its
    /// closing.
    /// </summary>
    public TinyUIType CurrentUIType { get; private set; }

    /// <summary>
    /// True for the result, colour, theme and shop screens, false for the start and game screens.
    /// </summary>
    public bool isUIOpen { get; private set; }

    public TinyUI? CurrentScreen => currentScreen;

    /// <summary>Raised whenever the colour or the theme screen has closed.</summary>
    public static event Action AnyRewardWindowClosed
    {
        add => anyRewardWindowClosed += value;
        remove => anyRewardWindowClosed -= value;
    }

    event Action IGameScreens.AnyRewardWindowClosed
    {
        add => AnyRewardWindowClosed += value;
        remove => AnyRewardWindowClosed -= value;
    }

    protected override void Awake()
    {
        Instance = this;
        GameScreens.Current = this;
        isUIOpen = false;
        if (ColorScreen != null) ColorScreen.Closed += FireRewardWindowClosed;
        if (ThemeScreen != null) ThemeScreen.Closed += FireRewardWindowClosed;
        RateUsPopup?.Initialize();
    }

    /// <summary>The bench takes the saved colour at once: the colour row lives on the game screen,
    /// which shows only after the start screen, so it is applied here as the row would apply it.</summary>
    protected override void Start()
    {
        if (GameScreen?.ColorPickerRow is { } row)
            foreach (var button in row.ColorButtons) button.SetStatus();
    }

    protected override void OnDestroy()
    {
        if (ColorScreen != null) ColorScreen.Closed -= FireRewardWindowClosed;
        if (ThemeScreen != null) ThemeScreen.Closed -= FireRewardWindowClosed;
        // Another controller may have registered itself since; these checks keep the end of this
        // one from clearing the newer registration.
        if (Instance == this) Instance = null;
        if (GameScreens.Current == this) GameScreens.Current = NoScreens.Instance;
    }

    /// <summary>
    /// Driven by the screens' Closed event, so a closing dropped by CancelClosing is not announced.
    /// </summary>
    private static void FireRewardWindowClosed() => anyRewardWindowClosed?.Invoke();

    public void OpenStartScreen()
    {
        OpenCanvas(StartScreen, TinyUIType.Start);
        isUIOpen = false;
    }

    public void OpenGameScreen()
    {
        OpenCanvas(GameScreen, TinyUIType.Game);
        isUIOpen = false;
    }

    public void OpenResultScreen()
    {
        OpenCanvas(ResultScreen, TinyUIType.Result);
        // Follows OpenCanvas so that the screen has been activated first. It also runs when the
        // result screen is already current, though OpenCanvas then returns early.
        ResultScreen?.ShowScreen();
        isUIOpen = true;
    }

    public void OpenColorScreen(Sprite? sprite)
    {
        OpenCanvas(ColorScreen, TinyUIType.Color);
        ColorScreen?.ShowScreen(sprite);
        isUIOpen = true;
    }

    public void OpenThemeScreen(SkinData skin)
    {
        OpenCanvas(ThemeScreen, TinyUIType.Theme);
        ThemeScreen?.ShowScreen(skin);
        isUIOpen = true;
    }

    public void OpenShopScreen()
    {
        OpenCanvas(ShopScreen, TinyUIType.Shop);
        isUIOpen = true;
    }

    /// <summary>Switches to <paramref name="screen"/>: the current screen is asked to close and the
    /// new one is shown. A screen that is still playing its own closing (left a moment ago and
    /// opened again, as after a quick tap) has that closing cancelled first, so that it opens
    /// afresh instead of being hidden by its old closing while recorded as shown.</summary>
    private void OpenCanvas(TinyUI? screen, TinyUIType type)
    {
        if (screen == null || screen == currentScreen) return;
        // With no enabled animator the base CloseScreen hides the screen and raises Closed right
        // here, while currentScreen and CurrentUIType still name the old screen.
        currentScreen?.CloseScreen();
        // Has to come before SetActive(true), because cancelling deactivates the screen and would
        // hide it again if done afterwards.
        screen.CancelClosing();
        screen.SceneObject.SetActive(true);
        CurrentUIType = type;
        currentScreen = screen;
    }

    public bool IsPointerOverUI(Vector2 position) => EventSystem.Current.IsScreenPointOverUi(position);

    public void ShowRateUs() => AndroidRateUsPopup.Show();

    public void ResetStates() => GameScreen?.ResetStates();

    public void InitializeLevelBar() => GameScreen?.InitializeLevelBar();

    public void IncreaseProgress(float amount) => GameScreen?.IncreaseProgress(amount);

    public void ActivateNextLevel(CraftTableState next) => GameScreen?.ActivateNextLevel(next);

    public void OpenHoldHand() => GameScreen?.OpenHoldHand();

    public void CloseHoldHand() => GameScreen?.CloseHoldHand();

    public void HideHoldHand()
    {
        // DisableHand starts an animation before it hides the hand, so it is called only for a
        // hand that is showing.
        if (GameScreen?.TutorialHandObject is { SceneObject.ActiveSelf: true } hand) hand.DisableHand();
    }

    public void SetLevelImage(Sprite? sprite) => GameScreen?.SetLevelImage(sprite);

    /// <summary>Where a player would touch <paramref name="button"/> now, or null when it cannot be pressed.</summary>
    public Vector2? ButtonPosition(GameButton button)
    {
        // During a lottery the shop's close, tab and coin listeners ignore presses, so no shop
        // button is offered. A true value also means ShopScreen is not null, which the coin unlock
        // arm below relies on.
        bool shopIdle = CurrentUIType == TinyUIType.Shop && ShopScreen is { IsAnimating: false };
        Button? target = button switch
        {
            GameButton.DismissPopup when RateUsPopup is { SceneObject.ActiveInHierarchy: true } => RateUsPopup._laterButton,
            GameButton.Next when CurrentUIType == TinyUIType.Game => GameScreen?.NextStepButton,
            GameButton.Collect when CurrentUIType == TinyUIType.Result => ResultScreen?.CollectButton,
            GameButton.Triple when CurrentUIType == TinyUIType.Result => ResultScreen?.CollectTripleButton,
            GameButton.CollectReward when CurrentUIType == TinyUIType.Color => ColorScreen?.CollectButton,
            GameButton.CollectReward when CurrentUIType == TinyUIType.Theme => ThemeScreen?.CollectButton,
            GameButton.Play when CurrentUIType == TinyUIType.Start => StartScreen?.NextStepButton,
            GameButton.Shop when CurrentUIType == TinyUIType.Game => GameScreen?.ShopButton,
            GameButton.Restart when CurrentUIType == TinyUIType.Game => GameScreen?.RestartButton,
            GameButton.Vibration when CurrentUIType == TinyUIType.Game => GameScreen?.VibrationButton,
            GameButton.Color when CurrentUIType == TinyUIType.Game => OpenColorButton(),
            GameButton.CloseShop when shopIdle => ShopScreen?.CloseButton,
            GameButton.ShopUnlockWithCoin when shopIdle && ShopScreen!.ButtonContainer is { ActiveInHierarchy: true } => ShopScreen.UnlockNewWithCoinButton,
            GameButton.ShopTableTab when shopIdle => ShopScreen?.TableButton,
            GameButton.ShopFillerTab when shopIdle => ShopScreen?.FillerButton,
            GameButton.ShopSkin when shopIdle => UnselectedSkinCell(),
            _ => null,
        };
        // A matching arm can still give null for a missing screen or button. A button that is not
        // interactable, such as the coin unlock when the price is out of reach, is refused as
        // well.
        if (target == null || !target.IsInteractable()) return null;
        var rect = ((RectTransform)target.Transform).WorldRect;
        // The centre of the button: X 100 and Width 40 give 120.
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    private Button? OpenColorButton()
    {
        if (GameScreen?.ColorPickerRow is not { SceneObject.ActiveInHierarchy: true } row) return null;
        Button? selected = null;
        foreach (var colour in row.ColorButtons)
        {
            if (colour.State != ColorButtonState.Open) continue;
            // An open colour other than the selected one is returned at once; the selected one is
            // only a fallback. With 2 selected, open colours 0 and 2 give 0, and 2 alone gives 2;
            // with none open the result is null.
            if (colour.index != DataManager.SelectedColorIndex) return colour.Button;
            selected = colour.Button;
        }
        return selected;
    }

    private Button? UnselectedSkinCell()
    {
        if (ShopScreen == null) return null;
        int menu = ShopScreen.SelectedMenu;
        int selected = menu == 1 ? DataManager.SelectedFillerSkinIndex : DataManager.SelectedTableSkinIndex;
        // Hidden cells may still hold a skin of the other menu, hence the active check. Unlike
        // OpenColorButton there is no fallback: when the selected skin is the only opened one, the
        // result is null.
        foreach (var cell in ShopScreen.SkinItems)
            if (cell.SceneObject.ActiveInHierarchy && cell.SkinData is { } skin && SkinItem.IsOpened(skin.Tag) && skin.Index != selected)
                return cell.Button;
        return null;
    }

    internal static void ResetStatics()
    {
        anyRewardWindowClosed = null;
        Instance = null;
    }
}
