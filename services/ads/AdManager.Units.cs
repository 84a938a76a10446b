using Sdk.Mediation;
using Services.Hub;

namespace Services.Ads;

/// <summary>Ad units that change while the manager runs. Remote configuration may replace the
/// first unit of a format after the manager took its units at start (the values held from an
/// earlier run are applied after the hub has started the manager, fresh ones later still). Loads
/// always go to the unit the facade asks about: a changed unit's waiting retries and late answers
/// are forgotten, the new unit loads at once, and a banner moves to the new unit as it was shown
/// or hidden.</summary>
public sealed partial class AdManager
{
    private int _intUnitGeneration;
    private int _rvUnitGeneration;
    private bool _loadsStarted;
    private bool _bannerShown;

    /// <summary>Takes the first unit of each format from the ad configuration again.</summary>
    public void ApplyAdUnits()
    {
        // Before its start the manager has taken no units; its start reads the configuration.
        if (_units == null) return;
        var config = Config;

        string interstitial = FirstId(config.InterstitialAdUnits);
        if (interstitial != _interstitialAdUnitId)
        {
            _interstitialAdUnitId = interstitial;
            _intUnitGeneration++;
            _intReqAttempt = 0;
            _interstitialFillData = null;
            if (_loadsStarted) LoadInterstitial();
        }

        string rewarded = FirstId(config.RewardedAdUnits);
        if (rewarded != _rewardedAdUnitId)
        {
            _rewardedAdUnitId = rewarded;
            _rvUnitGeneration++;
            _rvReqAttempt = 0;
            _rewardedFillData = null;
            if (_loadsStarted) LoadRewardedAd();
        }

        string banner = FirstId(config.BannerAdUnits);
        if (banner != _bannerAdUnitId)
        {
            string old = _bannerAdUnitId ?? "";
            _bannerAdUnitId = banner;
            if (_loadsStarted) MoveBanner(old, banner);
        }
    }

    private void MoveBanner(string from, string to)
    {
        Mediation.DestroyBanner(from);
        Mediation.CreateBanner(to, BannerPosition.BottomCenter);
        Mediation.SetBannerBackgroundColor(to, Wharfgate.Instance is { } hub ? hub.BannerBackgroundColor : Engine.Core.Color.White);
        if (_bannerShown) Mediation.ShowBanner(to);
    }

    /// <summary>A load answer of a unit that is no longer the format's unit: its ad is not the one
    /// the game will ask for, and its failure must not start a second chain of retries.</summary>
    private bool IsStaleInterstitial(string adUnitId) => adUnitId != (_interstitialAdUnitId ?? "");

    private bool IsStaleRewarded(string adUnitId) => adUnitId != (_rewardedAdUnitId ?? "");
}
