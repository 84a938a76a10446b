using System.Numerics;
using DevConsole.Capture;
using Engine.Core;
using Engine.UI;
using Engine.UI.Text;

namespace DevConsole.Logs;

/// <summary>One row of the logs panel: the entry at an index of the capture's list, drawn one
/// line high at that index's place in the content.</summary>
public sealed class InGameConsoleLogItem
{
    internal const string FontName = "Arial.ttf";
    internal const int FontSize = 32;

    internal static readonly Color _bgColorOdd = new(0f, 0f, 0f, 1f);
    internal static readonly Color _bgColorEven = new(0.1f, 0.1f, 0.1f, 1f);

    private readonly InGameConsoleLogItemBehaviour _behaviour;

    private InGameConsoleLogItem(InGameConsoleLogItemBehaviour behaviour) => _behaviour = behaviour;

    /// <summary>Raised on the main thread with the entry of the row that was tapped.</summary>
    internal static event Action<LogEntry>? LogItemClicked;

    internal static void ResetStatics() => LogItemClicked = null;

    public int CurrentLogIndex { get; private set; }

    internal InGameConsoleLogItemBehaviour Behaviour => _behaviour;

    internal LogEntry Log => _behaviour._log;

    internal SceneObject SceneObject => _behaviour.SceneObject;

    internal static void RaiseClicked(LogEntry entry) => LogItemClicked?.Invoke(entry);

    /// <summary>A new, hidden row under <paramref name="parent"/>.</summary>
    internal static InGameConsoleLogItem Create(RectTransform parent)
    {
        var rect = Ui.Create("~LogItem", parent);
        rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, InGameConsoleLogsPanel.LOG_ITEM_HEIGHT));
        var behaviour = rect.SceneObject.AddComponent<InGameConsoleLogItemBehaviour>();
        behaviour.RectTransform = rect;
        behaviour.BackgroundImage = Ui.CreateStretched("~LogItemBG", rect).SceneObject.AddComponent<Image>();
        var text = Ui.CreateStretched("~LogItemText", rect).SceneObject.AddComponent<Text>();
        text.Font = Font.Get(FontName);
        text.FontSize = FontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.RaycastTarget = false;
        behaviour.LogText = text;
        rect.SceneObject.SetActive(false);
        return new InGameConsoleLogItem(behaviour);
    }

    /// <summary>Places the row at the index's place, with the background of odd or even rows.</summary>
    public void SetLogIndex(int index)
    {
        CurrentLogIndex = index;
        var rect = _behaviour.RectTransform;
        rect.AnchoredPosition = new Vector2(0f, -InGameConsoleLogsPanel.LOG_ITEM_HEIGHT * index);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, InGameConsoleLogsPanel.LOG_ITEM_HEIGHT);
        _behaviour.BackgroundImage.Color = index % 2 != 0 ? _bgColorOdd : _bgColorEven;
    }

    /// <summary>Shows the entry's message in the colour given, bold for exceptions and assertions.</summary>
    public void SetLog(LogEntry entry, Color color)
    {
        _behaviour._log = entry;
        var text = _behaviour.LogText;
        text.Value = entry.Message;
        text.Color = color;
        text.FontStyle = entry.Kind is LogKind.Exception or LogKind.Assert ? FontStyle.Bold : FontStyle.Normal;
    }

    /// <summary>Replaces the shown text (a decorated form of the entry's message), keeping its colour.</summary>
    internal void SetText(string text) => _behaviour.LogText.Value = text;

    public void Enable()
    {
        SceneObject.SetActive(true);
        _behaviour.RectTransform.LocalScale = Vector3.One;
    }

    public void Disable() => SceneObject.SetActive(false);
}
