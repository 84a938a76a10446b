/*
 * Times the start-up scene against two local sources: one that replies to each request at once and
 * one that accepts connections and stays silent. TryRun keeps both open while Report calls RunOnce
 * the wanted number of times per source and prints the spread. RunOnce replaces process-wide state
 * (profile folder, preferences, Firebase settings, the world), so runs must follow one another and
 * not overlap; each uses a new profile and resets the world before and after.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using App;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.Firebase;
using Sdk.Firebase.RemoteConfig;
using Services.Hub;
using Services.Other;
using Services.RemoteConfig;

namespace Benchmarks;

/// <summary>`dotnet run -c Release --project benchmarks -- startup [runs]`: game seconds (and wall time)
/// from the start-up scene's first frame to the main scene's first frame, on the headless host,
/// with a remote-configuration source that answers at once and with one that never answers.</summary>
internal static class StartupBenchmarks
{
    public static bool TryRun(string[] args)
    {
        if (args[0] != "startup") return false;
        // A missing, non-numeric, zero or negative count falls back to 5, so Report can index its
        // lists with at least one run in them.
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 5;
        AppLog.EchoToStandardError = false;
        using var answering = new AnsweringSource();
        using var silent = new SilentSource();
        Report("source answers at once", answering.Url, runs);
        Report("source never answers", silent.Url, runs);
        return true;
    }

    private static void Report(string name, string source, int runs)
    {
        var game = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (seconds, ms) = RunOnce(source);
            game.Add(seconds);
            wall.Add(ms);
        }
        // The lists are sorted apart, so the two medians may come from different runs. Index runs
        // / 2 is the middle of 5 values, and the upper of the two middle ones for an even count.
        game.Sort();
        wall.Sort();
        System.Console.WriteLine(
            $"startup, {name}: {runs} runs, game time to the main scene min {game[0]:F3} s, median {game[runs / 2]:F3} s, max {game[^1]:F3} s; " +
            $"wall time median {wall[runs / 2]:F0} ms");
    }

    private static (double GameSeconds, double WallMs) RunOnce(string source)
    {
        string profile = Directory.CreateTempSubdirectory("gleam-bench-startup-").FullName;
        Profile.Directory = profile;
        using var store = new PreferencesStore(Path.Combine(profile, "prefs.db"));
        Prefs.Use(store);
        WorldReset.ResetAll();
        FirebaseSettings.Current = new FirebaseSettings { RemoteConfigSource = source };
        IPLocation.UseServices([]);

        var host = new HeadlessHost();
        host.World.Scenes.Register(GameRunner.StartupScene, StartupScene.Build);
        // One bare object takes the main scene's place, so the cost of building the full scene
        // stays out of the wall time.
        host.World.Scenes.Register(WharfgateInitializer.DefaultMainSceneName, static () => new SceneObject("Main"));
        long t0 = Stopwatch.GetTimestamp();
        host.World.LoadFirstScene(GameRunner.StartupScene);
        // The limit is 600 frames, 10 s at 60 a second. Reaching it throws and ends the benchmark,
        // so a stalled start does not enter the figures.
        if (!host.RunUntil(static () => StartupScene.MainSceneSeconds != null, 60 * 10))
            throw new InvalidOperationException("The main scene did not start within 10 s of game time.");
        double wallMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        double seconds = StartupScene.MainSceneSeconds!.Value;
        WorldReset.ResetAll();
        return (seconds, wallMs);
    }

    /// <summary>An HTTP source on the loopback interface that answers every request at once.</summary>
    private sealed class AnsweringSource : IDisposable
    {
        private readonly HttpListener _listener = new();

        public AnsweringSource()
        {
            // HttpListener needs a definite port in its prefix, so one is picked beforehand; the
            // prefix must end in a slash and covers the path of Url.
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}/config.json";
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                byte[] body = Encoding.UTF8.GetBytes("""{"ConfigID":"bench-1","InterstitialShowGap":"30"}""");
                while (true)
                {
                    HttpListenerContext context;
                    // Close in Dispose makes the pending wait throw, and that is how this loop
                    // ends.
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                    context.Response.ContentType = "application/json";
                    context.Response.OutputStream.Write(body);
                    context.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose() => _listener.Close();
    }

    /// <summary>A TCP port that takes connections and never sends a byte.</summary>
    private sealed class SilentSource : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps accepted clients referenced, and so their connections open, until Dispose. The
        /// accept loop and Dispose can run on different threads, hence the lock around each use.
        /// </summary>
        private readonly List<TcpClient> _held = new();

        public SilentSource()
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    try
                    {
                        var client = await _listener.AcceptTcpClientAsync();
                        lock (_held) _held.Add(client);
                    }
                    catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                }
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number is read after Start, then released for
        // HttpListener to bind.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
