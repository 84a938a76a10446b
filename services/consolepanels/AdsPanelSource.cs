/*
 * Keeps a small record per ad format from the mediation service's load events and turns it into
 * console states on request. Start subscribes to the service and Stop undoes it; the event
 * handlers update the records and raise a change count. A reader polls Version and calls
 * CopyFormats when it differs, which combines the records with the ad manager's attempt counts and
 * the service's live answers. CopyFormats also notes the earliest waiting retry, so that Version
 * can change when time alone alters a state.
 */
using DevConsole.Panels;
using Engine.Platform;
using Sdk.Mediation;
using Services.Ads;
using Services.Hub;
using MediationAdInfo = Sdk.Mediation.AdInfo;

namespace Services.ConsolePanels;

/// <summary>The ad formats for the console: what the mediation service reports about each load
/// (fill or failure), with the ad manager's retry counts and gaps to tell when the next request
/// goes.</summary>
internal sealed class AdsPanelSource : IConsoleAdsSource
{
    internal const string Interstitial = "INTERSTITIAL";
    internal const string Rewarded = "REWARDED";
    internal const string Banner = "BANNER";

    /// <summary>
    /// Asked at each use rather than stored once, so a manager that appears or is replaced later is
    /// picked up; null is allowed.
    /// </summary>
    private readonly Func<AdManager?> _manager;
    private readonly FormatRecord _interstitial = new(Interstitial);
    private readonly FormatRecord _rewarded = new(Rewarded);
    private readonly FormatRecord _banner = new(Banner);
    private MediationSdk? _sdk;
    private int _events;
    private int _timeChanges;
    /// <summary>
    /// The earliest retry time found by the last CopyFormats, or null when nothing waits or Version
    /// has already counted it.
    /// </summary>
    private DateTime? _pendingRetry;

    internal AdsPanelSource()
        : this(static () => Wharfgate.AdManager as AdManager)
    {
    }

    internal AdsPanelSource(Func<AdManager?> manager) => _manager = manager;

    public void Start()
    {
        var sdk = _manager()?.MediationService ?? MediationSdk.Shared;
        // Repeated calls are harmless for the same service, while a different one moves the
        // subscriptions over, so no event is counted twice.
        if (ReferenceEquals(sdk, _sdk)) return;
        Stop();
        _sdk = sdk;
        sdk.Interstitial.Loaded += OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed += OnInterstitialFailed;
        sdk.Interstitial.Displayed += OnChanged;
        sdk.Interstitial.Hidden += OnChanged;
        sdk.Rewarded.Loaded += OnRewardedLoaded;
        sdk.Rewarded.LoadFailed += OnRewardedFailed;
        sdk.Rewarded.Displayed += OnChanged;
        sdk.Rewarded.Hidden += OnChanged;
        sdk.Banner.Loaded += OnBannerLoaded;
        sdk.Banner.LoadFailed += OnBannerFailed;
        sdk.SdkInitialized += OnSdkInitialized;
    }

    /// <summary>
    /// Must mirror the subscriptions in Start: a handler missing here would go on changing the
    /// records after a move to another service.
    /// </summary>
    internal void Stop()
    {
        if (_sdk is not { } sdk) return;
        sdk.Interstitial.Loaded -= OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed -= OnInterstitialFailed;
        sdk.Interstitial.Displayed -= OnChanged;
        sdk.Interstitial.Hidden -= OnChanged;
        sdk.Rewarded.Loaded -= OnRewardedLoaded;
        sdk.Rewarded.LoadFailed -= OnRewardedFailed;
        sdk.Rewarded.Displayed -= OnChanged;
        sdk.Rewarded.Hidden -= OnChanged;
        sdk.Banner.Loaded -= OnBannerLoaded;
        sdk.Banner.LoadFailed -= OnBannerFailed;
        sdk.SdkInitialized -= OnSdkInitialized;
        _sdk = null;
    }

    private void OnInterstitialLoaded(string unit, MediationAdInfo ad) => Filled(_interstitial, ad);

    private void OnRewardedLoaded(string unit, MediationAdInfo ad) => Filled(_rewarded, ad);

    private void OnBannerLoaded(string unit, MediationAdInfo ad) => Filled(_banner, ad);

    private void OnInterstitialFailed(string unit, MediationError error) => Failed(_interstitial, error);

    private void OnRewardedFailed(string unit, MediationError error) => Failed(_rewarded, error);

    private void OnBannerFailed(string unit, MediationError error)
    {
        // Banner failures are counted here, whereas the full-screen formats take their retries
        // from the ad manager's attempt count. Filled sets the count back to zero.
        _banner.BannerFailures++;
        Failed(_banner, error);
    }

    private void OnChanged(string unit, MediationAdInfo ad) => _events++;

    private void OnSdkInitialized(SdkConfiguration configuration) => _events++;

    private void Filled(FormatRecord record, MediationAdInfo ad)
    {
        // A fill ends the failure: with FailedAt cleared, the states no longer report a retry or a
        // failed banner.
        record.LastFill = ad;
        record.LastError = null;
        record.FailedAt = null;
        record.BannerFailures = 0;
        _events++;
    }

