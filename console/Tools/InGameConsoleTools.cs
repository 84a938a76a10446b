using System.Globalization;
using System.Numerics;
using DevConsole.Capture;
using DevConsole.Logs;
using DevConsole.Panels;
using DevConsole.View;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Text;
using Engine.UI.Widgets;
using static DevConsole.View.InGameConsoleViewManager;

namespace DevConsole.Tools;

/// <summary>The views of the console in the order the desktop shortcut cycles them: the two
/// panels of the switching button's cycle, then the live panels.</summary>
public enum ConsoleView
{
    None = 0,
    Logs = 1,
    Commands = 2,
    Analytics = 3,
    RemoteConfig = 4,
    Ads = 5,
}

/// <summary>The console's tools around its panels, built with the overlay on allowed devices
/// only: the logs toolbar above the logs panel (kind filters with counts, search, collapse,
/// times, copy, save, clear), the view bar at the top (a tab per view and the command line),
/// the live panels for analytics, remote configuration and ads, and the desktop shortcut (F1)
/// that cycles through every view. The switching button's own cycle is left as it is.</summary>
public sealed class InGameConsoleTools : Behaviour
{
    public const ShortcutKey CycleViewsKey = ShortcutKey.F1;

    /// <summary>The height of one toolbar row, as a share of the screen's height: the band above
    /// the logs panel holds three (the view bar and a panel's two), and the view bar alone fits in
    /// the margin above the first command.</summary>
    internal const float BarRowFraction = 1f / 30f;

    /// <summary>Canvas units kept free beside the switching button.</summary>
    internal const float SwitchingButtonGap = 8f;

    private static readonly LogKind[] KindOrder = [LogKind.Log, LogKind.Warning, LogKind.Error, LogKind.Exception, LogKind.Assert];
    private static readonly string[] TabCaptions = ["Logs", "Commands", "Analytics", "Config", "Ads"];
    // The tabs take the left part of the view bar, each as wide as its caption needs.
    private static readonly float[] TabEnds = [0.09f, 0.24f, 0.39f, 0.5f, 0.58f];

    private InGameConsoleView _view = null!;
    private InGameConsoleLogsPanel _logs = null!;
    private InGameConsole _console = null!;
    private RectTransform _logsToolbar = null!;
    private RectTransform _viewBar = null!;
    private readonly Button[] _kindButtons = new Button[KindOrder.Length];
    private readonly Text[] _kindLabels = new Text[KindOrder.Length];
    private readonly int[] _shownKindCounts = [-1, -1, -1, -1, -1];
    private readonly Button[] _tabs = new Button[TabCaptions.Length];
    private Button _collapseButton = null!;
    private Button _timesButton = null!;
    private Text _status = null!;
    private bool _logsDirty = true;
    private ConsoleView _shownTabs = (ConsoleView)(-1);
    private LogEntry? _lastTapped;

    internal static InGameConsoleTools? _instance;

    public LogListModel Model { get; private set; } = null!;

    public ConsoleCommandLine CommandLine { get; } = ConsoleCommandLine.OverCollectedCommands();

    internal InputField SearchField { get; private set; } = null!;

    internal InputField CommandField { get; private set; } = null!;

    internal InGameConsoleAnalyticsPanel AnalyticsPanel { get; private set; } = null!;

    internal InGameConsoleRemoteConfigPanel RemoteConfigPanel { get; private set; } = null!;

    internal InGameConsoleAdsPanel AdsPanel { get; private set; } = null!;

    internal RectTransform LogsToolbar => _logsToolbar;

    internal RectTransform ViewBar => _viewBar;

    internal string StatusText => _status.Value;

    internal const string ToolsObjectName = "~InGameConsoleTools";

