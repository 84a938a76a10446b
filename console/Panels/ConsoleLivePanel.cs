using System.Numerics;
using DevConsole.Logs;
using DevConsole.Tools;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Panels;

/// <summary>A live panel of the console, laid out as the logs panel is: between one tenth and nine
/// tenths of the height, a list of one-line rows in the upper half and the details of the tapped
/// row in the lower half; its own toolbar sits in the free band above it. It works only while it
/// is shown.</summary>
public abstract class ConsoleLivePanel : Behaviour, IConsoleRowSource
{
    internal const float DetailFontSize = 36;

    private ConsoleRowList _list = null!;
    private Text _detailText = null!;
    private RectTransform _detailContent = null!;

    internal ConsoleRowList List => _list;

    internal RectTransform Toolbar { get; private set; } = null!;

    /// <summary>The text of the details area.</summary>
    internal string DetailText => _detailText.Value;

    /// <summary>The row whose details are shown, or -1.</summary>
    internal int SelectedIndex { get; private set; } = -1;

    /// <summary>Builds a hidden panel called <paramref name="name"/> under <paramref name="parent"/>.</summary>
    internal static T Create<T>(string name, SceneObject parent) where T : ConsoleLivePanel, new()
    {
        var rect = Ui.Create(name, parent);
        var panel = rect.SceneObject.AddComponent<T>();
        var background = rect.SceneObject.AddComponent<Image>();
        background.Color = InGameConsoleLogsPanel.PanelBackground;
        background.RaycastTarget = true;
        rect.Set(new Vector2(0f, 0.1f), new Vector2(1f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        panel._list = new ConsoleRowList(name + "List", rect, panel);
        panel._list.RowClicked += panel.OnRowClicked;

        var detailScroll = ConsoleToolWidgets.CreateVerticalScroll(name + "Detail", rect, name + "DetailContent");
        ((RectTransform)detailScroll.Transform).Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var content = detailScroll.Content!;
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset((int)InGameConsoleLogsPanel.DetailPadding, (int)InGameConsoleLogsPanel.DetailPadding, (int)InGameConsoleLogsPanel.DetailPadding, 0);
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Ui.Create(name + "DetailText", content).SceneObject.AddComponent<Text>();
        text.Font = ConsoleToolWidgets.Font;
        text.FontSize = (int)DetailFontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        panel._detailText = text;
        panel._detailContent = content;

        // Above the panel, in the band the logs panel leaves free, below the view bar. The panel
        // is eight tenths of the screen high, so a share of the screen is divided by 0.8.
        panel.Toolbar = ConsoleToolWidgets.CreateBar(name + "Toolbar", rect, 1f, 1f + 2 * InGameConsoleTools.BarRowFraction / 0.8f);
        panel.BuildToolbar(panel.Toolbar);
        rect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>Adds the panel's own controls to its toolbar.</summary>
    internal abstract void BuildToolbar(RectTransform toolbar);

    /// <summary>Brings the panel's data up to date; returns a number that changes whenever the rows do.</summary>
    internal abstract int Poll();

    public abstract int RowCount { get; }

    public abstract string RowText(int index);

    public abstract Color RowColor(int index);

    /// <summary>The details of row <paramref name="index"/>, with rich text.</summary>
    internal abstract string Describe(int index);

    protected override void Update()
    {
        int version = Poll();
        _list.Refresh(version);
    }

    /// <summary>Shows the details of a row (the same as tapping it).</summary>
    internal void OnRowClicked(int index)
    {
        SelectedIndex = index;
        _list.Select(index);
        ShowDetail(index >= 0 && index < RowCount ? Describe(index) : "");
    }

    internal void ShowDetail(string text)
    {
        _detailText.Value = text;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_detailText.RectTransform);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_detailContent);
    }

    /// <summary>After the rows were made again: shows the selected row's new details, or forgets
    /// the selection when that row is gone.</summary>
    internal void RefreshSelection()
    {
        if (SelectedIndex >= RowCount) ClearSelection();
        else if (SelectedIndex >= 0) OnRowClicked(SelectedIndex);
    }

    /// <summary>Forgets the selection after the rows changed under it.</summary>
    internal void ClearSelection()
    {
        if (SelectedIndex < 0) return;
        SelectedIndex = -1;
        _list.Select(-1);
        ShowDetail("");
    }
}
