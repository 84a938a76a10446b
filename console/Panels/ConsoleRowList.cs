using System.Numerics;
using DevConsole.Logs;
using DevConsole.Tools;
using Engine.Core;
using Engine.UI;
using Engine.UI.Widgets;

namespace DevConsole.Panels;

/// <summary>What a live panel's list shows: a number of rows, each a line of text in a colour.</summary>
internal interface IConsoleRowSource
{
    int RowCount { get; }

    string RowText(int index);

    Color RowColor(int index);
}

/// <summary>A scrolling list of one-line rows in the logs panel's look (42 units high, text 32,
/// alternating black and dark grey). Only the rows that fit in the view exist; they are bound to
/// other items as the list scrolls, and nothing is made while neither the scroll position nor the
/// data changes.</summary>
internal sealed class ConsoleRowList
{
    private readonly IConsoleRowSource _source;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<ConsoleListRow> _rows = new();
    private int _boundFirst = -1;
    private int _boundVersion = -1;
    private int _boundCount = -1;
    private int _selected = -1;

    internal ConsoleRowList(string name, RectTransform parent, IConsoleRowSource source)
    {
        _source = source;
        _scroll = ConsoleToolWidgets.CreateVerticalScroll(name, parent, name + "Content");
        var rect = (RectTransform)_scroll.Transform;
        rect.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _content = _scroll.Content!;
        _content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rect.Height));
    }

    /// <summary>Raised with the index of a tapped row.</summary>
    internal event Action<int>? RowClicked;

    internal IReadOnlyList<ConsoleListRow> Rows => _rows;

    /// <summary>Marks a row as the one whose details are shown (-1: none).</summary>
    internal void Select(int index)
    {
        _selected = index;
        _boundVersion = -1;
    }

    /// <summary>Brings the rows in line with the scroll position and the data; <paramref name="version"/>
    /// changes whenever the data does. Run once a frame while the list is shown.</summary>
    internal void Refresh(int version)
    {
        int count = _source.RowCount;
        float viewHeight = _scroll.Viewport.Height;
        float height = MathF.Max(InGameConsoleLogsPanel.LOG_ITEM_HEIGHT * count, viewHeight);
        if (count != _boundCount)
        {
            _content.SetSizeWithCurrentAnchors(1, height);
            _boundCount = count;
            _boundVersion = -1;
        }
        float y = MathF.Max(0f, _content.AnchoredPosition.Y);
        int first = (int)(y / InGameConsoleLogsPanel.LOG_ITEM_HEIGHT);
        int needed = (int)MathF.Ceiling(viewHeight / InGameConsoleLogsPanel.LOG_ITEM_HEIGHT) + 1;
        if (first == _boundFirst && version == _boundVersion && needed <= _rows.Count) return;
        while (_rows.Count < needed) _rows.Add(ConsoleListRow.Create(_content, this));
        for (int k = 0; k < _rows.Count; k++)
        {
            int index = first + k;
            var row = _rows[k];
            if (k < needed && index < count) row.Bind(index, _source.RowText(index), _source.RowColor(index), index == _selected);
            else row.Unbind();
        }
        _boundFirst = first;
        _boundVersion = version;
    }

    internal void RaiseClicked(int index) => RowClicked?.Invoke(index);
}