    /// <summary>Builds the tools on an overlay of their own beside the console object, scaled as
    /// the console's canvas is and drawn after it (same sorting order, made later), so that the
    /// view bar shows above the commands panel; the console object's own tree stays as it is,
    /// and no bar covers the switching button.</summary>
    internal static InGameConsoleTools Build(InGameConsoleView view)
    {
        var canvas = Ui.CreateCanvas(ToolsObjectName, ReferenceResolution, MatchWidthOrHeight, CanvasSortingOrder);
        canvas.ReceivesTouches = true;
        FitToScreen(canvas);
        var consoleObject = canvas.SceneObject;
        consoleObject.KeepAcrossSceneLoads();
        var tools = consoleObject.AddComponent<InGameConsoleTools>();
        _instance = tools;
        tools._view = view;
        tools._logs = view.LogsPanel!;
        tools._console = InGameConsole._instance!;
        tools.Model = new LogListModel(tools._console);
        tools._logs.UseFilter(tools.Model);
        var canvasRect = (RectTransform)consoleObject.Transform;

        tools.AnalyticsPanel = ConsoleLivePanel.Create<InGameConsoleAnalyticsPanel>("~AnalyticsPanel", consoleObject);
        tools.RemoteConfigPanel = ConsoleLivePanel.Create<InGameConsoleRemoteConfigPanel>("~RemoteConfigPanel", consoleObject);
        tools.AdsPanel = ConsoleLivePanel.Create<InGameConsoleAdsPanel>("~AdsPanel", consoleObject);
        tools.AnalyticsPanel.Attach(ConsolePanelSources.Analytics);
        tools.RemoteConfigPanel.Attach(ConsolePanelSources.RemoteConfig);
        tools.AdsPanel.Attach(ConsolePanelSources.Ads);

        tools.BuildLogsToolbar(canvasRect);
        tools.BuildViewBar(canvasRect);
        // Every bar of the top band starts beside the switching button, which on a wide screen
        // reaches below the view bar.
        var besideButton = new Vector2(SwitchingButtonInset(), 0f);
        tools._logsToolbar.OffsetMin = besideButton;
        tools._viewBar.OffsetMin = besideButton;
        foreach (var panel in new ConsoleLivePanel[] { tools.AnalyticsPanel, tools.RemoteConfigPanel, tools.AdsPanel })
            panel.Toolbar.OffsetMin = besideButton;

        // Like the console's own overlay, the tools' touches never reach the game, and the back
        // key puts a live panel away.
        var capture = World.Current.Capture;
        capture.Add(new CanvasLayer(consoleObject), SystemOrder.ConsoleLayer);
        capture.Back.Add(SystemOrder.ConsoleLayer, tools.HideLivePanelOnBack);

        InGameConsole.LogCountChanged += tools.MarkLogsDirty;
        InGameConsole.LogsShifted += tools.MarkLogsDirty;
        InGameConsoleLogItem.LogItemClicked += tools.RememberTapped;
        return tools;
    }

    /// <summary>After the switching button exists: its click, which cycles the two panels, also
    /// puts away a live panel.</summary>
    internal void Wire(Button switchingButton) => switchingButton.OnClick.AddListener(HideLivePanels);

    private void BuildLogsToolbar(RectTransform canvas)
    {
        _logsToolbar = ConsoleToolWidgets.CreateBar("~LogsToolbar", canvas, 0.9f, 0.9f + 2 * BarRowFraction);
        var kinds = ConsoleToolWidgets.CreateRow("~LogsKinds", _logsToolbar, 0.5f, 1f);
        for (int i = 0; i < KindOrder.Length; i++)
        {
            var kind = KindOrder[i];
            _kindButtons[i] = ConsoleToolWidgets.CreateButton("~LogsKind" + kind, kinds, i / (float)KindOrder.Length, (i + 1) / (float)KindOrder.Length, kind.ToString(), out _kindLabels[i]);
            _kindButtons[i].OnClick.AddListener(() => ToggleKind(kind));
            ConsoleToolWidgets.ShowFilter(_kindButtons[i], _kindLabels[i], true, InGameConsoleLogsPanel._colorMapping[kind]);
        }
        var actions = ConsoleToolWidgets.CreateRow("~LogsActions", _logsToolbar, 0f, 0.5f);
        SearchField = ConsoleToolWidgets.CreateInput("~LogsSearch", actions, 0f, 0.3f, "search...");
        SearchField.OnValueChanged.AddListener(Search);
        _collapseButton = ConsoleToolWidgets.CreateButton("~LogsCollapse", actions, 0.3f, 0.42f, "Collapse", out _);
        _collapseButton.OnClick.AddListener(ToggleCollapse);
        _timesButton = ConsoleToolWidgets.CreateButton("~LogsTimes", actions, 0.42f, 0.51f, "Time", out _);
        _timesButton.OnClick.AddListener(ToggleTimes);
        ConsoleToolWidgets.CreateButton("~LogsCopy", actions, 0.51f, 0.6f, "Copy", out _).OnClick.AddListener(CopyTapped);
        ConsoleToolWidgets.CreateButton("~LogsSave", actions, 0.6f, 0.69f, "Save", out _).OnClick.AddListener(() => SaveAll());
        ConsoleToolWidgets.CreateButton("~LogsClear", actions, 0.69f, 0.78f, "Clear", out _).OnClick.AddListener(ClearAll);
        var status = Ui.Create("~LogsStatus", actions);
        ConsoleToolWidgets.PlaceInRow(status, 0.78f, 1f);
        _status = ConsoleToolWidgets.CreateLabel("~LogsStatusText", status, "F1: next view", ConsoleToolWidgets.DimText, TextAnchor.MiddleCenter);
        _status.RectTransform.Stretch();
        _logsToolbar.SceneObject.SetActive(false);
    }

