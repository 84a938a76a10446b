namespace Sdk.Mediation;

/// <summary>Ad formats as the mediation service names them in its reports.</summary>
public static class AdFormat
{
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string Banner = "BANNER";
}

/// <summary>Why a load or a show failed.</summary>
public enum MediationErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    InvalidAdUnit = 400,
    NetworkTimeout = 408,
    NetworkError = 503,
    SdkNotInitialized = 601,
    AdNotReady = 602,
    AlreadyShowing = 603,
    DisplayFailed = 604,
}

/// <summary>A failed load or show: a code and a readable message.</summary>
public sealed record MediationError(MediationErrorCode Code, string Message)
{
    public int CodeValue => (int)Code;

    public override string ToString() => $"{CodeValue} {Code}: {Message}";
}

/// <summary>What the mediation service knows about one loaded ad. <see cref="Revenue"/> is US
/// dollars for one impression, or -1 when the winning network does not disclose it.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue,
    string RevenuePrecision,
    string CreativeIdentifier,
    long LatencyMillis)
{
    public bool RevenueDisclosed => Revenue >= 0;
}

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Whether the consent dialog applies to this user (by region).</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}

/// <summary>What the service tells once it has started.</summary>
public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState, string CountryCode, bool IsSuccessfullyInitialized);

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
