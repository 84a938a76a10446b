using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Raylib_cs;
using Color = Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Hosting;

/// <summary>Runs the world in a resizable portrait window on the real clock. The mouse is one
/// touch; focus loss and regain are reported as application pause and resume. The window stands
/// for a phone's screen: its shorter side counts as <see cref="PhoneShortSideInches"/> inches,
/// which gives the screen density a drag is measured in, unless a fixed density is given.</summary>
public sealed class WindowHost : IFrameDrawer, IDisposable
{
    private bool _pressed;
    private Vector2 _lastPointer;
    private bool _focused = true;
    private int _appliedFps = int.MinValue;
    private string? _screenshotPath;
    private bool _open;
    private readonly Action _capture;
    private double _lastDrawn = double.NegativeInfinity;
    private bool _focusDrawn = true;
    private double _frameStart;
    private double _lastTick = -1;
    private readonly float? _fixedDpi;
    private bool _launchShown;
    private World? _world;
    private List<string>? _heldLines;

    /// <summary>The width of the phone screen a window stands for, across its shorter side.</summary>
    public const float PhoneShortSideInches = 2.7f;

    public const float MinDpi = 50f;
    public const float MaxDpi = 1000f;

    /// <param name="antialiasing">Four samples a pixel when true, none when false. Left out, the
    /// machine decides: four samples where a GPU draws, none on a software rasteriser, where they
    /// would cost about a third of every frame.</param>
    /// <param name="dpi">A fixed screen density in dots per inch; null derives it from the window's size.</param>
    public WindowHost(World world, int width = 540, int height = 960, string title = "Gleam Bench", bool? antialiasing = null, float? dpi = null)
        : this(width, height, title, antialiasing, dpi, launch: null)
    {
        _world = world;
    }

    /// <summary>Opens the window and puts a launch picture on it at once (see
    /// <see cref="PresentLaunchFrame"/>), before the host sets up anything else, so that the picture
    /// comes as early as a bare window's first frame would. The world comes later, through
    /// <see cref="Attach"/>, before the first <see cref="Frame"/>; the window's lines for the log
    /// wait for it, so that the program can open its log file meanwhile.</summary>
    public static WindowHost OpenWithLaunchPicture(Color color, int width = 540, int height = 960, string title = "Gleam Bench", bool? antialiasing = null, float? dpi = null) =>
        new(width, height, title, antialiasing, dpi, color);

    private WindowHost(int width, int height, string title, bool? antialiasing, float? dpi, Color? launch)
    {
        _capture = SaveScreenshot;
        if (dpi is { } d && (float.IsNaN(d) || d < MinDpi || d > MaxDpi))
            throw new ArgumentOutOfRangeException(nameof(dpi), d, $"a density from {MinDpi} to {MaxDpi} dots per inch");
        _fixedDpi = dpi;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (launch != null) _heldLines = new List<string>();
        bool msaa = antialiasing ?? !GlInfo.SoftwareLikely();
        Open(width, height, title, msaa);
        // The driver is asked for its name before the launch picture only where the answer may
        // open the window again.
        string? renderer = null;
        if (antialiasing == null && msaa && GlInfo.IsSoftware(renderer = GlInfo.Renderer()))
        {
            Raylib.CloseWindow();
            msaa = false;
            Open(width, height, title, msaa);
        }
        Antialiased = msaa;
        if (launch is { } color) PresentLaunchFrame(color);
        Renderer = renderer ?? GlInfo.Renderer();
        Log($"Window {width} x {height} on '{Renderer}', {(msaa ? "4x multisample antialiasing" : "no antialiasing")}.");
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateScreenFacts();
        Graphics.Backend = new RaylibBackend();
    }

    private void Open(int width, int height, string title, bool msaa)
    {
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened: is there a display (DISPLAY, or xvfb-run)?");
        _open = true;
    }

    /// <summary>Whether the window draws with four samples a pixel.</summary>
    public bool Antialiased { get; }

    /// <summary>The OpenGL renderer's name, empty when unknown.</summary>
    public string Renderer { get; }

    public World World => _world ?? throw new InvalidOperationException("The window has no world yet: attach one before its first frame.");

    /// <summary>Gives a window opened by <see cref="OpenWithLaunchPicture"/> the world it runs, and
    /// logs the lines its opening held back.</summary>
    public void Attach(World world)
    {
        if (_world != null && _world != world) throw new InvalidOperationException("The window runs another world already.");
        _world = world;
        FlushHeldLines();
    }

    private void FlushHeldLines()
    {
        var held = _heldLines;
        _heldLines = null;
        if (held != null) foreach (var line in held) AppLog.Log(line);
    }

    private void Log(string line)
    {
        if (_heldLines != null) _heldLines.Add(line);
        else AppLog.Log(line);
    }

