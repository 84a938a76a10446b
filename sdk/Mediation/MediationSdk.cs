using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Sdk.Mediation;

/// <summary>The desktop stand-in of the ad-mediation service: it starts with an SDK key and ad
/// units, loads interstitial, rewarded and banner test ads after a latency with a set fill rate,
/// shows them over the game, reports revenue, and offers a consent dialog and two debuggers.
/// All its timers run on the engine's real clock and all callbacks come on the main thread,
/// right after the frame's completion step.</summary>
public sealed partial class MediationSdk
{
    private const string ConsentKey = "mediation.hasUserConsent";
    private const double DisplayFailureDelay = 0.1;

    private static MediationSdk? s_shared;

    private readonly TimedJobs _jobs = new();
    private readonly AdAuction _auction;
    private readonly bool _rememberConsent;
    private readonly Dictionary<(string Format, string Unit), FullscreenSlot> _slots = new();
    private readonly Dictionary<string, BannerView> _banners = new(StringComparer.Ordinal);
    private readonly List<IMediationOverlay> _overlays = new();
    private World? _world;
    private string[] _units = [];
    private bool? _hasUserConsent;
    private int _initGeneration;

    public MediationSdk(MediationSettings settings, bool rememberConsent = false)
    {
        Settings = settings;
        _auction = new AdAuction(settings);
        _rememberConsent = rememberConsent;
        _viewsLayer = new ViewsLayer(this);
        _bannerLayer = new BannerLayer(this);
    }

    /// <summary>The stand-in the services layer uses. The application sets one that remembers
    /// consent in the preferences store; without that (tests, benchmarks) it is made from the
    /// shipped settings and keeps consent in memory.</summary>
    public static MediationSdk Shared => s_shared ??= new MediationSdk(MediationSettings.Load());

    public static void UseShared(MediationSdk sdk) => s_shared = sdk;

    internal static void ResetStatics() => s_shared = null;

    public MediationSettings Settings { get; }

    public FullscreenAdCallbacks Interstitial { get; } = new();

    public RewardedAdCallbacks Rewarded { get; } = new();

    public BannerAdCallbacks Banner { get; } = new();

    /// <summary>Raised once the service has started, with its configuration.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    /// <summary>Raised when the player has answered the consent dialog.</summary>
    public event Action? ConsentDialogDismissed;

    // ---- start ----

    public string SdkKey { get; private set; } = "";

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    public bool IsInitialized { get; private set; }

    /// <summary>Null until the service has started.</summary>
    public SdkConfiguration? Configuration { get; private set; }

    public IReadOnlyList<string> AdUnits => _units;

    /// <summary>Starts the service with every ad unit it will serve; it answers after the latency.
    /// Starting again (a restart) answers again.</summary>
    public void InitializeSdk(string[] adUnitIds)
    {
        _units = (string[])adUnitIds.Clone();
        int generation = ++_initGeneration;
        After(Settings.Latency, () =>
        {
            if (generation != _initGeneration) return;
            IsInitialized = true;
            Configuration = new SdkConfiguration(Settings.ConsentDialog, Settings.CountryCode, true);
            SdkInitialized?.Invoke(Configuration);
        });
    }

    // ---- interstitial and rewarded ----

    public void LoadInterstitial(string unitId) => Load(AdFormat.Interstitial, unitId);

    public bool IsInterstitialReady(string unitId) => IsReady(AdFormat.Interstitial, unitId);

    public void ShowInterstitial(string unitId, string? placement = null) => Show(AdFormat.Interstitial, unitId, placement ?? "");

    public void LoadRewardedAd(string unitId) => Load(AdFormat.Rewarded, unitId);

    public bool IsRewardedAdReady(string unitId) => IsReady(AdFormat.Rewarded, unitId);

    public void ShowRewardedAd(string unitId, string? placement = null) => Show(AdFormat.Rewarded, unitId, placement ?? "");

