using System.Net;

namespace Engine;

/// <summary>One web request: an HTTP(S) address, or a file address of the shipped content folder.
/// The outcome arrives on the main thread at the frame's completion step.</summary>
public sealed class WebRequest : AsyncOperation
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _cancel = new();

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>The HTTP status code (200 for a file that was read), 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }

    public string Text { get; private set; } = "";

    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>True when the reply arrived whole.</summary>
    public bool IsComplete { get; private set; }

    public bool Succeeded => Error == null && IsComplete;

    /// <summary>Seconds to wait for an answer; 0 waits as long as the network does.</summary>
    public int TimeoutSeconds { get; init; }

    public static WebRequest Get(string url, int timeoutSeconds = 0) => Send(url, HttpMethod.Get, null, null, timeoutSeconds);

    public static WebRequest Post(string url, string body, string contentType = "application/json", int timeoutSeconds = 0) =>
        Send(url, HttpMethod.Post, body, contentType, timeoutSeconds);

    private static WebRequest Send(string url, HttpMethod method, string? body, string? contentType, int timeoutSeconds)
    {
        var request = new WebRequest(url) { TimeoutSeconds = timeoutSeconds };
        var world = World.Current;
        Task<Outcome> work = request.RunAsync(method, body, contentType);
        world.Deliver(work, t => request.Finish(t));
        return request;
    }

    public void Abort()
    {
        if (!IsDone) _cancel.Cancel();
    }

    private readonly record struct Outcome(long Code, string? Error, byte[] Data, bool Whole);

    private async Task<Outcome> RunAsync(HttpMethod method, string? body, string? contentType)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            return new Outcome(0, $"Malformed address '{Url}'", Array.Empty<byte>(), false);
        if (uri.IsFile) return ReadContentFile(uri);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new Outcome(0, $"Unsupported scheme '{uri.Scheme}'", Array.Empty<byte>(), false);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        if (TimeoutSeconds > 0) cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            if (body != null) message.Content = new StringContent(body, System.Text.Encoding.UTF8, contentType ?? "text/plain");
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            byte[] data;
            bool whole = true;
            try
            {
                data = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                return new Outcome(code, "Connection closed before the reply was complete", Array.Empty<byte>(), false);
            }
            if (response.Content.Headers.ContentLength is { } len && len != data.Length) whole = false;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}";
            return new Outcome(code, error, data, whole);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, _cancel.IsCancellationRequested ? "Request aborted" : "Request timeout", Array.Empty<byte>(), false);
        }
        catch (HttpRequestException ex)
        {
            string why = ex.InnerException?.Message ?? ex.Message;
            return new Outcome(ex.StatusCode is HttpStatusCode s ? (long)s : 0, $"Cannot reach {uri.GetLeftPart(UriPartial.Authority)}: {why}", Array.Empty<byte>(), false);
        }
        catch (Exception ex)
        {
            return new Outcome(0, ex.Message, Array.Empty<byte>(), false);
        }
    }

    private static Outcome ReadContentFile(Uri uri)
    {
        string root = Path.GetFullPath(Content.Root);
        string full = Path.GetFullPath(uri.LocalPath);
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            return new Outcome(0, "Only files of the content folder can be read", Array.Empty<byte>(), false);
        try
        {
            return new Outcome(200, null, File.ReadAllBytes(full), true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Outcome(0, $"Cannot read file: {ex.Message}", Array.Empty<byte>(), false);
        }
    }

    /// <summary>The file address of a content resource, for requests that read shipped files.</summary>
    public static string ContentUrl(string relativePath) => new Uri(Path.Combine(Content.Root, relativePath)).AbsoluteUri;

    private void Finish(Task<Outcome> task)
    {
        var o = task.IsCompletedSuccessfully ? task.Result : new Outcome(0, task.Exception?.InnerException?.Message ?? "failed", Array.Empty<byte>(), false);
        ResponseCode = o.Code;
        Error = o.Error;
        Data = o.Data;
        IsComplete = o.Whole;
        try { Text = System.Text.Encoding.UTF8.GetString(o.Data); }
        catch (ArgumentException) { Text = ""; }
        _cancel.Dispose();
        MarkDone();
    }
}
