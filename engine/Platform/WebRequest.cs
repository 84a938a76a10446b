using System.Net;
using Engine.Core;

namespace Engine.Platform;

/// <summary>One web request: an HTTP(S) address, or a file address of the shipped content folder.
/// The outcome arrives on the main thread at the frame's completion step. Every request has a
/// time limit and a reply size limit, so a silent, endless or huge reply ends as an error.</summary>
public sealed class WebRequest : AsyncOperation
{
    /// <summary>The reply size limit of requests that set none (bytes).</summary>
    public const long StandardMaxReplyBytes = 4L * 1024 * 1024;

    /// <summary>The time limit of requests that set none (seconds).</summary>
    public const int StandardTimeoutSeconds = 30;

    private static long s_maxReplyBytes = StandardMaxReplyBytes;
    private static int s_defaultTimeoutSeconds = StandardTimeoutSeconds;

    /// <summary>Setting: the largest reply (bytes) a request accepts when it sets no limit of its own.</summary>
    public static long MaxReplyBytes
    {
        get => Interlocked.Read(ref s_maxReplyBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref s_maxReplyBytes, value);
        }
    }

    /// <summary>Setting: seconds a request may take, answer included, when it sets no limit of its own.</summary>
    public static int DefaultTimeoutSeconds
    {
        get => Volatile.Read(ref s_defaultTimeoutSeconds);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Volatile.Write(ref s_defaultTimeoutSeconds, value);
        }
    }

    internal static void ResetStatics()
    {
        MaxReplyBytes = StandardMaxReplyBytes;
        DefaultTimeoutSeconds = StandardTimeoutSeconds;
    }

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

    /// <summary>Seconds the request may take, from sending to the last byte of the reply.</summary>
    public int TimeoutSeconds { get; init; }

    /// <summary>The largest reply, in bytes, the request accepts.</summary>
    public long MaxBytes { get; init; }

    /// <summary>A GET request; a limit of 0 takes the setting (<see cref="DefaultTimeoutSeconds"/>,
    /// <see cref="MaxReplyBytes"/>).</summary>
    public static WebRequest Get(string url, int timeoutSeconds = 0, long maxReplyBytes = 0) =>
        Send(url, HttpMethod.Get, null, null, timeoutSeconds, maxReplyBytes);

    private static WebRequest Send(string url, HttpMethod method, string? body, string? contentType, int timeoutSeconds, long maxReplyBytes)
    {
        var request = new WebRequest(url)
        {
            TimeoutSeconds = timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds,
            MaxBytes = maxReplyBytes > 0 ? maxReplyBytes : MaxReplyBytes,
        };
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
        if (uri.IsFile) return ReadContentFile(uri, MaxBytes);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new Outcome(0, $"Unsupported scheme '{uri.Scheme}'", Array.Empty<byte>(), false);
        string authority = uri.GetLeftPart(UriPartial.Authority);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        long code = 0;
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            if (body != null) message.Content = new StringContent(body, System.Text.Encoding.UTF8, contentType ?? "text/plain");
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            long? declared = response.Content.Headers.ContentLength;
            byte[] data;
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                data = await BoundedReply.ReadAsync(stream, declared, MaxBytes, cts.Token).ConfigureAwait(false);
            }
            catch (ReplyTooLargeException ex)
            {
                return new Outcome(code, $"Reply from {authority} refused: {ex.Message}", Array.Empty<byte>(), false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                return new Outcome(code, "Connection closed before the reply was complete", Array.Empty<byte>(), false);
            }
            bool whole = declared is not { } len || len == data.Length;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}";
            return new Outcome(code, error, data, whole);
        }
        catch (OperationCanceledException)
        {
            return _cancel.IsCancellationRequested
                ? new Outcome(0, "Request aborted", Array.Empty<byte>(), false)
                : new Outcome(code, $"Request timeout: {authority} did not answer within {TimeoutSeconds} s", Array.Empty<byte>(), false);
        }
        catch (HttpRequestException ex)
        {
            string why = ex.InnerException?.Message ?? ex.Message;
            return new Outcome(ex.StatusCode is HttpStatusCode s ? (long)s : 0, $"Cannot reach {authority}: {why}", Array.Empty<byte>(), false);
        }
        catch (Exception ex)
        {
            return new Outcome(0, ex.Message, Array.Empty<byte>(), false);
        }
    }

    private static Outcome ReadContentFile(Uri uri, long maxBytes)
    {
        string root = Path.GetFullPath(Content.Root);
        string full = Path.GetFullPath(uri.LocalPath);
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            return new Outcome(0, "Only files of the content folder can be read", Array.Empty<byte>(), false);
        try
        {
            return new Outcome(200, null, BoundedReply.ReadFile(full, maxBytes), true);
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
