using Services.Tracking;

namespace Services.Hub;

/// <summary>The hub's attribution tracking: the managers and the two tracking assets.</summary>
public sealed partial class Wharfgate
{
    public static AppTrackingManager AppTrackingManager { get; private set; } = null!;

    public static ConversionValuesManager ConversionValuesManager { get; private set; } = null!;

    /// <summary>Attribution tokens (content resource "tracking/AppTrackingManagerConfig").</summary>
    public AppTrackingManagerConfig AppTrackingManagerConfig = AppTrackingManagerConfig.Load();

    /// <summary>Ad-goal tokens and points (content resource "tracking/WG_AppTrackingConfig").</summary>
    public WG_AppTrackingConfig WG_AppTrackingConfig = WG_AppTrackingConfig.Load();

    /// <summary>For tests: route tracking to <paramref name="manager"/>.</summary>
    internal static void UseAppTrackingManagerForTests(AppTrackingManager manager) => AppTrackingManager = manager;
}
