using Sdk.Mediation;

namespace Services.Hub;

/// <summary>Consent as the ad-mediation SDK knows it: whether its dialog applies to the user and
/// whether the user has agreed.</summary>
public sealed class GDPRManager : IGDPRManager
{
    private readonly Func<MediationSdk> _sdk;

    public GDPRManager() : this(static () => MediationSdk.Shared) { }

    public GDPRManager(Func<MediationSdk> sdk) => _sdk = sdk;

    public bool ShouldShowConsentDialog => _sdk().Configuration?.ConsentDialogState == ConsentDialogState.Applies;

    public bool CanCollectPersonalInfo => _sdk().HasUserConsent;

    /// <summary>Consented at once when consent was given; otherwise the dialog when it applies
    /// (answered at every dismissal); otherwise Unknown at once.</summary>
    public void HandleConsent(Action<Consent.Status> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var sdk = _sdk();
        if (sdk.HasUserConsent)
        {
            onComplete(Consent.Status.Consented);
            return;
        }
        if (ShouldShowConsentDialog)
        {
            sdk.ConsentDialogDismissed += () => onComplete(sdk.HasUserConsent ? Consent.Status.Consented : Consent.Status.Denied);
            ShowConsentDialog();
            return;
        }
        onComplete(Consent.Status.Unknown);
    }

    /// <summary>The status as the hub records it before consent is handled.</summary>
    public Consent.Status GetCurrentConsentStatus() =>
        CanCollectPersonalInfo ? Consent.Status.Consented
        : ShouldShowConsentDialog ? Consent.Status.Unknown
        : Consent.Status.Denied;

    public void ShowConsentDialog() => _sdk().ShowConsentDialog();
}
