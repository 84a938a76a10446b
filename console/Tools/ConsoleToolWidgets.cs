using System.Numerics;
using DevConsole.Commands;
using DevConsole.Logs;
using Engine.Core;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Tools;

/// <summary>The look of the console's toolbars, tabs and live panels, taken from its panels: the
/// same translucent black, the same font, row height and row backgrounds as the logs panel, and
/// the commands panel's block colour for what is switched on.</summary>
internal static class ConsoleToolWidgets
{
    internal static readonly Color BarBackground = new(0f, 0f, 0f, 0.87f);
    internal static readonly Color ButtonColor = new(0.22f, 0.22f, 0.22f, 1f);
    internal static readonly Color ActiveColor = InGameConsoleCommandsPanel._containerEvenBGColor;
    internal static readonly Color FieldColor = new(0.12f, 0.12f, 0.2f, 1f);
    internal static readonly Color DimText = new(0.55f, 0.55f, 0.55f, 1f);
    internal static readonly Color PlaceholderText = new(0.5f, 0.5f, 0.6f, 1f);
    internal const int FontSize = InGameConsoleLogItem.FontSize;
    internal const int MinFontSize = 20;
    internal static readonly Color OffColor = new(0.07f, 0.07f, 0.07f, 1f);
    internal const float ItemMargin = 5f;

    internal static Font Font => Font.Get(InGameConsoleLogItem.FontName);

    /// <summary>A bar across its parent between two heights (fractions of the parent), with the panels' background.</summary>
    internal static RectTransform CreateBar(string name, RectTransform parent, float bottom, float top)
    {
        var rect = Ui.Create(name, parent);
        rect.Set(new Vector2(0f, bottom), new Vector2(1f, top), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = BarBackground;
        image.RaycastTarget = true;
        return rect;
    }

    /// <summary>A row of a bar between two heights of it; items are placed in it by fractions of its width.</summary>
    internal static RectTransform CreateRow(string name, RectTransform bar, float bottom, float top, float leftInset = 0f)
    {
        var rect = Ui.Create(name, bar);
        rect.Set(new Vector2(0f, bottom), new Vector2(1f, top), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(leftInset, 0f);
        return rect;
    }

    /// <summary>Places an item of a row from <paramref name="from"/> to <paramref name="to"/> of its width, with a small margin.</summary>
    internal static void PlaceInRow(RectTransform item, float from, float to)
    {
        item.Set(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        item.OffsetMin = new Vector2(ItemMargin, ItemMargin);
        item.OffsetMax = new Vector2(-ItemMargin, -ItemMargin);
    }

    internal static Text CreateLabel(string name, RectTransform parent, string value, Color color, TextAnchor alignment)
    {
        var text = Ui.CreateText(name, parent, value, FontSize, color, alignment, Font);
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return text;
    }

    /// <summary>A flat button with a centred caption.</summary>
    internal static Button CreateButton(string name, RectTransform row, float from, float to, string caption, out Text label)
    {
        var rect = Ui.Create(name, row);
        PlaceInRow(rect, from, to);
        var button = rect.AddControl<Button>(ButtonColor);
        label = CreateLabel(name + "Text", rect, caption, Color.White, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        // A caption that grows (a count) shrinks to fit rather than wrap out of sight.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = MinFontSize;
        label.ResizeTextMaxSize = FontSize;
        return button;
    }

    /// <summary>A rectangle that scrolls its content up and down and clips it. The content, with a
    /// clear image so touches between rows still drag, is its child; the caller places both.</summary>
    internal static ScrollRect CreateVerticalScroll(string name, RectTransform parent, string contentName)
    {
        var rect = Ui.Create(name, parent);
        var scroll = rect.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        rect.SceneObject.AddComponent<RectClip>();
        var content = Ui.Create(contentName, rect);
        content.SceneObject.AddComponent<Image>().Color = Color.Clear;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A one-line text entry with a greyed hint while empty.</summary>
    internal static InputField CreateInput(string name, RectTransform row, float from, float to, string hint)
    {
        var rect = Ui.Create(name, row);
        PlaceInRow(rect, from, to);
        var input = rect.AddControl<InputField>(FieldColor);
        var placeholder = CreateLabel(name + "Hint", rect, hint, PlaceholderText, TextAnchor.MiddleLeft);
        Inset(placeholder.RectTransform);
        input.Placeholder = placeholder;
        var text = CreateLabel(name + "Text", rect, "", Color.White, TextAnchor.MiddleLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Inset(text.RectTransform);
        input.TextComponent = text;
        return input;
    }

    /// <summary>A filter toggle whose caption has a colour of its own: that colour on grey when on, dim on black when off.</summary>
    internal static void ShowFilter(Button button, Text label, bool on, Color color)
    {
        if (button.TargetGraphic is Image image) image.Color = on ? ButtonColor : OffColor;
        label.Color = on ? color : DimText;
    }

    /// <summary>Marks a toggle-like button on or off by its background.</summary>
    internal static void ShowOn(Button button, bool on)
    {
        if (button.TargetGraphic is Image image) image.Color = on ? ActiveColor : ButtonColor;
    }

    private static void Inset(RectTransform rect)
    {
        rect.Stretch();
        rect.OffsetMin = new Vector2(12f, 0f);
        rect.OffsetMax = new Vector2(-12f, 0f);
    }
}
