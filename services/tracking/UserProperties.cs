/*
 * Keeps per-user values in static fields and mirrors them to the preferences store and to
 * analytics. The static constructor fills the fields on first use, and from then on the getters
 * answer from memory alone. A setter writes its field first and only then saves or sends, so a
 * total worked out during the send already includes the new value. A property's own name serves as
 * both its storage key and its analytics name, so renaming one abandons the saved value and starts
 * a different user property.
 */
using System.Globalization;
using System.Reflection;
using Engine.Platform;
using Services.Analytics;

namespace Services.Tracking;

/// <summary>The services layer's user properties: ad counts per format, the running estimated
/// lifetime value (LTV) per format, undisclosed-price counts, the attribution tracker and the
/// remote configuration in use. Each change is saved where it must outlive the run and is sent at
/// once to analytics as a text user property named after the property.</summary>
public static class UserProperties
{
    /// <summary>
    /// Fixed notation with six decimals, used only for the text that is sent; the saved text keeps
    /// full precision.
    /// </summary>
    private const string EstimateFormat = "F6";

    private static int _pnPermission;
    private static string? _tracker;
    private static string? _trackerName;
    private static string? _configApplied;
    /// <summary>
    /// Starts true when nothing is saved, and once it is false no setter raises it again.
    /// </summary>
    private static bool _configNotChanged;
    private static string? _configInCache;
    private static string? _uid;
    private static int _countInt;
    private static int _countRv;
    private static int _countBanner;
    private static int _cgi;
    private static int _conversionValue;
    private static double _estLtvInt;
    private static double _estLtvRv;
    private static double _estLtvBanner;
    private static int _undisclosedInt;
    private static int _undisclosedRv;
    private static int _undisclosedBanner;
    private static int _buildNumber;
    /// <summary>
    /// Needs no clearing in Load or ResetStatics, because AllEstimate checks the value it was made
    /// from before using the text.
    /// </summary>
    private static EstimateText? _allEstimate;

    /// <summary>
    /// Runs after the field and property initialisers, so Send is already set; loading itself sends
    /// nothing.
    /// </summary>
    static UserProperties() => Load();

    /// <summary>Raised with the new <see cref="WG_estLTV_ALL_DOUBLE"/> whenever an estimate is set.</summary>
    public static event Action<double>? UserLTVChanged;

    /// <summary>Where user properties go; analytics unless a test listens instead.</summary>
    internal static Action<string, string?> Send { get; set; } = WG_AnalyticsUtility.SetUserProperty;

    /// <summary>
    /// Every code other than 0 and 1 reads as Allowed, negative ones included.
    /// </summary>
    public static string WG_PNPermission => _pnPermission switch
    {
        0 => "Not-Set",
        1 => "Denied",
        _ => "Allowed",
    };

    public static string? WG_Tracker => _tracker;

    public static string? WG_TrackerName => _trackerName;

    public static string? WG_ConfigApplied => _configApplied;

    public static string WG_ConfigNotChanged => _configNotChanged ? "True" : "False";

    public static string? WG_ConfigInCache => _configInCache;

    public static string? WG_UID => _uid;

    public static string WG_count_INT => Text(_countInt);

    public static string WG_count_RV => Text(_countRv);

    public static string WG_count_Banner => Text(_countBanner);

    public static string WG_CGI => Text(_cgi);

    public static string WG_ConversionValue => Text(_conversionValue);

    public static string WG_estLTV_ALL => AllEstimate();

    public static string WG_estLTV_INT => Estimate(_estLtvInt);

    public static string WG_estLTV_RV => Estimate(_estLtvRv);

    public static string WG_estLTV_Banner => Estimate(_estLtvBanner);

    /// <summary>
    /// Summed on each read from the three per-format counts, so it has no saved copy that could
    /// drift from them.
    /// </summary>
    public static string WG_undisclosed_ALL => Text(_undisclosedInt + _undisclosedRv + _undisclosedBanner);

    public static string WG_undisclosed_INT => Text(_undisclosedInt);

