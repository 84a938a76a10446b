using Game.Screens;
using Services.Ads;

namespace Game.Sound;

/// <summary>The sounds that belong to no one tool: every button of the screens clicks, and a
/// full-screen ad whooshes in and out. It also makes the clips when the scene loads. One in the
/// main scene; only the registered instance answers the ad facade's process-wide notifications.</summary>
public sealed class GameSoundHooks : Behaviour
{
    private readonly HashSet<Button> wired = new();
    private readonly List<Button> found = new();

    public static GameSoundHooks? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        GameSounds.LoadAll();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        WG_AdUtility.OnAdDisplayed += OnAdDisplayed;
        WG_AdUtility.OnInterstitialAdWatched += OnInterstitialClosed;
        WG_AdUtility.OnRewardedAdWatched += OnRewardedClosed;
    }

    protected override void OnDisable()
    {
        WG_AdUtility.OnAdDisplayed -= OnAdDisplayed;
        WG_AdUtility.OnInterstitialAdWatched -= OnInterstitialClosed;
        WG_AdUtility.OnRewardedAdWatched -= OnRewardedClosed;
    }

    // The screens are built after the bench, so their buttons are looked for once everything exists.
    protected override void Start() => WireButtons();

    /// <summary>Gives every button of the game's screens, hidden ones too, the click; each button once.</summary>
    public void WireButtons()
    {
        if (TinyUIController.Instance is not { } screens) return;
        found.Clear();
        screens.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var button in found)
            if (wired.Add(button)) button.OnClick.AddListener(GameSounds.ButtonPress);
    }

    private void OnAdDisplayed(string unitId)
    {
        if (Instance == this) GameSounds.AdOpened();
    }

    // A display that failed never opened, so it does not close either.
    private void OnInterstitialClosed(string unitId, string placement, AdResult result)
    {
        if (Instance == this && result != AdResult.ERROR) GameSounds.AdClosed();
    }

    private void OnRewardedClosed(string unitId, string from, AdResult result)
    {
        if (Instance == this && result != AdResult.ERROR) GameSounds.AdClosed();
    }

    internal static void ResetStatics() => Instance = null;
}
