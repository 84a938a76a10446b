using System.Numerics;
using Engine.Core;

namespace Engine.UI.Events;

/// <summary>What a ray from a screen point hit: the topmost graphic that takes touches.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, Vector2 ScreenPosition, int SortingOrder, int Depth)
{
    public bool IsValid => SceneObject != null;
}

/// <summary>The event system's record of one touch: where it is, what is under it now, what
/// was hit when the press began, what took the press, and what took the press before that.</summary>
public sealed class PointerEventData
{
    private SceneObject? _pointerPress;

    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The finger id of the touch.</summary>
    public int PointerId { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel's movement, for scroll events (positive y: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>What was under the pointer when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (a pointer-down or click handler), until release or a drag takes over.</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        internal set
        {
            if (_pointerPress == value) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object that took the press before the current one.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object hit by the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The click handler found when the press began.</summary>
    public SceneObject? PointerClick { get; internal set; }

    /// <summary>The object the pointer is over, as enter and exit events were sent.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The drag handler found when the press began.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release now would still click.</summary>
    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to move past the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Frame in which the touch ended, or -1 while it lasts.</summary>
    internal long EndedFrame = -1;

    public override string ToString() =>
        $"pointer {PointerId} at {Position}: over {PointerCurrentRaycast.SceneObject?.Name ?? "-"}, pressed {PointerPress?.Name ?? "-"}, last {LastPress?.Name ?? "-"}";
}
