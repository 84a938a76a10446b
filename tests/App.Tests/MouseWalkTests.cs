using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>A fact that drives the game's window with the system's mouse: it needs xdotool
/// and either Xvfb (a virtual display of the right size is started for each walk) or a display.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (!OnPath("xdotool"))
            Skip = "xdotool is not installed: the walk drives the window with system mouse events (apt-get install xdotool).";
        else if (!OnPath("Xvfb") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "Neither Xvfb nor a DISPLAY: the walk needs an X display for the game's window.";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>A level played in the game's real window through system mouse events: press play,
/// fill the mould by dragging, press next, sweep, drag the hammer over the pieces, chip, sponge,
/// collect, open and close the shop, restart and drag at once. Each step is checked on the
/// state lines the game prints (--state-lines), and a picture of each step is kept under
/// mouse-shots/WxH/ in the test's output folder. One class per window size, so that the sizes
/// walk side by side, each on a display of its own.</summary>
[WindowTest]
public abstract class MouseWalkTests(int width, int height, ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mouse-walk-").FullName;

    [MouseFact]
    public async Task APlayerFinishesALevelWithTheMouse()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "mouse-shots", $"{width}x{height}");
        if (Directory.Exists(shots)) Directory.Delete(shots, true);
        Directory.CreateDirectory(shots);
        var clock = Stopwatch.StartNew();
        using var display = XDisplay.Open(width + 64, height + 64);
        await using var walk = new MouseWalk(display.Name, width, height, Path.Combine(dir, $"{width}x{height}"), shots);
        try
        {
            await walk.RunAsync();
        }
        finally
        {
            File.WriteAllLines(Path.Combine(shots, "states.log"), walk.Lines());
            output.WriteLine($"{width}x{height}: {clock.Elapsed.TotalSeconds:0.0} s, {walk.Steps} pictures in {shots}");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>The phone-sized portrait window the game opens by default.</summary>
public sealed class MouseWalkPortraitTests(ITestOutputHelper output) : MouseWalkTests(540, 960, output);

/// <summary>A full-HD portrait window.</summary>
public sealed class MouseWalkLargePortraitTests(ITestOutputHelper output) : MouseWalkTests(1080, 1920, output);

/// <summary>A landscape window.</summary>
public sealed class MouseWalkLandscapeTests(ITestOutputHelper output) : MouseWalkTests(1280, 720, output);

/// <summary>An X display for one walk: a virtual one of its own when Xvfb is there (so that any
/// window size fits), else the one in DISPLAY.</summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static XDisplay Open(int width, int height)
    {
        if (!MouseFactAttribute.OnPath("Xvfb")) return new XDisplay(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        var random = new Random();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = random.Next(200, 900);
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XDisplay($":{n}", p);
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start a display");
    }

    public void Dispose()
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

/// <summary>One state line of the game, split into its fields.</summary>
internal sealed class StateLine
{
    private readonly Dictionary<string, string> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int X, int Y)> buttons = new(StringComparer.Ordinal);

    public StateLine(string line)
    {
        Text = line;
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) fields[part[..eq]] = part[(eq + 1)..];
        }
        foreach (var entry in this["at"].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = entry.Split(':', ',');
            if (bits.Length == 3) buttons[bits[0]] = (Int(bits[1]), Int(bits[2]));
        }
    }

    public string Text { get; }

    public string this[string key] => fields.GetValueOrDefault(key, "");

    public (int X, int Y)? At(string button) => buttons.TryGetValue(button, out var p) ? p : null;

    public bool Shown(string screen) => this["screen"] == screen && this["shown"] == "1";

    public long Frame => long.Parse(this["frame"], CultureInfo.InvariantCulture);

    public double Time => double.Parse(this["t"], CultureInfo.InvariantCulture);

    public float Number(string key) => float.TryParse(this[key], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN;

    /// <summary>A pair "x,z" of bench coordinates, or null.</summary>
    public (float X, float Z)? Pair(string key)
    {
        var bits = this[key].Split(',');
        if (bits.Length < 2) return null;
        return (float.Parse(bits[0], CultureInfo.InvariantCulture), float.Parse(bits[1], CultureInfo.InvariantCulture));
    }

    public (float X0, float Z0, float X1, float Z1) Box()
    {
        var b = this["piece"].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (b[0], b[1], b[2], b[3]);
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>The walk itself: the game as a child process on the display, xdotool for the mouse,
/// ImageMagick's import for the pictures.</summary>
internal sealed class MouseWalk : IAsyncDisposable
{
    // Generous: a large window under software rendering on a busy machine draws a few frames a second.
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(180);

    private readonly string display;
    private readonly int width;
    private readonly int height;
    private readonly string shots;
    private readonly GameProcess game;
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private StateLine? latest;
    private string window = "";
    private int shotIndex;
    // Until measured, a slow frame: a press shorter than a frame is not seen at all.
    private double frameSeconds = 0.1;
    private (long Frame, double Time)? rateMark;

    public MouseWalk(string display, int width, int height, string profile, string shots)
    {
        this.display = display;
        this.width = width;
        this.height = height;
        this.shots = shots;
        game = new GameProcess(
            new[] { "--size", $"{width}x{height}", "--state-lines", "--profile", profile, "--seed", "5", "--ads", "consent=applies,seed=5" },
            new Dictionary<string, string> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        game.Line += OnLine;
    }

    public int Steps => shotIndex;

    public List<string> Lines()
    {
        lock (gate) return lines.ToList();
    }

    private StateLine State
    {
        get
        {
            lock (gate) return latest ?? throw new InvalidOperationException("the game printed no state yet");
        }
    }

    private void OnLine(string line)
    {
        if (!line.StartsWith("state ", StringComparison.Ordinal)) return;
        var state = new StateLine(line);
        lock (gate)
        {
            lines.Add(line);
            latest = state;
            if (rateMark is { } mark && state.Time - mark.Time > 1.0)
            {
                frameSeconds = Math.Clamp((state.Time - mark.Time) / Math.Max(1, state.Frame - mark.Frame), 1.0 / 120, 0.5);
                rateMark = (state.Frame, state.Time);
            }
            rateMark ??= (state.Frame, state.Time);
        }
    }

    /// <summary>How long a finger stays in one place so the game sees it for a couple of frames.</summary>
    private double Hold => Math.Clamp(frameSeconds * 2.5, 0.15, 0.6);

    public async Task RunAsync()
    {
        game.Start();
        window = (await XdoAsync("search", "--sync", "--onlyvisible", "--name", "Gleam Bench")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        await XdoAsync("windowmove", window, "0", "0");
        await XdoAsync("windowfocus", window);

        var s = await WaitAsync(st => st.Shown("Start") && st.At("play") != null, "the start screen with its play button");
        s = await SettledAsync("play");
        await ShotAsync("start");
        await ClickAsync(s.At("play")!.Value);
        await WaitAsync(st => st.Shown("Game") && st["stage"] == "Fill", "the game screen in Fill after play");
        await ShotAsync("fill");

        await RasterUntilNextAsync(0.2f, "the filled mould");
        await ShotAsync("filled");
        await PressNextAsync("Trowelling");
        await ShotAsync("trowel");
        await HoldUntilNextAsync();
        await ShotAsync("swept");

        await PressNextAsync("Hammering");
        await ShotAsync("hammer");
        await AimUntilNextAsync("the broken table");
        await ShotAsync("broken");

        await PressNextAsync("Chipping");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await ShotAsync("chipping");
        await AimUntilNextAsync("the chipped piece");
        await ShotAsync("chipped");

        await PressNextAsync("Sponge");
        await ShotAsync("sponge");
        await RasterUntilNextAsync(0.45f, "the sponged piece");
        await ShotAsync("sponged");

        int level = int.Parse(State["level"], CultureInfo.InvariantCulture);
        await ClickAsync(State.At("next")!.Value);
        await WaitAsync(st => st.Shown("Result") && st.At("collect") != null, "the result screen");
        s = await SettledAsync("collect");
        await ShotAsync("result");
        float coins = s.Number("coins");
        if (s.At("triple") is { } triple)
        {
            // The triple reward's video, closed at once: it pays nothing, and collect is still there.
            await ClickAsync(triple);
            await Task.Delay(TimeSpan.FromSeconds(1));
            s = await WaitAsync(st => st["overlay"] == "none" && st.Shown("Result") && st.At("collect") != null, "the result screen after the video");
            s = await SettledAsync("collect");
        }
        await ClickAsync(s.At("collect")!.Value);
        s = await WaitAsync(st => st["level"] == (level + 1).ToString(CultureInfo.InvariantCulture) && st.Number("coins") > coins
            && (st.Shown("Start") || st.Shown("Color") || st.Shown("Theme")), "the next level after collecting");

        if (!s.Shown("Start"))
        {
            s = await SettledAsync("reward");
            await ShotAsync("reward");
            await ClickAsync(s.At("reward")!.Value);
            s = await WaitAsync(st => st.Shown("Start"), "the start screen after the reward");
            await Task.Delay(TimeSpan.FromSeconds(1));
            if (State["overlay"] == "popup")
            {
                s = await SettledAsync("later");
                await ShotAsync("rate-us");
                await ClickAsync(s.At("later")!.Value);
                await WaitAsync(st => st["overlay"] == "none", "the rate-us popup to close");
            }
        }
        s = await SettledAsync("play");
        await ClickAsync(s.At("play")!.Value);
        s = await WaitAsync(st => st.Shown("Game") && st.At("shop") != null, "the game screen of the next level");
        s = await SettledAsync("shop");
        await ClickAsync(s.At("shop")!.Value);
        await WaitAsync(st => st.Shown("Shop") && st.At("shopclose") != null, "the shop");
        s = await SettledAsync("shopclose");
        await ShotAsync("shop");
        await ClickAsync(s.At("shopclose")!.Value);
        s = await WaitAsync(st => st.Shown("Game") && st.At("restart") != null, "the game screen after the shop");
        s = await SettledAsync("restart");

        // Restart, then at once a drag on the bench: the game screen must come back and stay.
        // The press on the bench comes a frame after the release on restart (a release and a
        // press within one frame would read as one unbroken touch), while the game screen is
        // still closing.
        // The window reads the mouse button once a frame, so a press and release that fall within
        // one frame are not seen; on a loaded machine a frame can outlast the hold. A press that
        // did not restart is made again, once, held longer.
        var bench = BenchPoint();
        bool restarted = false;
        for (int attempt = 0; attempt < 2 && !restarted; attempt++)
        {
            int before = Lines().Count;
            double frame = frameSeconds;
            double hold = Hold * (attempt + 1);
            await XdoAsync(Chain(
                Move(s.At("restart")!.Value), Sleep(hold), new[] { "mousedown", "1" }, Sleep(hold), new[] { "mouseup", "1" }, Sleep(frame * 1.1),
                Move(bench), new[] { "mousedown", "1" }, Sleep(frame),
                Move((bench.X + 40, bench.Y - 20)), Sleep(frame), Move((bench.X + 80, bench.Y - 40)), Sleep(Hold), new[] { "mouseup", "1" }));
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            restarted = Lines().Skip(before).Any(l => l.Contains(" screen=Start ", StringComparison.Ordinal));
            if (!restarted && attempt == 0) s = await SettledAsync("restart");
        }
        Assert.True(restarted, "the restart press never reached the game");
        s = State;
        Assert.True(s.Shown("Game") && s.At("restart") != null && s.At("shop") != null, $"after a restart and a quick drag the game screen is gone: {s.Text}");
        await ShotAsync("restart-drag");
    }

    private async Task PressNextAsync(string stage)
    {
        var s = await SettledAsync("next");
        await ClickAsync(s.At("next")!.Value);
        await WaitAsync(st => st["stage"] == stage && st["overlay"] == "none", "the stage " + stage);
    }

    /// <summary>A point on the bench away from the buttons.</summary>
    private (int X, int Y) BenchPoint() => (width / 2, (int)(height * 0.55));

    /// <summary>Drags the tool over the piece, row by row, until the next button lights.</summary>
    private async Task RasterUntilNextAsync(float rowGap, string what)
    {
        var clock = Stopwatch.StartNew();
        int pass = 0;
        while (State["next"] != "1")
        {
            if (clock.Elapsed > StageLimit) throw new TimeoutException($"{what} did not happen: {State.Text}");
            var (x0, z0, x1, z1) = State.Box();
            float shift = pass++ % 2 == 1 ? rowGap / 2 : 0;
            var goals = new List<(float X, float Z)>();
            bool forward = true;
            for (float z = z0 + rowGap / 2 + shift; z <= z1; z += rowGap)
            {
                goals.Add(forward ? (x0 + 0.1f, z) : (x1 - 0.1f, z));
                goals.Add(forward ? (x1 - 0.1f, z) : (x0 + 0.1f, z));
                forward = !forward;
            }
            await SteerAsync(goals, stopWhenNext: true);
        }
    }

    /// <summary>Holds the finger on the bench (the trowel sweeps while it rests) until next lights.</summary>
    private async Task HoldUntilNextAsync()
    {
        var bench = BenchPoint();
        await XdoAsync(Chain(Move(bench), new[] { "mousedown", "1" }));
        try
        {
            await WaitAsync(st => st["next"] == "1", "the swept bench");
        }
        finally
        {
            await XdoAsync("mouseup", "1");
        }
    }

    /// <summary>Leads the tool to where the game says it should go (a piece, a bubble) until next lights.</summary>
    private async Task AimUntilNextAsync(string what)
    {
        var clock = Stopwatch.StartNew();
        while (State["next"] != "1")
        {
            if (clock.Elapsed > StageLimit) throw new TimeoutException($"{what} did not happen: {State.Text}");
            if (State.Pair("aim") is not { } aim)
            {
                // The table breaks into pieces at the hammer's first blow: strike its middle.
                var (x0, z0, x1, z1) = State.Box();
                await SteerAsync(new List<(float, float)> { ((x0 + x1) / 2, (z0 + z1) / 2) }, stopWhenNext: true);
                await Task.Delay(TimeSpan.FromSeconds(0.5));
                continue;
            }
            await SteerAsync(new List<(float, float)> { aim, (aim.X + 0.15f, aim.Z), (aim.X - 0.15f, aim.Z + 0.1f), aim }, stopWhenNext: true);
        }
    }

    /// <summary>One press-drag-release that leads the holder through <paramref name="goals"/>
    /// (bench x, z): the holder moves a quarter of the finger's travel, ppu pixels per unit.</summary>
    private async Task SteerAsync(List<(float X, float Z)> goals, bool stopWhenNext)
    {
        var s = State;
        float ppu = s.Number("ppu");
        var holder = s.Pair("holder") ?? (0f, 0f);
        var bench = BenchPoint();
        var finger = (X: (float)bench.X, Y: (float)bench.Y);
        const float unitsPerMove = 0.1f;
        var args = new List<string[]> { Move(bench), new[] { "mousedown", "1" }, Sleep(Hold) };
        int moves = 0;
        foreach (var goal in goals)
        {
            float dx = goal.X - holder.Item1, dz = goal.Z - holder.Item2;
            int n = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz) / unitsPerMove));
            for (int i = 1; i <= n; i++)
            {
                finger = (finger.X + dx / n * 4 * ppu, finger.Y - dz / n * 4 * ppu);
                float margin = Math.Min(width, height) * 0.06f;
                if (finger.X < margin || finger.Y < margin || finger.X > width - margin || finger.Y > height - margin)
                {
                    // Out of the window: lift and put the finger down on the bench again; a fresh
                    // press moves nothing, so the holder goes on from where it is.
                    args.Add(new[] { "mouseup", "1" });
                    args.Add(Sleep(Hold));
                    args.Add(Move(bench));
                    args.Add(new[] { "mousedown", "1" });
                    args.Add(Sleep(Hold));
                    finger = (bench.X + dx / n * 4 * ppu, bench.Y - dz / n * 4 * ppu);
                }
                args.Add(Move(((int)MathF.Round(finger.X), (int)MathF.Round(finger.Y))));
                args.Add(Sleep(frameSeconds * 1.2));
                moves++;
            }
            holder = (goal.X, goal.Z);
            // Short presses, so that the state can be looked at between them.
            if (moves >= 40) break;
        }
        args.Add(Sleep(Hold));
        args.Add(new[] { "mouseup", "1" });
        args.Add(Sleep(Hold));
        await XdoAsync(Chain(args.ToArray()));
        if (stopWhenNext && State["next"] == "1") return;
        if (goals.Count > 0 && moves >= 40)
        {
            // Carry on from where the holder is now with the goals not yet reached.
            var rest = goals.SkipWhile(g => g != holder).Skip(1).ToList();
            if (rest.Count > 0) await SteerAsync(rest, stopWhenNext);
        }
    }

    /// <summary>Waits until a button has stopped moving (its screen's opening animation is over).</summary>
    private async Task<StateLine> SettledAsync(string button)
    {
        var clock = Stopwatch.StartNew();
        (int, int)? last = null;
        while (true)
        {
            var s = await WaitAsync(st => st.At(button) != null, "the button " + button);
            var at = s.At(button);
            if (at == last) return s;
            last = at;
            if (clock.Elapsed > StageLimit) throw new TimeoutException($"the button {button} never stood still: {s.Text}");
            await Task.Delay(TimeSpan.FromSeconds(Math.Max(0.4, frameSeconds * 4)));
        }
    }

    /// <summary>Waits for a state, closing ads that come up meanwhile (after a picture of each).</summary>
    private async Task<StateLine> WaitAsync(Func<StateLine, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited with {game.ExitCode} while waiting for {what}: {game.ErrorText}");
            StateLine? s;
            lock (gate) s = latest;
            if (s != null)
            {
                // An ad or the consent dialog on top takes every click: it is dealt with first.
                if (s["overlay"] == "consent" && s.At("accept") is { } accept)
                {
                    await Task.Delay(TimeSpan.FromSeconds(0.5));
                    await ShotAsync("consent");
                    await ClickAsync(accept);
                    await Task.Delay(TimeSpan.FromSeconds(0.5));
                    continue;
                }
                if (s["overlay"] is "interstitial" or "rewarded" && s.At("adclose") is { } close)
                {
                    await ShotAsync(s["overlay"]);
                    await ClickAsync(close);
                    await Task.Delay(TimeSpan.FromSeconds(1));
                    continue;
                }
                // Until an ad offers its close button nothing beneath can be clicked.
                if (s["overlay"] is "none" or "popup" && condition(s)) return s;
            }
            if (clock.Elapsed > StageLimit) throw new TimeoutException($"{what} did not happen within {StageLimit.TotalSeconds} s; last state: {s?.Text}");
            await Task.Delay(50);
        }
    }

    private async Task ClickAsync((int X, int Y) at) =>
        await XdoAsync(Chain(Move(at), Sleep(Hold), new[] { "mousedown", "1" }, Sleep(Hold), new[] { "mouseup", "1" }, Sleep(Hold)));

    private async Task ShotAsync(string name)
    {
        string file = Path.Combine(shots, $"{++shotIndex:00}-{name}.png");
        if (!MouseFactAttribute.OnPath("import")) return;
        await RunAsync("import", new[] { "-window", window, file }, TimeSpan.FromSeconds(30));
    }

    private string[] Move((int X, int Y) at) =>
        new[] { "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture) };

    private static string[] Sleep(double seconds) => new[] { "sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture) };

    private static string[] Chain(params string[][] commands) => commands.SelectMany(c => c).ToArray();

    private Task<string> XdoAsync(params string[] args) => RunAsync("xdotool", args, TimeSpan.FromSeconds(60));

    private async Task<string> RunAsync(string tool, string[] args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args.Take(6))} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args.Take(6))} failed: {await stderr}");
        return await stdout;
    }

    public async ValueTask DisposeAsync()
    {
        game.Kill();
        await game.WaitForExitAsync(TimeSpan.FromSeconds(10));
        game.Dispose();
    }
}
