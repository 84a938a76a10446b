/*
 * Relays full-screen ad events from MediationSdk to subscribers; CallbacksOf also returns the
 * rewarded set as this type. A Raise call without handlers does nothing. A successful show raises
 * Displayed and then RevenuePaid, with Hidden following once the ad is closed.
 */
namespace Sdk.Mediation;

/// <summary>Callbacks of a full-screen format (interstitial). All are raised on the main thread.</summary>
public class FullscreenAdCallbacks
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    /// <summary>
    /// The ad is null when none was loaded; if another ad is on screen, it is whatever the unit's
    /// slot holds.
    /// </summary>
    public event Action<string, MediationError, AdInfo?>? DisplayFailed;
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo ad) => Loaded?.Invoke(unit, ad);
    internal void RaiseLoadFailed(string unit, MediationError error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit, AdInfo ad) => Displayed?.Invoke(unit, ad);
    internal void RaiseClicked(string unit, AdInfo ad) => Clicked?.Invoke(unit, ad);
    internal void RaiseHidden(string unit, AdInfo ad) => Hidden?.Invoke(unit, ad);
    internal void RaiseDisplayFailed(string unit, MediationError error, AdInfo? ad) => DisplayFailed?.Invoke(unit, error, ad);
    internal void RaiseRevenuePaid(string unit, AdInfo ad) => RevenuePaid?.Invoke(unit, ad);
}