    public static string WG_undisclosed_RV => Text(_undisclosedRv);

    public static string WG_undisclosed_Banner => Text(_undisclosedBanner);

    /// <summary>
    /// Also derived on demand; with 0.5 for banners, 1.25 for rewarded and 2 for interstitials it
    /// gives 3.75.
    /// </summary>
    public static double WG_estLTV_ALL_DOUBLE => _estLtvBanner + _estLtvRv + _estLtvInt;

    public static int WG_BuildNumber => _buildNumber;

    // ---- setters ----

    public static void SetWG_Tracker(string? value)
    {
        // Held for the current run only: nothing is saved, and Load puts it back to null.
        _tracker = value;
        Send(nameof(WG_Tracker), WG_Tracker);
    }

    public static void SetWG_TrackerName(string? value)
    {
        _trackerName = value;
        Send(nameof(WG_TrackerName), WG_TrackerName);
    }

    public static void SetWG_UID(string? value)
    {
        _uid = value;
        Send(nameof(WG_UID), WG_UID);
    }

    public static void SetWG_PNPermission(int value)
    {
        _pnPermission = value;
        Send(nameof(WG_PNPermission), WG_PNPermission);
    }

    /// <summary>Applies a configuration id. The not-changed flag can only fall: it falls when a
    /// different configuration follows a non-empty one, and stays down in later runs.</summary>
    public static void SetWG_ConfigApplied(string? configApplied)
    {
        // The old id must be read before the field is overwritten, since the comparison below
        // needs both.
        string? previous = _configApplied;
        _configApplied = configApplied;
        Send(nameof(WG_ConfigApplied), WG_ConfigApplied);
        // Load clears the applied id, so the first call of a run has nothing to compare with and
        // leaves the flag alone. A flag that is already down returns here too, which is what keeps
        // it from rising.
        if (!_configNotChanged || string.IsNullOrEmpty(previous)) return;
        // Ordinal, so ids differing only in case count as different. Applying "a" and then "a"
        // keeps the flag up, and a following "b" drops it; both outcomes are saved and sent.
        _configNotChanged = string.Equals(previous, configApplied, StringComparison.Ordinal);
        Prefs.SetInt(nameof(WG_ConfigNotChanged), _configNotChanged ? 1 : 0);
        Send(nameof(WG_ConfigNotChanged), WG_ConfigNotChanged);
    }

    public static void SetWG_ConfigInCache(string? value)
    {
        _configInCache = value;
        Send(nameof(WG_ConfigInCache), WG_ConfigInCache);
    }

    public static void SetWG_BuildNumber(int value)
    {
        _buildNumber = value;
        // Padded to at least four digits: 42 goes out as "0042", while 12345 stays whole. The
        // property itself is an int, so ForceSetAllAgain passes it over.
        Send(nameof(WG_BuildNumber), value.ToString("0000", CultureInfo.InvariantCulture));
    }

    public static void SetWG_CGI(int value)
    {
        _cgi = value;
        Send(nameof(WG_CGI), WG_CGI);
    }

    public static void SetWG_ConversionValue(int value)
    {
        _conversionValue = value;
        Send(nameof(WG_ConversionValue), WG_ConversionValue);
    }

    /// <summary>
    /// The setters from here on differ only in the field and name they hand to a shared helper; the
    /// two must belong to the same property, or one format's value would be saved under another's
    /// key.
    /// </summary>
    public static void SetWG_count_INT(int value) => SetCount(ref _countInt, nameof(WG_count_INT), value);

    public static void SetWG_count_RV(int value) => SetCount(ref _countRv, nameof(WG_count_RV), value);

    public static void SetWG_count_Banner(int value) => SetCount(ref _countBanner, nameof(WG_count_Banner), value);

    public static void SetWG_undisclosed_INT(int value) => SetUndisclosed(ref _undisclosedInt, nameof(WG_undisclosed_INT), value);

    public static void SetWG_undisclosed_RV(int value) => SetUndisclosed(ref _undisclosedRv, nameof(WG_undisclosed_RV), value);