    private FullscreenAdCallbacks CallbacksOf(string format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private FullscreenSlot Slot(string format, string unitId)
    {
        var key = (format, unitId ?? "");
        if (!_slots.TryGetValue(key, out var slot)) _slots[key] = slot = new FullscreenSlot();
        return slot;
    }

    private bool IsReady(string format, string unitId) => !string.IsNullOrEmpty(unitId) && Slot(format, unitId).Ad != null;

    private void Load(string format, string unitId)
    {
        unitId ??= "";
        var slot = Slot(format, unitId);
        if (slot.Loading) return; // the answer already on its way serves this request too
        var callbacks = CallbacksOf(format);
        if (slot.Ad is { } ready)
        {
            After(Settings.Latency, () => callbacks.RaiseLoaded(unitId, ready));
            return;
        }
        slot.Loading = true;
        After(Settings.Latency, () =>
        {
            slot.Loading = false;
            if (!IsInitialized)
            {
                callbacks.RaiseLoadFailed(unitId, new MediationError(MediationErrorCode.SdkNotInitialized, "The mediation service has not started."));
                return;
            }
            var (ad, error) = _auction.Run(unitId, format, "", Settings.Latency);
            if (ad == null)
            {
                callbacks.RaiseLoadFailed(unitId, error!);
                return;
            }
            slot.Ad = ad;
            callbacks.RaiseLoaded(unitId, ad);
        });
    }

    private void Show(string format, string unitId, string placement)
    {
        unitId ??= "";
        var callbacks = CallbacksOf(format);
        var slot = Slot(format, unitId);
        if (ShownAd != null)
        {
            var busy = new MediationError(MediationErrorCode.AlreadyShowing, "Another full-screen ad is on screen.");
            After(0, () => callbacks.RaiseDisplayFailed(unitId, busy, slot.Ad));
            return;
        }
        if (slot.Ad is not { } loaded)
        {
            var notReady = new MediationError(MediationErrorCode.AdNotReady, "No ad is loaded for this ad unit.");
            After(0, () => callbacks.RaiseDisplayFailed(unitId, notReady, null));
            return;
        }
        slot.Ad = null;
        var ad = loaded with { Placement = placement };
        if (_auction.DisplayFails())
        {
            var failed = new MediationError(MediationErrorCode.DisplayFailed, "The ad could not be displayed.");
            After(DisplayFailureDelay, () => callbacks.RaiseDisplayFailed(unitId, failed, ad));
            return;
        }
        double now = Now;
        bool rewarded = format == AdFormat.Rewarded;
        var view = new FullscreenAdView(this, rewarded, unitId, ad, now, Settings.InterstitialCloseDelay, Settings.RewardedLength);
        ShownAd = view;
        _overlays.Insert(0, view); // under any consent dialog or debugger that is open
        After(0, () =>
        {
            callbacks.RaiseDisplayed(unitId, ad);
            callbacks.RaiseRevenuePaid(unitId, ad);
        });
        if (rewarded) At(view.RewardAt, () => GrantReward(view));
        if (Settings.AutoClose > 0)
            After(Settings.AutoClose, () =>
            {
                if (ShownAd != view) return;
                GrantReward(view);
                CloseFullscreen(view);
            });
    }

    private void GrantReward(FullscreenAdView view)
    {
        if (ShownAd != view || view.RewardGranted) return;
        view.RewardGranted = true;
        After(0, () => Rewarded.RaiseRewardReceived(view.UnitId, new AdReward("coins", 1), view.Ad));
    }

    internal void CloseFullscreen(FullscreenAdView view)
    {
        if (ShownAd != view) return;
        ShownAd = null;
        _overlays.Remove(view);
        var callbacks = CallbacksOf(view.Rewarded ? AdFormat.Rewarded : AdFormat.Interstitial);
        After(0, () => callbacks.RaiseHidden(view.UnitId, view.Ad));
    }

    internal void ClickFullscreen(FullscreenAdView view)
    {
        var callbacks = CallbacksOf(view.Rewarded ? AdFormat.Rewarded : AdFormat.Interstitial);
        After(0, () => callbacks.RaiseClicked(view.UnitId, view.Ad));
    }

    // ---- what a bot or a test can do with a shown ad ----

    internal FullscreenAdView? ShownAd { get; private set; }

    public bool IsShowingFullscreenAd => ShownAd != null;

    /// <summary>The format of the ad on screen (<see cref="AdFormat"/>), or null.</summary>
    public string? ShownAdFormat => ShownAd == null ? null : ShownAd.Rewarded ? AdFormat.Rewarded : AdFormat.Interstitial;

    /// <summary>Where to touch (pixels from the bottom-left) to close the shown ad, or null while
    /// no close button is offered.</summary>
    public Vector2? CloseButtonTouchPosition
    {
        get
        {
            if (ShownAd == null || !ShownAd.CanClose(Now) || _overlays[^1] != ShownAd) return null;
            var r = FullscreenAdView.CloseRect(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
            return new Vector2(r.CenterX, DeviceInfo.ScreenHeight - r.CenterY);
        }
    }

    /// <summary>Where to touch (pixels from the bottom-left) to answer the consent dialog, or null
    /// while it is not the view on top.</summary>
    public Vector2? ConsentButtonTouchPosition(bool accept)
    {
        if (_overlays.Count == 0 || _overlays[^1] is not ConsentDialogView view) return null;
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        string id = accept ? ConsentDialogView.AcceptId : ConsentDialogView.DeclineId;
        foreach (var b in view.Buttons(w, h, Now))
            if (b.Id == id) return new Vector2(b.Rect.CenterX, h - b.Rect.CenterY);
        return null;
    }

    /// <summary>Closes the shown ad at once, as its close button would; a rewarded ad closed this
    /// way before its end pays nothing. False when no ad is shown.</summary>
    public bool CloseShownAd()
    {
        if (ShownAd is not { } view) return false;
        CloseFullscreen(view);
        return true;
    }

    /// <summary>Plays the shown rewarded ad to its end (it pays) and closes it. False when no
    /// rewarded ad is shown.</summary>
    public bool WatchRewardedToEnd()
    {
        if (ShownAd is not { Rewarded: true } view) return false;
        GrantReward(view);
        CloseFullscreen(view);
        return true;
    }

    // ---- banner ----

    public void CreateBanner(string unitId, BannerPosition position)
    {
        unitId ??= "";
        if (_banners.ContainsKey(unitId)) return;
        var banner = new BannerView(unitId, position);
        _banners[unitId] = banner;
        LoadBanner(banner);
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        if (_banners.TryGetValue(unitId ?? "", out var b)) b.BackgroundColor = color;
    }

    public void ShowBanner(string unitId)
    {
        if (!_banners.TryGetValue(unitId ?? "", out var b) || b.Visible) return;
        b.Visible = true;
        ImpressBanner(b);
    }

    public void HideBanner(string unitId)
    {
        if (_banners.TryGetValue(unitId ?? "", out var b)) b.Visible = false;
    }

    public void DestroyBanner(string unitId)
    {
        if (_banners.Remove(unitId ?? "", out var b)) b.Generation = -1;
    }

    public bool IsBannerShowing(string unitId) => _banners.TryGetValue(unitId ?? "", out var b) && b.Visible && b.Current != null;

    private void LoadBanner(BannerView banner)
    {
        if (banner.Loading) return;
        banner.Loading = true;
        long generation = ++banner.Generation;
        After(Settings.Latency, () =>
        {
            if (banner.Generation != generation) return;
            banner.Loading = false;
            var (ad, error) = IsInitialized
                ? _auction.Run(banner.UnitId, AdFormat.Banner, "", Settings.Latency)
                : (null, new MediationError(MediationErrorCode.SdkNotInitialized, "The mediation service has not started."));
            if (ad == null) Banner.RaiseLoadFailed(banner.UnitId, error!);
            else
            {
                banner.Current = ad;
                banner.Impressed = false;
                Banner.RaiseLoaded(banner.UnitId, ad);
                ImpressBanner(banner);
            }
            // Banners refresh by themselves, and a failed one tries again at the next refresh.
            After(Settings.BannerRefresh, () =>
            {
                if (banner.Generation == generation) LoadBanner(banner);
            });
        });
    }

    private void ImpressBanner(BannerView banner)
    {
        if (!banner.Visible || banner.Current is not { } ad || banner.Impressed) return;
        banner.Impressed = true;
        After(0, () => Banner.RaiseRevenuePaid(banner.UnitId, ad));
    }

    // ---- consent ----

    /// <summary>Whether the player agreed to personalised ads.</summary>
    public bool HasUserConsent
    {
        get
        {
            _hasUserConsent ??= _rememberConsent && Prefs.GetInt(ConsentKey, 0) == 1;
            return _hasUserConsent.Value;
        }
    }

    public void SetHasUserConsent(bool consent)
    {
        _hasUserConsent = consent;
        if (_rememberConsent) Prefs.SetInt(ConsentKey, consent ? 1 : 0);
    }

    public bool IsConsentDialogShowing => _overlays.Exists(o => o is ConsentDialogView);

    public void ShowConsentDialog()
    {
        if (!IsConsentDialogShowing) _overlays.Add(new ConsentDialogView(this));
    }

    /// <summary>Answers the open consent dialog, as its buttons do.</summary>
    public void AnswerConsent(bool accept)
    {
        int removed = _overlays.RemoveAll(o => o is ConsentDialogView);
        if (removed == 0) return;
        SetHasUserConsent(accept);
        After(0, () => ConsentDialogDismissed?.Invoke());
    }

    // ---- debuggers ----

    public bool IsMediationDebuggerShowing => _overlays.Exists(o => o is MediationDebuggerView);

    public void ShowMediationDebugger()
    {
        if (!IsMediationDebuggerShowing) _overlays.Add(new MediationDebuggerView(this));
    }

    public void CloseMediationDebugger() => _overlays.RemoveAll(o => o is MediationDebuggerView);

    public bool CreativeDebuggerEnabled { get; private set; }

    public void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebuggerEnabled = enabled;

    /// <summary>The mediation debugger's text, line by line.</summary>
    public IReadOnlyList<string> MediationDebuggerLines() => new MediationDebuggerView(this).Lines();

    internal IEnumerable<(string Format, string Unit, string State)> DescribeUnits()
    {
        foreach (string unit in _units)
        {
            foreach (string format in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
                if (_slots.TryGetValue((format, unit), out var slot))
                    yield return (format, unit, slot.Ad is { } ad ? "ready, " + ad.NetworkName : slot.Loading ? "loading" : "no ad");
            if (_banners.TryGetValue(unit, out var banner))
                yield return (AdFormat.Banner, unit, banner.Current is { } b ? (banner.Visible ? "shown, " : "hidden, ") + b.NetworkName : banner.Loading ? "loading" : "no ad");
        }
    }

    private sealed class FullscreenSlot
    {
        public bool Loading;
        public AdInfo? Ad;
    }
}
