/*
 * Passes events, dimensions, user properties and pause changes on to the Firebase, Facebook and
 * game-analytics handlers. A call first meets the enabled check, then either runs at once or goes
 * to Wait, which parks it on a coroutine host until IsInitialized turns true. Initialize makes
 * that host, starts the handlers and hands over the work that came in earlier. The handlers are
 * static and shared between instances, while the flags, the host and the early list belong to one
 * instance. Consent and ad revenue skip both checks.
 */
using Engine.Core;
using Engine.Platform;
using Services.Analytics.Handlers;
using Services.Hub;
using Services.Tracking;
using Utilities.Coroutines;

namespace Services.Analytics;

/// <summary>One dispatcher over the three analytics services. A call is accepted only while
/// analytics is enabled; accepted work waits until the services have started (Firebase has
/// reported the end of its start), then goes to the handlers the call names. Parameter maps are
/// cleaned of null values before they leave.</summary>
public sealed class AnalyticManager : IAnalyticManager
{
    public const string HostObjectName = "AnalyticManagerRoutines";
    private const string NoPlatformError = "Wharfgate - AnalyticManager - SendEvent (string label, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform";
    private const string NoPlatformWithValueError = "Wharfgate - AnalyticManager - SendEvent (string label, float value, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform";

    private static GameAnalyticsHandler _gameAnalyticsHandler = new();
    private static FirebaseAnalyticsHandler _firebaseAnalyticsHandler = new();
    private static FacebookAnalyticsHandler _facebookAnalyticsHandler = new();

    /// <summary>
    /// Starts false, so calls made before EnableAnalytics are dropped, not kept. Waiting work is
    /// not checked again, so it still goes out after DisableAnalytics.
    /// </summary>
    private bool isEnabled;
    /// <summary>
    /// True only when Initialize has got through starting the handlers and Firebase has reported,
    /// in whichever order the two come.
    /// </summary>
    private bool isInitialized;
    private bool _isfirebaseInited;
    private CoroutineRunner? _host;

    /// <summary>Work accepted before <see cref="Initialize"/> made the host that waits for it.</summary>
    private List<Action>? _beforeHost;

    internal static GameAnalyticsHandler GameAnalytics => _gameAnalyticsHandler;

    internal static FirebaseAnalyticsHandler Firebase => _firebaseAnalyticsHandler;

    internal static FacebookAnalyticsHandler Facebook => _facebookAnalyticsHandler;

    public void Initialize()
    {
        var hostObject = new SceneObject(HostObjectName);
        // Coroutines waiting on this object would be lost if a scene change destroyed it, so
        // without a hub as parent it is marked to be kept.
        if (Wharfgate.Instance is { } hub) hostObject.SetParent(hub.SceneObject);
        else hostObject.KeepAcrossSceneLoads();
        _host = hostObject.AddComponent<CoroutineRunner>();

        _gameAnalyticsHandler.Initialize();
        bool innerStartFinished = false;
        // Subscribed before the handler starts, so a report raised inside its Initialize is not
        // missed. In that case innerStartFinished is still false, and isInitialized stays false
        // until the assignment after the start; a later report finds it true and sets
        // isInitialized itself.
        FirebaseAnalyticsHandler.Initialized += () =>
        {
            _isfirebaseInited = true;
            isInitialized = innerStartFinished && _isfirebaseInited;
        };
        _facebookAnalyticsHandler.Initialize();
        _firebaseAnalyticsHandler.Initialize();
        // Deferred to the first frame after the start, not run here: the hub enables analytics
        // right after this call, and a send made now would fall to the enabled gate while the
        // last value sent still moved on, losing the first threshold event for good.
        Wait(static () => FirebaseUserAnalytics.SendEstLTVUpdatedEvents(0));
        innerStartFinished = true;
        isInitialized = _isfirebaseInited;

        if (_beforeHost != null)
        {
            // Wait sees the host by now and starts a coroutine for each item; without the host it
            // would add to the very list being walked, and the loop would throw.
            foreach (var work in _beforeHost) Wait(work);
            _beforeHost = null;
        }
    }

    public bool IsInitialized() => isInitialized;

    public void EnableAnalytics() => isEnabled = true;

    public void DisableAnalytics() => isEnabled = false;

    public bool IsEnabled() => isEnabled;

    /// <summary>
    /// Not gated: consent reaches the handlers at once, even while analytics is disabled or not yet
    /// started.
    /// </summary>
    public void SetConsentStatus(bool consentStatus)
    {
        _gameAnalyticsHandler.SetConsentStatus(consentStatus);
        _facebookAnalyticsHandler.SetConsentStatus(consentStatus);
        _firebaseAnalyticsHandler.SetConsentStatus(consentStatus);
    }

