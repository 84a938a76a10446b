using Services.Other;
using Services.RemoteConfig;

namespace Services.Hub;

/// <summary>The hub's managers and its part of the start-up order. Managers of other folders of
/// the services layer join through the partial slots below, each called at its place in the order.</summary>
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
        CreateAdManager();
        CreateAnalyticManager();
        CreateAppTrackingManager();
        CreateConversionValuesManager();
        CrashReportManager = new CrashReportManager();
        FirestoreManager = new FirestoreManager();
        FirebaseRCManager = new FirebaseRCManager();
        FirebaseAuthManager = new FirebaseAuthManager();
        NotificationManager = new NotificationManager();
        FCMManager = new FCMManager();
        SocialPlatformManager = new SocialPlatformManager();
        GDPRManager = new GDPRManager();
    }

    public void InitializeAppTrackingManager() => StartAppTracking();

    public void InitializeAnalytics()
    {
        StartAnalytics();
        CrashReportManager.Initialize();
        FirebaseAuthManager.Initialize();
        FirestoreManager.Initialize();
        NotificationManager.Initialize();
        FCMManager.Initialize();
    }

    public void InitializePixel() => StartPixel();

    /// <summary>The hub's main initialisation, run once by the initializer one frame after start-up.</summary>
    public void Initialize()
    {
        InitializeGameProgressTracing();
        SceneObject.Name = HubObjectName;
        SelectAdManagerConfig();
        InitializeConversionValues();
        CreateHostObjects();
        CreateRatingSystem();
        StartAdManager();
        SessionCounter.DayCountCalculation();
        SessionCounter.OnSessionCountChanged += OnSessionChanged;
        _ = new DeepLinkManager();
        SocialPlatformManager.Initialize(false);
        if (SocialPlatformManager.IsLoggedin) SocialPlatformManager.Authenticate(null);
        IPLocation.LocationObtained += OnLocationObtained;
        if (IPLocation.Data.Status == IPLocation.IPLocationData.StatusType.Obtained) OnLocationObtained(IPLocation.Data);
        Initialized = true;
    }

    public void InitializeRemoteConfig()
    {
        FirebaseManager.Initialize();
        if (FirebaseManager.InitializeStatus == FirebaseInitializeStatus.Initializing) FirebaseManager.OnInitializeFinish += OnPlatformStartFinished;
        else OnPlatformStartFinished(FirebaseManager.InitializeStatus);
        FirebaseRCManager.Initialize();
        FirebaseRCManager.Initialized += StartRemoteConfigManager;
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
        _rCManager.Initialize(new RCClientSetup());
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
        ApplyConsentToTracking(canCollect);
        ApplyConsentToAnalytics(canCollect);
    }

    /// <summary>Records the install date when none is stored yet.</summary>
    internal static void RegisterAppAttribution() => RecordInstallDate();

    /// <summary>Sends an analytics event without game-progress tracing.</summary>
    internal static void SendEventWithoutTracing(string eventName, Dictionary<string, object> parameters) =>
        SendAnalyticsEvent(eventName, parameters);

    // ---- slots filled by the other folders of the services layer, in the order they run ----

    static partial void CreateAdManager();

    static partial void CreateAnalyticManager();

    static partial void CreateAppTrackingManager();

    static partial void CreateConversionValuesManager();

    /// <summary>AppTrackingManager.Initialize(AppTrackingManagerConfig).</summary>
    partial void StartAppTracking();

    /// <summary>AnalyticManager.Initialize, then AnalyticManager.EnableAnalytics.</summary>
    partial void StartAnalytics();

    /// <summary>PixelWebView.Initialize on the hub's pixel page.</summary>
    partial void StartPixel();

    /// <summary>IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution.</summary>
    static partial void RecordInstallDate();

    /// <summary>InGameAnalyticsProvider.Initialize.</summary>
    partial void InitializeGameProgressTracing();

    /// <summary>AdManagerConfig = AndroidAdManagerConfig.</summary>
    partial void SelectAdManagerConfig();

    /// <summary>ConversionValuesManager.Initialize.</summary>
    partial void InitializeConversionValues();

    /// <summary>RatingSystem = new RatingSystem(RatingSystemConfig).</summary>
    partial void CreateRatingSystem();

    /// <summary>Subscribe <see cref="AdManagerSdkInitialized"/> to AdManager.SdkInitialized, then AdManager.Initialize.</summary>
    partial void StartAdManager();

    /// <summary>AppTrackingManager.TrackUCS(canCollect).</summary>
    partial void ApplyConsentToTracking(bool canCollect);

    /// <summary>AnalyticManager.SetConsentStatus(canCollect).</summary>
    partial void ApplyConsentToAnalytics(bool canCollect);

    /// <summary>AnalyticManager.OnPauseChanged(paused).</summary>
    partial void PauseAnalytics(bool paused);

    /// <summary>WG_AnalyticsUtility.SendEventWithParameters without game-progress tracing.</summary>
    static partial void SendAnalyticsEvent(string eventName, Dictionary<string, object> parameters);
}
