using Engine.UI;
using Engine.UI.Widgets;

namespace DevConsole.Commands;

/// <summary>The commands panel's drop-down of an enumeration's names, for a field or a parameter of
/// that type: shows a value by its name and reads the chosen name back as a value.</summary>
internal sealed class CommandDropdown
{
    private readonly Type _type;
    private readonly string[] _names;

    public CommandDropdown(RectTransform parent, Type enumType)
    {
        _type = enumType;
        _names = EditableType.EnumNames(enumType);
        Control = InGameConsoleCommandsPanel.CreateDropdown(parent, _names);
    }

    public Dropdown Control { get; }

    /// <summary>The value whose name the caption shows.</summary>
    public object Value => Enum.Parse(_type, Control.CaptionText!.Value);

    /// <summary>Shows the name of <paramref name="value"/>, or the first name when it has none.</summary>
    public void Show(object? value) => Control.Value = Math.Max(0, Array.IndexOf(_names, EditableType.ToText(value)));
}
