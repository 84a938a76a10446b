using Engine.Animation;
using Engine.UI.Widgets;
using Game.Crafting;
using Services.Hub;

namespace Game.Screens;

/// <summary>Asks the player to rate the game after a reward window closes, at a set rhythm and
/// up to a set number of times; a player who rated is not asked again.</summary>
public sealed class AndroidRateUsPopup : Behaviour
{
    public const string StateKey = "__RATEUSANDROID__";
    public const string AttemptCountKey = "__RATEUSANDROIDATTEMPTCOUNT__";
    public const string ShowCountKey = "__RATEUSANDROIDSHOWCOUNT__";
    public const string EndEvent = "RatePopupEndFinished";

    private static AndroidRateUsPopup? instance;
    private BackRegistration? backKey;

    public Button? _rateUsButton;
    public Button? _laterButton;
    public Animator? _animator;
    public AnimEventTriggerDetector? _animEventTriggerDetector;
    public int _showInEachXCalls = 1;
    public int _maxShowCount = int.MaxValue;
    public bool _resetAttemptCount;
    public bool _resetShownCount;

    public static AndroidRateUsPopup? Instance => instance;

    /// <summary>Whether the popup is up over the game.</summary>
    public static bool IsShowing => instance != null && instance.SceneObject.ActiveInHierarchy;

    public void Initialize()
    {
        instance = this;
        _rateUsButton?.OnClick.AddListener(RateClicked);
        _laterButton?.OnClick.AddListener(LaterClicked);
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured += OnAnimationEvent;
        if (_resetShownCount) Prefs.SetInt(ShowCountKey, 0);
        if (_resetAttemptCount) Prefs.SetInt(AttemptCountKey, 0);
    }

    // The back key means "later" while the popup is up.
    protected override void OnEnable() => backKey = World.Current.Capture.Back.Add(SystemOrder.GamePopupBack, () =>
    {
        _laterButton?.Press();
        return true;
    });

    protected override void OnDisable() => backKey?.Dispose();

    /// <summary>A request to show; shows on requests 1, n + 1, 2n + 1, ... until rated or the show limit.</summary>
    public static void Show()
    {
        if (instance == null || Prefs.GetInt(StateKey, 0) != 0) return;
        int attempts = Prefs.GetInt(AttemptCountKey, 0);
        Prefs.SetInt(AttemptCountKey, attempts + 1);
        if (attempts % Math.Max(1, instance._showInEachXCalls) != 0) return;
        instance.SceneObject.SetActive(true);
        instance.SetButtons(true);
        instance._animator?.Play("Open", 0, 0f);
        int shows = Prefs.GetInt(ShowCountKey, 0) + 1;
        Prefs.SetInt(ShowCountKey, shows);
        if (shows >= instance._maxShowCount) Prefs.SetInt(StateKey, 2);
    }

    private void RateClicked()
    {
        Wharfgate.RatingSystem?.Rate();
        Prefs.SetInt(StateKey, 1);
        End();
    }

    private void LaterClicked() => End();

    /// <summary>Plays the closing state once; the buttons stay off until the next show, so a
    /// second press cannot restart the closing.</summary>
    private void End()
    {
        SetButtons(false);
        _animator?.Play("RateUs_Ending", 0, 0f);
    }

    private void SetButtons(bool on)
    {
        if (_rateUsButton != null) _rateUsButton.Interactable = on;
        if (_laterButton != null) _laterButton.Interactable = on;
    }

    private void OnAnimationEvent(string value)
    {
        if (value == EndEvent) SceneObject.SetActive(false);
    }

    internal static void ResetStatics() => instance = null;
}
