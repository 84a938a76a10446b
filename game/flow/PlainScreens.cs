using System.Numerics;
using Game.Data;
using Services.Ads;

namespace Game.Flow;

/// <summary>The screens' rules without their widgets: which screen shows, whether it blocks the
/// bench, the level bar, the next button and the pending rewards. The game runs on it until the
/// drawn screens register themselves; the bot and the tests drive it through its presses.</summary>
public sealed class PlainScreens : IGameScreens
{
    public const int StageCount = 5;

    private readonly float[] stageFills = new float[StageCount];
    private readonly bool[] stageDone = new bool[StageCount];
    private Action? anyRewardWindowClosed;
    private bool resultSettled;

    public TinyUIType CurrentUIType { get; private set; }

    public bool isUIOpen { get; private set; }

    /// <summary>The stage the next button leads to.</summary>
    public CraftTableState NextStage { get; private set; }

    /// <summary>The next button is lit and can be pressed.</summary>
    public bool NextLit { get; private set; }

    public int CurrentBarIndex { get; private set; }

    public bool HoldHandShowing { get; private set; }

    public Sprite? LevelImage { get; private set; }

    /// <summary>The colour picture or theme on the reward screen that is showing.</summary>
    public Sprite? RewardColorSprite { get; private set; }

    public SkinData? RewardTheme { get; private set; }

    /// <summary>Coins the result screen offers.</summary>
    public int ResultMoney { get; private set; }

    public int RateUsRequests { get; private set; }

    /// <summary>The colour and shine materials by colour index, as the colour picker holds them.</summary>
    public IReadOnlyList<(Material Color, Material Shine)> Colors { get; set; } = Array.Empty<(Material, Material)>();

    public float StageFill(int bar) => stageFills[bar];

    public bool StageComplete(int bar) => stageDone[bar];

    public event Action AnyRewardWindowClosed
    {
        add => anyRewardWindowClosed += value;
        remove => anyRewardWindowClosed -= value;
    }

    /// <summary>Shows the start screen; its colour picker, coming into view, broadcasts the selected colour.</summary>
    public void OpenStartScreen()
    {
        bool showing = CurrentUIType == TinyUIType.Start;
        Switch(TinyUIType.Start, blocks: false);
        int selected = DataManager.SelectedColorIndex;
        if (!showing && selected >= 0 && selected < Colors.Count) GameLogic.Instance?.ColorSelected(Colors[selected].Color, Colors[selected].Shine);
    }

    public void OpenGameScreen() => Switch(TinyUIType.Game, blocks: false);

    public void OpenResultScreen()
    {
        Switch(TinyUIType.Result, blocks: true);
        ResultMoney = ResultReward.Draw().Money;
        resultSettled = false;
        WG_AdUtility.OnRewardedAdWatched -= HandleRewardedAd;
        WG_AdUtility.OnRewardedAdWatched += HandleRewardedAd;
    }

    public void OpenColorScreen(Sprite? sprite)
    {
        Switch(TinyUIType.Color, blocks: true);
        RewardColorSprite = sprite;
    }

    public void OpenThemeScreen(SkinData skin)
    {
        Switch(TinyUIType.Theme, blocks: true);
        RewardTheme = skin;
    }

    public void OpenShopScreen() => Switch(TinyUIType.Shop, blocks: true);

    // No widget covers the bench on these screens.
    public bool IsPointerOverUI(Vector2 position) => false;

    // The rate-us popup is drawn by the screens; here the request is counted.
    public void ShowRateUs() => RateUsRequests++;

    public void ResetStates()
    {
        NextLit = false;
        InitializeLevelBar();
    }

    public void InitializeLevelBar()
    {
        Array.Clear(stageFills);
        Array.Clear(stageDone);
        CurrentBarIndex = 0;
    }

    public void IncreaseProgress(float amount)
    {
        if (CurrentBarIndex < StageCount) stageFills[CurrentBarIndex] = Math.Clamp(amount, 0f, 1f);
    }

    public void ActivateNextLevel(CraftTableState next)
    {
        if (NextLit) return;
        NextLit = true;
        NextStage = next;
    }

    public void OpenHoldHand() => HoldHandShowing = true;

    public void CloseHoldHand() => HoldHandShowing = false;

    public void HideHoldHand() => HoldHandShowing = false;

    public void SetLevelImage(Sprite? sprite) => LevelImage = sprite;

    /// <summary>Presses the lit next button; false when it is not lit.</summary>
    public bool PressNext()
    {
        if (!NextLit || CurrentUIType != TinyUIType.Game) return false;
        NextStepAction.Press(NextStage, CompleteBarSegment);
        NextLit = false;
        return true;
    }

    /// <summary>Collects the result screen's coins; false when it is not showing.</summary>
    public bool CollectResult()
    {
        if (CurrentUIType != TinyUIType.Result || resultSettled) return false;
        resultSettled = true;
        ResultReward.Collect(ResultMoney);
        return true;
    }

    /// <summary>Asks for the rewarded video of the triple reward; false when no video is ready
    /// (the drawn screen tells the player so). The coins come when the video has paid.</summary>
    public bool PressTriple()
    {
        if (CurrentUIType != TinyUIType.Result || resultSettled || !WG_AdUtility.HasRewardedVideo()) return false;
        GameEvents.Send("UI_Button_Triple", "level", LevelManager.Instance?.ImaginaryLevel ?? 1);
        WG_AdUtility.ShowRewardedAd(ResultReward.TripleReason, "");
        return true;
    }

    /// <summary>Stops listening to the ad facade (when other screens take over or the world ends).</summary>
    public void Detach() => WG_AdUtility.OnRewardedAdWatched -= HandleRewardedAd;

    private void HandleRewardedAd(string unitId, string from, AdResult result)
    {
        if (GameScreens.Current != this)
        {
            Detach();
            return;
        }
        if (result != AdResult.REWARD || from != ResultReward.TripleReason || CurrentUIType != TinyUIType.Result || resultSettled) return;
        resultSettled = true;
        int money = ResultMoney;
        Tweens.DelayedCall(ResultReward.TripleDelay, () => ResultReward.CollectTriple(money), realTime: true);
    }

    /// <summary>Collects the colour or theme reward that is showing; false when none is.</summary>
    public bool CollectReward()
    {
        switch (CurrentUIType)
        {
            case TinyUIType.Color:
                GameLogic.Instance?.ColorCollected();
                break;
            case TinyUIType.Theme when RewardTheme != null:
                GameLogic.Instance?.ThemeCollected(RewardTheme);
                break;
            default:
                return false;
        }
        anyRewardWindowClosed?.Invoke();
        return true;
    }

    private void CompleteBarSegment()
    {
        if (CurrentBarIndex < StageCount)
        {
            stageDone[CurrentBarIndex] = true;
            stageFills[CurrentBarIndex] = 1f;
        }
        CurrentBarIndex++;
    }

    private void Switch(TinyUIType type, bool blocks)
    {
        if (CurrentUIType == TinyUIType.Result && type != TinyUIType.Result) WG_AdUtility.OnRewardedAdWatched -= HandleRewardedAd;
        CurrentUIType = type;
        isUIOpen = blocks;
    }
}
