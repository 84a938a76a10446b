using System.Text.Json;
using Engine;

namespace Sdk.Firebase;

/// <summary>Reads the values a fetch brings from the configured source: an HTTP(S) address, a
/// file address or a file path. The source holds one JSON object; each member's value is kept as
/// text (numbers and booleans as written, objects and arrays as their JSON).</summary>
internal static class RemoteConfigSourceReader
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static string Describe(string? source) => source ?? Content.Resolve(FirebaseSettings.DefaultRemoteConfigResource) ?? FirebaseSettings.DefaultRemoteConfigResource;

    public static async Task<Dictionary<string, string>> ReadAsync(string? source, TimeSpan timeout)
    {
        string text = await ReadTextAsync(source, timeout).ConfigureAwait(false);
        return Parse(text);
    }

    private static async Task<string> ReadTextAsync(string? source, TimeSpan timeout)
    {
        if (source == null)
        {
            string? shipped = Content.Resolve(FirebaseSettings.DefaultRemoteConfigResource);
            if (shipped == null) throw new RemoteConfigFetchException("The shipped remote configuration is missing.");
            return await ReadFileAsync(shipped).ConfigureAwait(false);
        }
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return await ReadHttpAsync(uri, timeout).ConfigureAwait(false);
        if (uri is { IsFile: true }) return await ReadFileAsync(uri.LocalPath).ConfigureAwait(false);
        if (uri != null && !Path.IsPathRooted(source))
            throw new RemoteConfigFetchException($"Unsupported remote configuration address '{source}'.");
        return await ReadFileAsync(Path.GetFullPath(source)).ConfigureAwait(false);
    }

    private static async Task<string> ReadHttpAsync(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigFetchException($"The remote configuration source answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            return await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration source did not answer within {timeout.TotalSeconds:0.#} s.", ex);
        }
        catch (HttpRequestException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration source cannot be reached: {ex.Message}", ex);
        }
    }

    private static async Task<string> ReadFileAsync(string path)
    {
        try
        {
            return await File.ReadAllTextAsync(path).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFetchException($"Cannot read the remote configuration file '{path}': {ex.Message}", ex);
        }
    }

    internal static Dictionary<string, string> Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException("The remote configuration is not a JSON object.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null) continue;
                values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            }
            return values;
        }
        catch (JsonException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration is not valid JSON: {ex.Message}", ex);
        }
    }
}
