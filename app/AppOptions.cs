/*
 * Turns the argument list into an AppOptions object, or into an OptionException whose message can
 * be shown to the user. Parse looks each argument up in Table and runs the entry's Apply delegate,
 * which checks the text through helpers such as PositiveInt or Density where needed and stores the
 * result in a field. Rules that tie two options together are checked after the loop, so their
 * order on the command line does not matter. HelpText is printed from the same Table, so an entry
 * added there is both accepted and documented.
 */
using System.Globalization;
using Engine.Platform;

namespace App;

/// <summary>The command line: options with their values, checked before anything starts.</summary>
internal sealed class AppOptions
{
    public bool Headless;
    /// <summary>
    /// Null in this and the other nullable fields means the option was not given, so the code that
    /// reads them can choose its own default.
    /// </summary>
    public int? Frames;
    public string? ProfileDir;
    public string? Screenshot;
    public bool Msaa;
    public int? Seed;
    public string? DeviceId;
    public string? Link;
    public string? Scene;
    public string? IpServices;
    public string? RemoteConfig;
    public string? Ads;
    public bool Autoplay;
    public int? Levels;
    public int? RandomTouches;
    public bool StateLines;
    public bool Help;
    public LogLevel? LogLevel;
    /// <summary>
    /// Width and Height hold usable values even without --size, and that option replaces both at
    /// once.
    /// </summary>
    public int Width = 540;
    public int Height = 960;
    public float? Dpi;

    /// <summary>Every option: name, value placeholder (null for a flag), help text, and how it is taken.</summary>
    private static readonly (string Name, string? Value, string Help, Action<AppOptions, string> Apply)[] Table =
    {
        ("--headless", null, "run without a window on a virtual clock (60 frames a second)", (o, _) => o.Headless = true),
        ("--frames", "N", "stop after N frames and exit with 0", (o, v) => o.Frames = PositiveInt("--frames", v)),
        ("--profile", "DIR", "keep preferences, logs and stores in DIR instead of the default profile", (o, v) => o.ProfileDir = v),
        ("--screenshot", "FILE", "save a PNG of the last frame to FILE, then exit (window only)", (o, v) => o.Screenshot = v),
        ("--msaa", null, "draw with four samples a pixel (multisample antialiasing), even on a software rasteriser (window only)", (o, _) => o.Msaa = true),
        ("--seed", "N", "seed the game's randomness so runs repeat", (o, v) => o.Seed = AnyInt("--seed", v)),
        ("--device-id", "ID", "use ID as the device's advertising identifier", (o, v) => o.DeviceId = v),
        ("--link", "URL", "launch with URL as the launch link; a running game on the same profile receives it instead", (o, v) => o.Link = v),
        ("--scene", "NAME", "open a showcase scene instead of the game (names below)", (o, v) => o.Scene = SceneName(v)),
        ("--size", "WxH", "open the window W by H pixels (540x960 unless given)", (o, v) => (o.Width, o.Height) = WindowSize(v)),
        ("--dpi", "N", "take the screen density as N dots per inch (50 to 1000) instead of the window's shorter side as 2.7 inches", (o, v) => o.Dpi = Density(v)),
        ("--ip-services", "FILE", "ask the IP-geolocation services listed in FILE (a JSON array of {\"url\", \"field\"}) in order", (o, v) => o.IpServices = v),
        ("--autoplay", null, "let the bot play the game through scripted touches", (o, _) => o.Autoplay = true),
        ("--levels", "N", "with --autoplay: stop after N completed levels and print one JSON line of figures", (o, v) => o.Levels = PositiveInt("--levels", v)),
        ("--random-touches", "N", "with --autoplay: mix N random taps and drags (from --seed) into the play, then print one JSON line with the lock-ups and exceptions met", (o, v) => o.RandomTouches = PositiveInt("--random-touches", v)),
        ("--remote-config", "URL_OR_PATH", "fetch remote configuration from URL_OR_PATH (an HTTP(S) address or a JSON file) instead of the shipped one", (o, v) => o.RemoteConfig = v),
        ("--ads", "SETTINGS", "set up the test ads: nofill, fill=R, latency=S, displayfail=R, autoclose[=S], consent=applies|none, country=CC, network=NAME, comma-separated", (o, v) => o.Ads = AdSettings(v)),
        ("--log-level", "LEVEL", "what standard error shows: none, error, warning (the default: each distinct warning and error once) or info (everything); the log file has it all", (o, v) => o.LogLevel = Level(v)),
        ("--state-lines", null, "print one line of the game's state (screen, stage, level, coins, buttons) whenever it changes", (o, _) => o.StateLines = true),
        ("--help", null, "print this help and exit", (o, _) => o.Help = true),
    };

