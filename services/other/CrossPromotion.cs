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
