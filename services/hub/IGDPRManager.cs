namespace Services.Hub;

/// <summary>The consent rules of the services layer.</summary>
public interface IGDPRManager
{
    /// <summary>The consent dialog applies to this user.</summary>
    bool ShouldShowConsentDialog { get; }

    /// <summary>The user has given consent.</summary>
    bool CanCollectPersonalInfo { get; }

    void HandleConsent(Action<Consent.Status> onComplete);

    Consent.Status GetCurrentConsentStatus();

    void ShowConsentDialog();
}
