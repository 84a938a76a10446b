namespace Services.Ads;

/// <summary>The services layer's gateway to the ad-mediation service.</summary>
public interface IAdManager
{
    event Action? Restarted;

    /// <summary>True while the minimum gap since the last interstitial closed (or since start-up) has not passed.</summary>
    bool IsInInterstitialShowGap { get; }

    event Action? SdkInitialized;

    void InitializeMediationSDK();

    bool IsMediationSdkInitialized();

    void Initialize();

    string GetCountryCode();

    void Restart();

    event Action<string, float>? OnBannerLoadedEvent;

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);

    event Action<string, AdResult>? OnInterstitialShowEvent;

    void ShowInterstitialAd(string adUnitId, string placement);

    bool IsInterstitialReady(string adUnitId);

    event Action<string, string, AdResult>? OnRewardedVideoShowEvent;

    /// <summary>An interstitial or rewarded ad of the unit has come up on the screen.</summary>
    event Action<string>? OnFullscreenAdDisplayedEvent;

    void ShowRewardedVideo(string adUnitId, string from, string placement);

    bool HasRewardedVideo(string adUnitId);

    /// <summary>Takes the first ad unit of each format from the ad configuration again, after remote
    /// configuration replaced one; a changed unit loads at once.</summary>
    void ApplyAdUnits();
}
