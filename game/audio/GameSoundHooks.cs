using Engine.UI;
using Services.Ads;

namespace Game.Sound;

/// <summary>The sounds that belong to no one tool: every button of the scene clicks, and a
/// full-screen ad whooshes in and out. It also makes the clips when the scene loads. One in the
/// main scene.</summary>
public sealed class GameSoundHooks : Behaviour
{
    private readonly HashSet<Button> wired = new();
    private readonly List<Button> found = new();

    protected override void Awake() => GameSounds.LoadAll();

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

    /// <summary>Gives every button of the scene, hidden ones too, the click; each button once.</summary>
    public void WireButtons()
    {
        foreach (var root in World.Current.RootObjects)
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var button in found)
                if (wired.Add(button)) button.OnClick.AddListener(GameSounds.ButtonPress);
        }
    }

    private static void OnAdDisplayed(string unitId) => GameSounds.AdOpened();

    // A display that failed never opened, so it does not close either.
    private static void OnInterstitialClosed(string unitId, string placement, AdResult result)
    {
        if (result != AdResult.ERROR) GameSounds.AdClosed();
    }

    private static void OnRewardedClosed(string unitId, string from, AdResult result)
    {
        if (result != AdResult.ERROR) GameSounds.AdClosed();
    }
}
