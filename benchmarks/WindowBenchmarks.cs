using System.Numerics;
using Bot;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Scene;
using Game.Screens;

namespace Benchmarks;

/// <summary>The game's scenes in a 540 x 960 window, each frame measured beside the raw Raylib
/// floor (<see cref="RawScene"/>) in the same run. Run under a virtual display with software
/// OpenGL: <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release
/// --project benchmarks -- CASE [count] [--screenshot FILE]</c>. Each case runs the window as the game
/// opens it (antialiasing chosen by the machine), then with the other antialiasing setting.
/// <list type="bullet">
/// <item><c>fill-window [bubbles]</c>: filling with 150 (or the given number of) bubbles in use, the finger moving.</item>
/// <item><c>render</c>: 300 small meshes, 3 large ones and 500 particles.</item>
/// <item><c>start-window</c>: the still start screen over the main scene, against the floor's empty frame.</item>
/// <item><c>shop-window</c>: the shop open over the main scene.</item>
/// </list></summary>
internal static class WindowBenchmarks
{
    public static bool TryRun(string[] args)
    {
        if (args[0] is not ("fill-window" or "render" or "start-window" or "shop-window")) return false;
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 0;
        int at = Array.IndexOf(args, "--screenshot");
        string? shot = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        int frames = 400;
        AppLog.EchoToStandardError = false;
        bool? shipped = null;
        for (int variant = 0; variant < 2; variant++)
        {
            // A virtual X server resets when its last window closes and may turn the next one
            // away meanwhile: the second window waits a moment.
            if (variant == 1) Thread.Sleep(500);
            bool? antialiasing = variant == 0 ? null : !shipped!.Value;
            string? picture = variant == 0 ? shot : shot == null ? null : Path.ChangeExtension(shot, null) + "-other.png";
            bool antialiased = args[0] switch
            {
                "fill-window" => Fill(count > 0 ? count : BubblePool.InitialCount, frames, antialiasing, picture),
                "render" => Render(frames, antialiasing, picture),
                "start-window" => Screen(false, frames, antialiasing, picture),
                _ => Screen(true, frames, antialiasing, picture),
            };
            shipped ??= antialiased;
        }
        return true;
    }

    private static string Label(WindowHost host) =>
        host.Antialiased ? "4x antialiased" : "no antialiasing";

    private static string Shipped(bool? antialiasing) => antialiasing == null ? "as shipped" : "forced";

