/*
 * Holds a list of options and a chosen index, and turns its template into the open list on a tap.
 * Show prepares the template on first use, reuses the template's item as row 0, duplicates it for
 * the other rows, sizes and places the list, and puts a full-screen blocker beneath it. Choosing a
 * row sets Value and then calls Hide, as a tap on the blocker does. Hide undoes what Show built
 * and restores the template's rectangle, so each opening starts from the same placement. Template
 * and item references must be assigned before the first opening, because preparation runs once
 * there.
 */
namespace Engine.UI.Widgets;

using System.Numerics;
using Engine.Core;
using Engine.UI.Events;
using Engine.UI.Sprites;
using Engine.UI.Text;

/// <summary>One choice of a drop-down.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>A button that shows its chosen option and, when tapped, opens a list of all
/// options built from its template. The list draws on its own canvas above the rest (its
/// sorting order is <see cref="ListSortingOrder"/>) and opens below the drop-down, or above it
/// when there is no room below (or the other way round, as the template is placed). A tap
/// outside the list closes it.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<DropdownOption> _options = new();
    /// <summary>
    /// Holds rows 1 and up, which Hide destroys. Row 0 is the template's own item and must survive
    /// for the next opening.
    /// </summary>
    private readonly List<SceneObject> _copies = new();
    private int _value;
    private bool _prepared;
    private DropdownItem? _item;
    private SceneObject? _blocker;
    /// <summary>
    /// The template's rectangle as placed, recorded during preparation, since Show may shrink or
    /// flip it.
    /// </summary>
    private (Vector2 AMin, Vector2 AMax, Vector2 Pivot, Vector2 Pos, Vector2 Size) _templateRect;

    public IReadOnlyList<DropdownOption> Options => _options;

    /// <summary>The list shown on a tap; kept inactive while closed.</summary>
    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>The label of the template's item.</summary>
    public Text? ItemText { get; set; }

    public Image? ItemImage { get; set; }

    /// <summary>The drawing order of the open list.</summary>
    public int ListSortingOrder { get; set; } = 30000;

    public UiEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded { get; private set; }

    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    private void SetValue(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty list is handled apart
        // because Math.Clamp throws when the upper bound, here -1, is below the lower.
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        // Once prepared, setting the same value only refreshes the caption. Before that, it goes
        // on and raises the event even though nothing changed.
        if (v == _value && _prepared) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>
    /// Appends to the existing options and leaves the value alone. A list that is already open gets
    /// no new rows.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // Null when there are no options, which empties the caption and turns its image off.
        var option = _value < _options.Count ? _options[_value] : null;
        if (CaptionText != null) CaptionText.Value = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    /// <summary>Checks the template, gives it its own canvas and hides it.</summary>
    public void PrepareTemplate()
    {
        if (Template == null) throw new InvalidOperationException($"Drop-down '{Name}' has no template.");
        // Inactive objects are searched too, because the template or its item may already be
        // hidden.
        _item = Template.SceneObject.GetComponentInChildren<DropdownItem>(includeInactive: true);
        if (_item == null)
        {
            var toggle = Template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true)
                ?? throw new InvalidOperationException($"The template of drop-down '{Name}' has no item with a toggle.");
            _item = toggle.SceneObject.AddComponent<DropdownItem>();
            _item.Toggle = toggle;
        }
        // References already set on the item win; the drop-down's own only fill the gaps.
        _item.Text ??= ItemText;
        _item.Image ??= ItemImage;
        _item.Toggle ??= _item.GetComponent<Toggle>();
        var canvas = Template.SceneObject.GetComponent<Canvas>() ?? Template.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        var t = Template;
        _templateRect = (t.AnchorMin, t.AnchorMax, t.Pivot, t.AnchoredPosition, t.SizeDelta);
        Template.SceneObject.SetActive(false);
        _prepared = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || Template == null || !IsActiveAndEnabled) return;
        if (!_prepared) PrepareTemplate();
        var item = _item!;
        var itemRt = (RectTransform)item.Transform;
        // The item needs a parent with a rectangle; that parent is treated as the scrolled content
        // and receives the rows.
        var content = (RectTransform)item.SceneObject.Parent!.Transform;
        // Read before the anchors are changed below, since a vertically stretched item gets its
        // height from them.
        float itemHeight = itemRt.Height;
        var list = Template;
        list.SceneObject.SetActive(true);
        // Applied again on each opening, so a ListSortingOrder changed after preparation takes
        // effect.
        if (list.SceneObject.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = ListSortingOrder;
        for (int i = 0; i < _options.Count; i++)
        {
            DropdownItem row = i == 0 ? item : UiCopy.Duplicate(item.SceneObject, content.SceneObject).GetComponent<DropdownItem>()!;
            if (i > 0) _copies.Add(row.SceneObject);
            row.SceneObject.Name = $"Item {i}: {_options[i].Text}";
            var rt = (RectTransform)row.Transform;
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
            rt.Pivot = new Vector2(rt.Pivot.X, 1);
            // Anchor and pivot are both at the top, so this is the row's top edge: with 40-pixel
            // rows, row 2 sits at -80.
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -i * itemHeight);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, itemHeight);
            if (row.Text != null) row.Text.Value = _options[i].Text;
            if (row.Image != null)
            {
                row.Image.Sprite = _options[i].Image;
                row.Image.Enabled = _options[i].Image != null;
            }
            if (row.Toggle != null)
            {
                // Set without notifying, because row 0 still carries its listener from an earlier
                // opening and would otherwise count as a choice.
                row.Toggle.SetIsOnWithoutNotify(i == _value);
                // A separate variable for each row; capturing i itself would give every listener
                // its final value.
                int index = i;
                // Row 0 is reused, so without this its listeners would pile up with each opening.
                row.Toggle.OnValueChanged.RemoveAllListeners();
                row.Toggle.OnValueChanged.AddListener(_ => OnItemChosen(index));
            }
            row.SceneObject.SetActive(true);
        }
        if (_options.Count == 0) item.SceneObject.SetActive(false);
        float contentHeight = itemHeight * _options.Count;
        if (content.AnchorMin.Y != content.AnchorMax.Y)
        {
            // A stretched content is given the items' height, hanging from the top.
            content.Set(new Vector2(content.AnchorMin.X, 1), new Vector2(content.AnchorMax.X, 1), new Vector2(content.Pivot.X, 1),
                new Vector2(content.AnchoredPosition.X, 0), new Vector2(content.SizeDelta.X, contentHeight));
        }
        else content.SetSizeWithCurrentAnchors(1, contentHeight);
        // Only ever shrinks the list: three rows of 40 cut a 200-high list to 120, while ten rows
        // leave it at 200.
        if (contentHeight < list.Height) list.SetSizeWithCurrentAnchors(1, contentHeight);
        // Comes after the sizing, because whether the list fits depends on its final height.
        FlipIfOutside(list);
        _blocker = CreateBlocker();
        IsExpanded = true;
    }

    private void FlipIfOutside(RectTransform list)
    {
        var root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (root == null) return;
        var bounds = ((RectTransform)root.Transform).WorldRect;
        var r = list.WorldRect;
        // Leaves the list in place when it fits vertically, with half a pixel of tolerance for
        // rounding.
        if (r.Y >= bounds.Y - 0.5f && r.YMax <= bounds.YMax + 0.5f) return;
        // Mirrors the placement vertically: anchors at 0, pivot 1 and offset -2 become anchors at
        // 1, pivot 0 and offset 2. The two anchors swap roles so that the minimum stays below the
        // maximum. The result is not checked again.
        list.Set(new Vector2(list.AnchorMin.X, 1 - list.AnchorMax.Y), new Vector2(list.AnchorMax.X, 1 - list.AnchorMin.Y),
            new Vector2(list.Pivot.X, 1 - list.Pivot.Y), new Vector2(list.AnchoredPosition.X, -list.AnchoredPosition.Y), list.SizeDelta);
    }

    private SceneObject? CreateBlocker()
    {
        var root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (root == null) return null;
        var rt = Ui.CreateStretched("Blocker", (RectTransform)root.Transform);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list, 29999 by default, so rows get their taps first and the blocker
        // catches those that miss the list.
        canvas.SortingOrder = ListSortingOrder - 1;
        // Invisible, but the button needs a graphic for raycasts to hit.
        rt.SceneObject.AddComponent<Image>().Color = Color.Clear;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);
        return rt.SceneObject;
    }

    private void OnItemChosen(int index)
    {
        // Choosing the row that is already selected raises no event but still closes the list.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!IsExpanded) return;
        // Cleared first, so a further call to Hide during the teardown returns at once.
        IsExpanded = false;
        foreach (var c in _copies) c.Destroy();
        _copies.Clear();
        if (Template != null)
        {
            var (aMin, aMax, pivot, pos, size) = _templateRect;
            Template.Set(aMin, aMax, pivot, pos, size);
            Template.SceneObject.SetActive(false);
        }
        _blocker?.Destroy();
        _blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The blocker hangs under the root canvas, not under this object, so without this it would
        // stay behind and keep taking touches.
        Hide();
    }
}
