/*
 * Shows a filtered, newest-first view of the events collected in a bounded feed. The source adds
 * to the feed, possibly from other threads; Poll copies it into a private list when its version
 * moves, and Refilter derives the shown rows, toggle counts and summary from that copy. Changing
 * the name filter or a service toggle runs Refilter directly, without a new copy. Each Refilter
 * raises the version that Poll returns, which makes the row list bind again. Tapping a row leads
 * to Describe, which asks the source to spell out the payload.
 */
using System.Globalization;
using System.Text;
using DevConsole.Tools;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Panels;

/// <summary>The events each analytics service and the attribution service received, newest first,
/// as the services record them. Toggles above the list keep or hide a service (with its count),
/// a text field keeps the events whose name contains its text, and a tapped row shows the event's
/// parameters below the list.</summary>
public sealed class InGameConsoleAnalyticsPanel : ConsoleLivePanel
{
    internal const int MaxServices = 5;

    internal static readonly Color EventColor = Color.White;
    internal static readonly Color UserPropertyColor = new(0.6f, 0.85f, 1f, 1f);
    internal static readonly Color SettingColor = new(0.7f, 0.7f, 0.7f, 1f);

    private readonly List<ConsoleAnalyticsRecord> _all = new();
    private readonly List<ConsoleAnalyticsRecord> _shown = new();
    private readonly List<(string Name, string Value)> _parameters = new();
    private readonly List<string> _services = new();
    /// <summary>
    /// Kept by name rather than slot, so a service stays hidden even while the feed holds none of
    /// its events.
    /// </summary>
    private readonly HashSet<string> _hiddenServices = new(StringComparer.Ordinal);
    private readonly int[] _serviceCounts = new int[MaxServices];
    private readonly Button[] _serviceButtons = new Button[MaxServices];
    private readonly Text[] _serviceLabels = new Text[MaxServices];
    private Text _summary = null!;
    private IConsoleAnalyticsSource? _source;
    private string _nameFilter = "";
    /// <summary>
    /// Starts at -1 while a new feed is at 0, so the first Poll runs Refilter even with no events.
    /// </summary>
    private int _seenFeedVersion = -1;
    /// <summary>
    /// Separate from the feed's version because filter changes alter the rows without adding an
    /// event.
    /// </summary>
    private int _version;

    internal ConsoleAnalyticsFeed Feed { get; } = new();

    internal InputField NameField { get; private set; } = null!;

    internal IReadOnlyList<string> Services => _services;

    /// <summary>Starts the source, which feeds the panel from now on, hidden or shown.</summary>
    internal void Attach(IConsoleAnalyticsSource? source)
    {
        _source = source;
        source?.Start(Feed);
    }

    internal override void BuildToolbar(RectTransform toolbar)
    {
        var services = ConsoleToolWidgets.CreateRow("~AnalyticsServices", toolbar, 0.5f, 1f);
        for (int i = 0; i < MaxServices; i++)
        {
            // The lambda needs its own copy: the loop variable is shared, so after the loop each
            // button would pass 5.
            int slot = i;
            _serviceButtons[i] = ConsoleToolWidgets.CreateButton("~AnalyticsService" + i, services, i / (float)MaxServices, (i + 1) / (float)MaxServices, "", out _serviceLabels[i]);
            _serviceButtons[i].OnClick.AddListener(() => ToggleService(slot));
            // Stays hidden until Refilter finds a service for the slot.
            _serviceButtons[i].SceneObject.SetActive(false);
        }
        var filter = ConsoleToolWidgets.CreateRow("~AnalyticsFilter", toolbar, 0f, 0.5f);
        NameField = ConsoleToolWidgets.CreateInput("~AnalyticsNameField", filter, 0f, 0.6f, "event name contains...");
        NameField.OnValueChanged.AddListener(SetNameFilter);
        var summary = Ui.Create("~AnalyticsSummary", filter);
        ConsoleToolWidgets.PlaceInRow(summary, 0.6f, 1f);
        _summary = ConsoleToolWidgets.CreateLabel("~AnalyticsSummaryText", summary, "no events yet", ConsoleToolWidgets.DimText, TextAnchor.MiddleRight);
        _summary.RectTransform.Stretch();
    }

    /// <summary>Keeps only the events whose name contains <paramref name="text"/> (letter case aside).</summary>
    internal void SetNameFilter(string text)
    {
        if (text == _nameFilter) return;
        // A null text passes the check above and is stored as an empty filter, which keeps all
        // names.
        _nameFilter = text ?? "";
        Refilter();
    }

    /// <summary>Shows or hides the service of a toggle.</summary>
    internal void ToggleService(int slot)
    {
        if (slot >= _services.Count) return;
        string service = _services[slot];
        // Remove returns true when the service was hidden, which shows it again; otherwise it is
        // added and so hidden.
        if (!_hiddenServices.Remove(service)) _hiddenServices.Add(service);
        Refilter();
    }

