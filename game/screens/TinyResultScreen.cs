/*
 * Presents the coins won for a level and pays them out by one of two ways. ShowScreen draws the
 * amount once and keeps it in money. Collect pays it after the "End" animation, while Triple only
 * requests a rewarded video, and the payment follows when OnRewardedAdWatched hears of its
 * success. Both ways lock the buttons before paying, and enabling the screen unlocks them.
 */
using Engine.Animation;
using Engine.Tweening;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Game.Data;
using Game.Flow;
using Game.Sound;
using Services.Ads;

namespace Game.Screens;

/// <summary>Shows the coins won for the finished level and offers to collect them, or three
/// times as much after a rewarded video. Collecting finishes the level.</summary>
public sealed class TinyResultScreen : TinyUI
{
    private int money;

    public Animator? ResultAnimator;
    public Text? MoneyText;
    public Text? MessageText;
    public Button? CollectButton;
    public Button? CollectTripleButton;
    public ButtonNotifier? ButtonNotifier;
    public readonly string[] FeedbackTexts = ResultReward.FeedbackTexts.ToArray();

    public int Money => money;

    protected override void Awake()
    {
        base.Awake();
        // Two animators would both drive this screen, so the base one is switched off unless it is
        // the same object.
        if (Animator != null && Animator != ResultAnimator) Animator.Enabled = false;
        CollectButton?.OnClick.AddListener(Collect);
        CollectTripleButton?.OnClick.AddListener(Triple);
    }

    // No base opening: this screen opens through its own animator when it is shown.
    protected override void OnEnable()
    {
        WG_AdUtility.OnRewardedAdWatched += OnRewardedAdWatched;
        SetButtons(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        WG_AdUtility.OnRewardedAdWatched -= OnRewardedAdWatched;
    }

    public void ShowScreen()
    {
        if (MessageText != null) MessageText.Value = FeedbackTexts[Rng.Range(0, FeedbackTexts.Length)];
        var (won, show) = ResultReward.Draw();
        money = won;
        // The draw also chooses the clip: a show of 2 plays "Show2".
        if (ResultAnimator != null) StartRoutine(AnimationController(ResultAnimator, "Show" + show));
        if (MoneyText != null) MoneyText.Value = "+" + money;
        GameSounds.Reward();
    }

    public override void CloseScreen()
    {
        if (ResultAnimator == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        BeginClosing(AnimationController(ResultAnimator, "Close", () => SceneObject.SetActive(false)));
    }

    private void SetButtons(bool interactable)
    {
        if (CollectButton != null) CollectButton.Interactable = interactable;
        if (CollectTripleButton != null) CollectTripleButton.Interactable = interactable;
    }

    private void Collect()
    {
        // Locked before the animation starts, because the coins are paid only at its end and a
        // second tap would pay them again.
        SetButtons(false);
        if (ResultAnimator == null)
        {
            ResultReward.Collect(money);
            return;
        }
        StartRoutine(AnimationController(ResultAnimator, "End", () =>
        {
            ResultAnimator.Play("None", 0, 0f);
            ResultReward.Collect(money);
        }));
    }

    /// <summary>
    /// The buttons stay usable here, so a player whose video brings no reward can still collect the
    /// plain amount.
    /// </summary>
    private void Triple()
    {
        if (!WG_AdUtility.HasRewardedVideo())
        {
            ButtonNotifier?.Play("No Video Available", 1f);
            return;
        }
        GameEvents.Send("UI_Button_Triple", "level", LevelManager.Instance?.ImaginaryLevel ?? 1);
        WG_AdUtility.ShowRewardedAd(ResultReward.TripleReason, "");
    }

    private void OnRewardedAdWatched(string unit, string from, AdResult result)
    {
        // The ad event is static and reports every rewarded video, so the reason given to
        // ShowRewardedAd tells this screen's own from others.
        if (result != AdResult.REWARD || from != ResultReward.TripleReason) return;
        SetButtons(false);
        // Copied, because the payment runs later and must not depend on what the field holds by
        // then. It is timed by its own real-time delay, not by the animation, so it also happens
        // without a ResultAnimator.
        int won = money;
        Tweens.DelayedCall(ResultReward.TripleDelay, () => ResultReward.CollectTriple(won), realTime: true);
        if (ResultAnimator != null) StartRoutine(AnimationController(ResultAnimator, "End", () => ResultAnimator.Play("None", 0, 0f)));
    }
}
