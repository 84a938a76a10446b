/*
 * Listens on a loopback port and serves each client in a task of its own: it reads the request
 * head, records the path, looks up the reply and sends it until it is complete, the client leaves
 * or Dispose cancels. A test registers replies with Answer, points its client at Url, then reads
 * Hits and BytesSent to see what was asked for and how much went out. Routes and hits are each
 * locked on their own collection, and the byte count goes through Interlocked, because the test
 * and the serving tasks share them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>How the hostile server answers one path.</summary>
public enum HostileReply
{
    /// <summary>200 with the given body and its length.</summary>
    Plain,

    /// <summary>200 declaring a length of <see cref="HostileHttpServer.HugeBytes"/> and sending zeros until the client leaves.</summary>
    HugeWithLength,

    /// <summary>200 in chunks of zeros that never end.</summary>
    EndlessChunked,

    /// <summary>Accepts the connection, reads the request and never answers.</summary>
    Silent,
}

/// <summary>An HTTP/1.1 server on 127.0.0.1 with answers that a well-behaved server never gives:
/// huge, endless or none at all. It counts the body bytes it managed to send.</summary>
public sealed class HostileHttpServer : IDisposable
{
    /// <summary>
    /// 1,073,741,824 bytes, which is 16,384 blocks of 64 KiB. SendZerosAsync sends whole blocks, so
    /// the value must stay a multiple of the block size for the body to match its declared length.
    /// </summary>
    public const long HugeBytes = 1L << 30;

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, (HostileReply Kind, string Body)> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _hits = new();
    private long _bytesSent;

    public HostileHttpServer()
    {
        // Has to come before the port is read: the endpoint holds the chosen port only once the
        // listener is bound.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Body bytes written to clients so far.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public IReadOnlyList<string> Hits
    {
        get { lock (_hits) return _hits.ToList(); }
    }

    /// <summary>
    /// Answering a path again replaces its reply. The key is matched exactly, case and query string
    /// included, and returning the server allows chained calls.
    /// </summary>
    public HostileHttpServer Answer(string path, HostileReply kind, string body = "")
    {
        lock (_routes) _routes[path] = (kind, body);
        return this;
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener surfaces here as an exception, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            // Not awaited, so a silent or endless reply does not keep the next client waiting.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closes the connection on every way out, as the Connection: close header announces.
        using var _ = client;
        var token = _stop.Token;
        try
        {
            var stream = client.GetStream();
            string path = await ReadRequestPathAsync(stream, token).ConfigureAwait(false);
            lock (_hits) _hits.Add(path);
            (HostileReply Kind, string Body) route;
            // A path without a route gets 200 with an empty body, not an error status.
            lock (_routes) route = _routes.TryGetValue(path, out var r) ? r : (HostileReply.Plain, "");
            switch (route.Kind)
            {
                case HostileReply.Plain:
                    byte[] body = Encoding.UTF8.GetBytes(route.Body);
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", token).ConfigureAwait(false);
                    await stream.WriteAsync(body, token).ConfigureAwait(false);
                    Interlocked.Add(ref _bytesSent, body.Length);
                    break;
                case HostileReply.HugeWithLength:
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {HugeBytes}\r\nConnection: close\r\n\r\n", token).ConfigureAwait(false);
                    await SendZerosAsync(stream, HugeBytes, chunked: false, token).ConfigureAwait(false);
                    break;
                case HostileReply.EndlessChunked:
                    await WriteAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", token).ConfigureAwait(false);
                    // The limit is out of reach in practice, so the sending ends with an exception
                    // when the client disconnects or the token is cancelled.
                    await SendZerosAsync(stream, long.MaxValue, chunked: true, token).ConfigureAwait(false);
                    break;
                case HostileReply.Silent:
                    await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up, which is what these answers are for.
        }
    }

    private async Task SendZerosAsync(NetworkStream stream, long total, bool chunked, CancellationToken token)
    {
        var zeros = new byte[64 * 1024];
        // Chunk sizes are written in hexadecimal: 65,536 becomes "10000". The closing chunk of
        // size zero is not sent, so the client sees no end to the body.
        byte[] header = Encoding.ASCII.GetBytes($"{zeros.Length:X}\r\n");
        byte[] trailer = "\r\n"u8.ToArray();
        for (long sent = 0; sent < total; sent += zeros.Length)
        {
            if (chunked) await stream.WriteAsync(header, token).ConfigureAwait(false);
            await stream.WriteAsync(zeros, token).ConfigureAwait(false);
            if (chunked) await stream.WriteAsync(trailer, token).ConfigureAwait(false);
            // Counted after the write completes, so these are bytes handed to the socket, which
            // the client may not have read.
            Interlocked.Add(ref _bytesSent, zeros.Length);
        }
    }

    private static async Task<string> ReadRequestPathAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads up to the blank line that ends the head, or to 16 KiB if none comes; a client that
        // closes early ends it too.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(one, token).ConfigureAwait(false) == 0) break;
            head.Append((char)one[0]);
        }
        // "GET /a?x=1 HTTP/1.1" splits into three parts and yields "/a?x=1". An empty or one-word
        // line yields "/".
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private static Task WriteAsync(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    public void Dispose()
    {
        // Cancelling ends pending accepts, writes and silent waits; Dispose does not wait for the
        // serving tasks to finish.
        _stop.Cancel();
        _listener.Stop();
    }
}
