using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the engine, the text widgets and the console react to.</summary>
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

    /// <summary>With Control: quit.</summary>
    Q,
}

/// <summary>Modifier keys held down in a frame.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
    Alt = 4,
}

/// <summary>The input of the current frame. Hosts fill <see cref="Next"/>; the frame's input step
/// makes it current, and the capture stage (<see cref="CaptureStage"/>) takes out what the
/// overlays own before the interface and the game read it.</summary>
public sealed class InputState
{
    private InputFrame _current = new();
    private InputFrame _next = new();
    private readonly List<Touch> _interfaceTouches = new();
    private bool _interfaceSeparate;

    /// <summary>What the host has gathered for the coming frame.</summary>
    public InputFrame Next => _next;

    /// <summary>The touches of this frame that are the game's: none that an overlay owns.</summary>
    public IReadOnlyList<Touch> Touches => _current.Touches;

    /// <summary>The touches the interface's event system handles: the game's and those of layers
    /// that are canvases of their own (the console), in the order the host gave them.</summary>
    public IReadOnlyList<Touch> InterfaceTouches => _interfaceSeparate ? _interfaceTouches : _current.Touches;

    public KeyModifiers Modifiers => _current.Modifiers;

    public int TouchCount => _current.Touches.Count;

    public string TextThisFrame { get; private set; } = "";

    public IReadOnlyList<Key> KeysThisFrame => _current.Keys;

    public Vector2 ScrollDelta => _current.Scroll;

    /// <summary>Where the mouse is, even without a press (null on the headless host).</summary>
    public Vector2? PointerPosition => _current.PointerPosition;

    public Touch GetTouch(int index) => _current.Touches[index];

    public bool WasPressed(Key key) => _current.Keys.Contains(key);

    internal List<Touch> GameTouchList => _current.Touches;

    internal List<Touch> InterfaceTouchList => _interfaceTouches;

    internal void UseInterfaceTouches(bool separate) => _interfaceSeparate = separate;

    /// <summary>While a modal layer is open the wheel and the hovering mouse are its too.</summary>
    internal void DropPointerAndScroll()
    {
        _current.Scroll = Vector2.Zero;
        _current.PointerPosition = null;
    }

    internal void BeginFrame()
    {
        (_current, _next) = (_next, _current);
        _next.Clear();
        _interfaceSeparate = false;
        TextThisFrame = _current.Text.Length == 0 ? "" : _current.Text.ToString();
    }
}
