/*
 * Carries one text link per connection over a Unix domain socket whose path both launches derive
 * from the profile folder. The listening side binds that path and starts a background loop, which
 * serves clients one after another and posts each link to the world. The sending side connects,
 * writes, shuts down its sending half and waits for no reply, so success means the bytes were
 * handed over, not that the game acted on them.
 */
using System.Net.Sockets;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>Hands a link from a second launch to the running game through a local socket in
/// the profile folder.</summary>
public sealed class LinkChannel : IDisposable
{
    private readonly Socket _listener;
    private readonly string _path;
    private readonly World _world;
    private readonly CancellationTokenSource _stop = new();

    private LinkChannel(Socket listener, string path, World world)
    {
        _listener = listener;
        _path = path;
        _world = world;
        // Started last, since the loop reads the fields set above from another thread.
        _ = Task.Run(AcceptLoop);
    }

    public static string SocketPath(string profileDirectory) => Path.Combine(profileDirectory, "link.sock");

    /// <summary>Sends <paramref name="link"/> to a game already running on this profile; false when none listens.</summary>
    public static bool TrySendToRunning(string profileDirectory, string link)
    {
        string path = SocketPath(profileDirectory);
        // A socket file can outlive its process; then this check passes, the connect throws and
        // the result is still false.
        if (!File.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Encoding.UTF8.GetBytes(link + "\n"));
            // The receiver reads until the stream ends, so this, not the newline, completes the
            // link.
            s.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Listens for links; each arrives on the main thread through <see cref="DeviceInfo.LinkReceived"/>.</summary>
    public static LinkChannel? Listen(string profileDirectory, World world)
    {
        string path = SocketPath(profileDirectory);
        try
        {
            Directory.CreateDirectory(profileDirectory);
            // Binding fails on a path that already exists, even when nothing listens there.
            if (File.Exists(path)) File.Delete(path);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(4);
            return new LinkChannel(listener, path, world);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException)
        {
            string line = $"Links from other launches cannot be received: {ex.Message}";
            // A read-only profile has been said already; this follows from it.
            if (Profile.ReadOnlyReason != null) AppLog.Detail(LogType.Warning, line);
            else AppLog.Warning(line);
            return null;
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            // A socket error ends only the current round; cancellation or a disposed listener ends
            // the loop.
            try
            {
                using var client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
                var buffer = new byte[8192];
                var text = new StringBuilder();
                int n;
                // The limit is tested before each read, so text may pass it: 8191 characters still
                // allow another read of up to 8192 bytes.
                while (text.Length < 8192 && (n = await client.ReceiveAsync(buffer, SocketFlags.None, _stop.Token).ConfigureAwait(false)) > 0)
                    text.Append(Encoding.UTF8.GetString(buffer, 0, n));
                string link = text.ToString().Trim();
                if (link.Length > 0) _world.Post(() => DeviceInfo.RaiseLinkReceived(link));
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        // Cancelling first ends a pending accept or receive before the listener goes away.
        _stop.Cancel();
        _listener.Dispose();
        try { File.Delete(_path); } catch (IOException) { }
    }
}