    /// <summary>
    /// With no platform named, nothing is sent and an error is logged when the send runs, which for
    /// waiting work is later than this call.
    /// </summary>
    public void SendEvent(string eventName, params AnalyticPlatform[] platforms)
    {
        if (!isEnabled) return;
        // Covers a send made right now, so a failing handler is logged and the game's call returns
        // normally. Waiting work runs later, outside this block.
        try
        {
            if (isInitialized) SendToPlatforms(eventName, platforms);
            else Wait(() => SendToPlatforms(eventName, platforms));
        }
        catch (Exception ex)
        {
            LogSendFailure(ex);
        }
    }

    public void SendEvent(string eventName, float value, params AnalyticPlatform[] platforms)
    {
        if (!isEnabled) return;
        try
        {
            if (isInitialized) SendToPlatforms(eventName, value, platforms);
            else Wait(() => SendToPlatforms(eventName, value, platforms));
        }
        catch (Exception ex)
        {
            LogSendFailure(ex);
        }
    }

    /// <summary>
    /// Chosen over the platforms overload when only a label and a map are passed, and goes to all
    /// three services. The map is held by reference, so changes the caller makes while the send
    /// waits are sent too.
    /// </summary>
    public void SendEvent(string label, Dictionary<string, object> parameters)
    {
        if (!isEnabled) return;
        try
        {
            if (isInitialized) SendToAll(label, parameters);
            else Wait(() => SendToAll(label, parameters));
        }
        catch (Exception ex)
        {
            LogSendFailure(ex);
        }
    }

    public void SendEvent(string label, Dictionary<string, object> parameters, float value)
    {
        if (!isEnabled) return;
        try
        {
            if (isInitialized) SendToAll(label, parameters, value);
            else Wait(() => SendToAll(label, parameters, value));
        }
        catch (Exception ex)
        {
            LogSendFailure(ex);
        }
    }

    /// <summary>
    /// Unlike the platform overloads without a map, an empty platform list here sends nothing and
    /// logs no error, though the map still loses its nulls.
    /// </summary>
    public void SendEvent(string label, Dictionary<string, object> parameters, params AnalyticPlatform[] platforms)
    {
        if (!isEnabled) return;
        try
        {
            if (isInitialized) SendToPlatforms(label, parameters, platforms);
            else Wait(() => SendToPlatforms(label, parameters, platforms));
        }
        catch (Exception ex)
        {
            LogSendFailure(ex);
        }
    }

    /// <summary>Both ad-revenue events go to Firebase at once, enabled or not, started or not.</summary>
    public void SendROASEvent(string adPlatform, string adNetwork, string adFormat, string adUnitName, double publisherRevenue, string currency, string precision) =>
        _firebaseAnalyticsHandler.SendROASEvent(adPlatform, adNetwork, adFormat, adUnitName, publisherRevenue, currency, precision);

    /// <summary>
    /// Goes to Firebase only. Run has no catch, so an exception from an immediate call reaches the
    /// caller, unlike in SendEvent.
    /// </summary>
    public void SetCustomDimension(string label, int value, Dictionary<string, int> dimension)
    {
        if (!isEnabled) return;
        Run(() => _firebaseAnalyticsHandler.SetCustomDimension(label, value, dimension));
    }

    /// <summary>Custom dimensions of the game-analytics service are not routed by this manager.</summary>
    public void SetCustomDimension01(int value, Dictionary<string, int> dimension)
    {
    }

    /// <summary>Custom dimensions of the game-analytics service are not routed by this manager.</summary>
    public void SetCustomDimension02(int value, Dictionary<string, int> dimension)
    {
    }

    /// <summary>Custom dimensions of the game-analytics service are not routed by this manager.</summary>
    public void SetCustomDimension03(int value, Dictionary<string, int> dimension)
    {
    }

    public void SetUserProperty(string propertyLabel, int value, List<int> valueList)
    {
        if (!isEnabled) return;
        Run(() => _firebaseAnalyticsHandler.SetUserProperty(propertyLabel, value, valueList));
    }

    public void SetUserProperties(Dictionary<string, string> properties)
    {
        if (!isEnabled) return;
        Run(() => _firebaseAnalyticsHandler.SetUserProperties(properties));
    }

    public void SetUserProperty(string propertyLabel, string? value)
    {
        if (!isEnabled) return;
        if (isInitialized) _firebaseAnalyticsHandler.SetUserProperty(propertyLabel, value);
        else Wait(() => _firebaseAnalyticsHandler.SetUserProperty(propertyLabel, value));
    }

    /// <summary>
    /// Only Facebook is told. A change that comes while analytics is disabled is dropped and not
    /// repeated by EnableAnalytics.
    /// </summary>
    public void OnPauseChanged(bool paused)
    {
        if (!isEnabled) return;
        Run(() => _facebookAnalyticsHandler.OnPauseChanged(paused));
    }

    public void DoAfterSecs(float secs, Action action) => CoroutineUtilities.DoAfterSeconds(Host, secs, action);

    public void DoAfterCondition(Func<bool> condition, Action action) => CoroutineUtilities.DoAfterCondition(Host, condition, action);

    /// <summary>
    /// Throws before Initialize, where Wait would store the work instead: the two delay helpers
    /// have no early list.
    /// </summary>
    private CoroutineRunner Host => _host ?? throw new InvalidOperationException("AnalyticManager.Initialize has not run.");

