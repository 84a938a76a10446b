using System.Text.Json;
using Engine.Platform;
using Services.Hub;

namespace Services.Ads;

/// <summary>App ids, app keys and unit ids of further ad networks, one value per mobile platform.
/// They serve the SDK's build-time integration; nothing reads them at run time.</summary>
public sealed class AdditionalNetworkConfig
{
    public const string Resource = "ads/AdditionalNetworkConfig";

    public string SandboxExchangeAppIdAndroid = "";
    public string SandboxExchangeAppIdIOS = "";
    public string SandboxExchangeAppKeyAndroid = "";
    public string SandboxExchangeAppKeyIOS = "";
    public string SandboxExchangeBannerIdAndroid = "";
    public string SandboxExchangeBannerIdIOS = "";
    public string DemoBidderAppIdAndroid = "";
    public string DemoBidderAppIdIOS = "";
    public string DemoBidderAppKeyAndroid = "";
    public string DemoBidderAppKeyIOS = "";
    public string DemoBidderInterstitialIdAndroid = "";
    public string DemoBidderInterstitialIdIOS = "";
    public string HouseAdsAppIdAndroid = "";
    public string HouseAdsAppIdIOS = "";
    public string HouseAdsAppKeyAndroid = "";
    public string HouseAdsAppKeyIOS = "";
    public string HouseAdsRewardedIdAndroid = "";
    public string HouseAdsRewardedIdIOS = "";
    public string FacebookAppIdAndroid = "";
    public string FacebookAppIdIOS = "";
    public string FacebookClientTokenAndroid = "";
    public string FacebookClientTokenIOS = "";
    public string FacebookPlacementIdAndroid = "";
    public string FacebookPlacementIdIOS = "";
    public string PartnerVideoAppIdAndroid = "";
    public string PartnerVideoAppIdIOS = "";
    public string PartnerVideoAppKeyAndroid = "";
    public string PartnerVideoAppKeyIOS = "";
    public string PartnerVideoZoneIdAndroid = "";
    public string PartnerVideoZoneIdIOS = "";

    /// <summary>The asset at <paramref name="resourcePath"/>, its text fields filled by name; a
    /// missing or broken one is logged and gives empty values.</summary>
    public static AdditionalNetworkConfig Load(string resourcePath = Resource)
    {
        var config = new AdditionalNetworkConfig();
        string? text = Content.LoadText(resourcePath);
        if (text == null) return config;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var field in typeof(AdditionalNetworkConfig).GetFields())
                if (doc.RootElement.TryGetProperty(field.Name, out var v) && v.ValueKind == JsonValueKind.String)
                    field.SetValue(config, v.GetString());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            WharfgateLogger.LogError("AdditionalNetworkConfig", $"'{resourcePath}' cannot be read ({ex.Message}).");
        }
        return config;
    }

    // The values serve the build, not the running game, so there is nothing to log.
    public void LogAll() { }
}
