
namespace Game.Data;

/// <summary>The game's switches (haptics, sound, tutorial) and the frame-rate target. One
/// instance in the main scene.</summary>
public sealed class GameManager : Behaviour
{
    public const string IsVibrationActiveKey = "IsVibrationActive";
    public const string IsTutorialCompletedKey = "IsTutorialCompleted";
    public const string IsSoundActiveKey = "IsSoundActive";
    public const int FrameRateTarget = 60;

    public static GameManager? Instance { get; private set; }

    /// <summary>Haptics are on when the stored value is exactly 1 (the default).</summary>
    public bool IsVibrationActive
    {
        get => Prefs.GetInt(IsVibrationActiveKey, 1) == 1;
        set => Prefs.SetInt(IsVibrationActiveKey, value ? 1 : 0);
    }

    /// <summary>Sound is on when the stored value is exactly 1 (the default); the setter also
    /// mutes or unmutes every sound at once.</summary>
    public bool IsSoundActive
    {
        get => Prefs.GetInt(IsSoundActiveKey, 1) == 1;
        set
        {
            Prefs.SetInt(IsSoundActiveKey, value ? 1 : 0);
            Audio.Muted = !value;
        }
    }

    public bool IsTutorialCompleted
    {
        get => Prefs.GetInt(IsTutorialCompletedKey, 0) == 1;
        set => Prefs.SetInt(IsTutorialCompletedKey, value ? 1 : 0);
    }

    /// <summary>Haptics are on; false when the scene has no game manager.</summary>
    public static bool VibrationOn => Instance is { } m && m.IsVibrationActive;

    protected override void Awake()
    {
        Instance = this;
        Application.TargetFrameRate = FrameRateTarget;
        Application.VSyncCount = 0;
        Audio.Muted = !IsSoundActive;
        // The physics here raises no collision callbacks, so there are no callback records to reuse.
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