    /// <summary>Fills the mould and the rim until <paramref name="bubbles"/> are in use, then
    /// keeps the finger moving over a full spot, so every frame runs the probes and the tools.</summary>
    private static bool Fill(int bubbles, int frames, bool? antialiasing, string? screenshot)
    {
        FreshGame();
        var world = new World();
        using var host = new WindowHost(world, 540, 960, "fill benchmark", antialiasing);
        var content = GameContent.Parse(GameBenchmarks.FillLevel, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
        MainSceneParts parts;
        using (world.Construct()) parts = MainSceneBuilder.Build(content);
        Application.TargetFrameRate = 0;
        host.Frame();
        var finger = new BotFinger(world);
        finger.Press(new Vector2(DeviceInfo.ScreenWidth / 2f, DeviceInfo.ScreenHeight / 2f));
        host.Frame();
        GameBenchmarks.FillMould(parts, by =>
        {
            finger.MoveTo(finger.Position + by);
            host.Frame();
        });
        GameBenchmarks.SpreadBubbles(parts.Pool, bubbles);
        WindowComparison.RunFor(2, () => { finger.Hold(); host.Frame(); });
        var at = finger.Position;
        int i = 0;
        void Project()
        {
            finger.MoveTo(at + new Vector2(i++ % 2, 0f));
            host.Frame();
        }
        using var floor = new RawScene(world);
        var r = WindowComparison.Run(frames, Project, floor.DrawFrame);
        WindowComparison.Print($"fill-window 540x960 {Label(host)} ({Shipped(antialiasing)}), {parts.Pool.ActiveBubbleCount} bubbles in use", r,
            $"raw Raylib floor ({floor.DrawCount} draws, {floor.InstanceCount} instances)");
        Capture(host, screenshot);
        return host.Antialiased;
    }

    /// <summary>300 small meshes of 96 triangles, 3 of 3,968 and 500 particles.</summary>
    private static bool Render(int frames, bool? antialiasing, string? screenshot)
    {
        Application.TargetFrameRate = 0;
        var world = new World();
        using var host = new WindowHost(world, 540, 960, "render benchmark", antialiasing);
        RenderBenchmarks.BuildScene();
        for (int i = 0; i < 120; i++) host.Frame();
        using var floor = new RawScene(world);
        long rasterBefore = ThreadCpu.ThreadsNanoseconds("llvmpipe");
        var r = WindowComparison.Run(frames, host.Frame, floor.DrawFrame);
        double raster = (ThreadCpu.ThreadsNanoseconds("llvmpipe") - rasterBefore) / 1e6 / (2 * frames);
        var scene = ((RaylibBackend)Graphics.Backend!).Scene;
        WindowComparison.Print($"render 540x960 {Label(host)} ({Shipped(antialiasing)}), {scene.DrawCalls} draws of {scene.InstancesDrawn} instances", r,
            $"raw Raylib floor ({floor.DrawCount} draws, {floor.InstanceCount} instances)", $", rasteriser threads {raster:F2} ms of CPU a frame (both)");
        Capture(host, screenshot);
        return host.Antialiased;
    }

    /// <summary>The main scene with its screens: the start screen left still, or the shop opened
    /// from the game screen; compared with the floor's empty frame and with its drawing of the scene.</summary>
    private static bool Screen(bool shop, int frames, bool? antialiasing, string? screenshot)
    {
        FreshGame();
        var world = new World();
        using var host = new WindowHost(world, 540, 960, shop ? "shop benchmark" : "start screen benchmark", antialiasing);
        Application.TargetFrameRate = 0;
        DataManager.CoinCount = 50_000;
        TinyUIController ui;
        using (world.Construct()) ui = MainSceneScreens.Build(MainSceneBuilder.Build(GameContent.Load()));
        for (int i = 0; i < 600 && ui.CurrentUIType == TinyUIType.None; i++) host.Frame();
        // The game asks for 60 frames a second when its scene starts; measured frames run unpaced.
        Application.TargetFrameRate = 0;
        if (shop)
        {
            ui.OpenGameScreen();
            WindowComparison.RunFor(1, host.Frame);
            ui.OpenShopScreen();
        }
        WindowComparison.RunFor(3, host.Frame);
        long rasterBefore = ThreadCpu.ThreadsNanoseconds("llvmpipe");
        long cpuBefore = ThreadCpu.Nanoseconds();
        var empty = WindowComparison.Run(frames, host.Frame, RawScene.DrawEmptyFrame);
        double cpu = (ThreadCpu.Nanoseconds() - cpuBefore + ThreadCpu.ThreadsNanoseconds("llvmpipe") - rasterBefore) / 1e6 / (2 * frames);
        string name = shop ? "shop-window" : "start-window";
        WindowComparison.Print($"{name} 540x960 {Label(host)} ({Shipped(antialiasing)}), {ui.CurrentUIType} screen", empty, "raw Raylib empty frame",
            $", main and rasteriser threads {cpu:F2} ms of CPU a frame (both)");
        using var floor = new RawScene(world);
        var scene = WindowComparison.Run(frames, host.Frame, floor.DrawFrame);
        WindowComparison.Print($"{name} 540x960 {Label(host)} ({Shipped(antialiasing)}), {ui.CurrentUIType} screen", scene,
            $"raw Raylib floor of the scene ({floor.DrawCount} draws, {floor.InstanceCount} instances)");
        Capture(host, screenshot);
        return host.Antialiased;
    }

    private static void Capture(WindowHost host, string? path)
    {
        if (path == null) return;
        host.CaptureNextFrame(path);
        host.Frame();
    }

    private static void FreshGame() => GameBenchmarks.FreshGameState("window-bench-");
}
