/*
 * Measures the crafting game while a simulated finger fills the mould, and while the bot plays
 * whole levels. Each case first gets clean game state, a temporary preferences store and a fixed
 * random seed, then builds the main scene inside a world's construction scope. The fill cases
 * steer the finger by feedback until enough bubbles are in use and then move it by one pixel a
 * frame, so that the measured frames repeat the same work. One fill case draws in a window and
 * times itself; the other hands its setup and host to the caller.
 */
using System.Diagnostics;
using System.Numerics;
using App;
using Engine;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Scene;

namespace Bench;

/// <summary>The game on the headless host: one frame of filling with 150 bubbles in use
/// (`frame`-style case "fill"), and whole levels played by the bot ("level N").</summary>
internal static class GameBenchmarks
{
    private const string FillLevel = """{ "levels": [ { "levelIndex": 0, "piece": "hexagon", "levelCompleteValue": 9999, "brokenPieceCount": 6, "colorIndex": 0, "themeIndex": 0 } ] }""";

    public static bool TryRun(string[] args)
    {
        // Zero stands for a count that is missing, not a number or not positive, and each case
        // then puts in its own default: 3 levels or 600 frames.
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 0;
        switch (args[0])
        {
            case "level":
                PlayLevels(count > 0 ? count : 3);
                return true;
            case "fill-window":
                FillWindow(count > 0 ? count : 600, antialiasing: false);
                FillWindow(count > 0 ? count : 600, antialiasing: true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The filling frame drawn in a 540 x 960 window (run it under a virtual display:
    /// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release
    /// --project bench -- fill-window</c>).</summary>
    private static void FillWindow(int frames, bool antialiasing)
    {
        // Called for its resets only: the headless host it returns is dropped, and the window host
        // below drives the new world.
        FreshGame();
        var world = new World();
        using var host = new WindowHost(world, 540, 960, "fill benchmark", antialiasing);
        var content = GameContent.Parse(FillLevel, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
        MainSceneParts parts;
        using (world.Construct()) parts = MainSceneBuilder.Build(content);
        Application.TargetFrameRate = 0;
        host.Frame();
        var finger = new BotFinger(world);
        float density = ToolMovement.DensityFactor(DeviceInfo.Dpi);
        // The finger stays down from here to the end of the run, as the steering only moves it.
        finger.Press(new Vector2(DeviceInfo.ScreenWidth / 2f, DeviceInfo.ScreenHeight / 2f));
        host.Frame();
        Action step = host.Frame;
        // A pass sweeps up to 18 rows of 32 goals, and each later pass is shifted by 0.05 so that
        // its goals fall between the earlier ones. The bubble count is tested in all three loops,
        // so the sweep ends at the first goal after which the pool's initial count is reached, or
        // after 8 passes.
        for (int pass = 0; pass < 8 && parts.Pool.ActiveBubbleCount < BubblePool.InitialCount; pass++)
            for (float z = BenchLayout.MouldZ - 1.9f + pass * 0.05f; z <= BenchLayout.MouldZ + 1.9f && parts.Pool.ActiveBubbleCount < BubblePool.InitialCount; z += 0.22f)
                for (float x = -2.2f + pass * 0.05f; x <= 2.2f && parts.Pool.ActiveBubbleCount < BubblePool.InitialCount; x += 0.14f)
                    SteerFinger(finger, parts.Input, new Vector2(x, z), density, step);
        SteerFinger(finger, parts.Input, new Vector2(0f, BenchLayout.MouldZ), density, step);
        var times = new double[frames];
        var at = finger.Position;
        for (int i = 0; i < frames; i++)
        {
            // The offset is taken from a fixed point, so the finger alternates between two pixels
            // and doesn't drift however many frames run.
            finger.MoveTo(at + new Vector2(i % 2, 0f));
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        System.Console.WriteLine(
            $"fill-window 540x960{(antialiasing ? " 4x antialiased" : "")}: {parts.Pool.ActiveBubbleCount} bubbles in use, {frames} frames, median {times[frames / 2]:F2} ms, " +
            $"p90 {times[(int)(frames * 0.9)]:F2} ms, {(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software" : "default")} OpenGL");
    }

    /// <summary>
    /// Moves the tool to a goal on the table by feedback: each turn reads where the body is, shifts
    /// the finger by a part of the remaining way and runs a frame so that the body can follow. It
    /// ends within 0.04 of the goal or after 120 frames, reached or not.
    /// </summary>
    private static void SteerFinger(BotFinger finger, InputController input, Vector2 goal, float density, Action frame)
    {
        for (int i = 0; i < 120; i++)
        {
            var p = input.BodyPosition;
            var offset = goal - new Vector2(p.X, p.Z);
            if (offset.Length() < 0.04f) break;
            // Long ways are cut to steps of 0.12. With the goal 1 unit away, the finger moves 0.12
            // * 4 = 0.48 times the density factor in this frame.
            if (offset.Length() > 0.12f) offset = Vector2.Normalize(offset) * 0.12f;
            finger.MoveTo(finger.Position + offset * 4f * density);
            frame();
        }
    }

    /// <summary>Fills the mould and the rim until 150 bubbles are in use, then keeps the finger
    /// moving over a full spot, so every frame runs the filling probes and tool effects.</summary>
    public static (Action, HeadlessHost) FillFrame()
    {
        // The host exists as soon as this returns, but the scene is built and filled only when the
        // caller runs the action, which looks up the current world at that time.
        var host = FreshGame();
        return (() =>
        {
            var content = GameContent.Parse(FillLevel, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
            MainSceneParts parts;
            using (World.Current.Construct()) parts = MainSceneBuilder.Build(content);
            host.Frame();
            var pool = parts.Pool;
            var input = parts.Input;
            float density = ToolMovement.DensityFactor(DeviceInfo.Dpi);
            var centre = new Vector2(DeviceInfo.ScreenWidth / 2f, DeviceInfo.ScreenHeight / 2f);
            host.Press(centre);
            host.Frame();
            var finger = centre;
            for (int pass = 0; pass < 8 && pool.ActiveBubbleCount < BubblePool.InitialCount; pass++)
                for (float z = BenchLayout.MouldZ - 1.9f + pass * 0.05f; z <= BenchLayout.MouldZ + 1.9f && pool.ActiveBubbleCount < BubblePool.InitialCount; z += 0.22f)
                    for (float x = -2.2f + pass * 0.05f; x <= 2.2f && pool.ActiveBubbleCount < BubblePool.InitialCount; x += 0.14f)
                        finger = Steer(host, input, finger, new Vector2(x, z), density);
            finger = Steer(host, input, finger, new Vector2(0f, BenchLayout.MouldZ), density);
            System.Console.WriteLine($"fill: {pool.ActiveBubbleCount} bubbles in use, {input.ActiveBubbleCount} inside the mould");
            // Added only after the steering is done, as both set the finger's position and would
            // otherwise work against each other.
            var jiggle = new SceneObject("Finger").AddComponent<Jiggle>();
            jiggle.Host = host;
            jiggle.At = finger;
        }, host);
    }

    /// <summary>
    /// The headless counterpart of SteerFinger. The finger is passed by value, so the caller must
    /// keep the returned position and pass it to the next call, or the next move would jump back.
    /// </summary>
    private static Vector2 Steer(HeadlessHost host, InputController input, Vector2 finger, Vector2 goal, float density)
    {
        for (int i = 0; i < 120; i++)
        {
            var p = input.BodyPosition;
            var offset = goal - new Vector2(p.X, p.Z);
            if (offset.Length() < 0.04f) break;
            if (offset.Length() > 0.12f) offset = Vector2.Normalize(offset) * 0.12f;
            finger += offset * 4f * density;
            host.MoveTo(finger);
            host.Frame();
        }
        return finger;
    }

    /// <summary>Moves the held finger by one pixel and back, one step a frame.</summary>
    private sealed class Jiggle : Behaviour
    {
        public HeadlessHost Host = null!;
        public Vector2 At;
        private bool odd;

        protected override void Update()
        {
            // The flag flips before use, so the first update moves one pixel to the right and the
            // second returns to the start.
            odd = !odd;
            Host.MoveTo(At + new Vector2(odd ? 1f : 0f, 0f));
        }
    }

    private static void PlayLevels(int levels)
    {
        var host = FreshGame();
        host.SettleBudget = TimeSpan.Zero;
        using (World.Current.Construct()) MainSceneBuilder.Build();
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        // The first level warms the code up and is not counted.
        bot.LevelTarget = levels + 1;
        bot.QuitWhenDone = false;
        bot.Report = line => System.Console.WriteLine($"level: bot report {line}");
        // Runs the warm-up level with a limit of 36,000 frames. The clock, the simulated time and
        // the frame count are read only afterwards, so they leave it out.
        host.RunUntil(() => bot.LevelsCompleted >= 1, 60 * 60 * 10);
        var wall = Stopwatch.StartNew();
        double start = GameTime.RealTimeAsDouble;
        long frames = GameTime.FrameCount;
        var byStage = new Dictionary<CraftTableState, (double Ticks, int Frames)>();
        // The limit of 108,000 frames counts from the end of the warm-up, so a bot that gets stuck
        // still leads to a report on the levels it finished.
        while (!bot.Finished && GameTime.FrameCount - frames < 60 * 60 * 30)
        {
            // The stage is read before the frame, so a frame that changes it is charged to the
            // stage it began in.
            var stage = InputController.CurrentState;
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            // A stage met for the first time starts from zero ticks and zero frames, so only
            // stages that occurred are printed and the mean never divides by zero.
            var (ticks, count) = byStage.GetValueOrDefault(stage);
            byStage[stage] = (ticks + Stopwatch.GetTimestamp() - t0, count + 1);
        }
        wall.Stop();
        foreach (var (stage, (ticks, count)) in byStage)
            System.Console.WriteLine($"level: {stage,-10} {count,6} frames, mean {ticks * 1e6 / Stopwatch.Frequency / count:F1} us");
        double simulated = GameTime.RealTimeAsDouble - start;
        // Takes off the warm-up level. The per-level figure below divides by at least 1, so a run
        // without a finished level still prints.
        int played = bot.LevelsCompleted - 1;
        System.Console.WriteLine(
            $"level: {played} levels after a warm-up level, {simulated:F1} s simulated in {wall.Elapsed.TotalSeconds:F2} s wall " +
            $"({GameTime.FrameCount - frames} frames), {simulated / wall.Elapsed.TotalSeconds:F0}x real time, {simulated / Math.Max(1, played):F1} s simulated per level");
    }

    /// <summary>
    /// Prepares a repeatable start for each case. The new preferences store goes in before the
    /// reset, so that whatever reads saved values from then on finds an empty profile and not the
    /// user's, and the seed is set after the reset so that the reset can't undo it.
    /// </summary>
    private static HeadlessHost FreshGame()
    {
        AppLog.EchoToStandardError = false;
        string dir = Directory.CreateTempSubdirectory("game-bench-").FullName;
        Prefs.Use(new PreferencesStore(Path.Combine(dir, "prefs.db")));
        GameStatics.Reset();
        Rng.Seed(7);
        return new HeadlessHost();
    }
}