    /// <summary>Puts a launch picture on the screen at once, before the first scene is built: the
    /// window cleared to <paramref name="color"/>, the way a phone shows its launch screen while
    /// the game starts. It is cleared, not drawn: on a software rasteriser a first draw, even one
    /// that only clears a part of the window, waits while the code of a shader is built, which
    /// costs several times a bare window's frame. Its time is logged as the window's first frame;
    /// the first frame the world draws is logged after it.</summary>
    public void PresentLaunchFrame(Color color)
    {
        if (_launchShown || _lastDrawn != double.NegativeInfinity) return;
        _launchShown = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(color));
        Raylib.EndDrawing();
        LogFirstFrame("First window frame");
    }

    private static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    /// <summary>Runs one frame; when the window's close button was pressed it quits instead, the
    /// way Ctrl+Q does (<see cref="Application.QuitRequested"/> ends the host's loop).</summary>
    public void Frame()
    {
        if (Raylib.WindowShouldClose())
        {
            if (!Application.QuitRequested) AppLog.Log("Quit: the window was closed");
            Application.Quit();
            return;
        }
        ApplyFrameRate();
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            World.SetPaused(!focused);
        }
        UpdateScreenFacts();
        PollInput();
        // The frame's step is measured here: a frame left undrawn does not go through Raylib's clock.
        _frameStart = Raylib.GetTime();
        double step = _lastTick < 0 ? Raylib.GetFrameTime() : _frameStart - _lastTick;
        _lastTick = _frameStart;
        World.Tick(step, this);
    }

    private void ApplyFrameRate()
    {
        int fps = Application.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps <= 0 ? 0 : fps);
    }

    private void UpdateScreenFacts()
    {
        DeviceInfo.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        DeviceInfo.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        DeviceInfo.Dpi = _fixedDpi ?? PhoneDpi(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
    }

    /// <summary>The density of a phone screen of this many pixels whose shorter side is
    /// <see cref="PhoneShortSideInches"/> inches: 200 for a 540 by 960 window.</summary>
    public static float PhoneDpi(int width, int height)
    {
        int shorter = Math.Min(width, height);
        if (shorter <= 0) return DeviceInfo.FallbackDpi;
        return Math.Clamp(shorter / PhoneShortSideInches, MinDpi, MaxDpi);
    }

    private void PollInput()
    {
        var next = World.Input.Next;
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, DeviceInfo.ScreenHeight - m.Y);
        next.PointerPosition = p;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _pressed = true;
            next.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began));
        }
        else if (_pressed && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _pressed = false;
            next.Touches.Add(new Touch(0, p, p - _lastPointer, TouchPhase.Ended));
        }
        else if (_pressed && !_focused)
        {
            _pressed = false;
            next.Touches.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Canceled));
        }
        else if (_pressed)
        {
            var d = p - _lastPointer;
            next.Touches.Add(new Touch(0, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        _lastPointer = p;
        next.Scroll += Raylib.GetMouseWheelMoveV();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            next.Text.Append(char.ConvertFromUtf32(c));
        AddKey(next, KeyboardKey.Backspace, Key.Backspace);
        AddKey(next, KeyboardKey.Delete, Key.Delete);
        AddKey(next, KeyboardKey.Enter, Key.Enter);
        AddKey(next, KeyboardKey.KpEnter, Key.Enter);
        PollCommandKeys(next);
        AddKey(next, KeyboardKey.Tab, Key.Tab);
        AddKey(next, KeyboardKey.Left, Key.Left);
        AddKey(next, KeyboardKey.Right, Key.Right);
        AddKey(next, KeyboardKey.Up, Key.Up);
        AddKey(next, KeyboardKey.Down, Key.Down);
        AddKey(next, KeyboardKey.Home, Key.Home);
        AddKey(next, KeyboardKey.End, Key.End);
        next.Modifiers |= Modifiers();
    }

    // Escape (back) and Ctrl+Q (quit) come from the queue of presses, so a chord pressed and let
    // go within one frame still counts; Escape counts once a press, never as a repeat, so holding
    // it closes one thing.
    private static void PollCommandKeys(InputFrame next)
    {
        bool control = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                    control = true;
                    break;
                case KeyboardKey.Escape:
                    next.Keys.Add(Key.Escape);
                    break;
                case KeyboardKey.Q:
                    next.Keys.Add(Key.Q);
                    if (control) next.Modifiers |= KeyModifiers.Control;
                    break;
            }
        }
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    private static void AddKey(InputFrame next, KeyboardKey raylibKey, Key key)
    {
        if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey)) next.Keys.Add(key);
    }

    void IFrameDrawer.BeginFrame()
    {
        if (Graphics.Backend is RaylibBackend backend) backend.BeginFrame();
        else
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        }
    }

    void IFrameDrawer.EndFrame()
    {
        if (Graphics.Backend is not RaylibBackend backend)
        {
            Raylib.EndDrawing();
            return;
        }
        // A frame equal to the one on the screen is left undrawn, but the screen is drawn
        // afresh after a resize, a change of focus and once a second whatever happens.
        double now = Raylib.GetTime();
        bool force = _screenshotPath != null || Raylib.IsWindowResized() || _focused != _focusDrawn || now - _lastDrawn >= 1.0;
        if (backend.EndFrame(force, _capture))
        {
            if (_lastDrawn == double.NegativeInfinity)
            {
                if (_launchShown) LogFirstFrame("First scene frame");
                else LogFirstFrame("First window frame");
            }
            _lastDrawn = now;
            _focusDrawn = _focused;
            return;
        }
        // Nothing was presented, so Raylib neither read the input nor paced the frame.
        Raylib.PollInputEvents();
        int fps = Application.TargetFrameRate;
        if (fps > 0)
        {
            double wait = _frameStart + 1.0 / fps - Raylib.GetTime();
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>How long the process took to a picture on the screen, for start-up checks.</summary>
    private void LogFirstFrame(string what)
    {
        // The clock is read before the process's start time is asked for, which costs a little.
        var now = DateTime.UtcNow;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        double ms = (now - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        Log($"{what} {ms:F0} ms after the process started.");
    }

    private void SaveScreenshot()
    {
        if (_screenshotPath == null) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(_screenshotPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full)) AppLog.Error($"Screenshot could not be written to '{full}'.");
        Raylib.UnloadImage(image);
        _screenshotPath = null;
    }

    public void Dispose()
    {
        FlushHeldLines();
        if (!_open) return;
        _open = false;
        Graphics.Backend = null;
        Raylib.CloseWindow();
    }
}
