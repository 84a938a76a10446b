using System.Numerics;
using DevConsole.Capture;
using DevConsole.Tools;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Logs;

/// <summary>The logs page of the console: the captured entries as a scrolling list of one-line
/// rows coloured by kind, of which only those near the visible part exist (taken from a pool
/// as they scroll into range), and below it the full message and stack trace of the row last
/// tapped.</summary>
public sealed class InGameConsoleLogsPanel : Behaviour
{
    public const float VIEW_BOUNDS_TOLERANCE = 64f;
    public const float LOG_ITEM_HEIGHT = 42f;
    internal const int DetailFontSize = 75;
    internal const float DetailPadding = 25f;
    internal static readonly Color PanelBackground = new(0f, 0f, 0f, 0.87f);

    internal static InGameConsoleLogsPanel? _instance;

    internal static readonly Dictionary<LogKind, Color> _colorMapping = new()
    {
        [LogKind.Error] = new Color(1f, 0f, 0f, 1f),
        [LogKind.Assert] = new Color(1f, 0.1f, 0.7f, 1f),
        [LogKind.Warning] = new Color(1f, 0.5f, 0.3f, 1f),
        [LogKind.Log] = new Color(1f, 1f, 1f, 1f),
        [LogKind.Exception] = new Color(1f, 0f, 1f, 1f),
    };

    private ScrollRect _scrollRectLogItemsField = null!;
    private ScrollRect _scrollRectLogDetailField = null!;
    private RectTransform _logsContentRT = null!;
    private float _heightOfLogsView;
    private float _lastPosY;
    private bool _forceCheck;
    private readonly List<InGameConsoleLogItem> _visibleLogs = new();
    private Text _detailsText = null!;
    private LogListModel? _model;
    private bool _showTimes;

    internal IReadOnlyList<InGameConsoleLogItem> VisibleLogs => _visibleLogs;

    internal RectTransform LogsContent => _logsContentRT;

    internal ScrollRect LogItemsScrollRect => _scrollRectLogItemsField;

    internal Text DetailsText => _detailsText;

    internal float HeightOfLogsView => _heightOfLogsView;

    /// <summary>Whether rows show the entries the tools' filter lets through rather than the capture's list itself.</summary>
    internal bool IsFiltered => _model is { IsOpen: false };

    /// <summary>Whether each row starts with the time its entry was captured.</summary>
    internal bool ShowTimes => _showTimes;

    /// <summary>The number of rows the list holds: the capture's entries, or those the filter lets through.</summary>
    internal int RowCount => IsFiltered ? _model!.ShownCount : InGameConsole._instance?.LogCount ?? 0;

    /// <summary>The entry index of the first existing row, or null when no row exists.</summary>
    public int? FirstVisibleLogsIndex => _visibleLogs.Count > 0 ? _visibleLogs[0].CurrentLogIndex : null;

    /// <summary>The entry index of the last existing row, or null when no row exists.</summary>
    public int? LastVisibleLogsIndex => _visibleLogs.Count > 0 ? _visibleLogs[^1].CurrentLogIndex : null;

    /// <summary>Builds the panel under <paramref name="parent"/> the first time; returns the one panel.</summary>
    public static InGameConsoleLogsPanel InitializePanel(SceneObject parent)
    {
        if (_instance is { IsAlive: true }) return _instance;

        var panelRect = Ui.Create("~LogsPanel", parent);
        var panel = panelRect.SceneObject.AddComponent<InGameConsoleLogsPanel>();
        _instance = panel;
        var background = panelRect.SceneObject.AddComponent<Image>();

        panel._scrollRectLogItemsField = ConsoleToolWidgets.CreateVerticalScroll("~LogItemsScrollRect", panelRect, "~LogItemsScrollRectContent");
        var itemsRect = (RectTransform)panel._scrollRectLogItemsField.Transform;
        var itemsContent = panel._scrollRectLogItemsField.Content!;
        panel._logsContentRT = itemsContent;

        panel._scrollRectLogDetailField = ConsoleToolWidgets.CreateVerticalScroll("~LogDetailScrollRect", panelRect, "~LogDetailsScrollRectContent");
        var detailRect = (RectTransform)panel._scrollRectLogDetailField.Transform;
        var detailContent = panel._scrollRectLogDetailField.Content!;

        InGameConsole.LogCountChanged += panel.OnLogCountChanged;
        InGameConsole.LogsShifted += panel.UpdateVisibleLogs;

        panelRect.Set(new Vector2(0f, 0.1f), new Vector2(1f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        background.Color = PanelBackground;
        background.RaycastTarget = true;

        itemsRect.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel._heightOfLogsView = itemsRect.Height;
        detailRect.Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        itemsContent.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, itemsRect.Height));
        detailContent.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);

