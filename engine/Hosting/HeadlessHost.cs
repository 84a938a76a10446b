using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>Runs the world on a virtual clock with a fixed step per frame, draws nothing and
/// takes scripted touches, so tests and bots are deterministic.</summary>
public sealed class HeadlessHost
{
    private Vector2 _pointer;
    private bool _pressed;

    public HeadlessHost(double step = 1.0 / 60.0, World? world = null)
    {
        Step = step;
        World = world ?? new World();
        World.MakeCurrent();
    }

    public World World { get; }

    /// <summary>Seconds of real time each frame advances.</summary>
    public double Step { get; set; }

    /// <summary>How long, on the wall clock, a frame waits for work in flight before it advances.</summary>
    public TimeSpan SettleBudget { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        World.SettlePending(SettleBudget);
        if (_pressed && World.Input.Next.Touches.Count == 0)
            World.Input.Next.Touches.Add(new Touch(0, _pointer, Vector2.Zero, TouchPhase.Stationary));
        World.Tick(Step);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Application.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-9));

    // ---- scripted touches: one finger, as a mouse gives it ----

    /// <summary>Puts the finger down at <paramref name="position"/> (pixels, origin bottom-left) next frame.</summary>
    public void Press(Vector2 position)
    {
        if (_pressed) Release();
        _pressed = true;
        _pointer = position;
        World.Input.Next.Touches.Add(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
    }

    /// <summary>Moves the pressed finger next frame.</summary>
    public void MoveTo(Vector2 position)
    {
        if (!_pressed) return;
        var delta = position - _pointer;
        _pointer = position;
        World.Input.Next.Touches.Add(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    /// <summary>Lifts the finger next frame.</summary>
    public void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        World.Input.Next.Touches.Add(new Touch(0, _pointer, Vector2.Zero, TouchPhase.Ended));
    }

    /// <summary>Press, a frame held, release: a tap that takes three frames.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Frame();
        MoveTo(position);
        Frame();
        Release();
        Frame();
    }

    /// <summary>Drags from one point to another over <paramref name="frames"/> frames, then lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }
        Release();
        Frame();
    }

    public void TypeText(string text) => World.Input.Next.Text.Append(text);

    /// <summary>A key pressed next frame, with <paramref name="modifiers"/> held (Control and Q quit).</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        World.Input.Next.Keys.Add(key);
        World.Input.Next.Modifiers |= modifiers;
    }

    /// <summary>Between frames: the application goes to the background (true) or comes back.</summary>
    public void SetPaused(bool paused) => World.SetPaused(paused);
}
