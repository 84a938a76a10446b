/*
 * Draws one line of a scrolling list and is reused for other items as the list moves.
 * ConsoleRowList makes the rows with Create, which leaves them inactive, then calls Bind on those
 * that have an item and Unbind on the rest. A tap goes back to the list with the item index the
 * row holds at that moment.
 */
using System.Numerics;
using DevConsole.Logs;
using Engine.Core;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Text;

namespace DevConsole.Panels;

/// <summary>One row of a live panel's list.</summary>
internal sealed class ConsoleListRow : Behaviour, IPointerClickHandler
{
    internal static readonly Color SelectedColor = new(0.25f, 0.25f, 0.45f, 1f);

    private ConsoleRowList _list = null!;
    private RectTransform _rect = null!;
    private Image _background = null!;
    private Text _text = null!;

    /// <summary>
    /// The item shown now, or -1 while unbound; Bind compares against it to skip moving the row.
    /// </summary>
    internal int Index { get; private set; } = -1;

    internal Text Text => _text;

    internal static ConsoleListRow Create(RectTransform content, ConsoleRowList list)
    {
        var rect = Ui.Create("~ListRow", content);
        // Anchored to the top edge at full width, so a negative Y offset moves the row down the
        // content.
        rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, InGameConsoleLogsPanel.LOG_ITEM_HEIGHT));
        var row = rect.SceneObject.AddComponent<ConsoleListRow>();
        row._list = list;
        row._rect = rect;
        row._background = Ui.CreateStretched("~ListRowBG", rect).SceneObject.AddComponent<Image>();
        var text = Ui.CreateStretched("~ListRowText", rect).SceneObject.AddComponent<Text>();
        text.Font = Font.Get(InGameConsoleLogItem.FontName);
        text.FontSize = InGameConsoleLogItem.FontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.RaycastTarget = false;
        text.RectTransform.OffsetMin = new Vector2(10f, 0f);
        row._text = text;
        rect.SceneObject.SetActive(false);
        return row;
    }

    internal void Bind(int index, string text, Color color, bool selected)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (Index != index)
        {
            Index = index;
            // With a height of 42, item 3 sits at Y -126.
            _rect.AnchoredPosition = new Vector2(0f, -InGameConsoleLogsPanel.LOG_ITEM_HEIGHT * index);
        }
        // Set even when the index is unchanged, because the data or the selection may differ.
        // Selection wins over the odd and even striping.
        _background.Color = selected ? SelectedColor : index % 2 != 0 ? InGameConsoleLogItem._bgColorOdd : InGameConsoleLogItem._bgColorEven;
        _text.Value = text;
        _text.Color = color;
    }

    internal void Unbind()
    {
        Index = -1;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Index >= 0) _list.RaiseClicked(Index);
    }
}
