using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Sdk.Mediation;

/// <summary>How the mediation stand-in behaves: fill and display-failure rates, latency, how long
/// its test ads stay up, consent and country, and the networks of its auctions. Read from
/// content/ads/mediation.json; a short override text (the <c>--ads</c> option) can change any of it.</summary>
public sealed class MediationSettings
{
    public const string ResourcePath = "ads/mediation.json";

    /// <summary>Share of load requests that are filled, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Seconds of real time from a request to its answer.</summary>
    public double Latency { get; set; } = 0.8;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>Seconds after which a shown ad closes by itself (a rewarded one pays first); 0 = never.</summary>
    public double AutoClose { get; set; }

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseDelay { get; set; } = 3;

    /// <summary>Seconds a rewarded ad runs before it pays.</summary>
    public double RewardedLength { get; set; } = 6;

    /// <summary>Seconds between banner refreshes while the banner is shown.</summary>
    public double BannerRefresh { get; set; } = 30;

    public ConsentDialogState ConsentDialog { get; set; } = ConsentDialogState.DoesNotApply;

    /// <summary>
    /// Both parsers store two upper-case ASCII letters here; the setter itself checks nothing.
    /// </summary>
    public string CountryCode { get; set; } = "US";

    /// <summary>Seed of the auctions and fill decisions; 0 picks one from the clock.</summary>
    public int Seed { get; set; }

    /// <summary>
    /// FromJson and WithOverrides refuse to leave this list empty; code that sets it directly has
    /// to keep that rule itself.
    /// </summary>
    public List<MediationNetwork> Networks { get; set; } = DefaultNetworks();

    /// <summary>
    /// Builds a new list on each call, so editing one settings object's networks does not change
    /// another's. The arguments are name, weight, lowest price, highest price, precision and
    /// whether revenue is disclosed, in the order ParseNetworks passes them.
    /// </summary>
    public static List<MediationNetwork> DefaultNetworks() =>
    [
        new("Sandbox Exchange", 4, 2.0, 9.0, RevenuePrecision.Exact, true),
        new("Demo Bidder", 2, 1.0, 5.0, RevenuePrecision.Estimated, true),
        new("House Ads", 1, 0.2, 0.8, RevenuePrecision.PublisherDefined, true),
        new("Facebook", 2, 3.0, 10.0, RevenuePrecision.Exact, false),
    ];

    public MediationSettings Clone()
    {
        var copy = (MediationSettings)MemberwiseClone();
        // MemberwiseClone copies only the reference to the list, so without this line adding or
        // removing a network in the copy would also change the source.
        copy.Networks = new List<MediationNetwork>(Networks);
        return copy;
    }