    public static void SetWG_undisclosed_Banner(int value) => SetUndisclosed(ref _undisclosedBanner, nameof(WG_undisclosed_Banner), value);

    public static void SetWG_estLTV_INT(double value) => SetEstimate(ref _estLtvInt, nameof(WG_estLTV_INT), value);

    public static void SetWG_estLTV_RV(double value) => SetEstimate(ref _estLtvRv, nameof(WG_estLTV_RV), value);

    public static void SetWG_estLTV_Banner(double value) => SetEstimate(ref _estLtvBanner, nameof(WG_estLTV_Banner), value);

    // ---- increasers ----

    public static void Increase_WG_count_INT(int incAmount) => SetWG_count_INT(_countInt + incAmount);

    /// <summary>
    /// Unlike the estimate increasers, the count increasers apply a negative amount, which lowers
    /// the count.
    /// </summary>
    public static void Increase_WG_count_RV(int incAmount) => SetWG_count_RV(_countRv + incAmount);

    public static void Increase_WG_count_Banner(int incAmount) => SetWG_count_Banner(_countBanner + incAmount);

    /// <summary>
    /// Goes through the setter, so the undisclosed total is sent again along with this format's
    /// count.
    /// </summary>
    public static void Increase_WG_undisclosed_INT(int incAmount) => SetWG_undisclosed_INT(_undisclosedInt + incAmount);

    public static void Increase_WG_undisclosed_RV(int incAmount) => SetWG_undisclosed_RV(_undisclosedRv + incAmount);

    public static void Increase_WG_undisclosed_Banner(int incAmount) => SetWG_undisclosed_Banner(_undisclosedBanner + incAmount);

    /// <summary>Negative amounts are ignored; zero still saves, sends and raises.</summary>
    public static void Increase_WG_estLTV_INT(double incAmount)
    {
        // NaN fails this comparison as well, so it cannot enter the running sum, where it would
        // turn every later total into NaN.
        if (incAmount >= 0) SetWG_estLTV_INT(_estLtvInt + incAmount);
    }

    public static void Increase_WG_estLTV_RV(double incAmount)
    {
        if (incAmount >= 0) SetWG_estLTV_RV(_estLtvRv + incAmount);
    }

    public static void Increase_WG_estLTV_Banner(double incAmount)
    {
        if (incAmount >= 0) SetWG_estLTV_Banner(_estLtvBanner + incAmount);
    }

    /// <summary>Sends every text property again, in declaration order.</summary>
    public static void ForceSetAllAgain()
    {
        // Send is internal and therefore not found by this search, which asks for public
        // properties only.
        var properties = typeof(UserProperties).GetProperties(BindingFlags.Public | BindingFlags.Static);
        // Reflection promises no particular order; metadata tokens follow the declarations, so
        // sorting by them makes the order of sending repeatable.
        Array.Sort(properties, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var property in properties)
            if (property.PropertyType == typeof(string))
                Send(property.Name, (string?)property.GetValue(null));
    }

    // ---- storage ----

    /// <summary>Reads the saved values, in the order the store has always read them; also how
    /// tests start a fresh run over the same preferences.</summary>
    /// <summary>No listeners, the analytics outlet, and the values of the preferences store in use.</summary>
    internal static void ResetStatics()
    {
        // Listeners are dropped and the outlet restored before the reload, and Load itself neither
        // raises nor sends.
        UserLTVChanged = null;
        Send = WG_AnalyticsUtility.SetUserProperty;
        if (Prefs.HasStore) Load();
    }

