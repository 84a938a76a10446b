/*
 * Keeps an editable string in step with a label, a placeholder and a blinking caret. Selecting the
 * field focuses it and saves the text; while it is focused, Update applies the frame's typed
 * characters and then its keys to a local copy and hands the result to SetValue, where changes to
 * the text come together. Enter, Escape, deselection or disabling lead to DeactivateInputField,
 * which raises OnEndEdit. The caret index stays between 0 and the text's length, so it has to be
 * clamped again whenever the text may have become shorter.
 */
namespace Engine.UI.Widgets;

using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Text;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits, a minus sign in front and one decimal point (a point or a comma).</summary>
    DecimalNumber,
}

/// <summary>A one-line text entry: a tap focuses it, typed text and editing keys of the frame
/// change it at the caret, Enter or a tap elsewhere ends the edit and Escape restores the text
/// it had when the edit began.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private static readonly char[] DecimalPoints = { '.', ',' };

    private string _value = "";
    /// <summary>
    /// The text at the moment of focus, which Escape puts back.
    /// </summary>
    private string _original = "";
    private Text? _text;
    private Image? _caret;
    private int _caretIndex;
    /// <summary>
    /// Unscaled seconds since the caret was last made solid; focusing, typing or pressing a key
    /// sets it to 0.
    /// </summary>
    private float _blink;

    /// <summary>The label that shows the value; its rich text is switched off.</summary>
    public Text? TextComponent
    {
        get => _text;
        set
        {
            _text = value;
            if (_text != null)
            {
                _text.SupportRichText = false;
                _text.Value = _value;
            }
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Update checks each typed character against this; text set through Value or
    /// SetValueWithoutNotify is not checked.
    /// </summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The most characters the field takes (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public Color? CaretColor { get; set; }

    /// <summary>
    /// Full on-and-off cycles per second; zero or less keeps the caret lit.
    /// </summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 3f;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>
    /// Raised after Escape too, with the restored text.
    /// </summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caretIndex;
        set => _caretIndex = Math.Clamp(value, 0, _value.Length);
    }

    public string Value
    {
        get => _value;
        set => SetValue(value ?? "", notify: true);
    }

    public void SetValueWithoutNotify(string value) => SetValue(value ?? "", notify: false);

    /// <summary>
    /// Cuts the text to the limit before comparing, so a value that differs only beyond the limit
    /// counts as unchanged and raises nothing. The event comes last, when label, caret index and
    /// placeholder already match the new text.
    /// </summary>
    private void SetValue(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (_value == value) return;
        _value = value;
        _caretIndex = Math.Min(_caretIndex, _value.Length);
        if (_text != null) _text.Value = _value;
        ShowPlaceholder();
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>
    /// Gives the focused field the Selected tint, which is why both focus methods call ApplyState
    /// after changing IsFocused.
    /// </summary>
    protected override bool IsSelected => IsFocused;

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowPlaceholder();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    private void ShowPlaceholder()
    {
        if (Placeholder != null) Placeholder.Enabled = _value.Length == 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        EventSystem.Current.SetSelected(SceneObject);
        // Activation puts the caret at the end, so the tapped index is written after the selection
        // call.
        if (_text != null) _caretIndex = CaretIndexAt(eventData.Position);
    }

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    /// <summary>Focuses the field: keys and typed text go to it.</summary>
    public void ActivateInputField()
    {
        // A second call during an edit must do nothing, or it would overwrite the text Escape
        // restores.
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        _original = _value;
        _caretIndex = _value.Length;
        _blink = 0;
        ApplyState(instant: false);
    }

    /// <summary>Ends the edit and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the selection is dropped, so an OnDeselect caused by SetSelected(null)
        // returns at once and OnEndEdit is not raised twice.
        IsFocused = false;
        if (_caret != null) _caret.Enabled = false;
        ApplyState(instant: false);
        if (EventSystem.Current.CurrentSelected == SceneObject) EventSystem.Current.SetSelected(null);
        OnEndEdit.Invoke(_value);
    }

    /// <summary>Whether <paramref name="ch"/> may go in at <paramref name="index"/> of <paramref name="text"/>.</summary>
    public static bool Accepts(InputContentType type, string text, int index, char ch)
    {
        if (char.IsControl(ch)) return false;
        switch (type)
        {
            case InputContentType.IntegerNumber:
                // Nothing may go in front of a minus sign: with "-5", a 3 at index 0 is refused,
                // but at index 1 it gives "-35".
                if (char.IsAsciiDigit(ch)) return !(index == 0 && text.StartsWith('-'));
                return ch == '-' && index == 0 && !text.StartsWith('-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return !(index == 0 && text.StartsWith('-'));
                if (ch == '-') return index == 0 && !text.StartsWith('-');
                // One separator in total, whichever kind: "1.5" refuses a further comma as well as
                // a further point.
                if (ch is '.' or ',') return text.IndexOfAny(DecimalPoints) < 0 && !(index == 0 && text.StartsWith('-'));
                return false;
            default:
                return true;
        }
    }

    protected override void Update()
    {
        // Runs the tint fade, which an unfocused field needs as well.
        base.Update();
        if (!IsFocused) return;
        var input = SceneObject.World.Input;
        string typed = input.TextThisFrame;
        string next = _value;
        int caret = Math.Min(_caretIndex, next.Length);
        foreach (char ch in typed)
        {
            if (CharacterLimit > 0 && next.Length >= CharacterLimit) break;
            // A refused character is skipped and the rest still tried: "1a2" typed into an empty
            // integer field gives "12".
            if (!Accepts(ContentType, next, caret, ch)) continue;
            next = next.Insert(caret, ch.ToString());
            caret++;
        }
        bool end = false, cancel = false;
        var keys = input.KeysThisFrame;
        // Keys act after all typed text of the frame, so "ab" with one Backspace leaves "a".
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Backspace when caret > 0:
                    next = next.Remove(caret - 1, 1);
                    caret--;
                    break;
                case Key.Delete when caret < next.Length:
                    next = next.Remove(caret, 1);
                    break;
                case Key.Left: caret = Math.Max(0, caret - 1); break;
                case Key.Right: caret = Math.Min(next.Length, caret + 1); break;
                case Key.Home: caret = 0; break;
                case Key.End: caret = next.Length; break;
                case Key.Enter: end = true; break;
                case Key.Escape: cancel = true; break;
            }
        }
        if (typed.Length > 0 || keys.Count > 0) _blink = 0;
        _caretIndex = caret;
        // Escape outweighs every edit of this frame, and the restored text still goes through
        // SetValue so listeners hear of it.
        if (cancel) next = _original;
        SetValue(next, notify: true);
        // A listener may have replaced the text during SetValue, so the caret is limited to the
        // length it has now.
        _caretIndex = Math.Min(caret, _value.Length);
        if (end || cancel)
        {
            DeactivateInputField();
            return;
        }
        UpdateCaret();
    }

    /// <summary>
    /// Picks the caret place nearest to the tap horizontally. With places at 0, 10 and 20, a tap at
    /// 14 gives index 1. The loop includes VisibleLength because the place after the last character
    /// counts too. Needs a label, which the caller checks.
    /// </summary>
    private int CaretIndexAt(Vector2 screen)
    {
        var text = _text!;
        var local = text.RectTransform.ScreenToLocal(screen);
        var r = text.RectTransform.Rect;
        float x = local.X - r.X;
        var layout = text.Layout;
        int best = _value.Length;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= layout.VisibleLength; i++)
        {
            float d = MathF.Abs(layout.CaretAt(i).X - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return Math.Min(best, _value.Length);
    }

    private void UpdateCaret()
    {
        if (_text == null) return;
        // Built on first use as a child of the label; it stays out of layout and lets taps through
        // to the field.
        if (_caret == null)
        {
            var rt = Ui.Create("Caret", _text.RectTransform);
            rt.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            _caret = rt.SceneObject.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }
        _blink += GameTime.UnscaledDeltaTime;
        // The product runs from 0 to 2 per cycle and the first half is lit: at a rate of 0.85, 0.5
        // s gives 0.85 (shown) and 0.7 s gives 1.19 (hidden).
        bool visible = CaretBlinkRate <= 0 || (_blink * CaretBlinkRate * 2) % 2 < 1;
        _caret.Enabled = visible;
        _caret.Color = CaretColor ?? _text.Color;
        var layout = _text.Layout;
        var (x, top, height) = layout.CaretAt(_caretIndex);
        // When the layout reports no height, one line of the font is used so the caret can still
        // be seen.
        if (height <= 0) height = _text.FontSize * _text.Font.Regular.LineHeight;
        var crt = _caret.RectTransform;
        // The caret hangs from the text's top-left corner.
        crt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(x, top), new Vector2(CaretWidth, height));
    }
}
