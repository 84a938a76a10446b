using Services.Ads;

namespace Services.Hub;

/// <summary>The hub's advertisements: the ad manager, the ad configuration in use and the ad assets.</summary>
public sealed partial class Wharfgate
{
    /// <summary>The ad manager over the ad-mediation service.</summary>
    public static IAdManager AdManager { get; private set; } = null!;

    /// <summary>The ad configuration in use; set by <see cref="Initialize"/>.</summary>
    public static AdManagerConfig? AdManagerConfig { get; private set; }

    /// <summary>This platform's ad configuration; read from the content folder when the start-up scene sets none.</summary>
    public AdManagerConfig? AndroidAdManagerConfig;

    public AdManagerConfig? IOSAdManagerConfig;

    /// <summary>Ids of further ad networks; carried for the build, not read at run time.</summary>
    public AdditionalNetworkConfig? AdditionalNetworkConfig;

    /// <summary>For tests: the ad manager and configuration the hub and the game's ad facade use.</summary>
    internal static void UseAdsForTests(IAdManager manager, AdManagerConfig? config)
    {
        AdManager = manager;
        AdManagerConfig = config;
    }
}
