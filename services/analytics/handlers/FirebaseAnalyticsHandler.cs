/*
 * Passes events, user properties and consent to Firebase Analytics, gated by a flag that follows
 * the outcome of the platform's start. Initialize subscribes to the platform's finish event and
 * starts the platform if nobody has; the finish handler sets the flag, applies any held consent
 * and then tells the static listeners. Events with parameters go through one conversion into typed
 * arrays before they are logged. Ordinary events and user properties that arrive before the start
 * are dropped, while consent is remembered; the ad-revenue events do not look at the flag.
 */
using System.Globalization;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.EventStore;
using Services.RemoteConfig;

namespace Services.Analytics.Handlers;

/// <summary>The app-analytics service behind the analytics manager. It waits for the platform's
/// start, holds consent that comes before it, converts parameter maps into typed parameters,
/// sends the ad-revenue events and buckets numbers for user properties.</summary>
public sealed class FirebaseAnalyticsHandler
{
    public const string AdImpressionEvent = "ad_impression";
    public const string CustomAdImpressionEvent = "custom_ad_impression";
    public const string ValueParameter = "Value";
    public const string NullParameterName = "NotExpectedParameterTypeForKey";

    /// <summary>The texts of the small counts and indexes most parameters carry, made once.</summary>
    private static readonly string[] SmallIntegerTexts = Enumerable.Range(0, 1024).Select(static n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private bool _initialized;
    private bool initCalled;
    /// <summary>
    /// Null means that no consent came before the start, so OnInitializeFinish then leaves the
    /// collection setting untouched.
    /// </summary>
    private bool? consentStatus;

    /// <summary>Raised each time the platform's start finishes, whether it succeeded or not.</summary>
    public static event Action? Initialized;

    public bool IsStarted => _initialized;

    public void Initialize()
    {
        // Subscribing comes before the switch so that a start finishing inside
        // FirebaseManager.Initialize is still heard; initCalled keeps a second call from
        // subscribing twice.
        if (!initCalled) FirebaseManager.OnInitializeFinish += OnInitializeFinish;
        switch (FirebaseManager.InitializeStatus)
        {
            case FirebaseInitializeStatus.Initialized:
            case FirebaseInitializeStatus.InitializeError:
                // The platform finished earlier, so its outcome is handed over directly instead of
                // waiting for the event. A status without a case here, neither finished nor None,
                // needs only the subscription.
                OnInitializeFinish(FirebaseManager.InitializeStatus);
                break;
            case FirebaseInitializeStatus.None:
                FirebaseManager.Initialize();
                break;
        }
        initCalled = true;
    }

    internal void OnInitializeFinish(FirebaseInitializeStatus status)
    {
        if (status == FirebaseInitializeStatus.Initialized)
        {
            _initialized = true;
            // The flag is already true here, so this call reaches the service; set in the other
            // order, the consent would only be stored again.
            if (consentStatus is { } held) SetConsentStatus(held);
        }
        else
        {
            _initialized = false;
        }
        // Raised last, so listeners see the final IsStarted and the held consent already applied;
        // they must check IsStarted, as a failure also raises it.
        Initialized?.Invoke();
    }

    public void SetConsentStatus(bool consent)
    {
        if (_initialized) FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(consent);
        else consentStatus = consent;
    }

    public void SendEvent(string eventName)
    {
        if (_initialized) FirebaseAnalyticsService.LogEvent(eventName);
    }

    /// <summary>
    /// With null parameters the event still goes out, carrying only the value.
    /// </summary>
    public void SendEvent(string label, Dictionary<string, object>? parameters, float value)
    {
        var converted = Convert(parameters, extra: 1);
        // Convert left the last slot empty for this: two map entries give an array of three, with
        // the value at index 2. An unfilled slot would reach the service as a default parameter.
        converted[^1] = EventParameter.Float(ValueParameter, value);
        if (_initialized) FirebaseAnalyticsService.LogEvent(label, converted);
    }

    public void SendEvent(string label, Dictionary<string, object>? parameters)
    {
        if (parameters == null)
        {
            AppLog.Error("FirebaseAnalyticsHandler - SendEvent (string label, Dictionary<string, object> parameters) - parameters can not be null if you use this method. If parameters will be null, then please use FirebaseAnalyticsHandler.SendEvent(string eventName).");
            return;
        }
        // Conversion runs even before the start, so a null value in the map is reported in the log
        // although the event itself is dropped.
        var converted = Convert(parameters, extra: 0);
        if (_initialized) FirebaseAnalyticsService.LogEvent(label, converted);
    }

    /// <summary>Logs both ad-revenue events, started or not; the precision is not sent.</summary>
    public void SendROASEvent(string adPlatform, string adNetwork, string adFormat, string adUnitName, double publisherRevenue, string currency, string precision)
    {
        // One array serves both events, so they carry identical values.
        EventParameter[] parameters =
        [
            EventParameter.Text("ad_platform", adPlatform),
            EventParameter.Text("ad_source", adNetwork),
            EventParameter.Text("ad_unit_name", adUnitName),
            EventParameter.Text("ad_format", adFormat),
            EventParameter.Float("value", publisherRevenue),
            EventParameter.Text("currency", currency),
        ];
        FirebaseAnalyticsService.LogEvent(AdImpressionEvent, parameters);
        FirebaseAnalyticsService.LogEvent(CustomAdImpressionEvent, parameters);
    }

    /// <summary>
    /// Sends the chosen threshold from the list, not the value itself; a negative index from
    /// ThresholdBuckets means that no bucket fits and nothing is sent.
    /// </summary>
    public void SetUserProperty(string propertyLabel, int value, List<int> valueList)
    {
        if (!_initialized) return;
        int i = ThresholdBuckets.Choose(valueList, value);
        if (i >= 0) FirebaseAnalyticsService.SetUserProperty(propertyLabel, valueList[i].ToString(CultureInfo.InvariantCulture));
    }

    public void SetUserProperties(Dictionary<string, string> properties)
    {
        if (!_initialized) return;
        foreach (var (name, value) in properties) FirebaseAnalyticsService.SetUserProperty(name, value);
    }

    public void SetUserProperty(string propertyLabel, string? value)
    {
        if (_initialized) FirebaseAnalyticsService.SetUserProperty(propertyLabel, value);
    }

    public void SetCustomDimension(string label, int value, Dictionary<string, int> dimension)
    {
        if (!_initialized) return;
        // A null name means no bucket was chosen, and the property keeps what it had.
        if (ThresholdBuckets.ChooseName(dimension, value) is { } name) FirebaseAnalyticsService.SetUserProperty(label, name);
    }

    /// <summary>Typed parameters of a map, in its order, with <paramref name="extra"/> free slots at the
    /// end: metrics ("m_" keys) keep their number type, everything else goes as invariant text.</summary>
    internal static EventParameter[] Convert(Dictionary<string, object>? parameters, int extra)
    {
        var converted = new EventParameter[(parameters?.Count ?? 0) + extra];
        if (parameters == null) return converted;
        int i = 0;
        foreach (var (key, value) in parameters) converted[i++] = ConvertOne(key, value);
        return converted;
    }

    /// <summary>For tests: forget the listeners, as in a new process.</summary>
    internal void Detach()
    {
        // The finish event belongs to the platform manager and would otherwise keep calling this
        // handler. Clearing Initialized drops the listeners of all instances, since the event is
        // static.
        if (initCalled) FirebaseManager.OnInitializeFinish -= OnInitializeFinish;
        Initialized = null;
    }

    private static EventParameter ConvertOne(string key, object? value)
    {
        if (value == null)
        {
            AppLog.Error($"FirebaseAnalyticsHandler - SendEvent (string label, Dictionary<string, object> parameters) - Parameter ({key}) is NULL!");
            // The faulty key becomes the value under a fixed name, so a null "score" arrives as
            // NotExpectedParameterTypeForKey = "score" and the array has no gap.
            return EventParameter.Text(NullParameterName, key);
        }
        if (key.StartsWith("m_", StringComparison.Ordinal))
        {
            // Under "m_level" an int 5 goes out as the integer 5, under "level" as the text "5". A
            // metric of another type, such as a decimal or a string, falls through to text.
            switch (value)
            {
                case double d: return EventParameter.Float(key, d);
                case long l: return EventParameter.Integer(key, l);
                case float f: return EventParameter.Float(key, f);
                case int n: return EventParameter.Integer(key, n);
            }
        }
        return EventParameter.Text(key, TextOf(value));
    }

    /// <summary>
    /// The unsigned comparison checks both ends of the table at once: -1 becomes 4294967295 and
    /// fails, as does 1024, and both are formatted by the IFormattable arm. Float and double have
    /// their own arms ahead of it because they are IFormattable too.
    /// </summary>
    private static string TextOf(object value) => value switch
    {
        string s => s,
        int n when (uint)n < (uint)SmallIntegerTexts.Length => SmallIntegerTexts[n],
        float f => NumberTexts.Shortest(f),
        double d => NumberTexts.Shortest(d),
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
