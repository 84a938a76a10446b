using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>A pressable area that raises <see cref="OnClick"/> when released over itself.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a tap would.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
