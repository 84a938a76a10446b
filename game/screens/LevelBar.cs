using Engine.UI;

namespace Game.Screens;

/// <summary>One segment of the level bar: a fill for the stage's progress and a mark when done.</summary>
public sealed class StageBar : Behaviour
{
    public Image? ThickImage;
    public Image? FillImage;

    public void Reset()
    {
        ThickImage?.SceneObject.SetActive(false);
        if (FillImage != null) FillImage.FillAmount = 0f;
    }

    public void Complete()
    {
        ThickImage?.SceneObject.SetActive(true);
        if (FillImage != null) FillImage.FillAmount = 1f;
    }

    public void IncreaseProgress(float amount)
    {
        if (FillImage != null) FillImage.FillAmount = amount;
    }
}

/// <summary>The stage progress bar, one segment per stage from Fill to Sponge.</summary>
public sealed class LevelBar : Behaviour
{
    private int current;

    public StageBar[] StageBars = Array.Empty<StageBar>();

    public int CurrentIndex => current;

    public void OnNextStep()
    {
        if (current < StageBars.Length) StageBars[current].Complete();
        current++;
    }

    public void IncreaseProgress(float amount)
    {
        if (current < StageBars.Length) StageBars[current].IncreaseProgress(amount);
    }

    public void Reset()
    {
        foreach (var bar in StageBars) bar.Reset();
        current = 0;
    }
}

/// <summary>The tutorial hand's swipe hint.</summary>
public sealed class TutorialHand : Behaviour
{
    public Engine.Animation.Animator? Animator;

    /// <summary>Fades the hand out while a popup covers the game, so it never shows through.</summary>
    public CanvasGroup? Group;

    protected override void Update()
    {
        if (Group != null) Group.Alpha = AndroidRateUsPopup.IsShowing ? 0f : 1f;
    }

    public void EnableHand()
    {
        SceneObject.SetActive(true);
        Animator?.Play("Hand_Swipe", -1, 0f);
    }

    public void DisableHand()
    {
        Animator?.Play("Hand_Move", -1, 0f);
        SceneObject.SetActive(false);
    }
}
