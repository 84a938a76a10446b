/*
 * Shows the remote configuration as coloured rows under a toolbar with a fetch button, a status
 * line and a colour legend. MakeRows copies the source's values into a list and builds one text
 * per value; the row methods and Describe then answer by index from those copies, without asking
 * the source again. BuildToolbar has to run first, because it creates the status label that
 * MakeRows and ShowNoSource write to.
 */
using System.Globalization;
using DevConsole.Capture;
using DevConsole.Logs;
using DevConsole.Tools;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Panels;

/// <summary>Remote configuration as the services hold it: every key with its value and where the
/// value comes from (remote, default or static), the time and outcome of the last fetch, and a
/// button that fetches now.</summary>
public sealed class InGameConsoleRemoteConfigPanel : ConsoleVersionedPanel<IConsoleRemoteConfigSource>
{
    internal static readonly Color RemoteColor = Color.White;
    internal static readonly Color DefaultColor = new(0.6f, 0.85f, 1f, 1f);
    internal static readonly Color StaticColor = InGameConsoleLogsPanel._colorMapping[LogKind.Warning];

    /// <summary>
    /// Parallel to _rowTexts: index i in both is the same key, so the two are refilled together in
    /// MakeRows.
    /// </summary>
    private readonly List<ConsoleConfigValue> _values = new();
    private readonly List<string> _rowTexts = new();
    private Text _status = null!;

    internal Button FetchButton { get; private set; } = null!;

    internal string StatusText => _status.Value;

    internal override void BuildToolbar(RectTransform toolbar)
    {
        var top = ConsoleToolWidgets.CreateRow("~RemoteConfigActions", toolbar, 0.5f, 1f);
        FetchButton = ConsoleToolWidgets.CreateButton("~RemoteConfigFetchNow", top, 0f, 0.3f, "Fetch now", out _);
        FetchButton.OnClick.AddListener(FetchNow);
        var status = Ui.Create("~RemoteConfigStatus", top);
        ConsoleToolWidgets.PlaceInRow(status, 0.3f, 1f);
        _status = ConsoleToolWidgets.CreateLabel("~RemoteConfigStatusText", status, "", Color.White, TextAnchor.MiddleLeft);
        _status.RectTransform.Stretch();
        var legend = ConsoleToolWidgets.CreateRow("~RemoteConfigLegend", toolbar, 0f, 0.5f);
        AddLegend(legend, 0f, "remote", RemoteColor);
        AddLegend(legend, 1f / 3, "default", DefaultColor);
        AddLegend(legend, 2f / 3, "static (no value)", StaticColor);
    }

    /// <summary>
    /// Each cell is a third of the row wide, so starts of 0, 1/3 and 2/3 fill it exactly.
    /// </summary>
    private static void AddLegend(RectTransform row, float from, string caption, Color color)
    {
        var cell = Ui.Create("~RemoteConfigLegend" + caption, row);
        ConsoleToolWidgets.PlaceInRow(cell, from, from + 1f / 3);
        ConsoleToolWidgets.CreateLabel("~RemoteConfigLegendText", cell, caption, color, TextAnchor.MiddleCenter).RectTransform.Stretch();
    }

    /// <summary>
    /// Only passes the request on; rows and status stay as they are until MakeRows runs again.
    /// </summary>
    internal void FetchNow()
    {
        if (Source == null)
        {
            AppLog.Warning("InGameConsole: no remote configuration to fetch from.");
            return;
        }
        Source.FetchNow();
    }

    internal override void ShowNoSource() => _status.Value = "no remote configuration in this application";

    internal override void MakeRows(IConsoleRemoteConfigSource source)
    {
        source.CopyValues(_values.ClearAnd());
        _rowTexts.Clear();
        // A key "motd" holding "a", a line break and "b" reads "motd = a b"; with source "static"
        // it reads "motd = (none)", whatever its value.
        foreach (var v in _values) _rowTexts.Add(v.Key + " = " + (v.Source == "static" ? "(none)" : OneLine(v.Value)));
        var fetch = source.FetchState;
        // The time is not converted here, only labelled UTC, so the source has to supply it in
        // UTC.
        _status.Value = string.Create(CultureInfo.InvariantCulture,
            $"{_values.Count} keys · last fetch: {(fetch.LastFetchTime is { } t ? t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC" : "none yet")} · {fetch.Status}");
    }

    private static string OneLine(string value) => value.Contains('\n') ? value.Replace('\n', ' ') : value;

    public override int RowCount => _rowTexts.Count;

    public override string RowText(int index) => _rowTexts[index];

    /// <summary>
    /// The match is exact, letter case included; any other source string falls to the static
    /// colour.
    /// </summary>
    public override Color RowColor(int index) => _values[index].Source switch
    {
        "remote" => RemoteColor,
        "default" => DefaultColor,
        _ => StaticColor,
    };

    /// <summary>
    /// Unlike the row, this keeps the value's line breaks, and an empty value reads "(empty)" even
    /// when the source is "static".
    /// </summary>
    internal override string Describe(int index)
    {
        var v = _values[index];
        return $"<b>{v.Key}</b>\nsource: {v.Source}\n<size=32>{(v.Value.Length == 0 ? "(empty)" : v.Value)}</size>";
    }
}
