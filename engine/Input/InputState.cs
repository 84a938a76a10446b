using System.Numerics;

namespace Engine;

/// <summary>Keys the text widgets and the console react to.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
}

/// <summary>What a host reports for one frame: touches, typed text, keys and the wheel.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public readonly System.Text.StringBuilder Text = new();
    public readonly List<Key> Keys = new();
    public Vector2 Scroll;
    public Vector2? PointerPosition;

    public void Clear()
    {
        Touches.Clear();
        Text.Clear();
        Keys.Clear();
        Scroll = Vector2.Zero;
        PointerPosition = null;
    }
}

/// <summary>The input of the current frame. Hosts fill <see cref="Next"/>; the frame's input step
/// makes it current.</summary>
public sealed class InputState
{
    private InputFrame _current = new();
    private InputFrame _next = new();

    /// <summary>What the host has gathered for the coming frame.</summary>
    public InputFrame Next => _next;

    public IReadOnlyList<Touch> Touches => _current.Touches;

    public int TouchCount => _current.Touches.Count;

    public string TextThisFrame { get; private set; } = "";

    public IReadOnlyList<Key> KeysThisFrame => _current.Keys;

    public Vector2 ScrollDelta => _current.Scroll;

    /// <summary>Where the mouse is, even without a press (null on the headless host).</summary>
    public Vector2? PointerPosition => _current.PointerPosition;

    public Touch GetTouch(int index) => _current.Touches[index];

    public bool WasPressed(Key key) => _current.Keys.Contains(key);

    /// <summary>For an overlay that takes the input (a full-screen ad, a modal dialog): changes or
    /// drops this frame's touches before later steps see them. <paramref name="filter"/> returns
    /// the touch to keep, possibly changed, or null to drop it.</summary>
    public void FilterTouches(Func<Touch, Touch?> filter)
    {
        var touches = _current.Touches;
        int kept = 0;
        for (int i = 0; i < touches.Count; i++)
            if (filter(touches[i]) is { } t) touches[kept++] = t;
        touches.RemoveRange(kept, touches.Count - kept);
    }

    internal void BeginFrame()
    {
        (_current, _next) = (_next, _current);
        _next.Clear();
        TextThisFrame = _current.Text.Length == 0 ? "" : _current.Text.ToString();
    }
}

/// <summary>Shortcut to the current world's input.</summary>
public static class Input
{
    public static int TouchCount => World.Current.Input.TouchCount;

    public static Touch GetTouch(int index) => World.Current.Input.GetTouch(index);

    public static IReadOnlyList<Touch> Touches => World.Current.Input.Touches;

    public static string TextThisFrame => World.Current.Input.TextThisFrame;

    public static bool WasPressed(Key key) => World.Current.Input.WasPressed(key);

    public static Vector2 ScrollDelta => World.Current.Input.ScrollDelta;
}
