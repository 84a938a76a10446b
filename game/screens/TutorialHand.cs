
namespace Game.Screens;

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
