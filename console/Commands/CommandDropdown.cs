using System.Numerics;
using DevConsole.View;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using static DevConsole.Commands.InGameConsoleCommandsPanel;

namespace DevConsole.Commands;

/// <summary>The commands panel's drop-down of an enumeration's names, for a field or a parameter of
/// that type: as wide as its caption, its list opening upward over it and drawn above everything;
/// blue with a white caption, and white items with blue text.</summary>
internal sealed class CommandDropdown
{
    internal const int SortingOrder = 32767;
    internal const float ListHeight = 10 * _rowHeight;
    internal static readonly Color SelectedItemColor = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly Type _type;
    private readonly string[] _names;

    public CommandDropdown(RectTransform parent, Type enumType)
    {
        _type = enumType;
        _names = EditableType.EnumNames(enumType);
        Control = Build(parent, _names);
    }

    public Dropdown Control { get; }

    /// <summary>The value whose name the caption shows.</summary>
    public object Value => Enum.Parse(_type, Control.CaptionText!.Value);

    /// <summary>Shows the name of <paramref name="value"/>, or the first name when it has none.</summary>
    public void Show(object? value) => Control.Value = Math.Max(0, Array.IndexOf(_names, EditableType.ToText(value)));

    private static Dropdown Build(RectTransform parent, string[] options)
    {
        var rect = CreateChild("~commandPanelDropdown", parent);
        var dropdown = rect.AddControl<Dropdown>(DefaultFieldColor);
        dropdown.ListSortingOrder = SortingOrder;
        AddFittingRow(rect);
        rect.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var caption = CreateStretchText(rect, Color.White, richText: false, TextAnchor.MiddleCenter, bestFit: false);
        FitToPreferredSize(caption);
        dropdown.CaptionText = caption;
        float itemHeight = caption.PreferredHeight + ContainerPadding.Top + ContainerPadding.Bottom;

        var template = CreateChild("~commandPanelDropdownSRect", rect);
        template.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        template.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, ListHeight));
        var list = template.SceneObject.AddComponent<ScrollRect>();
        list.Horizontal = false;

        var listContent = CreateChild("~commandPanelDropdownContent", template);
        listContent.Stretch();
        listContent.SceneObject.AddComponent<Image>().Color = Color.Clear;
        list.Content = listContent;

        var item = CreateChild("~commandPanelDropdownItem", listContent);
        item.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, itemHeight));
        var itemImage = StretchedImage("~commandPanelDropdownItemBG", item, Color.White);
        var selectedImage = StretchedImage("~commandPanelDropdownItemBGSelected", item, SelectedItemColor);
        var toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = itemImage;
        toggle.Graphic = selectedImage;
        dropdown.ItemText = CreateStretchText(item, DefaultFieldColor, richText: false, TextAnchor.MiddleCenter, bestFit: false);
        dropdown.Template = template;

        dropdown.AddOptions(options);
        template.SceneObject.SetActive(false);
        dropdown.PrepareTemplate();
        template.SceneObject.AddComponent<OnEnableCallback>().SetCallback(() =>
        {
            if (template.SceneObject.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = SortingOrder;
        });
        return dropdown;
    }

    private static Image StretchedImage(string name, RectTransform parent, Color color)
    {
        var rect = CreateChild(name, parent);
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
