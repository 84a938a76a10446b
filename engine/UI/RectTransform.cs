using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in the space of its own transform: <see cref="X"/> and
/// <see cref="Y"/> are the lower-left corner relative to the pivot.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(UiRect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>An edge of the parent rectangle, for placing a child at an inset from it.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>The rectangle of a user-interface object. Anchors are fractions of the parent's
/// rectangle; the pivot is a fraction of this rectangle; the anchored position is the pivot's
/// offset from the point between the anchors that the pivot selects; the size delta is what the
/// rectangle adds to the distance between the anchors. The stored truth is the anchored
/// position, so a parent that changes size moves its children as their anchors say.</summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _writtenLocal;
    private Transform? _lastParent;
    private bool _applying;
    private int _rectVersion;

    public RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>Grows whenever anchors, pivot or size change (not the position): layout reads it.</summary>
    public int RectVersion => _rectVersion;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; SyncFromExternalWrite(); _anchorMin = value; RectChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; SyncFromExternalWrite(); _anchorMax = value; RectChanged(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; SyncFromExternalWrite(); _pivot = value; RectChanged(); }
    }

    public Vector2 AnchoredPosition
    {
        get { SyncFromExternalWrite(); return _anchoredPosition; }
        set
        {
            SyncFromExternalWrite();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            ApplyPosition();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; SyncFromExternalWrite(); _sizeDelta = value; RectChanged(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            RectChanged();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            RectChanged();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 size = RectSize;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 RectSize => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    public float Width => RectSize.X;

    public float Height => RectSize.Y;

    /// <summary>The parent's rectangle this one is anchored in (an empty one at the root).</summary>
    public UiRect ParentRect
    {
        get
        {
            var parent = SceneObject.Parent;
            if (parent == null) return default;
            if (parent.Transform is RectTransform pr) return pr.Rect;
            return parent.GetComponent<Canvas>() is { } canvas ? canvas.LocalRect : default;
        }
    }

    private Vector2 ParentSize => ParentRect.Size;

    /// <summary>Corners in world space (screen pixels, origin bottom-left): lower-left, upper-left,
    /// upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UiRect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>A world point (screen pixels) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var p = InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 sd = _sizeDelta;
        float parent = axis == 0 ? ParentSize.X : ParentSize.Y;
        float span = axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        if (axis == 0) sd.X = size - parent * span;
        else sd.Y = size - parent * span;
        SizeDelta = sd;
    }

    /// <summary>Anchors this rectangle to one parent edge, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        SyncFromExternalWrite();
        Vector2 aMin = _anchorMin, aMax = _anchorMax, sd = _sizeDelta, ap = _anchoredPosition;
        if (axis == 0)
        {
            aMin.X = anchor; aMax.X = anchor; sd.X = size;
            ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            aMin.Y = anchor; aMax.Y = anchor; sd.Y = size;
            ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        if (aMin == _anchorMin && aMax == _anchorMax && sd == _sizeDelta && ap == _anchoredPosition) return;
        bool rectSame = aMin == _anchorMin && aMax == _anchorMax && sd == _sizeDelta;
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        if (rectSame) ApplyPosition();
        else RectChanged();
    }

    /// <summary>Stretches over the whole parent with zero offsets.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);

    /// <summary>Sets anchors, pivot, anchored position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncFromExternalWrite();
        bool rectSame = anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta;
        if (rectSame)
        {
            // Only the position moves: children keep their places relative to this rectangle.
            if (anchoredPosition != _anchoredPosition)
            {
                _anchoredPosition = anchoredPosition;
                ApplyPosition();
            }
            return;
        }
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        RectChanged();
    }

    private void RectChanged()
    {
        _rectVersion++;
        ApplyPosition();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform child) child.ParentRectChanged();
    }

    internal void ParentRectChanged()
    {
        SyncFromExternalWrite();
        bool sizeFollowsParent = _anchorMin != _anchorMax;
        if (sizeFollowsParent) RectChanged();
        else ApplyPosition();
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        Vector2 aMin = pr.Min + _anchorMin * pr.Size;
        Vector2 aMax = pr.Min + _anchorMax * pr.Size;
        return Vector2.Lerp(aMin, aMax, _pivot);
    }

    private void ApplyPosition()
    {
        Vector2 local = AnchorReference() + _anchoredPosition;
        var lp = LocalPosition;
        _lastParent = Parent;
        if (lp.X == local.X && lp.Y == local.Y) { _writtenLocal = local; return; }
        _writtenLocal = local;
        _applying = true;
        try { LocalPosition = new Vector3(local, lp.Z); }
        finally { _applying = false; }
    }

    // A plain transform write (a tween, keepWorldPosition) moved the object: the anchored
    // position follows it.
    private void SyncFromExternalWrite()
    {
        var lp = LocalPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        _writtenLocal = new Vector2(lp.X, lp.Y);
    }

    protected override void OnChanged()
    {
        if (_applying) return;
        var parent = Parent;
        if (!ReferenceEquals(parent, _lastParent))
        {
            var lp = LocalPosition;
            bool moved = lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y;
            _lastParent = parent;
            if (moved) SyncFromExternalWrite();
            _rectVersion++;
            ApplyPosition();
            var children = SceneObject.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Transform is RectTransform child) child.ParentRectChanged();
        }
    }
}
