using System.Diagnostics;
using System.Numerics;
using App;
using Bot;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Scene;
using Game.Screens;

namespace Benchmarks;

/// <summary>The game on the headless host: one frame of filling with 150 bubbles in use
/// (`frame`-style case "fill"), and whole levels played by the bot ("level N").</summary>
internal static class GameBenchmarks
{
    internal const string FillLevel = """{ "levels": [ { "levelIndex": 0, "piece": "hexagon", "levelCompleteValue": 9999, "brokenPieceCount": 6, "colorIndex": 0, "themeIndex": 0 } ] }""";

    public static bool TryRun(string[] args)
    {
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 0;
        switch (args[0])
        {
            case "level":
                PlayLevels(count > 0 ? count : 3);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Fills the mould and the rim until 150 bubbles are in use, then keeps the finger
    /// moving over a full spot, so every frame runs the filling probes and tool effects.</summary>
    public static (Action, HeadlessHost) FillFrame() => FillFrame(BubblePool.InitialCount);

    /// <summary>As <see cref="FillFrame()"/> with 1,200 bubbles in use (`frame`-style case "fill-1200"),
    /// spread over a wider area of the table.</summary>
    public static (Action, HeadlessHost) ManyBubblesFillFrame() => FillFrame(1200);

    private static (Action, HeadlessHost) FillFrame(int bubbles)
    {
        var host = FreshGame();
        return (() =>
        {
            var content = GameContent.Parse(FillLevel, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
            MainSceneParts parts;
            using (World.Current.Construct()) parts = MainSceneBuilder.Build(content);
            host.Frame();
            var pool = parts.Pool;
            var input = parts.Input;
            var centre = new Vector2(DeviceInfo.ScreenWidth / 2f, DeviceInfo.ScreenHeight / 2f);
            host.Press(centre);
            host.Frame();
            var finger = centre;
            FillMould(parts, by =>
            {
                finger += by;
                host.MoveTo(finger);
                host.Frame();
            });
            SpreadBubbles(pool, bubbles);
            host.RunSeconds(2);
            System.Console.WriteLine($"fill: {pool.ActiveBubbleCount} bubbles in use, {input.ActiveBubbleCount} inside the mould");
            var jiggle = new SceneObject("Finger").AddComponent<Jiggle>();
            jiggle.Host = host;
            jiggle.At = finger;
        }, host);
    }

    /// <summary>Drops bubbles from the pool on a grid over the table around the slab until
    /// <paramref name="total"/> are in use, as if filled there: the filling gun alone cannot put
    /// more than a few hundred within its reach.</summary>
    internal static void SpreadBubbles(BubblePool pool, int total)
    {
        var slab = BenchLayout.SlabSize / 2f;
        for (float z = BenchLayout.MouldZ - 4.9f; z <= BenchLayout.MouldZ + 5.4f && pool.ActiveBubbleCount < total; z += 0.21f)
            for (float x = -3.8f; x <= 3.8f && pool.ActiveBubbleCount < total; x += 0.21f)
            {
                bool onSlab = MathF.Abs(x) < slab.X && MathF.Abs(z - BenchLayout.MouldZ) < slab.Y;
                if (onSlab) continue;
                pool.GetBubble().Filled(new Vector3(x, 0.1f, z), pool.SceneObject, insideShape: false);
            }
    }

    /// <summary>Steers the filling gun over the mould and its rim until the pool's first
    /// bubbles are all in use, then back over the mould's middle. <paramref name="moveFingerBy"/>
    /// moves the held finger by so many pixels and runs one frame.</summary>
    internal static void FillMould(MainSceneParts parts, Action<Vector2> moveFingerBy)
    {
        var pool = parts.Pool;
        float density = ToolMovement.DensityFactor(DeviceInfo.Dpi);
        for (int pass = 0; pass < 8 && pool.ActiveBubbleCount < BubblePool.InitialCount; pass++)
            for (float z = BenchLayout.MouldZ - 1.9f + pass * 0.05f; z <= BenchLayout.MouldZ + 1.9f && pool.ActiveBubbleCount < BubblePool.InitialCount; z += 0.22f)
                for (float x = -2.2f + pass * 0.05f; x <= 2.2f && pool.ActiveBubbleCount < BubblePool.InitialCount; x += 0.14f)
                    Steer(parts.Input, new Vector2(x, z), density, moveFingerBy);
        Steer(parts.Input, new Vector2(0f, BenchLayout.MouldZ), density, moveFingerBy);
    }

    private static void Steer(InputController input, Vector2 goal, float density, Action<Vector2> moveFingerBy)
    {
        for (int i = 0; i < 120; i++)
        {
            var p = input.BodyPosition;
            var offset = goal - new Vector2(p.X, p.Z);
            if (offset.Length() < 0.04f) break;
            if (offset.Length() > 0.12f) offset = Vector2.Normalize(offset) * 0.12f;
            moveFingerBy(offset * 4f * density);
        }
    }

    /// <summary>Moves the held finger by one pixel and back, one step a frame.</summary>
    private sealed class Jiggle : Behaviour
    {
        public HeadlessHost Host = null!;
        public Vector2 At;
        private bool odd;

        protected override void Update()
        {
            odd = !odd;
            Host.MoveTo(At + new Vector2(odd ? 1f : 0f, 0f));
        }
    }

    private static void PlayLevels(int levels)
    {
        var host = FreshGame();
        host.SettleBudget = TimeSpan.Zero;
        using (World.Current.Construct()) MainSceneScreens.Build(MainSceneBuilder.Build());
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        // The first level warms the code up and is not counted.
        bot.LevelTarget = levels + 1;
        bot.QuitWhenDone = false;
        bot.Report = line => System.Console.WriteLine($"level: bot report {line}");
        host.RunUntil(() => bot.LevelsCompleted >= 1, 60 * 60 * 10);
        var wall = Stopwatch.StartNew();
        double start = GameTime.RealTimeAsDouble;
        long frames = GameTime.FrameCount;
        var byStage = new Dictionary<CraftTableState, (double Ticks, int Frames)>();
        while (!bot.Finished && GameTime.FrameCount - frames < 60 * 60 * 30)
        {
            var stage = InputController.CurrentState;
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            var (ticks, count) = byStage.GetValueOrDefault(stage);
            byStage[stage] = (ticks + Stopwatch.GetTimestamp() - t0, count + 1);
        }
        wall.Stop();
        foreach (var (stage, (ticks, count)) in byStage)
            System.Console.WriteLine($"level: {stage,-10} {count,6} frames, mean {ticks * 1e6 / Stopwatch.Frequency / count:F1} us");
        double simulated = GameTime.RealTimeAsDouble - start;
        int played = bot.LevelsCompleted - 1;
        System.Console.WriteLine(
            $"level: {played} levels after a warm-up level, {simulated:F1} s simulated in {wall.Elapsed.TotalSeconds:F2} s wall " +
            $"({GameTime.FrameCount - frames} frames), {simulated / wall.Elapsed.TotalSeconds:F0}x real time, {simulated / Math.Max(1, played):F1} s simulated per level");
    }

    private static HeadlessHost FreshGame()
    {
        AppLog.EchoToStandardError = false;
        FreshGameState("game-bench-");
        return new HeadlessHost();
    }

    /// <summary>Fresh preferences in a throw-away folder, every layer's statics cleared and the game's
    /// randomness seeded, so every run starts the same game.</summary>
    internal static void FreshGameState(string folderPrefix)
    {
        string dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Prefs.Use(new PreferencesStore(Path.Combine(dir, "prefs.db")));
        WorldReset.ResetAll();
        Rng.Seed(7);
    }
}