    /// <summary>
    /// Overwrites every value field, so values that were never saved are lost here.
    /// </summary>
    internal static void Load()
    {
        _pnPermission = Prefs.GetInt(nameof(WG_PNPermission), 0);
        _countInt = Prefs.GetInt(nameof(WG_count_INT), 0);
        _countRv = Prefs.GetInt(nameof(WG_count_RV), 0);
        _countBanner = Prefs.GetInt(nameof(WG_count_Banner), 0);
        _undisclosedInt = Prefs.GetInt(nameof(WG_undisclosed_INT), 0);
        _undisclosedRv = Prefs.GetInt(nameof(WG_undisclosed_RV), 0);
        _undisclosedBanner = Prefs.GetInt(nameof(WG_undisclosed_Banner), 0);
        _estLtvInt = LoadEstimate(nameof(WG_estLTV_INT));
        _estLtvRv = LoadEstimate(nameof(WG_estLTV_RV));
        _estLtvBanner = LoadEstimate(nameof(WG_estLTV_Banner));
        // Only a stored 1 reads as unchanged; the default of 1 gives a new install a raised flag.
        _configNotChanged = Prefs.GetInt(nameof(WG_ConfigNotChanged), 1) == 1;
        _tracker = _trackerName = _configApplied = _configInCache = _uid = null;
        _cgi = _conversionValue = _buildNumber = 0;
    }

    /// <summary>A saved estimate; a damaged text is logged and counts as 0 rather than leaving the
    /// store unusable for the rest of the run.</summary>
    private static double LoadEstimate(string key)
    {
        // Float style accepts exponents, which the saved form uses for small amounts, such as
        // "1E-05". The finite check is separate because "NaN" and "Infinity" parse successfully.
        string text = Prefs.GetString(key, "0");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
            return value;
        // The damaged text stays in the store until the next SetEstimate for this key overwrites
        // it.
        AppLog.Error($"UserProperties: the saved {key} \"{text}\" is not a number; it counts as 0.");
        return 0;
    }

    /// <summary>
    /// Shared by the ad counts and the undisclosed counts. The ref parameter lets one body update
    /// whichever static field the caller names.
    /// </summary>
    private static void SetCount(ref int field, string name, int value)
    {
        field = value;
        Prefs.SetInt(name, value);
        Send(name, Text(value));
    }

    private static void SetUndisclosed(ref int field, string name, int value)
    {
        // Must come before the total is sent, because the total reads the field this call changes.
        // With counts 2, 1 and 0, setting the second to 3 sends 3 and then a total of 5.
        SetCount(ref field, name, value);
        Send(nameof(WG_undisclosed_ALL), WG_undisclosed_ALL);
    }

    private static void SetEstimate(ref double field, string name, double value)
    {
        field = value;
        // The round-trip form lets tiny amounts add up across runs: 0.0000004 is saved as "4E-07"
        // although it is sent as "0.000000".
        Prefs.SetString(name, value.ToString("R", CultureInfo.InvariantCulture));
        Send(name, Estimate(value));
        Send(nameof(WG_estLTV_ALL), WG_estLTV_ALL);
        // Raised last, so a listener finds the estimate already stored and both texts sent.
        UserLTVChanged?.Invoke(WG_estLTV_ALL_DOUBLE);
    }

    /// <summary>
    /// Invariant culture keeps the sent text the same whatever the device's language settings.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Estimate(double value) => value.ToString(EstimateFormat, CultureInfo.InvariantCulture);

    /// <summary>The text of the running total, kept for the value it was made from: every shown ad
    /// sends it more than once.</summary>
    private static string AllEstimate()
    {
        double all = WG_estLTV_ALL_DOUBLE;
        // Read once into a local, so the value checked and the text returned come from the same
        // record even if another thread replaces the field in between.
        var cached = _allEstimate;
        // Comparing bits instead of using == lets NaN match itself and keeps 0 apart from negative
        // zero, whose text can carry a minus sign.
        if (cached != null && BitConverter.DoubleToInt64Bits(cached.Value) == BitConverter.DoubleToInt64Bits(all)) return cached.Text;
        string text = Estimate(all);
        _allEstimate = new EstimateText(all, text);
        return text;
    }

    /// <summary>
    /// Immutable and swapped in as one reference, so a text is never paired with another total's
    /// value.
    /// </summary>
    private sealed record EstimateText(double Value, string Text);
}
