using DevConsole.Capture;
using Engine.Core;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Text;

namespace DevConsole.Logs;

/// <summary>The component of one row object: its text, rectangle and background, and the entry
/// it shows. A tap on the row reports that entry.</summary>
public sealed class InGameConsoleLogItemBehaviour : Behaviour, IPointerClickHandler
{
    public Text LogText = null!;
    public RectTransform RectTransform = null!;
    public Image BackgroundImage = null!;
    internal LogEntry _log;

    public void OnPointerClick(PointerEventData eventData) => InGameConsoleLogItem.RaiseClicked(_log);
}
