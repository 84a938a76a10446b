using Services.Ads;
using Services.Hub;

namespace Services.RemoteConfig;

/// <summary>Remote replacement of the first ad unit of a format, handed on to the ad manager.</summary>
internal sealed partial class WharfgateRemoteConfigOutlets
{
    partial void ReplaceAdUnit(RemoteAdUnitFormat format, string adUnitId)
    {
        var config = Wharfgate.AdManagerConfig;
        if (config == null) return;
        var units = format switch
        {
            RemoteAdUnitFormat.Banner => config.BannerAdUnits,
            RemoteAdUnitFormat.Interstitial => config.InterstitialAdUnits,
            _ => config.RewardedAdUnits,
        };
        if (units.Count == 0) units.Add(new AdInfo("", adUnitId));
        else units[0] = new AdInfo(units[0].name, adUnitId);
        // The manager took its units when it started, which may have been before this value came.
        Wharfgate.AdManager?.ApplyAdUnits();
    }
}