        var padding = Ui.Create("~PaddingObject", detailContent);
        padding.SizeDelta = new Vector2(0f, DetailPadding);
        var detailText = Ui.Create("~LogDetailText", detailContent).SceneObject.AddComponent<Text>();
        detailText.Font = Font.Get(InGameConsoleLogItem.FontName);
        detailText.FontSize = DetailFontSize;
        detailText.Alignment = TextAnchor.UpperLeft;
        detailText.VerticalOverflow = VerticalWrapMode.Overflow;
        detailText.RaycastTarget = false;
        detailText.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        panel._detailsText = detailText;
        var list = detailContent.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset((int)DetailPadding, (int)DetailPadding, 0, 0);
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        detailContent.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        InGameConsoleLogItem.LogItemClicked += panel.ShowDetail;

        panelRect.SceneObject.SetActive(false);
        panel._scrollRectLogItemsField.OnValueChanged.AddListener(panel.UpdateScroll);
        return panel;
    }

    /// <summary>A new entry without a shift: the content grows to hold every entry, and both
    /// ends of the range are checked.</summary>
    private void OnLogCountChanged()
    {
        // A filtered list follows the filter's copy of the entries, brought up to date once a frame.
        if (IsFiltered) return;
        int count = InGameConsole._instance?.LogCount ?? 0;
        float viewHeight = _scrollRectLogItemsField.Viewport.Height;
        _logsContentRT.SetSizeWithCurrentAnchors(1, MathF.Max(LOG_ITEM_HEIGHT * count, viewHeight));
        _forceCheck = true;
        UpdateScroll(default);
    }

    /// <summary>The rows' scroll handler: brings the existing rows in line with the entries
    /// within the view, widened by the tolerance above and below.</summary>
    public void UpdateScroll(Vector2 position)
    {
        float y = _logsContentRT.AnchoredPosition.Y;
        var range = (
            First: (int)MathF.Ceiling((y - VIEW_BOUNDS_TOLERANCE) / LOG_ITEM_HEIGHT),
            Last: (int)MathF.Ceiling((y + _heightOfLogsView + VIEW_BOUNDS_TOLERANCE) / LOG_ITEM_HEIGHT));
        if (_forceCheck)
        {
            CheckBottomWise(range);
            CheckTopWise(range);
            _forceCheck = false;
        }
        else if (y > _lastPosY)
        {
            CheckBottomWise(range);
        }
        else
        {
            CheckTopWise(range);
        }
        _lastPosY = y;
    }

    /// <summary>Scrolled down: rows above the range go back to the pool, rows after the last
    /// existing one are added up to the range's end.</summary>
    public void CheckBottomWise((int First, int Last) range)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[0].CurrentLogIndex < range.First)
            InGameConsoleLogItemPool.ToPool(_visibleLogs.DequeueFromList());
        int start = LastVisibleLogsIndex is { } last ? Math.Max(range.First, last + 1) : range.First;
        int end = range.Last;
        if (end - start < 1) return;
        if (InGameConsole._instance == null) return;
        for (int i = start; i <= end; i++)
        {
            if (!TryGetRow(i, out var entry, out var time, out int repeat)) continue;
            var item = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT);
            ShowRow(item, entry, time, repeat);
            item.SetLogIndex(i);
            _visibleLogs.EnqueueToList(item);
        }
    }

    /// <summary>Scrolled up: rows below the range go back to the pool, rows before the first
    /// existing one are added down to the range's start.</summary>
    public void CheckTopWise((int First, int Last) range)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[^1].CurrentLogIndex > range.Last)
        {
            var item = _visibleLogs[^1];
            _visibleLogs.RemoveAt(_visibleLogs.Count - 1);
            InGameConsoleLogItemPool.ToPool(item);
        }
        int start = FirstVisibleLogsIndex is { } first ? Math.Min(range.Last, first - 1) : range.Last;
        if (start < range.First) return;
        if (InGameConsole._instance == null) return;
        for (int i = start; i >= range.First; i--)
        {
            if (!TryGetRow(i, out var entry, out var time, out int repeat)) continue;
            var item = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT);
            item.SetLogIndex(i);
            ShowRow(item, entry, time, repeat);
            _visibleLogs.InsertHead(item);
        }
    }

    /// <summary>The entries moved up the list: every row shows the entry now at its index. Rows
    /// left past the end of a shortened list (after the limit was lowered) go back to the pool,
    /// and the content shrinks to the entries that remain.</summary>
    public void UpdateVisibleLogs()
    {
        if (IsFiltered) return;
        var console = InGameConsole._instance;
        if (console == null) return;
        RebindRows();
        float viewHeight = _scrollRectLogItemsField.Viewport.Height;
        float height = MathF.Max(LOG_ITEM_HEIGHT * console.LogCount, viewHeight);
        if (height < _logsContentRT.Height) _logsContentRT.SetSizeWithCurrentAnchors(1, height);
    }

    /// <summary>Every row shows what is now at its index; rows past the end go back to the pool.</summary>
    private void RebindRows()
    {
        for (int i = _visibleLogs.Count - 1; i >= 0; i--)
        {
            var item = _visibleLogs[i];
            if (TryGetRow(item.CurrentLogIndex, out var entry, out var time, out int repeat))
            {
                ShowRow(item, entry, time, repeat);
                continue;
            }
            _visibleLogs.RemoveAt(i);
            InGameConsoleLogItemPool.ToPool(item);
        }
    }

    /// <summary>Shows the rows through <paramref name="model"/>'s filter from now on (while it filters anything).</summary>
    internal void UseFilter(LogListModel model) => _model = model;

    internal void SetShowTimes(bool show)
    {
        if (_showTimes == show) return;
        _showTimes = show;
        RefreshRows();
    }

    /// <summary>After the filter, the entries or the row form changed: every row is bound again,
    /// the content fits the rows, and the range is filled from the current scroll position.</summary>
    internal void RefreshRows()
    {
        if (InGameConsole._instance == null) return;
        RebindRows();
        float viewHeight = _scrollRectLogItemsField.Viewport.Height;
        float height = MathF.Max(LOG_ITEM_HEIGHT * RowCount, viewHeight);
        if (height != _logsContentRT.Height) _logsContentRT.SetSizeWithCurrentAnchors(1, height);
        float y = _logsContentRT.AnchoredPosition.Y;
        if (y > height - viewHeight) _logsContentRT.AnchoredPosition = new Vector2(_logsContentRT.AnchoredPosition.X, MathF.Max(0f, height - viewHeight));
        _forceCheck = true;
        UpdateScroll(default);
    }

    private bool TryGetRow(int index, out LogEntry entry, out DateTime time, out int repeat)
    {
        repeat = 1;
        time = default;
        if (IsFiltered) return _model!.TryGetShown(index, out entry, out time, out repeat);
        var console = InGameConsole._instance;
        if (console == null)
        {
            entry = default;
            return false;
        }
        return _showTimes ? console.TryGetLogItem(index, out entry, out time) : console.TryGetLogItem(index, out entry);
    }

    /// <summary>A row shows its entry's message, after its capture time when times are on and with
    /// its repeat count when identical entries are collapsed.</summary>
    private void ShowRow(InGameConsoleLogItem item, LogEntry entry, DateTime time, int repeat)
    {
        item.SetLog(entry, _colorMapping[entry.Kind]);
        if (!_showTimes && repeat == 1) return;
        string text = entry.Message;
        if (repeat > 1) text = "(" + repeat.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") " + text;
        if (_showTimes) text = time.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + text;
        item.SetText(text);
    }

    /// <summary>Shows the tapped row's entry in full below the list.</summary>
    private void ShowDetail(LogEntry entry)
    {
        _detailsText.Value = $"<b>{entry.Message}</b>\n<size=32>{entry.StackTrace}</size>";
        _detailsText.Color = _colorMapping[entry.Kind];
        LayoutRebuilder.ForceRebuildLayoutImmediate(_detailsText.RectTransform);
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)_detailsText.SceneObject.Parent!.Transform);
    }

    /// <summary>Forgets the panel (it belongs to a world that is gone).</summary>
    internal static void ResetStatics()
    {
        _instance?.OnDestroy();
        _instance = null;
    }

    protected override void OnDestroy()
    {
        InGameConsole.LogCountChanged -= OnLogCountChanged;
        InGameConsole.LogsShifted -= UpdateVisibleLogs;
        InGameConsoleLogItem.LogItemClicked -= ShowDetail;
        if (_instance == this) _instance = null;
    }
}
