/*
 * Runs the in-level screen, whose centre is a next button that stays locked until a stage is
 * finished. ActivateNextLevel unlocks it and remembers the stage to go to, and PressNext hands
 * that stage to NextStepAction and locks it again. Stage changes arrive through
 * GameLogic.onNextStepAvailable, to which the screen listens only while enabled, and they set the
 * colour picker, hint and restart button. During the tutorial, unlocking the button also starts a
 * delayed pointing hand; the hand's routines are cancelled with StopAllRoutines, which ends every
 * other routine of this screen too.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.UI;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Game.Crafting;
using Game.Data;
using Game.Flow;

namespace Game.Screens;

/// <summary>The screen shown while the player works on a level: level number, coins, the
/// piece's picture, the level bar and the next, restart, shop and vibration buttons. The next
/// button is the only way from one stage to the next.</summary>
public sealed class TinyGameScreen : TinyUI
{
    public const float HandDelay = 2f;
    public const float SpongeHandDelay = 5f;

    /// <summary>
    /// Set by ActivateNextLevel and not cleared by a press, so it means something only while the
    /// next button is interactable.
    /// </summary>
    private CraftTableState nextStage;
    /// <summary>
    /// In this and the other two colour pairs, index 0 is the button's face and index 1 its shadow;
    /// Paint needs both.
    /// </summary>
    private Color[] defaultColors = new Color[2];
    private Vector2 recordedDoneTextPosition;
    /// <summary>
    /// Once CloseHoldHand sets this it stays set. Until then, locking the next button does not hide
    /// a pointing hand that is showing.
    /// </summary>
    private bool holdTutorialCompleted;
    private bool handShowing;

    public LevelBar? LevelBar;
    public RectTransform? TutorialHand;
    public TutorialHand? TutorialHandObject;
    public Button? ShopButton;
    public Button? NextStepButton;
    public Button? RestartButton;
    public Button? VibrationButton;
    public Text? CurrentLevelText;
    public Text? MoneyText;
    public Image? LevelImage;
    public Image? VibrationButtonIcon;
    public Sprite?[] VibrationIcons = new Sprite?[2];
    public Animator? NextAnimator;
    public Text? DoneText;
    public RectTransform? NextIcon;
    public RectTransform? NextIconShadow;
    public Image? ButtonImage;
    public Image? ButtonShadow;
    public Color[] activeColors = { Color.Hex("#ff7aa2"), Color.Hex("#d9567e") };
    public Color[] deactiveColors = { Color.Hex("#d8cfe0"), Color.Hex("#b3a8bf") };

    /// <summary>The colour picker row; it shows while the stage is Fill.</summary>
    public ColorPicker? ColorPickerRow;

    /// <summary>Where the pointing hand goes; authored.</summary>
    public RectTransform? HandTarget;

    public CraftTableState NextStage => nextStage;

    public bool HandShowing => handShowing;

    /// <summary>
    /// The handlers look up their managers at the click, not here, so the managers may appear after
    /// this screen wakes.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        ShopButton?.OnClick.AddListener(() => TinyUIController.Instance?.OpenShopScreen());
        NextStepButton?.OnClick.AddListener(PressNext);
        RestartButton?.OnClick.AddListener(() => LevelManager.Instance?.RestartLevel());
        VibrationButton?.OnClick.AddListener(ToggleVibration);
        // Read here because OnEnable, which runs after Awake, paints the button in the inactive
        // colours; read any later, those would be taken for the defaults.
        defaultColors = new[] { ButtonImage?.Color ?? Color.White, ButtonShadow?.Color ?? Color.Gray };
        if (DoneText != null) recordedDoneTextPosition = DoneText.RectTransform.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetButtonText(false);
        SetNextStateButton(false);
        UpdateVibrationIcon();
        if (MoneyText != null) Utils.SetAsKMB(MoneyText, DataManager.CoinCount);
        if (CurrentLevelText != null) CurrentLevelText.Value = "Level " + (LevelManager.Instance?.ImaginaryLevel ?? 1);
        GameLogic.onNextStepAvailable += OnStageChanged;
        // The event only tells of later changes, so the current stage is applied by hand to bring
        // the picker, hint and restart button up to date.
        OnStageChanged(InputController.CurrentState);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event is static and outlives this screen. Without this line a disabled screen would
        // still react, and each enabling would add one more call per change.
        GameLogic.onNextStepAvailable -= OnStageChanged;
    }

    /// <summary>
    /// None counts as a stage with the picker but leaves the hint's text and place as they were.
    /// Fill puts the hint at 495, while Hammering, having no picker, puts it at 345.
    /// </summary>
    private void OnStageChanged(CraftTableState stage)
    {
        bool picker = stage is CraftTableState.Fill or CraftTableState.None;
        ColorPickerRow?.SceneObject.SetActive(picker);
        // A completed level goes on to its result; restarting it then would pay for it and leave it.
        if (RestartButton != null) RestartButton.Interactable = stage != CraftTableState.End;
        if (stage != CraftTableState.None) ShowHint(stage);
        // Without the picker the hint moves down to it, and the bench takes the room above.
        if (HintText != null && stage != CraftTableState.None)
            HintText.RectTransform.AnchoredPosition = new Vector2(0, picker ? HintY : HintYWithoutPicker);
    }

    /// <summary>The line under the bench that tells what works in a stage.</summary>
    public Text? HintText;

    /// <summary>The hint's height above the bottom with the colour picker and without it.</summary>
    public float HintY = 495f, HintYWithoutPicker = 345f;

    /// <summary>What works in each stage: every tool follows a drag; a tap alone moves nothing.</summary>
    public static string HintFor(CraftTableState stage) => stage switch
    {
        CraftTableState.Fill => "Drag over the mould to fill it",
        CraftTableState.Trowelling => "Hold a finger down to sweep off the spills",
        CraftTableState.Hammering => "Drag the hammer over the mould to break it",
        CraftTableState.Chipping => "Drag under the piece to chip off the filler",
        CraftTableState.Sponge => "Drag the sponge over the piece to polish it",
        _ => "",
    };

    private void ShowHint(CraftTableState stage)
    {
        if (HintText == null) return;
        HintText.Value = $"<b>{HintFor(stage)}</b>";
        // End has no hint of its own, so the line is hidden instead of shown empty.
        HintText.SceneObject.SetActive(stage != CraftTableState.End);
    }

    public void ActivateNextLevel(CraftTableState next)
    {
        // The first request wins until the button is locked again: after a call with Hammering, a
        // call with Chipping changes nothing. This also keeps the opening animation and the hand's
        // delay from restarting when a stage reports completion repeatedly.
        if (NextStepButton is { Interactable: true }) return;
        SetNextStateButton(true);
        nextStage = next;
    }

    public void ResetStates()
    {
        SetNextStateButton(false);
        SetButtonText(false);
        LevelBar?.Reset();
    }

    public void InitializeLevelBar() => LevelBar?.Reset();

    public void IncreaseProgress(float amount) => LevelBar?.IncreaseProgress(amount);

    public void SetLevelImage(Sprite? sprite)
    {
        if (LevelImage != null) LevelImage.Sprite = sprite;
    }

    public void OpenHoldHand()
    {
        // Drops a pointing hand that is still waiting, so that it can't move the hand away from
        // the hold position later.
        StopAllRoutines();
        if (TutorialHand != null) TutorialHand.LocalPosition = Vector3.Zero;
        TutorialHandObject?.EnableHand();
    }

    public void CloseHoldHand()
    {
        holdTutorialCompleted = true;
        TutorialHandObject?.DisableHand();
    }

    /// <summary>"DONE" when set; else the arrow and its shadow, back in place.</summary>
    public void SetButtonText(bool done)
    {
        DoneText?.SceneObject.SetActive(done);
        NextIcon?.SceneObject.SetActive(!done);
        NextIconShadow?.SceneObject.SetActive(!done);
        if (DoneText != null) DoneText.RectTransform.AnchoredPosition = recordedDoneTextPosition;
        foreach (var icon in new[] { NextIcon, NextIconShadow })
        {
            if (icon == null) continue;
            icon.LocalScale = Vector3.One;
            // Only x is forced to the centre: an icon at (35, 12) returns to (0, 12), so arrow and
            // shadow keep their own heights.
            icon.AnchoredPosition = new Vector2(0, icon.AnchoredPosition.Y);
        }
    }

    private void SetNextStateButton(bool on)
    {
        if (on)
        {
            NextAnimator?.Play("Open", 0, 0f);
            if (NextStepButton != null) NextStepButton.Interactable = true;
            // The caption picks the colours: the arrow gets the defaults, "DONE" the active pair.
            // Call SetButtonText before unlocking, or the button is painted for the old caption.
            // Without a NextIcon the arrow counts as showing.
            bool arrowShowing = NextIcon?.SceneObject.ActiveSelf ?? true;
            Paint(arrowShowing ? defaultColors : activeColors);
            if (GameManager.Instance is { IsTutorialCompleted: false })
            {
                // Stopping the earlier routines first leaves at most one delay running.
                StopAllRoutines();
                StartRoutine(TutorialHandDelay());
            }
            return;
        }
        if (NextStepButton != null) NextStepButton.Interactable = false;
        Paint(deactiveColors);
        if (handShowing)
        {
            StopAllRoutines();
            if (holdTutorialCompleted) ShowPointingHand(false);
        }
    }

    private void Paint(Color[] colors)
    {
        if (ButtonImage != null) ButtonImage.Color = colors[0];
        if (ButtonShadow != null) ButtonShadow.Color = colors[1];
    }

    /// <summary>
    /// The stage is read once, before the wait: Sponge waits 5 seconds, the others 2. The target's
    /// position is read after the wait, so the hand lands where the target is by then.
    /// </summary>
    private IEnumerator TutorialHandDelay()
    {
        yield return new WaitForSeconds(InputController.CurrentState == CraftTableState.Sponge ? SpongeHandDelay : HandDelay);
        if (TutorialHand != null && HandTarget != null) TutorialHand.Position = HandTarget.Position;
        ShowPointingHand(true);
    }

    private void ShowPointingHand(bool show)
    {
        handShowing = show;
        TutorialHand?.SceneObject.SetActive(show);
    }

    private void PressNext()
    {
        // Repeats the button's own lock, so a call from elsewhere can't skip a stage that isn't
        // finished.
        if (NextStepButton is not { Interactable: true }) return;
        NextStepAction.Press(nextStage, () => LevelBar?.OnNextStep());
        SetNextStateButton(false);
        // Cancels a hand still in its delay. Locking the button doesn't, because handShowing is
        // false until the delay ends.
        StopAllRoutines();
    }

    private void ToggleVibration()
    {
        if (GameManager.Instance is not { } manager) return;
        manager.IsVibrationActive = !manager.IsVibrationActive;
        UpdateVibrationIcon();
    }

    /// <summary>
    /// Index 0 is the picture for on and index 1 for off; with no GameManager, vibration counts as
    /// on.
    /// </summary>
    private void UpdateVibrationIcon()
    {
        if (VibrationButtonIcon == null || VibrationIcons.Length < 2) return;
        bool on = GameManager.Instance?.IsVibrationActive ?? true;
        VibrationButtonIcon.Sprite = on ? VibrationIcons[0] : VibrationIcons[1];
    }
}
