/*
 * Forwards app events and consent to the Facebook SDK once it has started. Initialisation and each
 * resume lead into one private step, which either activates a running SDK or starts it; the
 * start's callback then activates the app and applies the consent answer known to the hub. Events
 * sent before a successful start are dropped with a warning, not queued.
 */
using Engine.Platform;
using Sdk.Analytics;
using Services.Hub;

namespace Services.Analytics.Handlers;

/// <summary>The app-events service behind the analytics manager: started at initialisation and on
/// every resume until a start succeeds, after which each resume activates the app again.</summary>
public sealed class FacebookAnalyticsHandler
{
    private const string NotInitializedWarning = "Facebook Analytics not initialized";

    public void Initialize() => StartOrActivate();

    public void OnPauseChanged(bool paused)
    {
        if (!paused) StartOrActivate();
    }

    /// <summary>
    /// Consent given before the start is not kept here, because OnInitComplete reads the current
    /// answer from the GDPR manager.
    /// </summary>
    public void SetConsentStatus(bool consent)
    {
        if (FacebookService.IsInitialized) FacebookService.SetAdvertiserIdCollectionEnabled(consent);
    }

    public void SendEvent(string eventName)
    {
        if (!FacebookService.IsInitialized)
        {
            AppLog.Warning(NotInitializedWarning);
            return;
        }
        FacebookService.LogAppEvent(eventName);
    }

    public void SendEvent(string label, Dictionary<string, object>? parameters, float? value)
    {
        if (!FacebookService.IsInitialized)
        {
            AppLog.Warning(NotInitializedWarning);
            return;
        }
        FacebookService.LogAppEvent(label, value, parameters);
    }

    /// <summary>
    /// A failed start leaves IsInitialized false, so the next resume takes the Init branch again.
    /// </summary>
    private void StartOrActivate()
    {
        if (FacebookService.IsInitialized) FacebookService.ActivateApp();
        else FacebookService.Init(FacebookSettings.Load(), "en_US", OnInitComplete);
    }

    private static void OnInitComplete()
    {
        if (!FacebookService.IsInitialized)
        {
            AppLog.Warning("Failed to Initialize the Facebook SDK");
            return;
        }
        FacebookService.ActivateApp();
        FacebookService.SetAdvertiserIdCollectionEnabled(Wharfgate.GDPRManager.CanCollectPersonalInfo);
    }
}