    private void BuildViewBar(RectTransform canvas)
    {
        _viewBar = ConsoleToolWidgets.CreateBar("~ConsoleBar", canvas, 1f - BarRowFraction, 1f);
        var row = ConsoleToolWidgets.CreateRow("~ConsoleViews", _viewBar, 0f, 1f);
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            var target = (ConsoleView)(i + 1);
            _tabs[i] = ConsoleToolWidgets.CreateButton("~ConsoleTab" + target, row, i == 0 ? 0f : TabEnds[i - 1], TabEnds[i], TabCaptions[i], out _);
            _tabs[i].OnClick.AddListener(() => Show(target));
        }
        CommandField = ConsoleToolWidgets.CreateInput("~ConsoleCommandField", row, TabEnds[^1], 0.9f, "> command (Tab, Up, Down)");
        CommandField.OnEndEdit.AddListener(OnCommandEndEdit);
        ConsoleToolWidgets.CreateButton("~ConsoleCommandRun", row, 0.9f, 1f, "Run", out _).OnClick.AddListener(RunCommandLine);
        _viewBar.SceneObject.SetActive(false);
    }

    /// <summary>The switching button's side (canvas units, as it is built) and a small gap.</summary>
    private static float SwitchingButtonInset() =>
        SwitchingButtonScreenFraction * Math.Min(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight) + SwitchingButtonGap;

    // ---- views ----

    /// <summary>The view shown now.</summary>
    public ConsoleView Current
    {
        get
        {
            if (AnalyticsPanel.SceneObject.ActiveSelf) return ConsoleView.Analytics;
            if (RemoteConfigPanel.SceneObject.ActiveSelf) return ConsoleView.RemoteConfig;
            if (AdsPanel.SceneObject.ActiveSelf) return ConsoleView.Ads;
            return _view.ActivePanel switch
            {
                ActivePanelTypes.Logs => ConsoleView.Logs,
                ActivePanelTypes.Commands => ConsoleView.Commands,
                _ => ConsoleView.None,
            };
        }
    }

    /// <summary>Shows one view and hides the others.</summary>
    public void Show(ConsoleView target)
    {
        var panelType = target switch
        {
            ConsoleView.Logs => ActivePanelTypes.Logs,
            ConsoleView.Commands => ActivePanelTypes.Commands,
            _ => ActivePanelTypes.None,
        };
        _view.SetActivePanel(panelType);
        foreach (var (type, panel) in _view.PanelsDict) panel?.SetActive(type == panelType);
        SetShown(AnalyticsPanel, target == ConsoleView.Analytics);
        SetShown(RemoteConfigPanel, target == ConsoleView.RemoteConfig);
        SetShown(AdsPanel, target == ConsoleView.Ads);
        FollowView();
    }

    /// <summary>The shortcut's step: the next view in <see cref="ConsoleView"/> order, back to none after the last.</summary>
    public void CycleView() => Show((ConsoleView)(((int)Current + 1) % Enum.GetValues<ConsoleView>().Length));

    /// <summary>The back key: puts a shown live panel away; false when none is shown.</summary>
    private bool HideLivePanelOnBack()
    {
        if (Current is not (ConsoleView.Analytics or ConsoleView.RemoteConfig or ConsoleView.Ads)) return false;
        HideLivePanels();
        return true;
    }

    private void HideLivePanels()
    {
        SetShown(AnalyticsPanel, false);
        SetShown(RemoteConfigPanel, false);
        SetShown(AdsPanel, false);
        FollowView();
    }

    private static void SetShown(ConsoleLivePanel panel, bool shown)
    {
        if (panel.SceneObject.ActiveSelf != shown) panel.SceneObject.SetActive(shown);
    }

    /// <summary>The bars follow the view: the logs toolbar with the logs panel, the view bar with any view.</summary>
    private void FollowView()
    {
        var current = Current;
        if (current == _shownTabs) return;
        _shownTabs = current;
        bool logs = current == ConsoleView.Logs;
        if (_logsToolbar.SceneObject.ActiveSelf != logs) _logsToolbar.SceneObject.SetActive(logs);
        bool any = current != ConsoleView.None;
        if (_viewBar.SceneObject.ActiveSelf != any) _viewBar.SceneObject.SetActive(any);
        for (int i = 0; i < _tabs.Length; i++) ConsoleToolWidgets.ShowOn(_tabs[i], (int)current == i + 1);
        if (logs)
        {
            _logsDirty = true;
            UpdateLogs();
        }
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (ShortcutKeys.WasPressed(CycleViewsKey)) CycleView();
        FollowView();
        UpdateLogs();
        if (CommandField.IsFocused) HandleCommandKeys();
    }

    private void MarkLogsDirty() => _logsDirty = true;

    /// <summary>Takes in new entries once a frame: the filter's copy, the counts on the toggles and,
    /// while filtering, the rows.</summary>
    private void UpdateLogs()
    {
        if (!_logsDirty) return;
        _logsDirty = false;
        int before = Model.Version;
        Model.Sync();
        if (_logs.IsFiltered && Model.Version != before) _logs.RefreshRows();
        if (!_logsToolbar.SceneObject.ActiveSelf) return;
        for (int i = 0; i < KindOrder.Length; i++)
        {
            int count = Model.CountOf(KindOrder[i]);
            if (count == _shownKindCounts[i]) continue;
            _shownKindCounts[i] = count;
            _kindLabels[i].Value = KindOrder[i] + " " + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- logs toolbar ----

    /// <summary>Shows or hides the entries of one kind.</summary>
    public void ToggleKind(LogKind kind)
    {
        bool shown = !Model.IsShown(kind);
        Model.Sync();
        Model.SetKindShown(kind, shown);
        int slot = Array.IndexOf(KindOrder, kind);
        ConsoleToolWidgets.ShowFilter(_kindButtons[slot], _kindLabels[slot], shown, InGameConsoleLogsPanel._colorMapping[kind]);
        _logs.RefreshRows();
    }

    /// <summary>Filters the list as the search text is typed.</summary>
    public void Search(string text)
    {
        if (SearchField.Value != text) SearchField.SetValueWithoutNotify(text);
        Model.Sync();
        Model.SetSearch(text);
        _logs.RefreshRows();
    }

    public void ToggleCollapse()
    {
        Model.Sync();
        Model.SetCollapse(!Model.IsCollapsed);
        ConsoleToolWidgets.ShowOn(_collapseButton, Model.IsCollapsed);
        _logs.RefreshRows();
    }

    public void ToggleTimes()
    {
        _logs.SetShowTimes(!_logs.ShowTimes);
        ConsoleToolWidgets.ShowOn(_timesButton, _logs.ShowTimes);
    }

    private void RememberTapped(LogEntry entry) => _lastTapped = entry;

    /// <summary>Copies the last tapped entry (message and stack trace) to the clipboard.</summary>
    public void CopyTapped()
    {
        if (_lastTapped is not { } entry)
        {
            _status.Value = "tap an entry first";
            return;
        }
        _status.Value = Clipboard.SetText(LogExport.CopyText(entry)) ? "entry copied" : "no clipboard here";
    }

    /// <summary>Saves every held entry to a file in the profile's logs folder.</summary>
    public string? SaveAll()
    {
        Model.Sync();
        string? path = LogExport.Save(Model.Held());
        _status.Value = path == null ? "could not save" : "saved " + Path.GetFileName(path);
        return path;
    }

    /// <summary>Empties the captured list and every row.</summary>
    public void ClearAll()
    {
        _console.ClearLogs();
        Model.Clear();
        _logs.RefreshRows();
        _logsDirty = true;
        _lastTapped = null;
    }

    // ---- command line ----

    private void HandleCommandKeys()
    {
        var input = World.Current.Input;
        string? replaced = null;
        if (input.WasPressed(Key.Up)) replaced = CommandLine.Previous(CommandField.Value);
        else if (input.WasPressed(Key.Down)) replaced = CommandLine.Next();
        else if (input.WasPressed(Key.Tab)) replaced = CompleteCommand();
        if (replaced == null) return;
        CommandField.Value = replaced;
        CommandField.CaretPosition = replaced.Length;
    }

    private string CompleteCommand()
    {
        string typed = CommandField.Value;
        string completed = CommandLine.Complete(typed);
        var candidates = CommandLine.Candidates(typed);
        _status.Value = candidates.Count switch
        {
            0 => "no such command",
            1 => candidates[0],
            _ => candidates.Count.ToString(CultureInfo.InvariantCulture) + " commands",
        };
        return completed;
    }

    private void OnCommandEndEdit(string text)
    {
        if (!World.Current.Input.WasPressed(Key.Enter)) return;
        RunCommandLine();
        // Stay in the line for the next command.
        EventSystem.Current.SetSelected(CommandField.SceneObject);
    }

    /// <summary>Runs what the command line holds and empties it.</summary>
    public void RunCommandLine()
    {
        string line = CommandField.Value;
        if (line.Trim().Length == 0) return;
        CommandField.Value = "";
        _status.Value = CommandLine.Execute(line) ? "ran" : "see the log";
    }

    protected override void OnDestroy()
    {
        InGameConsole.LogCountChanged -= MarkLogsDirty;
        InGameConsole.LogsShifted -= MarkLogsDirty;
        InGameConsoleLogItem.LogItemClicked -= RememberTapped;
        if (_instance == this) _instance = null;
    }

    /// <summary>Forgets the tools (they belong to a world that is gone).</summary>
    internal static void ResetStatics()
    {
        _instance?.OnDestroy();
        _instance = null;
    }
}