    private void Failed(FormatRecord record, MediationError error)
    {
        record.LastError = error;
        record.FailedAt = WallClock.UtcNow;
        _events++;
    }

    public int Version
    {
        get
        {
            // A waiting retry starts on its own: the state changes when its time comes.
            if (_pendingRetry is { } due && WallClock.UtcNow >= due)
            {
                // Clearing the time makes each due retry count once; the next CopyFormats looks
                // for another.
                _pendingRetry = null;
                _timeChanges++;
            }
            // Either counter moves the number: two events and one elapsed retry give 2 * 397 + 1 =
            // 795. Only a difference from the last reading matters, so overflow may wrap.
            return unchecked(_events * 397 + _timeChanges);
        }
    }

    public void CopyFormats(List<ConsoleAdFormatState> into)
    {
        var manager = _manager();
        var sdk = _sdk ?? manager?.MediationService;
        // Reset before the two full-screen states, which each put their own due time forward
        // again.
        _pendingRetry = null;
        // Entries are appended in a fixed order and the list is not cleared, so the caller passes
        // an empty one. Without a manager the unit is null and the attempt 0, which rules out
        // "ready" and any retry.
        into.Add(FullscreenState(_interstitial, sdk, manager?.InterstitialAdUnitId, manager?.InterstitialRequestAttempt ?? 0, manager, AdFormat.Interstitial));
        into.Add(FullscreenState(_rewarded, sdk, manager?.RewardedAdUnitId, manager?.RewardedRequestAttempt ?? 0, manager, AdFormat.Rewarded));
        into.Add(BannerState(sdk, manager?.BannerAdUnitId));
    }

    private ConsoleAdFormatState FullscreenState(FormatRecord record, MediationSdk? sdk, string? unit, int attempt, AdManager? manager, string sdkFormat)
    {
        // The attempt count includes the load in flight (or waiting): the retries are the ones after the first.
        int retries = Math.Max(0, attempt - 1);
        DateTime? next = null;
        string state;
        bool ready = sdk != null && !string.IsNullOrEmpty(unit) &&
            (sdkFormat == AdFormat.Rewarded ? sdk.IsRewardedAdReady(unit) : sdk.IsInterstitialReady(unit));
        // The order decides: a format on screen reads "showing" even if another ad is ready, and a
        // ready ad hides an earlier failure.
        if (sdk is not { IsInitialized: true }) state = "not started";
        else if (sdk.ShownAdFormat == sdkFormat) state = "showing";
        else if (ready) state = "ready";
        else if (record.FailedAt is { } failedAt && manager != null && retries > 0)
        {
            var gaps = manager.RequestGaps;
            // The gap, in seconds, is picked by retry number and stays at the last entry once the
            // list runs out: with four gaps, attempt 3 uses gaps[2] and attempt 9 uses gaps[3].
            // The list must not be empty.
            var due = failedAt.AddSeconds(gaps[Math.Min(gaps.Count - 1, retries)]);
            string why = record.LastError is { } e ? " after error " + e.CodeValue : "";
            if (WallClock.UtcNow < due)
            {
                next = due;
                // Keeps the earlier of the two formats' times, so Version changes at the first one
                // due; the copy that follows finds the later one.
                _pendingRetry = _pendingRetry is { } p && p < due ? p : due;
                state = "waiting to retry" + why;
            }
            else
            {
                // FailedAt stays set until a fill, so a due time in the past is read as the retry
                // being under way.
                state = "loading (retry " + retries + ")";
            }
        }
        else state = "loading";
        return Describe(record, state, retries, next);
    }

    private ConsoleAdFormatState BannerState(MediationSdk? sdk, string? unit)
    {
        string state;
        if (sdk is not { IsInitialized: true }) state = "not started";
        else if (!string.IsNullOrEmpty(unit) && sdk.IsBannerShowing(unit)) state = "shown";
        else if (_banner.FailedAt != null) state = "failed, the service retries by itself";
        else state = _banner.LastFill != null ? "hidden" : "loading";
        return Describe(_banner, state, _banner.BannerFailures, null);
    }

    /// <summary>
    /// Network and revenue come from the last fill, which a later failure does not erase, so a
    /// waiting format still shows its previous ad; before the first fill they are null.
    /// </summary>
    private static ConsoleAdFormatState Describe(FormatRecord record, string state, int retries, DateTime? next) =>
        new(record.Format, state, record.LastFill?.NetworkName, record.LastFill?.NetworkPlacement,
            record.LastFill?.Revenue, record.LastFill?.RevenuePrecision, retries, next);

    /// <summary>What is known of one format's loads.</summary>
    private sealed class FormatRecord(string format)
    {
        public string Format { get; } = format;

        public MediationAdInfo? LastFill;
        /// <summary>
        /// Set together with FailedAt by a failure and cleared together with it by a fill.
        /// </summary>
        public MediationError? LastError;
        public DateTime? FailedAt;
        public int BannerFailures;
    }
}
