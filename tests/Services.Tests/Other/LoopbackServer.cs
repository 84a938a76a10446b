/*
 * Serves scripted replies on a free loopback port from a background task, one request at a time.
 * Tests call Answer to set a route and Hits to read the requested paths in order; both collections
 * are locked because the serving task uses them too. A path without a route is recorded and gets a
 * 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.Other;

/// <summary>An HTTP server on 127.0.0.1 that answers each path with a scripted status and body.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body)> _routes = new();
    private readonly List<string> _hits = new();

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> Hits
    {
        get { lock (_hits) return _hits.ToList(); }
    }

    public void Answer(string path, int status, string body)
    {
        lock (_routes) _routes[path] = (status, body);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how the loop ends on
            // Dispose.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            string path = ctx.Request.Url!.AbsolutePath;
            lock (_hits) _hits.Add(path);
            (int Status, string Body) answer;
            lock (_routes) answer = _routes.TryGetValue(path, out var a) ? a : (404, "not found");
            ctx.Response.StatusCode = answer.Status;
            byte[] bytes = Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.ContentLength64 = bytes.Length;
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port, which is released again for the
    /// HTTP listener to take.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
