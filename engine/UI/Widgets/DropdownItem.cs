namespace Engine.UI.Widgets;

using Engine.Core;
using Engine.UI.Text;

/// <summary>Marks the item of a drop-down's template: the toggle, label and picture each
/// shown option gets.</summary>
public sealed class DropdownItem : Behaviour
{
    public Text? Text { get; set; }

    public Image? Image { get; set; }

    public Toggle? Toggle { get; set; }
}
