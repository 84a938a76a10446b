using DevConsole.Capture;
using DevConsole.Commands;
using DevConsole.Logs;
using Engine.Core;
using Engine.UI;
using Engine.UI.Widgets;
using static DevConsole.View.InGameConsoleViewManager;

namespace DevConsole.View;

/// <summary>The component of the console object: the overlay's canvas, its switching button and
/// the panels the button cycles through.</summary>
public sealed class InGameConsoleView : Behaviour
{
    internal static readonly Color ExceptionButtonColor = new(1f, 0f, 1f, 1f);

    public Canvas? Canvas;
    public Button? SwitchingButton;
    public InGameConsoleLogsPanel? LogsPanel;
    public InGameConsoleCommandsPanel? CommandsPanel;
    public readonly Dictionary<ActivePanelTypes, SceneObject?> PanelsDict = new() { [ActivePanelTypes.None] = null };
    public ActivePanelTypes ActivePanel = ActivePanelTypes.None;

    private int _mainThreadId;

    public void SetCanvas(Canvas canvas) => Canvas = canvas;

    public void SetSwitchingButton(Button button) => SwitchingButton = button;

    public void SetLogsPanel(InGameConsoleLogsPanel panel)
    {
        LogsPanel = panel;
        PanelsDict[ActivePanelTypes.Logs] = panel.SceneObject;
    }

    public void SetCommandsPanel(InGameConsoleCommandsPanel panel)
    {
        CommandsPanel = panel;
        PanelsDict[ActivePanelTypes.Commands] = panel.SceneObject;
    }

    /// <summary>Sets the active panel only; shows or hides nothing.</summary>
    public void SetActivePanel(ActivePanelTypes type) => ActivePanel = type;

    /// <summary>The switching button's click: the next panel in turn is shown, the others hidden.</summary>
    internal void ShowNextPanel()
    {
        ActivePanel = (ActivePanelTypes)(((int)ActivePanel + 1) % Enum.GetValues<ActivePanelTypes>().Length);
        foreach (var (type, panel) in PanelsDict)
            panel?.SetActive(type == ActivePanel);
    }

    /// <summary>The back key: hides the shown panel; false when none is shown.</summary>
    internal bool HidePanels()
    {
        if (ActivePanel == ActivePanelTypes.None) return false;
        ActivePanel = ActivePanelTypes.None;
        foreach (var panel in PanelsDict.Values) panel?.SetActive(false);
        return true;
    }

    /// <summary>Remembers the main thread, where the button's colour may change.</summary>
    internal void BindToMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Handler of the capture's exception notification, on any thread.</summary>
    internal void OnExceptionOccured()
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) MarkException();
        else InGameConsole.RunOnMainThread(MarkException);
    }

    private void MarkException()
    {
        if (SwitchingButton is { IsAlive: true } button && button.TargetGraphic is { } image) image.Color = ExceptionButtonColor;
    }
}