    /// <summary>The shipped settings; a missing or broken file logs an error and gives the defaults.</summary>
    public static MediationSettings Load()
    {
        string? text = Content.LoadText(ResourcePath);
        // A missing file is only a warning, while one that is present but unreadable is logged as
        // an error below.
        if (text == null)
        {
            AppLog.Warning($"Mediation stand-in: no '{ResourcePath}' in the content folder; using its defaults.");
            return new MediationSettings();
        }
        try
        {
            return FromJson(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // The fallback is for the whole file, not per key: with a valid latency and a fill of
            // 1.5, Rate throws, and the latency already read is lost too.
            AppLog.Error($"Mediation stand-in: '{ResourcePath}' cannot be read ({ex.Message}); using its defaults.");
            return new MediationSettings();
        }
    }

    /// <summary>Settings from a JSON object; unknown keys are ignored, missing ones keep their defaults.</summary>
    public static MediationSettings FromJson(string json)
    {
        var s = new MediationSettings();
        // Elements of the document are valid only until it is disposed at the end of this method,
        // so the cases below copy out plain numbers, strings and lists.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");
        // Keys are case-sensitive here and some differ from the override names, such as
        // interstitialCloseDelay against closeafter. If a key appears twice, the later one wins.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fill": s.FillRate = Rate(p.Name, p.Value.GetDouble()); break;
                case "latency": s.Latency = NonNegative(p.Name, p.Value.GetDouble()); break;
                case "displayFailure": s.DisplayFailureRate = Rate(p.Name, p.Value.GetDouble()); break;
                case "autoClose": s.AutoClose = NonNegative(p.Name, p.Value.GetDouble()); break;
                case "interstitialCloseDelay": s.InterstitialCloseDelay = NonNegative(p.Name, p.Value.GetDouble()); break;
                case "rewardedLength": s.RewardedLength = NonNegative(p.Name, p.Value.GetDouble()); break;
                case "bannerRefresh": s.BannerRefresh = Positive(p.Name, p.Value.GetDouble()); break;
                // A JSON null becomes an empty text, which ParseConsent rejects; the country case
                // works the same way.
                case "consentDialog": s.ConsentDialog = ParseConsent(p.Value.GetString() ?? ""); break;
                case "country": s.CountryCode = ParseCountry(p.Value.GetString() ?? ""); break;
                case "seed": s.Seed = p.Value.GetInt32(); break;
                // The file's list replaces the default networks rather than adding to them.
                case "networks": s.Networks = ParseNetworks(p.Value); break;
            }
        }
        return s;
    }

    private static List<MediationNetwork> ParseNetworks(JsonElement list)
    {
        var networks = new List<MediationNetwork>();
        foreach (var n in list.EnumerateArray())
        {
            string name = n.GetProperty("name").GetString() ?? "";
            if (name.Length == 0) throw new FormatException("a network has no name");
            double weight = n.TryGetProperty("weight", out var w) ? w.GetDouble() : 1;
            // Without a "cpm" entry the price is fixed at 1.
            double min = 1, max = 1;
            if (n.TryGetProperty("cpm", out var cpm))
            {
                min = cpm[0].GetDouble();
                // A single number means a fixed price: [2.5] gives 2.5 to 2.5, while [1, 5] gives
                // 1 to 5.
                max = cpm.GetArrayLength() > 1 ? cpm[1].GetDouble() : min;
            }
            string precision = n.TryGetProperty("precision", out var pr) ? pr.GetString() ?? RevenuePrecision.Exact : RevenuePrecision.Exact;
            // Revenue counts as disclosed unless the key is present and false.
            bool discloses = !n.TryGetProperty("disclosesRevenue", out var d) || d.GetBoolean();
            // Weight must be above 0, but a price of 0 and equal ends of the range are accepted.
            if (weight <= 0 || min < 0 || max < min) throw new FormatException($"network '{name}' has a bad weight or price range");
            networks.Add(new MediationNetwork(name, weight, min, max, precision, discloses));
        }
        if (networks.Count == 0) throw new FormatException("the network list is empty");
        return networks;
    }

    /// <summary>Applies an override text such as "nofill", "fill=0.5,latency=1.5",
    /// "displayfail=0.3", "autoclose=2", "consent=applies", "country=DE", "network=facebook".
    /// Throws <see cref="FormatException"/> with a readable message for anything else.</summary>
    public MediationSettings WithOverrides(string overrides)
    {
        // Work on a copy, so this object stays unchanged even when a later item throws.
        var s = Clone();
        // Items apply from left to right, so "fill=0.2,fill=0.7" ends at 0.7. Blank items are
        // dropped, and a text with nothing else returns a plain copy.
        foreach (string raw in overrides.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=', StringComparison.Ordinal);
            // Only the key is lower-cased; the value keeps its case so that error messages quote
            // it as typed.
            string key = (eq < 0 ? raw : raw[..eq]).ToLowerInvariant();
            string value = eq < 0 ? "" : raw[(eq + 1)..];
            switch (key)
            {
                // Matches only the bare word; "nofill=1" falls through to the unknown-setting
                // error.
                case "nofill" when eq < 0: s.FillRate = 0; break;
                case "fill": s.FillRate = Rate(key, Number(key, value)); break;
                case "latency": s.Latency = NonNegative(key, Number(key, value)); break;
                case "displayfail": s.DisplayFailureRate = Rate(key, Number(key, value)); break;
                // Bare "autoclose" means 1 second, but "autoclose=" has an empty value and is
                // rejected by Number.
                case "autoclose": s.AutoClose = eq < 0 ? 1 : NonNegative(key, Number(key, value)); break;
                case "closeafter": s.InterstitialCloseDelay = NonNegative(key, Number(key, value)); break;
                case "rewardlength": s.RewardedLength = NonNegative(key, Number(key, value)); break;
                case "refresh": s.BannerRefresh = Positive(key, Number(key, value)); break;
                case "consent": s.ConsentDialog = ParseConsent(value); break;
                case "country": s.CountryCode = ParseCountry(value); break;
                case "seed": s.Seed = (int)Number(key, value); break;
                case "network":
                    // Matches any part of the name, ignoring case, within the list as narrowed so
                    // far. With the default networks, "network=demo,network=house" therefore
                    // fails, because only Demo Bidder is left for the second item to search.
                    var chosen = s.Networks.FindAll(n => n.Name.Contains(value, StringComparison.OrdinalIgnoreCase));
                    // Every name contains the empty text, so without the length check a bare
                    // "network" would quietly keep the whole list.
                    if (value.Length == 0 || chosen.Count == 0)
                        throw new FormatException($"no ad network matches '{value}' (there are: {string.Join(", ", s.Networks.ConvertAll(n => n.Name))})");
                    s.Networks = chosen;
                    break;
                default:
                    throw new FormatException($"unknown ad setting '{raw}' (nofill, fill=R, latency=S, displayfail=R, autoclose[=S], closeafter=S, rewardlength=S, refresh=S, consent=applies|none|unknown, country=CC, seed=N, network=NAME)");
            }
        }
        return s;
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. The finite check is needed
    /// because TryParse also accepts "NaN" and "Infinity".
    /// </summary>
    private static double Number(string key, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"ad setting '{key}' needs a number, not '{value}'");

    /// <summary>
    /// Both ends are allowed: 0 and 1 pass, 1.01 throws.
    /// </summary>
    private static double Rate(string key, double v) =>
        v is >= 0 and <= 1 ? v : throw new FormatException($"ad setting '{key}' needs a rate from 0 to 1, not {v.ToString(CultureInfo.InvariantCulture)}");

    private static double NonNegative(string key, double v) =>
        v >= 0 ? v : throw new FormatException($"ad setting '{key}' cannot be negative");

    /// <summary>
    /// Unlike NonNegative, this refuses 0, so the banner refresh interval cannot be parsed as zero.
    /// </summary>
    private static double Positive(string key, double v) =>
        v > 0 ? v : throw new FormatException($"ad setting '{key}' must be above 0");

    private static ConsentDialogState ParseConsent(string value) => value.ToLowerInvariant() switch
    {
        "applies" or "yes" or "true" => ConsentDialogState.Applies,
        "none" or "no" or "false" or "doesnotapply" => ConsentDialogState.DoesNotApply,
        "unknown" => ConsentDialogState.Unknown,
        _ => throw new FormatException($"consent is 'applies', 'none' or 'unknown', not '{value}'"),
    };

    /// <summary>
    /// Checks only the shape of the code, not whether such a country exists: "de" becomes "DE", and
    /// "XX" passes as well.
    /// </summary>
    private static string ParseCountry(string value) =>
        value.Length == 2 && char.IsAsciiLetter(value[0]) && char.IsAsciiLetter(value[1])
            ? value.ToUpperInvariant()
            : throw new FormatException($"a country is a two-letter code, not '{value}'");
}
