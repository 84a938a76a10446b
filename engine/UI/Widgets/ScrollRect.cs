/*
 * Moves a content rectangle behind a viewport by changing its anchored position. Dragging, the
 * wheel and the normalised setters each move it directly, while LateUpdate adds the spring and the
 * glide and raises OnValueChanged. They share the view and content bounds, both in the viewport's
 * local space, which UpdateBounds must refresh before CalculateOffset or the normalised arithmetic
 * reads them. CalculateOffset tells how far the content must move to leave no gap at an edge, and
 * each movement type uses that answer differently.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>A view onto content larger than itself: drag (with inertia after release), mouse
/// wheel, a normalised position (0 bottom or left, 1 top or right) and a value-changed event.
/// Clipping comes from a <see cref="RectClip"/> on the viewport.</summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// Units of anchored position per second, measured during a drag and spent by LateUpdate after
    /// release.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer in viewport space and content position at the start of the drag; OnDrag measures
    /// from these.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    private UiRect _viewBounds, _contentBounds;
    /// <summary>
    /// What LateUpdate last recorded; a difference from it raises the event, and the position also
    /// serves to measure drag speed.
    /// </summary>
    private UiRect _prevView, _prevContent;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? (RectTransform)Transform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back into place.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Screen pixels moved per step of the mouse wheel, whatever the canvas's scale.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Raised with the normalised position whenever the content or the view moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Divides the part hidden before the view's lower edge by all that is hidden: content from -50
    /// to 250 in a view from 0 to 100 gives 50 / 200 = 0.25. Content no larger than the view has
    /// nothing to divide by and gives 0 or 1. Content pulled past an edge can give values outside 0
    /// to 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.X : _contentBounds.Y, cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float vMin = axis == 0 ? _viewBounds.X : _viewBounds.Y, vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// Reverses GetNormalized: 0.25 with 200 units hidden and a view starting at 0 puts the
    /// content's lower edge at -50. The value is not clamped, and moves of 0.01 or less are
    /// ignored.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.X : _contentBounds.Y, cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float vMin = axis == 0 ? _viewBounds.X : _viewBounds.Y, vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float hidden = cSize - vSize;
        float targetMin = vMin - value * hidden;
        var pos = Content.AnchoredPosition;
        float current = axis == 0 ? pos.X : pos.Y;
        float next = current + targetMin - cMin;
        if (MathF.Abs(next - current) > 0.01f)
        {
            if (axis == 0) pos.X = next; else pos.Y = next;
            Content.AnchoredPosition = pos;
            // Stops the glide on this axis, which would otherwise carry the content away from the
            // position just set.
            if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
            UpdateBounds();
        }
    }

    private void UpdateBounds()
    {
        var view = Viewport;
        var vr = view.Rect;
        _viewBounds = vr;
        if (Content == null)
        {
            // Equal bounds make every offset zero when there is no content.
            _contentBounds = vr;
            return;
        }
        var w = Content.WorldRect;
        var a = view.ScreenToLocal(w.Min);
        var b = view.ScreenToLocal(w.Max);
        // Sorts the converted corners, since rotation or negative scale can swap them.
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        var center = min + size / 2;
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var excess = vr.Size - size;
        var pivot = Content.Pivot;
        // Content from 0 to 60 with pivot 0 in a view of 100 has an excess of 40: the centre moves
        // from 30 to 50 and the box becomes 0 to 100. All the padding falls on the right, so
        // left-pivoted content rests at the left.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = vr.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = vr.Height; }
        _contentBounds = new UiRect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction needed once the content has moved by delta. With the view's left at 0
    /// and the content's left at 10, X is -10. Axes that do not scroll give 0, and gaps up to 0.001
    /// pass as rounding.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.XMax - max.X, minOffset = _viewBounds.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.YMax - max.Y, minOffset = _viewBounds.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Keeps the axes that do not scroll where they are, and refreshes the bounds after a move so
    /// later steps in the frame read current values.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overpull into a shorter one that grows ever more slowly and stays below the view's
    /// size: 100 units in a view of 100 become about 35.5. The sign is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Stops a running glide before any drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        UpdateBounds();
        _pointerStart = Viewport.ScreenToLocal(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null) return;
        var cursor = Viewport.ScreenToLocal(eventData.Position);
        UpdateBounds();
        // Measured from the start of the drag, not from the last event, so edge resistance does
        // not build up from one event to the next.
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Brings the content back to the edge, which is the final place when clamped. Elastic
        // movement then gives back the softened part: a pull of 100 past the edge has an offset of
        // -100 and ends about 35.5 past it.
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate can glide on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        UpdateBounds();
        // The wheel turned away from the user shows what is above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            // With one scrolling axis the stronger wheel direction drives it, so an ordinary
            // vertical wheel also moves a horizontal view.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var m = Viewport.LocalToWorld;
        // Length of the viewport's local X axis on screen. At a scale of 2, a sensitivity of 40
        // becomes 20 units, still 40 pixels; the lower bound avoids dividing by zero.
        float pixelsPerUnit = MathF.Max(0.0001f, MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12));
        var position = Content.AnchoredPosition + delta * (ScrollSensitivity / pixelsPerUnit);
        // Elastic content may be wheeled past its edge, and LateUpdate springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = GameTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and glide wait for its end. A zero time step is left
        // out because SmoothDamp and the drag speed divide by it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                // Each axis decides alone: one can spring back while the other still glides.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowing independent of frame rate: 1000 units per second
                    // fall to 135 after one second, in however many steps. Below 1 the glide ends.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in a share of the newest speed, 20% at 0.02 s per frame, so one jerky frame
            // does not decide the glide; holding still before release lets the speed die away.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevView || _contentBounds != _prevContent || Content.AnchoredPosition != _prevPosition)
        {
            // The first pass just records a starting point. The state is stored after the event,
            // so a listener that sets NormalizedPosition does not cause another event in the next
            // frame.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevView = _viewBounds;
            _prevContent = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    // Critically damped spring towards a target, as smooth camera follows use.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the elasticity is zero, which then acts as an
        // almost instant return.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x. From rest, 50 units from the target, with 0.1 s
        // smoothing and a 0.02 s step, x is 0.4 and this is about 0.67; the content moves about
        // 3.1 units and reaches a velocity of about 268.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the target from either side; the result then
        // lands on it with zero velocity, so the spring does not swing past.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
