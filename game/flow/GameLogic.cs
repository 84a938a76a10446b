using System.Collections;
using Game.Data;

namespace Game.Flow;

/// <summary>The hub between input, table and screens: broadcasts stage changes and colour
/// choices, decides the reward at each level start and plays the level-complete sequence.</summary>
public sealed class GameLogic : Behaviour
{
    public const float LevelCompleteDelay = 0.45f;

    public static GameLogic? Instance { get; private set; }

    /// <summary>The game enters the given stage.</summary>
    public static event Action<CraftTableState>? onNextStepAvailable;

    /// <summary>A filler colour was chosen: its colour and shine materials.</summary>
    public static event Action<Material, Material>? onColorSelected;

    public Animator? CameraAnimator;
    public Animator? JewelryAnimator;
    public Sprite?[] ColorSprites = Array.Empty<Sprite?>();
    public SkinStore SkinStore = new();

    private Routine? levelComplete;

    /// <summary>The level on the bench will open a colour or theme reward first.</summary>
    public bool willAnyRewardScreenBeOpened
    {
        get
        {
            var data = LevelManager.Instance?.CurrentLevelData;
            if (data == null) return false;
            return DataManager.LatestOpenedColorIndex < data.ColorIndex
                || (DataManager.LatestOpenedTableIndex < data.ThemeIndex && DataManager.UnlockedTableCount < SkinStore.TableSkins.Length);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => LevelManager.onLevelStarted += Handle_LevelStarted;

    protected override void OnDisable() => LevelManager.onLevelStarted -= Handle_LevelStarted;

    protected override void Start()
    {
        if (SkinStore.TableSkins.Length > 0) DataManager.OpenSkin(SkinStore.TableSkins[0].Tag);
        if (SkinStore.FillerSkins.Length > 0) DataManager.OpenSkin(SkinStore.FillerSkins[0].Tag);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The next button moved the game on; <see cref="CraftTableState.End"/> starts the
    /// level-complete sequence first.</summary>
    public void ActivateNextState(CraftTableState next)
    {
        if (next == CraftTableState.End) levelComplete = StartRoutine(LevelCompleteAnimationSequence(LevelCompleteDelay));
        FireNextStepAvailable(next);
    }

    public void ColorSelected(Material color, Material shine) => onColorSelected?.Invoke(color, shine);

    /// <summary>The result screen has counted its coins: back to idle and on to the next level.</summary>
    public void FinishResultState()
    {
        CameraAnimator?.Play("Idle");
        JewelryAnimator?.Play("Idle");
        LevelManager.Instance?.IncreaseLevel();
        if (willAnyRewardScreenBeOpened) GameScreens.Current.AnyRewardWindowClosed += ShowRateUsOnce;
    }

    public void ColorCollected()
    {
        int color = DataManager.LatestOpenedColorIndex + 1;
        DataManager.LatestOpenedColorIndex = color;
        DataManager.SelectedColorIndex = color;
        var screens = GameScreens.Current;
        screens.InitializeLevelBar();
        screens.OpenStartScreen();
        FireNextStepAvailable(CraftTableState.Fill);
        GameEvents.Send("Collect_Color_", "color", color);
    }

    public void ThemeCollected(SkinData skin)
    {
        DataManager.LatestOpenedTableIndex += 1;
        DataManager.UnlockedTableCount += 1;
        DataManager.SelectedTableSkinIndex = skin.Index;
        DataManager.OpenSkin(skin.Tag);
        var screens = GameScreens.Current;
        screens.InitializeLevelBar();
        screens.OpenStartScreen();
        FireNextStepAvailable(CraftTableState.Fill);
        GameEvents.Send("Collect_Theme_", "theme", skin.Index);
        var selected = SkinStore.TableSkinAt(DataManager.SelectedTableSkinIndex);
        if (selected != null) CraftTableScript.Instance?.RefreshTable(selected);
    }

    /// <summary>Leaves the stage set-up of a level: back to Fill with the bar and next button reset,
    /// the swipe hint hidden, and a level-complete sequence still waiting dropped, so that a
    /// level left during its end delay neither opens its result nor pays for it.</summary>
    public void ResetGame()
    {
        StopRoutine(levelComplete);
        levelComplete = null;
        FireNextStepAvailable(CraftTableState.Fill);
        var screens = GameScreens.Current;
        screens.ResetStates();
        screens.HideHoldHand();
    }

    /// <summary>Waits <paramref name="delay"/>, opens the result screen, plays the completion
    /// animations and waits them out, then runs <paramref name="func"/>.</summary>
    public IEnumerator LevelCompleteAnimationSequence(float delay, Action? func = null)
    {
        yield return new WaitForSeconds(delay);
        GameScreens.Current.OpenResultScreen();
        CameraAnimator?.Play("LevelComplete", 0, 0f);
        if (JewelryAnimator != null)
        {
            JewelryAnimator.Enabled = true;
            int variant = (LevelManager.Instance?.CurrentLevelData?.LevelIndex ?? 0) % 3;
            JewelryAnimator.Play(CompletionState(variant));
        }
        yield return WaitForEndOfFrame.Instance;
        float camera = CameraAnimator?.GetCurrentStateInfo(0).Length ?? 0f;
        float jewelry = JewelryAnimator?.GetCurrentStateInfo(0).Length ?? 0f;
        yield return new WaitForSeconds(MathF.Max(camera, jewelry));
        func?.Invoke();
    }

    /// <summary>"LevelComplete" followed by the variant digit.</summary>
    public static string CompletionState(int variant) => variant switch
    {
        0 => "LevelComplete0",
        1 => "LevelComplete1",
        _ => "LevelComplete2",
    };

    private void Handle_LevelStarted()
    {
        var data = LevelManager.Instance?.CurrentLevelData;
        if (data == null) return;
        var screens = GameScreens.Current;
        int latestColor = DataManager.LatestOpenedColorIndex;
        if (latestColor < data.ColorIndex)
        {
            int sprite = Math.Min(ColorSprites.Length - 1, latestColor + 1);
            screens.OpenColorScreen(sprite >= 0 ? ColorSprites[sprite] : null);
            FireNextStepAvailable(CraftTableState.None);
            return;
        }
        if (DataManager.LatestOpenedTableIndex < data.ThemeIndex && DataManager.UnlockedTableCount < SkinStore.TableSkins.Length)
        {
            var locked = new List<SkinData>();
            foreach (var skin in SkinStore.TableSkins)
                if (!DataManager.IsFlagSet(skin.Tag)) locked.Add(skin);
            if (locked.Count > 0)
            {
                screens.OpenThemeScreen(locked[Rng.Range(0, locked.Count)]);
                FireNextStepAvailable(CraftTableState.None);
                return;
            }
        }
        screens.OpenStartScreen();
        screens.InitializeLevelBar();
        FireNextStepAvailable(CraftTableState.Fill);
    }

    private void ShowRateUsOnce()
    {
        GameScreens.Current.AnyRewardWindowClosed -= ShowRateUsOnce;
        GameScreens.Current.ShowRateUs();
    }

    private static void FireNextStepAvailable(CraftTableState state) => onNextStepAvailable?.Invoke(state);

    internal static void ResetStatics()
    {
        onNextStepAvailable = null;
        onColorSelected = null;
        Instance = null;
    }
}
