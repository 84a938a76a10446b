using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

/// <summary>How a root canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen from <see cref="Canvas.ReferenceResolution"/>, blending the
    /// width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0: width, 1: height).</summary>
    ScaleWithScreenSize,
}

/// <summary>A screen overlay that draws the graphics below it, above the 3D scene, in the order
/// of its sorting order. A root canvas covers the screen and scales its units; a canvas below
/// another one with <see cref="OverrideSorting"/> draws in its own place in the order.</summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private Vector2 _size = new(100, 100);

    internal long Sequence;

    /// <summary>Canvases draw in ascending order; a later one draws above an earlier one.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; UiSystem.Of(this)?.CanvasOrderChanged(); }
    }

    /// <summary>For a canvas below another: draw with this canvas's own sorting order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; UiSystem.Of(this)?.CanvasOrderChanged(); }
    }

    /// <summary>Whether touches hit this canvas's graphics; when false they pass through to what is below.</summary>
    public bool ReceivesTouches { get; set; } = true;

    private CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    private Vector2 _referenceResolution = new(800, 600);
    private float _match;
    private float _scaleFactor = 1f;

    // Scaler settings take effect at once, so a panel built right after them measures its final size.
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; Refit(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Refit(); }
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = value; Refit(); }
    }

    /// <summary>Pixels per unit in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value; Refit(); }
    }

    private void Refit()
    {
        if (IsBound && IsRootCanvas) FitScreen();
    }

    /// <summary>Fits a root canvas to the current screen now (the interface also does it every frame).</summary>
    public void FitScreen() => FitScreen(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);

    /// <summary>Pixels per canvas unit, as last applied.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => IsRootCanvas ? _size : (Transform is RectTransform rt ? rt.RectSize : _size);

    /// <summary>The canvas rectangle around its centre, for children of a canvas on a plain object.</summary>
    internal UiRect LocalRect => new(-_size.X / 2, -_size.Y / 2, _size.X, _size.Y);

    /// <summary>True when no canvas above this one is enabled.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The root canvas this one belongs to (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws in its own place in the sorting.</summary>
    internal bool DrawsSeparately => IsRootCanvas || OverrideSorting;

    /// <summary>The scale a screen of <paramref name="width"/> by <paramref name="height"/> pixels gets.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float log = MathUtil.LerpUnclamped(logW, logH, Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        return MathF.Pow(2f, log);
    }

    /// <summary>Fits a root canvas to the screen.</summary>
    internal void FitScreen(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        float scale = ScaleFor(width, height);
        var size = new Vector2(width / scale, height / scale);
        var center = new Vector2(width / 2f, height / 2f);
        if (Transform is RectTransform rt)
        {
            Scale = scale;
            _size = size;
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f, 0.5f) || rt.SizeDelta != size)
                rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
            else if (rt.AnchoredPosition != center) rt.AnchoredPosition = center;
        }
        else
        {
            bool changed = _size != size || Scale != scale;
            Scale = scale;
            _size = size;
            if (Transform.Position != new Vector3(center, 0)) Transform.Position = new Vector3(center, 0);
            if (changed)
            {
                var children = SceneObject.Children;
                for (int i = 0; i < children.Count; i++)
                    if (children[i].Transform is RectTransform child) child.ParentRectChanged();
            }
        }
        var s = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    protected override void OnEnable()
    {
        UiSystem.For(SceneObject.World).Register(this);
        if (IsRootCanvas) FitScreen();
    }

    protected override void OnDisable() => UiSystem.Of(this)?.Unregister(this);
}
