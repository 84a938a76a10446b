using System.Numerics;
using Sdk.Mediation;

namespace Services.Ads;

/// <summary>What the game's bot does with a shown test ad: close an interstitial, or watch a
/// rewarded ad to its end, at once or by touching the close button.</summary>
public static class AdBotControls
{
    private static MediationSdk Sdk => MediationSdk.Shared;

    public static bool IsShowingAd => Sdk.IsShowingFullscreenAd;

    public static bool IsShowingRewardedAd => Sdk.ShownAdFormat == AdFormat.Rewarded;

    public static bool IsShowingInterstitial => Sdk.ShownAdFormat == AdFormat.Interstitial;

    /// <summary>Where to touch (pixels from the bottom-left) to close the shown ad, once it offers a close button.</summary>
    public static Vector2? CloseButtonTouchPosition => Sdk.CloseButtonTouchPosition;

    public static bool IsShowingConsentDialog => Sdk.IsConsentDialogShowing;

    /// <summary>Where to touch (pixels from the bottom-left) to accept or decline in the consent dialog, while it is on top.</summary>
    public static Vector2? ConsentTouchPosition(bool accept) => Sdk.ConsentButtonTouchPosition(accept);

    /// <summary>Closes the shown interstitial; false when none is shown.</summary>
    public static bool CloseInterstitial() => IsShowingInterstitial && Sdk.CloseShownAd();

    /// <summary>Plays the shown rewarded ad to its end, so that it pays, and closes it; false when none is shown.</summary>
    public static bool WatchRewardedToEnd() => Sdk.WatchRewardedToEnd();
}