    /// <summary>Splits "--name=value" into the option's name and its value; any other argument
    /// comes back whole, with no value.</summary>
    internal static (string Name, string? InlineValue) SplitInlineValue(string arg)
    {
        // The split is at the first '=', so a value may hold more of them: "--link=a?b=c" gives
        // "--link" and "a?b=c".
        int eq = arg.IndexOf('=', StringComparison.Ordinal);
        // An index above 2 demands at least one character after the dashes, so "--=x" comes back
        // whole and is then refused as unknown.
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Throws OptionException at the first argument that fails. An option given twice is applied
    /// twice, so the later value replaces the earlier one.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var (arg, inlineValue) = SplitInlineValue(args[i]);
            // Names must match exactly, case included. When nothing matches, Array.Find returns a
            // default tuple, whose Name is null; that is what the next line tests.
            var entry = Array.Find(Table, e => e.Name == arg);
            if (entry.Name == null) throw new OptionException($"unknown option '{args[i]}' (see --help)");
            string value = "";
            if (entry.Value != null)
            {
                // An inline value wins; otherwise the next argument is used up, whatever it starts
                // with. That lets "--seed -7" work, and it also means "--profile --headless" names
                // a folder called "--headless".
                if (inlineValue != null) value = inlineValue;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new OptionException($"option '{arg}' needs a value {entry.Value}");
                // Catches "--seed=" as well as an empty argument after the name, so an Apply
                // delegate that takes a value does not see empty text.
                if (value.Length == 0) throw new OptionException($"option '{arg}' needs a value {entry.Value}");
            }
            else if (inlineValue != null) throw new OptionException($"option '{arg}' takes no value");
            entry.Apply(options, value);
        }
        // The checks from here on need the finished object. They also run when --help was given,
        // so "--help --levels 3" ends with this error.
        if (options.Levels != null && !options.Autoplay)
            throw new OptionException("--levels needs --autoplay");
        if (options.RandomTouches != null && !options.Autoplay)
            throw new OptionException("--random-touches needs --autoplay");
        if (options.Headless && options.Screenshot != null)
            throw new OptionException("--screenshot needs the window; leave out --headless");
        if (options.Headless && options.Msaa)
            throw new OptionException("--msaa needs the window; leave out --headless");
        return options;
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            "Gleam Bench: restore jewellery on the craft table.",
            "",
            "usage: gleam-bench [options]",
            "",
        };
        // The name column is padded to 20 characters but not cut: "--remote-config URL_OR_PATH"
        // has 27, so its help text simply starts further right.
        foreach (var (name, value, help, _) in Table)
            lines.Add($"  {(value == null ? name : name + " " + value),-20} {help}");
        lines.Add("");
        lines.Add("scenes for --scene:");
        // Sorted here because the scenes come from reflection over a dictionary, neither of which
        // promises an order.
        foreach (string scene in SceneCatalog.DevScenes().Keys.Order(StringComparer.Ordinal))
            lines.Add($"  {scene}");
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Checking the name while parsing turns a misspelt scene into a one-line message; otherwise it
    /// would reach SceneCatalog.Register, which throws ArgumentException after the window is open.
    /// </summary>
    private static string SceneName(string v) =>
        SceneCatalog.DevScenes().ContainsKey(v)
            ? v
            : throw new OptionException($"option '--scene' needs one of {string.Join(", ", SceneCatalog.DevScenes().Keys.Order(StringComparer.Ordinal))}, not '{v}'");

    /// <summary>
    /// Both limits are inclusive and hold for each side separately; WindowSize tests them and
    /// quotes them in its message.
    /// </summary>
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    private static (int, int) WindowSize(string v)
    {
        var parts = v.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail. "540X960" passes,
        // "540x960x2" fails with three parts, and "199x960" fails on the lower limit.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new OptionException($"option '--size' needs a width and height such as 540x960, each {MinWindowSide} to {MaxWindowSide}, not '{v}'");
    }

    /// <summary>
    /// The two comparisons also turn away "NaN", which TryParse accepts, because a comparison with
    /// NaN is false. Exponents are allowed, so "1e2" is read as 100.
    /// </summary>
    private static float Density(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d >= Engine.Hosting.WindowHost.MinDpi && d <= Engine.Hosting.WindowHost.MaxDpi
            ? d
            : throw new OptionException($"option '--dpi' needs a density from {Engine.Hosting.WindowHost.MinDpi} to {Engine.Hosting.WindowHost.MaxDpi}, not '{v}'");

    /// <summary>
    /// Matches lower-case names exactly. The enum is written with its namespace because plain
    /// LogLevel would here mean the nullable field of that name.
    /// </summary>
    private static LogLevel Level(string v) => v switch
    {
        "none" => Engine.Platform.LogLevel.None,
        "error" => Engine.Platform.LogLevel.Error,
        "warning" => Engine.Platform.LogLevel.Warning,
        "info" => Engine.Platform.LogLevel.Info,
        _ => throw new OptionException($"option '--log-level' takes none, error, warning or info, not '{v}'"),
    };

    /// <summary>The --ads text, checked against the ad stand-in's settings.</summary>
    private static string AdSettings(string v)
    {
        try
        {
            // The settings built here are thrown away: only the check matters. The text itself is
            // kept, and GameRunner.ConfigureAds applies it again on top of the loaded settings.
            _ = new Sdk.Mediation.MediationSettings().WithOverrides(v);
            return v;
        }
        catch (FormatException ex)
        {
            // Changing the exception type matters, since Program catches only OptionException
            // around Parse.
            throw new OptionException($"option '--ads': {ex.Message}");
        }
    }

    /// <summary>
    /// Leading and trailing spaces and a sign are accepted, so "+5" gives 5. "0", "-3" and
    /// "3000000000", which overflows an int, are refused.
    /// </summary>
    private static int PositiveInt(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new OptionException($"option '{name}' needs a whole number above 0, not '{v}'");

    /// <summary>
    /// Differs from PositiveInt only in allowing zero and negative numbers, which are valid seeds.
    /// </summary>
    private static int AnyInt(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new OptionException($"option '{name}' needs a whole number, not '{v}'");
}
