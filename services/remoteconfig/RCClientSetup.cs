using Engine.Platform;

namespace Services.RemoteConfig;

/// <summary>Hands the current remote values to the services layer: request gaps, ad units and the
/// interstitial show gap, then (after start-up) the configuration ids as user properties and events.</summary>
public sealed class RCClientSetup
{
    public void ApplyConfiguration(bool isStartupApply, bool isAppResumeApply)
    {
        var outlets = RemoteConfigOutlets.Current;
        _ = ReadGaps("InterstitialRequestGaps", RCDefaultValues.InterstitialRequestGaps);
        _ = ReadGaps("RewardedRequestGaps", RCDefaultValues.RewardedRequestGaps);
        ApplyAdUnit(outlets, "AU_B", RemoteAdUnitFormat.Banner);
        ApplyAdUnit(outlets, "AU_I", RemoteAdUnitFormat.Interstitial);
        ApplyAdUnit(outlets, "AU_R", RemoteAdUnitFormat.Rewarded);
        RCDefaultValues.InterstitialShowGap = RCManager.GetIntSetting("InterstitialShowGap", RCDefaultValues.InterstitialShowGap);
        if (isStartupApply) return;

        outlets.SetConfigProperties(RCManager.InCacheConfigId, RCManager.UsingConfigId);
        outlets.SendEvent("ConfigTag", new Dictionary<string, object>
        {
            ["InCacheConfig"] = RCManager.InCacheConfigId ?? "",
            ["AppliedConfig"] = RCManager.UsingConfigId ?? "",
            ["CountryCode"] = outlets.CountryCode,
        });
        outlets.SendConfigAttributionEvent(
        [
            new("CT", RCManager.UsingConfigId ?? ""),
            new("AV", DeviceInfo.AppVersion),
        ]);
    }

    // Game-specific settings would go here; this game reads no remote configuration of its own.
    public void ApplySettingsOnApplicationStart() { }

    // Game-specific settings would go here; this game reads no remote configuration of its own.
    public void ApplySettingsOnApplicationResumed() { }

    /// <summary>The gap list of a remote text, or the defaults when it is empty. The ad manager keeps
    /// its own gaps, so the list is read and checked (bad elements are logged) but not handed on.</summary>
    private static int[] ReadGaps(string key, int[] defaults)
    {
        string text = RCManager.GetStringSetting(key, "");
        return text.Length == 0 ? defaults : Utilities.CSVToIntegerArray(text);
    }

    private static void ApplyAdUnit(IRemoteConfigOutlets outlets, string key, RemoteAdUnitFormat format)
    {
        string id = RCManager.GetStringSetting(key, "");
        if (id.Length > 0) outlets.ReplaceFirstAdUnit(format, id);
    }
}
