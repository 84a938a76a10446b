using Services.Ads;
using Services.Analytics;
using Services.Analytics.Tracing;
using Services.Other;
using Services.RemoteConfig;
using Services.Tracking;

namespace Services.Hub;

/// <summary>The hub's managers and the start-up order of the services layer, read top to bottom.
/// <see cref="WharfgateInitializer"/> runs <see cref="StartUpBeforeFirstFrame"/> when it is created
/// and <see cref="StartUpAfterFirstFrame"/> one frame later. Every step runs through
/// <see cref="StartupStep.Run"/>: a step that fails is logged with its name and the next one runs,
/// so a broken manager never keeps the game on the start-up scene.</summary>
public sealed partial class Wharfgate
{
    public static CrashReportManager CrashReportManager { get; private set; } = null!;

    public static FirestoreManager FirestoreManager { get; private set; } = null!;

    public static FirebaseRCManager FirebaseRCManager { get; private set; } = null!;

    public static FirebaseAuthManager FirebaseAuthManager { get; private set; } = null!;

    public static NotificationManager NotificationManager { get; private set; } = null!;

    public static FCMManager FCMManager { get; private set; } = null!;

    public static ISocialPlatformManager SocialPlatformManager { get; private set; } = null!;

    public static IGDPRManager GDPRManager { get; private set; } = null!;

    static Wharfgate() => CreateManagers();

    /// <summary>Every manager, in the order the services layer needs them.</summary>
    private static void CreateManagers()
    {
        AdManager = new AdManager();
        AnalyticManager = new AnalyticManager();
        AppTrackingManager = new AppTrackingManager();
        ConversionValuesManager = new ConversionValuesManager();
        CrashReportManager = new CrashReportManager();
        FirestoreManager = new FirestoreManager();
        FirebaseRCManager = new FirebaseRCManager();
        FirebaseAuthManager = new FirebaseAuthManager();
        NotificationManager = new NotificationManager();
        FCMManager = new FCMManager();
        SocialPlatformManager = new SocialPlatformManager();
        GDPRManager = new GDPRManager();
    }

    /// <summary>The steps the initializer runs when it is created (after its own culture step).</summary>
    internal void StartUpBeforeFirstFrame(WharfgateInitializer initializer)
    {
        StartupStep.Run("country lookup", () => IPLocation.FetchCountry(initializer));
        InitializeAppTrackingManager();
        InitializeAnalytics();
        StartupStep.Run("pixel page", InitializePixel);
        StartupStep.Run("install date", RegisterAppAttribution);
    }

    /// <summary>The steps of the frame after: the hub's initialisation, then remote configuration.
    /// False when remote configuration did not start, so that its completion will never come.</summary>
    internal bool StartUpAfterFirstFrame()
    {
        Initialize();
        return InitializeRemoteConfig();
    }

    public void InitializeAppTrackingManager() =>
        StartupStep.Run("attribution", () => AppTrackingManager.Initialize(AppTrackingManagerConfig));

    public void InitializeAnalytics()
    {
        StartupStep.Run("analytics", () =>
        {
            AnalyticManager.Initialize();
            AnalyticManager.EnableAnalytics();
        });
        StartupStep.Run("crash reports", CrashReportManager.Initialize);
        StartupStep.Run("sign-in", FirebaseAuthManager.Initialize);
        StartupStep.Run("document store", FirestoreManager.Initialize);
        StartupStep.Run("notifications", NotificationManager.Initialize);
        StartupStep.Run("push messaging", FCMManager.Initialize);
    }

    public void InitializePixel()
    {
        if (_pixelWebView is not { IsDestroyed: false })
        {
            var page = new Engine.Core.SceneObject(PixelPageObjectName);
            page.SetParent(SceneObject);
            _pixelWebView = page.AddComponent<PixelWebView>();
        }
        _pixelWebView.Initialize();
    }

