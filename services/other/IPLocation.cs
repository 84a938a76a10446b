using System.Collections;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Services.Other;

/// <summary>Finds the device's country by asking public IP-geolocation services one after the
/// other until one answers with a country code.</summary>
public static class IPLocation
{
    /// <summary>One geolocation service: its whole address and the JSON field holding the
    /// country (empty when the reply is the code itself).</summary>
    public readonly record struct Service(string Url, string Field);

    public sealed record IPLocationData(IPLocationData.StatusType Status, string Country)
    {
        public enum StatusType
        {
            NotFetched = 0,
            Obtained = 1,
            Failed = 2,
        }
    }

    public const string ServicesResource = "ip-services.json";

    public const int StandardRequestTimeoutSeconds = 8;
    public const long StandardMaxReplyBytes = 64 * 1024;

    /// <summary>Setting: seconds one service may take before the lookup moves on to the next.</summary>
    public static int RequestTimeoutSeconds { get; set; } = StandardRequestTimeoutSeconds;

    /// <summary>Setting: the largest reply (bytes) taken from a service; a country fits in far less.</summary>
    public static long MaxReplyBytes { get; set; } = StandardMaxReplyBytes;

    private static List<Service> _possibleServices = LoadServices(null);
    private static Routine? _currentRequest;
    private static readonly List<(string Service, string Error)> _failures = new();
    private static Action<IPLocationData>? _locationObtained;

    public static IPLocationData Data { get; private set; } = new(IPLocationData.StatusType.NotFetched, "-");

    public static IReadOnlyList<Service> PossibleServices => _possibleServices;

    /// <summary>Raised only when a country is obtained. Adding and removing handlers is atomic.</summary>
    public static event Action<IPLocationData> LocationObtained
    {
        add
        {
            Action<IPLocationData>? seen, next;
            do { seen = _locationObtained; next = (Action<IPLocationData>?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref _locationObtained, next, seen) != seen);
        }
        remove
        {
            Action<IPLocationData>? seen, next;
            do { seen = _locationObtained; next = (Action<IPLocationData>?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref _locationObtained, next, seen) != seen);
        }
    }

    /// <summary>Reads the service list from a JSON file (an array of {"url", "field"}); null reads
    /// the shipped setting. A broken list is logged and leaves no services.</summary>
    public static List<Service> LoadServices(string? path)
    {
        string? text;
        string where = path ?? $"content/{ServicesResource}";
        try
        {
            text = path != null ? File.ReadAllText(path) : Content.LoadText(ServicesResource);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Error($"IP location: cannot read the service list '{where}': {ex.Message}");
            return new List<Service>();
        }
        if (text == null)
        {
            AppLog.Error($"IP location: no service list at '{where}'.");
            return new List<Service>();
        }
        try
        {
            var list = new List<Service>();
            using var doc = JsonDocument.Parse(text);
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                string? url = item.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
                string field = item.TryGetProperty("field", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() ?? "" : "";
                if (url != null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
                    list.Add(new Service(url, field));
                else AppLog.Warning($"IP location: skipping a service without an http(s) address in '{where}'.");
            }
            return list;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            AppLog.Error($"IP location: the service list '{where}' is not a JSON array of services: {ex.Message}");
            return new List<Service>();
        }
    }

    /// <summary>Replaces the service list (the command line's --ip-services, and tests).</summary>
    public static void UseServices(IEnumerable<Service> services) => _possibleServices = services.ToList();

    /// <summary>Starts the lookup, with its requests hosted by <paramref name="host"/>.</summary>
    public static void FetchCountry(Behaviour host)
    {
        if (_possibleServices.Count == 0) return;
        _failures.Clear();
        Ask(host, 0);
    }

    private static void Ask(Behaviour host, int index)
    {
        var service = _possibleServices[index];
        _currentRequest = host.StartRoutine(AskService(service, country =>
        {
            if (country != null)
            {
                _currentRequest?.Stop();
                _currentRequest = null;
                foreach (var (_, error) in _failures) AppLog.Error(error);
                _failures.Clear();
                Data = new IPLocationData(IPLocationData.StatusType.Obtained, country);
                _locationObtained?.Invoke(Data);
                return;
            }
            if (index + 1 >= _possibleServices.Count)
            {
                LogAllFailed();
                Data = new IPLocationData(IPLocationData.StatusType.Failed, "-");
                return;
            }
            Ask(host, index + 1);
        }));
    }

    private static IEnumerator AskService(Service service, Action<string?> done)
    {
        var request = WebRequest.Get(service.Url, RequestTimeoutSeconds, MaxReplyBytes);
        yield return request;
        _currentRequest = null;
        if (request.Error != null)
        {
            _failures.Add((ServiceName(service.Url), request.Error));
            done(null);
            yield break;
        }
        string? country = ReadCountry(request.Text, service.Field);
        done(string.IsNullOrEmpty(country) ? null : country);
    }

    /// <summary>The errors of a lookup that found no country, in one line: a device without a
    /// network would otherwise log one line per service. When a later service answers, the errors
    /// before it are logged one by one instead.</summary>
    private static void LogAllFailed()
    {
        if (_failures.Count == 0) return;
        var parts = _failures.Select(f => $"{f.Service} ({ShortReason(f.Service, f.Error)})");
        AppLog.Error($"IP location: no country found; {_failures.Count} of {_possibleServices.Count} services failed: {string.Join(", ", parts)}");
        _failures.Clear();
    }

    private static string ServiceName(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : url;

    private static string ShortReason(string service, string error)
    {
        string prefix = "Cannot reach " + service + ": ";
        return error.StartsWith(prefix, StringComparison.Ordinal) ? error[prefix.Length..] : error;
    }

    private static string? ReadCountry(string reply, string field)
    {
        if (field.Length == 0) return reply;
        try
        {
            using var doc = JsonDocument.Parse(reply);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(field, out var value)) return null;
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null or JsonValueKind.Undefined => null,
                _ => value.GetRawText(),
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Runs <paramref name="action"/> once a country is known: at once if it already is,
    /// else when it is next obtained. Never, if the lookup fails.</summary>
    public static void DoAfterCountyObtained(Action action)
    {
        if (Data.Status == IPLocationData.StatusType.Obtained)
        {
            action();
            return;
        }
        Action<IPLocationData>? once = null;
        once = _ =>
        {
            LocationObtained -= once!;
            action();
        };
        LocationObtained += once;
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void ResetStatics()
    {
        Data = new IPLocationData(IPLocationData.StatusType.NotFetched, "-");
        _currentRequest = null;
        _locationObtained = null;
        _failures.Clear();
        _possibleServices = LoadServices(null);
        RequestTimeoutSeconds = StandardRequestTimeoutSeconds;
        MaxReplyBytes = StandardMaxReplyBytes;
    }
}
