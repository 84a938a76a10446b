using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI.Events;

/// <summary>Turns the frame's touches into interface events: press, release, click, drag,
/// enter and exit, and the mouse wheel into scroll events. It keeps one pointer record per
/// touch; a record outlives its touch by one frame so that code running later in the release
/// frame can still read what was pressed.</summary>
public sealed class TouchInputModule
{
    private readonly EventSystem _events;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _stale = new();
    private PointerEventData? _wheel;
    private PointerEventData? _hover;

    internal TouchInputModule(EventSystem events) => _events = events;

    /// <summary>Seconds within which a second click counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The record this module keeps for <paramref name="touch"/> (made if it has none),
    /// and whether the touch was pressed or released in this frame.</summary>
    public PointerEventData GetTouchPointerEventData(Touch touch, out bool pressed, out bool released)
    {
        pressed = touch.Phase == TouchPhase.Began;
        released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!_pointers.TryGetValue(touch.FingerId, out var data))
        {
            data = new PointerEventData(touch.FingerId) { Position = touch.Position, PressPosition = touch.Position };
            _pointers[touch.FingerId] = data;
        }
        return data;
    }

    /// <summary>The record of a finger, if the module has one.</summary>
    public PointerEventData? GetPointerData(int fingerId) => _pointers.TryGetValue(fingerId, out var d) ? d : null;

    /// <summary>Records of the touches the module knows, in no particular order.</summary>
    public Dictionary<int, PointerEventData>.ValueCollection Pointers => _pointers.Values;

    internal void Process(World world)
    {
        var input = world.Input;
        long frame = world.FrameCount;
        _stale.Clear();
        foreach (var (id, d) in _pointers)
            if (d.EndedFrame >= 0 && d.EndedFrame < frame) _stale.Add(id);
        foreach (int id in _stale) _pointers.Remove(id);

        ProcessHover(input);
        var touches = input.InterfaceTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var data = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            if (pressed) data.EndedFrame = -1;
            data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            data.PointerCurrentRaycast = _events.Raycast(touch.Position);
            ProcessPress(data, pressed, released, touch.Phase == TouchPhase.Canceled, GameTime.RealTime);
            if (!released)
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
            else data.EndedFrame = frame;
        }
        ProcessWheel(input);
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, bool cancelled, float now)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            _events.DeselectIfSelectionChanged(over);
            if (data.PointerEnter != over) EnterExit(data, over);
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDown);
            var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            newPressed ??= newClick;
            if (newPressed == data.LastPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.RawPointerPress = over;
            data.PointerClick = newClick;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (!cancelled && data.PointerClick != null && data.PointerClick == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClick);
            if (data.PointerDrag != null && data.Dragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;
            data.Dragging = false;
            data.PointerDrag = null;
            EnterExit(data, null);
        }
    }

    private void ProcessMove(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        if (data.PointerEnter != over) EnterExit(data, over);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving || data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            float threshold = _events.PixelDragThreshold;
            if (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
                data.Dragging = true;
            }
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            // A drag takes the press over: the pressed button is let go and will not click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    // Exit events go to the objects the pointer left, enter events to the ones it came into;
    // the ancestors both share get neither.
    private static void EnterExit(PointerEventData data, SceneObject? now)
    {
        var old = data.PointerEnter;
        if (old == now) return;
        var common = CommonAncestor(old, now);
        for (var o = old; o != null && o != common; o = o.Parent) ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExit);
        data.PointerEnter = now;
        for (var o = now; o != null && o != common; o = o.Parent) ExecuteEvents.Execute(o, data, ExecuteEvents.PointerEnter);
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    // A mouse over the window without a button down: enter and exit only, so buttons can light up.
    private void ProcessHover(InputState input)
    {
        _hover ??= new PointerEventData(-2);
        SceneObject? over = null;
        if (input.InterfaceTouches.Count == 0 && input.PointerPosition is { } p)
        {
            _hover.Position = p;
            _hover.PointerCurrentRaycast = _events.Raycast(p);
            over = _hover.PointerCurrentRaycast.SceneObject;
        }
        if (_hover.PointerEnter != over) EnterExit(_hover, over);
    }

    private void ProcessWheel(InputState input)
    {
        var delta = input.ScrollDelta;
        if (delta == Vector2.Zero) return;
        Vector2? at = input.PointerPosition;
        if (at == null && input.InterfaceTouches.Count > 0) at = input.InterfaceTouches[0].Position;
        if (at == null) return;
        _wheel ??= new PointerEventData(-1);
        _wheel.Position = at.Value;
        _wheel.ScrollDelta = delta;
        _wheel.PointerCurrentRaycast = _events.Raycast(at.Value);
        ExecuteEvents.ExecuteHierarchy(_wheel.PointerCurrentRaycast.SceneObject, _wheel, ExecuteEvents.Scroll);
    }

    internal void Clear()
    {
        _pointers.Clear();
        _hover = null;
    }
}
