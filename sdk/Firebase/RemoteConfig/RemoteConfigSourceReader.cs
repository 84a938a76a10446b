/*
 * Turns a configured source into a dictionary of texts for FirebaseRemoteConfig.FetchAsync.
 * ReadAsync first gets the whole text, from HTTP or from a file depending on the form of the
 * source, and then parses it as JSON. Both routes bound the size through BoundedReply and share
 * Decode. The expected read and parse failures are rethrown as RemoteConfigFetchException, because
 * that is the type FetchAsync catches to record a failed fetch; another type would leave the fetch
 * status unchanged.
 */
using System.Text.Json;
using Engine.Platform;

namespace Sdk.Firebase.RemoteConfig;

/// <summary>Reads the values a fetch brings from the configured source: an HTTP(S) address, a
/// file address or a file path. The source holds one JSON object; each member's value is kept as
/// text (numbers and booleans as written, objects and arrays as their JSON). A source may take
/// the fetch's time limit and no more than its size limit; past either the fetch fails.</summary>
internal static class RemoteConfigSourceReader
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        // HttpClient's own limit would otherwise cut off requests after its default time, whatever
        // the settings say. The limit comes from the token made for each request in ReadHttpAsync.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Names the source for log messages. A null source is resolved the same way as in
    /// ReadTextAsync, so the log shows the file that was read, or the bare resource name when it
    /// does not resolve.
    /// </summary>
    public static string Describe(string? source) => source ?? Content.Resolve(FirebaseSettings.DefaultRemoteConfigResource) ?? FirebaseSettings.DefaultRemoteConfigResource;

    public static async Task<Dictionary<string, string>> ReadAsync(string? source, TimeSpan timeout, long maxBytes)
    {
        string text = await ReadTextAsync(source, timeout, maxBytes).ConfigureAwait(false);
        return Parse(text);
    }

    private static async Task<string> ReadTextAsync(string? source, TimeSpan timeout, long maxBytes)
    {
        if (source == null)
        {
            string? shipped = Content.Resolve(FirebaseSettings.DefaultRemoteConfigResource);
            if (shipped == null) throw new RemoteConfigFetchException("The shipped remote configuration is missing.");
            return ReadFile(shipped, maxBytes);
        }
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return await ReadHttpAsync(uri, timeout, maxBytes).ConfigureAwait(false);
        if (uri is { IsFile: true }) return ReadFile(uri.LocalPath, maxBytes);
        if (uri != null && !Path.IsPathRooted(source))
            throw new RemoteConfigFetchException($"Unsupported remote configuration address '{source}'.");
        return ReadFile(Path.GetFullPath(source), maxBytes);
    }

    private static async Task<string> ReadHttpAsync(Uri uri, TimeSpan timeout, long maxBytes)
    {
        // One token covers the request, the headers and the body, so a source that sends its
        // headers quickly and then stalls still runs into the limit.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returns once the headers are in, without buffering the body; the size limit can then
            // be applied while the body is read. With the default option HttpClient would load the
            // body first.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigFetchException($"The remote configuration source answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            byte[] body = await BoundedReply.ReadAsync(stream, response.Content.Headers.ContentLength, maxBytes, cts.Token).ConfigureAwait(false);
            return Decode(body);
        }
        catch (ReplyTooLargeException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration source sent too much: {ex.Message}", ex);
        }
        catch (IOException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration source broke off its reply: {ex.Message}", ex);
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

    private static string ReadFile(string path, long maxBytes)
    {
        try
        {
            return Decode(BoundedReply.ReadFile(path, maxBytes));
        }
        catch (ReplyTooLargeException ex)
        {
            throw new RemoteConfigFetchException($"The remote configuration file '{path}' is too large: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFetchException($"Cannot read the remote configuration file '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>UTF-8 text, without the byte-order mark some editors write.</summary>
    private static string Decode(byte[] body)
    {
        var span = body.AsSpan();
        // Encoding.UTF8.GetString keeps the mark as a character, and the JSON parser would reject
        // the text because of it.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    internal static Dictionary<string, string> Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // This exception is not a JsonException, so it passes the catch below with its own
            // message.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException("The remote configuration is not a JSON object.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // A null member is left out, so reads of that key fall back to the app's default.
                if (member.Value.ValueKind == JsonValueKind.Null) continue;
                // Strings lose their quotes and escapes; other kinds keep their exact source text.
                // {"a":"x","b":1.50,"c":[1, 2]} gives x, 1.50 and [1, 2]. When a name occurs
                // twice, the later value that is not null wins.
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
