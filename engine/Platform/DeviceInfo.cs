namespace Engine.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    private static string? s_advertisingId;
    private static Action<string>? s_linkReceived;

    public static int ScreenWidth { get; set; } = 540;

    public static int ScreenHeight { get; set; } = 960;

    /// <summary>Dots per inch; hosts fall back to 160 where the display does not say.</summary>
    public static float Dpi { get; set; } = 160f;

    public const float FallbackDpi = 160f;

    /// <summary>The application's version text, as the build stamps it.</summary>
    public static string AppVersion { get; set; } =
        typeof(DeviceInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static string PackageName { get; set; } = "com.gleambench.game";

    public static string Platform { get; set; } = "Android";

    /// <summary>A random identifier kept in the profile, unless the command line gives one.</summary>
    public static string AdvertisingId
    {
        get => s_advertisingId ??= LoadOrCreateAdvertisingId();
        set => s_advertisingId = value;
    }

    /// <summary>The link the application was launched with, or empty.</summary>
    public static string LaunchLink { get; set; } = "";

    /// <summary>Raised on the main thread when a link arrives while the game runs.</summary>
    public static event Action<string> LinkReceived
    {
        add => s_linkReceived += value;
        remove => s_linkReceived -= value;
    }

    /// <summary>Delivers a link that arrived while running (main thread).</summary>
    public static void RaiseLinkReceived(string link)
    {
        LaunchLink = link;
        var handlers = s_linkReceived;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(link); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    private static string LoadOrCreateAdvertisingId()
    {
        string path = Profile.PathOf("advertising-id");
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (Guid.TryParse(stored, out _)) return stored;
                AppLog.Warning($"Advertising identifier file '{path}' is not an identifier; making a new one.");
            }
            string id = Guid.NewGuid().ToString();
            Profile.Ensure();
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Profile.LogUnwritable($"Cannot keep the advertising identifier in '{path}': {ex.Message}");
            return Guid.NewGuid().ToString();
        }
    }

    /// <summary>Forgets the identifier and the link of the launch; the screen facts are the host's.</summary>
    internal static void ResetStatics()
    {
        s_advertisingId = null;
        s_linkReceived = null;
        LaunchLink = "";
    }
}
