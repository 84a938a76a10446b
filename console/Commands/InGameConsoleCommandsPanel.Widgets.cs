using System.Numerics;
using DevConsole.View;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Commands;

/// <summary>The small factories every row of the commands panel is built from. A colour left
/// out takes the factory's default.</summary>
public sealed partial class InGameConsoleCommandsPanel
{
    internal const string FontName = "Arial.ttf";
    internal const int FontSize = 48;
    internal const int BestFitMaxSize = 300;
    internal const int ContainerSpacing = 25;
    internal static readonly RectOffset ContainerPadding = new(25, 25, 15, 15);
    internal static readonly Color DefaultFieldColor = new(0f, 0f, 1f, 1f);
    internal static readonly Color DropdownSelectedItemColor = new(0.5f, 0.5f, 0.5f, 1f);
    internal const int DropdownSortingOrder = 32767;
    internal const float DropdownListHeight = 10 * _rowHeight;

    private static RectTransform CreateChild(string name, RectTransform parent)
    {
        var rect = Ui.Create(name, parent);
        rect.LocalScale = Vector3.One;
        return rect;
    }

    private static Text AddText(RectTransform rect, Color color, bool richText, TextAnchor alignment, bool bestFit)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Font = Font.Get(FontName);
        text.FontSize = FontSize;
        text.Color = color;
        text.SupportRichText = richText;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        if (bestFit)
        {
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = 0;
            text.ResizeTextMaxSize = BestFitMaxSize;
        }
        return text;
    }

    /// <summary>A label whose width fits its text; white by default.</summary>
    public static Text CreateText(RectTransform parent, Color? color, bool richText, TextAnchor alignment, bool bestFit)
    {
        var text = AddText(CreateChild("~text", parent), color ?? Color.White, richText, alignment, bestFit);
        text.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return text;
    }

    /// <summary>A label stretched over its whole parent; black by default.</summary>
    public static Text CreateStretchText(RectTransform parent, Color? color, bool richText, TextAnchor alignment, bool bestFit)
    {
        var rect = CreateChild("~innerText", parent);
        rect.Stretch();
        return AddText(rect, color ?? Color.Black, richText, alignment, bestFit);
    }

    /// <summary>A button as big as its caption plus a margin; white with a black caption by default.</summary>
    public static Button CreateButton(RectTransform parent, string caption, Color? textColor, Color? backgroundColor)
    {
        var rect = CreateChild("~commandPanelButton", parent);
        var button = rect.AddControl<Button>(backgroundColor ?? Color.White);
        AddFittingRow(rect);
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var text = CreateStretchText(rect, textColor ?? Color.Black, richText: false, TextAnchor.MiddleCenter, bestFit: false);
        FitToPreferredSize(text);
        text.Value = caption;
        return button;
    }

    /// <summary>A one-line input that takes the row's spare width; blue with white text by default.</summary>
    public static InputField CreateInputField(RectTransform parent, Color? textColor, Color? backgroundColor, InputContentType accepted)
    {
        var rect = CreateChild("~commandPanelInputField", parent);
        var input = rect.AddControl<InputField>(backgroundColor ?? DefaultFieldColor);
        input.ContentType = accepted;
        input.TextComponent = CreateStretchText(rect, textColor ?? Color.White, richText: false, TextAnchor.MiddleCenter, bestFit: false);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.FlexibleWidth = 1f;
        // A plain background asks for no height: in a row that sizes its children the field
        // would vanish. It asks for the row's height inside the row's margins.
        element.PreferredHeight = _rowHeight - ContainerPadding.Vertical;
        return input;
    }

    /// <summary>A drop-down as wide as its caption, whose list opens upward over it and draws above
    /// everything; blue with a white caption, and white items with blue text.</summary>
    internal static Dropdown CreateDropdown(RectTransform parent, string[] options)
    {
        var rect = CreateChild("~commandPanelDropdown", parent);
        var dropdown = rect.AddControl<Dropdown>(DefaultFieldColor);
        dropdown.ListSortingOrder = DropdownSortingOrder;
        AddFittingRow(rect);
        rect.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var caption = CreateStretchText(rect, Color.White, richText: false, TextAnchor.MiddleCenter, bestFit: false);
        FitToPreferredSize(caption);
        dropdown.CaptionText = caption;
        float itemHeight = caption.PreferredHeight + ContainerPadding.Top + ContainerPadding.Bottom;

        var template = CreateChild("~commandPanelDropdownSRect", rect);
        template.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        template.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, DropdownListHeight));
        var list = template.SceneObject.AddComponent<ScrollRect>();
        list.Horizontal = false;

        var listContent = CreateChild("~commandPanelDropdownContent", template);
        listContent.Stretch();
        listContent.SceneObject.AddComponent<Image>().Color = Color.Clear;
        list.Content = listContent;

        var item = CreateChild("~commandPanelDropdownItem", listContent);
        item.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, itemHeight));
        var itemImage = StretchedImage("~commandPanelDropdownItemBG", item, Color.White);
        var selectedImage = StretchedImage("~commandPanelDropdownItemBGSelected", item, DropdownSelectedItemColor);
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
            if (template.SceneObject.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = DropdownSortingOrder;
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

    /// <summary>A row of the given height across its parent, spreading its children.</summary>
    public static RectTransform CreateHorizontalContainerLayoutGroup(RectTransform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor)
    {
        var rect = CreateContainer("~commandPanelHContainer", parent, backgroundColor);
        rect.SizeDelta = new Vector2(0f, rowHeight);
        AddLayout<HorizontalLayoutGroup>(rect, ContainerSpacing, ContainerPadding, childAlignment,
            controlWidth: false, expandWidth: true, controlHeight: true);
        return rect;
    }

    /// <summary>A column across its parent for one command's label and rows.</summary>
    public static RectTransform CreateVerticalContainerLayoutGroup(RectTransform parent, TextAnchor childAlignment, Color? backgroundColor)
    {
        var rect = CreateContainer("~commandPanelVContainer", parent, backgroundColor);
        AddLayout<VerticalLayoutGroup>(rect, ContainerSpacing, ContainerPadding, childAlignment,
            controlWidth: true, expandWidth: false, controlHeight: false);
        return rect;
    }

    /// <summary>A two-column grid of cells half the parent's width, as tall as its rows. The width
    /// is taken inside the parent's margins: two cells of half the full width would not fit in it.</summary>
    public static RectTransform CreateTableContainerLayoutGroup(RectTransform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor, Vector2? spacing)
    {
        var rect = CreateContainer("~commandPanelGContainer", parent, backgroundColor);
        var grid = rect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        float margins = parent.SceneObject.GetComponent<LayoutGroup>()?.Padding.Horizontal ?? 0;
        grid.CellSize = new Vector2((parent.Width - margins) / 2f, rowHeight);
        grid.Spacing = spacing ?? Vector2.Zero;
        grid.Padding = new RectOffset(0, 0, 15, 15);
        grid.ChildAlignment = childAlignment;
        rect.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return rect;
    }

    /// <summary>A container hanging from its top across the parent, which lays itself out again
    /// whenever it is shown.</summary>
    private static RectTransform CreateContainer(string name, RectTransform parent, Color? backgroundColor)
    {
        var rect = CreateChild(name, parent);
        rect.SceneObject.AddComponent<Image>().Color = backgroundColor ?? Color.Clear;
        rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        rect.SceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(rect));
        return rect;
    }

    /// <summary>A row that sizes its one child (a caption) inside a margin of 15 on every side.</summary>
    private static void AddFittingRow(RectTransform rect) =>
        AddLayout<HorizontalLayoutGroup>(rect, spacing: 0f, new RectOffset(15, 15, 15, 15), TextAnchor.MiddleCenter,
            controlWidth: true, expandWidth: false, controlHeight: true);

    /// <summary>A row or column of the given spacing and margins; no child is stretched to fill its height.</summary>
    private static void AddLayout<T>(RectTransform rect, float spacing, RectOffset padding, TextAnchor childAlignment,
        bool controlWidth, bool expandWidth, bool controlHeight) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var group = rect.SceneObject.AddComponent<T>();
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = childAlignment;
        group.ChildControlWidth = controlWidth;
        group.ChildForceExpandWidth = expandWidth;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandHeight = false;
    }

    private static void FitToPreferredSize(Text text)
    {
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
    }
}
