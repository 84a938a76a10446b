using Engine.Platform;

namespace Services.Hub;

/// <summary>Reads the parameters of one deep link per run: the launch link, or else the first
/// link that arrives while the game runs. A link's query holds "/"-separated segments of
/// "{key},{value}".</summary>
public sealed class DeepLinkManager
{
    private static Dictionary<string, string> _deepLinkParameters = new(StringComparer.Ordinal);
    private static bool _inited;

    public DeepLinkManager()
    {
        if (_inited) return;
        _inited = true;
        _deepLinkParameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(DeviceInfo.LaunchLink)) OnDeepLinkActivated(DeviceInfo.LaunchLink);
        else DeviceInfo.LinkReceived += OnDeepLinkActivated;
    }

    /// <summary>The value of a parsed parameter, or "" when there is none.</summary>
    public static string GetDeepLinkParameter(string key) =>
        key != null && _deepLinkParameters.TryGetValue(key, out var value) ? value : "";

    private static void OnDeepLinkActivated(string link)
    {
        DeviceInfo.LinkReceived -= OnDeepLinkActivated;
        foreach (var (key, value) in Parse(link)) _deepLinkParameters.TryAdd(key, value);
    }

    /// <summary>The pairs of a link's query in order; segments without a "," are skipped.</summary>
    internal static IEnumerable<KeyValuePair<string, string>> Parse(string link)
    {
        var pieces = (link ?? "").Split('?');
        if (pieces.Length < 2) yield break;
        foreach (var segment in pieces[1].Split('/'))
        {
            var items = segment.Split(',');
            if (items.Length < 2) continue;
            yield return new KeyValuePair<string, string>(items[0].Trim('{', '}'), items[1].Trim('{', '}'));
        }
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        DeviceInfo.LinkReceived -= OnDeepLinkActivated;
        _inited = false;
        _deepLinkParameters = new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
