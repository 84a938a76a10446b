/*
 * Serves one JSON text over HTTP so that configuration fetches can be tested without an outside
 * network. The constructor starts listening and leaves an accept loop running; the loop counts
 * each request and passes it to a pool thread, which waits at the gate before answering. Tests
 * steer the answers through Json, Status, Hold and Release, and Dispose ends both the loop and any
 * waiting answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.RemoteConfig;

/// <summary>A remote-configuration source on 127.0.0.1 at a free port. It answers with the JSON it
/// holds, with an error status, or holds each request until <see cref="Release"/>.</summary>
internal sealed class LoopbackConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ManualResetEventSlim _gate = new(true);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public LoopbackConfigServer(string json)
    {
        Json = json;
        Port = FreePort();
        Url = $"http://127.0.0.1:{Port}/config.json";
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url { get; }

    public string Json { get; set; }

    /// <summary>Status answered instead of the JSON when not 200.</summary>
    public int Status { get; set; } = 200;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Requests from now on wait until <see cref="Release"/>.</summary>
    public void Hold() => _gate.Reset();

    public void Release() => _gate.Set();

    /// <summary>
    /// Binding to port 0 lets the system choose a port. It is released before returning, so a
    /// caller that never binds it has an address where connections should fail.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted before the gate, so a held request already shows in Requests. Answering on
            // another task keeps the loop free to accept more.
            Interlocked.Increment(ref _requests);
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            // Status and Json are read after this wait, so a change made while a request is held
            // still applies to it.
            _gate.Wait(_stop.Token);
            context.Response.StatusCode = Status;
            byte[] body = Encoding.UTF8.GetBytes(Status == 200 ? Json : "failure");
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling first ends the loop condition and makes waiting answers throw, which Answer
        // swallows. Closing the listener then breaks the pending GetContextAsync, so ServeAsync
        // returns.
        _stop.Cancel();
        _gate.Set();
        _listener.Close();
    }
}
