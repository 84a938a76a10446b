using System.Text.Json;
using Engine.Platform;
using Services.Hub;

namespace Services.Ads;

/// <summary>The ad configuration of one platform: the mediation account's SDK key and its ad units
/// per format. Only the first unit of each list loads and shows; all of them are handed to the
/// SDK at start. Authored as a JSON resource in the content folder.</summary>
public sealed class AdManagerConfig
{
    public const string AndroidResource = "ads/AndroidAdManagerConfig";
    public const string IOSResource = "ads/IOSAdManagerConfig";

    public string SDKKey = "";
    public List<AdInfo> InterstitialAdUnits = new();
    public List<AdInfo> RewardedAdUnits = new();
    public List<AdInfo> RichMediaAdUnits = new();
    public List<AdInfo> BannerAdUnits = new();

    /// <summary>The asset at <paramref name="resourcePath"/>; a missing or broken one is logged and
    /// gives an empty configuration, whose loads then fail and follow the retry cycle.</summary>
    public static AdManagerConfig Load(string resourcePath)
    {
        string? text = Content.LoadText(resourcePath);
        if (text == null)
        {
            WharfgateLogger.LogError("AdManagerConfig", $"No ad configuration at '{resourcePath}'; no ads will load.");
            return new AdManagerConfig();
        }
        try
        {
            return Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            WharfgateLogger.LogError("AdManagerConfig", $"The ad configuration at '{resourcePath}' cannot be read ({ex.Message}); no ads will load.");
            return new AdManagerConfig();
        }
    }

    public static AdManagerConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the configuration is not a JSON object");
        var config = new AdManagerConfig();
        if (root.TryGetProperty(nameof(SDKKey), out var key)) config.SDKKey = key.GetString() ?? "";
        config.InterstitialAdUnits = Units(root, nameof(InterstitialAdUnits));
        config.RewardedAdUnits = Units(root, nameof(RewardedAdUnits));
        config.RichMediaAdUnits = Units(root, nameof(RichMediaAdUnits));
        config.BannerAdUnits = Units(root, nameof(BannerAdUnits));
        return config;
    }

    private static List<AdInfo> Units(JsonElement root, string list)
    {
        var units = new List<AdInfo>();
        if (!root.TryGetProperty(list, out var items)) return units;
        foreach (var item in items.EnumerateArray())
            units.Add(new AdInfo(item.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "", item.GetProperty("id").GetString() ?? ""));
        return units;
    }
}
