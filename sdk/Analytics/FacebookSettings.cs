/*
 * Carries the options FacebookService.Init reads at start; it records each of them except the
 * client token.
 */
namespace Sdk.Analytics;

/// <summary>The app-events service's settings resource.</summary>
public sealed class FacebookSettings
{
    public const string Resource = "analytics/FacebookSettings";

    public string AppId { get; set; } = "";

    public string ClientToken { get; set; } = "";

    public bool Cookie { get; set; } = true;

    public bool Logging { get; set; } = true;

    public bool Status { get; set; } = true;

    public bool Xfbml { get; set; }

    public bool FrictionlessRequests { get; set; } = true;

    /// <summary>
    /// A missing or broken resource yields the defaults, whose blank AppId and ClientToken make
    /// Init record start_failed.
    /// </summary>
    public static FacebookSettings Load() => ServiceSettings.Load<FacebookSettings>(Resource);
}