    private void Run(Action work)
    {
        if (isInitialized) work();
        else Wait(work);
    }

    /// <summary>Runs <paramref name="work"/> on the first frame the manager is initialised.</summary>
    private void Wait(Action work)
    {
        // Without a host no coroutine can run, so the work is held in call order until Initialize
        // hands it over.
        if (_host == null)
        {
            (_beforeHost ??= new List<Action>()).Add(work);
            return;
        }
        // IsInitialized is passed as a method, not as a value, so the condition is read afresh at
        // each check.
        CoroutineUtilities.DoAfterCondition(_host, IsInitialized, work);
    }

    private static void SendToPlatforms(string eventName, AnalyticPlatform[] platforms)
    {
        if (platforms.Length == 0)
        {
            AppLog.Error(NoPlatformError);
            return;
        }
        // Sent in the order named; a platform named twice gets the event twice, and a value
        // outside the enum matches no case and is skipped.
        foreach (var platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics: _gameAnalyticsHandler.SendEvent(eventName); break;
                case AnalyticPlatform.Firebase: _firebaseAnalyticsHandler.SendEvent(eventName); break;
                case AnalyticPlatform.Facebook: _facebookAnalyticsHandler.SendEvent(eventName); break;
            }
        }
    }

    private static void SendToPlatforms(string eventName, float value, AnalyticPlatform[] platforms)
    {
        if (platforms.Length == 0)
        {
            AppLog.Error(NoPlatformWithValueError);
            return;
        }
        foreach (var platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics: _gameAnalyticsHandler.SendEvent(eventName, value); break;
                case AnalyticPlatform.Firebase: _firebaseAnalyticsHandler.SendEvent(eventName, null, value); break;
                case AnalyticPlatform.Facebook: _facebookAnalyticsHandler.SendEvent(eventName, null, value); break;
            }
        }
    }

    private static void SendToAll(string label, Dictionary<string, object> parameters)
    {
        // Done before the first handler, so Firebase and Facebook get the same map without nulls.
        // A null map throws here, before anything is sent.
        CheckAndRepairDictionary(parameters);
        // Only the label goes to this service; the parameters are not passed on.
        _gameAnalyticsHandler.SendEvent(label);
        _firebaseAnalyticsHandler.SendEvent(label, parameters);
        _facebookAnalyticsHandler.SendEvent(label, parameters, null);
    }

    private static void SendToAll(string label, Dictionary<string, object> parameters, float value)
    {
        CheckAndRepairDictionary(parameters);
        _gameAnalyticsHandler.SendEvent(label, value);
        _firebaseAnalyticsHandler.SendEvent(label, parameters, value);
        _facebookAnalyticsHandler.SendEvent(label, parameters, value);
    }

    private static void SendToPlatforms(string label, Dictionary<string, object> parameters, AnalyticPlatform[] platforms)
    {
        CheckAndRepairDictionary(parameters);
        foreach (var platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics: _gameAnalyticsHandler.SendEvent(label); break;
                case AnalyticPlatform.Firebase: _firebaseAnalyticsHandler.SendEvent(label, parameters); break;
                case AnalyticPlatform.Facebook: _facebookAnalyticsHandler.SendEvent(label, parameters, null); break;
                // Platforms earlier in the array have been served by then: for GameAnalytics
                // followed by an undefined 7, the first event goes out, then this throws, and
                // SendEvent logs it if the send was immediate.
                default: throw new ArgumentOutOfRangeException(nameof(platforms), platform, "not an analytics platform");
            }
        }
    }

    /// <summary>Removes every null value from the caller's map, after walking it, with one error per key.</summary>
    internal static void CheckAndRepairDictionary(Dictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        List<string>? nullKeys = null;
        foreach (var (key, value) in parameters)
            if (value == null) (nullKeys ??= new List<string>()).Add(key);
        if (nullKeys == null) return;
        foreach (var key in nullKeys)
        {
            // Changes the caller's own dictionary: one with level = 3 and skin = null is left with
            // level = 3, and one error names skin.
            parameters.Remove(key);
            WharfgateLogger.LogError($"Value for key \"{key}\" is NULL! Extracting from dictionary...");
        }
    }

    private static void LogSendFailure(Exception ex) =>
        WharfgateLogger.LogError("AnalyticManager.SendEvent failed -> " + ex.Message + " " + ex.StackTrace);

    /// <summary>Fresh handlers, as in a new process.</summary>
    internal static void ResetStatics()
    {
        // Must come before the field is replaced, since afterwards the old handler can no longer
        // be reached from here. The flags, host and early list of existing managers stay as they
        // are.
        _firebaseAnalyticsHandler.Detach();
        _gameAnalyticsHandler = new GameAnalyticsHandler();
        _firebaseAnalyticsHandler = new FirebaseAnalyticsHandler();
        _facebookAnalyticsHandler = new FacebookAnalyticsHandler();
    }
}
