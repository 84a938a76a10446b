using Engine.Core;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>Colours a selectable's target graphic takes in each state; they multiply the
/// graphic's own colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f), 1f, 0.1f);
}

/// <summary>How a selectable shows its state.</summary>
public enum SelectionTransition
{
    None,
    ColorTint,
}

/// <summary>The base of widgets that react to touches: interactable or not, and a colour tint
/// on a target graphic for normal, pressed, selected and disabled.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed, _inside;
    private Color _from = Color.White, _to = Color.White;
    private float _fadeTime, _fadeLength;

    /// <summary>The graphic that is tinted; when not set, the first graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ApplyState(instant: false); }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected bool IsPressed => _pressed && _inside;

    protected virtual bool IsSelected => false;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        if (TargetGraphic != null) TargetGraphic.TintColor = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _inside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        ApplyState(instant: false);
    }

    /// <summary>The tint the current state asks for.</summary>
    protected Color StateColor()
    {
        var c = Colors;
        Color target = !IsInteractable() ? c.Disabled : IsPressed ? c.Pressed : IsSelected ? c.Selected : _inside && !_pressed ? c.Highlighted : c.Normal;
        return target * c.ColorMultiplier;
    }

    protected void ApplyState(bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic == null) return;
        var target = StateColor();
        target = new Color(MathF.Min(1, target.R), MathF.Min(1, target.G), MathF.Min(1, target.B), MathF.Min(1, target.A));
        if (instant || Colors.FadeDuration <= 0 || !IsActiveAndEnabled)
        {
            TargetGraphic.TintColor = target;
            _to = target;
            _fadeLength = 0;
            return;
        }
        if (target == _to) return;
        _from = TargetGraphic.TintColor;
        _to = target;
        _fadeTime = 0;
        _fadeLength = Colors.FadeDuration;
    }

    protected override void Update()
    {
        if (_fadeLength > 0 && TargetGraphic != null)
        {
            _fadeTime += GameTime.UnscaledDeltaTime;
            float t = MathUtil.Clamp01(_fadeTime / _fadeLength);
            TargetGraphic.TintColor = Color.Lerp(_from, _to, t);
            if (t >= 1) _fadeLength = 0;
        }
        else if (TargetGraphic != null && TargetGraphic.TintColor != StateClamped())
        {
            // An outside change (a canvas group, interactable) reached the state without an event.
            ApplyState(instant: false);
        }
    }

    private Color StateClamped()
    {
        var t = StateColor();
        return new Color(MathF.Min(1, t.R), MathF.Min(1, t.G), MathF.Min(1, t.B), MathF.Min(1, t.A));
    }
}
