namespace Services.Other;

/// <summary>Settings of the cross-promotion service. The credentials ship empty: a build that
/// needs them reads them from the environment (GLEAM_CROSSPROMO_API_KEY,
/// GLEAM_CROSSPROMO_API_SECRET) or from a file outside the repository, never from content.</summary>
public sealed class CrossPromotionConfig
{
    public string API_KEY = "";
    public string API_SECRET = "";
    public int BUILD;

    /// <summary>The configuration with its credentials filled from the environment, or from the
    /// JSON file named by GLEAM_CROSSPROMO_CREDENTIALS (fields API_KEY and API_SECRET).</summary>
    public static CrossPromotionConfig FromEnvironment(int build)
    {
        var config = new CrossPromotionConfig { BUILD = build };
        config.API_KEY = Environment.GetEnvironmentVariable("GLEAM_CROSSPROMO_API_KEY") ?? "";
        config.API_SECRET = Environment.GetEnvironmentVariable("GLEAM_CROSSPROMO_API_SECRET") ?? "";
        string? file = Environment.GetEnvironmentVariable("GLEAM_CROSSPROMO_CREDENTIALS");
        if (config.API_KEY.Length == 0 && !string.IsNullOrEmpty(file) && File.Exists(file))
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                if (doc.RootElement.TryGetProperty("API_KEY", out var k)) config.API_KEY = k.GetString() ?? "";
                if (doc.RootElement.TryGetProperty("API_SECRET", out var s)) config.API_SECRET = s.GetString() ?? "";
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or InvalidOperationException)
            {
                Engine.Platform.AppLog.Error($"Cross promotion: cannot read the credentials file: {ex.Message}");
            }
        }
        return config;
    }

    /// <summary>Never shows the secret.</summary>
    public override string ToString() => $"CrossPromotionConfig(build {BUILD}, key {(API_KEY.Length > 0 ? "set" : "empty")})";
}

public interface ICrossPromotionManager
{
    event Action<byte[]?> OnCrossPromotionLoaded;
    event Action OnCrossPromotionFailed;

    void Initialize(Engine.Core.Behaviour routineHost, CrossPromotionConfig config);
    void RequestAd(int session);
    bool IsAdLoaded();
    bool IsAdShowed();
    byte[]? GetAdTexture();
    void ShowStorePage(int session);
}

public class CrossPromotionAction(string type, CrossPromotionActionMeta meta)
{
    public string type = type;
    public CrossPromotionActionMeta meta = meta;
}

public sealed class CrossPromotionRequestAction(string type, CrossPromotionActionMeta meta, CrossPromotionActionPlacement placement)
    : CrossPromotionAction(type, meta)
{
    public CrossPromotionActionPlacement placement = placement;
}

public sealed class CrossPromotionClickAction(string type, CrossPromotionActionMeta meta, CrossPromotionActionData data)
    : CrossPromotionAction(type, meta)
{
    public CrossPromotionActionData data = data;
}

public sealed class CrossPromotionActionMeta(
    string udid, string platform, string advertising_id, string bundle_id, int session_id, string sdk_version,
    string os_version, string device, string connection_type, string app_version, int app_build, string engine_version, long client_ts)
{
    public string udid = udid;
    public string platform = platform;
    public string advertising_id = advertising_id;
    public string bundle_id = bundle_id;
    public int session_id = session_id;
    public string sdk_version = sdk_version;
    public string os_version = os_version;
    public string device = device;
    public string connection_type = connection_type;
    public string app_version = app_version;
    public int app_build = app_build;
    public string engine_version = engine_version;
    public long client_ts = client_ts;

    /// <summary>Refreshes the fields that change between requests.</summary>
    public void SetValues(int session_id, string connection_type, long client_ts)
    {
        this.session_id = session_id;
        this.connection_type = connection_type;
        this.client_ts = client_ts;
    }
}

public sealed class CrossPromotionActionData(string req_id, CrossPromotionActionStrategy strategy, CrossPromotionActionCampaign campaign)
{
    public string req_id = req_id;
    public CrossPromotionActionStrategy strategy = strategy;
    public CrossPromotionActionCampaign campaign = campaign;
}

public sealed class CrossPromotionActionStrategy(string id, string version)
{
    public string id = id;
    public string version = version;

    public void SetData(string id, string version)
    {
        this.id = id;
        this.version = version;
    }
}

public sealed class CrossPromotionActionCampaign(string id, string version)
{
    public string id = id;
    public string version = version;

    public void SetData(string id, string version)
    {
        this.id = id;
        this.version = version;
    }
}

public sealed class CrossPromotionActionPlacement(string placement_type)
{
    public string placement_type = placement_type;
}

public class CrossPromotionResponse
{
    public string status = "";
    public string req_id = "";
}

public sealed class CrossPromotionFillResponse : CrossPromotionResponse
{
    public CrossPromotionResponseProject? project;
    public CrossPromotionResponseCampaign? campaign;
    public CrossPromotionResponseStrategy? strategy;
}

public sealed class CrossPromotionErrorResponse : CrossPromotionResponse
{
    public string code = "";
    public string message = "";
}

public sealed class CrossPromotionResponseProject
{
    public string store_url = "";
    public string bundle_id = "";
}

public sealed class CrossPromotionResponseCampaign
{
    public string id = "";
    public string version = "";
    public string image_url = "";
}

public sealed class CrossPromotionResponseStrategy
{
    public string id = "";
    public string version = "";
}

public sealed class CrossPromotionResult
{
    /// <summary>The loaded image, as its encoded bytes.</summary>
    public byte[]? texture;
    public CrossPromotionFillResponse? response;
    public bool showed;
}
