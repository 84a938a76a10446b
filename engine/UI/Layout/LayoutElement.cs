/*
 * Holds sizes set by hand, which LayoutUtility reads along with those of the other layout elements
 * on the object. Setters go through Set, which raises LayoutVersion only on a real change.
 */
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>Overrides the sizes an object reports to layouts; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// Zero counts as an opinion; only negative values are passed over.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;
    /// <summary>
    /// Outranks the 0 of a LayoutGroup on the same object: a PreferredWidth of 120 here beats the
    /// group's 300, while -1 lets the 300 through.
    /// </summary>
    private int _priority = 1;

    /// <summary>Grows when a value changes, so the canvas lays out again.</summary>
    public int LayoutVersion { get; private set; }

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _priority; set => Set(ref _priority, value); }

    /// <summary>
    /// Nothing to work out, since the sizes are stored directly.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        LayoutVersion++;
    }
}
