using Services.Tracking;

namespace Services.Hub;

/// <summary>The hub's attribution tracking: the managers, the two tracking assets and their
/// places in the start-up order.</summary>
public sealed partial class Wharfgate
{
    public static AppTrackingManager AppTrackingManager { get; private set; } = null!;

    public static ConversionValuesManager ConversionValuesManager { get; private set; } = null!;

    /// <summary>Attribution tokens (content resource "tracking/AppTrackingManagerConfig").</summary>
    public AppTrackingManagerConfig AppTrackingManagerConfig = AppTrackingManagerConfig.Load();

    /// <summary>Ad-goal tokens and points (content resource "tracking/WG_AppTrackingConfig").</summary>
    public WG_AppTrackingConfig WG_AppTrackingConfig = WG_AppTrackingConfig.Load();

    static partial void CreateAppTrackingManager() => AppTrackingManager = new AppTrackingManager();

    static partial void CreateConversionValuesManager() => ConversionValuesManager = new ConversionValuesManager();

    partial void StartAppTracking() => AppTrackingManager.Initialize(AppTrackingManagerConfig);

    static partial void RecordInstallDate() => IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();

    partial void InitializeConversionValues() => ConversionValuesManager.Initialize();

    partial void ApplyConsentToTracking(bool canCollect) => AppTrackingManager.TrackUCS(canCollect);

    /// <summary>For tests: route tracking to <paramref name="manager"/>.</summary>
    internal static void UseAppTrackingManagerForTests(AppTrackingManager manager) => AppTrackingManager = manager;
}
