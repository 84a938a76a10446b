using Engine.Animation;
using Engine.UI;
using Engine.UI.Sprites;
using Engine.UI.Widgets;
using Game.Data;
using Game.Flow;
using Game.Sound;

namespace Game.Screens;

/// <summary>A reward window opened at a level start: it opens through its own animator
/// ("Opening"), and its collect button plays "Ending", grants the reward, rests on "None",
/// hides the window and raises the closed notification.</summary>
public abstract class TinyRewardScreen : TinyUI
{
    public Button? CollectButton;

    /// <summary>The window's own animator; the base animator stays disabled.</summary>
    protected abstract Animator? RewardAnimator { get; }

    /// <summary>Grants the reward once the closing has run.</summary>
    protected abstract void Collect();

    protected override void Awake()
    {
        base.Awake();
        if (Animator != null && Animator != RewardAnimator) Animator.Enabled = false;
        CollectButton?.OnClick.AddListener(() =>
        {
            CloseScreen();
            if (CollectButton != null) CollectButton.Interactable = false;
        });
    }

    // No base opening: the window opens through its own animator when it is shown.
    protected override void OnEnable()
    {
        if (CollectButton != null) CollectButton.Interactable = true;
    }

    protected void PlayOpening()
    {
        RewardAnimator?.Play("Opening", 0, 0f);
        GameSounds.Reward();
    }

    public override void CloseScreen()
    {
        if (RewardAnimator is not { } animator)
        {
            Finish();
            return;
        }
        BeginClosing(AnimationController(animator, "Ending", Finish));
    }

    private void Finish()
    {
        Collect();
        RewardAnimator?.Play("None", 0, 0f);
        SceneObject.SetActive(false);
        FireClosed();
    }
}
