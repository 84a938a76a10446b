/*
 * Relays banner events from MediationSdk to subscribers: only the declaring class can invoke an
 * event, so the SDK goes through the internal Raise methods, which do nothing without a handler.
 * Successful refreshes raise Loaded again.
 */
namespace Sdk.Mediation;

/// <summary>Callbacks of banners. A banner loads and refreshes by itself once created.</summary>
public sealed class BannerAdCallbacks
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo ad) => Loaded?.Invoke(unit, ad);
    internal void RaiseLoadFailed(string unit, MediationError error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseClicked(string unit, AdInfo ad) => Clicked?.Invoke(unit, ad);
    internal void RaiseRevenuePaid(string unit, AdInfo ad) => RevenuePaid?.Invoke(unit, ad);
}