    internal override int Poll()
    {
        // Read before the copy: an event added in between is copied now and still moves the
        // version for the next Poll. Reading it afterwards could mark an event as seen that was
        // not copied.
        int feedVersion = Feed.Version;
        if (feedVersion != _seenFeedVersion)
        {
            _seenFeedVersion = feedVersion;
            Feed.CopyTo(_all);
            Refilter();
        }
        return _version;
    }

    private void Refilter()
    {
        // Remembers the record itself, because its index shifts as newer events come in; it must
        // be read before the list is cleared.
        var selected = SelectedIndex >= 0 && SelectedIndex < _shown.Count ? _shown[SelectedIndex] : null;
        _shown.Clear();
        Array.Clear(_serviceCounts);
        // The feed copy is oldest first, so walking it backwards gives newest first.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var record = _all[i];
            int slot = SlotOf(record.Service);
            // Counted before the filters, so a toggle shows the service's total in the feed even
            // when it is hidden. A service without a slot has no count, but its events are still
            // listed.
            if (slot >= 0) _serviceCounts[slot]++;
            if (_hiddenServices.Contains(record.Service)) continue;
            if (_nameFilter.Length > 0 && record.Name.IndexOf(_nameFilter, StringComparison.OrdinalIgnoreCase) < 0) continue;
            _shown.Add(record);
        }
        for (int i = 0; i < MaxServices; i++)
        {
            bool used = i < _services.Count;
            if (_serviceButtons[i].SceneObject.ActiveSelf != used) _serviceButtons[i].SceneObject.SetActive(used);
            if (!used) continue;
            _serviceLabels[i].Value = _services[i] + " " + _serviceCounts[i].ToString(CultureInfo.InvariantCulture);
            ConsoleToolWidgets.ShowFilter(_serviceButtons[i], _serviceLabels[i], !_hiddenServices.Contains(_services[i]), Color.White);
        }
        _summary.Value = _all.Count == 0 ? "no events yet"
            : string.Create(CultureInfo.InvariantCulture, $"{_shown.Count} of {_all.Count} shown, newest first");
        // Records compare by reference, so this finds the same event again. If row 2 was selected
        // and two newer events are shown above it, the result is 4 and the selection moves there.
        // An event that was filtered out or dropped from the feed gives -1 and clears the
        // selection.
        int keep = selected == null ? -1 : _shown.IndexOf(selected);
        if (keep < 0) ClearSelection();
        else if (keep != SelectedIndex) OnRowClicked(keep);
        _version++;
    }

    /// <summary>The toggle of a service, given one the first time it is seen (while there are toggles left).</summary>
    private int SlotOf(string service)
    {
        int slot = _services.IndexOf(service);
        // Returns the known slot, or -1 for a new service once the five slots are taken. Slots are
        // not given back, so a toggle keeps its service.
        if (slot >= 0 || _services.Count >= MaxServices) return slot;
        _services.Add(service);
        return _services.Count - 1;
    }

    public override int RowCount => _shown.Count;

    public override string RowText(int index)
    {
        var record = _shown[index];
        // Cached on the record, which the feed copies by reference, so the text outlives
        // refiltering and scrolling; the record's time, service, kind and name cannot change.
        return record.RowText ??= string.Create(CultureInfo.InvariantCulture,
            $"{record.Time:HH:mm:ss.fff}  {record.Service}  ·  {KindMark(record.Kind)}{record.Name}");
    }

    public override Color RowColor(int index) => _shown[index].Kind switch
    {
        "user_property" => UserPropertyColor,
        "setting" => SettingColor,
        _ => EventColor,
    };

    private static string KindMark(string kind) => kind switch
    {
        "user_property" => "[property] ",
        "setting" => "[setting] ",
        _ => "",
    };

    internal override string Describe(int index)
    {
        var record = _shown[index];
        var text = new StringBuilder();
        text.Append("<b>").Append(record.Name).Append("</b>\n");
        text.Append(record.Service).Append(" · ").Append(record.Kind).Append(" · ")
            .Append(record.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(" UTC\n");
        // The list is reused between calls, so the last event's parameters must go first.
        _parameters.Clear();
        try
        {
            // If this throws, the header is still shown, along with the parameters added before
            // the exception.
            _source?.DescribeParameters(record.Payload, _parameters);
        }
        catch (Exception ex)
        {
            AppLog.Warning($"InGameConsole: the parameters of '{record.Name}' cannot be shown ({ex.Message}).");
        }
        if (_parameters.Count == 0) text.Append("<size=32>no parameters</size>");
        foreach (var (name, value) in _parameters) text.Append("<size=32>").Append(name).Append(" = ").Append(value).Append("</size>\n");
        return text.ToString();
    }
}
