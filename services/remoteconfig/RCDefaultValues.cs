using System.Text.Json;
using Engine.Platform;
using Services.Hub;

namespace Services.RemoteConfig;

/// <summary>The shipped values used when remote configuration has none, read from the resource
/// under "RCDefault/". It is also the live store of the interstitial show gap: remote
/// configuration writes it, the ad manager reads it.</summary>
public sealed class RCDefaultValues
{
    public const string ResourceFolder = "RCDefault";

    private static RCDefaultValues? _instance;

    private readonly Data _data;

    private RCDefaultValues(Data data) => _data = data;

    /// <summary>The record a resource holds; a value the file leaves out keeps its constructed value.</summary>
    public sealed class Data
    {
        public int[] InterstitalRequestGaps = [6, 16, 36, 61];
        public int[] RewardedRequestGaps = [6, 16, 36, 61];
        public int InterstitialShowGap = 30;
        public bool IsMopubEnabled = true;
    }

    /// <summary>The resource in use: the first readable one under "RCDefault/" (in name order).
    /// When none can be read, the constructed values are used and an error is logged.</summary>
    public static RCDefaultValues Instance => _instance ??= Find();

    public static int[] InterstitialRequestGaps => Instance._data.InterstitalRequestGaps;

    public static int[] RewardedRequestGaps => Instance._data.RewardedRequestGaps;

    /// <summary>Seconds between interstitials; written in memory only, the resource file is kept.</summary>
    public static int InterstitialShowGap
    {
        get => Instance._data.InterstitialShowGap;
        set => Instance._data.InterstitialShowGap = value;
    }

    public static bool IsMopubEnabled => Instance._data.IsMopubEnabled;

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    private static RCDefaultValues Find()
    {
        string? folder = Content.Resolve(ResourceFolder);
        var files = folder != null && Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var data = JsonSerializer.Deserialize<Data>(File.ReadAllText(file), ReadOptions);
                if (data == null) continue;
                var constructed = new Data();
                data.InterstitalRequestGaps ??= constructed.InterstitalRequestGaps;
                data.RewardedRequestGaps ??= constructed.RewardedRequestGaps;
                return new RCDefaultValues(data);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                WharfgateLogger.LogError("RCDefaultValues", $"'{file}' cannot be read ({ex.Message}); it is skipped.");
            }
        }
        WharfgateLogger.LogError("RCDefaultValues", $"No readable defaults under '{ResourceFolder}/'; the built-in values are used.");
        return new RCDefaultValues(new Data());
    }

    /// <summary>Finds the resource again on next use.</summary>
    internal static void ResetStatics() => _instance = null;
}
