/*
 * Builds one menu of 200 buttons and measures what the UI toolkit spends on it. TryRun sends
 * ui-layout to MeasureLayout, which repeats layout and painting without a window and then times
 * still frames, and ui-window to MeasureWindow, which paints through Raylib. Menu offers the same
 * menu to a caller as a host and a deferred setup. Each path creates its host before calling
 * BuildMenu, runs untimed passes before measuring, and hands times and allocated bytes to Report.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Rendering;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Raylib_cs;
using Color = Engine.Core.Color;
using Sprite = Engine.UI.Sprites.Sprite;

namespace Benchmarks;

/// <summary>A full-screen menu of 200 buttons (each a sliced rounded image, a label and half
/// of them an icon) in a grid on a 1080 x 1920 canvas.
/// <c>frame</c> case <c>ui</c>: a headless frame in which nothing changes (events, layout check).
/// <c>ui-layout [frames]</c>: headless, every frame lays the whole menu out again and paints it
/// into a counting painter. <c>ui-window [frames] [--screenshot FILE]</c>: the menu drawn in a
/// 540 x 960 window (run under <c>xvfb-run</c>), with a picture of the last frame's menu.</summary>
internal static class UiBenchmarks
{
    public const int Widgets = 200;

    public static bool TryRun(string[] args)
    {
        // A second argument that is not a number, such as --screenshot, leaves the 2000 frames;
        // ui-window then caps that at 1000.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 2000;
        switch (args[0])
        {
            case "ui-layout": MeasureLayout(frames); return true;
            case "ui-window": MeasureWindow(Math.Min(frames, 1000), ScreenshotArgument(args)); return true;
            default: return false;
        }
    }

    /// <summary>The frame case: a still menu on the headless host.</summary>
    public static (Action, HeadlessHost) Menu()
    {
        var host = new HeadlessHost();
        return (() => BuildMenu(), host);
    }

    /// <summary>
    /// Returns the grid panel, whose parent is the canvas object; MeasureLayout relies on that to
    /// find the Canvas.
    /// </summary>
    internal static RectTransform BuildMenu()
    {
        var canvas = Ui.CreateCanvas("Menu", new Vector2(1080, 1920), 0.5f);
        var root = (RectTransform)canvas.Transform;
        Ui.CreateImage("Background", root, UiSprites.White, Color.Hex("#ffeaf2")).RectTransform.Stretch();
        var panel = Ui.CreateStretched("Grid", root);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 10;
        // Ten cells of 98, nine gaps of 8 and 24 of padding take 1076 of the 1080 units, leaving
        // room for neither an eleventh column nor a cell one unit wider.
        grid.CellSize = new Vector2(98, 88);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = new RectOffset(12, 12, 20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var rounded = UiSprites.RoundedRect(20);
        for (int i = 0; i < Widgets; i++)
        {
            var face = Ui.CreateImage($"Button{i}", panel, rounded, i % 3 == 0 ? Color.Hex("#ff7aa2") : Color.Hex("#6fb2ff"), ImageType.Sliced);
            face.SceneObject.AddComponent<Button>();
            var label = Ui.CreateText("Label", face.RectTransform, $"<b>{i + 1}</b>", 30, Color.White);
            // The label spans the face but is 28 units shorter and sits 14 lower, so 60 of the 88
            // units hold text and the top stays free for the icon.
            label.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(0, -28));
            if (i % 2 == 0)
            {
                var icon = Ui.CreateImage("Icon", face.RectTransform, UiSprites.Star, Color.Hex("#ffe27a"));
                icon.RectTransform.PlaceAt(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(34, 34));
                icon.RaycastTarget = false;
            }
        }
        return panel;
    }

    private static void MeasureLayout(int frames)
    {
        AppLog.EchoToStandardError = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var panel = BuildMenu();
        host.RunFrames(10);
        var ui = host.World.GetSystem<UiSystem>();
        var painter = new CountingPainter();
        var canvas = panel.SceneObject.Parent!.GetComponent<Canvas>()!;
        // Forces a layout although nothing changed; without the rebuild the loop would time
        // painting alone.
        void Once()
        {
            ui.RebuildCanvas(canvas);
            ui.Paint(painter);
        }
        // Warm-up outside the clock. The painter counts these passes too, which is why the
        // averages below divide by frames + 200; change both together.
        for (int i = 0; i < 200; i++) Once();
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Once();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        // The times array is made before the first reading and Report runs after this one, so
        // neither counts towards the frames' allocation.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Report("ui-layout (full layout + paint, headless)", times, alloc, $"{painter.Quads / (frames + 200)} quads and {painter.Glyphs / (frames + 200)} glyphs a frame");

        // A still frame with painting: nothing is laid out, the painter still gets every quad.
        var still = new double[frames];
        long still0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ui.Paint(painter);
            still[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        Report("ui-still (frame + paint, headless)", still, GC.GetAllocatedBytesForCurrentThread() - still0, $"{ui.LayoutPasses} layout passes in all");
    }

    private static string? ScreenshotArgument(string[] args)
    {
        // A flag given last, with no file after it, yields null and so no picture.
        int i = Array.IndexOf(args, "--screenshot");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void MeasureWindow(int frames, string? screenshot)
    {
        AppLog.EchoToStandardError = false;
        Application.TargetFrameRate = 0;
        var world = new World();
        using var host = new WindowHost(world, 540, 960, "ui benchmark");
        BuildMenu();
        for (int i = 0; i < 60; i++) host.Frame();
        var ui = world.GetSystem<UiSystem>();
        // Made after the window and, as usings unwind in reverse, disposed before it.
        using var painter = new RaylibUiPainter();
        for (int i = 0; i < 10; i++)
        {
            // Warm-up: the atlas is filled on first use.
            Raylib.BeginDrawing();
            painter.BeginFrame();
            ui.Paint(painter);
            painter.EndFrame();
            Raylib.EndDrawing();
        }
        var draw = new double[frames];
        var whole = new double[frames];
        long drawAlloc = 0, frameAlloc = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The host draws and swaps a full frame of its own; the menu is then painted a second
            // time so that painting can be timed apart.
            host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            painter.BeginFrame();
            ui.Paint(painter);
            painter.EndFrame();
            // Raylib queues vertices; flushing here puts their submission inside the timed span
            // instead of in EndDrawing, after t2.
            Rlgl.DrawRenderBatchActive();
            long t2 = Stopwatch.GetTimestamp();
            drawAlloc += GC.GetAllocatedBytesForCurrentThread() - a1;
            frameAlloc += a1 - a0;
            // Comes after the readings, so the capture is in neither figure, and before EndDrawing
            // swaps away the frame just painted.
            if (screenshot != null && i == frames - 1) Capture(screenshot);
            Raylib.EndDrawing();
            whole[i] = (t1 - t0) * 1e3 / Stopwatch.Frequency;
            draw[i] = (t2 - t1) * 1e3 / Stopwatch.Frequency;
        }
        string gl = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software" : "default";
        Report($"ui-window draw ({gl} OpenGL)", draw, drawAlloc, "painting the menu and flushing the batch");
        Report("ui-window whole frame", whole, frameAlloc, "the window host's frame: input, events, layout check, the world's own draw and the buffer swap");
    }

    private static void Capture(string path)
    {
        // The image lives in native memory, so it is unloaded by hand, also when the export fails;
        // a failed export only prints an error.
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, Path.GetFullPath(path))) System.Console.Error.WriteLine($"The picture could not be written to '{path}'.");
        Raylib.UnloadImage(image);
    }

    private static void Report(string name, double[] times, long alloc, string note)
    {
        int n = times.Length;
        // Sorts the caller's array in place, so frame order is lost. For 2000 frames the median is
        // index 1000 and p99 is index 1980.
        Array.Sort(times);
        System.Console.WriteLine($"{name}: {n} frames, median {times[n / 2]:F3} ms, p99 {times[(int)(n * 0.99)]:F3} ms, " +
            $"mean {times.Average():F3} ms, allocated {(double)alloc / n:F1} bytes/frame; {note}");
    }

    /// <summary>Takes the draw calls and only counts them, so the cost measured is the toolkit's own.</summary>
    private sealed class CountingPainter : IUiPainter
    {
        public long Quads, Glyphs;

        /// <summary>
        /// Does nothing, so quads and glyphs handed over are counted whether or not a clip would
        /// hide them.
        /// </summary>
        public void SetClip(UiRect? screenRect) { }

        public void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color) => Quads++;

        public void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color) => Quads++;

        public void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color) => Glyphs++;
    }
}
