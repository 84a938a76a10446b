/*
 * Runs two reward windows of the same pattern, one for a filler colour and one for a table theme.
 * ShowScreen sets the picture and plays "Opening"; the collect button calls CloseScreen, which
 * plays "Ending" and then Finish. The reward is granted only in Finish, so closing a window by any
 * caller of CloseScreen grants it as well. The object must be active before ShowScreen, since the
 * animation plays on it.
 */
using Engine.Animation;
using Engine.UI;
using Game.Data;
using Game.Flow;

namespace Game.Screens;

/// <summary>Presents a newly unlocked filler colour; collecting it unlocks it.</summary>
public sealed class TinyColorScreen : TinyUI
{
    public Animator? ColorAnimator;
    public Button? CollectButton;
    public Image? ColorImage;

    protected override void Awake()
    {
        base.Awake();
        if (Animator != null && Animator != ColorAnimator) Animator.Enabled = false;
        CollectButton?.OnClick.AddListener(() =>
        {
            CloseScreen();
            if (CollectButton != null) CollectButton.Interactable = false;
        });
    }

    // No base opening: this screen opens through its own animator when it is shown.
    protected override void OnEnable()
    {
        // The button is locked by the tap that collects, so each new showing has to unlock it.
        if (CollectButton != null) CollectButton.Interactable = true;
    }

    public void ShowScreen(Sprite? sprite)
    {
        if (ColorImage != null) ColorImage.Sprite = sprite;
        ColorAnimator?.Play("Opening", 0, 0f);
    }

    public override void CloseScreen()
    {
        // Without an animator there is no ending to wait for, so the reward is granted at once.
        if (ColorAnimator == null)
        {
            Finish();
            return;
        }
        StartRoutine(AnimationController(ColorAnimator, "Ending", Finish));
    }

    /// <summary>
    /// The order matters: the animator is put to rest while the object is still active, and
    /// FireClosed comes last, so listeners find the reward granted and the window hidden.
    /// </summary>
    private void Finish()
    {
        GameLogic.Instance?.ColorCollected();
        ColorAnimator?.Play("None", 0, 0f);
        SceneObject.SetActive(false);
        FireClosed();
    }
}

/// <summary>Presents a newly unlocked table theme; collecting it unlocks and applies it.</summary>
public sealed class TinyThemeScreen : TinyUI
{
    /// <summary>
    /// Null until ShowScreen. Finish then skips the grant but still hides the window and reports it
    /// closed, so whoever waits for the closing is not left hanging.
    /// </summary>
    private SkinData? skin;

    public Animator? ThemeAnimator;
    public Button? CollectButton;
    public Image? ThemeImage;

    public SkinData? Skin => skin;

    protected override void Awake()
    {
        base.Awake();
        if (Animator != null && Animator != ThemeAnimator) Animator.Enabled = false;
        CollectButton?.OnClick.AddListener(() =>
        {
            CloseScreen();
            if (CollectButton != null) CollectButton.Interactable = false;
        });
    }

    // No base opening: this screen opens through its own animator when it is shown.
    protected override void OnEnable()
    {
        if (CollectButton != null) CollectButton.Interactable = true;
    }

    public void ShowScreen(SkinData data)
    {
        skin = data;
        if (ThemeImage != null) ThemeImage.Sprite = data.Icon;
        ThemeAnimator?.Play("Opening", 0, 0f);
    }

    public override void CloseScreen()
    {
        if (ThemeAnimator == null)
        {
            Finish();
            return;
        }
        StartRoutine(AnimationController(ThemeAnimator, "Ending", Finish));
    }

    private void Finish()
    {
        if (skin != null) GameLogic.Instance?.ThemeCollected(skin);
        ThemeAnimator?.Play("None", 0, 0f);
        SceneObject.SetActive(false);
        FireClosed();
    }
}