    /// <summary>The hub's main initialisation, run once by the initializer one frame after start-up.</summary>
    public void Initialize()
    {
        StartupStep.Run("game-progress tracing", InGameAnalyticsProvider.Initialize);
        SceneObject.Name = HubObjectName;
        StartupStep.Run("ad configuration", () =>
            AdManagerConfig = AndroidAdManagerConfig ??= Ads.AdManagerConfig.Load(Ads.AdManagerConfig.AndroidResource));
        StartupStep.Run("conversion values", ConversionValuesManager.Initialize);
        StartupStep.Run("host objects", CreateHostObjects);
        StartupStep.Run("store rating", () => RatingSystem = new RatingSystem(RatingSystemConfig, () => Instance));
        StartupStep.Run("ad manager", () =>
        {
            AdManager.SdkInitialized += AdManagerSdkInitialized;
            AdManager.Initialize();
        });
        StartupStep.Run("sessions", () =>
        {
            SessionCounter.DayCountCalculation();
            SessionCounter.OnSessionCountChanged += OnSessionChanged;
        });
        StartupStep.Run("launch link", () => _ = new DeepLinkManager());
        StartupStep.Run("games service", () =>
        {
            SocialPlatformManager.Initialize(false);
            if (SocialPlatformManager.IsLoggedin) SocialPlatformManager.Authenticate(null);
        });
        StartupStep.Run("country event", () =>
        {
            IPLocation.LocationObtained += OnLocationObtained;
            if (IPLocation.Data.Status == IPLocation.IPLocationData.StatusType.Obtained) OnLocationObtained(IPLocation.Data);
        });
        Initialized = true;
    }

    /// <summary>Starts remote configuration; false when it could not be started.</summary>
    public bool InitializeRemoteConfig()
    {
        bool platform = StartupStep.Run("configuration platform", () =>
        {
            FirebaseManager.Initialize();
            if (FirebaseManager.InitializeStatus == FirebaseInitializeStatus.Initializing) FirebaseManager.OnInitializeFinish += OnPlatformStartFinished;
            else OnPlatformStartFinished(FirebaseManager.InitializeStatus);
        });
        bool wrapper = StartupStep.Run("remote configuration", () =>
        {
            FirebaseRCManager.Initialize();
            FirebaseRCManager.Initialized += StartRemoteConfigManager;
        });
        return (platform && wrapper) || _rCManager is { IsStarted: true };
    }

    /// <summary>When the platform cannot start, its wrapper never initialises; remote configuration
    /// still starts on the held values, so its fixed delay settles start-up.</summary>
    private void OnPlatformStartFinished(FirebaseInitializeStatus status)
    {
        FirebaseManager.OnInitializeFinish -= OnPlatformStartFinished;
        if (status != FirebaseInitializeStatus.InitializeError) return;
        WharfgateLogger.LogError("Wharfgate", "The configuration platform did not start; remote configuration goes on with the held values.");
        StartRemoteConfigManager();
    }

    private void StartRemoteConfigManager()
    {
        if (_rCManager == null)
        {
            WharfgateLogger.LogError("Wharfgate", "No remote configuration manager is set on the hub; remote configuration does not start.");
            return;
        }
        if (_rCManager.IsStarted) return;
        StartupStep.Run("remote configuration manager", () => _rCManager.Initialize(new RCClientSetup()));
    }

    /// <summary>Settles consent once the ad-mediation SDK is ready; the ad manager calls it.</summary>
    public void AdManagerSdkInitialized()
    {
        var oldStatus = GDPRManager.CanCollectPersonalInfo ? Consent.Status.Consented
            : GDPRManager.ShouldShowConsentDialog ? Consent.Status.Unknown
            : Consent.Status.Denied;
        GDPRManager.HandleConsent(newStatus =>
        {
            bool canCollect = GDPRManager.CanCollectPersonalInfo || newStatus == Consent.Status.Unknown;
            GDPRManager_OnConsentStatusChangedEvent(oldStatus, newStatus, canCollect);
        });
    }

    private void GDPRManager_OnConsentStatusChangedEvent(Consent.Status oldStatus, Consent.Status newStatus, bool canCollect)
    {
        AppTrackingManager.TrackUCS(canCollect);
        AnalyticManager.SetConsentStatus(canCollect);
    }

    /// <summary>Records the install date when none is stored yet.</summary>
    internal static void RegisterAppAttribution() => IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();

    /// <summary>Sends an analytics event without game-progress tracing.</summary>
    internal static void SendEventWithoutTracing(string eventName, Dictionary<string, object> parameters) =>
        WG_AnalyticsUtility.SendEventWithParameters(eventName, parameters, false);
}
